/*
 * Checks that a cutscene holds the player while it should and lets go however it ends: by running
 * out, by the skip key, or by being stopped, disabled or destroyed. In the scene from Scene, the
 * probe starts the cutscene "Intro" in frame 1 and its actions report back to the probe, so the
 * call list gives the order and the frame of what ran. The lock and free test builds its own scene
 * and reads IsHeld between frames instead.
 */
using Nightlens.Adventure.Cutscenes;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Input;
using Nightlens.Testing;

namespace Nightlens.Adventure.Tests;

public class SkipAndHoldTests
{
    /// <summary>
    /// A answers 5, not 0, so it is still running when the tests act on it; B and D answer 0 and
    /// finish at once. Positions count from 0, so a skipTo of 2 means D.
    /// </summary>
    private static string Scene(bool skippable, int skipTo, bool holdPlayer = true) => $$"""
        objects:
          - name: You
            tag: Player
            components:
              - type: AdventurePlayer
          - name: Probe
            components:
              - type: Probe
                target: Intro
                interactAt: [1]
          - name: Intro
            components:
              - type: Cutscene
                skippable: {{(skippable ? "true" : "false")}}
                skipToAction: {{skipTo}}
                holdPlayer: {{(holdPlayer ? "true" : "false")}}
                actions:
                  - { type: ActionScripted, probe: Probe, label: A, results: [5] }
                  - { type: ActionScripted, probe: Probe, label: B }
                  - { type: ActionScripted, probe: Probe, label: D }
        """;

    /// <summary>
    /// Skipping aborts A and runs D in the same frame, leaving out B. With -1 nothing follows the
    /// abort, and an unskippable cutscene stays in A.
    /// </summary>
    [Theory]
    [InlineData(true, 2, new[] { "A@1", "A:abort@3", "D@3" })]
    [InlineData(true, -1, new[] { "A@1", "A:abort@3" })]
    [InlineData(false, 2, new[] { "A@1" })]
    public void The_skip_key_cuts_a_skippable_cutscene_short_and_goes_on_where_the_designer_said(bool skippable, int skipTo, string[] expected)
    {
        using var content = new FixtureContent("S");
        content.Scene("S", Scene(skippable, skipTo));
        using var host = Stage.Open(content);
        host.RunFrames(2, Stage.Frame);
        var player = host.World.Find("You")!.GetComponent<AdventurePlayer>()!;
        Assert.True(player.IsHeld);
        // Frames 1 and 2 have run, so the key is seen in frame 3, the frame in the expected calls.
        host.Input.Press(Key.Space);
        host.RunFrames(3, Stage.Frame);
        // A second press does not skip the continuation again.
        host.Input.Press(Key.Space);
        host.RunFrames(2, Stage.Frame);
        Assert.Equal(expected, host.World.Find("Probe")!.GetComponent<Probe>()!.calls);
        var intro = host.World.Find("Intro")!.GetComponent<Cutscene>()!;
        // Unskipped, A is still running after seven frames, so the player is still held.
        Assert.Equal(!skippable, intro.IsPlaying);
        Assert.Equal(!skippable, player.IsHeld);
    }

    [Fact]
    public void Lock_and_free_actions_hold_the_player_only_until_the_cutscene_ends()
    {
        using var content = new FixtureContent("S");
        content.Scene("S", """
            objects:
              - name: You
                tag: Player
                components:
                  - type: AdventurePlayer
              - name: Talk
                components:
                  - type: Interaction
                    actions:
                      - { type: ActionWait, seconds: 0.1 }
                      - { type: ActionPlayerControl, locked: true }
                      - { type: ActionWait, seconds: 0.1 }
                      - { type: ActionPlayerControl, locked: false }
                      - { type: ActionWait, seconds: 0.1 }
                      - { type: ActionPlayerControl, locked: true }
                      - { type: ActionWait, seconds: 0.1 }
            """);
        using var host = Stage.Open(content);
        var player = host.World.Find("You")!.GetComponent<AdventurePlayer>()!;
        // Finds the Interaction, which is a kind of Cutscene.
        var talk = host.World.Find("Talk")!.GetComponent<Cutscene>()!;
        Assert.True(talk.Play());
        var held = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            // Read before the frames run, so the samples fall after 0, 2, 4, 6 and 8 frames. A
            // wait of 0.1 seconds takes two frames: locked at 2, freed at 4, locked at 6. At 8 the
            // cutscene ends and frees the player although its last control action locked.
            held.Add(player.IsHeld);
            host.RunFrames(2, Stage.Frame);
        }
        Assert.Equal([false, true, false, true, false], held);
        Assert.False(talk.IsPlaying);
    }

    [Fact]
    public void Stopping_disabling_or_destroying_a_running_cutscene_frees_the_player()
    {
        using var content = new FixtureContent("S");
        content.Scene("S", Scene(false, -1));
        using var host = Stage.Open(content);
        host.RunFrames(2, Stage.Frame);
        var player = host.World.Find("You")!.GetComponent<AdventurePlayer>()!;
        var intro = host.World.Find("Intro")!.GetComponent<Cutscene>()!;
        // Works on an unskippable cutscene too, and at once: the abort is recorded before another
        // frame runs.
        intro.Stop();
        Assert.False(player.IsHeld);
        // Play runs the first action within the call, so A is recorded and the player held without
        // a step.
        Assert.True(intro.Play());
        Assert.True(player.IsHeld);
        intro.Enabled = false;
        Assert.False(player.IsHeld);
        Assert.False(intro.IsPlaying);
        intro.Enabled = true;
        Assert.True(intro.Play());
        // Unlike stopping or disabling, destroying takes effect at the end of the next frame,
        // hence the step before the check and the abort at "3e".
        host.World.Destroy(intro.GameObject);
        host.Step(Stage.Frame);
        Assert.False(player.IsHeld);
        // Calls made between frames count as after the last frame's end ("e").
        Assert.Equal(["A@1", "A:abort@2e", "A@2e", "A:abort@2e", "A@2e", "A:abort@3e"], host.World.Find("Probe")!.GetComponent<Probe>()!.calls);
    }
}
