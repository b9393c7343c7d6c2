using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Input;

/// <summary>
/// Keys held, pressed and released this frame, the pointer, and the named axes and buttons of the input settings.
/// Read once at the start of every frame from the device.
/// </summary>
public sealed class InputSystem
{
    private sealed class AxisState
    {
        public required AxisConfig Config;
        public float Value;
    }

    private readonly IInputDevice _device;
    private readonly Log _log;
    private readonly InputFrame _frame = new();
    // Keys as the keyboard has them, and as menus read them (with the keys the pad's buttons stand for).
    private readonly bool[] _keyboard = new bool[InputLimits.KeyCount];
    private readonly bool[] _keyboardWas = new bool[InputLimits.KeyCount];
    private readonly bool[] _keyboardPressed = new bool[InputLimits.KeyCount];
    private readonly bool[] _keyboardReleased = new bool[InputLimits.KeyCount];
    private readonly bool[] _pad = new bool[InputLimits.GamepadButtonCount];
    private readonly bool[] _padWas = new bool[InputLimits.GamepadButtonCount];
    private readonly bool[] _padPressed = new bool[InputLimits.GamepadButtonCount];
    private readonly bool[] _padReleased = new bool[InputLimits.GamepadButtonCount];
    private readonly bool[] _held = new bool[InputLimits.KeyCount];
    private readonly bool[] _wasHeld = new bool[InputLimits.KeyCount];
    private readonly bool[] _pressed = new bool[InputLimits.KeyCount];
    private readonly bool[] _released = new bool[InputLimits.KeyCount];
    private readonly bool[] _mouseHeld = new bool[InputLimits.MouseButtonCount];
    private readonly bool[] _mouseWasHeld = new bool[InputLimits.MouseButtonCount];
    private readonly bool[] _mousePressed = new bool[InputLimits.MouseButtonCount];
    private readonly bool[] _mouseReleased = new bool[InputLimits.MouseButtonCount];
    private readonly Dictionary<string, AxisState> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonConfig> _buttons = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private float _frameTime;

    public InputSystem(IInputDevice device, Log log)
    {
        _device = device;
        _log = log;
        Touch = new TouchInput(this);
        Bindings = new InputBindings(this);
        Configure(InputConfig.Default());
    }

    /// <summary>What keys are called on screen (the backend may name them by the player's keyboard layout).</summary>
    public KeyNames KeyNames { get; } = new();

    /// <summary>Which keys and pad buttons the actions (named buttons and axis directions) answer to.</summary>
    public InputBindings Bindings { get; }

    /// <summary>The player's look settings: the look axes' pointer y reads the other way round.</summary>
    public bool InvertLookY { get; set; }

