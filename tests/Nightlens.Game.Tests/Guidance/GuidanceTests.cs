/*
 * Plays the shipped chapter scenes in a headless host, in fixed steps, and checks objectives, note
 * pages, the journal and captions against what the world's components hold and what its GUI draws.
 * The tests first wait until the opening has handed control to the player, most of them through
 * InControl, then cause events through Happen, messages or key presses. State is read only after
 * the host has been stepped, because components and the GUI's command list move on with the
 * frames. A host's preferences carry the language, difficulty and journal, so they are set before
 * the scene loads.
 */
using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Hotspots;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Guidance;
using Nightlens.Game.Player;
using Nightlens.Game.Settings;
using Nightlens.Game.Tests.Content;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Guidance;

/// <summary>The players' guidance in the shipped chapters: the objective chains, the note pages and the journal.</summary>
public class GuidanceTests
{
    /// <summary>
    /// Thirty steps to the second: the 0.3 seconds waited after an arrival are about nine frames.
    /// </summary>
    private const float Frame = 1f / 30f;
    private const string Pause = "PersistentEngine/Pause Menu/Pause Panel";

    /// <summary>
    /// Loads a scene and returns its host once the player can act; the caller disposes it. The
    /// before callback is where tests set preferences such as language and difficulty. The agents
    /// are disabled from a copy of the list, so the loop holds even if disabling one changes the
    /// collection.
    /// </summary>
    private static HeadlessHost InControl(string scene, Action<HeadlessHost>? before = null)
    {
        var host = Shipped.Load(scene, before);
        var fps = host.World.Find(ChapterSetup.PlayerName)!.GetComponent<playerFPS>()!;
        // The player's component is inactive during the opening, so its becoming active marks the
        // hand-over. The wait is bounded at 20 seconds, which turns a stuck opening into a named
        // failure.
        Assert.True(host.RunUntil(() => fps.IsActiveAndEnabled, 20, Frame), $"{scene}'s opening never handed over");
        // The opening's last step comes just after the hand-over.
        host.RunSeconds(0.3, Frame);
        // What walks about is not what this is about.
        foreach (var agent in host.World.Navigation.Agents.ToArray())
            agent.Enabled = false;
        return host;
    }

    private static Objectives Line(HeadlessHost host) => Objectives.Of(host.World)!;

    /// <summary>
    /// Tells whether the night vision's frame is among the current GUI commands. It answers for
    /// what was last drawn, so step the host after a key press before asking.
    /// </summary>
    private static bool FrameDrawn(HeadlessHost host)
    {
        foreach (var c in host.World.Gui.Commands)
        {
            // Commands without a texture are passed over by the null check and not treated as an
            // error.
            if (c.Element == Engine.Gui.GuiElement.Texture && c.Texture?.Name == "nvFrame")
                return true;
        }
        return false;
    }

    /// <summary>One event of a chapter: walking into a place (a trigger), using something, or a scene's own interaction.</summary>
    private static void Happen(HeadlessHost host, string how, string path)
    {
        var you = host.World.Find(ChapterSetup.PlayerName)!;
        switch (how)
        {
            case "enter":
                // Only X and Z come from the trigger; Y is set to 0 to put the player at floor
                // height, whatever the height of the trigger's own origin. The following frames
                // give the trigger time to notice the arrival.
                var at = Shipped.At(host, path).Transform.Position;
                you.GetComponent<Adventure.Player.AdventurePlayer>()!.Teleport(at with { Y = 0f }, you.Transform.Rotation);
                host.RunSeconds(0.3, Frame);
                break;
            case "use":
                // Goes straight to the hotspot, so the player needs neither to stand near it nor
                // to look at it.
                Shipped.At(host, path).GetComponent<Hotspot>()!.Use();
                host.Step(Frame);
                // A note's page waits for the player; this one is put down with E.
                if (NotePage.Of(host.World)!.IsOpen)
                    host.Press(Key.E);
                host.RunSeconds(0.5, Frame);
                break;
            // Takes every word other than "enter" and "use", so a misspelt one in the data sends
            // Interact instead of failing here.
            default:
                Shipped.At(host, path).SendMessage(MessageNames.Interact);
                host.RunSeconds(1.5, Frame);
                break;
        }
    }

