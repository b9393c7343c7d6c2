using System.Globalization;
using Nightlens.Engine.Core;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Settings;

/// <summary>
/// The mouse sensitivity in force in one world: a step from <see cref="Min"/> to <see cref="Max"/>, stored under
/// "Mouse" in the tamper-resistant store by the settings (<see cref="PlayerSettings.Mouse"/>), which put a new
/// step in force at once; the first-person look reads it every frame as its multiplier.
/// </summary>
public sealed class MouseSensitivity
{
    /// <summary>The options slider's range: -1 is the slowest (half speed), 0 the default (as designed).</summary>
    public const int Min = -1;
    public const int Max = 8;

    private int _step;

    public static MouseSensitivity For(World world) => world.Service<MouseSensitivity>();

    /// <summary>The step in force; a step outside the range counts as its nearest end.</summary>
    public int Step
    {
        get => _step;
        set => _step = Math.Clamp(value, Min, Max);
    }

    /// <summary>What the look's speed is multiplied by at this step.</summary>
    public float Multiplier => MultiplierOf(Step);

    /// <summary>0 leaves the look as designed, -1 halves it, and each step above 0 is one and a half times as fast.</summary>
    public static float MultiplierOf(int step) => step == 0 ? 1f : step < 0 ? 0.5f : 1.5f * step;

    /// <summary>The step as the options show it: the multiplier it gives ("×1.5").</summary>
    public static string Label(int step) => "\u00d7" + MultiplierOf(step).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>The stored value, clamped into [<paramref name="min"/>, <paramref name="max"/>]; 0 (or the range's nearest end) when missing.</summary>
    public static int Read(World world, float min = Min, float max = Max)
    {
        int stored = world.SecurePrefs.GetInt(PrefKeys.Mouse);
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return (int)Math.Clamp(stored, MathF.Ceiling(lo), MathF.Floor(hi));
    }
}
