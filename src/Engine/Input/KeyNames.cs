namespace Nightlens.Engine.Input;

/// <summary>
/// What a key is called on screen. Keys are physical places named as on a US layout; the desktop backend may
/// name them as the player's own layout labels them (the W place is "Z" on a French keyboard), through
/// <see cref="Layout"/>. Gamepad buttons are named by the marks of the playing pad's family.
/// </summary>
public sealed class KeyNames
{
    /// <summary>The layout's label of a key, or null to use the built-in name.</summary>
    public Func<Key, string?>? Layout { get; set; }

    public string Of(Key key)
    {
        if (Layout?.Invoke(key) is { Length: > 0 } label)
            return label;
        return Builtin(key);
    }

    public static string Builtin(Key key) => key switch
    {
        Key.None => "-",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.Space => "Space",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.Backslash => "\\",
        Key.RightBracket => "]",
        Key.Grave => "`",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        _ => key.ToString(),
    };

    /// <summary>A mouse button bound in the place of a key.</summary>
    public static string Of(MouseButton button) => button switch
    {
        MouseButton.Left => "Mouse L",
        MouseButton.Right => "Mouse R",
        MouseButton.Middle => "Mouse M",
        _ => button.ToString(),
    };

    /// <summary>The family of the pad that plays, whose marks the buttons are named by.</summary>
    public PadFamily PadFamily { get; set; }

    /// <summary>The button as the pad that plays marks it.</summary>
    public string Of(GamepadButton button) => Of(button, PadFamily);

    /// <summary>
    /// The family a pad belongs to, from the name its driver or mapping gives it; pads that name no maker
    /// print the common A/B/X/Y.
    /// </summary>
    public static PadFamily FamilyOf(string? padName)
    {
        if (string.IsNullOrWhiteSpace(padName))
            return PadFamily.Xbox;
        string n = padName.ToUpperInvariant();
        if (n.Contains("PLAYSTATION", StringComparison.Ordinal) || n.Contains("DUALSHOCK", StringComparison.Ordinal) ||
            n.Contains("DUALSENSE", StringComparison.Ordinal) || n.Contains("SONY", StringComparison.Ordinal) ||
            n.Contains("PS3", StringComparison.Ordinal) || n.Contains("PS4", StringComparison.Ordinal) || n.Contains("PS5", StringComparison.Ordinal))
            return PadFamily.PlayStation;
        if (n.Contains("NINTENDO", StringComparison.Ordinal) || n.Contains("SWITCH", StringComparison.Ordinal) ||
            n.Contains("JOY-CON", StringComparison.Ordinal) || n.Contains("PRO CONTROLLER", StringComparison.Ordinal))
            return PadFamily.Nintendo;
        return PadFamily.Xbox;
    }

    /// <summary>A button by place, as pads of <paramref name="family"/> mark it (south is A, cross, or B).</summary>
    public static string Of(GamepadButton button, PadFamily family) => (family, button) switch
    {
        (PadFamily.PlayStation, GamepadButton.South) => "Cross",
        (PadFamily.PlayStation, GamepadButton.East) => "Circle",
        (PadFamily.PlayStation, GamepadButton.West) => "Square",
        (PadFamily.PlayStation, GamepadButton.North) => "Triangle",
        (PadFamily.PlayStation, GamepadButton.LeftBumper) => "L1",
        (PadFamily.PlayStation, GamepadButton.LeftTrigger) => "L2",
        (PadFamily.PlayStation, GamepadButton.RightBumper) => "R1",
        (PadFamily.PlayStation, GamepadButton.RightTrigger) => "R2",
        (PadFamily.PlayStation, GamepadButton.Start) => "Options",
        (PadFamily.PlayStation, GamepadButton.Select) => "Share",
        (PadFamily.Nintendo, GamepadButton.South) => "B",
        (PadFamily.Nintendo, GamepadButton.East) => "A",
        (PadFamily.Nintendo, GamepadButton.West) => "Y",
        (PadFamily.Nintendo, GamepadButton.North) => "X",
        (PadFamily.Nintendo, GamepadButton.LeftBumper) => "L",
        (PadFamily.Nintendo, GamepadButton.LeftTrigger) => "ZL",
        (PadFamily.Nintendo, GamepadButton.RightBumper) => "R",
        (PadFamily.Nintendo, GamepadButton.RightTrigger) => "ZR",
        (PadFamily.Nintendo, GamepadButton.Start) => "+",
        (PadFamily.Nintendo, GamepadButton.Select) => "-",
        (_, GamepadButton.South) => "A",
        (_, GamepadButton.East) => "B",
        (_, GamepadButton.West) => "X",
        (_, GamepadButton.North) => "Y",
        (_, GamepadButton.LeftBumper) => "LB",
        (_, GamepadButton.LeftTrigger) => "LT",
        (_, GamepadButton.RightBumper) => "RB",
        (_, GamepadButton.RightTrigger) => "RT",
        (_, GamepadButton.LeftStickPress) => "L3",
        (_, GamepadButton.RightStickPress) => "R3",
        (_, GamepadButton.Start) => "Start",
        (_, GamepadButton.Select) => "Select",
        (_, GamepadButton.DpadUp) => "D-pad up",
        (_, GamepadButton.DpadDown) => "D-pad down",
        (_, GamepadButton.DpadLeft) => "D-pad left",
        (_, GamepadButton.DpadRight) => "D-pad right",
        _ => button.ToString(),
    };
}

/// <summary>Families of pads whose buttons are marked alike.</summary>
public enum PadFamily { Xbox, PlayStation, Nintendo }
