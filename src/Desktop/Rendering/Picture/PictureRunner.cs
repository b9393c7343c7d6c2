using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Nightlens.Engine.Rendering.Camera;

namespace Nightlens.Desktop.Rendering.Picture;

/// <summary>
/// Runs the frame's <see cref="PicturePlan"/>: asks the plan for the frame's settings (kept while they stay
/// the same, so a steady frame allocates nothing), draws each camera where the plan says and runs each pass
/// through its shader with its effects' values.
/// </summary>
internal sealed class PictureRunner : IDisposable
{
    private const int MaxPlansKept = 64;

    private PictureOptions _options;
    private readonly PictureShaders _shaders;
    private readonly TextureLibrary _textures;
    private readonly PostProcess _post = new();
    private readonly ImageEffect _antialiasing = new() { Shader = "Fxaa" };
    private readonly List<List<EffectStage>> _stages = [];
    private readonly List<IReadOnlyList<ImageEffect>> _effects = [];
    private readonly List<(PictureInput Input, PicturePlan Plan)> _plans = [];
    private int _refusals = -1;

    public PictureRunner(PictureOptions options, PictureShaders shaders, TextureLibrary textures)
    {
        _options = options;
        _shaders = shaders;
        _textures = textures;
    }

    /// <summary>How passes are made; a change makes the plans again.</summary>
    public PictureOptions Options
    {
        get => _options;
        set
        {
            if (value == _options)
                return;
            _options = value;
            _plans.Clear();
        }
    }

    /// <summary>The two pictures the passes bounce between.</summary>
    internal PostProcess Pictures => _post;

    /// <summary>The pass shaders.</summary>
    internal PictureShaders Shaders => _shaders;

    /// <summary>The plan of the last frame drawn.</summary>
    public PicturePlan? LastPlan { get; private set; }

    /// <summary>The quality's settings the plan reads; set when they change.</summary>
    public int AntiAliasing { get; set; }
    public float RenderScale { get; set; } = 1f;
    public UpscaleFilter Upscale { get; set; }
    public float Grain { get; set; }

    /// <summary>
    /// The plan for the frame: the cameras' enabled effects as stages (an effect whose shader is missing is
    /// left out), with the window's size and the quality's settings.
    /// </summary>
    public PicturePlan PlanFor(IReadOnlyList<EngineCamera> cameras, int width, int height)
    {
        _effects.Clear();
        while (_stages.Count < cameras.Count)
            _stages.Add([]);
        for (int c = 0; c < cameras.Count; c++)
        {
            var effects = cameras[c].ActiveEffects;
            _effects.Add(effects);
            var stages = _stages[c];
            stages.Clear();
            for (int e = 0; e < effects.Count; e++)
            {
                if (_shaders.Stage(e, effects[e].Shader) is { } stage)
                    stages.Add(stage);
            }
        }
        if (_refusals != _shaders.RefusalVersion)
        {
            _refusals = _shaders.RefusalVersion;
            _plans.Clear();
        }
        return FindOrMake(cameras.Count, width, height);
    }

    private bool Matches(PictureInput input, int cameras, int width, int height)
    {
        if (input.WindowWidth != width || input.WindowHeight != height || input.RenderScale != RenderScale ||
            input.AntiAliasing != AntiAliasing || input.Sharp != (Upscale == UpscaleFilter.Sharp) || input.Grain != Grain ||
            input.Cameras.Count != cameras || input.Antialiasing != AntialiasingStage())
            return false;
        for (int c = 0; c < cameras; c++)
        {
            var a = input.Cameras[c];
            var b = _stages[c];
            if (a.Count != b.Count)
                return false;
            for (int i = 0; i < a.Count; i++)
            {
                if (a[i] != b[i])
                    return false;
            }
        }
        return true;
    }

    // Without its shader there is no antialiasing: a stage with no shader says so to the plan.
    private static readonly EffectStage NoAntialiasing = PictureInput.Fxaa with { Shader = "" };

    private EffectStage AntialiasingStage() => _shaders.Stage(EffectStage.Antialiasing, PictureInput.Fxaa.Shader) ?? NoAntialiasing;

