/*
 * Pins down the order and timing in which a Cutscene runs its actions, using scenes written as
 * YAML. A Probe sends "Interact" to the object "Scene" in chosen frames, which starts the cutscene
 * there; scripted actions then report back to the probe, which lists them in calls as label@frame,
 * with a trailing "e" for the end of a frame. The tests run a fixed number of frames and compare
 * that list, the probe's messages or the host's errors. The expected frame numbers rest on
 * Stage.Frame being 0.05 seconds, so changing it shifts them.
 */
using Nightlens.Adventure.Cutscenes;
using Nightlens.Testing;

namespace Nightlens.Adventure.Tests;

public class CutsceneRunTests
{
    /// <summary>
    /// A scene with a probe that sends "Interact" to "Scene" in frame 1, the cutscene "Scene" with
    /// <paramref name="cutscene"/> as its settings, and a second cutscene "Other" with one action "X".
    /// </summary>
    private static string SceneWith(string cutscene, string interactAt = "[1]") => $$"""
        objects:
          - name: Probe
            components:
              - type: Probe
                target: Scene
                interactAt: {{interactAt}}
          - name: Other
            components:
              - type: Cutscene
                actions:
                  - { type: ActionScripted, probe: Probe, label: X }
          - name: Scene
            components:
              - type: Cutscene
        {{Stage.Indent(cutscene, 8)}}
        """;

    /// <summary>
    /// Rows hold a reason, the cutscene settings and the expected calls. A wait of 0.2 seconds is
    /// four frames, so A in frame 1 puts B in frame 5. With results 0.1 and 0.25, A runs in frame
    /// 1, two frames later in 3 and five later in 8; the results are then used up, so A finishes
    /// and B follows in frame 8. With two results of -1, A repeats at the end of frames 1 and 2.
    /// Action numbers count from 0, so skipTo 2 means the third. Parameter 3 turns label A into P,
    /// while the unmatched id 4 leaves B as written.
    /// </summary>
    public static TheoryData<string, string, string[]> Runs => new()
    {
        { "an action that finishes at once is followed at once", """
            actions:
              - { type: ActionScripted, probe: Probe, label: A }
              - { type: ActionScripted, probe: Probe, label: B }
            """, ["A@1", "B@1"] },
        { "a wait holds the next action for its seconds of game time", """
            actions:
              - { type: ActionScripted, probe: Probe, label: A }
              - { type: ActionWait, seconds: 0.2 }
              - { type: ActionScripted, probe: Probe, label: B }
            """, ["A@1", "B@5"] },
        { "a positive result runs the action again after that many seconds", """
            actions:
              - { type: ActionScripted, probe: Probe, label: A, results: [0.1, 0.25] }
              - { type: ActionScripted, probe: Probe, label: B }
            """, ["A@1", "A@3", "A@8", "B@8"] },
        { "a negative result runs the action again at the end of the frame", """
            actions:
              - { type: ActionScripted, probe: Probe, label: A, results: [-1, -1] }
              - { type: ActionScripted, probe: Probe, label: B }
            """, ["A@1", "A@1e", "A@2e", "B@2e"] },
        { "a true check follows its own choice", """
            actions:
              - { type: CheckScripted, probe: Probe, label: C, answer: true, endAction: Skip, skipTo: 2, endActionFalse: Stop }
              - { type: ActionScripted, probe: Probe, label: B }
              - { type: ActionScripted, probe: Probe, label: D }
            """, ["C@1", "D@1"] },
        { "a false check follows the false choice", """
            actions:
              - { type: CheckScripted, probe: Probe, label: C, answer: false, endAction: Skip, skipTo: 2, endActionFalse: Stop }
              - { type: ActionScripted, probe: Probe, label: B }
              - { type: ActionScripted, probe: Probe, label: D }
            """, ["C@1"] },
        { "stop ends the cutscene", """
            actions:
              - { type: ActionScripted, probe: Probe, label: A, endAction: Stop }
              - { type: ActionScripted, probe: Probe, label: B }
            """, ["A@1"] },
        { "skip goes on with the chosen action, also backwards", """
            actions:
              - { type: ActionScripted, probe: Probe, label: A, endAction: Skip, skipTo: 2 }
              - { type: ActionScripted, probe: Probe, label: B, endAction: Stop }
              - { type: ActionScripted, probe: Probe, label: D, endAction: Skip, skipTo: 1 }
            """, ["A@1", "D@1", "B@1"] },
        { "run cutscene ends this one and starts the linked one", """
            actions:
              - { type: ActionScripted, probe: Probe, label: A, endAction: RunCutscene, linkedCutscene: Other }
              - { type: ActionScripted, probe: Probe, label: B }
            """, ["A@1", "X@1"] },
        { "a parameter with the action's id replaces its field", """
            parameters:
              - { id: 3, text: P }
            actions:
              - { type: ActionScripted, probe: Probe, label: A, parameterID: 3 }
              - { type: ActionScripted, probe: Probe, label: B, parameterID: 4 }
              - { type: ActionScripted, probe: Probe, label: D }
            """, ["P@1", "B@1", "D@1"] },
        { "empty entries are passed over", """
            actions:
              - ~
              - { type: ActionScripted, probe: Probe, label: A }
            """, ["A@1"] },
        { "a skip to an action that does not exist ends the cutscene", """
            actions:
              - { type: ActionScripted, probe: Probe, label: A, endAction: Skip, skipTo: 9 }
              - { type: ActionScripted, probe: Probe, label: B }
            """, ["A@1"] },
    };