    /// <summary>
    /// Each row holds the scene, the objective expected at the hand-over and the steps. Steps are
    /// separated by " | ", and each reads "how path &gt; objective expected afterwards". The
    /// separators include their spaces, so changing the spacing breaks the parsing.
    /// </summary>
    public static TheoryData<string, string, string> Chains() => new()
    {
        { "Chapter 0_0", "readNote", "use Note > findBreakers | enter Breaker Room Reached > restorePower | interact Power Restored > findWayDown | use Exit Door > forceDoor" },
        // Walking past the note: the corridor says where the breakers are anyway.
        { "Chapter 0_0", "readNote", "enter Corridor Reached > findBreakers | use Workbench/Clipboard > restorePower" },
        { "Chapter 1_0", "followTunnel", "enter Hall Reached > crossHall | enter Tunnel B Reached > findStair | enter Stairwell Reached > getOut" },
        { "Chapter 2_0", "goDown", "enter Gate Reached > openGate | use Gate > defeatKeeper" },
    };

    /// <summary>
    /// Plays a whole chain in one host, so every step starts from the state the earlier ones left;
    /// the order within a row matters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chains))]
    public void The_objective_chain_moves_on_with_the_chapters_events_and_never_back(string scene, string first, string steps)
    {
        using var host = InControl(scene);
        var line = Line(host);
        Assert.Equal(first, line.Current?.Id);
        Assert.True(line.Opacity > 0f, "the first objective is not shown at the hand-over");
        foreach (var step in steps.Split(" | "))
        {
            // Splitting at the first space only keeps spaces in paths: "enter Breaker Room Reached
            // > restorePower" gives "enter", "Breaker Room Reached" and the expected
            // "restorePower".
            var (what, expected) = (step.Split(" > ")[0].Split(' ', 2), step.Split(" > ")[1]);
            Happen(host, what[0], what[1]);
            // A scene the event starts may take a few seconds (the gate drags open first).
            Assert.True(host.RunUntil(() => expected == line.Current?.Id, 4, Frame), $"after {step} the objective is {line.Current?.Id}");
            // An objective whose ID is right but whose text is missing would otherwise go
            // unnoticed.
            Assert.False(string.IsNullOrEmpty(line.Text));
        }
        // An earlier event again changes nothing.
        Assert.False(line.Set(first));
        // The piece after the last " > " is the final objective: "defeatKeeper" for Chapter 2_0.
        // It must still stand after the refused Set.
        Assert.Equal(steps.Split(" > ")[^1], line.Current?.Id);
        Assert.Empty(Shipped.Failures(host));
        Assert.DoesNotContain(host.Errors, e => e.Contains("Objective", StringComparison.Ordinal));
    }

    [Fact]
    public void An_objective_shows_for_its_seconds_again_on_its_key_rebound_too_and_on_the_pause_panel()
    {
        using var host = InControl("Chapter 0_0", h => h.Prefs.SetInt(PrefKeys.Language, 3));
        var line = Line(host);
        // The duration is read from the guidance data, so the waits follow it if it is changed
        // there.
        float seconds = GuidanceBook.For(host.World).ObjectiveSeconds;
        // Half a second beyond the full duration leaves room for the line to finish fading. Both
        // the opacity and the drawn labels are checked, since either alone could be stale.
        host.RunSeconds(seconds + 0.5, Frame);
        Assert.Equal(0f, line.Opacity);
        Assert.Null(host.World.Gui.FindDrawn(Engine.Gui.GuiElement.Label, line.Text));

        host.Press(Key.Tab);
        host.RunSeconds(1, Frame);
        Assert.Equal(1f, line.Opacity);
        Assert.NotNull(host.World.Gui.FindDrawn(Engine.Gui.GuiElement.Label, Shipped.Line(3, 1, "Guidance")));
        // Lets the line shown by Tab run out before the key is changed. Were it still visible, the
        // zero opacity expected below could not show that Tab has stopped working.
        host.RunSeconds(seconds, Frame);

        ControlBindings.SetKey(host.World, ControlBindings.Objective, Key.O);
        host.Press(Key.Tab);
        host.Step(Frame);
        Assert.Equal(0f, line.Opacity);
        host.Press(Key.O);
        host.RunSeconds(1, Frame);
        Assert.Equal(1f, line.Opacity);
        // The new key is stored in the preferences under its name.
        Assert.Equal("O", host.Prefs.GetString(ControlBindings.Objective.KeyPref));

        // With the night vision on its frame is drawn; paused, it goes with the rest, off the pause's panel.
        host.Press(Key.N);
        host.Step(Frame);
        Assert.True(FrameDrawn(host));
        host.Press(Key.Escape);
        host.Step(Frame);
        Assert.False(FrameDrawn(host));
        // The panel must show the same translated line as the screen did in play.
        Assert.Equal(Shipped.Line(3, 1, "Guidance"), Shipped.TextAt(host, Pause + "/Plate/Objective"));
        Assert.True(Shipped.At(host, Pause + "/Plate/Objective Head").ActiveSelf);
    }