    /// <summary>The player's gamepad look speed, a multiplier on the look axes' stick part (0.1 to 5).</summary>
    public float GamepadLookScale
    {
        get => _padLook;
        set => _padLook = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 5f) : 1f;
    }

    private float _padLook = 1f;

    /// <summary>The player's stick dead zone, 0.02 to 0.5 of the travel (see <see cref="PadSticks"/>).</summary>
    public float PadDeadZone { get; set; } = PadSticks.DefaultDeadZone;

    /// <summary>The player walks with the right stick and looks with the left.</summary>
    public bool SwapSticks { get; set; }

    /// <summary>The pad slot the player chose to play with (0 to 3), or -1 for the first one connected.</summary>
    public int PreferredPad
    {
        get => _preferredPad;
        set => _preferredPad = value is >= 0 and < MaxPads ? value : -1;
    }

    private int _preferredPad = -1;

    public const int MaxPads = 4;

    /// <summary>The name of the pad in each slot, null where none is connected; the backend reports them.</summary>
    public IReadOnlyList<string?> Pads => _pads;

    /// <summary>The slot whose pad plays now, or -1 when none is connected.</summary>
    public int PlayingPad { get; private set; } = -1;

    private readonly string?[] _pads = new string?[MaxPads];

    /// <summary>
    /// The backend's report of the connected pads and the one it reads: the chosen one when connected, else the
    /// first. Buttons are then named as that pad's family marks them.
    /// </summary>
    public void ReportPads(ReadOnlySpan<string?> names, int playing)
    {
        for (int i = 0; i < MaxPads; i++)
            _pads[i] = i < names.Length ? names[i] : null;
        PlayingPad = playing is >= 0 and < MaxPads && _pads[playing] != null ? playing : -1;
        var name = PlayingPad >= 0 ? _pads[PlayingPad] : null;
        // Reported every frame, the same text until the pads change: the family is worked out once per name.
        if (!ReferenceEquals(name, _familyOf))
        {
            _familyOf = name;
            KeyNames.PadFamily = KeyNames.FamilyOf(name);
        }
    }

    private string? _familyOf;

    /// <summary>The slot to read: the preferred one when it is connected, else the first connected one, else -1.</summary>
    public static int ChoosePad(int preferred, Func<int, bool> connected)
    {
        ArgumentNullException.ThrowIfNull(connected);
        if (preferred is >= 0 and < MaxPads && connected(preferred))
            return preferred;
        for (int i = 0; i < MaxPads; i++)
        {
            if (connected(i))
                return i;
        }
        return -1;
    }

    internal InputConfig Config { get; private set; } = new();

    public IInputDevice Device => _device;

    /// <summary>The touch layer: on-screen controls merged with these keys and axes.</summary>
    public TouchInput Touch { get; }

    /// <summary>This frame's menu intents (focus steps, choose, back) for the interfaces.</summary>
    public MenuInput Menu { get; } = new();

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>A key or mouse button went down this frame.</summary>
    public bool AnyKeyDown { get; private set; }

    /// <summary>A key or mouse button is held.</summary>
    public bool AnyKey { get; private set; }

    public void Configure(InputConfig config)
    {
        Config = config;
        Bindings.Remember(config);
        _axes.Clear();
        _buttons.Clear();
        foreach (var a in config.Axes)
            _axes[a.Name] = new AxisState { Config = a };
        foreach (var b in config.Buttons)
            _buttons[b.Name] = b;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        _frameTime = unscaledDelta;
        _frame.ClearEvents();
        _device.Poll(_frame);
        PadSticks.Shape(_frame.GamepadAxes, _frame.PadHeld, PadDeadZone, SwapSticks);

        Array.Copy(_keyboard, _keyboardWas, _keyboard.Length);
        Array.Clear(_keyboardPressed);
        Array.Clear(_keyboardReleased);
        for (int k = 1; k < _keyboard.Length; k++)
        {
            bool now = _frame.KeysHeld[k];
            _keyboard[k] = now;
            if (now && !_keyboardWas[k]) _keyboardPressed[k] = true;
            if (!now && _keyboardWas[k]) _keyboardReleased[k] = true;
        }
        // A tap that went down and up between two reads still counts as pressed (and released).
        foreach (var k in _frame.KeyPresses)
        {
            if (k == Key.None) continue;
            _keyboardPressed[(int)k] = true;
            if (!_keyboard[(int)k]) _keyboardReleased[(int)k] = true;
        }

        Array.Copy(_pad, _padWas, _pad.Length);
        Array.Clear(_padPressed);
        Array.Clear(_padReleased);
        for (int b = 0; b < _pad.Length; b++)
        {
            bool now = _frame.PadHeld[b];
            _pad[b] = now;
            if (now && !_padWas[b]) _padPressed[b] = true;
            if (!now && _padWas[b]) _padReleased[b] = true;
        }
        foreach (var b in _frame.PadPresses)
        {
            _padPressed[(int)b] = true;
            if (!_pad[(int)b]) _padReleased[(int)b] = true;
        }

        // The keys as everything else reads them: the keyboard's, and those the pad's buttons stand for.
        Array.Copy(_held, _wasHeld, _held.Length);
        Array.Copy(_keyboard, _held, _held.Length);
        Array.Copy(_keyboardPressed, _pressed, _pressed.Length);
        for (int b = 0; b < _pad.Length; b++)
        {
            foreach (var k in GamepadKeys.For((GamepadButton)b))
            {
                if (_pad[b]) _held[(int)k] = true;
                if (_padPressed[b]) _pressed[(int)k] = true;
            }
        }
        Array.Clear(_released);
        for (int k = 1; k < _held.Length; k++)
        {
            if (!_held[k] && (_wasHeld[k] || _pressed[k])) _released[k] = true;
        }

        AnyKeyDown = false;
        AnyKey = false;
        Array.Copy(_mouseHeld, _mouseWasHeld, _mouseHeld.Length);
        Array.Clear(_mousePressed);
        Array.Clear(_mouseReleased);
        for (int b = 0; b < _mouseHeld.Length; b++)
        {
            bool now = _frame.MouseHeld[b];
            _mouseHeld[b] = now;
            if (now && !_mouseWasHeld[b]) _mousePressed[b] = true;
            if (!now && _mouseWasHeld[b]) _mouseReleased[b] = true;
        }
        foreach (var b in _frame.MousePresses)
            _mousePressed[(int)b] = true;
        foreach (var b in _frame.MouseReleases)
            _mouseReleased[(int)b] = true;

        for (int k = 1; k < _held.Length; k++)
        {
            AnyKeyDown |= _pressed[k];
            AnyKey |= _held[k];
        }
        for (int b = 0; b < _mouseHeld.Length; b++)
        {
            AnyKeyDown |= _mousePressed[b];
            AnyKey |= _mouseHeld[b];
        }
        for (int b = 0; b < _pad.Length; b++)
        {
            AnyKeyDown |= _padPressed[b];
            AnyKey |= _pad[b];
        }

        MousePosition = _frame.MousePosition;
        MouseDelta = _frame.MouseDelta;
        MouseWheel = _frame.MouseWheel;
        TypedText = _frame.TypedText.Length == 0 ? "" : _frame.TypedText.ToString();

        foreach (var axis in _axes.Values)
            Smooth(axis);
        Touch.BeginFrame();
        Menu.Update(this, unscaledDelta);
    }

    /// <summary>Held on the keyboard itself, or on the pad as one of the keys its buttons stand for.</summary>
    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _pressed[(int)key];
    public bool GetKeyUp(Key key) => _released[(int)key];

    public bool GetMouseButton(MouseButton b) => _mouseHeld[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mousePressed[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => _mouseReleased[(int)b];

    /// <summary>A gamepad button by place: held, pressed this frame, released this frame.</summary>
    public bool GetPadButton(GamepadButton b) => (uint)b < (uint)_pad.Length && _pad[(int)b];
    public bool GetPadButtonDown(GamepadButton b) => (uint)b < (uint)_pad.Length && _padPressed[(int)b];
    public bool GetPadButtonUp(GamepadButton b) => (uint)b < (uint)_pad.Length && _padReleased[(int)b];

    /// <summary>A key the keyboard itself pressed this frame (not one a pad button stands for), for rebinding.</summary>
    public bool TryGetKeyboardPress(out Key key)
    {
        for (int k = 1; k < _keyboardPressed.Length; k++)
        {
            if (_keyboardPressed[k])
            {
                key = (Key)k;
                return true;
            }
        }
        key = Key.None;
        return false;
    }

    /// <summary>A gamepad button pressed this frame, for rebinding.</summary>
    public bool TryGetPadPress(out GamepadButton button)
    {
        for (int b = 0; b < _padPressed.Length; b++)
        {
            if (_padPressed[b])
            {
                button = (GamepadButton)b;
                return true;
            }
        }
        button = default;
        return false;
    }

    /// <summary>A gamepad stick axis, -1..1, after the player's dead zone and stick swap (see <see cref="PadSticks"/>).</summary>
    public float GetGamepadAxis(GamepadAxis axis) => _frame.GamepadAxes[(int)axis];

    /// <summary>The smoothed value of a named axis; keys move it at the axis sensitivity, it returns at its gravity.</summary>
    public float GetAxis(string name)
    {
        if (!_axes.TryGetValue(name, out var axis))
        {
            ReportUnknown("axis", name);
            return 0f;
        }
        var c = axis.Config;
        if (c.Mouse != null)
            return PointerValue(c);
        return axis.Value;
    }

    /// <summary>The unsmoothed value: -1, 0 or 1 from keys, or the raw pointer or stick value.</summary>
    public float GetAxisRaw(string name)
    {
        if (!_axes.TryGetValue(name, out var axis))
        {
            ReportUnknown("axis", name);
            return 0f;
        }
        var c = axis.Config;
        if (c.Mouse != null)
            return PointerValue(c);
        float keys = KeyTarget(c);
        float stick = StickValue(c);
        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }

    public bool GetButton(string name) => ButtonState(name, 0);
    public bool GetButtonDown(string name) => ButtonState(name, 1);
    public bool GetButtonUp(string name) => ButtonState(name, 2);

    internal IReadOnlyList<Vector2> ExtraTouches => _frame.Touches;

    public bool HasAxis(string name) => _axes.ContainsKey(name);
    public bool HasButton(string name) => _buttons.ContainsKey(name);

    private bool ButtonState(string name, int which)
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            ReportUnknown("button", name);
            return false;
        }
        // An action reads the keyboard and the pad each by its own binding, so rebinding one leaves the other.
        foreach (var k in b.Keys)
        {
            if (which == 0 ? _keyboard[(int)k] : which == 1 ? _keyboardPressed[(int)k] : _keyboardReleased[(int)k])
                return true;
        }
        foreach (var p in b.Gamepad)
        {
            if (which == 0 ? _pad[(int)p] : which == 1 ? _padPressed[(int)p] : _padReleased[(int)p])
                return true;
        }
        // On a touch screen the pointer is a finger on the on-screen controls, not a mouse button.
        if (Touch.Enabled)
            return false;
        foreach (var m in b.MouseButtons)
        {
            if (which == 0 ? _mouseHeld[(int)m] : which == 1 ? _mousePressed[(int)m] : _mouseReleased[(int)m])
                return true;
        }
        return false;
    }

    private void ReportUnknown(string kind, string name)
    {
        if (_reportedUnknown.Add(kind + ":" + name))
            _log.Error($"Input {kind} \"{name}\" is not set up in the input settings.");
    }

    private float KeyTarget(AxisConfig c)
    {
        float v = 0f;
        foreach (var k in c.Positive)
        {
            if (_keyboard[(int)k]) { v += 1f; break; }
        }
        foreach (var k in c.Negative)
        {
            if (_keyboard[(int)k]) { v -= 1f; break; }
        }
        return v;
    }

    private float StickValue(AxisConfig c)
    {
        if (c.Gamepad is not GamepadAxis g)
            return 0f;
        float v = _frame.GamepadAxes[(int)g];
        // The player's dead zone was taken off when the frame was read.
        if (float.IsNaN(v) || MathF.Abs(v) < c.Dead)
            return 0f;
        v = Math.Clamp(v, -1f, 1f);
        return c.Invert ? -v : v;
    }

    private float PointerValue(AxisConfig c)
    {
        float raw = c.Mouse switch
        {
            "X" => MouseDelta.X,
            // Screen y grows downward; moving the pointer up reads positive.
            "Y" => -MouseDelta.Y,
            _ => MouseWheel,
        };
        // A finger dragging an on-screen stick is not a mouse turning the view.
        if (Touch.Enabled && c.Mouse != "Wheel")
            raw = 0f;
        // Keys on a pointer axis turn like a stick pushed all the way, so the view turns without a mouse.
        float stick = Math.Clamp(StickValue(c) + KeyTarget(c), -1f, 1f) * c.GamepadSpeed * _frameTime;
        if (c.Look)
        {
            stick *= _padLook;
            if (InvertLookY && c.Mouse == "Y")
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