    private PicturePlan Make(int cameras, int width, int height)
    {
        // A pass shader that cannot be made refuses its effects; the plan is then made again without joining them.
        for (int attempt = 0; ; attempt++)
        {
            while (_stages.Count < cameras)
                _stages.Add([]);
            var input = new PictureInput(width, height, RenderScale, AntiAliasing, Upscale == UpscaleFilter.Sharp, Grain,
                _stages.Take(cameras).Select(s => (IReadOnlyList<EffectStage>)s.ToArray()).ToArray(),
                AntialiasingStage());
            var plan = PicturePlan.Make(input, _options);
            bool ready = true;
            foreach (var step in plan.Steps)
            {
                if (!step.IsScene && _shaders.For(step) == null)
                    ready = false;
            }
            if (ready || attempt >= 3)
            {
                if (_plans.Count >= MaxPlansKept)
                    _plans.Clear();
                _plans.Add((input, plan));
                _refusals = _shaders.RefusalVersion;
                return plan;
            }
            _shaders.ForgetFailed();
            for (int c = 0; c < cameras; c++)
            {
                var stages = _stages[c];
                for (int i = 0; i < stages.Count; i++)
                {
                    if (_shaders.Stage(stages[i].Effect, stages[i].Shader) is { } again)
                        stages[i] = again;
                }
            }
        }
    }

    /// <summary>
    /// Makes ahead the plans and pass shaders the scene's cameras may ask for, so that switching an effect on in
    /// play (the night vision, a creature's glitch) does not stop a frame to compile: the cameras as they are
    /// now at once, and for each camera alone every choice of which of its switched-off effects are on (up to
    /// <see cref="MaxFreeEffects"/> of them; with more, those with at most two on) queued for
    /// <see cref="PrepareSome"/> in the frames that follow. Each new shader draws one pixel where it will draw,
    /// so that the driver makes its code for that target there and then. Returns the pass shaders made now.
    /// </summary>
    public int Prepare(World world, IReadOnlyList<EngineCamera> enabled, int width, int height)
    {
        int before = _shaders.Compiled;
        var plan = PlanFor(enabled, width, height);
        Warm(plan, world);
        _queue.Clear();
        bool brightness = ViewSettings.For(world).Brightness != 1f;
        foreach (var camera in world.FindAll<EngineCamera>(includeInactive: true))
        {
            var effects = new List<ImageEffect>();
            camera.GameObject.GetComponents(effects);
            effects.RemoveAll(e => string.IsNullOrEmpty(e.Shader));
            var free = effects.Where(e => !e.IsActiveAndEnabled).ToList();
            foreach (var on in Choices(free.Count))
            {
                var chosen = effects.Where(e => e.IsActiveAndEnabled || (free.IndexOf(e) is int i && i >= 0 && on[i])).ToList();
                if (brightness)
                    chosen.Add(ViewSettings.For(world).BrightnessEffect);
                _queue.Enqueue((chosen, width, height));
            }
        }
        return _shaders.Compiled - before;
    }

    private readonly Queue<(List<ImageEffect> Effects, int Width, int Height)> _queue = new();

    /// <summary>Combinations of effects still to be made ahead, a few a frame after a scene starts.</summary>
    public int Waiting => _queue.Count;

    /// <summary>
    /// Makes the passes of up to <paramref name="count"/> of the waiting combinations, so a scene's first frame
    /// waits only for its own passes and the others follow in the frames after it; returns the shaders made.
    /// </summary>
    public int PrepareSome(World world, IReadOnlyList<EngineCamera> enabled, int count)
    {
        if (_queue.Count == 0)
            return 0;
        int before = _shaders.Compiled;
        for (int n = 0; n < count && _queue.TryDequeue(out var item); n++)
        {
            if (_stages.Count == 0)
                _stages.Add([]);
            var stages = _stages[0];
            stages.Clear();
            for (int e = 0; e < item.Effects.Count; e++)
            {
                if (_shaders.Stage(e, item.Effects[e].Shader) is { } stage)
                    stages.Add(stage);
            }
            Warm(FindOrMake(1, item.Width, item.Height), world, item.Effects);
        }
        // The frame's own stage lists were borrowed: the caller's PlanFor fills them again.
        return _shaders.Compiled - before;
    }