    [Fact]
    public void A_catch_starts_the_tunnels_again_with_the_first_objective()
    {
        // At Hard no catch is let go: the first one starts the chapter again.
        using var host = InControl("Chapter 1_0", h => h.Prefs.SetInt(Game.Settings.SettingKeys.Difficulty, (int)Game.Difficulty.DifficultyLevel.Hard));
        // Moves on to the second objective first; otherwise finding the first one at the end would
        // prove nothing about the restart.
        Happen(host, "enter", "Hall Reached");
        Assert.Equal("crossHall", Line(host).Current?.Id);
        host.World.Find("Caught")!.SendMessage(MessageNames.Interact);
        var fps = host.World.Find(ChapterSetup.PlayerName)!.GetComponent<playerFPS>()!;
        // Wait for the player to lose control before waiting for it to return. Without this step
        // the next wait would end at once, on the component still active from before the catch.
        Assert.True(host.RunUntil(() => !fps.IsActiveAndEnabled, 5, Frame));
        Assert.True(host.RunUntil(() => fps.IsActiveAndEnabled, 20, Frame), "the chapter did not start again");
        host.RunSeconds(0.3, Frame);
        Assert.Equal("followTunnel", Line(host).Current?.Id);
    }

    [Fact]
    public void A_note_opens_on_its_page_holding_the_game_and_is_in_the_journal_after_a_restart_to_read_again()
    {
        using var host = InControl("Chapter 0_0");
        var note = Shipped.At(host, "Note");
        note.GetComponent<Hotspot>()!.Use();
        host.Step(Frame);
        var page = NotePage.Of(host.World)!;
        Assert.True(page.IsOpen);
        Assert.Equal("A scribbled note", page.title!.Text);
        Assert.Contains("do not take the lift", page.body!.Text, StringComparison.Ordinal);
        // Read at leisure: the game holds still and the cursor is free; Escape puts it down without pausing.
        var you = host.World.Find(ChapterSetup.PlayerName)!;
        // Walking is held for two seconds against this position. The comparison is exact, so even
        // a slight drift behind the open page fails.
        var before = you.Transform.Position;
        host.Input.Hold(Key.W);
        host.RunSeconds(2, Frame);
        host.Input.Release(Key.W);
        Assert.Equal(before, you.Transform.Position);
        Assert.Equal(Engine.Platform.CursorLock.None, host.World.Cursor.LockState);
        // The screen's furniture in play is put away behind the page.
        var counter = host.World.FindFirst<WorldInteraction.CustardCounter>()!;
        Assert.Null(host.World.Gui.FindDrawn(Engine.Gui.GuiElement.Label, counter.Label));
        Assert.Null(host.World.Gui.FindDrawn(Engine.Gui.GuiElement.Label, Line(host).Text));
        host.Press(Key.Escape);
        host.Step(Frame);
        Assert.False(page.IsOpen);
        // The same Escape must not both close the page and open the pause menu.
        Assert.False(host.World.FindFirst<PauseSystem>()!.isPaused);
        Assert.Equal(Engine.Platform.CursorLock.Locked, host.World.Cursor.LockState);
        Assert.Equal("Read again", note.GetComponent<Hotspot>()!.Prompt);
        Assert.NotNull(host.World.Gui.FindDrawn(Engine.Gui.GuiElement.Label, counter.Label));

        // Quit and come back: the journal still has it, and the note still says it was read.
        host.Restart();
        Assert.True(host.LoadScene(SceneNames.FirstChapter));
        // The wait is written out here because InControl loads a scene into a host of its own,
        // while this test needs the one whose preferences hold the journal. The player is looked
        // up anew after the restart.
        var fps = host.World.Find(ChapterSetup.PlayerName)!.GetComponent<playerFPS>()!;
        Assert.True(host.RunUntil(() => fps.IsActiveAndEnabled, 20, Frame));
        Assert.Equal(["scribbledNote"], Journal.Ids(host.World, SceneNames.FirstChapter));
        Assert.Equal("Read again", Shipped.At(host, "Note").GetComponent<Hotspot>()!.Prompt);
        // Ids covers one chapter; Entries goes across the chapters and must also find just this
        // note.
        Assert.Equal("scribbledNote", Assert.Single(Journal.Entries(host.World)).Id);
    }

