using Nightlens.Engine.Core;

namespace Nightlens.Game.Player;

/// <summary>
/// Binds the actions to the first-person controller on the same object while it is on: "Run" (Left Shift) toggles
/// running, "Crouch" (Left Control or C) crouches and stands, "NightVision" (N) switches the night vision, each by
/// the keys and pad buttons the player bound. With the player's hold setting, running or crouching lasts while
/// the action is held. Read through the touch-input layer, so on-screen buttons of those names work alike.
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
        if (!Settings.PlayerSettings.RunMode.IsOn(World))
        {
            if (input.GetButtonDown(RunButton))
                fps.Run();
        }
        else
        {
            // Held: run while the action is down; running crouched means nothing, so it waits for standing up.
            bool run = input.GetButton(RunButton);
            if (run && !fps.isRunning && !fps.isCrouching) fps.Run();
            else if (!run && fps.isRunning) fps.Run();
        }
        if (!Settings.PlayerSettings.CrouchMode.IsOn(World))
        {
            if (input.GetButtonDown(CrouchButton))
                fps.Crouch();
        }
        else
        {
            // Held: crouched while down; let go, it stands up as soon as there is head room.
            bool crouch = input.GetButton(CrouchButton);
            if (crouch != fps.isCrouching)
                fps.Crouch();
        }
        if (input.GetButtonDown(NightVisionButton))
            fps.NVCam();
    }
}
