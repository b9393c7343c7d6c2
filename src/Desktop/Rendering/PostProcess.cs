using System.Numerics;
using Raylib_cs;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// Two render textures the picture bounces between: the scene is drawn into the current one, each effect
/// draws it into the other through its shader, and the last result goes to the screen, stretched from the
/// internal size to the window's. Render textures are stored upside down, so every copy reads them with a
/// negative height; in effect shaders fragTexCoord.y is 0 at the bottom. Every pass covers its whole target,
/// so nothing is cleared first and nothing is blended: each pixel is written once and never read back, which
/// a software renderer feels at every pass. A pass is opened and closed around the caller's uniform calls, so
/// no delegate is made per frame.
/// </summary>
internal sealed class PostProcess : IDisposable
{
    private RenderTexture2D _current;
    private RenderTexture2D _other;
    private TextureFilter _filter = TextureFilter.Bilinear;

    public int Width { get; private set; }
    public int Height { get; private set; }

    public RenderTexture2D Current => _current;

    public void Ensure(int width, int height)
    {
        if (width == Width && height == Height && _current.Id != 0)
            return;
        Dispose();
        Width = width;
        Height = height;
        _current = Make(width, height, _filter);
        _other = Make(width, height, _filter);
    }

    /// <summary>How the textures are sampled when stretched: point for sharp pixels, bilinear for smooth.</summary>
    public void SetFilter(TextureFilter filter)
    {
        if (filter == _filter)
            return;
        _filter = filter;
        if (_current.Id != 0) Raylib.SetTextureFilter(_current.Texture, filter);
        if (_other.Id != 0) Raylib.SetTextureFilter(_other.Texture, filter);
    }

    private static RenderTexture2D Make(int w, int h, TextureFilter filter)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(rt.Texture, filter);
        return rt;
    }

    public void BeginScene() => Raylib.BeginTextureMode(_current);

    public static void EndScene() => Raylib.EndTextureMode();

    /// <summary>Opens a full-screen pass through <paramref name="shader"/>; set its uniforms, then <see cref="EndPass"/>.</summary>
    public void BeginPass(Shader shader)
    {
        Raylib.BeginTextureMode(_other);
        Raylib.BeginShaderMode(shader);
    }

    public void EndPass()
    {
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(_current.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Color.White);
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        (_current, _other) = (_other, _current);
    }

    /// <summary>Draws the finished picture over the whole screen; a shader, when given, is already bound by the caller.</summary>
    public void Present(int screenWidth, int screenHeight)
    {
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_current.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Color.White);
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_current.Id != 0) Raylib.UnloadRenderTexture(_current);
        if (_other.Id != 0) Raylib.UnloadRenderTexture(_other);
        _current = default;
        _other = default;
        Width = Height = 0;
    }
}
