/*
 * Checks the lever puzzle and its helpers: the row that fires on a matching code, the switch that
 * flips levers, the dial, and the object hidden by a lever's state. A lever's state is its
 * object's name, "0" or "1", so flipping renames it, and the scenes give each lever its own holder
 * to keep it findable. RowScene and Open set up the row tests, where an InteractCounter on the
 * result object counts how often the puzzle fired. The other tests build their own scenes from a
 * string with one character per lever.
 */
using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Game.WorldInteraction;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.World;

public class LeverPuzzleTests
{
    /// <summary>
    /// Adds the counter to the result object after the scene is open and before the tests run
    /// further frames, so that it receives the puzzle's message. The caller must dispose the
    /// returned host.
    /// </summary>
    private static (HeadlessHost Host, InteractCounter Fired, LeverPuzzle Puzzle) Open(FixtureContent content)
    {
        var host = GameStage.Open(content);
        var fired = host.World.Find("Result")!.AddComponent<InteractCounter>();
        return (host, fired, host.World.Find("Puzzle")!.GetComponent<LeverPuzzle>()!);
    }

    /// <summary>
    /// The fields override the default codes. In the last case solution2 becomes "1111", so a row
    /// of five ones no longer matches either code.
    /// </summary>
    [Theory]
    [InlineData("00000", "", true)]                               // the default first code
    [InlineData("11111", "", true)]                               // the default second code
    [InlineData("01010", "", false)]
    [InlineData("0000", "", false)]                               // a shorter row never fires
    [InlineData("000000", "", false)]                             // nor a longer one
    [InlineData("10110", "solution: \"10110\"", true)]
    [InlineData("11111", "solution2: \"1111\"", false)]       // a code of another length than the row
    public void The_row_fires_when_its_names_spell_a_code(string names, string fields, bool fires)
    {
        using var content = new FixtureContent("S").Scene("S", RowScene(names, fields));
        var (host, fired, puzzle) = Open(content);
        using (host)
        {
            // Three frames instead of one, so that a puzzle firing on each frame would give a
            // count above 1.
            host.RunFrames(3, GameStage.Frame);
            Assert.Equal(fires ? 1 : 0, fired.Count);
            Assert.Equal(fires, puzzle.PuzzleSolved);
            Assert.Empty(host.Errors);
        }
    }

    /// <summary>Each lever below its own holder "H0", "H1" ..., so paths stay unique whatever the names.</summary>
    private static string RowScene(string names, string fields = "", string animNum = "[down, up]")
    {
        // One holder per character, with the lever as its only child. The down clip turns the
        // handle to -40 degrees and the up clip to 40, each within half a second.
        var holders = string.Concat(names.Select((c, i) => $$"""
                  - name: H{{i}}
                    position: [{{i}}, 0, 0]
                    children:
                      - name: "{{c}}"
                        components:
                          - type: ClipAnimation
                            playAutomatically: false
                            clips:
                              - { name: down, wrapMode: ClampForever, tracks: [{ path: Handle, property: Rotation, keys: [{ time: 0, value: [0, 0, 0] }, { time: 0.5, value: [-40, 0, 0] }] }] }
                              - { name: up, wrapMode: ClampForever, tracks: [{ path: Handle, property: Rotation, keys: [{ time: 0, value: [0, 0, 0] }, { time: 0.5, value: [40, 0, 0] }] }] }
                        children:
                          - name: Handle

            """));
        // Paths such as "Row/H2/0" contain the starting name, so they describe the row as loaded,
        // before any flip.
        var refs = string.Join(", ", names.Select((c, i) => $"\"Row/H{i}/{c}\""));
        // Each extra field goes on its own line, indented by eight spaces to line up with the
        // puzzle's other keys. An empty string adds nothing.
        fields = string.Concat(fields.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(f => "\n        " + f));
        return $$"""
            objects:
              - name: Row
                children:
            {{holders}}
              - name: Result
                components:
                  - { type: Interaction, actions: [] }
              - name: Puzzle
                components:
                  - type: LeverPuzzle
                    levers: [{{refs}}]
                    animNum: {{animNum}}
                    resultInteraction: Result{{fields}}
            """;
    }

    /// <summary>
    /// Reaches levers through their holders' first child, because a lookup by name would break once
    /// a flip has renamed one.
    /// </summary>
    private static List<GameObject> RowLevers(HeadlessHost host) =>
        host.World.Find("Row")!.Transform.Children.Select(h => h.GetChild(0).GameObject).ToList();

