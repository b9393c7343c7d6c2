/*
 * Plays the first chapter headless and checks what pausing freezes, what it frees and what
 * resuming puts back. Chapter loads the scene and sets the cursor as it is during play, so each
 * test can tell the game's cursor state from the pause's own. Input goes in as keys, pad buttons,
 * mouse clicks or direct button presses, and the results are read from the clock, the cursor, the
 * focus and which panels are active. The pause stops scaled time, so anything expected to move
 * while it is open has to run on real time.
 */
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.Platform;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Settings;
using Nightlens.Game.Tests.Content;

namespace Nightlens.Game.Tests.Settings;

/// <summary>The pause of the shipped chapter, made by the engine object's template.</summary>
public class PauseTests
{
    private const float Frame = GameStage.Frame;
    private const string Panel = "PersistentEngine/Pause Menu/Pause Panel";

    private static HeadlessHost Chapter()
    {
        var host = Shipped.Load(SceneNames.FirstChapter, h => h.Prefs.SetInt(PrefKeys.Language, 0));
        // Lets the chapter run for half a second before the cursor is set by hand.
        host.RunSeconds(0.5, Frame);
        // In play the first-person controller keeps the cursor locked and hidden.
        host.World.Cursor.LockState = CursorLock.Locked;
        host.World.Cursor.Visible = false;
        return host;
    }

    private static PauseSystem Pause(HeadlessHost host) => Shipped.At(host, "PersistentEngine/Pause Menu").GetComponent<PauseSystem>()!;

    /// <summary>
    /// Calls the button directly, with no pointer or key involved and no frame stepped. Callers
    /// step the host themselves when they need the result to settle.
    /// </summary>
    private static void Press(HeadlessHost host, string path) => Shipped.At(host, path).GetComponent<UIButton>()!.Press();

