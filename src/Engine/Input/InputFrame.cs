using System.Numerics;

namespace Nightlens.Engine.Input;

/// <summary>
/// What a device reports for one frame: the keys and buttons held when it was read, the presses that
/// happened since the last read (a press released within the frame still counts), the pointer and sticks.
/// </summary>
public sealed class InputFrame
{
    public readonly bool[] KeysHeld = new bool[InputLimits.KeyCount];
    public readonly List<Key> KeyPresses = [];
    public readonly bool[] MouseHeld = new bool[InputLimits.MouseButtonCount];
    public readonly List<MouseButton> MousePresses = [];
    public readonly List<MouseButton> MouseReleases = [];
    /// <summary>Sticks in -1..1: x positive to the right, y positive pushed up (away from the player).</summary>
    public readonly float[] GamepadAxes = new float[InputLimits.GamepadAxisCount];
    /// <summary>Gamepad buttons held, by place, and those pressed since the last read.</summary>
    public readonly bool[] PadHeld = new bool[InputLimits.GamepadButtonCount];
    public readonly List<GamepadButton> PadPresses = [];
    /// <summary>Fingers on a touch screen beyond the one that drives the pointer, in screen pixels.</summary>
    public readonly List<Vector2> Touches = [];
    public readonly System.Text.StringBuilder TypedText = new();

    /// <summary>Pointer position in screen pixels from the top-left corner.</summary>
    public Vector2 MousePosition;

    /// <summary>Pointer movement since the last frame in pixels (x right, y down).</summary>
    public Vector2 MouseDelta;

    public float MouseWheel;

    /// <summary>Clears the events of the last frame; held states stay until the device changes them.</summary>
    public void ClearEvents()
    {
        KeyPresses.Clear();
        MousePresses.Clear();
        MouseReleases.Clear();
        PadPresses.Clear();
        TypedText.Clear();
        MouseDelta = Vector2.Zero;
        MouseWheel = 0;
    }
}

/// <summary>Fills an input frame; the desktop backend reads real devices, tests script it.</summary>
public interface IInputDevice
{
    /// <summary>Called once at the start of every frame; the frame's events were cleared just before.</summary>
    void Poll(InputFrame frame);
}

public sealed class NullInputDevice : IInputDevice
{
    public void Poll(InputFrame frame) { }
}
