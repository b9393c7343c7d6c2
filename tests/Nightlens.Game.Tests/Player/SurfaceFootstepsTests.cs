/*
 * Runs the SurfaceFootsteps component in a headless scene and checks which surface each step
 * reports, which clip it plays and how a gating audio source affects it. Open builds the scene and
 * registers the clips; Walk then moves the walker frame by frame and returns a record for each
 * step taken, which the tests compare with the strips' known x ranges. Walk goes on from the
 * walker's current position and step count, so successive calls in one test form a single walk.
 */
using System.Numerics;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Physics;
using Nightlens.Game.Player;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Player;

public class SurfaceFootstepsTests
{
    // Four strips along x, each 10 wide, over one slab that says nothing: a grating (a collider that says
    // metal), tiles drawn over the slab, a puddle drawn on a wooden floor, and the wooden floor alone.
    private const string Scene = """
        objects:
          - name: Slab
            position: [0, -0.5, 0]
            components:
              - { type: BoxCollider, size: [60, 1, 20] }
          - name: Grating
            position: [-15, 0.01, 0]
            components:
              - { type: BoxCollider, size: [10, 0.02, 20], surface: Metal }
          - name: Tiles
            position: [-5, 0, 0]
            components:
              - { type: MeshRenderer, mesh: Plane, material: { surface: Tile } }
          - name: Boards
            position: [10, 0.01, 0]
            components:
              - { type: BoxCollider, size: [20, 0.02, 20], surface: Wood }
          - name: Puddle
            position: [5, 0.03, 0]
            components:
              - { type: MeshRenderer, mesh: Plane, material: { surface: Water } }
          - name: Walker
            position: [-19, 0, 0]
            components:
              - { type: AudioSource, playOnAwake: false }
              - { type: SurfaceFootsteps, stride: 0.75 }
          - name: Gate
            components:
              - { type: AudioSource, playOnAwake: false, loop: true }
        """;

    /// <summary>
    /// The clips are registered in the before callback under the names the steps are later checked
    /// for, such as stepMetal1 to stepMetal3. Three for each surface leave a choice of two when the
    /// last one may not be repeated.
    /// </summary>
    private static HeadlessHost Open(FixtureContent content)
    {
        content.Scene("S", Scene);
        return GameStage.Open(content, before: h =>
        {
            foreach (var surface in new[] { "Tile", "Concrete", "Metal", "Water", "Wood" })
            {
                for (int i = 1; i <= 3; i++)
                    h.World.Assets.Register($"step{surface}{i}", new AudioClip($"step{surface}{i}", 0.3f));
            }
            h.World.Assets.Register("loop", new AudioClip("loop", 1f));
        });
    }

    /// <summary>Walks the walker along x at a walking pace; each step with where it was taken.</summary>
    private static List<(float X, AudioSource.OneShot Shot, Surface Surface)> Walk(HeadlessHost host, float to, float speed = 1.6f)
    {
        var walker = host.World.Find("Walker")!;
        var steps = walker.GetComponent<SurfaceFootsteps>()!;
        var source = walker.GetComponent<AudioSource>()!;
        var taken = new List<(float, AudioSource.OneShot, Surface)>();
        int seen = steps.Steps;
        // The walk ends on the first frame at or past the target, so a following walk starts
        // slightly beyond it.
        while (walker.Transform.Position.X < to)
        {
            walker.Transform.Position += new Vector3(speed * GameStage.Frame, 0f, 0f);
            host.Step(GameStage.Frame);
            // A changed counter marks a step in this frame, and the newest one-shot is taken as
            // its sound. This relies on at most one step in a frame, so speed times frame time
            // must stay below the stride of 0.75.
            if (steps.Steps != seen)
            {
                seen = steps.Steps;
                taken.Add((walker.Transform.Position.X, source.OneShots[^1], steps.LastSurface));
            }
        }
        return taken;
    }

    [Fact]
    public void Each_floor_sounds_as_it_says_the_drawn_floor_winning_over_the_slab_it_lies_on()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        // The walk covers 38 m, from -19 to 19, so steps of exactly 0.75 m would make about 50.
        // The bounds below, roughly 36 and 52, allow an average gap of up to 1.4 strides.
        var steps = Walk(host, 19f);
        // Metal covers -20 to -10, tile -10 to 0, water 0 to 10 and wood 10 to 20, so x = 5 gives
        // Water although the boards lie beneath the puddle.
        Surface Expected(float x) => x < -10 ? Surface.Metal : x < 0 ? Surface.Tile : x < 10 ? Surface.Water : Surface.Wood;
        // A stride away from the strips' edges each step is unambiguous.
        var clear = steps.Where(s => Math.Abs(s.X - MathF.Round(s.X / 10f) * 10f) > 0.8f).ToList();
        // The filter measures the distance to the nearest multiple of 10: x = -9.5 is dropped at
        // 0.5, x = -8.9 is kept at 1.1. The count is needed because the All checks below would
        // pass on an empty list.
        Assert.True(clear.Count > 30, $"{clear.Count} steps");
        Assert.All(clear, s => Assert.Equal(Expected(s.X), s.Surface));
        Assert.All(clear, s => Assert.StartsWith("step" + Expected(s.X), s.Shot.Clip.Name, StringComparison.Ordinal));
        // One step each 0.75 m or so of walking.
        Assert.InRange(steps.Count, 38 / 0.75 / 1.4, 38 / 0.75 + 1);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void No_two_steps_in_a_row_are_the_same_clip_and_their_pitch_and_level_vary()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        // Stopping at -11 keeps the whole walk on the grating, so the steps choose among the three
        // metal clips.
        var steps = Walk(host, -11f);
        Assert.True(steps.Count >= 8);
        Assert.All(steps.Zip(steps.Skip(1)), p => Assert.NotEqual(p.First.Shot.Clip, p.Second.Shot.Clip));
        // More than half of the values must differ: a few chance repeats are tolerated, but a
        // fixed pitch gives one distinct value and fails.
        Assert.True(steps.Select(s => s.Shot.Pitch).Distinct().Count() > steps.Count / 2);
        Assert.True(steps.Select(s => s.Shot.VolumeScale).Distinct().Count() > steps.Count / 2);
        Assert.All(steps, s => Assert.InRange(s.Shot.Pitch, 0.94f, 1.06f));
    }

    [Fact]
    public void With_a_gate_steps_come_only_while_it_plays_and_its_own_loop_stays_silent()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        var walker = host.World.Find("Walker")!.GetComponent<SurfaceFootsteps>()!;
        var gate = host.World.Find("Gate")!.GetComponent<AudioSource>()!;
        gate.Clip = host.World.Assets.Get<AudioClip>("loop");
        walker.gate = gate;
        // The gate is assigned but not playing, so 2 m of walking, more than two strides, must
        // give no step.
        Assert.Empty(Walk(host, -17f));
        gate.Play();
        var steps = Walk(host, -14f);
        // The first comes soon after the walk starts.
        Assert.InRange(steps[0].X, -17f, -16.5f);
        Assert.True(steps.Count >= 3);
        // The gate serves as a signal alone: it is muted while the component uses it, and
        // disabling the component must give its sound back.
        Assert.True(gate.Mute);
        walker.Enabled = false;
        Assert.False(gate.Mute);
    }
}
