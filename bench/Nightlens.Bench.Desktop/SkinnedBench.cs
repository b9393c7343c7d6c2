using System.Globalization;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Raylib_cs;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// 20 skinned characters at 1280x720: the engine's frame (clips sampled, bones moved, skinned on the GPU)
/// against bare raylib drawing the same meshes with the same shader from baked bone matrices, alternating
/// in one run. Then the bytes a frame allocates, with the characters animated and drawn and with them switched off, so the
/// characters' own share shows apart from the rest of the window's frame.
/// </summary>
internal static class SkinnedBench
{
    private const int Warmup = 60;
    private const int FramesPerRound = 240;
    private const int Rounds = 4;
    private const double Limit = 1.15;

    public static bool Run(string content, CultureInfo ci)
    {
        Raylib.SetWindowSize(1280, 720);
        var log = new Log();
        var renderer = new RaylibRenderer(content, log);
        var world = new World(new WorldOptions { Log = log, Renderer = renderer, ContentRoot = content, ScreenWidth = 1280, ScreenHeight = 720 });
        world.Quality.AntiAliasing = 0;
        var crowd = SkinnedScene.Build(world);
        var bare = new BareSkinned(content, world, crowd);

        void Engine() => world.RunFrame(1f / 60f);
        for (int i = 0; i < Warmup; i++) { Engine(); bare.DrawFrame(); }

        var engineTimes = new List<double>();
        var bareTimes = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            engineTimes.AddRange(Program.Measure(Engine));
            bareTimes.AddRange(Program.Measure(bare.DrawFrame));
        }
        double drawn = BytesPerFrame(Engine);
        foreach (var c in crowd)
        {
            c.Enabled = false;
            c.GetComponent<Nightlens.Engine.Animation.Animator>()!.Enabled = false;
        }
        double hidden = BytesPerFrame(Engine);

        double em = Program.Median(engineTimes), bm = Program.Median(bareTimes);
        var model = crowd[0].Model!;
        Console.WriteLine(string.Create(ci, $"{SkinnedScene.Count} skinned characters (\"{model.Name}\", {model.Mesh.TriangleCount} triangles, {model.Bones.Count} bones), 1280x720, {Rounds}x{FramesPerRound} frames each, alternating"));
        Console.WriteLine(string.Create(ci, $"  engine frame  median {em:0.000} ms  mean {engineTimes.Average():0.000} ms  ({1000 / em:0} fps)"));
        Console.WriteLine(string.Create(ci, $"  bare raylib   median {bm:0.000} ms  mean {bareTimes.Average():0.000} ms  ({1000 / bm:0} fps)"));
        Console.WriteLine(string.Create(ci, $"  ratio engine / bare: {em / bm:0.000} (limit {Limit})"));
        Console.WriteLine(string.Create(ci, $"  bytes a frame: {drawn:0.0} with the characters animated and drawn, {hidden:0.0} with them switched off; the characters' share {drawn - hidden:0.0}"));
        renderer.Dispose();
        return em / bm <= Limit && drawn - hidden <= 0;
    }

    private static double BytesPerFrame(Action frame)
    {
        for (int i = 0; i < 30; i++)
            frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FramesPerRound; i++)
            frame();
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / FramesPerRound;
    }
}
