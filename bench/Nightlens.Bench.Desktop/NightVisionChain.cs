using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Nightlens.Desktop.Rendering;
using Nightlens.Desktop.Rendering.Picture;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering.Effects;
using Nightlens.Engine.Rendering.Particles;
using Nightlens.Engine.Rendering;
using Nightlens.Game.CameraEffects;
using Nightlens.Game.Campaign;
using Nightlens.Game.Monsters;
using Raylib_cs;
using EngineCamera = Nightlens.Engine.Rendering.Camera;
using EngineTexture = Nightlens.Engine.Rendering.Texture;
using Color = Raylib_cs.Color;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// At 1280×720, the 500-cube scene through the whole night-vision chain (tint, crack, security look, glitch and
/// the frame over the screen) against the same frame without effects, and against bare raylib drawing the same
/// cubes and running the same shaders through the same passes, alternating in one run. Then 1,000 live
/// particles against none, and the bytes each kind of frame allocates.
/// </summary>
internal static class NightVisionChain
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// Frames drawn untimed for each variant, so that one-time costs such as JIT compilation stay
    /// out of the samples.
    /// </summary>
    private const int Warmup = 40;
    private const int FramesPerRound = 120;
    private const int Rounds = 4;
    /// <summary>
    /// Highest allowed ratio of engine to bare median with the chain on; a ratio equal to it still
    /// passes.
    /// </summary>
    public const double Limit = 1.10;
    public const double ParticleLimitMs = 1.0;

    public static bool Run(string content, CultureInfo ci)
    {
        Raylib.SetWindowSize(Width, Height);
        for (int i = 0; i < 5; i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
        var log = new Log();
        var renderer = new RaylibRenderer(content, log);
        var world = new World(new WorldOptions
        {
            Log = log, Renderer = renderer, ContentRoot = content, ScreenWidth = Width, ScreenHeight = Height,
            ComponentAssemblies = Nightlens.Game.GameAssemblies.All,
        });
        world.Quality.AntiAliasing = 0;
        LitScene.Build(world);
        var chain = Chain.On(world);
        var bare = new BareChain(content, world, chain, renderer);

        void Full() => world.RunFrame(1f / 60f);
        chain.Show(true);
        for (int i = 0; i < Warmup; i++) Full();
        bare.Follow();
        Console.WriteLine($"  the engine's passes: {string.Join("; ", renderer.LastPlan!.Steps)}");
        for (int i = 0; i < Warmup; i++) bare.DrawFrame();
        chain.Show(false);
        for (int i = 0; i < Warmup; i++) Full();

        var full = new List<double>();
        var plain = new List<double>();
        var bareTimes = new List<double>();
        long fullBytes = 0, plainBytes = 0;
        for (int r = 0; r < Rounds; r++)
        {
            chain.Show(true);
            full.AddRange(Measure(Full, ref fullBytes));
            chain.Show(false);
            plain.AddRange(Measure(Full, ref plainBytes));
            long ignored = 0;
            bareTimes.AddRange(Measure(bare.DrawFrame, ref ignored));
        }

        // Particles: the same scene without effects, with and without an emitter holding 1,000 live particles.
        var dust = world.CreateObject("Dust");
        dust.Transform.Position = new Vector3(0, 4, 6);
        var emitter = dust.AddComponent<EllipsoidParticleEmitter>();
        emitter.Ellipsoid = new Vector3(10, 3, 8);
        emitter.MinEmission = emitter.MaxEmission = 500f;
        emitter.MinEnergy = emitter.MaxEnergy = 2f;
        emitter.MinSize = 0.08f;
        emitter.MaxSize = 0.2f;
        emitter.MaxParticles = 1100;
        emitter.RndVelocity = new Vector3(0.2f, 0.2f, 0.2f);
        for (int i = 0; i < 150; i++) Full();
        int live = emitter.ParticleCount;
        var withParticles = new List<double>();
        var without = new List<double>();
        long particleBytes = 0, noParticleBytes = 0;
        for (int r = 0; r < Rounds; r++)
        {
            emitter.Enabled = true;
            withParticles.AddRange(Measure(Full, ref particleBytes));
            emitter.Enabled = false;
            without.AddRange(Measure(Full, ref noParticleBytes));
        }

        double fm = Median(full), pm = Median(plain), bm = Median(bareTimes);
        double particles = Median(withParticles) - Median(without);
        int frames = Rounds * FramesPerRound;
        Console.WriteLine(string.Create(ci, $"night-vision chain (tint, crack, security look, glitch, frame), 500 lit cubes, {Width}x{Height}, {Rounds}x{FramesPerRound} frames each, alternating"));
        Console.WriteLine(string.Create(ci, $"  engine, whole chain    median {fm:0.000} ms  ({fullBytes / (double)frames:0} B a frame)"));
        Console.WriteLine(string.Create(ci, $"  engine, no effects     median {pm:0.000} ms  ({plainBytes / (double)frames:0} B a frame)"));
        Console.WriteLine(string.Create(ci, $"  bare raylib, same passes median {bm:0.000} ms"));
        Console.WriteLine(string.Create(ci, $"  ratio engine / bare with the chain: {fm / bm:0.000} (limit {Limit:0.00}); the chain costs {fm - pm:0.000} ms"));
        Console.WriteLine(string.Create(ci, $"{live} live particles: {particles:0.000} ms a frame more than none (limit {ParticleLimitMs:0.0}), {particleBytes / (double)frames:0} B a frame"));
        renderer.Dispose();
        bare.Dispose();
        return fm / bm <= Limit && particles <= ParticleLimitMs;
    }

    /// <summary>
    /// Runs one round and returns its frame times, adding the round's allocation to bytes so that
    /// the total builds up over rounds. Only this thread's allocations count. Each time includes
    /// the buffer swap, so a frame cap or vertical sync would show up in it.
    /// </summary>
    private static List<double> Measure(Action frame, ref long bytes)
    {
        // The list is sized and the stopwatch made before the first byte reading, so the measuring
        // itself isn't counted as the frame's allocation.
        var times = new List<double>(FramesPerRound);
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FramesPerRound; i++)
        {
            sw.Restart();
            frame();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return times;
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy and takes the upper middle for an even count: index 240 of 480. The list
        // must not be empty.
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>The night-vision camera set up as a chapter's: its looks, the glitch driven high, the frame.</summary>
    internal sealed class Chain
    {
        public required NightVisionEffect Tint;
        public required CrackedLensEffect Crack;
        public required SecurityCameraEffect Security;
        public required ScreenGlitchFilter3 Glitch;
        public required EngineTexture Frame;
        public required World World;

        /// <summary>
        /// Adds the effects to the world's main camera, which must exist. CameraGlitch isn't kept
        /// in the chain, since Show controls its overlay through the preference.
        /// </summary>
        public static Chain On(World world)
        {
            var camera = EngineCamera.FindMain(world)!.GameObject;
            var frame = world.Assets.Get<EngineTexture>("nvFrame")!;
            var chain = new Chain
            {
                Tint = camera.AddComponent<NightVisionEffect>(),
                Crack = camera.AddComponent<CrackedLensEffect>(),
                Security = camera.AddComponent<SecurityCameraEffect>(),
                Glitch = camera.AddComponent<ScreenGlitchFilter3>(),
                Frame = frame,
                World = world,
            };
            chain.Crack.Crack = world.Assets.Get<EngineTexture>("lensCrack");
            chain.Security.StartTime = "1998-10-31 03:12:00";
            chain.Glitch._Glitch = 2f;
            var glitch = camera.AddComponent<CameraGlitch>();
            glitch.OverlayTexture = frame;
            world.Prefs.SetInt(PrefKeys.NVCameraOverlay, 0);
            return chain;
        }

        /// <summary>With or without the effects and the frame; the scene stays the same.</summary>
        public void Show(bool on)
        {
            // The components stay attached and are only switched, so both variants run in the same
            // world with the same objects.
            Tint.Enabled = Crack.Enabled = Security.Enabled = Glitch.Enabled = on;
            World.Prefs.SetInt(PrefKeys.NVCameraOverlay, on ? 0 : 3);
        }
    }

    /// <summary>
    /// The chain by hand, doing exactly the engine's work: the same cubes drawn by bare raylib calls into the
    /// picture the engine's plan draws its scene into, the plan's passes through the engine's own compiled pass
    /// shaders (no clear before a pass, no blending, the last pass into the window, no copy after it), then the
    /// camera's frame over the screen, 25 pixels in, as the interface draws it.
    /// </summary>
    private sealed class BareChain(string content, World world, Chain chain, RaylibRenderer renderer) : IDisposable
    {
        private readonly BareRaylib _scene = new(content, world);
        private readonly BarePasses _passes = new(renderer);
        private readonly Texture2D _frame = Upload(chain.Frame);
        private PicturePlan? _plan;

        /// <summary>Takes the plan of the engine's last frame, which had the chain on.</summary>
        public void Follow() => _plan = renderer.LastPlan;

        public void DrawFrame() => _passes.Frame(_plan!, _scene.DrawScene,
            () => Raylib.DrawTexturePro(_frame, new Rectangle(0, 0, _frame.Width, _frame.Height), new Rectangle(25, 25, Width - 50, Height - 50), Vector2.Zero, 0f, Color.White));

        private static unsafe Texture2D Upload(EngineTexture texture)
        {
            var pixels = texture.Pixels!;
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var t = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                return t;
            }
        }

        public void Dispose() => Raylib.UnloadTexture(_frame);
    }
}
