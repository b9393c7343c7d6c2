using System.Numerics;
using Nightlens.Desktop.Interface;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Rendering;
using Nightlens.Desktop.Platform;
using Nightlens.Desktop.Rendering.Picture;
using Raylib_cs;
using EngineCamera = Nightlens.Engine.Rendering.Camera;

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
    private readonly PictureShaders _pictureShaders;
    private readonly PictureRunner _picture;
    private readonly Action<EngineCamera, int, int> _drawCamera;
    private readonly Queue<string> _screenshots = new();
    private int _qualityVersion = -1;
    private RendererOptions _options;
    private World? _frameWorld;

    public RaylibRenderer(string contentRoot, Log log, RendererOptions? options = null)
    {
        _log = log;
        _options = options ?? RendererOptions.Default;
        _shaders = new ShaderLibrary(contentRoot, log);
        _meshes = new MeshLibrary(log);
        _textures = new TextureLibrary(contentRoot, log);
        _fonts = new FontLibrary(Path.Combine(contentRoot, "fonts"));
        _scene = new SceneDrawer(_shaders, _meshes, _textures, log) { EarlyFlushes = _options.EarlyFlushes, BakeLight = _options.BakeLight };
        _interface = new InterfaceDrawer(_textures, new TextDrawer(_fonts));
        // The antialiasing and the upscale run through the picture's passes; they must be there at start.
        _shaders.LoadRequired("Fxaa", null);
        _pictureShaders = new PictureShaders(_shaders, log);
        _picture = new PictureRunner(_options.Picture, _pictureShaders, _textures);
        _drawCamera = (camera, w, h) => _scene.Draw(_frameWorld!, camera, w, h);
    }

    /// <summary>How frames are built; a change takes effect from the next frame.</summary>
    public RendererOptions Options
    {
        get => _options;
        set
        {
            _options = value;
            _scene.EarlyFlushes = value.EarlyFlushes;
            _scene.BakeLight = value.BakeLight;
            _picture.Options = value.Picture;
        }
    }

    /// <summary>The steps of the last frame's picture.</summary>
    internal PicturePlan? LastPlan => _picture.LastPlan;

    /// <summary>What runs the picture's passes, for a benchmark that runs the same passes by hand.</summary>
    internal PictureRunner Picture => _picture;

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
    public int AntiAliasing => _picture.AntiAliasing;

    /// <summary>Pixels of the 3D picture in the last frame (the window's size times the render scale).</summary>
    public (int Width, int Height) InternalSize { get; private set; }

    internal SceneDrawer Scene => _scene;

    private World? _watched;
    private volatile bool _preparePending;

    /// <summary>Pass shaders made ahead for the last scene (as it started and in the frames after), and how long that took.</summary>
    public (int Shaders, double Milliseconds) LastPrepared { get; private set; }

    // A scene's passes are made as it starts (and when the quality changes them), not when an effect is first
    // switched on in play: the night vision's first press would otherwise compile in the middle of a frame.
    private void PrepareAhead(World world, IReadOnlyList<EngineCamera> cameras, int w, int h)
    {
        if (_watched != world)
        {
            _watched = world;
            world.Scenes.Loaded += _ => _preparePending = true;
            _preparePending = true;
        }
        if (!_preparePending)
        {
            if (_picture.Waiting > 0)
            {
                long at = System.Diagnostics.Stopwatch.GetTimestamp();
                int more = _picture.PrepareSome(world, cameras, 2);
                LastPrepared = (LastPrepared.Shaders + more, LastPrepared.Milliseconds + System.Diagnostics.Stopwatch.GetElapsedTime(at).TotalMilliseconds);
            }
            return;
        }
        _preparePending = false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int made = _picture.Prepare(world, cameras, w, h);
        LastPrepared = (made, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>When this frame's picture began and ended and its interface began (Stopwatch ticks), for --stats.</summary>
    public (long Picture, long PictureDone, long Interface) FrameMarks { get; private set; }

    public void DrawScene(World world)
    {
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawPicture(world);
        FrameMarks = (began, System.Diagnostics.Stopwatch.GetTimestamp(), 0);
        // The picture is rasterised while the interfaces are laid out and sent.
        if (_options.EarlyFlushes)
            GlFlush.Now();
    }

    private void DrawPicture(World world)
    {
        var (w, h) = DrawingSize.Current();
        Raylib.BeginDrawing();
        FrameOpen = true;
        InternalSize = DrawCameras(world, w, h, null);
    }

    /// <summary>The cameras' picture by the frame's plan into the window, or into <paramref name="window"/> standing in for it; returns the 3D picture's size.</summary>
    private (int Width, int Height) DrawCameras(World world, int w, int h, RenderTexture2D? window)
    {
        ApplyQuality(world);
        _scene.PrepareFrame(world);
        var cameras = world.Rendering.Cameras;
        _frameWorld = world;
        _picture.Window = window;
        PrepareAhead(world, cameras, w, h);
        var plan = _picture.PlanFor(cameras, w, h);
        _picture.Run(plan, world, cameras, _drawCamera);
        _frameWorld = null;
        return (plan.Width, plan.Height);
    }

    private RenderTexture2D _offscreen;

    /// <summary>
    /// Draws the 3D picture of <paramref name="world"/> as a <paramref name="width"/> × <paramref name="height"/>
    /// window would show it, into a picture of that size instead of the window, and waits until the driver has
    /// drawn it: what one frame of that world costs, measured where nobody sees it. Between frames only.
    /// </summary>
    public void DrawFinished(World world, int width, int height)
    {
        if (FrameOpen)
            throw new InvalidOperationException("a picture is drawn off screen between frames, not inside one");
        if (_offscreen.Id == 0 || _offscreen.Texture.Width != width || _offscreen.Texture.Height != height)
        {
            if (_offscreen.Id != 0)
                Raylib.UnloadRenderTexture(_offscreen);
            _offscreen = Raylib.LoadRenderTexture(width, height);
        }
        DrawCameras(world, width, height, _offscreen);
        GlFlush.Finish();
    }

    public void DrawInterface(World world)
    {
        if (!FrameOpen)
            return;
        var (w, h) = DrawingSize.Current();
        FrameMarks = FrameMarks with { Interface = System.Diagnostics.Stopwatch.GetTimestamp() };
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

    private void ApplyQuality(World world)
    {
        var q = world.Quality;
        if (q.Version == _qualityVersion)
            return;
        _qualityVersion = q.Version;
        _textures.Apply(q.TextureLimit, q.Anisotropic);
        _picture.AntiAliasing = q.AntiAliasingInForce;
        _picture.RenderScale = q.RenderScale;
        _picture.Upscale = q.Upscale;
        _picture.Grain = q.Grain;
        _preparePending = true;
    }

    public void Dispose()
    {
        CloseFrame();
        _scene.Particles.Dispose();
        _picture.Dispose();
        _pictureShaders.Dispose();
        if (_offscreen.Id != 0)
            Raylib.UnloadRenderTexture(_offscreen);
        _offscreen = default;
        _scene.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _shaders.Dispose();
    }
}
