/*
 * Plays the first-person controller in FpsStage's yard through simulated keys and mouse, and
 * checks looking, walking, crouching, running, footsteps, night vision and the handover to and
 * from AdventurePlayer. Input is queued on the host and takes effect in a following step, while
 * calls such as Crouch, Run and NVCam go straight to the controller. Looking is split between two
 * MouseLook components: the one on the body turns it sideways, the one on the camera tilts the
 * view. Each test opens its own yard, so no state passes from one to the next.
 */
using System.Numerics;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.Physics;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Rendering;
using Nightlens.Game.Campaign;
using Nightlens.Game.Monsters;
using Nightlens.Game.Player;
using Nightlens.Game.Settings;
using static Nightlens.Game.Tests.Player.FpsStage;

namespace Nightlens.Game.Tests.Player;

/// <summary>
/// The tests agree on these figures: speed 2 walking, 4.5 running and 1 crouched, with the body's
/// vertical scale at 1 standing and 0.5 crouched. A change to one of them in the controller shows
/// up in several tests.
/// </summary>
public class FirstPersonTests
{
    /// <summary>
    /// The expected value is 1.75 times a multiplier: 1 for a missing or zero preference, 1.5 per
    /// step above zero (step 2 gives 1.75 x 3 = 5.25), and 0.5 for -3.
    /// </summary>
    [Theory]
    [InlineData(null, 1.75f)]
    [InlineData(0, 1.75f)]
    [InlineData(1, 2.625f)]
    [InlineData(2, 5.25f)]
    [InlineData(-3, 0.875f)]
    public void The_look_sensitivity_follows_the_mouse_preference(int? mouse, float expected)
    {
        using var content = Yard();
        // Stored before the start, put in force as the host does when the game starts.
        var (host, you, _) = Open(content, h =>
        {
            // A null leaves the key unwritten, which tests a player who has no stored choice,
            // apart from one who stored 0.
            if (mouse != null) h.SecurePrefs.SetInt(PrefKeys.Mouse, mouse.Value);
            PlayerSettings.Load(h.World);
        });
        using var _ = host;
        var yaw = you.GetComponent<MouseLook>()!;
        var pitch = Camera(you).GetComponent<MouseLook>()!;
        Assert.Equal(expected, yaw.SensitivityX, 4);
        Assert.Equal(expected, pitch.SensitivityY, 4);
        // One unit of "MouseX" (ten pixels at the axis' 0.1) turns the body by the sensitivity in degrees.
        float before = you.Transform.LocalEulerAngles.Y;
        host.Input.AddMouseDelta(10f, 0f);
        host.Step(Frame);
        Assert.Equal(expected, you.Transform.LocalEulerAngles.Y - before, 0.01);
    }

