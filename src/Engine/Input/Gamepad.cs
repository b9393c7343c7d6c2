namespace Nightlens.Engine.Input;

/// <summary>The buttons of a gamepad, by place (south is A on one maker's pads and cross on another's).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftBumper, LeftTrigger, RightBumper, RightTrigger,
    LeftStickPress, RightStickPress,
    Start, Select,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>
/// How a gamepad plays: its buttons reach the game as the keys it already reads, so every screen that works
/// with the keyboard works with a pad. The left stick and the d-pad move (the d-pad also works menus as the
/// arrow keys), the right stick looks.
///   south (A / cross)      Space, Enter and E: continue, choose, use
///   east (B / circle)      Escape: back, pause
///   west (X / square)      F: attack, and the right trigger too
///   north (Y / triangle)   E: use
///   left bumper, trigger   Q: block
///   right bumper           Left Shift: run, as a press of the left stick does
///   right stick press      Left Control: crouch
///   start                  Escape; select: Tab
/// </summary>
public static class GamepadKeys
{
    private static readonly Key[][] Keys = Build();

    /// <summary>The keys a press of <paramref name="button"/> stands for.</summary>
    public static ReadOnlySpan<Key> For(GamepadButton button) =>
        (uint)button < (uint)Keys.Length ? Keys[(int)button] : ReadOnlySpan<Key>.Empty;

    private static Key[][] Build()
    {
        var keys = new Key[Enum.GetValues<GamepadButton>().Length][];
        keys[(int)GamepadButton.South] = [Key.Space, Key.Enter, Key.E];
        keys[(int)GamepadButton.East] = [Key.Escape];
        keys[(int)GamepadButton.West] = [Key.F];
        keys[(int)GamepadButton.North] = [Key.E];
        keys[(int)GamepadButton.LeftBumper] = [Key.Q];
        keys[(int)GamepadButton.LeftTrigger] = [Key.Q];
        keys[(int)GamepadButton.RightBumper] = [Key.LeftShift];
        keys[(int)GamepadButton.RightTrigger] = [Key.F];
        keys[(int)GamepadButton.LeftStickPress] = [Key.LeftShift];
        keys[(int)GamepadButton.RightStickPress] = [Key.LeftControl];
        keys[(int)GamepadButton.Start] = [Key.Escape];
        keys[(int)GamepadButton.Select] = [Key.Tab, Key.N];
        keys[(int)GamepadButton.DpadUp] = [Key.Up];
        keys[(int)GamepadButton.DpadDown] = [Key.Down];
        keys[(int)GamepadButton.DpadLeft] = [Key.Left];
        keys[(int)GamepadButton.DpadRight] = [Key.Right];
        return keys;
    }
}