    [Fact]
    public void A_solved_puzzle_fires_once_until_it_is_enabled_again()
    {
        using var content = new FixtureContent("S").Scene("S", RowScene("00000"));
        var (host, fired, puzzle) = Open(content);
        using (host)
        {
            host.Step(GameStage.Frame);
            Assert.Equal(1, fired.Count);
            var lever = RowLevers(host)[2];
            // Turns 00000 into 00100 for a frame. The second flip restores the code, yet the count
            // must stay at 1 because the puzzle is already solved.
            Lever.Flip(lever);
            host.Step(GameStage.Frame);
            Lever.Flip(lever);
            host.RunFrames(5, GameStage.Frame);
            Assert.Equal(1, fired.Count);

            puzzle.Enabled = false;
            host.Step(GameStage.Frame);
            puzzle.Enabled = true;
            // Enabling clears the solved flag at once, before a frame has run.
            Assert.False(puzzle.PuzzleSolved);
            host.Step(GameStage.Frame);
            // The row still spells the code, so the puzzle fires again in the first frame after
            // being enabled.
            Assert.Equal(2, fired.Count);

            // Armed again but no longer matching: nothing until the row matches.
            puzzle.Enabled = false;
            puzzle.Enabled = true;
            // Flipped before the next frame, so the newly armed puzzle first looks at 00100 and
            // does not fire.
            Lever.Flip(lever);
            host.RunFrames(3, GameStage.Frame);
            Assert.Equal(2, fired.Count);
            Lever.Flip(lever);
            host.Step(GameStage.Frame);
            Assert.Equal(3, fired.Count);
        }
    }

    [Fact]
    public void Levers_show_the_clip_of_their_state_and_a_playing_clip_is_not_restarted()
    {
        // Both codes are "11" while the row is "01", so the puzzle stays unsolved and only the
        // animation is tested.
        using var content = new FixtureContent("S").Scene("S", RowScene("01", "solution: \"11\"\nsolution2: \"11\""));
        var (host, _, _) = Open(content);
        using (host)
        {
            host.RunFrames(40, GameStage.Frame);
            var levers = RowLevers(host);
            var down = levers[0].GetComponent<ClipAnimation>()!;
            var up = levers[1].GetComponent<ClipAnimation>()!;
            Assert.True(down.IsPlaying("down") && !down.IsPlaying("up"));
            Assert.True(up.IsPlaying("up") && !up.IsPlaying("down"));
            // Forty frames of 0.02 s: one clip running since the first frames, never started over.
            Assert.InRange(up["up"]!.Time, 0.76f, 0.8f);
            // The clip lasts 0.5 seconds and ClampForever holds its last key, so the handle rests
            // at 40 degrees while the clip's time runs on.
            Assert.Equal(40f, Pitch(levers[1]), 1);

            // A stopped clip is faded in again; a flipped lever fades to its other clip.
            down.Stop();
            // Lever 1 now has the name "0", so it has to change from the up clip to the down clip,
            // while lever 0 only needs its own clip started again.
            Lever.Flip(levers[1]);
            host.RunFrames(40, GameStage.Frame);
            Assert.True(down.IsPlaying("down"));
            Assert.True(up.IsPlaying("down") && !up.IsPlaying("up"));
            Assert.Equal(-40f, Pitch(levers[1]), 1);
        }
    }

    /// <summary>
    /// Brings the handle's angle into the range -180 to 180, so that 320 reads as -40 and can be
    /// compared with the clip's keys.
    /// </summary>
    private static float Pitch(GameObject lever)
    {
        float x = lever.Transform.Find("Handle")!.LocalEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }

    /// <summary>
    /// Two rows contain a name that is neither "0" nor "1". In the third the names are valid, but
    /// the lever in state 1 asks for a clip that does not exist.
    /// </summary>
    [Theory]
    [InlineData("0x1", "[down, up]", "Row/H1/x", "is named \"x\"")]
    [InlineData("021", "[down, up]", "Row/H1/2", "is named \"2\"")]
    [InlineData("001", "[down, missing]", "Row/H2/1", "has no clip \"missing\"")]
    public void A_lever_that_cannot_show_its_state_is_reported_once_and_the_others_still_move(string names, string animNum, string path, string says)
    {
        using var content = new FixtureContent("S").Scene("S", RowScene(names, animNum: animNum));
        var (host, _, _) = Open(content);
        using (host)
        {
            host.RunFrames(30, GameStage.Frame);
            var errors = host.Errors.ToList();
            // Thirty frames have run, so a single entry means the fault is not reported again on
            // each frame.
            var error = Assert.Single(errors);
            Assert.Contains(path, error);
            Assert.Contains(says, error);
            var first = RowLevers(host)[0].GetComponent<ClipAnimation>()!;
            // The first lever is "0" in each case and must play its clip despite the faulty one
            // further along.
            Assert.True(first.IsPlaying("down"));
        }
    }

