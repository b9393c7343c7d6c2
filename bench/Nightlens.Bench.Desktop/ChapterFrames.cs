using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Nightlens.Desktop.Hosting;
using Nightlens.Desktop.Rendering;
using Nightlens.Desktop.Rendering.Picture;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// Each chapter at each quality level, the night vision on, the player walking and turning: the frame's
/// p50 and p99 and the processor time a frame takes on the software renderer's raster threads and on the
/// others, beside the bare floor of the same pass list (the same pass shaders with the values the engine last
/// gave them, drawn by hand over the same pictures: everything of the frame but the 3D scene and the
/// interfaces), levels and floor alternating round by round in one window so the machine's load falls on all
/// alike; each level and option walks the same closed path, so all draw the same views. With option names after
/// the size ("no-bake", "apart", "no-flush", "stretch-join", "no-smaller") the same rounds run with the renderer's
/// default and with that option switched, side by side; "level=Good" and "chapter=0_0" measure only those.
/// </summary>
internal static class ChapterFrames
{
    private static readonly string[] Chapters = ["Chapter 0_0", "Chapter 1_0", "Chapter 2_0"];
    private const int Rounds = 2;
    // One closed walk (see Walk), so every level and option draws the same views.
    private const int FramesPerRound = 240;
    private const int Warmup = 30;

    private sealed class Figures
    {
        public readonly List<double> Ms = [];
        public double RasterMs, OtherMs;
        public int Frames;
        public long Bytes;

        public string Row(CultureInfo ci)
        {
            var sorted = Ms.Order().ToArray();
            double p50 = sorted[sorted.Length / 2], p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
            return string.Create(ci, $"p50 {p50,6:0.00} ms  p99 {p99,6:0.00} ms  raster {RasterMs / Frames,6:0.0} CPU-ms  other {OtherMs / Frames,5:0.0} CPU-ms  {Bytes / Math.Max(1, Frames),5} B");
        }

        public double P50 => Ms.Order().ElementAt(Ms.Count / 2);
    }

    public static bool Run(string content, CultureInfo ci, string[] args)
    {
        int width = 1280, height = 720;
        string? onlyLevel = null, onlyChapter = null;
        var options = new List<string>();
        foreach (var a in args)
        {
            if (a.StartsWith("level=", StringComparison.Ordinal))
                onlyLevel = a["level=".Length..];
            else if (a.StartsWith("chapter=", StringComparison.Ordinal))
                onlyChapter = "Chapter " + a["chapter=".Length..];
            else if (a.Contains('x', StringComparison.Ordinal) && a.Split('x') is [var w, var h] && int.TryParse(w, out var iw) && int.TryParse(h, out var ih))
                (width, height) = (iw, ih);
            else
                options.Add(a);
        }
        var variants = new List<(string Name, RendererOptions Options)> { ("default", RendererOptions.Default) };
        foreach (var o in options)
        {
            variants.Add(o switch
            {
                "no-bake" => (o, RendererOptions.Default with { BakeLight = false }),
                "apart" => (o, RendererOptions.Default with { Picture = new PictureOptions { JoinEffects = false, FinishInLastPass = false } }),
                "no-flush" => (o, RendererOptions.Default with { EarlyFlushes = false }),
                "stretch-join" => (o, RendererOptions.Default with { Picture = new PictureOptions { JoinStretch = true } }),
                "no-smaller" => (o, RendererOptions.Default with { Picture = new PictureOptions { DrawSmaller = false } }),
                _ => throw new ArgumentException($"no option \"{o}\": no-bake, apart, no-flush, stretch-join, no-smaller, level=NAME, chapter=N_N, WxH"),
            });
        }
        Raylib.SetWindowSize(width, height);
        Console.WriteLine(string.Create(ci, $"chapters at {width}x{height}, night vision on, walking and turning; {Rounds} rounds of {FramesPerRound} frames, levels, options and the bare floor alternating"));
        Console.WriteLine(string.Create(ci, $"processors {Environment.ProcessorCount}, LP_NUM_THREADS {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "not set"}"));
        if (onlyChapter != null && !Chapters.Contains(onlyChapter))
            throw new ArgumentException($"no chapter \"{onlyChapter}\": {string.Join(", ", Chapters)}");
        foreach (var chapter in Chapters.Where(c => onlyChapter == null || c == onlyChapter))
            Chapter(content, ci, chapter, width, height, variants, onlyLevel);
        return true;
    }