    /// <summary>
    /// The reason text is more than a title: it goes into the failure message and also decides
    /// which row must log an error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void A_cutscene_from_a_scene_file_runs_its_actions(string why, string cutscene, string[] expected)
    {
        using var content = new FixtureContent("S");
        content.Scene("S", SceneWith(cutscene));
        using var host = Stage.Open(content);
        // Twelve frames reach past the last expected call, in frame 8, so a surplus call soon
        // after it would show up as well.
        host.RunFrames(12, Stage.Frame);
        var probe = host.World.Find("Probe")!.GetComponent<Probe>()!;
        // Compares the sequences by hand so that a failure prints the reason and the calls
        // received.
        Assert.True(expected.SequenceEqual(probe.calls), $"{why}: got {string.Join(", ", probe.calls)}");
        // Holds for the row that hands over to "Other" too: starting a linked cutscene ends this
        // one.
        Assert.False(host.World.Find("Scene")!.GetComponent<Cutscene>()!.IsPlaying);
        // Works in both directions: the row with "does not exist" in its reason must log the bad
        // skip, and the other rows must not. Rewording that reason or changing its skipTo of 9
        // breaks the check.
        Assert.Equal(why.Contains("does not exist"), host.Errors.Any(e => e.Contains("skips to action 9")));
    }

    /// <summary>
    /// The first run lasts from frame 1 to frame 5, because its wait takes four frames. An Interact
    /// during that time neither restarts the cutscene nor is queued; otherwise further A entries
    /// would appear. The run started in frame 6 repeats the same spacing and ends in frame 10,
    /// inside the twelve frames.
    /// </summary>
    [Fact]
    public void One_run_at_a_time_and_a_finished_cutscene_can_run_again()
    {
        using var content = new FixtureContent("S");
        content.Scene("S", SceneWith("""
            actions:
              - { type: ActionScripted, probe: Probe, label: A }
              - { type: ActionWait, seconds: 0.2 }
              - { type: ActionScripted, probe: Probe, label: B }
            """, interactAt: "[1, 2, 4, 6]"));
        using var host = Stage.Open(content);
        host.RunFrames(12, Stage.Frame);
        var probe = host.World.Find("Probe")!.GetComponent<Probe>()!;
        // Interacts at 2 and 4 fall inside the first run; the one at 6 starts a second run.
        Assert.Equal(["A@1", "B@5", "A@6", "B@10"], probe.calls);
    }

    /// <summary>
    /// A wait of 0 seconds finishes at once and skips back to itself, so the cutscene by itself
    /// would never give control back to the frame. After MaxInstantActions such actions the run
    /// logs an error and pauses until a later frame. It therefore still counts as playing after
    /// three frames, and Stop is what ends it.
    /// </summary>
    [Fact]
    public void An_endless_skip_loop_pauses_each_frame_instead_of_hanging()
    {
        using var content = new FixtureContent("S");
        content.Scene("S", SceneWith("""
            actions:
              - { type: ActionWait, seconds: 0, endAction: Skip, skipTo: 0 }
            """));
        using var host = Stage.Open(content);
        host.RunFrames(3, Stage.Frame);
        var scene = host.World.Find("Scene")!.GetComponent<Cutscene>()!;
        Assert.True(scene.IsPlaying);
        Assert.Contains(host.Errors, e => e.Contains($"ran {CutsceneContext.MaxInstantActions} actions without waiting"));
        scene.Stop();
        Assert.False(scene.IsPlaying);
    }

    /// <summary>
    /// An exception in one action costs only that action: B still runs in the same frame 1. The log
    /// entry names the cutscene's object, the action's index counted from 0, its title, and the
    /// exception's type and message.
    /// </summary>
    [Fact]
    public void A_failing_action_is_logged_with_its_title_and_the_cutscene_goes_on()
    {
        using var content = new FixtureContent("S");
        content.Scene("S", SceneWith("""
            actions:
              - { type: ActionThrow }
              - { type: ActionScripted, probe: Probe, label: B }
            """));
        using var host = Stage.Open(content);
        host.RunFrames(2, Stage.Frame);
        Assert.Equal(["B@1"], host.World.Find("Probe")!.GetComponent<Probe>()!.calls);
        Assert.Contains(host.Errors, e => e.StartsWith("Cutscene \"Scene\" action 0 (Test: Throw) failed: InvalidOperationException: broken"));
    }

    /// <summary>
    /// The argument is text in the scene and is converted according to argumentKind: "7" arrives as
    /// 7, while "x" cannot be read as an Integer, so that message is logged and not sent. Without
    /// an argumentKind, Hello arrives bare. The failed conversion comes first, so the later
    /// messages also prove that the cutscene continues.
    /// </summary>
    [Fact]
    public void Messages_carry_no_argument_or_one_read_as_its_kind()
    {
        using var content = new FixtureContent("S");
        content.Scene("S", SceneWith("""
            actions:
              - { type: ActionSendMessage, target: Probe, message: Damage, argumentKind: Integer, argument: "x" }
              - { type: ActionSendMessage, target: Probe, message: Damage, argumentKind: Integer, argument: "7" }
              - { type: ActionSendMessage, target: Probe, message: Hello, argumentKind: Text, argument: "there" }
              - { type: ActionSendMessage, target: Probe, message: Hello }
              - { type: ActionSendMessage, target: Probe, message: Nobody, requireReceiver: false }
            """));
        using var host = Stage.Open(content);
        host.RunFrames(3, Stage.Frame);
        var probe = host.World.Find("Probe")!.GetComponent<Probe>()!;
        Assert.Equal(["Damage:7", "Hello:there", "Hello"], probe.messages);
        Assert.Single(host.Errors, e => e.Contains("(Send Message): \"x\" is not a whole number"));
        // Being the only error also shows that "Nobody", sent with requireReceiver false, raised
        // no complaint about a missing receiver.
        Assert.Single(host.Errors);
    }
}
