using System.Diagnostics;
using System.Globalization;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Raylib_cs;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// Frame time of the 500-cube lit scene drawn through the engine's frame and renderer, against the same
/// meshes drawn by bare raylib calls, alternating in one run; the night-vision chain and particles at 1280×720
/// (<see cref="NightVisionChain"/>); the same for 20 skinned characters at 1280x720 (<see cref="SkinnedBench"/>);
/// then the game's start-up to its first frame.
/// Needs a display: run under xvfb-run on a machine without one.
/// </summary>
public static class Program
{
    private const int Warmup = 60;
    private const int FramesPerRound = 240;
    private const int Rounds = 4;

    public static int Main()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("No display: run as xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Nightlens.Bench.Desktop");
            return 1;
        }
        var content = Nightlens.Desktop.Hosting.ContentLocator.Find(null, AppContext.BaseDirectory);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(768, 432, "Nightlens bench");
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);

        var log = new Log();
        var renderer = new RaylibRenderer(content, log);
        var world = new World(new WorldOptions { Log = log, Renderer = renderer, ScreenWidth = 768, ScreenHeight = 432 });
        world.Quality.AntiAliasing = 0;
        LitScene.Build(world);
        var bare = new BareRaylib(content, world);

        void Engine() => world.RunFrame(1f / 60f);
        for (int i = 0; i < Warmup; i++) { Engine(); bare.DrawFrame(); }

        var engineTimes = new List<double>();
        var bareTimes = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            engineTimes.AddRange(Measure(Engine));
            bareTimes.AddRange(Measure(bare.DrawFrame));
        }
        world.Quality.AntiAliasing = 4;
        for (int i = 0; i < Warmup; i++) Engine();
        var fxaaTimes = Measure(Engine);

        var ci = CultureInfo.InvariantCulture;
        double em = Median(engineTimes), bm = Median(bareTimes);
        Console.WriteLine(string.Create(ci, $"500 lit cubes, 768x432, {Rounds}x{FramesPerRound} frames each, alternating"));
        Console.WriteLine(string.Create(ci, $"  engine frame  median {em:0.000} ms  mean {engineTimes.Average():0.000} ms  ({1000 / em:0} fps)"));
        Console.WriteLine(string.Create(ci, $"  bare raylib   median {bm:0.000} ms  mean {bareTimes.Average():0.000} ms  ({1000 / bm:0} fps)"));
        Console.WriteLine(string.Create(ci, $"  ratio engine / bare: {em / bm:0.000} (limit 1.15)"));
        Console.WriteLine(string.Create(ci, $"  engine with FXAA (antialiasing 4): median {Median(fxaaTimes):0.000} ms"));

        renderer.Dispose();
        bool nightVision = NightVisionChain.Run(content, ci);
        bool skinnedFits = SkinnedBench.Run(content, ci);
        Raylib.CloseWindow();
        StartupTimes(ci);
        return em / bm <= 1.15 && nightVision && skinnedFits ? 0 : 3;
    }

    internal static List<double> Measure(Action frame)
    {
        var times = new List<double>(FramesPerRound);
        var sw = new Stopwatch();
        for (int i = 0; i < FramesPerRound; i++)
        {
            sw.Restart();
            frame();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    private static void StartupTimes(CultureInfo ci)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Nightlens.Desktop.dll");
        var data = Directory.CreateTempSubdirectory("nightlens-bench-").FullName;
        var times = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in (string[])[game, "--frames", "1", "--stats", "--mute", "--data-dir", data])
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("startup-to-first-frame-ms:", StringComparison.Ordinal));
            if (line != null)
                times.Add(double.Parse(line.Split(':')[1], ci));
        }
        Directory.Delete(data, recursive: true);
        if (times.Count > 0)
            Console.WriteLine(string.Create(ci, $"start-up to first drawn frame (game, 5 runs): median {Median(times):0} ms, max {times.Max():0} ms"));
    }
}