    public static TheoryData<string> Ways => new() { "escape", "pad start", "resume button" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Escape_pauses_with_a_free_cursor_and_the_second_press_or_resume_puts_it_back(string way)
    {
        using var host = Chapter();
        // The checks follow without a separate Step, so the key press has to carry the host far
        // enough for the pause to take hold.
        host.Press(Key.Escape);
        Assert.True(Pause(host).isPaused);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        Assert.Equal((CursorLock.None, true), (host.World.Cursor.LockState, host.World.Cursor.Visible));
        Assert.True(Shipped.At(host, Panel).ActiveInHierarchy);
        // The same press did not also reach the panel's back (resume) button.
        host.Step(Frame);
        Assert.True(Pause(host).isPaused);

        // Each way must end in the same state. The pad and the button need a frame stepped after
        // them, while the key press does not.
        switch (way)
        {
            case "escape": host.Press(Key.Escape); break;
            case "pad start": host.Input.PressButton(GamepadButton.Start); host.Step(Frame); break;
            default: Press(host, Panel + "/Plate/Resume"); host.Step(Frame); break;
        }
        Assert.False(Pause(host).isPaused);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        Assert.Equal((CursorLock.Locked, false), (host.World.Cursor.LockState, host.World.Cursor.Visible));
        Assert.False(Shipped.At(host, Panel).ActiveInHierarchy);
    }

    [Fact]
    public void A_second_pause_request_keeps_the_cursor_the_game_had_and_resume_sets_time_to_one()
    {
        using var host = Chapter();
        // A scale other than 1 shows that resuming does not restore the earlier speed: 0.5 before
        // the pause becomes 1 after it.
        host.World.Clock.TimeScale = 0.5f;
        var pause = Pause(host);
        pause.PauseGame();
        // Focus lost, then Escape: the second request must not remember the pause's own free cursor.
        pause.PauseGame();
        // One resume is enough to undo two pause requests, since they do not stack.
        pause.UnpauseGame();
        Assert.Equal((CursorLock.Locked, false), (host.World.Cursor.LockState, host.World.Cursor.Visible));
        Assert.Equal(1f, host.World.Clock.TimeScale);
    }

    [Fact]
    public void Timed_sequences_and_sounds_of_the_panel_go_on_as_they_should_while_paused()
    {
        using var host = Chapter();
        var fader = host.World.Find(FadeScreen.ObjectName)!.GetComponent<FadeScreen>()!;
        fader.FadeIn();
        host.Press(Key.Escape);
        // Read after the pause began, so a second of frames at time scale 0 must leave the fade
        // exactly here.
        float level = fader.fadetime;
        host.RunSeconds(1, Frame);
        Assert.Equal(level, fader.fadetime);
        var resume = Shipped.At(host, Panel + "/Plate/Resume");
        var source = Shipped.At(host, "PersistentEngine/Pause Menu/Sounds").GetComponent<Engine.Audio.AudioSource>()!;
        // Aims at the button's centre on screen, so hover and click go through the real pointer
        // path, unlike the Press helper.
        var r = resume.GetComponent<UIRect>()!.ScreenRect;
        host.Input.MoveMouse(r.Center.X, r.Center.Y);
        host.Step(Frame);
        // Exactly one hover sound, played although the clock stands still.
        Assert.Equal(["uiHover"], source.OneShots.Select(o => o.Clip.Name));
        // The click has to do two things: add its own sound and resume the game.
        host.Click(r.Center.X, r.Center.Y);
        Assert.Contains("uiClick", source.OneShots.Select(o => o.Clip.Name));
        Assert.False(Pause(host).isPaused);
    }

    [Fact]
    public void Options_open_from_the_pause_and_escape_goes_back_to_the_pause_panel_not_to_the_game()
    {
        using var host = Chapter();
        host.Press(Key.Escape);
        Press(host, Panel + "/Plate/Options");
        host.Step(Frame);
        Assert.True(Shipped.At(host, Panel + "/Options").ActiveInHierarchy);
        Assert.False(Shipped.At(host, Panel + "/Plate").ActiveInHierarchy);
        // Escape closes one layer at a time: here it leaves the options and the pause stays.
        host.Press(Key.Escape);
        Assert.True(Pause(host).isPaused);
        Assert.True(Shipped.At(host, Panel + "/Plate").ActiveInHierarchy);
        Assert.False(Shipped.At(host, Panel + "/Options").ActiveInHierarchy);
    }

    [Fact]
    public void Main_menu_darkens_the_screen_in_real_time_and_leaves_the_chapter_for_the_title()
    {
        using var host = Chapter();
        host.RunSeconds(3, Frame);
        host.Press(Key.Escape);
        Press(host, Panel + "/Plate/Main Menu");
        Press(host, Panel + "/Leave/Go");
        var fader = host.World.Find(FadeScreen.ObjectName)!.GetComponent<FadeScreen>()!;
        // Halfway through the leave time the screen should be partly dark. The clock is stopped by
        // the pause, so a fade on scaled time would not have moved.
        host.RunSeconds(PauseSystem.LeaveSeconds / 2, Frame);
        Assert.InRange(fader.Opacity, 0.3f, 0.8f);
        // Gives the change of scene up to three more seconds and stops as soon as the title is
        // active.
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.MainMenu, 3, Frame));
        host.Step(Frame);
        // The search includes inactive objects, so a player or engine object that was merely
        // switched off would still fail the test.
        Assert.Null(host.World.FindIncludingInactive("You"));
        Assert.Null(host.World.FindIncludingInactive("PersistentEngine"));
        // The title must not inherit the pause's time scale of 0.
        Assert.Equal(1f, host.World.Clock.TimeScale);
    }

    [Theory]
    [InlineData("Main Menu", "stay")]
    [InlineData("Quit", "stay")]
    [InlineData("Main Menu", "escape")]
    [InlineData("Quit", "pad east")]
    [InlineData("Quit", "leave")]
    public void Leaving_the_chapter_asks_first_and_staying_keeps_the_pause_as_it_was(string button, string answer)
    {
        using var host = Chapter();
        host.Press(Key.Escape);
        var asking = Shipped.At(host, Panel + "/Plate/" + button).GetComponent<UIButton>()!;
        // Gives the focus to the button that asks, as a pad or keyboard would, so the check near
        // the end can see it come back.
        host.World.Ui.Selected = asking;
        asking.Press();
        host.Step(Frame);
        Assert.True(Shipped.At(host, Panel + "/Leave").ActiveInHierarchy);
        Assert.False(Shipped.At(host, Panel + "/Plate").ActiveInHierarchy);
        // The safe answer has the focus: Enter straight away stays.
        Assert.Equal("Stay", host.World.Ui.Selected?.Name);
        switch (answer)
        {
            case "stay": host.Press(Key.Enter); break;
            case "escape": host.Press(Key.Escape); break;
            case "pad east": host.Input.PressButton(GamepadButton.East); host.Step(Frame); break;
            default: Press(host, Panel + "/Leave/Go"); host.Step(Frame); break;
        }
        // The one "leave" row is paired with Quit, so the expected result is a quit request and
        // not a change of scene. The staying checks below do not apply to it.
        if (answer == "leave")
        {
            Assert.True(host.World.App.QuitRequested);
            return;
        }
        Assert.False(host.World.App.QuitRequested);
        Assert.Equal(SceneNames.FirstChapter, host.World.Scenes.ActiveScene);
        Assert.True(Pause(host).isPaused);
        Assert.False(Shipped.At(host, Panel + "/Leave").ActiveInHierarchy);
        Assert.True(Shipped.At(host, Panel + "/Plate").ActiveInHierarchy);
        Assert.Equal(button, host.World.Ui.Selected?.Name);
        // Runs a second past the leave time, so a departure that was started but not cancelled
        // would show up.
        host.RunSeconds(PauseSystem.LeaveSeconds + 1, Frame);
        Assert.Equal(SceneNames.FirstChapter, host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void Losing_the_focus_pauses_when_the_setting_is_on_and_not_when_it_is_off()
    {
        using var host = Chapter();
        // No setting is changed first, so this also checks that pausing on lost focus is on by
        // default.
        host.World.App.HasFocus = false;
        host.Step(Frame);
        Assert.True(Pause(host).isPaused);
        host.World.App.HasFocus = true;
        // Escape ends the pause here. Had the return of focus already resumed the game, this press
        // would pause it again and the next check would fail.
        host.Press(Key.Escape);
        Assert.False(Pause(host).isPaused);
        // 0 turns the option off. Focus was given back above, so taking it away again is a fresh
        // loss.
        PlayerSettings.PauseInBackground.Set(host.World, 0);
        host.World.App.HasFocus = false;
        host.Step(Frame);
        Assert.False(Pause(host).isPaused);
    }
}
