using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering.Effects;

/// <summary>
/// Colour adjustment, usually first in a camera's chain: brightness, contrast around middle grey, saturation
/// and a tint multiplied in. The defaults leave the picture as it is. Shader: content/shaders/ColorAdjust.glsl.
/// </summary>
public sealed class ColorAdjustEffect : ImageEffect
{
    public const string ShaderName = "ColorAdjust";

    public ColorAdjustEffect() => Shader = ShaderName;

    public float Brightness { get; set; } = 1f;
    public float Contrast { get; set; } = 1f;
    /// <summary>0 grey, 1 as it is, above 1 more colourful.</summary>
    public float Saturation { get; set; } = 1f;
    public Color Tint { get; set; } = Color.White;

    protected override void OnRenderImage(int sourceWidth, int sourceHeight)
    {
        SetFloat("brightness", EffectValue.Safe(Brightness, 0f, 8f, 1f));
        SetFloat("contrast", EffectValue.Safe(Contrast, 0f, 8f, 1f));
        SetFloat("saturation", EffectValue.Safe(Saturation, 0f, 8f, 1f));
        SetColor("tint", Tint);
    }
}