    [Fact]
    public void A_sensitivity_chosen_in_play_turns_the_view_at_its_speed_from_the_next_frame()
    {
        using var content = Yard();
        var (host, you, _) = Open(content);
        using var _ = host;
        // Each step differs from the one before, and 0 comes last to show that the plain speed
        // returns after a faster and a slower one. The starting angle is read anew each round
        // because the turns add up.
        foreach (var (step, degrees) in new[] { (2, 5.25f), (-1, 0.875f), (0, 1.75f) })
        {
            PlayerSettings.Mouse.Set(host.World, step);
            float before = you.Transform.LocalEulerAngles.Y;
            host.Input.AddMouseDelta(10f, 0f);
            host.Step(Frame);
            Assert.Equal(degrees, you.Transform.LocalEulerAngles.Y - before, 0.01);
            // Setting also stores the choice, and what is stored is the step, not the multiplier
            // or the sensitivity made from it.
            Assert.Equal(step, host.SecurePrefs.GetInt(PrefKeys.Mouse));
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_pitch_never_leaves_its_limits_however_long_the_look_axis_is_held(float direction)
    {
        using var content = Yard();
        var (host, you, _) = Open(content);
        using var _ = host;
        var look = Camera(you).GetComponent<MouseLook>()!;
        for (int i = 0; i < 200; i++)
        {
            // The sign is turned over because a negative vertical mouse delta raises Pitch. The
            // range is checked in each of the 200 frames, so a brief overshoot that is corrected
            // later fails too.
            host.Input.AddMouseDelta(0f, -direction * 50f);
            host.Step(Frame);
            Assert.InRange(look.Pitch, -60f, 60f);
        }
        Assert.Equal(60f * direction, look.Pitch);
        var x = Camera(you).Transform.LocalEulerAngles.X;
        // A positive Pitch turns the camera by a negative angle about X, and Euler angles are read
        // back from 0 to 360: Pitch 60 reads as 300, Pitch -60 as 60.
        Assert.Equal(direction > 0 ? 300f : 60f, x, 1);
        // The body must stay level; a body that tilted with the view would tip the player over.
        Assert.Equal(0f, you.Transform.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void Walking_backwards_is_half_as_fast_as_forwards()
    {
        using var content = Yard();
        var (host, you, _) = Open(content);
        using var _ = host;
        var start = you.Transform.Position;
        Hold(host, Key.W, 1);
        host.RunSeconds(0.5, Frame);
        float ahead = you.Transform.Position.Z - start.Z;
        start = you.Transform.Position;
        // Both legs use the same hold and the same half second, so getting up to speed weighs
        // alike in each and the ratio of distances shows the ratio of speeds. Forward is +Z, hence
        // the swapped subtraction for the way back.
        Hold(host, Key.S, 1);
        host.RunSeconds(0.5, Frame);
        float back = start.Z - you.Transform.Position.Z;
        // Without this a player who never moved would pass, since half of 0 is 0.
        Assert.True(ahead > 1f, $"walked {ahead}");
        Assert.Equal(ahead * 0.5f, back, 2);
    }

    [Fact]
    public void Crouching_eases_the_height_and_a_low_roof_refuses_standing_up()
    {
        using var content = Yard();
        var (host, you, fps) = Open(content);
        using var _ = host;
        host.Input.Press(Key.C);
        host.Step(Frame);
        Assert.True(fps.isCrouching);
        float first = you.Transform.LocalScale.Y;
        // After one frame the height may be anywhere on its way but not outside its two ends; the
        // next check wants it settled at 0.5.
        Assert.InRange(first, 0.5f, 1f);
        host.RunSeconds(0.3, Frame);
        Assert.Equal(0.5f, you.Transform.LocalScale.Y, 4);
        Assert.Equal(1f, fps.Speed, 4);

        // Under the roof (1.3 up, the head room box reaches 1 + 1/1.5) the player stays down.
        you.Transform.Position = new Vector3(5f, 0f, 0f);
        host.RunSeconds(0.2, Frame);
        host.Input.Press(Key.LeftControl);
        host.RunSeconds(0.3, Frame);
        Assert.True(fps.isCrouching);
        Assert.Equal(0.5f, you.Transform.LocalScale.Y, 4);

        // The refused press must not be kept for later. If it were, the player would stand up
        // during this wait and the next press would crouch again, failing the check below.
        you.Transform.Position = new Vector3(8f, 0f, 0f);
        host.RunSeconds(0.2, Frame);
        host.Input.Press(Key.LeftControl);
        host.Step(Frame);
        Assert.False(fps.isCrouching);
        host.RunSeconds(0.3, Frame);
        Assert.Equal(1f, you.Transform.LocalScale.Y, 4);
        // Growing back must leave the player on the ground, neither sunk into it nor lifted off.
        Assert.InRange(you.Transform.Position.Y, -0.02f, 0.02f);
    }

    [Fact]
    public void Run_toggles_and_while_crouched_keeps_the_crouched_speed_until_standing_up()
    {
        using var content = Yard();
        var (host, _, fps) = Open(content);
        using var __ = host;
        host.Input.Press(Key.LeftShift);
        host.Step(Frame);
        Assert.True(fps.isRunning);
        Assert.Equal(4.5f, fps.Speed);
        fps.Crouch();
        host.Step(Frame);
        Assert.Equal(1f, fps.Speed);
        // Switching run off while crouched changes the flag but not the speed, which stays 1. The
        // flag counts again on standing up: running is off by then, so the speed becomes 2 and not
        // 4.5.
        fps.Run();
        host.Step(Frame);
        Assert.False(fps.isRunning);
        Assert.Equal(1f, fps.Speed);
        fps.Crouch();
        host.Step(Frame);
        Assert.False(fps.isCrouching);
        Assert.Equal(2f, fps.Speed);
    }

    [Fact]
    public void At_time_scale_zero_the_view_does_not_turn_nor_the_player_move_and_the_cursor_is_left_alone()
    {
        using var content = Yard();
        var (host, you, _) = Open(content);
        using var _ = host;
        Assert.Equal(CursorLock.Locked, host.World.Cursor.LockState);
        host.World.Clock.TimeScale = 0f;
        // The controller locked the cursor at its start. The test frees it while time stands
        // still, and thirty frames of mouse and key input must not lock it again.
        host.World.Cursor.LockState = CursorLock.None;
        var rotation = you.Transform.Rotation;
        var position = you.Transform.Position;
        host.Input.Hold(Key.W);
        for (int i = 0; i < 30; i++)
        {
            host.Input.AddMouseDelta(20f, 20f);
            host.Step(Frame);
        }
        // Rotation and position are compared exactly, so even a tiny drift over the thirty frames
        // fails.
        Assert.Equal(rotation, you.Transform.Rotation);
        Assert.Equal(0f, Camera(you).GetComponent<MouseLook>()!.Pitch);
        Assert.Equal(position, you.Transform.Position);
        Assert.Equal(CursorLock.None, host.World.Cursor.LockState);
    }

    [Fact]
    public void Enabling_takes_the_player_over_and_disabling_hands_it_back_keeping_a_crouch()
    {
        using var content = Yard();
        var (host, you, fps) = Open(content);
        using var _ = host;
        Assert.False(you.Transform.Find("Body")!.GameObject.ActiveSelf);
        Assert.False(you.Transform.Find("Head")!.GameObject.ActiveSelf);
        Assert.False(you.GetComponent<AdventurePlayer>()!.Enabled);
        Assert.True(you.GetComponent<MouseLook>()!.Enabled);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, you.GetComponent<Rigidbody>()!.Constraints);
        Assert.Same(Camera(you).GetComponent<Camera>(), host.World.Rendering.MainCamera);

        fps.Crouch();
        // Half a second lets the crouch finish easing, so the handover starts from the full 0.5
        // scale.
        host.RunSeconds(0.5, Frame);
        fps.Enabled = false;
        Assert.True(you.Transform.Find("Body")!.GameObject.ActiveSelf);
        Assert.True(you.GetComponent<AdventurePlayer>()!.Enabled);
        Assert.False(you.GetComponent<MouseLook>()!.Enabled);
        Assert.Equal(CursorLock.None, host.World.Cursor.LockState);
        // No frame has passed since the controller was disabled, so the full scale, the cursor and
        // the camera must be restored by the disabling itself and not by a later update.
        Assert.Equal(Vector3.One, you.Transform.LocalScale);
        Assert.Equal("Corner Camera", host.World.Rendering.MainCamera!.Name);
        host.Step(Frame);

        fps.Enabled = true;
        Assert.True(fps.isCrouching);
        // The crouch is back at its full depth at once, without easing, because no frame runs
        // between enabling and this check.
        Assert.Equal(0.5f, you.Transform.LocalScale.Y);
        Assert.Equal(1f, fps.Speed);
    }

    [Fact]
    public void Footsteps_play_the_run_sound_standing_the_walk_sound_crouched_and_stop_when_still()
    {
        using var content = Yard();
        var (host, you, fps) = Open(content);
        using var _ = host;
        var steps = you.Transform.Find("WalkSound")!.GameObject.GetComponent<AudioSource>()!;
        host.Input.Hold(Key.W);
        host.RunSeconds(0.1, Frame);
        Assert.True(steps.IsPlaying);
        // Run is off here, yet walking upright plays stepsRun: with run off in both cases, the
        // stance decides the clip.
        Assert.Equal("stepsRun", steps.Clip!.Name);
        fps.Crouch();
        Assert.True(host.RunUntil(() => steps.Clip!.Name == "stepsWalk", 1, Frame), "the crouched steps never came");
        host.Input.Release(Key.W);
        Assert.True(host.RunUntil(() => !steps.IsPlaying, 1, Frame));
    }

    [Fact]
    public void The_night_vision_switch_flips_the_camera_effect_with_its_sounds_and_logs_once_without_one()
    {
        using var content = Yard();
        var (host, you, fps) = Open(content);
        using var _ = host;
        // Two calls and one error: the missing effect is reported the first time and passed over
        // quietly after that.
        fps.NVCam();
        fps.NVCam();
        Assert.Single(host.Errors, e => e.Contains("CameraGlitch", StringComparison.Ordinal));

        // The effect is added after the failed calls, so the controller has to look for it again
        // instead of remembering that it was missing. It starts disabled so that the key switches
        // it on.
        var glitch = Camera(you).AddComponent<CameraGlitch>();
        glitch.Enabled = false;
        var source = Camera(you).GetComponent<AudioSource>()!;
        host.Input.Press(Key.N);
        host.Step(Frame);
        Assert.True(glitch.Enabled);
        Assert.Equal("nvOn", source.Clip!.Name);
        Assert.True(source.IsPlaying);
        fps.NVCam();
        Assert.False(glitch.Enabled);
        Assert.Equal("nvOff", source.Clip!.Name);

        // This is read when the controller is enabled, so it takes a disable and an enable to see
        // it work.
        fps.enableNVOnStart = true;
        fps.Enabled = false;
        Assert.False(glitch.Enabled);
        fps.Enabled = true;
        Assert.True(glitch.Enabled);
        Assert.Equal("nvOn", source.Clip!.Name);
        Assert.Single(host.Errors);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void Control_given_back_resumes_the_night_vision_as_it_was_taken_only_when_asked(bool resume, bool onWhenTaken, bool onAfter)
    {
        using var content = Yard();
        var (host, you, fps) = Open(content);
        using var _ = host;
        var glitch = Camera(you).AddComponent<CameraGlitch>();
        // The effect is switched directly and not through NVCam, so the state to resume has to be
        // read from the effect when control is taken.
        glitch.Enabled = onWhenTaken;
        fps.resumeNightVision = resume;
        fps.Enabled = false;
        Assert.False(glitch.Enabled);
        host.Step(Frame);
        fps.Enabled = true;
        Assert.Equal(onAfter, glitch.Enabled);
    }

    [Fact]
    public void The_cutscene_steps_switch_first_person_and_the_turning_speed_on_their_second_call()
    {
        using var content = Yard();
        var (host, you, fps) = Open(content, firstPerson: false);
        using var _ = host;
        Assert.False(fps.Enabled);
        var cutscene = host.World.Find("Switch")!.AddComponent<Adventure.Cutscenes.Cutscene>();
        cutscene.actions = [new toggleFPS(), new TurnSpeed { speed = 3f }, new toggleFPSOff()];
        Assert.Equal(["Custom: Toggle FPS", "Custom: Turn Speed", "Custom: Toggle FPS Off"], cutscene.actions.Select(a => a!.Title));
        cutscene.Play();
        // The first action runs inside Play, so first person is on before any frame has passed.
        Assert.True(fps.Enabled);
        host.RunSeconds(0.15, Frame);
        // The turning speed belongs to AdventurePlayer and is set even though that component is
        // disabled during first person.
        Assert.Equal(3f, you.GetComponent<AdventurePlayer>()!.turnSpeed);
        Assert.True(host.RunUntil(() => !cutscene.IsPlaying, 2, Frame));
        Assert.False(fps.Enabled);
        Assert.True(you.GetComponent<AdventurePlayer>()!.Enabled);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_long_frame_neither_stretches_the_player_past_its_height_nor_throws_it()
    {
        using var content = Yard();
        var (host, you, fps) = Open(content);
        using var _ = host;
        fps.Crouch();
        host.RunSeconds(0.5, Frame);
        // The second call starts the rise from 0.5. A frame of a whole second is longer than the
        // easing takes, so a height moved by speed times time would shoot past 1 unless it is held
        // there.
        fps.Crouch();
        var rb = you.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 3; i++)
        {
            host.Step(1f);
            Assert.InRange(you.Transform.LocalScale.Y, 0.5f, 1f);
        }
        host.RunSeconds(0.5, Frame);
        Assert.InRange(you.Transform.Position.Y, -0.02f, 0.02f);
        Assert.True(rb.Velocity.Length() < 0.2f, $"moving at {rb.Velocity}");
    }
}
