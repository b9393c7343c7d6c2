using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;
using Raylib_cs;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// Window benchmarks (BenchmarkDotNet; each case in its own process and window); with "startup" the game's
/// own start-up to its first drawn frame, first start (empty cache) and second start (with two published folders,
/// the game's and bench/Nightlens.Bench.BareWindow's, the game's start beside the bare window's, see
/// <see cref="PublishedStart"/>); with "chapters" each
/// chapter's load, headless frame and allocation, and its window frame at the highest and lowest quality level
/// with the process's memory (see <see cref="ChapterFigures"/>); with "nightvision" the
/// night-vision chain and particles, and with "skinned" 20 skinned characters, each against bare raylib doing
/// the same work, alternating in one window; with "showcase" the showcase at three render scales, whole and
/// with one part at a time switched off (see <see cref="ShowcaseParts"/>; names after it, such as "whole",
/// measure only those); with "frames" each chapter at every quality level beside the bare floor of the same
/// passes (see <see cref="ChapterFrames"/>; a size such as 1920x1080 and option names may follow); with "cubes"
/// the 500-cube scene against bare raylib at 1280x720, alternating in one window. Needs a display: run under
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Nightlens.Bench.Desktop -- --filter '*'.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 2 && args[0] == "startup" && Directory.Exists(args[1]) && Directory.Exists(args[2]))
            return PublishedStart.Run(args[1], args[2], args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 10, args.Length > 4 ? args[4] : "1280x720");
        if (args.Length > 0 && args[0] == "startup")
            return StartupTimes(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5);
        if (args.Length > 0 && args[0] == "chapters")
            return ChapterFigures.Run();
        if (args.Length > 0 && args[0] is "nightvision" or "skinned" or "showcase" or "frames" or "cubes")
            return SideBySide(args[0], args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    internal const int FramesPerRound = 240;

    // Both runners measure alternating rounds in one window, so the machine's load falls on both alike.
    private static int SideBySide(string which, string[] parts)
    {
        var content = Nightlens.Desktop.Hosting.ContentLocator.Find(null, AppContext.BaseDirectory);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(768, 432, "Nightlens bench");
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        var ci = CultureInfo.InvariantCulture;
        bool fits = which switch
        {
            "nightvision" => NightVisionChain.Run(content, ci),
            "showcase" => ShowcaseParts.Run(content, ci, parts),
            "frames" => ChapterFrames.Run(content, ci, parts),
            "cubes" => CubesSideBySide.Run(content, ci),
            _ => SkinnedBench.Run(content, ci),
        };
        Raylib.CloseWindow();
        return fits ? 0 : 3;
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

    private static int StartupTimes(int runs)
    {
        var ci = CultureInfo.InvariantCulture;
        var game = Path.Combine(AppContext.BaseDirectory, "Nightlens.Desktop.dll");
        var first = new List<double>();
        var second = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            // A fresh data folder each time: the first start has nothing cached, the second has what the first left.
            var data = Directory.CreateTempSubdirectory("nightlens-bench-").FullName;
            try
            {
                first.Add(StartOnce(game, data, ci));
                second.Add(StartOnce(game, data, ci));
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        Console.WriteLine(string.Create(ci, $"start-up to first drawn frame, {runs} runs each (ms): first start median {Median(first):0} max {first.Max():0}; second start median {Median(second):0} max {second.Max():0}"));
        return 0;
    }

    private static double StartOnce(string game, string data, CultureInfo ci)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[game, "--frames", "1", "--stats", "--mute", "--data-dir", data])
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("startup-to-first-frame-ms:", StringComparison.Ordinal))
            ?? throw new InvalidOperationException("the game printed no start-up time: " + output);
        return double.Parse(line.Split(':')[1], ci);
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