    private static void Chapter(string content, CultureInfo ci, string chapter, int width, int height, List<(string Name, RendererOptions Options)> variants, string? onlyLevel)
    {
        var log = new Log();
        var renderer = new RaylibRenderer(content, log);
        var input = new ScriptedInput();
        var data = Directory.CreateTempSubdirectory("nightlens-bench-").FullName;
        var world = new World(new WorldOptions
        {
            Log = log, Renderer = renderer, ContentRoot = content, ScreenWidth = width, ScreenHeight = height, InputDevice = input,
            ComponentAssemblies = GameAssemblies.All, AssetCacheFolder = Path.Combine(data, "cache"),
        });
        try
        {
            if (!world.Scenes.LoadNow(chapter))
                throw new InvalidOperationException($"{chapter} did not load");
            void Frame() => world.RunFrame(1f / 60f);
            // Past the opening, the night vision on.
            for (int i = 0; i < 12; i++) Frame();
            input.Press(Key.Space);
            for (int i = 0; i < 90; i++) Frame();
            // The night vision as N switches it, whatever the opening left (a chapter may switch it off itself).
            if (Game.Player.NightVision.Find(world) is { Enabled: false })
                world.FindFirst<Game.Player.playerFPS>()?.NVCam();
            for (int i = 0; i < Warmup; i++) Frame();
            if (Game.Player.NightVision.Find(world) is not { Enabled: true })
                throw new InvalidOperationException($"{chapter}: the night vision did not come on");
            var levels = world.Quality.Levels;
            bool Measured(int l) => onlyLevel == null || levels[l].Name == onlyLevel;
            if (!Enumerable.Range(0, levels.Count).Any(Measured))
                throw new ArgumentException($"no level \"{onlyLevel}\": {string.Join(", ", levels.Select(l => l.Name))}");
            var engine = new Dictionary<(int, string), Figures>();
            var floor = new Dictionary<int, Figures>();
            var plans = new Dictionary<int, string>();
            var bare = new BarePasses(renderer);
            for (int r = 0; r < Rounds; r++)
            {
                for (int l = 0; l < levels.Count; l++)
                {
                    if (!Measured(l))
                        continue;
                    world.Quality.SetLevel(l);
                    foreach (var (name, options) in variants)
                    {
                        renderer.Options = options;
                        input.ReleaseAll();
                        for (int i = 0; i < 5; i++) Frame();
                        int step = 0;
                        Measure(() => { Walk(input, step++); Frame(); }, engine.TryGetValue((l, name), out var f) ? f : engine[(l, name)] = new Figures());
                    }
                    renderer.Options = RendererOptions.Default;
                    for (int i = 0; i < 3; i++) Frame();
                    plans[l] = string.Join("; ", renderer.LastPlan!.Steps);
                    var plan = renderer.LastPlan!;
                    Measure(() => bare.Frame(plan), floor.TryGetValue(l, out var b) ? b : floor[l] = new Figures());
                }
            }
            input.ReleaseAll();
            Console.WriteLine($"{chapter}:");
            for (int l = 0; l < levels.Count; l++)
            {
                if (!Measured(l))
                    continue;
                foreach (var (name, _) in variants)
                    Console.WriteLine(string.Create(ci, $"  {levels[l].Name,-10} {(variants.Count > 1 ? name : ""),-8} {engine[(l, name)].Row(ci)}"));
                var e = engine[(l, "default")];
                Console.WriteLine(string.Create(ci, $"  {"",-10} {"floor",-8} {floor[l].Row(ci)}  frame / floor {e.P50 / floor[l].P50:0.00}x, raster {e.RasterMs / e.Frames / (floor[l].RasterMs / floor[l].Frames):0.00}x"));
                Console.WriteLine($"  {"",-10} passes: {plans[l]}");
            }
        }
        finally
        {
            world.Dispose();
            renderer.Dispose();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    // Forward while turning one way, then back while turning back, so culling and lights change as in play and
    // the walk ends where it began: each round of frames draws the same views.
    private static void Walk(ScriptedInput input, int frame)
    {
        if (frame % FramesPerRound == 0) { input.Release(Key.S); input.Hold(Key.W); }
        if (frame % FramesPerRound == FramesPerRound / 2) { input.Release(Key.W); input.Hold(Key.S); }
        input.AddMouseDelta(frame % FramesPerRound < FramesPerRound / 2 ? 3f : -3f, 0f);
    }

    private static void Measure(Action frame, Figures into)
    {
        var before = ThreadTimes.Read();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < FramesPerRound; i++)
        {
            sw.Restart();
            frame();
            into.Ms.Add(sw.Elapsed.TotalMilliseconds);
        }
        into.Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (before is { } start && ThreadTimes.Read() is { } end)
        {
            into.RasterMs += end.RasterMs - start.RasterMs;
            into.OtherMs += end.OtherMs - start.OtherMs;
        }
        into.Frames += FramesPerRound;
    }
}
