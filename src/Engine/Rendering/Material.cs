using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour times an optional texture, light it gives off by itself, and the shader:
/// "Diffuse" (matte), "Standard" (matte with a highlight of <see cref="Smoothness"/>) or "Unlit" (no lighting).
/// A <see cref="Detail"/> picture, mid-grey for no change, is laid over the lit shaders' texture
/// <see cref="DetailScale"/> times as often, so a wall seen close still shows a grain of its own.
/// </summary>
public sealed class Material
{
    public const string Diffuse = "Diffuse";
    public const string Standard = "Standard";
    public const string Unlit = "Unlit";

    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Color Emission { get; set; } = Color.Black;
    public string Shader { get; set; } = Diffuse;
    public float Smoothness { get; set; } = 0.5f;
    public Texture? Detail { get; set; }
    /// <summary>Repeats of the detail picture over one repeat of the texture.</summary>
    public float DetailScale { get; set; } = 8f;
    /// <summary>What a floor drawn with this material is made of, for the sound of steps on it.</summary>
    public Physics.Surface Surface { get; set; }

    public static Material Default { get; } = new();

    public Material Copy() => (Material)MemberwiseClone();
}
