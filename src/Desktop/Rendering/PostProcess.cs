using Nightlens.Desktop.Rendering.Picture;
using Raylib_cs;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// The two render textures the picture bounces between: a camera draws into one, a pass reads it and draws
/// into the other. Render textures are stored upside down, so every pass reads them with a negative height;
/// in effect shaders fragTexCoord.y is 0 at the bottom. They are sampled smoothly and clamped at the edges,
/// since effects shift what they read.
/// </summary>
internal sealed class PostProcess : IDisposable
{
    private RenderTexture2D _first;
    private RenderTexture2D _second;

    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Ensure(int width, int height)
    {
        if (width == Width && height == Height && _first.Id != 0)
            return;
        Dispose();
        Width = width;
        Height = height;
        _first = Make(width, height);
        _second = Make(width, height);
    }

    public RenderTexture2D Get(PictureTarget target) => target == PictureTarget.Second ? _second : _first;

    private static RenderTexture2D Make(int w, int h)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return rt;
    }

    public void Dispose()
    {
        if (_first.Id != 0) Raylib.UnloadRenderTexture(_first);
        if (_second.Id != 0) Raylib.UnloadRenderTexture(_second);
        _first = default;
        _second = default;
        Width = Height = 0;
    }
}
