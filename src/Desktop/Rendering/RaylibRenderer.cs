using System.Numerics;
using Nightlens.Desktop.Interface;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Rendering;
using Nightlens.Desktop.Platform;
using Raylib_cs;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// Draws the engine's frame with raylib. <see cref="DrawScene"/> opens the frame (BeginDrawing) and draws
/// every camera with its image effects; <see cref="DrawInterface"/> draws the interfaces over it, takes a
/// screenshot when one was asked for, and closes the frame (EndDrawing).
/// </summary>
internal sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly Log _log;
    private readonly ShaderLibrary _shaders;
    private readonly MeshLibrary _meshes;
    private readonly TextureLibrary _textures;
    private readonly FontLibrary _fonts;
    private readonly SceneDrawer _scene;
    private readonly InterfaceDrawer _interface;
    private readonly PostProcess _post = new();
    private readonly Shader _fxaa;
    private readonly int _fxaaResolution, _fxaaStrength;
    private readonly Queue<string> _screenshots = new();
    private int _qualityVersion = -1;
    private int _antiAliasing;
    private float _renderScale = 1f;
    private UpscaleFilter _upscale;
    private float _grain;
    private readonly Shader _upscaleShader;
    private readonly int _upscaleGrain, _upscaleTime;

    public RaylibRenderer(string contentRoot, Log log)
    {
        _log = log;
        _shaders = new ShaderLibrary(contentRoot, log);
        _meshes = new MeshLibrary(log);
        _textures = new TextureLibrary(contentRoot, log);
        _fonts = new FontLibrary(Path.Combine(contentRoot, "fonts"));
        _scene = new SceneDrawer(_shaders, _meshes, _textures, log);
        _interface = new InterfaceDrawer(_textures, new TextDrawer(_fonts));
        _fxaa = _shaders.LoadRequired("Fxaa", null);
        _fxaaResolution = _shaders.Location(_fxaa, "resolution");
        _fxaaStrength = _shaders.Location(_fxaa, "strength");
        _upscaleShader = _shaders.LoadRequired("Upscale", null);
        _upscaleGrain = _shaders.Location(_upscaleShader, "grain");
        _upscaleTime = _shaders.Location(_upscaleShader, "time");
    }

    /// <summary>Draws the colliders' outlines over the scene.</summary>
    public bool PhysicsDebug
    {
        get => _scene.Wireframes != null;
        set => _scene.Wireframes = value ? _scene.Wireframes ?? new PhysicsWireframes() : null;
    }

    /// <summary>
    /// Off runs the antialiasing after the effects and copies or stretches the picture to the window in a pass
    /// of its own, as before the last effect drew it there itself; for the benchmark's side-by-side figures.
    /// </summary>
    internal static bool FinishInLastEffect { get; set; } = true;

    /// <summary>True between BeginDrawing and EndDrawing.</summary>
    public bool FrameOpen { get; private set; }

    public bool HasTrueTypeFont => _fonts.HasTrueType;

    /// <summary>Frames fully drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Called after each frame is on screen (and its screenshot written).</summary>
    public event Action? FrameShown;

    /// <summary>Writes a PNG of the next finished frame, interface included.</summary>
    public void RequestScreenshot(string path) => _screenshots.Enqueue(path);

    /// <summary>The antialiasing in force (the quality's sample count); 0 draws straight to the screen.</summary>
    public int AntiAliasing => _antiAliasing;

    /// <summary>Pixels of the 3D picture in the last frame (the window's size times the render scale).</summary>
    public (int Width, int Height) InternalSize { get; private set; }

    internal SceneDrawer Scene => _scene;

    private World? _watched;
    private volatile bool _effectsPending;

    // A scene's image effects are compiled as it starts, not when one is first switched on in play (the night
    // vision's first press would otherwise read and compile its shaders in the middle of a frame).
    private void PrepareEffects(World world)
    {
        if (_watched != world)
        {
            _watched = world;
            world.Scenes.Loaded += _ => _effectsPending = true;
            _effectsPending = true;
        }
        if (!_effectsPending)
            return;
        _effectsPending = false;
        foreach (var effect in world.FindAll<ImageEffect>(includeInactive: true))
        {
            if (string.IsNullOrEmpty(effect.Shader) || _shaders.Effect(effect.Shader) is not { } s)
                continue;
            _shaders.Location(s, "time");
            _shaders.Location(s, "resolution");
            foreach (var name in effect.ValueNames)
                _shaders.Location(s, name);
            if (_renderScale != 1f && _shaders.FinishingEffect(effect.Shader) is { } finishing)
            {
                foreach (var name in (ReadOnlySpan<string>)["time", "resolution", "finishGrain", "finishTime", "finishSnap"])
                    _shaders.Location(finishing, name);
                foreach (var name in effect.ValueNames)
                    _shaders.Location(finishing, name);
            }
        }
    }

    public void DrawScene(World world)
    {
        DrawPicture(world);
        // The picture is rasterised while the interfaces are laid out and sent.
        GlFlush.Now();
    }

    private void DrawPicture(World world)
    {
        ApplyQuality(world);
        PrepareEffects(world);
        var (w, h) = DrawingSize.Current();
        var (iw, ih) = Scaled(w, h, _renderScale);
        bool scaled = iw != w || ih != h;
        Raylib.BeginDrawing();
        FrameOpen = true;
        _scene.PrepareFrame(world);
        var cameras = world.Rendering.Cameras;
        bool offscreen = _antiAliasing > 0 || scaled;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].ActiveEffects.Count > 0)
                offscreen = true;
        }
        if (!offscreen)
            (iw, ih) = (w, h);
        InternalSize = (iw, ih);
        if (offscreen)
        {
            _post.Ensure(iw, ih);
            _post.BeginScene();
        }
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        bool antialiased = false;
        for (int c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            _scene.Draw(world, camera, iw, ih);
            var effects = camera.ActiveEffects;
            if (effects.Count == 0)
                continue;
            PostProcess.EndScene();
            bool last = c == cameras.Count - 1 && FinishInLastEffect;
            // At full size the antialiasing is the copy to the window, after the effects. Below it, it works on the
            // picture's own pixels: there it comes before the last camera's effects, so the last of them can draw
            // the stretched picture into the window.
            if (last && scaled && _antiAliasing > 0)
            {
                _post.BeginPass(_fxaa);
                SetFxaa(iw, ih);
                _post.EndPass();
                antialiased = true;
            }
            for (int e = 0; e < effects.Count; e++)
            {
                // The last effect draws the finished picture into the window itself, stretched when it is
                // smaller, instead of a copy or stretch after it: one full-screen pass fewer.
                if (last && e == effects.Count - 1 && (scaled || _antiAliasing == 0) && FinishThrough(world, effects[e], iw, ih, w, h, scaled))
                    return;
                RunEffect(world, effects[e], iw, ih);
            }
            _post.BeginScene();
        }
        if (!offscreen)
            return;
        PostProcess.EndScene();
        if (!scaled)
        {
            // At full size the antialiasing pass is the copy to the screen.
            if (_antiAliasing > 0 && !antialiased)
            {
                Raylib.BeginShaderMode(_fxaa);
                SetFxaa(w, h);
                _post.Present(w, h);
                Raylib.EndShaderMode();
            }
            else
            {
                _post.Present(w, h);
            }
            return;
        }
        // Below full size, antialiasing works on the picture's own pixels, then the picture is stretched.
        if (_antiAliasing > 0 && !antialiased)
        {
            _post.BeginPass(_fxaa);
            SetFxaa(iw, ih);
            _post.EndPass();
        }
        Raylib.BeginShaderMode(_upscaleShader);
        Stretched(_upscaleShader, _upscaleGrain, _upscaleTime, -1, world, w, h);
    }

    /// <summary>
    /// Draws the current picture over the whole window through <paramref name="shader"/>, which the caller bound
    /// and gave its own values; adds the grain's values and ends the shader. The sharp stretch samples the
    /// picture's nearest pixel, or (<paramref name="snapAt"/>) has the shader hold its coordinates to the
    /// middle of the pixels, so the taps an effect takes around them stay as they were.
    /// </summary>
    private void Stretched(Shader shader, int grainAt, int timeAt, int snapAt, World world, int w, int h)
    {
        var picture = _post.Current.Texture;
        bool sharp = _upscale == UpscaleFilter.Sharp;
        if (sharp && snapAt < 0)
            Raylib.SetTextureFilter(picture, TextureFilter.Point);
        SetFloat(shader, grainAt, _grain);
        SetFloat(shader, timeAt, (float)world.Clock.RealTime);
        SetVec2(shader, snapAt, sharp ? new Vector2(_post.Width, _post.Height) : Vector2.Zero);
        _post.Present(w, h);
        Raylib.EndShaderMode();
        if (sharp && snapAt < 0)
            Raylib.SetTextureFilter(picture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Runs <paramref name="effect"/> as the frame's last pass, straight into the window. Below full size it
    /// takes the effect's finishing shader; without one (or without a shader at all) it returns false and the
    /// usual passes follow.
    /// </summary>
    private bool FinishThrough(World world, ImageEffect effect, int iw, int ih, int w, int h, bool scaled)
    {
        if (string.IsNullOrEmpty(effect.Shader) || _shaders.Effect(effect.Shader) is not { } shader)
            return false;
        // A smooth stretch without grain is the effect itself drawn larger.
        bool own = scaled && (_grain > 0f || _upscale == UpscaleFilter.Sharp);
        if (own)
        {
            if (_shaders.FinishingEffect(effect.Shader) is not { } finishing)
                return false;
            shader = finishing;
        }
        effect.RenderImage(iw, ih);
        Raylib.BeginShaderMode(shader);
        // Its pixels are the window's now, so that is the size it is told.
        SetEffectValues(world, effect, shader, w, h);
        if (!own)
        {
            _post.Present(w, h);
            Raylib.EndShaderMode();
            return true;
        }
        Stretched(shader, _shaders.Location(shader, "finishGrain"), _shaders.Location(shader, "finishTime"), _shaders.Location(shader, "finishSnap"), world, w, h);
        return true;
    }

    /// <summary>The size a picture of <paramref name="w"/> × <paramref name="h"/> is drawn at, at least one pixel each way.</summary>
    internal static (int Width, int Height) Scaled(int w, int h, float scale) =>
        scale == 1f ? (w, h) : (Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));

    private void SetFxaa(int w, int h)
    {
        float strength = _antiAliasing switch { 2 => 0.35f, 4 => 0.7f, _ => 1f };
        SetVec2(_fxaa, _fxaaResolution, new Vector2(w, h));
        SetFloat(_fxaa, _fxaaStrength, strength);
    }

    public void DrawInterface(World world)
    {
        if (!FrameOpen)
            return;
        var (w, h) = DrawingSize.Current();
        _interface.Draw(world, w, h);
        while (_screenshots.TryDequeue(out var path))
            WriteScreenshot(path);
        Raylib.EndDrawing();
        FrameOpen = false;
        FramesDrawn++;
        FrameShown?.Invoke();
    }

    /// <summary>Closes a frame that a failure left open, so the window stays usable.</summary>
    public void CloseFrame()
    {
        if (!FrameOpen)
            return;
        Raylib.EndDrawing();
        FrameOpen = false;
    }

    private void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        // The whole drawn frame: raylib's own screen capture covers only the requested size.
        var (w, h) = DrawingSize.Current();
        Image image;
        unsafe
        {
            image = new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        try
        {
            // Encoded in memory and written under a temporary name, then moved: a full disk leaves no cut-short
            // picture behind, and the failure is said (and counted for the run's exit code), not swallowed.
            DurableFile.WriteAllBytes(Path.GetFullPath(path), EncodePng(image));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FailedScreenshots++;
            _log.Error($"Screenshot could not be written to {LogText.Clip(path, 300)}: {LogText.Clip(ex.Message, 200)}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Screenshots asked for in this run that could not be written.</summary>
    public int FailedScreenshots { get; private set; }

    private static unsafe byte[] EncodePng(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png"u8)
            data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null || size <= 0)
            throw new IOException("the picture could not be encoded as PNG");
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    private void RunEffect(World world, ImageEffect effect, int w, int h)
    {
        effect.RenderImage(w, h);
        if (string.IsNullOrEmpty(effect.Shader) || _shaders.Effect(effect.Shader) is not { } s)
            return;
        _post.BeginPass(s);
        SetEffectValues(world, effect, s, w, h);
        _post.EndPass();
    }

    private void SetEffectValues(World world, ImageEffect effect, Shader s, int w, int h)
    {
        SetFloat(s, _shaders.Location(s, "time"), (float)world.Clock.RealTime);
        SetVec2(s, _shaders.Location(s, "resolution"), new Vector2(w, h));
        var names = effect.ValueNames;
        var values = effect.Values;
        for (int i = 0; i < names.Count; i++)
        {
            var name = names[i];
            int loc = _shaders.Location(s, name);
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

    private void ApplyQuality(World world)
    {
        var q = world.Quality;
        if (q.Version == _qualityVersion)
            return;
        _qualityVersion = q.Version;
        _textures.Apply(q.TextureLimit, q.Anisotropic);
        _antiAliasing = q.AntiAliasingInForce;
        // Below full size the last effect draws the stretched picture itself, through a shader made for that.
        if (q.RenderScale != _renderScale)
            _effectsPending = true;
        _renderScale = q.RenderScale;
        _upscale = q.Upscale;
        _grain = q.Grain;
    }

    public void Dispose()
    {
        CloseFrame();
        _scene.Particles.Dispose();
        _post.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _shaders.Dispose();
    }
}
