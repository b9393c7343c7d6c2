namespace Nightlens.Engine.Input;

/// <summary>
/// The player's shaping of the sticks, done once a frame on the device's raw values: a round dead zone on each
/// stick (the rest of the travel stretched over 0..1, so a small push is small rather than a jump), the sticks
/// swapped for players who walk with the right hand, then the d-pad over the movement stick, whichever is pushed further.
/// </summary>
public static class PadSticks
{
    public const float DefaultDeadZone = 0.15f;
    public const float MinDeadZone = 0.02f;
    public const float MaxDeadZone = 0.5f;

    /// <summary>Shapes <paramref name="axes"/> (indexed by <see cref="GamepadAxis"/>, y positive pushed up) in place.</summary>
    public static void Shape(float[] axes, bool[] held, float deadZone, bool swap)
    {
        ArgumentNullException.ThrowIfNull(axes);
        ArgumentNullException.ThrowIfNull(held);
        float dz = float.IsFinite(deadZone) ? Math.Clamp(deadZone, MinDeadZone, MaxDeadZone) : DefaultDeadZone;
        var (lx, ly) = Round(axes[(int)GamepadAxis.LeftX], axes[(int)GamepadAxis.LeftY], dz);
        var (rx, ry) = Round(axes[(int)GamepadAxis.RightX], axes[(int)GamepadAxis.RightY], dz);
        if (swap)
            (lx, ly, rx, ry) = (rx, ry, lx, ly);
        float padX = (held[(int)GamepadButton.DpadRight] ? 1f : 0f) - (held[(int)GamepadButton.DpadLeft] ? 1f : 0f);
        float padY = (held[(int)GamepadButton.DpadUp] ? 1f : 0f) - (held[(int)GamepadButton.DpadDown] ? 1f : 0f);
        axes[(int)GamepadAxis.LeftX] = MathF.Abs(padX) > MathF.Abs(lx) ? padX : lx;
        axes[(int)GamepadAxis.LeftY] = MathF.Abs(padY) > MathF.Abs(ly) ? padY : ly;
        axes[(int)GamepadAxis.RightX] = rx;
        axes[(int)GamepadAxis.RightY] = ry;
    }

    private static (float X, float Y) Round(float x, float y, float dz)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
            return (0f, 0f);
        float m = MathF.Sqrt(x * x + y * y);
        if (m <= dz)
            return (0f, 0f);
        float scale = Math.Min((m - dz) / (1f - dz), 1f) / m;
        return (Math.Clamp(x * scale, -1f, 1f), Math.Clamp(y * scale, -1f, 1f));
    }
}
