using Nightlens.Engine.Rendering.Effects;
using System.Numerics;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Monsters;

/// <summary>
/// What the three glitch filters share. Before the first frame the variant's shader is looked up by name
/// into <see cref="SCShader"/>; without it the picture passes through unchanged. For every picture the camera
/// draws, the filter's clock <see cref="TimeX"/> advances by the frame time (back to 0 once it would pass 100)
/// and the shader gets "_TimeX", "_Glitch", "_ScreenResolution" (the picture's width and height) and the
/// variant's own values. Our platform always has full-screen effects, so a filter never disables itself.
/// While flashing is reduced the drawn strength is capped and "_Calm" slows the shader's changes; the
/// designer's values stay as they are.
/// </summary>
public abstract class ScreenGlitchFilter : ImageEffect
{
    public const float TimeWrap = 100f;

    private float _timeX = 1f;

    /// <summary>The glitch shader's name once found; empty when the variant's shader is missing.</summary>
    public string SCShader = "";

    public float TimeX => _timeX;

    /// <summary>The name of this variant's shader in content/shaders.</summary>
    protected abstract string VariantShader { get; }

    /// <summary>The strength the designer or game code set.</summary>
    protected abstract float Strength { get; }

    protected override void OnStart()
    {
        SCShader = EffectShaders.Exists(World, VariantShader) ? VariantShader : "";
        Shader = SCShader;
    }

    protected override void OnRenderImage(int sourceWidth, int sourceHeight)
    {
        _timeX += World.Clock.DeltaTime;
        if (_timeX > TimeWrap)
            _timeX = 0f;
        var safety = FlashSafety.For(World);
        SetFloat("_TimeX", _timeX);
        SetFloat("_Glitch", safety.Glitch(Strength));
        SetVector("_ScreenResolution", new Vector4(sourceWidth, sourceHeight, 0f, 0f));
        SetFloat("_Calm", safety.ReduceFlashing ? 1f : 0f);
        SetVariantValues();
    }

    protected virtual void SetVariantValues() { }
}

/// <summary>Rows and blocks of the picture jump sideways.</summary>
public sealed class ScreenGlitchFilter1 : ScreenGlitchFilter
{
    public float Glitch = 1f;

    protected override string VariantShader => "ScreenGlitch1";
    protected override float Strength => Glitch;
}

/// <summary>The colours come apart and the picture wavers.</summary>
public sealed class ScreenGlitchFilter2 : ScreenGlitchFilter
{
    public float Glitch = 1f;

    protected override string VariantShader => "ScreenGlitch2";
    protected override float Strength => Glitch;
}

/// <summary>Slipping rows, split colours and rolling static; the one <see cref="GlitchWhenNear"/> drives.</summary>
public sealed class ScreenGlitchFilter3 : ScreenGlitchFilter
{
    public float _Glitch = 1f;
    public float _Noise = 1f;

    protected override string VariantShader => "ScreenGlitch3";
    protected override float Strength => _Glitch;

    protected override void SetVariantValues() => SetFloat("_Noise", float.IsFinite(_Noise) ? _Noise : 0f);
}
