using System.Globalization;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering.Particles;
using Nightlens.Engine.Rendering;
using Raylib_cs;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// The showcase at 1280x720 with FXAA and two effects, at render scale 1, 0.5 and 0.25 alternating in one
/// window, with one part at a time switched off and the whole frame measured beside it in the same rounds. A part whose cost is the same at every
/// scale is work the render scale cannot take off the frame (vertices, draws, the full-size passes).
/// </summary>
internal static class ShowcaseParts
{
    private const int Warmup = 60;
    private const int Rounds = 4;
    private const int Settle = 10;
    private static readonly float[] Scales = [1f, 0.5f, 0.25f];

    public static bool Run(string content, CultureInfo ci, IReadOnlyCollection<string> only)
    {
        Raylib.SetWindowSize(1280, 720);
        var log = new Log();
        var renderer = new RaylibRenderer(content, log);
        var world = new World(new WorldOptions
        {
            Log = log, Renderer = renderer, ContentRoot = content, ScreenWidth = 1280, ScreenHeight = 720,
            ComponentAssemblies = Nightlens.Desktop.Hosting.GameAssemblies.All,
        });
        if (!world.Scenes.LoadNow("Showcase"))
            throw new InvalidOperationException("the showcase did not load");
        // As the BenchmarkDotNet case sets it up.
        world.Quality.AntiAliasing = 4;
        var vignette = Camera.FindMain(world)!.GameObject.AddComponent<ImageEffect>();
        vignette.Shader = "Vignette";
        vignette.SetFloat("amount", 0.2f);
        void Frame() => world.RunFrame(1f / 60f);
        for (int i = 0; i < Warmup; i++)
            Frame();

        var parts = new (string Name, Action<bool> Switch)[]
        {
            ("whole", _ => { }),
            ("no interfaces", on => Switch<Behaviour>(world, b => b is Nightlens.Engine.UI.Canvas || b.GetType().Name == "ShowcaseGui", on)),
            ("no characters", on => Switch<SkinnedMeshRenderer>(world, _ => true, on)),
            ("no particles", on => Switch<Behaviour>(world, b => b.GetType().Name.Contains("Particle", StringComparison.Ordinal), on)),
            ("no early flushes", on => renderer.Options = renderer.Options with { EarlyFlushes = on }),
            ("no finishing effect", on => renderer.Options = renderer.Options with { Picture = renderer.Options.Picture with { FinishInLastPass = on } }),
            ("no joined effects", on => renderer.Options = renderer.Options with { Picture = renderer.Options.Picture with { JoinEffects = on } }),
            ("no effects, no AA", on => { Switch<ImageEffect>(world, _ => true, on); world.Quality.AntiAliasing = on ? 4 : 0; }),
        };
        foreach (var o in only)
        {
            if (!parts.Any(p => p.Name.StartsWith(o, StringComparison.OrdinalIgnoreCase)))
            {
                Console.Error.WriteLine($"no showcase part is called \"{o}\"; the parts: {string.Join(", ", parts.Select(p => p.Name))}");
                renderer.Dispose();
                return false;
            }
        }
        Console.WriteLine(string.Create(ci, $"showcase 1280x720, FXAA and two effects, median of {Rounds}x{Program.FramesPerRound} frames each, scales alternating;"));
        Console.WriteLine("each part switched off in turn beside the whole frame, so a difference is not the host's drift");
        // With more raster threads less of the frame is pixel work, so the scale's gain is only comparable with the count beside it.
        Console.WriteLine(string.Create(ci, $"processors {Environment.ProcessorCount}, LP_NUM_THREADS {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "not set"}"));
        var whole = Scales.Select(_ => new List<double>()).ToArray();
        var lines = new List<string>();
        foreach (var (name, toggle) in parts.Skip(1))
        {
            if (only.Count > 0 && !only.Any(o => name.StartsWith(o, StringComparison.OrdinalIgnoreCase)))
                continue;
            var beside = Scales.Select(_ => new List<double>()).ToArray();
            var times = Scales.Select(_ => new List<double>()).ToArray();
            for (int r = 0; r < Rounds; r++)
            {
                for (int s = 0; s < Scales.Length; s++)
                {
                    // A new scale makes new render textures; their first frames are not counted.
                    world.Quality.RenderScale = Scales[s];
                    for (int i = 0; i < Settle; i++)
                        Frame();
                    beside[s].AddRange(Program.Measure(Frame));
                    toggle(false);
                    for (int i = 0; i < Settle; i++)
                        Frame();
                    times[s].AddRange(Program.Measure(Frame));
                    toggle(true);
                }
            }
            var (w, p) = (beside.Select(Program.Median).ToArray(), times.Select(Program.Median).ToArray());
            lines.Add(string.Create(ci, $"  {name,-20} scale 1 {p[0],6:0.00} ms ({p[0] - w[0],5:+0.00;-0.00; 0.00})   0.5 {p[1],6:0.00} ms ({p[1] - w[1],5:+0.00;-0.00; 0.00})   0.25 {p[2],6:0.00} ms ({p[2] - w[2],5:+0.00;-0.00; 0.00})   0.5 / 1 = {p[1] / p[0]:0.000}"));
            for (int s = 0; s < Scales.Length; s++)
                whole[s].AddRange(beside[s]);
        }
        if (whole[0].Count == 0)
        {
            for (int r = 0; r < Rounds; r++)
            {
                for (int s = 0; s < Scales.Length; s++)
                {
                    world.Quality.RenderScale = Scales[s];
                    Frame();
                    Frame();
                    whole[s].AddRange(Program.Measure(Frame));
                }
            }
        }
        double full = Program.Median(whole[0]), half = Program.Median(whole[1]), quarter = Program.Median(whole[2]);
        Console.WriteLine(string.Create(ci, $"  {"whole",-20} scale 1 {full,6:0.00} ms           0.5 {half,6:0.00} ms           0.25 {quarter,6:0.00} ms           0.5 / 1 = {half / full:0.000}"));
        foreach (var line in lines)
            Console.WriteLine(line);
        renderer.Dispose();
        return true;
    }

    // Only what was on at the start is switched, so a part switched back on leaves off what the scene had off
    // (the night vision, the glitches).
    private static readonly HashSet<Behaviour> WasOn = new(ReferenceEqualityComparer.Instance);

    private static void Switch<T>(World world, Func<T, bool> which, bool on) where T : Behaviour
    {
        foreach (var b in world.FindAll<T>(includeInactive: true))
        {
            if (!which(b))
                continue;
            if (!on && b.Enabled)
                WasOn.Add(b);
            if (on && WasOn.Remove(b))
                b.Enabled = true;
            else if (!on)
                b.Enabled = false;
        }
    }
}
