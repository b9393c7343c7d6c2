using Nightlens.Engine.Core;

namespace Nightlens.Engine.Input;

/// <summary>
/// The actions gameplay reads: the buttons and axes of the input settings, each fed by its keys, pad buttons,
/// mouse buttons, sticks and pointer, and by the on-screen controls of a touch screen (<see cref="Press"/>,
/// <see cref="Push"/>). Input scripts and tests drive the same devices, so they reach the actions the same way.
/// Keys and pad buttons answer by their own bindings, so rebinding one leaves the other.
/// </summary>
public sealed class ActionMap
{
    private sealed class AxisState
    {
        public required AxisConfig Config;
        public float Value;
    }

    private sealed class OnScreenButton
    {
        public bool Held;
        public bool Pressed;
        public bool Released;
        public bool PendingPress;
        public bool PendingRelease;
    }

    private enum Edge { Held, Pressed, Released }

    private readonly InputSystem _input;
    private readonly Log _log;
    private readonly Dictionary<string, AxisState> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonConfig> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _screenAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, OnScreenButton> _screenButtons = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private float _frameTime;

    internal ActionMap(InputSystem input, Log log)
    {
        _input = input;
        _log = log;
    }

    internal InputConfig Config { get; private set; } = new();

    internal void Configure(InputConfig config)
    {
        Config = config;
        _axes.Clear();
        _buttons.Clear();
        foreach (var a in config.Axes)
            _axes[a.Name] = new AxisState { Config = a };
        foreach (var b in config.Buttons)
            _buttons[b.Name] = b;
    }

    public bool Has(ButtonAction button) => _buttons.ContainsKey(button.Name);
    public bool Has(AxisAction axis) => _axes.ContainsKey(axis.Name);

    /// <summary>Held on any of its keys, pad buttons or mouse buttons, or on an on-screen control.</summary>
    public bool Held(ButtonAction button) => State(button, Edge.Held);

    /// <summary>Went down this frame.</summary>
    public bool Pressed(ButtonAction button) => State(button, Edge.Pressed);

    /// <summary>Went up this frame.</summary>
    public bool Released(ButtonAction button) => State(button, Edge.Released);

    /// <summary>
    /// The smoothed value: keys move it at the axis sensitivity and it returns at its gravity; a stick sets it;
    /// a pointer axis reads the pointer's movement. An on-screen stick pushed off the middle takes over.
    /// </summary>
    public float Value(AxisAction axis)
    {
        if (_screenAxes.TryGetValue(axis.Name, out var screen) && screen != 0f)
            return screen;
        if (!_axes.TryGetValue(axis.Name, out var state))
        {
            ReportUnknown("axis", axis.Name);
            return 0f;
        }
        return state.Config.Mouse != null ? PointerValue(state.Config) : state.Value;
    }

    /// <summary>The unsmoothed value: -1, 0 or 1 from keys, or the raw pointer, stick or on-screen stick value.</summary>
    public float Raw(AxisAction axis)
    {
        if (_screenAxes.TryGetValue(axis.Name, out var screen) && screen != 0f)
            return screen;
        if (!_axes.TryGetValue(axis.Name, out var state))
        {
            ReportUnknown("axis", axis.Name);
            return 0f;
        }
        var c = state.Config;
        if (c.Mouse != null)
            return PointerValue(c);
        float keys = KeyTarget(c);
        float stick = StickValue(c);
        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }

    /// <summary>An on-screen button goes down; its press counts from the next frame's start, like a key's.</summary>
    public void Press(ButtonAction button)
    {
        var b = ScreenButton(button.Name);
        if (!b.Held)
            b.PendingPress = true;
        b.Held = true;
    }

    /// <summary>An on-screen button is let go.</summary>
    public void Release(ButtonAction button)
    {
        var b = ScreenButton(button.Name);
        if (b.Held)
            b.PendingRelease = true;
        b.Held = false;
    }

