using Nightlens.Engine.Core;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Settings;

/// <summary>
/// The mouse sensitivity under "Mouse" in the tamper-resistant store, as the options slider sets it. A value
/// edited by hand outside the slider's range is read as the nearest end of it, here and by the look component.
/// </summary>
public static class MouseSensitivity
{
    /// <summary>The slider's range on the options panel: -1 is the slowest (the look component's half speed), 0 its default.</summary>
    public const int Min = -1;
    public const int Max = 8;

    /// <summary>The stored value, clamped into [<paramref name="min"/>, <paramref name="max"/>]; 0 (or the range's nearest end) when missing.</summary>
    public static int Read(World world, float min = Min, float max = Max)
    {
        int stored = world.SecurePrefs.GetInt(PrefKeys.Mouse);
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return (int)Math.Clamp(stored, MathF.Ceiling(lo), MathF.Floor(hi));
    }
}
