using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering.Effects;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.CameraEffects;

/// <summary>
/// A cracked lens over the view: <see cref="Crack"/> is a crack picture as the "cracks" texture recipe paints
/// it (red: the lines; green and blue: how far each shard shifts the view, 0.5 for none), so the picture
/// bends a little along the lines and each shard sits slightly askew. Shader: content/shaders/CrackedLens.glsl.
/// </summary>
public sealed class CrackedLensEffect : ImageEffect
{
    public const string ShaderName = "CrackedLens";

    // No lines and no shift: a lens without a crack picture leaves the view as it is.
    private static readonly Texture Whole = new("whole lens", 1, 1, () => [0, 128, 128, 255]);

    public CrackedLensEffect() => Shader = ShaderName;

    public Texture? Crack { get; set; }
    /// <summary>How far the shards shift and the lines bend the view, in thousandths of the picture's height.</summary>
    public float Refraction { get; set; } = 6f;
    /// <summary>The light that catches in the lines; its alpha is how strongly.</summary>
    public Color LineColor { get; set; } = new(0.85f, 0.95f, 0.9f, 0.55f);

    protected override void OnRenderImage(int sourceWidth, int sourceHeight)
    {
        SetTexture("crack", Crack ?? Whole);
        SetFloat("refraction", EffectValue.Safe(Refraction, 0f, 100f, 0f) / 1000f);
        SetColor("lineColor", LineColor);
    }
}
