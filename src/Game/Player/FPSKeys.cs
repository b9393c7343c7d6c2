using Nightlens.Engine.Core;

namespace Nightlens.Game.Player;

/// <summary>
/// Binds the actions to the first-person controller on the same object while it is on: "Run" (Left Shift) toggles
/// running, "Crouch" (Left Control or C) crouches and stands, "NightVision" (N) switches the night vision, each by
/// the keys and pad buttons the player bound. With the player's hold setting, running or crouching lasts while
/// the action is held. Read from the action map, so on-screen buttons of those names work alike.
/// </summary>
public sealed class FPSKeys : Behaviour
{
    protected override void OnUpdate()
    {
        var fps = GetComponent<playerFPS>();
        if (fps == null || !fps.IsActiveAndEnabled || World.Clock.TimeScale == 0f)
            return;
        var input = World.Input.Actions;
        if (!Settings.PlayerSettings.RunMode.IsOn(World))
        {
            if (input.Pressed(GameActions.Run))
                fps.Run();
        }
        else
        {
            // Held: run while the action is down; running crouched means nothing, so it waits for standing up.
            bool run = input.Held(GameActions.Run);
            if (run && !fps.isRunning && !fps.isCrouching) fps.Run();
            else if (!run && fps.isRunning) fps.Run();
        }
        if (!Settings.PlayerSettings.CrouchMode.IsOn(World))
        {
            if (input.Pressed(GameActions.Crouch))
                fps.Crouch();
        }
        else
        {
            // Held: crouched while down; let go, it stands up as soon as there is head room.
            bool crouch = input.Held(GameActions.Crouch);
            if (crouch != fps.isCrouching)
                fps.Crouch();
        }
        if (input.Pressed(GameActions.NightVision))
            fps.NVCam();
    }
}
