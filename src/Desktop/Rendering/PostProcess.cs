using System.Numerics;
using Raylib_cs;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// Two render textures the picture bounces between: the scene is drawn into the current one, each effect
/// draws it into the other through its shader, and the last result goes to the screen. Render textures are
/// stored upside down, so every copy reads them with a negative height; in effect shaders fragTexCoord.y is 0 at the bottom.
/// </summary>
internal sealed class PostProcess : IDisposable
{
    private RenderTexture2D _current;
    private RenderTexture2D _other;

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
        _current = Make(width, height);
        _other = Make(width, height);
    }

    private static RenderTexture2D Make(int w, int h)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return rt;
    }

    public void BeginScene() => Raylib.BeginTextureMode(_current);

    public static void EndScene() => Raylib.EndTextureMode();

    /// <summary>Runs one full-screen pass; <paramref name="setUniforms"/> is called with the shader bound.</summary>
    public void Run(Shader shader, Action<Shader> setUniforms)
    {
        Raylib.BeginTextureMode(_other);
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginShaderMode(shader);
        setUniforms(shader);
        Raylib.DrawTextureRec(_current.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        (_current, _other) = (_other, _current);
    }

    /// <summary>Draws the finished picture to the screen, through a shader when given.</summary>
    public void Present(Shader? shader, Action<Shader>? setUniforms, int screenWidth, int screenHeight)
    {
        if (shader is { } s)
        {
            Raylib.BeginShaderMode(s);
            setUniforms?.Invoke(s);
        }
        Raylib.DrawTexturePro(_current.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Color.White);
        if (shader != null)
            Raylib.EndShaderMode();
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
