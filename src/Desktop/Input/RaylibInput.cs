using System.Numerics;
using Nightlens.Engine.Input;
using Nightlens.Engine.Platform;
using Nightlens.Desktop.Platform;
using Raylib_cs;
using EngineMouse = Nightlens.Engine.Input.MouseButton;
using GamepadButton = Raylib_cs.GamepadButton;
using RaylibMouse = Raylib_cs.MouseButton;

namespace Nightlens.Desktop.Input;

/// <summary>
/// Reads the keyboard, mouse and first gamepad. Presses come from raylib's key queue, so a key that went
/// down and up between two frames still counts. The first pointer movement after the window opens and after
/// the cursor is locked is nonsense (a jump from nowhere) and is dropped.
/// </summary>
internal sealed class RaylibInput : IInputDevice
{
    private bool _dropDelta = true;
    private CursorLock _lock = CursorLock.None;
    private bool _visible = true;

    public void Poll(InputFrame frame)
    {
        foreach (var (key, rk) in KeyMap.Pairs)
            frame.KeysHeld[(int)key] = Raylib.IsKeyDown(rk);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = KeyMap.ToEngine(k);
            if (key != Key.None)
                frame.KeyPresses.Add(key);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                frame.TypedText.Append(char.ConvertFromUtf32(c));
        }

        ReadMouse(frame);
        ReadGamepad(frame);
        ReadTouches(frame);
    }

    private void ReadMouse(InputFrame frame)
    {
        for (int b = 0; b < InputLimits.MouseButtonCount; b++)
        {
            var rb = (RaylibMouse)b;
            frame.MouseHeld[b] = Raylib.IsMouseButtonDown(rb);
            if (Raylib.IsMouseButtonPressed(rb) && !frame.MouseHeld[b])
            {
                // Down and up again before we looked: still a click.
                frame.MousePresses.Add((EngineMouse)b);
                frame.MouseReleases.Add((EngineMouse)b);
            }
        }
        var delta = Raylib.GetMouseDelta();
        if (_dropDelta)
        {
            delta = Vector2.Zero;
            _dropDelta = false;
        }
        frame.MouseDelta = delta;
        frame.MousePosition = _lock == CursorLock.Locked
            ? new Vector2(DrawingSize.Current().Width / 2f, DrawingSize.Current().Height / 2f)
            : Raylib.GetMousePosition();
        frame.MouseWheel = Raylib.GetMouseWheelMove();
    }

    private void ReadGamepad(InputFrame frame)
    {
        int pad = InputSystem.ChoosePad(PreferredPad, static i => Raylib.IsGamepadAvailable(i));
        PlayingPad = pad;
        if (pad < 0)
        {
            Array.Clear(frame.GamepadAxes);
            Array.Clear(frame.PadHeld);
            return;
        }
        var (mx, my) = GamepadMap.Stick(
            Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX),
            Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY));
        var (lx, ly) = GamepadMap.Stick(
            Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightX),
            Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightY));
        frame.GamepadAxes[(int)Engine.Input.GamepadAxis.LeftX] = mx;
        frame.GamepadAxes[(int)Engine.Input.GamepadAxis.LeftY] = my;
        frame.GamepadAxes[(int)Engine.Input.GamepadAxis.RightX] = lx;
        frame.GamepadAxes[(int)Engine.Input.GamepadAxis.RightY] = ly;

        // By place: the engine knows which keys a button also stands for and which actions it is bound to.
        foreach (var (button, padButton) in GamepadMap.Buttons)
        {
            frame.PadHeld[(int)padButton] = Raylib.IsGamepadButtonDown(pad, button);
            if (Raylib.IsGamepadButtonPressed(pad, button) && !frame.PadPresses.Contains(padButton))
                frame.PadPresses.Add(padButton);
        }
    }

    // The first finger is the pointer (raylib moves the mouse with it); the others are offered as extra touches.
    private static void ReadTouches(InputFrame frame)
    {
        frame.Touches.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 1; i < count && i < 10; i++)
            frame.Touches.Add(Raylib.GetTouchPosition(i));
    }

    /// <summary>The slot the player chose (-1: the first connected); the host copies it from the world.</summary>
    public int PreferredPad { get; set; } = -1;

    /// <summary>The slot read in the last poll, or -1.</summary>
    public int PlayingPad { get; private set; } = -1;

    private readonly string?[] _padNames = new string?[InputSystem.MaxPads];
    private double _namesRead = double.NegativeInfinity;

    /// <summary>
    /// The connected pads' names, read again at most once a second (asking allocates, and pads come and go rarely),
    /// and the slot that plays, for the world's input.
    /// </summary>
    public void ReportPads(InputSystem input, double now)
    {
        if (now - _namesRead >= 1.0 || now < _namesRead)
        {
            _namesRead = now;
            for (int i = 0; i < _padNames.Length; i++)
                _padNames[i] = Raylib.IsGamepadAvailable(i) ? Engine.Platform.LogText.Clip(Raylib.GetGamepadName_(i), 60) : null;
        }
        input.ReportPads(_padNames, PlayingPad);
    }

    /// <summary>Played as a touch screen: the cursor is never locked, so the mouse can work the on-screen sticks.</summary>
    public bool TouchMode { get; set; }

    /// <summary>The next pointer movement is not the player's (the pointer was put somewhere); it is dropped.</summary>
    public void DropNextDelta() => _dropDelta = true;

    /// <summary>Follows the engine's cursor requests; locking hides the pointer and makes its movement unbounded.</summary>
    public void ApplyCursor(Cursor cursor)
    {
        var wanted = TouchMode && cursor.LockState == CursorLock.Locked ? CursorLock.None : cursor.LockState;
        if (wanted != _lock)
        {
            if (wanted == CursorLock.Locked)
                Raylib.DisableCursor();
            else if (_lock == CursorLock.Locked)
                Raylib.EnableCursor();
            _lock = wanted;
            _dropDelta = true;
            _visible = wanted != CursorLock.Locked;
        }
        bool visible = cursor.Visible || TouchMode;
        if (_lock != CursorLock.Locked && visible != _visible)
        {
            if (visible) Raylib.ShowCursor();
            else Raylib.HideCursor();
            _visible = visible;
        }
    }
}
