using System.Numerics;
using Nightlens.Desktop.Interface;
using Nightlens.Engine.Core;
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

    public RaylibRenderer(string contentRoot, Log log)
    {
        _log = log;
        _shaders = new ShaderLibrary(contentRoot, log);
        _meshes = new MeshLibrary(log);
        _textures = new TextureLibrary(contentRoot, log);
        _fonts = new FontLibrary();
        _scene = new SceneDrawer(_shaders, _meshes, _textures, log);
        _interface = new InterfaceDrawer(_textures, new TextDrawer(_fonts));
        _fxaa = _shaders.LoadRequired("Fxaa", null);
        _fxaaResolution = _shaders.Location(_fxaa, "resolution");
        _fxaaStrength = _shaders.Location(_fxaa, "strength");
    }

    /// <summary>Draws the colliders' outlines over the scene.</summary>
    public bool PhysicsDebug
    {
        get => _scene.Wireframes != null;
        set => _scene.Wireframes = value ? _scene.Wireframes ?? new PhysicsWireframes() : null;
    }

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

    public void DrawScene(World world)
    {
        ApplyQuality(world);
        var (w, h) = DrawingSize.Current();
        Raylib.BeginDrawing();
        FrameOpen = true;
        var cameras = world.Rendering.Cameras;
        bool offscreen = _antiAliasing > 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].ActiveEffects.Count > 0)
                offscreen = true;
        }
        if (offscreen)
        {
            _post.Ensure(w, h);
            _post.BeginScene();
        }
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (int c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            _scene.Draw(world, camera, w, h);
            var effects = camera.ActiveEffects;
            if (effects.Count == 0)
                continue;
            PostProcess.EndScene();
            for (int e = 0; e < effects.Count; e++)
                RunEffect(world, effects[e], w, h);
            _post.BeginScene();
        }
        if (offscreen)
        {
            PostProcess.EndScene();
            if (_antiAliasing > 0)
            {
                float strength = _antiAliasing switch { 2 => 0.35f, 4 => 0.7f, _ => 1f };
                _post.Present(_fxaa, s =>
                {
                    Raylib.SetShaderValue(s, _fxaaResolution, new Vector2(w, h), ShaderUniformDataType.Vec2);
                    Raylib.SetShaderValue(s, _fxaaStrength, strength, ShaderUniformDataType.Float);
                }, w, h);
            }
            else
            {
                _post.Present(null, null, w, h);
            }
        }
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
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, full))
                _log.Error($"Screenshot could not be written to {full}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"Screenshot could not be written to {path}: {ex.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void RunEffect(World world, ImageEffect effect, int w, int h)
    {
        effect.RenderImage(w, h);
        if (string.IsNullOrEmpty(effect.Shader) || _shaders.Effect(effect.Shader) is not { } shader)
            return;
        _post.Run(shader, s =>
        {
            SetIfPresent(s, "time", (float)world.Clock.RealTime);
            SetIfPresent(s, "resolution", new Vector2(w, h));
            foreach (var (name, value) in effect.Values)
            {
                int loc = _shaders.Location(s, name);
                if (loc < 0)
                    continue;
                if (value.Texture != null)
                {
                    Raylib.SetShaderValueTexture(s, loc, _textures.Get(value.Texture));
                    continue;
                }
                var v = value.Value;
                switch (value.Size)
                {
                    case 1: Raylib.SetShaderValue(s, loc, v.X, ShaderUniformDataType.Float); break;
                    case 2: Raylib.SetShaderValue(s, loc, new Vector2(v.X, v.Y), ShaderUniformDataType.Vec2); break;
                    case 3: Raylib.SetShaderValue(s, loc, new Vector3(v.X, v.Y, v.Z), ShaderUniformDataType.Vec3); break;
                    default: Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4); break;
                }
            }
        });
    }

    private void SetIfPresent<T>(Shader s, string name, T value) where T : unmanaged
    {
        int loc = _shaders.Location(s, name);
        if (loc < 0) return;
        var type = value switch { float => ShaderUniformDataType.Float, Vector2 => ShaderUniformDataType.Vec2, _ => ShaderUniformDataType.Vec4 };
        Raylib.SetShaderValue(s, loc, value, type);
    }

    private void ApplyQuality(World world)
    {
        var q = world.Quality;
        if (q.Version == _qualityVersion)
            return;
        _qualityVersion = q.Version;
        _textures.Apply(q.TextureLimit, q.Anisotropic);
        _antiAliasing = q.AntiAliasingInForce;
    }

    public void Dispose()
    {
        CloseFrame();
        _scene.Particles.Dispose();
        _post.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _shaders.Dispose();
    }
}
