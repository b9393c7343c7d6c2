using Nightlens.Engine.Input;
using Raylib_cs;

namespace Nightlens.Desktop.Input;

/// <summary>
/// How a gamepad plays: the left stick and the d-pad move (the d-pad also works menus as the arrow keys),
/// the right stick looks. Buttons stand for the keys the game reads:
///   south (A / cross)      Space, Enter and E: continue, confirm, use
///   east (B / circle)      Escape: back, pause
///   west (X / square)      F: attack, and the right trigger too
///   north (Y / triangle)   E: use
///   left bumper, trigger   Q: block
///   right bumper           Left Shift: run, as a press of the left stick does
///   right stick press      Left Control: crouch
///   start                  Escape; select: Tab and N (night vision)
/// </summary>
internal static class GamepadMap
{
    public static readonly (GamepadButton Button, Key Key)[] Buttons =
    [
        (GamepadButton.RightFaceDown, Key.Space),
        (GamepadButton.RightFaceDown, Key.Enter),
        (GamepadButton.RightFaceDown, Key.E),
        (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.RightFaceLeft, Key.F),
        (GamepadButton.RightTrigger2, Key.F),
        (GamepadButton.RightFaceUp, Key.E),
        (GamepadButton.LeftTrigger1, Key.Q),
        (GamepadButton.LeftTrigger2, Key.Q),
        (GamepadButton.RightTrigger1, Key.LeftShift),
        (GamepadButton.LeftThumb, Key.LeftShift),
        (GamepadButton.RightThumb, Key.LeftControl),
        (GamepadButton.MiddleRight, Key.Escape),
        (GamepadButton.MiddleLeft, Key.Tab),
        (GamepadButton.MiddleLeft, Key.N),
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right),
    ];

    /// <summary>
    /// The movement axes from the stick (raylib's y grows downward; ours is positive pushed up) or the d-pad,
    /// whichever is pushed further.
    /// </summary>
    public static (float X, float Y) Movement(float stickX, float stickY, bool up, bool down, bool left, bool right)
    {
        float padX = (right ? 1f : 0f) - (left ? 1f : 0f);
        float padY = (up ? 1f : 0f) - (down ? 1f : 0f);
        float x = MathF.Abs(padX) > MathF.Abs(stickX) ? padX : stickX;
        float y = MathF.Abs(padY) > MathF.Abs(stickY) ? padY : -stickY;
        return (Clean(x), Clean(y));
    }

    public static (float X, float Y) Look(float stickX, float stickY) => (Clean(stickX), Clean(-stickY));

    private static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
