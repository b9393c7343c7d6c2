using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering;

/// <summary>
/// The "reduce flashing" setting, off by default. When on, whatever flashes keeps to limits: lamps change
/// at most about three times a second (a flash is two changes, so well under three flashes a second), glitch
/// filters draw at a gentler strength, and drifting lamps drift instead of jumping. With it off every
/// component behaves exactly as designed. One per world: use <see cref="For"/>.
/// </summary>
public sealed class FlashSafety
{
    /// <summary>The shortest time a lamp stays on or off while flashing is reduced.</summary>
    public const float MinSeconds = 0.35f;

    /// <summary>The strongest glitch drawn while flashing is reduced (the designed range reaches 5 at contact).</summary>
    public const float MaxGlitch = 1.2f;

    /// <summary>The largest share of its way to a new brightness that a drifting lamp goes in one second.</summary>
    public const float MaxDriftPerSecond = 2f;

    public bool ReduceFlashing { get; set; }

    public static FlashSafety For(World world) => world.Service<FlashSafety>();

    /// <summary>A time a lamp stays in one state.</summary>
    public float Interval(float seconds) => ReduceFlashing && !(seconds >= MinSeconds) ? MinSeconds : seconds;

    /// <summary>A glitch strength to draw.</summary>
    public float Glitch(float strength)
    {
        if (!float.IsFinite(strength))
            return 0f;
        return ReduceFlashing ? Math.Clamp(strength, 0f, MaxGlitch) : strength;
    }

    /// <summary>The share of the way to a new brightness that a drifting lamp goes this frame.</summary>
    public float Drift(float factor, float frameSeconds) =>
        ReduceFlashing ? Math.Min(factor, MaxDriftPerSecond * Math.Max(0f, frameSeconds)) : factor;
}
