using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Input;

/// <summary>
/// The devices of one world: keys held, pressed and released this frame (edges in <see cref="ButtonEdges"/>), the
/// pointer, the pad, and the <see cref="Actions"/> that gameplay reads from them.
/// Read once at the start of every frame from the device.
/// </summary>
public sealed class InputSystem
{
    private readonly IInputDevice _device;
    private readonly InputFrame _frame = new();
    // Keys as the keyboard has them, and as menus read them (with the keys the pad's buttons stand for).
    private readonly ButtonEdges _keyboard = new(InputLimits.KeyCount);
    private readonly ButtonEdges _pad = new(InputLimits.GamepadButtonCount);
    private readonly ButtonEdges _keys = new(InputLimits.KeyCount);
    private readonly ButtonEdges _mouse = new(InputLimits.MouseButtonCount);
    private readonly bool[] _keysNow = new bool[InputLimits.KeyCount];

    public InputSystem(IInputDevice device, Log log)
    {
        _device = device;
        Touch = new TouchScreen(this);
        Actions = new ActionMap(this, log);
        Bindings = new InputBindings(this);
    }

    /// <summary>What gameplay reads: the named buttons and axes, fed by every device and the on-screen controls.</summary>
    public ActionMap Actions { get; }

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

    internal InputConfig Config => Actions.Config;

    internal ButtonEdges KeyboardEdges => _keyboard;
    internal ButtonEdges PadEdges => _pad;
    internal ButtonEdges MouseEdges => _mouse;

    public IInputDevice Device => _device;

    /// <summary>Whether the game is played on a touch screen, and the fingers beyond the pointer's.</summary>
    public TouchScreen Touch { get; }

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

    /// <summary>
    /// The pad was used last (a button, or a stick pushed), rather than the keyboard or the mouse: hints name the
    /// pad's buttons then.
    /// </summary>
    public bool PadInUse { get; private set; }

    /// <summary>The axes and buttons the actions answer to; the player's rebinding starts again from these.</summary>
    public void Configure(InputConfig config)
    {
        Actions.Configure(config);
        Bindings.Remember(config);
    }

    internal void BeginFrame(float unscaledDelta)
    {
        _frame.ClearEvents();
        _device.Poll(_frame);
        PadSticks.Shape(_frame.GamepadAxes, _frame.PadHeld, PadDeadZone, SwapSticks);

        _keyboard.Update(_frame.KeysHeld);
        foreach (var k in _frame.KeyPresses)
        {
            if (k != Key.None)
                _keyboard.Tap((int)k);
        }
        _pad.Update(_frame.PadHeld);
        foreach (var b in _frame.PadPresses)
            _pad.Tap((int)b);
        _mouse.Update(_frame.MouseHeld);
        foreach (var b in _frame.MousePresses)
            _mouse.Tap((int)b);
        foreach (var b in _frame.MouseReleases)
            _mouse.Let((int)b);

        // The keys as everything else reads them: the keyboard's, and those the pad's buttons stand for.
        Array.Copy(_keyboard.Held, _keysNow, _keysNow.Length);
        for (int b = 0; b < _pad.Held.Length; b++)
        {
            if (!_pad.Held[b]) continue;
            foreach (var k in GamepadKeys.For((GamepadButton)b))
                _keysNow[(int)k] = true;
        }
        _keys.Update(_keysNow);
        for (int k = 1; k < _keyboard.Pressed.Length; k++)
        {
            if (_keyboard.Pressed[k])
                _keys.Tap(k);
        }
        for (int b = 0; b < _pad.Pressed.Length; b++)
        {
            if (!_pad.Pressed[b]) continue;
            foreach (var k in GamepadKeys.For((GamepadButton)b))
                _keys.Tap((int)k);
        }

        AnyKeyDown = _keys.AnyPressed(from: 1) || _mouse.AnyPressed() || _pad.AnyPressed();
        AnyKey = _keys.AnyHeld(from: 1) || _mouse.AnyHeld() || _pad.AnyHeld();

        if (_pad.AnyPressed() || StickPushed())
            PadInUse = true;
        else if (_keyboard.AnyPressed(from: 1) || _mouse.AnyPressed() || _frame.MouseDelta != Vector2.Zero)
            PadInUse = false;

        MousePosition = _frame.MousePosition;
        MouseDelta = _frame.MouseDelta;
        MouseWheel = _frame.MouseWheel;
        TypedText = _frame.TypedText.Length == 0 ? "" : _frame.TypedText.ToString();

        Actions.BeginFrame(unscaledDelta);
        Menu.Update(this, unscaledDelta);
    }

    private bool StickPushed()
    {
        foreach (var v in _frame.GamepadAxes)
        {
            if (MathF.Abs(v) > 0.5f)
                return true;
        }
        return false;
    }

    /// <summary>Held on the keyboard itself, or on the pad as one of the keys its buttons stand for.</summary>
    public bool GetKey(Key key) => _keys.Held[(int)key];
    public bool GetKeyDown(Key key) => _keys.Pressed[(int)key];
    public bool GetKeyUp(Key key) => _keys.Released[(int)key];

    public bool GetMouseButton(MouseButton b) => _mouse.Held[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouse.Pressed[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => _mouse.Released[(int)b];

    /// <summary>A gamepad button by place: held, pressed this frame, released this frame.</summary>
    public bool GetPadButton(GamepadButton b) => (uint)b < (uint)_pad.Held.Length && _pad.Held[(int)b];
    public bool GetPadButtonDown(GamepadButton b) => (uint)b < (uint)_pad.Held.Length && _pad.Pressed[(int)b];
    public bool GetPadButtonUp(GamepadButton b) => (uint)b < (uint)_pad.Held.Length && _pad.Released[(int)b];

    /// <summary>A key the keyboard itself pressed this frame (not one a pad button stands for), for rebinding.</summary>
    public bool TryGetKeyboardPress(out Key key)
    {
        for (int k = 1; k < _keyboard.Pressed.Length; k++)
        {
            if (_keyboard.Pressed[k])
            {
                key = (Key)k;
                return true;
            }
        }
        key = Key.None;
        return false;
    }

    /// <summary>A mouse button pressed this frame, for rebinding.</summary>
    public bool TryGetMousePress(out MouseButton button)
    {
        for (int b = 0; b < _mouse.Pressed.Length; b++)
        {
            if (_mouse.Pressed[b])
            {
                button = (MouseButton)b;
                return true;
            }
        }
        button = default;
        return false;
    }

    /// <summary>A gamepad button pressed this frame, for rebinding.</summary>
    public bool TryGetPadPress(out GamepadButton button)
    {
        for (int b = 0; b < _pad.Pressed.Length; b++)
        {
            if (_pad.Pressed[b])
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

    internal IReadOnlyList<Vector2> ExtraTouches => _frame.Touches;
}
