/*
 * Checks how prop components pin, turn and move transforms, and how one starts music part-way.
 * Tests write a one-scene content folder, open it through Open in a headless host, step frames and
 * compare the transform or audio state with worked-out values. Several step once before disturbing
 * a prop, so that the next step shows what the component does about it. The content is declared
 * before the host, so the host is disposed first, while the folder still exists.
 */
using System.Globalization;
using System.Numerics;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Game.WorldInteraction;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.World;

/// <summary>The small behaviours that pin, turn and move props, and the music that starts part-way.</summary>
public class PropUtilityTests
{
    /// <summary>
    /// The invariant culture writes 12.5 with a dot on any machine; a decimal comma would split one
    /// number into two inside a YAML list.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The objects text goes straight under "objects:", so a caller's raw string must keep its two
    /// leading spaces on the first item. The before callback is handed on to GameStage.Open for
    /// set-up such as registering clips.
    /// </summary>
    private static Engine.Hosting.HeadlessHost Open(FixtureContent content, string objects, Action<Engine.Hosting.HeadlessHost>? before = null)
    {
        content.Scene("S", "objects:\n" + objects);
        return GameStage.Open(content, before: before);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    /// <summary>
    /// The ratio reads as lowest x, highest x, highest z, lowest z. So (8, -20) is held to (5, -10)
    /// and (-7, 12) to (-5, 10), while (1, 2) lies inside and stays. The height of 1.5 is
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData(8f, -20f, 5f, -10f)]
    [InlineData(-7f, 12f, -5f, 10f)]
    [InlineData(1f, 2f, 1f, 2f)]
    public void A_prop_kept_in_its_area_returns_to_its_start_and_stays_within_the_bounds(float x, float z, float ex, float ez)
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, $$"""
              - name: Cart
                position: [{{F(x)}}, 1.5, {{F(z)}}]
                components:
                  - { type: KeepInRatio, ratio: [-5, 5, 10, -10] }
            """);
        var cart = host.World.Find("Cart")!.Transform;
        host.Step(GameStage.Frame);
        Assert.True(Near(new Vector3(ex, 1.5f, ez), cart.Position), $"at {cart.Position}");
        // Pushed away by something else: back again the next frame.
        cart.Position = new Vector3(40f, 1.5f, 40f);
        // The expected place is the start held to the bounds, not the point nearest the push:
        // clamping (40, 40) would give (5, 10), which matches none of the rows.
        host.Step(GameStage.Frame);
        Assert.True(Near(new Vector3(ex, 1.5f, ez), cart.Position), $"at {cart.Position}");
    }

    [Fact]
    public void Pinning_only_the_scale_lets_the_prop_move_and_turn()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, """
              - name: Crate
                scale: [2, 2, 2]
                components:
                  - { type: ForceTransform, useScale: true }
            """);
        var crate = host.World.Find("Crate")!.Transform;
        host.Step(GameStage.Frame);
        // All three parts are changed between frames, so the next step has to undo the scale and
        // leave the other two as set here.
        crate.LocalPosition = new Vector3(3, 0, 0);
        crate.LocalRotation = MathX.Euler(0, 45, 0);
        crate.LocalScale = new Vector3(5, 5, 5);
        host.Step(GameStage.Frame);
        Assert.Equal(new Vector3(3, 0, 0), crate.LocalPosition);
        // The yaw passes through a quaternion and back, so it is compared to two decimals; the
        // position is stored as given and can be compared exactly.
        Assert.Equal(45f, crate.LocalEulerAngles.Y, 2);
        Assert.Equal(new Vector3(2, 2, 2), crate.LocalScale);
    }

    [Fact]
    public void Pinning_everything_undoes_changes_after_the_frame()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, """
              - name: Crate
                position: [1, 2, 3]
                rotation: [0, 30, 0]
                components:
                  - { type: ForceTransform, usePosition: true, useRotation: true, useScale: true }
            """);
        var crate = host.World.Find("Crate")!.Transform;
        host.Step(GameStage.Frame);
        // Moved and turned after a finished frame, so the next step must put both back to the
        // scene's values.
        crate.LocalPosition = Vector3.Zero;
        crate.LocalRotation = Quaternion.Identity;
        host.Step(GameStage.Frame);
        Assert.True(Near(new Vector3(1, 2, 3), crate.LocalPosition));
        Assert.Equal(30f, crate.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_frozen_rotation_holds_in_the_world_while_the_parent_turns()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, """
              - name: Arm
                children:
                  - name: Lamp
                    rotation: [20, 0, 0]
                    components:
                      - { type: FreezeRotation, getRot: true }
                  - name: Fixed
                    components:
                      - { type: FreezeRotation, rot: [0, 90, 0] }
            """);
        var arm = host.World.Find("Arm")!.Transform;
        host.Step(GameStage.Frame);
        // With the parent turned, the children keep their world rotation only if their local one
        // is changed to cancel it. Lamp holds the rotation it started with (getRot), Fixed the one
        // given in rot.
        arm.LocalRotation = MathX.Euler(0, 70, 10);
        host.Step(GameStage.Frame);
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // is the cosine of half the angle between the two, so 0.9999 allows about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(MathX.Euler(20, 0, 0), arm.Find("Lamp")!.Rotation)) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(MathX.Euler(0, 90, 0), arm.Find("Fixed")!.Rotation)) > 0.9999f);
    }

    [Fact]
    public void A_turning_prop_rolls_ten_degrees_a_second_of_game_time()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, """
              - name: Fan
                rotation: [0, 90, 0]
                components: [{ type: RotateIt }]
            """);
        var fan = host.World.Find("Fan")!.Transform;
        host.Step(GameStage.Frame);
        // Taken after the first frame, so the measured turn covers just the 50 frames that follow.
        var start = fan.LocalRotation;
        host.RunFrames(50, GameStage.Frame);
        // Multiplying by the inverse on the left gives the turn in the fan's own axes. The fan
        // starts at a yaw of 90, so a roll about the world's z axis would not pass.
        var turned = Quaternion.Inverse(start) * fan.LocalRotation;
        // About its own forward axis, by 10 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, MathX.Euler(0, 0, 10))) > 0.99999f);
        // Frames still run but game time stands still, so the rotation must stay exactly equal.
        host.World.Clock.TimeScale = 0f;
        var paused = fan.LocalRotation;
        host.RunFrames(50, GameStage.Frame);
        Assert.Equal(paused, fan.LocalRotation);
    }

    [Fact]
    public void Facing_a_target_keeps_only_the_mirrored_pitch_on_a_fixed_yaw_and_roll()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, """
              - name: Eye
                position: [0, 2, 0]
              - name: Head
                components:
                  - { type: ForceLookAt, lookAt: Eye }
            """);
        var head = host.World.Find("Head")!.Transform;
        // From the head at the origin this is one unit down and one ahead, which makes the 45
        // degrees of pitch. It is moved before the first step, so the scene's position is not the
        // one looked at.
        host.World.Find("Eye")!.Transform.Position = new Vector3(0, -1, 1);
        host.Step(GameStage.Frame);
        // Looking down at 45 degrees reads as x = 45; the head is set to (-45, -180, -90).
        Assert.True(MathF.Abs(Quaternion.Dot(MathX.Euler(-45, -180, -90), head.LocalRotation)) > 0.9999f, $"at {head.LocalEulerAngles}");
    }

    [Fact]
    public void A_panning_camera_moves_by_its_speed_every_frame_whatever_the_frame_time()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, """
              - name: Slow
                components: [{ type: CameraMove, speed: 0.5 }]
            """);
        var cam = host.World.Find("Slow")!.Transform;
        // 30 frames of 0.5 give 15, then 60 frames give 30 more, 45 in all or three times the
        // first. A speed scaled by frame time would cover the same distance in both seconds and
        // end at twice the first.
        host.RunSeconds(1, 1f / 30f);
        float at30 = cam.Position.X;
        host.RunSeconds(1, 1f / 60f);
        Assert.Equal(15f, at30, 3);
        Assert.Equal(at30 * 3f, cam.Position.X, 3);
    }

    [Fact]
    public void A_twitching_prop_jumps_now_and_then_by_a_whole_unit_up_or_down()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, """
              - name: Arm
                position: [1, 0, 2]
                components: [{ type: ArmSlerp }]
            """);
        var arm = host.World.Find("Arm")!.Transform;
        int jumps = 0;
        var last = arm.Position;
        for (int i = 0; i < 2200; i++)
        {
            host.Step(GameStage.Frame);
            var p = arm.Position;
            float dy = p.Y - last.Y;
            // X and z are compared exactly, since a jump may change the height alone.
            Assert.Equal(1f, p.X);
            Assert.Equal(2f, p.Z);
            // A step is one of -2, -1, 0, 1 or 2, so one jump in five leaves the height as it was.
            Assert.True(dy == MathF.Round(dy) && MathF.Abs(dy) <= 2f, $"moved by {dy}");
            // A jump by 0 is a jump too, but cannot be seen.
            if (dy != 0f) jumps++;
            last = p;
        }
        // One frame in eleven jumps, four in five of them by a visible amount: about 160 of 2200.
        Assert.InRange(jumps, 100, 230);
    }

    /// <summary>
    /// The song lasts 60 seconds: 12.5 lies inside it and plays on from there, while 90 lies beyond
    /// it and leaves the source stopped at 0.
    /// </summary>
    [Theory]
    [InlineData(12.5f, true, 12.5f)]
    [InlineData(90f, false, 0f)]     // past the end: over at once
    public void Music_starts_part_way_through_its_clip(float skip, bool playing, float at)
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, $$"""
              - name: Radio
                components:
                  - { type: AudioSource, playOnAwake: false, clip: static }
                  - { type: ChangeTimeInMusic, music: ., ost: song, skipAudioToTime: {{F(skip)}} }
            """, before: h =>
            {
                // Both clips are registered before the scene opens, so the names in its YAML can
                // be found.
                h.World.Assets.Register("static", new AudioClip("static", 1f));
                h.World.Assets.Register("song", new AudioClip("song", 60f));
            });
        host.Step(GameStage.Frame);
        var radio = host.World.Find("Radio")!.GetComponent<AudioSource>()!;
        // The source began with the clip "static" and playOnAwake off, so both the song and the
        // playing come from ChangeTimeInMusic.
        Assert.Equal("song", radio.Clip!.Name);
        Assert.Equal(playing, radio.IsPlaying);
        // The margin allows for the playing time that passes during the stepped frame.
        Assert.InRange(radio.Time, at - 0.05f, at + 0.05f);
    }
}
