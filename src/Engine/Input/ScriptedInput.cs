using System.Numerics;

namespace Nightlens.Engine.Input;

/// <summary>
/// An input device driven by code: tests and input scripts say what is held, pressed and clicked, and the
/// next frame reads it. A press or click given between two frames happens in the next one.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly HashSet<Key> _held = [];
    private readonly List<Key> _taps = [];
    private readonly bool[] _mouseHeld = new bool[InputLimits.MouseButtonCount];
    private readonly List<MouseButton> _mousePresses = [];
    private readonly List<MouseButton> _mouseReleases = [];
    private readonly float[] _sticks = new float[InputLimits.GamepadAxisCount];
    private readonly bool[] _padHeld = new bool[InputLimits.GamepadButtonCount];
    private readonly List<GamepadButton> _padTaps = [];
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _position;
    private Vector2 _delta;
    // Once a script places the pointer it stays there until the real mouse moves.
    private bool _pointerScripted;
    private float _wheel;

    /// <summary>Another device whose input is merged in (the real devices when a script drives a window).</summary>
    public IInputDevice? Underlying { get; set; }

    public Vector2 MousePosition => _position;

    /// <summary>The key goes down and up within the next frame.</summary>
    public void Press(Key key) => _taps.Add(key);

    public void Hold(Key key) => _held.Add(key);

    public void Release(Key key) => _held.Remove(key);

    /// <summary>A gamepad button pressed and let go within the next frame.</summary>
    public void PressButton(GamepadButton button) => _padTaps.Add(button);

    public void HoldButton(GamepadButton button) => _padHeld[(int)button] = true;

    public void ReleaseButton(GamepadButton button) => _padHeld[(int)button] = false;

    public void ReleaseAll()
    {
        _held.Clear();
        Array.Clear(_mouseHeld);
        Array.Clear(_padHeld);
    }

    public void MoveMouse(float x, float y)
    {
        _delta += new Vector2(x, y) - _position;
        _position = new Vector2(x, y);
        _pointerScripted = true;
    }

    /// <summary>Pointer movement without a position change, as a locked cursor reports it.</summary>
    public void AddMouseDelta(float dx, float dy) => _delta += new Vector2(dx, dy);

    public void Scroll(float amount) => _wheel += amount;

    /// <summary>A press and release of the left button at a screen point, both in the next frame.</summary>
    public void Click(float x, float y, MouseButton button = MouseButton.Left)
    {
        MoveMouse(x, y);
        _mousePresses.Add(button);
        _mouseReleases.Add(button);
    }

    public void MouseDown(float x, float y, MouseButton button = MouseButton.Left)
    {
        MoveMouse(x, y);
        _mouseHeld[(int)button] = true;
    }

    public void MouseUp(float x, float y, MouseButton button = MouseButton.Left)
    {
        MoveMouse(x, y);
        _mouseHeld[(int)button] = false;
    }

    public void Type(string text) => _typed.Append(text);

    public void SetStick(GamepadAxis axis, float value) => _sticks[(int)axis] = value;

    public void Poll(InputFrame frame)
    {
        if (Underlying != null)
        {
            Underlying.Poll(frame);
        }
        else
        {
            Array.Clear(frame.KeysHeld);
            Array.Clear(frame.MouseHeld);
            Array.Clear(frame.GamepadAxes);
            Array.Clear(frame.PadHeld);
            frame.Touches.Clear();
            frame.MousePosition = _position;
        }
        for (int b = 0; b < _padHeld.Length; b++)
            frame.PadHeld[b] |= _padHeld[b];
        frame.PadPresses.AddRange(_padTaps);
        foreach (var k in _held)
            frame.KeysHeld[(int)k] = true;
        frame.KeyPresses.AddRange(_taps);
        for (int b = 0; b < _mouseHeld.Length; b++)
            frame.MouseHeld[b] |= _mouseHeld[b];
        frame.MousePresses.AddRange(_mousePresses);
        frame.MouseReleases.AddRange(_mouseReleases);
        if (Underlying != null && _delta == Vector2.Zero && frame.MouseDelta != Vector2.Zero)
        {
            _pointerScripted = false;
            _position = frame.MousePosition;
        }
        if (_pointerScripted || Underlying == null)
            frame.MousePosition = _position;
        frame.MouseDelta += _delta;
        frame.MouseWheel += _wheel;
        frame.TypedText.Append(_typed);
        for (int i = 0; i < _sticks.Length; i++)
        {
            if (_sticks[i] != 0f)
                frame.GamepadAxes[i] = _sticks[i];
        }
        _taps.Clear();
        _padTaps.Clear();
        _mousePresses.Clear();
        _mouseReleases.Clear();
        _typed.Clear();
        _delta = Vector2.Zero;
        _wheel = 0;
    }
}
