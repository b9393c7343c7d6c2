using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering.Effects;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.CameraEffects;

/// <summary>
/// The night-vision look: the dark is amplified into a phosphor tint, with moving grain, a glow around bright
/// spots and the round falloff of an image tube. Shader: content/shaders/NightVision.glsl.
/// </summary>
public sealed class NightVisionEffect : ImageEffect
{
    public const string ShaderName = "NightVision";

    public NightVisionEffect() => Shader = ShaderName;

    /// <summary>The phosphor colour that full brightness shows as.</summary>
    public Color Color { get; set; } = new(0.45f, 1f, 0.55f);
    /// <summary>How much the dark is brightened (1 keeps the picture's own brightness).</summary>
    public float Gain { get; set; } = 3.2f;
    /// <summary>Moving grain, 0 none to 1 heavy.</summary>
    public float Grain { get; set; } = 0.3f;
    /// <summary>Glow around bright spots, 0 none to 1 strong.</summary>
    public float Bloom { get; set; } = 0.6f;
    /// <summary>Darkening toward the edges, 0 none to 1 strong.</summary>
    public float Vignette { get; set; } = 0.5f;

    protected override void OnRenderImage(int sourceWidth, int sourceHeight)
    {
        SetColor("tint", Color);
        SetFloat("gain", EffectValue.Safe(Gain, 0f, 32f, 1f));
        SetFloat("grain", EffectValue.Safe(Grain, 0f, 1f, 0f));
        SetFloat("bloom", EffectValue.Safe(Bloom, 0f, 1f, 0f));
        SetFloat("vignette", EffectValue.Safe(Vignette, 0f, 1f, 0f));
    }
}
