using Nightlens.Engine.Input;

namespace Nightlens.Desktop.Input;

/// <summary>
/// Raylib's buttons by place; what each stands for is <see cref="GamepadKeys"/>. The engine lays the d-pad over
/// the movement stick and applies the player's dead zone (<see cref="PadSticks"/>).
/// </summary>
internal static class GamepadMap
{
    public static readonly (Raylib_cs.GamepadButton Button, Engine.Input.GamepadButton Pad)[] Buttons =
    [
        (Raylib_cs.GamepadButton.RightFaceDown, Engine.Input.GamepadButton.South),
        (Raylib_cs.GamepadButton.RightFaceRight, Engine.Input.GamepadButton.East),
        (Raylib_cs.GamepadButton.RightFaceLeft, Engine.Input.GamepadButton.West),
        (Raylib_cs.GamepadButton.RightFaceUp, Engine.Input.GamepadButton.North),
        (Raylib_cs.GamepadButton.LeftTrigger1, Engine.Input.GamepadButton.LeftBumper),
        (Raylib_cs.GamepadButton.LeftTrigger2, Engine.Input.GamepadButton.LeftTrigger),
        (Raylib_cs.GamepadButton.RightTrigger1, Engine.Input.GamepadButton.RightBumper),
        (Raylib_cs.GamepadButton.RightTrigger2, Engine.Input.GamepadButton.RightTrigger),
        (Raylib_cs.GamepadButton.LeftThumb, Engine.Input.GamepadButton.LeftStickPress),
        (Raylib_cs.GamepadButton.RightThumb, Engine.Input.GamepadButton.RightStickPress),
        (Raylib_cs.GamepadButton.MiddleRight, Engine.Input.GamepadButton.Start),
        (Raylib_cs.GamepadButton.MiddleLeft, Engine.Input.GamepadButton.Select),
        (Raylib_cs.GamepadButton.LeftFaceUp, Engine.Input.GamepadButton.DpadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, Engine.Input.GamepadButton.DpadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, Engine.Input.GamepadButton.DpadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, Engine.Input.GamepadButton.DpadRight),
    ];

    /// <summary>A stick as the engine reads it: raylib's y grows downward, ours is positive pushed up.</summary>
    public static (float X, float Y) Stick(float stickX, float stickY) => (Clean(stickX), Clean(-stickY));

    private static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
