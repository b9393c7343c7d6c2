namespace Nightlens.Engine.Input;

/// <summary>
/// The touch-input layer: answers the same axis and button queries as the keyboard, merging the values
/// of on-screen controls (sticks and buttons set by their components) with the keys and axes.
/// </summary>
public sealed class TouchInput
{
    private readonly InputSystem _input;
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VirtualButton> _buttons = new(StringComparer.Ordinal);

    private sealed class VirtualButton
    {
        public bool Held;
        public bool Pressed;
        public bool Released;
        public bool PendingPress;
        public bool PendingRelease;
    }

    internal TouchInput(InputSystem input) => _input = input;

    /// <summary>
    /// The game is played on a touch screen (or as one, with the mouse as a finger): the on-screen controls
    /// show, the pointer stops turning the view and clicking, and the cursor is never locked.
    /// </summary>
    public bool Enabled { get; set; }

    /// <summary>Fingers on the screen beyond the one that drives the pointer, in screen pixels.</summary>
    public IReadOnlyList<System.Numerics.Vector2> ExtraTouches => _input.ExtraTouches;

    /// <summary>An on-screen stick sets an axis; 0 hands it back to the keys.</summary>
    public void SetAxis(string name, float value) => _axes[name] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);

    public void PressButton(string name)
    {
        var b = Button(name);
        if (!b.Held)
            b.PendingPress = true;
        b.Held = true;
    }

    public void ReleaseButton(string name)
    {
        var b = Button(name);
        if (b.Held)
            b.PendingRelease = true;
        b.Held = false;
    }

    public float GetAxis(string name) =>
        _axes.TryGetValue(name, out var v) && v != 0f ? v : _input.GetAxis(name);

    public float GetAxisRaw(string name) =>
        _axes.TryGetValue(name, out var v) && v != 0f ? v : _input.GetAxisRaw(name);

    public bool GetButton(string name) =>
        (_buttons.TryGetValue(name, out var b) && b.Held) || (_input.HasButton(name) && _input.GetButton(name));

    public bool GetButtonDown(string name) =>
        (_buttons.TryGetValue(name, out var b) && b.Pressed) || (_input.HasButton(name) && _input.GetButtonDown(name));

    public bool GetButtonUp(string name) =>
        (_buttons.TryGetValue(name, out var b) && b.Released) || (_input.HasButton(name) && _input.GetButtonUp(name));

    public bool GetKey(Key key) => _input.GetKey(key);
    public bool GetKeyDown(Key key) => _input.GetKeyDown(key);
    public bool GetKeyUp(Key key) => _input.GetKeyUp(key);

    private VirtualButton Button(string name)
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            b = new VirtualButton();
            _buttons[name] = b;
        }
        return b;
    }

    // Presses from the controls become this frame's "down" at the frame start, like keys.
    internal void BeginFrame()
    {
        foreach (var b in _buttons.Values)
        {
            b.Pressed = b.PendingPress;
            b.Released = b.PendingRelease;
            b.PendingPress = b.PendingRelease = false;
        }
    }
}
