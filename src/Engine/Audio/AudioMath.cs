using System.Numerics;

namespace Nightlens.Engine.Audio;

/// <summary>Where a positional sound sits around the listener, as the mixer uses it.</summary>
/// <param name="Lateral">-1 hard left .. 1 hard right (the sine of the angle off straight ahead).</param>
/// <param name="Behind">0 in front or level .. 1 straight behind.</param>
/// <param name="Distance">From the listener, in units.</param>
public readonly record struct Placement(float Lateral, float Behind, float Distance);

/// <summary>The sums of placing a sound: roll-off, the pan law, the head's delay and shadow, air and walls.</summary>
public static class AudioMath
{
    public const int Rate = 48000;
    /// <summary>The most the far ear hears a sound late, from the size of a head (about 0.66 ms).</summary>
    public const float MaxInterauralSeconds = 0.00066f;
    /// <summary>Cut-off of a filter that lets everything through.</summary>
    public const float Open = 20000f;
    /// <summary>Below this distance a sound is "in the head" and its side fades to the middle.</summary>
    public const float NearField = 0.3f;

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Gain at <paramref name="distance"/>: 1 inside <paramref name="min"/>, 0 at and beyond <paramref name="max"/>.</summary>
    public static float DistanceGain(AudioRolloff rolloff, float min, float max, float distance)
    {
        if (!(distance > min))
            return 1f;
        if (!(distance < max))
            return 0f;
        if (rolloff == AudioRolloff.Linear)
            return 1f - (distance - min) / (max - min);
        float gain = min / distance;
        // The last stretch fades to silence, so a far sound leaves without a step and costs nothing past max.
        float fadeFrom = Math.Max(min, 0.75f * max);
        if (distance > fadeFrom)
        {
            float t = (distance - fadeFrom) / (max - fadeFrom);
            gain *= 1f - t * t * (3f - 2f * t);
        }
        return gain;
    }

    /// <summary>Places a point given in the listener's frame (+X right, +Y up, +Z ahead).</summary>
    public static Placement Place(Vector3 local)
    {
        float d = local.Length();
        if (!(d > 1e-6f) || !float.IsFinite(d))
            return new Placement(0f, 0f, 0f);
        float lateral = local.X / d;
        float behind = Math.Max(0f, -local.Z / d);
        float near = Math.Min(1f, d / NearField);
        return new Placement(lateral * near, behind * near, d);
    }

    /// <summary>Equal-power gains of the two channels for a pan of -1 (left) .. 1 (right): their squares sum to 1.</summary>
    public static (float Left, float Right) EqualPower(float pan)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>How far the sound must travel round the head to the far ear, in output samples (0 when centred).</summary>
    public static float InterauralSamples(float lateral) => MathF.Abs(lateral) * MaxInterauralSeconds * Rate;

    /// <summary>The far ear's cut-off: open straight ahead, about 1.6 kHz with the sound fully to one side.</summary>
    public static float ShadowCutoff(float lateral) => Open * MathF.Pow(1600f / Open, MathF.Abs(lateral));

    /// <summary>Both ears' cut-off for a sound behind: the outer ear dulls what comes from the back.</summary>
    public static float RearCutoff(float behind) => Open * MathF.Pow(5000f / Open, Math.Clamp(behind, 0f, 1f));

    /// <summary>Air takes the highs off far sounds.</summary>
    public static float AirCutoff(float distance) => Open / (1f + Math.Max(0f, distance) / 25f);

    /// <summary>Cut-off through walls: 0 open air .. 1 two walls or more.</summary>
    public static float OcclusionCutoff(float occlusion) => Open * MathF.Pow(450f / Open, Math.Clamp(occlusion, 0f, 1f));

    /// <summary>Gain through walls: what is left of the level at an occlusion of 0..1.</summary>
    public static float OcclusionGain(float occlusion) => 1f - 0.6f * Math.Clamp(occlusion, 0f, 1f);

    /// <summary>The coefficient of a one-pole low-pass at <paramref name="cutoff"/> Hz; 1 passes everything.</summary>
    public static float OnePole(float cutoff)
    {
        if (!(cutoff < 19000f))
            return 1f;
        return 1f - MathF.Exp(-2f * MathF.PI * Math.Max(cutoff, 10f) / Rate);
    }
}
