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
    // An effect's part drawn at half the picture's size.
    private RenderTexture2D _small;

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

    public RenderTexture2D Get(PictureTarget target) => target switch
    {
        PictureTarget.Second => _second,
        PictureTarget.Small => _small,
        _ => _first,
    };

    /// <summary>Makes the picture of a smaller part <paramref name="width"/> × <paramref name="height"/> when it is not.</summary>
    public void EnsureSmall(int width, int height)
    {
        if (_small.Id != 0 && _small.Texture.Width == width && _small.Texture.Height == height)
            return;
        if (_small.Id != 0) Raylib.UnloadRenderTexture(_small);
        _small = Make(width, height);
    }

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
        if (_small.Id != 0) Raylib.UnloadRenderTexture(_small);
        _first = default;
        _second = default;
        _small = default;
        Width = Height = 0;
    }
}