    public const int MaxFreeEffects = 4;

    private static IEnumerable<bool[]> Choices(int free)
    {
        for (int mask = 0; mask < 1 << Math.Min(free, 16); mask++)
        {
            int count = System.Numerics.BitOperations.PopCount((uint)mask);
            if (free > MaxFreeEffects && count > 2 && count != free)
                continue;
            var on = new bool[free];
            for (int i = 0; i < free; i++)
                on[i] = (mask & (1 << i)) != 0;
            yield return on;
        }
    }

    private PicturePlan FindOrMake(int cameras, int width, int height)
    {
        foreach (var (input, plan) in _plans)
        {
            if (Matches(input, cameras, width, height))
                return plan;
        }
        return Make(cameras, width, height);
    }

    private readonly HashSet<PassShader> _warmed = new(ReferenceEqualityComparer.Instance);

    private void Warm(PicturePlan plan, World world, IReadOnlyList<ImageEffect>? effects = null)
    {
        EnsurePictures(plan);
        foreach (var step in plan.Steps)
        {
            if (step.IsScene || _shaders.For(step) is not { } pass || !_warmed.Add(pass))
                continue;
            var own = effects ?? (step.Camera < _effects.Count ? _effects[step.Camera] : []);
            if (step.Stages.Any(s => s.Effect >= own.Count))
                continue;
            RunPass(step, world, plan, own, 1, 1);
        }
    }

    /// <summary>A picture that stands in for the window: what the plans draw into the window goes there (null: the window).</summary>
    public RenderTexture2D? Window
    {
        get => _window;
        set => _window = value;
    }