    /// <summary>An on-screen stick sets an axis (-1..1); 0 hands it back to the keys, pad and pointer.</summary>
    public void Push(AxisAction axis, float value) =>
        _screenAxes[axis.Name] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);

    internal void BeginFrame(float frameTime)
    {
        _frameTime = frameTime;
        foreach (var b in _screenButtons.Values)
        {
            b.Pressed = b.PendingPress;
            b.Released = b.PendingRelease;
            b.PendingPress = b.PendingRelease = false;
        }
        foreach (var axis in _axes.Values)
            Smooth(axis);
    }

    private OnScreenButton ScreenButton(string name)
    {
        if (!_screenButtons.TryGetValue(name, out var b))
        {
            b = new OnScreenButton();
            _screenButtons[name] = b;
        }
        return b;
    }

    private bool State(ButtonAction button, Edge edge)
    {
        bool onScreen = _screenButtons.TryGetValue(button.Name, out var screen);
        if (onScreen && (edge == Edge.Held ? screen!.Held : edge == Edge.Pressed ? screen!.Pressed : screen!.Released))
            return true;
        if (!_buttons.TryGetValue(button.Name, out var b))
        {
            // A name only an on-screen control answers to is no fault of the settings.
            if (!onScreen)
                ReportUnknown("button", button.Name);
            return false;
        }
        var keys = Pick(_input.KeyboardEdges, edge);
        foreach (var k in b.Keys)
        {
            if (keys[(int)k]) return true;
        }
        var pad = Pick(_input.PadEdges, edge);
        foreach (var p in b.Gamepad)
        {
            if (pad[(int)p]) return true;
        }
        // On a touch screen the pointer is a finger on the on-screen controls, not a mouse button.
        if (_input.Touch.Enabled)
            return false;
        var mouse = Pick(_input.MouseEdges, edge);
        foreach (var m in b.MouseButtons)
        {
            if (mouse[(int)m]) return true;
        }
        return false;
    }

    private static bool[] Pick(ButtonEdges edges, Edge edge) =>
        edge == Edge.Held ? edges.Held : edge == Edge.Pressed ? edges.Pressed : edges.Released;

    private void ReportUnknown(string kind, string name)
    {
        if (_reportedUnknown.Add(kind + ":" + name))
            _log.Error($"Input {kind} \"{name}\" is not set up in the input settings.");
    }

    private float KeyTarget(AxisConfig c)
    {
        var held = _input.KeyboardEdges.Held;
        float v = 0f;
        foreach (var k in c.Positive)
        {
            if (held[(int)k]) { v += 1f; break; }
        }
        foreach (var k in c.Negative)
        {
            if (held[(int)k]) { v -= 1f; break; }
        }
        return v;
    }

    private float StickValue(AxisConfig c)
    {
        if (c.Gamepad is not GamepadAxis g)
            return 0f;
        float v = _input.GetGamepadAxis(g);
        // The player's dead zone was taken off when the frame was read (see PadSticks).
        if (float.IsNaN(v) || MathF.Abs(v) < c.Dead)
            return 0f;
        v = Math.Clamp(v, -1f, 1f);
        return c.Invert ? -v : v;
    }

    private float PointerValue(AxisConfig c)
    {
        float raw = c.Mouse switch
        {
            "X" => _input.MouseDelta.X,
            // Screen y grows downward; moving the pointer up reads positive.
            "Y" => -_input.MouseDelta.Y,
            _ => _input.MouseWheel,
        };
        // A finger dragging an on-screen stick is not a mouse turning the view.
        if (_input.Touch.Enabled && c.Mouse != "Wheel")
            raw = 0f;
        // Keys on a pointer axis turn like a stick pushed all the way, so the view turns without a mouse.
        float stick = Math.Clamp(StickValue(c) + KeyTarget(c), -1f, 1f) * c.GamepadSpeed * _frameTime;
        if (c.Look)
        {
            stick *= _input.GamepadLookScale;
            if (_input.InvertLookY && c.Mouse == "Y")
                return -(raw * c.Sensitivity + stick);
        }
        return raw * c.Sensitivity + stick;
    }

    private void Smooth(AxisState axis)
    {
        var c = axis.Config;
        if (c.Mouse != null)
            return;
        float target = KeyTarget(c);
        float stick = StickValue(c);
        if (stick != 0f && target == 0f)
        {
            axis.Value = stick;
            return;
        }
        float v = axis.Value;
        if (target != 0f)
        {
            if (c.Snap && v != 0f && MathF.Sign(v) != MathF.Sign(target))
                v = 0f;
            v = MathX.MoveTowards(v, target, Math.Max(c.Sensitivity, 0f) * _frameTime);
        }
        else
        {
            v = MathX.MoveTowards(v, 0f, Math.Max(c.Gravity, 0f) * _frameTime);
        }
        if (MathF.Abs(v) < c.Dead)
            v = 0f;
        axis.Value = v;
    }
}