    /// <summary>
    /// "0" becomes "1", and "1" or another name becomes "0". A lever with an odd name is therefore
    /// normalised by its first pull.
    /// </summary>
    [Theory]
    [InlineData(new[] { "0", "1", "x", "2" }, new[] { "1", "0", "0", "0" })]
    public void A_pull_flips_every_listed_lever_each_time_the_switch_is_enabled(string[] before, string[] after)
    {
        var objects = string.Concat(before.Select((n, i) => $"  - name: H{i}\n    children:\n      - name: \"{n}\"\n"));
        var refs = string.Join(", ", before.Select((n, i) => $"\"H{i}/{n}\""));
        using var content = new FixtureContent("S").Scene("S", $$"""
            objects:
            {{objects}}
              - name: Pull
                components:
                  - { type: SwitchLevers, enabled: false, levers: [{{refs}}] }
            """);
        using var host = GameStage.Open(content);
        // Reads the names by holder, as the pull changes the levers' own names.
        string[] Names() => Enumerable.Range(0, before.Length).Select(i => host.World.Find($"H{i}")!.Transform.GetChild(0).GameObject.Name).ToArray();
        host.Step(GameStage.Frame);
        Assert.Equal(before, Names());
        var pull = host.World.Find("Pull")!.GetComponent<SwitchLevers>()!;
        // The flip happens while the property is being set; no frame is run before the names are
        // checked.
        pull.Enabled = true;
        Assert.Equal(after, Names());
        // Switching off does nothing; on again pulls again, and so does the message.
        pull.Enabled = false;
        Assert.Equal(after, Names());
        pull.Enabled = true;
        // After the first pull the names are just "0" and "1", so a second pull swaps them: 1000
        // becomes 0111.
        Assert.Equal(after.Select(n => n == "0" ? "1" : "0"), Names());
        host.World.Find("Pull")!.SendMessage(SwitchLevers.SwitchNowMessage);
        Assert.Equal(after, Names());
    }

    /// <summary>
    /// The dial rests at -offset, and one step is offset divided by the number of levers: 90 / 5 =
    /// 18. A raised lever at a listed index, counted from 0, adds 2.575 steps, and a raised lever
    /// elsewhere takes one off. For 01010 with 1 and 3 listed this gives -90 + 2 * 46.35 = 2.7;
    /// raising lever 0 as well gives 2.7 - 18 = -15.3.
    /// </summary>
    [Theory]
    [InlineData("00000", new[] { 1, 3 }, 90f, -90f)]
    [InlineData("01010", new[] { 1, 3 }, 90f, 2.7f)]       // the worked example
    [InlineData("11010", new[] { 1, 3 }, 90f, -15.3f)]     // and one lever more outside the solution
    [InlineData("01010", new[] { 1, 1, 3 }, 90f, 2.7f)]    // a position listed twice counts once
    [InlineData("00100", new[] { 1, 3 }, 90f, -108f)]
    [InlineData("0x1y0", new[] { 2 }, 50f, -50f + 10f * 2.575f)]  // other names change nothing
    [InlineData("", new int[0], 90f, -90f)]                // no levers: the dial rests
    public void The_pointer_swings_by_the_raised_levers(string names, int[] good, float offset, float expected)
    {
        var objects = string.Concat(names.Select((n, i) => $"  - name: H{i}\n    children:\n      - name: \"{n}\"\n        components: [{{ type: ClipAnimation }}]\n"));
        var refs = string.Join(", ", names.Select((n, i) => $"\"H{i}/{n}\""));
        // The dial starts with a pitch of 30 and a yaw of 10, so the test also shows that the
        // whole rotation is replaced. The offset is written in the invariant culture to keep the
        // scene text independent of the machine's settings.
        using var content = new FixtureContent("S").Scene("S", $$"""
            objects:
            {{objects}}
              - name: Dial
                rotation: [30, 10, 0]
                components:
                  - { type: puzzlePointer, checkObjs: [{{refs}}], goodObjID: [{{string.Join(", ", good)}}], offset: {{offset.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }
            """);
        using var host = GameStage.Open(content);
        host.Step(GameStage.Frame);
        var rotation = host.World.Find("Dial")!.Transform.LocalRotation;
        var want = MathX.Euler(0f, expected, 0f);
        // A quaternion and its negative describe the same rotation, hence the absolute value; a
        // result near 1 means the two rotations agree.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, want)) > 0.99999f, $"dial at {MathX.ToEuler(rotation)}, expected yaw {expected}");
    }

    /// <summary>
    /// One watched lever with the given name is enough to hide the object: 010 hides it for "1" and
    /// for "0" alike.
    /// </summary>
    [Theory]
    [InlineData("000", "1", true)]
    [InlineData("010", "1", false)]
    [InlineData("010", "0", false)]
    [InlineData("111", "0", true)]
    [InlineData("", "1", true)]    // nothing to watch: the object stays
    public void An_object_is_shown_only_while_no_watched_lever_has_the_name(string names, string checkName, bool shown)
    {
        var objects = string.Concat(names.Select((n, i) => $"  - name: H{i}\n    children:\n      - name: \"{n}\"\n        components: [{{ type: ClipAnimation }}]\n"));
        var refs = string.Join(", ", names.Select((n, i) => $"\"H{i}/{n}\""));
        // The object starts in the opposite of the expected state, so the result cannot come from
        // the scene itself.
        using var content = new FixtureContent("S").Scene("S", $$"""
            objects:
            {{objects}}
              - name: Beam
                active: {{(shown ? "false" : "true")}}
              - name: Watch
                components:
                  - { type: PuzzleDisableIf, toAffect: Beam, checkObjs: [{{refs}}], checkName: "{{checkName}}" }
            """);
        using var host = GameStage.Open(content);
        host.Step(GameStage.Frame);
        // The lookup has to include inactive objects, since the object is hidden in half of the
        // outcomes.
        Assert.Equal(shown, host.World.FindIncludingInactive("Beam")!.ActiveSelf);
    }
}
