namespace Nightlens.Engine.Rendering.Effects;

/// <summary>Designer numbers made safe to hand a shader: NaN and infinities would blank the whole picture.</summary>
public static class EffectValue
{
    public static float Safe(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