    /// <summary>Draws the frame by <paramref name="plan"/>; <paramref name="drawCamera"/> draws one camera into the bound target.</summary>
    public void Run(PicturePlan plan, World world, IReadOnlyList<EngineCamera> cameras, Action<EngineCamera, int, int> drawCamera)
    {
        LastPlan = plan;
        EnsurePictures(plan);
        bool first = true;
        var steps = plan.Steps;
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (!step.IsScene)
            {
                RunPass(step, world, plan);
                continue;
            }
            bool offscreen = step.Target != PictureTarget.Window || _window != null;
            if (offscreen)
                Raylib.BeginTextureMode(Target(step.Target));
            if (first)
                Raylib.ClearBackground(Raylib_cs.Color.Black);
            first = false;
            drawCamera(cameras[step.Camera], step.Width, step.Height);
            if (offscreen)
                Raylib.EndTextureMode();
            // Effects count their pictures (a glitch's clock, a stamp's seconds) whether or not a pass draws them,
            // each told the size it is drawn at (the window's when it is joined into the stretch), so what it
            // lays out in pixels (the stamp's margin) is in the pixels its pass has.
            if (step.Camera < _effects.Count)
            {
                var effects = _effects[step.Camera];
                for (int e = 0; e < effects.Count; e++)
                {
                    var (w, h) = DrawnSize(plan, step.Camera, e);
                    effects[e].RenderImage(w, h);
                }
            }
        }
    }

    /// <summary>The size of the pass that draws effect <paramref name="effect"/> of camera <paramref name="camera"/>: the window's when the pass stretches to it, else the picture's.</summary>
    internal static (int Width, int Height) DrawnSize(PicturePlan plan, int camera, int effect)
    {
        var steps = plan.Steps;
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step.IsScene || step.Camera != camera || step.DrawsSmaller)
                continue;
            var stages = step.Stages;
            for (int k = 0; k < stages.Count; k++)
            {
                if (stages[k].Effect == effect)
                    return step.Finish.Stretch ? (step.Width, step.Height) : (plan.Width, plan.Height);
            }
        }
        return (plan.Width, plan.Height);
    }

    private void EnsurePictures(PicturePlan plan)
    {
        if (plan.Offscreen)
            _post.Ensure(plan.Width, plan.Height);
        var steps = plan.Steps;
        for (int i = 0; i < steps.Count; i++)
        {
            if (steps[i].DrawsSmaller)
                _post.EnsureSmall(steps[i].Width, steps[i].Height);
        }
    }

    private void RunPass(PictureStep step, World world, PicturePlan plan) =>
        RunPass(step, world, plan, _effects[step.Camera], step.Width, step.Height);

    /// <summary>Draws one pass over <paramref name="width"/> × <paramref name="height"/> pixels of its target (the whole target in a frame, one pixel to prepare it).</summary>
    private void RunPass(PictureStep step, World world, PicturePlan plan, IReadOnlyList<ImageEffect> effects, int width, int height)
    {
        if (_shaders.For(step) is not { } pass)
            return;
        var source = _post.Get(step.Source).Texture;
        bool toWindow = step.Target == PictureTarget.Window && _window == null;
        if (!toWindow)
            Raylib.BeginTextureMode(Target(step.Target));
        Raylib.BeginShaderMode(pass.Shader);
        float time = (float)world.Clock.RealTime;
        var size = new Vector2(plan.Width, plan.Height);
        // Effects joined into the stretch run on the window's pixels, so that is the size they are told.
        var own = step.Finish.Stretch && step.Stages.Count > 0 ? new Vector2(step.Width, step.Height) : size;
        for (int k = 0; k < step.Stages.Count; k++)
        {
            var stage = step.Stages[k];
            var effect = stage.Effect == EffectStage.Antialiasing ? _antialiasing : effects[stage.Effect];
            if (stage.Effect == EffectStage.Antialiasing)
                _antialiasing.SetFloat("strength", AntiAliasing switch { 2 => 0.35f, 4 => 0.7f, _ => 1f });
            SetValues(pass, k, effect, time, own);
        }
        if (pass.Grain >= 0) Raylib.SetShaderValue(pass.Shader, pass.Grain, Grain, ShaderUniformDataType.Float);
        if (pass.Time >= 0) Raylib.SetShaderValue(pass.Shader, pass.Time, time, ShaderUniformDataType.Float);
        // Square pixels come from the shader holding its reads to the middle of the picture's pixels: switching
        // the picture's own filter would make a software renderer wait for every draw that uses it.
        if (pass.Snap >= 0) Raylib.SetShaderValue(pass.Shader, pass.Snap, size, ShaderUniformDataType.Vec2);
        if (pass.Small >= 0) Raylib.SetShaderValueTexture(pass.Shader, pass.Small, _post.Get(PictureTarget.Small).Texture);
        // Every pass covers its whole target: no blending, so no pixel is read back. The batch is drawn before
        // blending is switched on again, since raylib sends a quad only when its batch is drawn.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, _post.Width, -_post.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        if (!toWindow)
            Raylib.EndTextureMode();
    }

    private RenderTexture2D? _window;

    private RenderTexture2D Target(PictureTarget t) => t == PictureTarget.Window && _window is { } w ? w : _post.Get(t);

    private void SetValues(PassShader pass, int k, ImageEffect effect, float time, Vector2 size)
    {
        var s = pass.Shader;
        SetFloat(s, pass.Location(k, "time"), time);
        SetVec2(s, pass.Location(k, "resolution"), size);
        SetVec2(s, pass.SizeLocations[k], size);
        var names = effect.ValueNames;
        var values = effect.Values;
        for (int i = 0; i < names.Count; i++)
        {
            var name = names[i];
            int loc = pass.Location(k, name);
            if (loc < 0 || !values.TryGetValue(name, out var value))
                continue;
            if (value.Texture != null)
            {
                Raylib.SetShaderValueTexture(s, loc, _textures.Get(value.Texture));
                continue;
            }
            var v = value.Value;
            switch (value.Size)
            {
                case 1: SetFloat(s, loc, v.X); break;
                case 2: SetVec2(s, loc, new Vector2(v.X, v.Y)); break;
                case 3: Raylib.SetShaderValue(s, loc, new Vector3(v.X, v.Y, v.Z), ShaderUniformDataType.Vec3); break;
                default: Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4); break;
            }
        }
    }

    private static void SetFloat(Shader s, int loc, float value)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, value, ShaderUniformDataType.Float);
    }

    private static void SetVec2(Shader s, int loc, Vector2 value)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, value, ShaderUniformDataType.Vec2);
    }

    public void Dispose() => _post.Dispose();
}
