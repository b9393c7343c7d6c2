/*
 * Drives the player of FpsStage's yard with simulated input and stored preferences, and checks the
 * camera's bob, the run and crouch modes, a rebound run key and the look sensitivity. Each test
 * opens its own yard and host, feeds input, steps the host and reads the player's components.
 * Preferences that must hold from the start are written in the callback given to Open.
 */
using Nightlens.Engine.Input;
using Nightlens.Game.Campaign;
using Nightlens.Game.Player;
using Nightlens.Game.Settings;

namespace Nightlens.Game.Tests.Player;

/// <summary>The head bob, hold-or-toggle running and crouching, and the look component's reading of a hand-edited sensitivity.</summary>
public class FeelTests
{
    /// <summary>
    /// The phase values below rest on this length: one frame of it carries one step of the bob,
    /// which moves Timer from 0 to 0.125.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Puts the bob on the camera, which it moves, while Plr points at the body. Plr is set before
    /// the first frame so that it is there when the bob starts.
    /// </summary>
    private static Headbobber AddBob(Nightlens.Engine.Core.GameObject you)
    {
        var bob = FpsStage.Camera(you).AddComponent<Headbobber>();
        bob.Plr = you;
        // Its physics steps begin once it has started, with the next frame.
        bob.World.RunFrame(Step);
        bob.World.RunFrame(Step);
        return bob;
    }

    [Fact]
    public void The_bob_starts_at_its_middle_resets_when_still_and_runs_twice_as_fast_upright()
    {
        using var content = FpsStage.Yard();
        var (host, you, fps) = FpsStage.Open(content);
        using var _ = host;
        var bob = AddBob(you);
        var camera = FpsStage.Camera(you).Transform;
        host.Input.SetStick(GamepadAxis.LeftY, 1f);
        host.Step(Step);
        // The first step of movement: the sine of phase 0, the resting height.
        Assert.Equal(bob.Midpoint, camera.LocalPosition.Y, 4);
        // The height is taken before the phase moves on, so Timer already reads 0.125 while the
        // camera is still at its middle. The next step uses the sine of 0.125, which is positive,
        // and lifts it.
        Assert.Equal(0.125f, bob.Timer, 4);
        host.Step(Step);
        Assert.True(camera.LocalPosition.Y > bob.Midpoint);
        fps.Run();
        host.Step(Step);
        Assert.Equal(0.25f, bob.ActualSpeed, 4);
        fps.Crouch();
        host.Step(Step);
        Assert.Equal(0.125f, bob.ActualSpeed, 4);
        // Let go (the axis falls back to rest at its gravity): the phase goes back to 0.
        host.Input.SetStick(GamepadAxis.LeftY, 0f);
        host.RunSeconds(0.5, Step);
        Assert.Equal((0f, bob.Midpoint), (bob.Timer, camera.LocalPosition.Y));
    }

    [Fact]
    public void With_head_bob_off_the_camera_stays_at_its_middle()
    {
        using var content = FpsStage.Yard();
        var (host, you, _) = FpsStage.Open(content);
        using var __ = host;
        PlayerSettings.HeadBob.Set(host.World, 0);
        var bob = AddBob(you);
        host.Input.SetStick(GamepadAxis.LeftY, 1f);
        // With the bob at work, twenty steps of 0.125 would take the phase to 2.5, past the top of
        // the sine near 1.57, so an offset would show.
        for (int i = 0; i < 20; i++)
        {
            host.Step(Step);
            Assert.Equal(bob.Midpoint, FpsStage.Camera(you).Transform.LocalPosition.Y, 4);
        }
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    public void Running_is_toggled_by_a_press_or_held_as_the_player_chose(int mode, bool runningAfterPress, bool stopsOnRelease)
    {
        using var content = FpsStage.Yard();
        var (host, _, fps) = FpsStage.Open(content, h => h.Prefs.SetInt(SettingKeys.RunMode, mode));
        using var _ = host;
        // The key stays down for 0.2 seconds: in toggle mode the press must count once, or running
        // would flip again on later frames.
        host.Input.Hold(Key.LeftShift);
        host.RunSeconds(0.2, FpsStage.Frame);
        Assert.Equal(runningAfterPress, fps.isRunning);
        host.Input.Release(Key.LeftShift);
        host.RunSeconds(0.1, FpsStage.Frame);
        Assert.Equal(!stopsOnRelease, fps.isRunning);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Crouching_is_toggled_by_a_press_or_held_as_the_player_chose(int mode, bool standsOnRelease)
    {
        using var content = FpsStage.Yard();
        var (host, _, fps) = FpsStage.Open(content, h => h.Prefs.SetInt(SettingKeys.CrouchMode, mode));
        using var _ = host;
        host.Input.Hold(Key.C);
        host.RunSeconds(0.2, FpsStage.Frame);
        Assert.True(fps.isCrouching);
        host.Input.Release(Key.C);
        host.RunSeconds(0.1, FpsStage.Frame);
        Assert.Equal(!standsOnRelease, fps.isCrouching);
    }

    [Fact]
    public void A_run_key_bound_elsewhere_leaves_left_shift_free()
    {
        using var content = FpsStage.Yard();
        var (host, _, fps) = FpsStage.Open(content);
        using var _ = host;
        ControlBindings.SetKey(host.World, ControlBindings.Run, Key.R);
        host.Press(Key.LeftShift);
        Assert.False(fps.isRunning);
        host.Press(Key.R);
        Assert.True(fps.isRunning);
    }

    /// <summary>
    /// A step above 0 multiplies the base of 1.75 by 1.5 per step, so 1000 has to be cut to Max
    /// first; -7 ends at the multiplier 0.5.
    /// </summary>
    [Theory]
    [InlineData(1000, 1.5f * MouseSensitivity.Max)]
    [InlineData(-7, 0.5f)]
    public void The_look_component_reads_a_hand_edited_sensitivity_into_the_sliders_range(int stored, float multiplier)
    {
        using var content = FpsStage.Yard();
        var (host, you, _) = FpsStage.Open(content, h =>
        {
            h.SecurePrefs.SetInt(PrefKeys.Mouse, stored);
            PlayerSettings.Load(h.World);
        });
        using var _ = host;
        Assert.Equal(1.75f * multiplier, you.GetComponent<MouseLook>()!.SensitivityX, 3);
    }
}
