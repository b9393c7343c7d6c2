/*
 * Times one lit world drawn by two paths, the engine's frame and bare raylib calls, and judges the
 * engine by the ratio of their median frame times. Run expects an open window, which it only
 * resizes, and fills the scene before handing the world to the bare path. Round then alternates
 * between the two, adding each frame's time to the caller's list and returning the round's raster
 * time, which is reported but does not affect the verdict.
 */
using System.Diagnostics;
using System.Globalization;
using Nightlens.Desktop.Hosting;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Raylib_cs;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// The 500-cube lit scene through the engine's frame and renderer against the same meshes drawn by bare raylib
/// calls, at 1280x720, the two alternating round by round in one window, with the processor time the software
/// renderer's raster threads spend on each.
/// </summary>
internal static class CubesSideBySide
{
    private const int Width = 1280, Height = 720, Rounds = 8, FramesPerRound = 120;
    public const double Limit = 1.15;

    public static bool Run(string content, CultureInfo ci)
    {
        Raylib.SetWindowSize(Width, Height);
        var log = new Log();
        var renderer = new RaylibRenderer(content, log);
        var world = new World(new WorldOptions { Log = log, Renderer = renderer, ScreenWidth = Width, ScreenHeight = Height });
        world.Quality.AntiAliasing = 0;
        LitScene.Build(world);
        var bare = new BareRaylib(content, world);
        // Untimed frames on both paths keep first-use costs out of the medians.
        for (int i = 0; i < 40; i++) { world.RunFrame(1f / 60f); bare.DrawFrame(); }
        var engine = (Times: new List<double>(), Raster: 0.0);
        var baseline = (Times: new List<double>(), Raster: 0.0);
        for (int r = 0; r < Rounds; r++)
        {
            engine.Raster += Round(() => world.RunFrame(1f / 60f), engine.Times);
            baseline.Raster += Round(bare.DrawFrame, baseline.Times);
        }
        // Each list holds 8 x 120 = 960 times, so the median is the upper of the two middle
        // values, index 480.
        double e = Program.Median(engine.Times), b = Program.Median(baseline.Times);
        int frames = Rounds * FramesPerRound;
        Console.WriteLine(string.Create(ci, $"500 lit cubes one by one, {Width}x{Height}, {Rounds}x{FramesPerRound} frames each, alternating in one window; processors {Environment.ProcessorCount}, LP_NUM_THREADS {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "not set"}"));
        Console.WriteLine(string.Create(ci, $"  engine       median {e:0.000} ms  raster {engine.Raster / frames:0.0} CPU-ms a frame"));
        Console.WriteLine(string.Create(ci, $"  bare raylib  median {b:0.000} ms  raster {baseline.Raster / frames:0.0} CPU-ms a frame"));
        Console.WriteLine(string.Create(ci, $"  engine / bare {e / b:0.000} (limit {Limit:0.00})"));
        renderer.Dispose();
        // Engine 2.2 ms over bare 2.0 ms gives 1.10 and passes; 2.4 ms gives 1.20 and fails.
        return e / b <= Limit;
    }

    private static double Round(Action frame, List<double> times)
    {
        var start = ThreadTimes.Read();
        var sw = new Stopwatch();
        for (int i = 0; i < FramesPerRound; i++)
        {
            sw.Restart();
            frame();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // If either reading is null the round adds 0, lowering the printed raster average.
        return start is { } s && ThreadTimes.Read() is { } end ? end.RasterMs - s.RasterMs : 0;
    }
}
