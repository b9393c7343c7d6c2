using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Nightlens.Desktop.Rendering;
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
    private const int Warmup = 40;
    private const int FramesPerRound = 120;
    private const int Rounds = 4;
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
        var bare = new BareChain(content, world, chain);

        void Full() => world.RunFrame(1f / 60f);
        chain.Show(true);
        for (int i = 0; i < Warmup; i++) { Full(); bare.DrawFrame(); }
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

    private static List<double> Measure(Action frame, ref long bytes)
    {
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
            Tint.Enabled = Crack.Enabled = Security.Enabled = Glitch.Enabled = on;
            World.Prefs.SetInt(PrefKeys.NVCameraOverlay, on ? 0 : 3);
        }
    }

    /// <summary>The chain by hand: the same shader files, uniforms at locations found once, two render textures.</summary>
    private sealed class BareChain : IDisposable
    {
        private readonly BareRaylib _scene;
        private readonly ShaderLibrary _library;
        private readonly Shader _tint, _crack, _security, _glitch;
        private readonly int _tintTime, _crackTexture, _securityTime, _glitchTime;
        private readonly Texture2D _crackPicture, _frame;
        private RenderTexture2D _a, _b;
        private float _timeX = 1f;
        private float _time;

        public BareChain(string content, World world, Chain chain)
        {
            _scene = new BareRaylib(content, world);
            _library = new ShaderLibrary(content, world.Log);
            _tint = _library.LoadRequired(NightVisionEffect.ShaderName, null);
            _crack = _library.LoadRequired(CrackedLensEffect.ShaderName, null);
            _security = _library.LoadRequired(SecurityCameraEffect.ShaderName, null);
            _glitch = _library.LoadRequired("ScreenGlitch3", null);
            var res = new Vector2(Width, Height);
            foreach (var s in (Shader[])[_tint, _crack, _security, _glitch])
                Set(s, "resolution", res);
            Set(_tint, "tint", new Vector4(chain.Tint.Color.R, chain.Tint.Color.G, chain.Tint.Color.B, 1));
            Set(_tint, "gain", chain.Tint.Gain);
            Set(_tint, "grain", chain.Tint.Grain);
            Set(_tint, "bloom", chain.Tint.Bloom);
            Set(_tint, "vignette", chain.Tint.Vignette);
            Set(_crack, "refraction", chain.Crack.Refraction / 1000f);
            Set(_crack, "lineColor", new Vector4(chain.Crack.LineColor.R, chain.Crack.LineColor.G, chain.Crack.LineColor.B, chain.Crack.LineColor.A));
            Set(_security, "scanLines", chain.Security.ScanLines);
            Set(_security, "fisheye", chain.Security.Fisheye);
            Set(_security, "noise", chain.Security.Noise);
            Set(_security, "showStamp", 1f);
            Set(_security, "stampColor", new Vector4(0.93f, 0.96f, 0.9f, 1));
            for (int i = 0; i < 10; i++)
                Set(_security, string.Create(CultureInfo.InvariantCulture, $"stamp[{i}]"), new Vector4(i + 1, i + 2, i + 3, i + 4));
            Set(_glitch, "_Glitch", chain.Glitch._Glitch);
            Set(_glitch, "_Noise", chain.Glitch._Noise);
            Set(_glitch, "_Calm", 0f);
            Set(_glitch, "_ScreenResolution", new Vector4(Width, Height, 0, 0));
            _tintTime = _library.Location(_tint, "time");
            _securityTime = _library.Location(_security, "time");
            _glitchTime = _library.Location(_glitch, "_TimeX");
            _crackTexture = _library.Location(_crack, "crack");
            _crackPicture = Upload(chain.Crack.Crack!);
            _frame = Upload(chain.Frame);
            _a = Make();
            _b = Make();
        }

        public void DrawFrame()
        {
            _time += 1f / 60f;
            _timeX += 1f / 60f;
            if (_timeX > 100f)
                _timeX = 0f;
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(_a);
            _scene.DrawScene();
            Raylib.EndTextureMode();
            Pass(_tint, _tintTime, _time);
            Pass(_crack, -1, 0f);
            Pass(_security, _securityTime, _time);
            Pass(_glitch, _glitchTime, _timeX);
            Raylib.DrawTextureRec(_a.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Color.White);
            Raylib.DrawTexturePro(_frame, new Rectangle(0, 0, _frame.Width, _frame.Height), new Rectangle(25, 25, Width - 50, Height - 50), Vector2.Zero, 0f, Color.White);
            Raylib.EndDrawing();
        }

        private void Pass(Shader shader, int timeLocation, float time)
        {
            Raylib.BeginTextureMode(_b);
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginShaderMode(shader);
            if (timeLocation >= 0)
                Raylib.SetShaderValue(shader, timeLocation, time, ShaderUniformDataType.Float);
            if (shader.Id == _crack.Id)
                Raylib.SetShaderValueTexture(shader, _crackTexture, _crackPicture);
            Raylib.DrawTextureRec(_a.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Color.White);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            (_a, _b) = (_b, _a);
        }

        private void Set<T>(Shader s, string name, T value) where T : unmanaged
        {
            int loc = _library.Location(s, name);
            if (loc < 0)
                return;
            var type = value switch { float => ShaderUniformDataType.Float, Vector2 => ShaderUniformDataType.Vec2, _ => ShaderUniformDataType.Vec4 };
            Raylib.SetShaderValue(s, loc, value, type);
        }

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

        private static RenderTexture2D Make()
        {
            var rt = Raylib.LoadRenderTexture(Width, Height);
            Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            return rt;
        }

        public void Dispose()
        {
            Raylib.UnloadRenderTexture(_a);
            Raylib.UnloadRenderTexture(_b);
            Raylib.UnloadTexture(_crackPicture);
            Raylib.UnloadTexture(_frame);
            _library.Dispose();
        }
    }
}
