/*
 * Measures what running and starting cutscenes allocate once the scene is warm. One scene keeps
 * several runs going beside a focused hotspot and a looping clip, and the test steps it through a
 * warm-up, a measured stretch of frames and a measured start. Each figure is the difference
 * between two readings of the thread's allocation counter, and the figures are compared only after
 * the last reading, so those asserts add nothing to them.
 */
using Nightlens.Adventure.Cutscenes;
using Nightlens.Adventure.Hotspots;
using Nightlens.Testing;

namespace Nightlens.Adventure.Tests;

/// <summary>Counts bytes allocated on the test's thread; frames are stepped, so nothing here depends on timing.</summary>
public class AllocationTests
{
    /// <summary>
    /// The waits of 1000 seconds and the walk towards a marker 1000 units off at speed 0.1 outlast
    /// the stepped frames. "Once" has no playOnStart, so it runs only when the test plays it, and
    /// ends after 0.05 seconds.
    /// </summary>
    private const string Scene = """
        objects:
          - name: You
            tag: Player
            template: Player
          - name: Far
            position: [0, 0, 1000]
          - name: Sign
            position: [0, 0, 1]
            components:
              - type: Hotspot
                label: Read
          - name: Waiting
            components:
              - type: Cutscene
                holdPlayer: false
                playOnStart: true
                actions:
                  - { type: ActionSubtitle, text: "A long line", seconds: 1000, waitUntilFinished: false }
                  - { type: ActionWait, seconds: 1000 }
          - name: Spinning
            components:
              - type: Interaction
                playOnStart: true
                actions:
                  - { type: ActionSpin }
          - name: Walking
            components:
              - type: Interaction
                playOnStart: true
                actions:
                  - { type: ActionMovePlayer, marker: Far, speed: 0.1 }
          - name: Fan
            components:
              - type: ClipAnimation
                defaultClip: spin
                clips:
                  - name: spin
                    wrapMode: Loop
                    tracks:
                      - property: Rotation
                        keys: [{ time: 0, value: [0, 0, 0] }, { time: 1, value: [0, 180, 0] }]
          - name: Once
            components:
              - type: Cutscene
                holdPlayer: false
                actions:
                  - { type: ActionWait, seconds: 0.05 }
        """;

    [Fact]
    public void Running_cutscenes_allocate_nothing_per_frame_and_starting_one_allocates_only_its_run()
    {
        using var content = new FixtureContent("S");
        content.Template("Player", Stage.PlayerTemplate).Scene("S", Scene);
        using var host = Stage.Open(content);
        var once = host.World.Find("Once")!.GetComponent<Cutscene>()!;
        // A full first run, so that one-time allocations fall before the counting and the later
        // Play starts from idle.
        Assert.True(once.Play());
        host.RunFrames(120, Stage.Frame);
        Assert.False(once.IsPlaying);
        Assert.True(host.World.Find("Sign")!.GetComponent<Hotspot>()!.HasFocus);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600, Stage.Frame);
        long perFrames = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(once.Play());
        long start = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        // The yardstick for a start: the bytes of one context built by hand. KeepAlive keeps the
        // allocation from being optimised away.
        GC.KeepAlive(new CutsceneContext(once, 0, skipped: false));
        long runState = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, perFrames);
        Assert.Equal(runState, start);
        // Checked after the measuring, because a run that had ended early would make the zero
        // prove nothing.
        foreach (var name in new[] { "Waiting", "Spinning", "Walking" })
            Assert.True(host.World.Find(name)!.GetComponent<Cutscene>()!.IsPlaying, name);
        Assert.True(host.World.Find("You")!.GetComponent<Player.AdventurePlayer>()!.IsWalking);
        Assert.Empty(host.Errors);
    }
}
