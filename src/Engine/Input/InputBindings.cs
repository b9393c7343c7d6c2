namespace Nightlens.Engine.Input;

/// <summary>
/// An action the player can bind: a named button of the input settings (<see cref="Direction"/> 0), or one
/// direction of a named axis (+1 or -1), such as "Vertical" +1 for walking forward.
/// </summary>
public readonly record struct InputAction(string Name, int Direction = 0)
{
    public bool IsAxis => Direction != 0;
    public override string ToString() => Direction == 0 ? Name : Name + (Direction > 0 ? "+" : "-");
}

/// <summary>
/// Rebinding: which keyboard key and which gamepad button an action answers to. Keys are physical places on
/// the keyboard (named as on a US layout), so a player on another layout finds the same hand positions
/// without rebinding. Rebinding a button action replaces all its keys (or pad buttons) with the chosen one; for an
/// axis direction only the first key is replaced and the alternates (the arrow keys) stay. The settings as read
/// from the content are kept so each action can go back to them.
/// </summary>
public sealed class InputBindings
{
    private readonly InputSystem _input;
    private readonly Dictionary<InputAction, (Key[] Keys, GamepadButton[] Pad, MouseButton[] Mouse)> _defaults = [];

    internal InputBindings(InputSystem input) => _input = input;

    /// <summary>Counts changes, so what shows the bindings redraws only when they change.</summary>
    public int Version { get; private set; }

    internal void Remember(InputConfig config)
    {
        Version++;
        _defaults.Clear();
        foreach (var b in config.Buttons)
            _defaults[new InputAction(b.Name)] = ([.. b.Keys], [.. b.Gamepad], [.. b.MouseButtons]);
        foreach (var a in config.Axes)
        {
            _defaults[new InputAction(a.Name, 1)] = ([.. a.Positive], [], []);
            _defaults[new InputAction(a.Name, -1)] = ([.. a.Negative], [], []);
        }
    }

    /// <summary>True when the input settings have this button or axis.</summary>
    public bool Has(InputAction action) => Keys(action) != null;

    /// <summary>The keys the action answers to, first the one the player chose; empty for an unknown action.</summary>
    public IReadOnlyList<Key> KeysOf(InputAction action) => Keys(action) ?? [];

    /// <summary>The action's first key, or <see cref="Key.None"/>.</summary>
    public Key KeyOf(InputAction action) => Keys(action) is { Count: > 0 } k ? k[0] : Key.None;

    /// <summary>The action's first gamepad button; null for axis directions (the sticks move) and unbound actions.</summary>
    public GamepadButton? PadOf(InputAction action) => Pad(action) is { Count: > 0 } p ? p[0] : null;

    public IReadOnlyList<GamepadButton> PadsOf(InputAction action) => Pad(action) ?? [];

    /// <summary>The mouse button the action was bound to in place of a key, or null (axis directions take none).</summary>
    public MouseButton? MouseOf(InputAction action) => Mouse(action) is { Count: > 0 } m ? m[0] : null;

    public IReadOnlyList<MouseButton> MiceOf(InputAction action) => Mouse(action) ?? [];

    /// <summary>
    /// Binds a mouse button in the place of the action's keys (the keyboard column holds a key or a mouse button):
    /// its keys are cleared; false for axis directions and unknown actions.
    /// </summary>
    public bool SetMouse(InputAction action, MouseButton button)
    {
        var mouse = Mouse(action);
        var keys = Keys(action);
        if (mouse == null || keys == null || !Enum.IsDefined(button))
            return false;
        Version++;
        keys.Clear();
        mouse.Clear();
        mouse.Add(button);
        return true;
    }

    /// <summary>Adds <paramref name="button"/> after the action's chosen pad button, if it is not there.</summary>
    public bool AddPad(InputAction action, GamepadButton button)
    {
        var pad = Pad(action);
        if (pad == null || pad.Contains(button) || !Enum.IsDefined(button))
            return false;
        Version++;
        pad.Add(button);
        return true;
    }

    /// <summary>Adds <paramref name="key"/> after the action's chosen one, if it is not there (a key that must keep working).</summary>
    public bool AddKey(InputAction action, Key key)
    {
        var keys = Keys(action);
        if (keys == null || key == Key.None || keys.Contains(key))
            return false;
        Version++;
        keys.Add(key);
        return true;
    }

    public Key DefaultKey(InputAction action) =>
        _defaults.TryGetValue(action, out var d) && d.Keys.Length > 0 ? d.Keys[0] : Key.None;

    public GamepadButton? DefaultPad(InputAction action) =>
        _defaults.TryGetValue(action, out var d) && d.Pad.Length > 0 ? d.Pad[0] : null;

    /// <summary>Makes <paramref name="key"/> the action's key (an axis direction keeps its alternates); false for an unknown action.</summary>
    public bool SetKey(InputAction action, Key key)
    {
        var keys = Keys(action);
        if (keys == null || key == Key.None || (uint)key >= (uint)InputLimits.KeyCount)
            return false;
        Version++;
        if (keys.Count == 0 || !action.IsAxis)
        {
            keys.Clear();
            keys.Add(key);
            // A key chosen in the place of a mouse button takes the place back; the action's own mouse button stays.
            if (Mouse(action) is { } mouse && _defaults.TryGetValue(action, out var d) && !d.Mouse.SequenceEqual(mouse))
            {
                mouse.Clear();
                mouse.AddRange(d.Mouse);
            }
            return true;
        }
        keys.Remove(key);
        if (keys.Count == 0) keys.Add(key);
        else keys[0] = key;
        return true;
    }

    /// <summary>Makes <paramref name="button"/> the action's gamepad button; false for axis directions and unknown actions.</summary>
    public bool SetPad(InputAction action, GamepadButton button)
    {
        var pad = Pad(action);
        if (pad == null || !Enum.IsDefined(button))
            return false;
        Version++;
        pad.Clear();
        pad.Add(button);
        return true;
    }

    /// <summary>Gives the action back the keys and buttons of the input settings.</summary>
    public void Reset(InputAction action)
    {
        if (!_defaults.TryGetValue(action, out var d))
            return;
        Version++;
        var keys = Keys(action);
        if (keys != null)
        {
            keys.Clear();
            keys.AddRange(d.Keys);
        }
        var pad = Pad(action);
        if (pad != null)
        {
            pad.Clear();
            pad.AddRange(d.Pad);
        }
        var mouse = Mouse(action);
        if (mouse != null)
        {
            mouse.Clear();
            mouse.AddRange(d.Mouse);
        }
    }

    private List<Key>? Keys(InputAction action)
    {
        if (action.Direction == 0)
            return Button(action.Name)?.Keys;
        var axis = Axis(action.Name);
        return axis == null ? null : action.Direction > 0 ? axis.Positive : axis.Negative;
    }

    private List<GamepadButton>? Pad(InputAction action) => action.Direction == 0 ? Button(action.Name)?.Gamepad : null;

    private List<MouseButton>? Mouse(InputAction action) => action.Direction == 0 ? Button(action.Name)?.MouseButtons : null;

    private ButtonConfig? Button(string name)
    {
        foreach (var b in _input.Config.Buttons)
        {
            if (b.Name == name) return b;
        }
        return null;
    }

    private AxisConfig? Axis(string name)
    {
        foreach (var a in _input.Config.Axes)
        {
            // The look axes too: their keys turn the view, and can be rebound like the others.
            if (a.Name == name) return a;
        }
        return null;
    }
}