    [Fact]
    public void The_journal_lists_the_notes_read_and_reads_one_again_by_keys_alone()
    {
        // The host is built by hand so that the journal's preferences are in place before the
        // first scene loads. It is declared after the content, so it is disposed before the files
        // it reads.
        using var content = FixtureContent.CopyOf(RepoPaths.Content);
        using var first = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All });
        // Read before, in this chapter and in the last: kept per chapter.
        first.Prefs.SetString(PrefKeys.Journal("Chapter 1_0"), "pumpLog,shiftLog,noLongerThere");
        // Together the two keys hold four IDs, one of which matches no note; three rows are
        // expected below, so the unknown one must drop out quietly.
        first.Prefs.SetString(PrefKeys.Journal(SceneNames.FirstChapter), "clipboard");
        Assert.True(first.LoadScene(SceneNames.FirstChapter));
        var fps = first.World.Find(ChapterSetup.PlayerName)!.GetComponent<playerFPS>()!;
        Assert.True(first.RunUntil(() => fps.IsActiveAndEnabled, 20, Frame));
        // The prompt follows each note's own record: the clipboard counts as read, while the other
        // note in the same chapter does not.
        Assert.Equal("Read again", Shipped.At(first, "Workbench/Clipboard").GetComponent<Hotspot>()!.Prompt);
        Assert.Equal("Read the note", Shipped.At(first, "Note").GetComponent<Hotspot>()!.Prompt);

        first.Press(Key.Escape);
        // Down to the journal (Resume, then Journal), and in.
        first.Press(Key.Down);
        first.Press(Key.Down);
        first.Press(Key.Enter);
        first.Step(Frame);
        var journal = Shipped.At(first, Pause + "/Journal").GetComponent<JournalPage>()!;
        Assert.True(journal.GameObject.ActiveInHierarchy);
        var titles = journal.Rows.Select(r => r.GameObject.Transform.Find("Title")!.GameObject.GetComponent<UIText>()!.Text).ToList();
        // The first chapter's note leads although its preference was set last, so the list does
        // not follow the order of writing.
        Assert.Equal(["The electrician's clipboard", "Pump room log", "Night shift log"], titles);
        Assert.Equal("The Tunnels", journal.Rows[1].GameObject.Transform.Find("Chapter")!.GameObject.GetComponent<UIText>()!.Text);
        // A row must be selected on opening, or the arrow keys would have nowhere to start from.
        Assert.Same(journal.Rows[0], first.World.Ui.Selected);

        first.Press(Key.Down);
        first.Press(Key.Enter);
        first.Step(Frame);
        var page = NotePage.Of(first.World)!;
        // One step down from the first row reaches the second, "Pump room log", whose ID is
        // pumpLog.
        Assert.Equal("pumpLog", page.Shown?.Id);
        Assert.Equal(0f, first.World.Clock.TimeScale);
        // Escape puts the page down, back to the journal; again, back to the pause's buttons; again, back to play.
        first.Press(Key.Escape);
        first.Step(Frame);
        Assert.False(page.IsOpen);
        // Selection returns to the row the page was opened from, so a keyboard reader keeps the
        // place in the list.
        Assert.Same(journal.Rows[1], first.World.Ui.Selected);
        Assert.Equal(0f, first.World.Clock.TimeScale); // still paused: the page let go of its hold, not of the pause
        first.Press(Key.Escape);
        first.Step(Frame);
        Assert.False(journal.GameObject.ActiveInHierarchy);
        Assert.True(Shipped.At(first, Pause + "/Plate").ActiveInHierarchy);
        first.Press(Key.Escape);
        first.Step(Frame);
        Assert.False(first.World.FindFirst<PauseSystem>()!.isPaused);
        Assert.Equal(1f, first.World.Clock.TimeScale);
        Assert.Empty(Shipped.Failures(first));
    }

    [Fact]
    public void A_sound_caption_in_a_chapter_stands_in_the_layouts_column_off_the_rest()
    {
        using var host = InControl("Chapter 0_0", h => h.Prefs.SetInt(PrefKeys.Language, 3));
        Game.Localisation.SoundCaptions.For(host.World).Show = true;
        Shipped.At(host, "Power Restored").SendMessage(MessageNames.Interact);
        // The layout is read once, before the power returns, and the captions of later frames are
        // measured against it.
        var plan = HudLayout.Of(host.World)!;
        bool seen = false;
        // Ninety frames are three seconds at most. The loop ends after the first frame with a
        // caption, and all the captions of that frame are checked.
        for (int i = 0; i < 90 && !seen; i++)
        {
            host.Step(Frame);
            foreach (var c in host.World.Gui.Commands)
            {
                // The opening bracket tells a sound caption from the other labels on the screen.
                if (c.Element != Engine.Gui.GuiElement.Label || !c.Text.StartsWith('['))
                    continue;
                seen = true;
                // Half a unit of slack on each side allows for rounding when the text is placed.
                Assert.True(c.Rect.X >= plan.Captions.X - 0.5f && c.Rect.XMax <= plan.Captions.XMax + 0.5f && c.Rect.Y >= plan.Captions.Y - 0.5f && c.Rect.YMax <= plan.Captions.YMax + 0.5f,
                    $"the caption {c.Text} at {c.Rect} is outside its column {plan.Captions}");
            }
        }
        Assert.True(seen, "the power came back without a caption");
    }
}
