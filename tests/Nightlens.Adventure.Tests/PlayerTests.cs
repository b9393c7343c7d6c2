/*
 * Walks, runs, turns and teleports an AdventurePlayer in a headless world, by held keys and by
 * cutscene actions. Open builds a scene from the fixed YAML plus what a test adds, and hands back
 * the running host with its player. From there a test feeds input or plays a cutscene, advances
 * the host in steps of Stage.Frame, and reads position, heading, hold state and footstep clip.
 * Expected times follow from the speeds in Stage.PlayerTemplate (walk 2, run 4) and the marker's
 * distance of 4 units.
 */
using System.Numerics;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Testing;

namespace Nightlens.Adventure.Tests;

public class PlayerTests
{
    /// <summary>
    /// The extra text lands at column 0 of the YAML, so it must carry its own two-space indent to
    /// continue the objects list. An empty string just leaves a blank line there.
    /// </summary>
    private static string Scene(string extra = "") => $$"""
        objects:
          - name: You
            tag: Player
            template: Player
          - name: Marker
            position: [4, 0, 0]
            rotation: [0, 180, 0]
          - name: Lamp
            position: [0, 0, -5]
        {{extra}}
        """;

    /// <summary>
    /// Template and scene must be registered before Stage.Open, because opening also loads scene S.
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, AdventurePlayer Player) Open(FixtureContent content, string extra = "")
    {
        content.Template("Player", Stage.PlayerTemplate).Scene("S", Scene(extra));
        var host = Stage.Open(content);
        return (host, host.World.Find("You")!.GetComponent<AdventurePlayer>()!);
    }

    /// <summary>
    /// The last two numbers are the expected direction on the ground. With the camera at yaw 90, W
    /// leads to +X, the same way that D leads at yaw 0. Zero for both means that the player must
    /// not move.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, Key.W, 0f, 1f)]
    [InlineData(false, 90f, Key.W, 1f, 0f)]
    [InlineData(false, 0f, Key.D, 1f, 0f)]
    [InlineData(true, 0f, Key.W, 0f, 0f)]
    public void The_movement_axes_walk_the_player_relative_to_the_camera_unless_a_cutscene_holds_it(bool held, float cameraYaw, Key key, float dx, float dz)
    {
        using var content = new FixtureContent("S");
        var (host, player) = Open(content, $$"""
              - name: Camera
                tag: MainCamera
                rotation: [20, {{cameraYaw}}, 0]
            """);
        // A deconstructed variable cannot be declared with using, so this second name takes care
        // of disposal. The host goes before the content, since locals are disposed in reverse
        // order.
        using var _ = host;
        if (held)
            player.Hold();
        host.Input.Hold(key);
        host.RunSeconds(1.0, Stage.Frame);
        // The player starts at the origin, so its position is also the distance covered.
        var moved = player.Transform.Position;
        // The axis eases in over a third of a second, so a second of walking covers between 1.5 and 2 units.
        Assert.InRange(Vector3.Dot(moved, new Vector3(dx, 0, dz)), dx == 0 && dz == 0 ? 0f : 1.5f, dx == 0 && dz == 0 ? 0f : 2f);
        Assert.Equal(0f, moved.Y);
        if (!held)
        {
            // The player has turned toward where it walks.
            Assert.True(Vector3.Dot(player.Transform.Forward, new Vector3(dx, 0, dz)) > 0.99f);
        }
        var steps = player.Footsteps!;
        Assert.Equal(!held, steps.IsPlaying);
        if (!held)
            Assert.Equal("step", steps.Clip!.Name);
        host.Input.Release(key);
        // One second outlasts the 0.4 second step clip, so a clip still sounding when the key is
        // let go has time to end.
        host.RunSeconds(1.0, Stage.Frame);
        Assert.False(steps.IsPlaying);
    }

    [Fact]
    public void Running_plays_the_run_clip_once_the_walk_clip_has_ended()
    {
        using var content = new FixtureContent("S");
        var (host, player) = Open(content);
        using var _ = host;
        host.Input.Hold(Key.W);
        // Four frames of walking leave the 0.4 second step clip unfinished when Shift goes down.
        // The change to running must not cut it off, so the next frame still shows "step", and
        // "run" is due only after a further half second.
        host.RunSeconds(0.2, Stage.Frame);
        host.Input.Hold(Key.LeftShift);
        host.Step(Stage.Frame);
        Assert.Equal("step", player.Footsteps!.Clip!.Name);
        host.RunSeconds(0.5, Stage.Frame);
        Assert.Equal("run", player.Footsteps!.Clip!.Name);
        Assert.True(player.IsRunning);
    }

    /// <summary>
    /// Each row gives the action, the shortest and longest time in seconds, the final position and
    /// the final yaw. Running 4 units at speed 4 takes 1 second, and an explicit speed of 8 takes
    /// 0.5. With faceMarker false the yaw stays at 90, the direction of travel toward +X. Lamp lies
    /// straight behind at -Z, which gives 180 without a change of place.
    /// </summary>
    public static TheoryData<string, float, float, Vector3, float> Moves => new()
    {
        // 4 units at the walk speed of 2, then a quarter turn to the marker's direction at turn speed 10.
        { "{ type: ActionMovePlayer, marker: Marker, mode: Walk }", 2.0f, 2.6f, new Vector3(4, 0, 0), 180f },
        { "{ type: ActionMovePlayer, marker: Marker, mode: Run, faceMarker: false }", 1.0f, 1.1f, new Vector3(4, 0, 0), 90f },
        { "{ type: ActionMovePlayer, marker: Marker, mode: Walk, speed: 8 }", 0.5f, 1.0f, new Vector3(4, 0, 0), 180f },
        { "{ type: ActionMovePlayer, marker: Marker, mode: Teleport }", 0f, 0f, new Vector3(4, 0, 0), 180f },
        { "{ type: ActionTurnPlayer, target: Lamp }", 0.3f, 0.7f, Vector3.Zero, 180f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Movement_actions_walk_run_place_or_turn_the_player_and_wait_for_it(string action, float min, float max, Vector3 at, float yaw)
    {
        using var content = new FixtureContent("S");
        var (host, player) = Open(content, $$"""
              - name: Move
                components:
                  - type: Cutscene
                    actions:
                      - {{action}}
            """);
        using var _ = host;
        var move = host.World.Find("Move")!.GetComponent<Cutscene>()!;
        Assert.True(move.Play());
        int frames = 0;
        // The cap of 200 frames, 10 seconds of game time, turns an action that never ends into a
        // failed range check instead of an endless loop. A teleport finishes inside Play, so it
        // counts 0 frames.
        while (move.IsPlaying && frames < 200)
        {
            host.Step(Stage.Frame);
            frames++;
        }
        Assert.InRange(frames * Stage.Frame, min, max + 1e-4f);
        Assert.True(Vector3.Distance(at, player.Transform.Position) < 1e-3f, $"at {player.Transform.Position}");
        // Precision 0 compares whole degrees, so a turn that stops at 179.6 still counts as 180.
        Assert.Equal(yaw, player.Transform.EulerAngles.Y, 0);
        Assert.False(player.IsHeld);
        // One more frame after the cutscene shows that the footsteps fall silent and that the
        // player stays put. The position check here is exact, while the one above allowed a
        // thousandth of a unit.
        host.Step(Stage.Frame);
        Assert.False(player.Footsteps!.IsPlaying);
        Assert.Equal(at, player.Transform.Position);
    }

    [Fact]
    public void A_disabled_player_is_placed_at_the_marker_at_once()
    {
        using var content = new FixtureContent("S");
        var (host, player) = Open(content, """
              - name: Move
                components:
                  - type: Cutscene
                    actions:
                      - { type: ActionMovePlayer, marker: Marker }
            """);
        using var _ = host;
        // No frame is stepped after this, so both the placement and the end of the cutscene must
        // happen within Play itself.
        player.Enabled = false;
        Assert.True(host.World.Find("Move")!.GetComponent<Cutscene>()!.Play());
        Assert.Equal(new Vector3(4, 0, 0), player.Transform.Position);
        Assert.False(host.World.Find("Move")!.GetComponent<Cutscene>()!.IsPlaying);
    }
}
