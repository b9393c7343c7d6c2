using Nightlens.Engine.Core;
using Nightlens.Engine.Input;

namespace Nightlens.Game.Player;

/// <summary>
/// Binds the keys to the first-person controller on the same object while it is on: Left Shift toggles running,
/// Left Control or C crouches and stands, N switches the night vision. Read through the touch-input layer, so
/// the gamepad (which presses the same keys) and on-screen buttons named "Run", "Crouch" and "NightVision" work alike.
/// </summary>
public sealed class FPSKeys : Behaviour
{
    public const string RunButton = "Run";
    public const string CrouchButton = "Crouch";
    public const string NightVisionButton = "NightVision";

    protected override void OnUpdate()
    {
        var fps = GetComponent<playerFPS>();
        if (fps == null || !fps.IsActiveAndEnabled || World.Clock.TimeScale == 0f)
            return;
        var input = World.Input.Touch;
        if (input.GetKeyDown(Key.LeftShift) || input.GetButtonDown(RunButton))
            fps.Run();
        if (input.GetKeyDown(Key.LeftControl) || input.GetKeyDown(Key.C) || input.GetButtonDown(CrouchButton))
            fps.Crouch();
        if (input.GetKeyDown(Key.N) || input.GetButtonDown(NightVisionButton))
            fps.NVCam();
    }
}
