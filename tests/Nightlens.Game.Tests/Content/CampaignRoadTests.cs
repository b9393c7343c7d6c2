/*
 * Plays the shipped scenes from the title screen through the chapter cards and rooms to the
 * credits, using simulated clicks and keys instead of calling the menu's methods. The long first
 * test follows a new game in French up to the tunnels; the shorter ones cover the chapter list,
 * continuing, the language choices and the ways in and out of the credits. Preferences carry the
 * state from scene to scene: the stored chapter selects the card, and the stored language selects
 * the lines. Waits are tied to the scenes' own timings, so changing a fade or a splash there means
 * changing the seconds here.
 */
using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Game.Player;
using Nightlens.Adventure.Hotspots;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Guidance;
using Nightlens.Game.Settings;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Tests.Content;

/// <summary>The campaign's road through the shipped scenes, headless, with clicks where the interface draws.</summary>
public class CampaignRoadTests
{
    private const float Frame = GameStage.Frame;

    /// <summary>Three splashes of 0.5 + 1.5 + 0.5 s and the backdrop's 0.5 s.</summary>
    private const float SplashSeconds = 8f;

    /// <summary>
    /// Finds the button among what the interface last drew, so the list must have had a frame on
    /// screen first. Clicking the centre of its rectangle keeps the tests free of fixed
    /// coordinates.
    /// </summary>
    private static void ClickLanguage(HeadlessHost host, string name)
    {
        var button = host.World.Gui.FindDrawn(GuiElement.Button, name);
        Assert.True(button != null, $"the language list has no \"{name}\"");
        host.Click(button!.Value.Rect.Center.X, button.Value.Rect.Center.Y);
    }

    [Fact]
    public void First_start_in_French_to_the_card_and_through_the_first_room_into_the_tunnels()
    {
        using var host = Shipped.Open();
        // A failed start reports the host's collected errors as the assertion message, which is
        // usually the only clue to a broken scene.
        Assert.True(host.Start(), string.Join("\n", host.Errors));
        host.Step(Frame);
        Assert.False(Shipped.At(host, "Canvas/MenuItems").ActiveSelf);
        // Before any language is chosen the list says what it is in each, over its first entry.
        var heading = host.World.Gui.FindDrawn(GuiElement.Label, "Language  /  Idioma  /  Langue");
        Assert.True(heading != null, "the language list has no heading");
        // Y grows downwards, so the heading's lower edge must not pass the upper edge of the first
        // button.
        Assert.True(heading!.Value.Rect.YMax <= host.World.Gui.FindDrawn(GuiElement.Button, "English")!.Value.Rect.Y);

        ClickLanguage(host, "Français (BETA)");
        Assert.Equal(Languages.French, host.Prefs.GetInt(PrefKeys.Language));
        // The next text to click needs a frame to appear after the choice. The arguments of
        // Shipped.Line are the language, the line number and optionally the file.
        host.Step(Frame);
        Shipped.ClickText(host, Shipped.Line(3, 9));
        Assert.Equal(Shipped.Line(3, 15), Shipped.TextAt(host, "Canvas/Message/Text"));
        Assert.Equal("iconFrench", Shipped.At(host, "Canvas/MenuItems/Title Buttons/Language/Icon").GetComponent<UIImage>()!.Texture!.Name);
        host.RunSeconds(1, Frame);
        host.Press(Key.Space);
        Assert.False(Shipped.At(host, "Canvas/Message").ActiveSelf);

        // Until the splashes are over their backdrop takes the clicks.
        host.RunSeconds(SplashSeconds - 0.5, Frame);
        Assert.True(Shipped.At(host, "Canvas/Splash").ActiveSelf);
        host.RunSeconds(0.6, Frame);
        Assert.False(Shipped.At(host, "Canvas/Splash").ActiveSelf);
        // Nothing has been stored as a chapter yet, so there is nothing to continue.
        Assert.False(Shipped.At(host, "Canvas/MenuItems/Title Buttons/Continue").ActiveSelf);

        Shipped.ClickText(host, "Nouvelle partie");
        host.Step(Frame);
        // A new game first asks for the difficulty; picking this line stores Story and the first
        // chapter straight away, before the scene changes.
        Shipped.ClickText(host, Shipped.Line(3, 2, "Fairness"));
        Assert.Equal((int)Game.Difficulty.DifficultyLevel.Story, host.Prefs.GetInt(Game.Settings.SettingKeys.Difficulty));
        Assert.Equal(SceneNames.FirstChapter, host.Prefs.GetString(PrefKeys.Chapter));
        // Leaving the title takes four seconds: at 3.9 s it is still active, at 4.1 s the card is.
        host.RunSeconds(3.9, Frame);
        Assert.Equal("MainMenu", host.World.Scenes.ActiveScene);
        host.RunSeconds(0.2, Frame);
        Assert.Equal("Loading", host.World.Scenes.ActiveScene);

        host.RunSeconds(2.6, Frame);
        Assert.Equal("Panne de courant", Shipped.TextAt(host, "Canvas/Title"));
        Assert.Equal(Shipped.Line(3, 2), Shipped.TextAt(host, "Canvas/Description"));
        Assert.Equal("chapterFactory", Shipped.At(host, "Canvas/Background").GetComponent<UIImage>()!.Texture!.Name);
        Assert.True(Shipped.At(host, "Fade Canvas/_Fade").GetComponent<FadeScreen>()!.Opacity < 0.01f);
        // Showing the card is what grants the chapter's flag, before the chapter itself has been
        // entered.
        Assert.Equal("1", host.SecurePrefs.GetString("hat_chapter0"));
        var anyKey = Shipped.At(host, "Canvas/Any Key").GetComponent<UIText>()!;
        Assert.False(anyKey.Enabled);
        // The hint is still off after 2.6 s and on about 7.1 s into the card, so the key below is
        // pressed only once the card asks for it.
        host.RunSeconds(4.5, Frame);
        Assert.True(anyKey.Enabled);
        Assert.Equal(Shipped.Line(3, 16), anyKey.Text);

        host.Press(Key.Space);
        host.RunSeconds(5.1, Frame);
        Assert.Equal(SceneNames.FirstChapter, host.World.Scenes.ActiveScene);
        host.Step(Frame);

        var you = host.World.Find(ChapterSetup.PlayerName)!;
        Assert.Equal(AdventurePlayer.PlayerTag, you.Tag);
        var engine = host.World.Find(AdventureEngine.ObjectName)!;
        Assert.NotNull(engine.GetComponent<TranslatedLines>());

        // The opening hands over to first person facing the duct; D strafes right, S steps back (to the table behind).
        Assert.True(host.RunUntil(() => you.GetComponent<playerFPS>()!.IsActiveAndEnabled, 10, Frame));
        // Position and axes are captured before any key is held, so the movement is measured
        // against the direction the player faced at the start.
        var start = you.Transform.Position;
        var (forward, right) = (you.Transform.Forward, you.Transform.Right);
        host.Input.Hold(Key.D);
        host.RunSeconds(0.5, Frame);
        host.Input.Release(Key.D);
        host.Input.Hold(Key.S);
        host.RunSeconds(0.5, Frame);
        host.Input.Release(Key.S);
        host.Step(Frame);
        var moved = you.Transform.Position - start;
        // The movement is projected on the starting axes. Backwards needs only 0.15 against 0.6
        // sideways, because the table behind stops the player early.
        Assert.True(Vector3.Dot(moved, right) > 0.6f && Vector3.Dot(moved, -forward) > 0.15f, $"the player moved by {moved}");

        var player = you.GetComponent<AdventurePlayer>()!;
        var note = host.World.Find("Note")!;
        // Placed on the floor 0.6 short of the note along Z and without rotation, the player has
        // it in reach and in view. The following frame lets the hotspot take the focus.
        player.Teleport(note.Transform.Position with { Y = 0 } - new Vector3(0, 0, 0.6f), Quaternion.Identity);
        host.Step(Frame);
        Assert.True(note.GetComponent<Hotspot>()!.HasFocus);
        Assert.Equal("Lire la note", note.GetComponent<Hotspot>()!.Prompt);
        host.Press(Key.E);
        host.RunSeconds(0.3, Frame);
        // The note opens on its page, in French, and the game waits while it is read; Escape puts it down.
        var page = NotePage.Of(host.World)!;
        Assert.True(page.IsOpen);
        Assert.Equal(Shipped.Line(3, 13, "Guidance"), page.title!.Text);
        Assert.StartsWith(Shipped.Line(3, 20), page.body!.Text, StringComparison.Ordinal);
        // The clock stands still while the page is open, yet the page has to react to Escape, so
        // its input cannot depend on scaled time.
        Assert.Equal(0f, host.World.Clock.TimeScale);
        host.Press(Key.Escape);
        host.RunSeconds(0.3, Frame);
        Assert.False(page.IsOpen);
        Assert.False(host.World.FindFirst<PauseSystem>()!.isPaused, "the Escape that put the note down also paused");
        Assert.Equal(1f, host.World.Clock.TimeScale);
        // Reading changes two things: the note's prompt takes another line, and the objective
        // moves on to its next text.
        Assert.Equal(Shipped.Line(3, 20, "Guidance"), note.GetComponent<Hotspot>()!.Prompt);
        Assert.Equal(Shipped.Line(3, 2, "Guidance"), Objectives.Of(host.World)!.Text);

        var door = host.World.Find("Exit Door")!;
        player.Teleport(door.Transform.Position with { Y = 0 } - new Vector3(0, 0, 0.8f), Quaternion.Identity);
        host.Step(Frame);
        Assert.Equal("Ouvrir la porte", door.GetComponent<Hotspot>()!.Prompt);
        host.Press(Key.E);
        // The door sticks: forward while the first prompt shows, then right for the second, quick one.
        host.Input.Hold(Key.W);
        // The timing follows the prompts: W covers the first within 1.05 s, and D must be down
        // early enough for the second, shorter one. Changing the length of either prompt breaks
        // this sequence.
        host.RunSeconds(1.05, Frame);
        host.Input.Release(Key.W);
        host.Input.Hold(Key.D);
        host.RunSeconds(0.6, Frame);
        host.Input.Release(Key.D);
        host.RunSeconds(2.6, Frame);
        Assert.Equal("Chapter 1_0", host.Prefs.GetString(PrefKeys.Chapter));
        Assert.Equal("Loading", host.World.Scenes.ActiveScene);
        host.Step(Frame);
        // The player must not survive into the card scene, not even switched off, or the next
        // chapter would start with two.
        Assert.Null(host.World.FindIncludingInactive(ChapterSetup.PlayerName));
        Assert.Equal("Les tunnels", Shipped.TextAt(host, "Canvas/Title"));

        // The next chapter is in the build: its card grants its flag and a key leads into the tunnels, where the
        // opening speaks French too.
        Assert.Empty(host.Errors);
        Assert.Equal("1", host.SecurePrefs.GetString("hat_chapter1"));
        // As on the first card, the key waits until after the hint has appeared at roughly seven
        // seconds; the change to the chapter then takes about five more.
        host.RunSeconds(7.2, Frame);
        host.Press(Key.Space);
        host.RunSeconds(5.1, Frame);
        Assert.Equal("Chapter 1_0", host.World.Scenes.ActiveScene);
        Assert.NotNull(host.World.Find(ChapterSetup.PlayerName));
        host.RunSeconds(1.5, Frame);
        Assert.Equal(Shipped.Line(3, 124), host.World.Find(AdventureEngine.ObjectName)!.GetComponent<AdventureEngine>()!.Subtitle);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_room_keeps_the_player_inside_its_walls()
    {
        using var host = Shipped.Load(SceneNames.FirstChapter);
        host.Step(Frame);
        var you = host.World.Find(ChapterSetup.PlayerName)!;
        // Control is handed over only when the opening ends, and keys held before that would not
        // move the player. The ten seconds are an upper limit, after which the test fails.
        Assert.True(host.RunUntil(() => you.GetComponent<playerFPS>()!.IsActiveAndEnabled, 10, Frame));
        host.Input.Hold(Key.A);
        host.Input.Hold(Key.S);
        // Eight seconds of walking diagonally is far longer than the room needs, so the player
        // ends up pressed into the corner, where a gap between two walls would show.
        host.RunSeconds(8, Frame);
        var p = you.Transform.Position;
        // The inner faces of the walls are 4 from the middle; the player is 0.3 wide about its feet.
        Assert.InRange(p.X, -3.7f, 3.7f);
        Assert.InRange(p.Z, -3.7f, 3.7f);
        // The height is bounded as well: below the range the player has sunk through the floor,
        // above it the player has climbed the furniture or a wall.
        Assert.InRange(p.Y, -0.05f, 0.6f);
    }

    /// <summary>
    /// The stored English skips the language list and the message, so the menu is usable after 8.2
    /// s. The callback runs after that and may override the language or add a chapter. The caller
    /// disposes the host.
    /// </summary>
    private static HeadlessHost TitleAfterSplashes(Action<HeadlessHost>? before = null)
    {
        var host = Shipped.Load("MainMenu", h =>
        {
            h.Prefs.SetInt(PrefKeys.Language, Languages.English);
            before?.Invoke(h);
        });
        host.RunSeconds(SplashSeconds + 0.2, Frame);
        return host;
    }

    /// <summary>
    /// The last column states whether the chapter can be chosen. With true the click stores the
    /// chapter and opens its card; false would expect a disabled button, an empty preference and
    /// the title still showing after the wait.
    /// </summary>
    [Theory]
    [InlineData("Lights Out", "Chapter 0", "Chapter 0_0", true)]
    [InlineData("The Tunnels", "Chapter 1", "Chapter 1_0", true)]
    [InlineData("The Keeper", "Chapter 2", "Chapter 2_0", true)]
    public void The_chapter_list_stores_the_chapter_and_opens_its_card(string button, string path, string chapter, bool available)
    {
        using var host = TitleAfterSplashes();
        Shipped.ClickText(host, "Chapters");
        host.Step(Frame);
        Assert.False(Shipped.At(host, "Canvas/MenuItems/Title Buttons").ActiveSelf);
        Assert.True(Shipped.At(host, "Canvas/MenuItems/Chapter Panel").ActiveSelf);
        Assert.Equal(available, Shipped.At(host, "Canvas/MenuItems/Chapter Panel/" + path).GetComponent<UIButton>()!.Interactable);
        Shipped.ClickText(host, button);
        Assert.Equal(available ? chapter : "", host.Prefs.GetString(PrefKeys.Chapter));
        host.RunSeconds(4.1, Frame);
        Assert.Equal(available ? "Loading" : "MainMenu", host.World.Scenes.ActiveScene);
        // The card needs a frame of its own before its title text can be read.
        host.Step(Frame);
        if (available)
            Assert.Equal(button, Shipped.TextAt(host, "Canvas/Title"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Back_from_the_chapter_list_shows_the_title_buttons_again()
    {
        using var host = TitleAfterSplashes();
        Shipped.ClickText(host, "Chapters");
        host.Step(Frame);
        Shipped.ClickText(host, "Back");
        host.Step(Frame);
        Assert.True(Shipped.At(host, "Canvas/MenuItems/Title Buttons").ActiveSelf);
        Assert.False(Shipped.At(host, "Canvas/MenuItems/Chapter Panel").ActiveSelf);
        // An active flag alone would not show that the button is visible again, so the drawn
        // interface is searched for its text as well.
        Assert.NotNull(host.World.Ui.FindText("New Game"));
    }

    [Fact]
    public void Continue_is_offered_once_a_chapter_is_stored_and_goes_to_its_card()
    {
        // After the ending the stored chapter is the ending's, whose card leads to the credits.
        using var host = TitleAfterSplashes(h => h.Prefs.SetString(PrefKeys.Chapter, SceneNames.EndingChapter));
        var resume = Shipped.At(host, "Canvas/MenuItems/Title Buttons/Continue");
        Assert.True(resume.ActiveSelf && resume.GetComponent<UIButton>()!.Interactable);
        Shipped.ClickText(host, "Continue");
        // The wait covers the four seconds of leaving the title, and the extra frame lets the card
        // fill in its texts.
        host.RunSeconds(4.1, Frame);
        host.Step(Frame);
        Assert.Equal("Dawn", Shipped.TextAt(host, "Canvas/End"));
        Assert.Equal("chapterDawn", Shipped.At(host, "Canvas/Background").GetComponent<UIImage>()!.Texture!.Name);
    }

    [Theory]
    [InlineData("Chapter 2_9")] // a chapter that no build has
    [InlineData("Loading")] // scenes of the build that are not chapters, stored by hand
    [InlineData("Credits")]
    [InlineData("MainMenu")]
    [InlineData("Showcase")]
    [InlineData("Demo End")]
    [InlineData("NightVision Test")]
    public void Continue_to_a_stored_chapter_that_is_not_a_chapter_of_the_build_is_greyed_and_refuses_the_click(string stored)
    {
        using var host = TitleAfterSplashes(h => h.Prefs.SetString(PrefKeys.Chapter, stored));
        // Single demands exactly one entry at warning level or above, so a repeated warning fails
        // just like a missing one.
        var line = Assert.Single(host.Log, e => e.Level >= Engine.Core.LogLevel.Warning);
        Assert.Contains($"\"{stored}\" is not a chapter", line.Message, StringComparison.Ordinal);
        var resume = Shipped.At(host, "Canvas/MenuItems/Title Buttons/Continue");
        Assert.True(resume.ActiveSelf);
        Assert.False(resume.GetComponent<UIButton>()!.Interactable);
        // Its picture and its label are both drawn dimmed.
        var label = host.World.Ui.FindText("Continue")!.Value;
        Assert.True(label.Color.A < 0.6f, $"the label is drawn at {label.Color}");
        Shipped.ClickText(host, "Continue");
        // The wait is longer than the four seconds a successful click would take, so a change of
        // scene that had been started would be seen here.
        host.RunSeconds(4.1, Frame);
        Assert.Equal("MainMenu", host.World.Scenes.ActiveScene);
        Assert.True(Shipped.At(host, "Canvas/MenuItems").ActiveSelf);
    }

    [Fact]
    public void The_language_button_shows_the_list_again_and_takes_the_new_icon()
    {
        using var host = TitleAfterSplashes();
        Shipped.ClickText(host, "Language");
        Assert.False(Shipped.At(host, "Canvas/MenuItems").ActiveSelf);
        // The list opened under the pointer: the same click chose nothing.
        Assert.True(host.World.FindFirst<MainMenu>()!.showLanguageOptions);
        Assert.Equal(Languages.English, host.Prefs.GetInt(PrefKeys.Language));
        // The list is given a frame of its own after the click that opened it, and only then is a
        // language picked from it.
        host.Step(Frame);
        ClickLanguage(host, "Español (BETA)");
        Assert.Equal(Languages.Spanish, host.Prefs.GetInt(PrefKeys.Language));
        Assert.True(Shipped.At(host, "Canvas/MenuItems").ActiveSelf);
        // The message is tied to the first start; changing the language later returns directly to
        // the menu.
        Assert.False(Shipped.At(host, "Canvas/Message").ActiveSelf);
        Assert.Equal("iconSpanish", Shipped.At(host, "Canvas/MenuItems/Title Buttons/Language/Icon").GetComponent<UIImage>()!.Texture!.Name);
        // The labels were enabled again, so they read the Spanish lines.
        host.Step(Frame);
        Assert.NotNull(host.World.Ui.FindText("Nueva partida"));
    }

    [Fact]
    public void The_credits_roll_from_the_bottom_edge_and_return_to_the_title_after_123_seconds()
    {
        using var host = Shipped.Load("Credits", h => h.Prefs.SetInt(PrefKeys.Language, Languages.French));
        host.Step(Frame);
        var roll = Shipped.At(host, "Canvas/Roll Space/Roll");
        Assert.StartsWith("<size=40><b>NIGHTLENS</b></size>", roll.GetComponent<UIText>()!.Text);
        Assert.Contains("Merci d'avoir joué.", roll.GetComponent<UIText>()!.Text);
        // The screen is 432 high, so the roll begins at the lower edge. The two pixels of
        // tolerance allow for the distance it has scrolled in the first frame.
        Assert.InRange(roll.GetComponent<UIRect>()!.ScreenRect.Y, 430f, 432f);
        // Coarser frames of 0.05 s keep this long run to about 2400 steps. Together with the 3.2 s
        // below it passes the 123 s after which the title returns.
        host.RunSeconds(119.9, 0.05f);
        Assert.Equal("Credits", host.World.Scenes.ActiveScene);
        // The roll has stopped with its end above the middle of the screen.
        var end = roll.GetComponent<UIRect>()!.ScreenRect;
        Assert.InRange(end.YMax, 200f, 300f);
        host.RunSeconds(3.2, 0.05f);
        Assert.Equal("MainMenu", host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void Escape_leaves_the_credits_for_the_title_three_seconds_later()
    {
        using var host = Shipped.Load("Credits");
        host.RunSeconds(2, Frame);
        host.Press(Key.Escape);
        host.RunSeconds(2.9, Frame);
        Assert.Equal("Credits", host.World.Scenes.ActiveScene);
        // The screen is nearly black just before the change, which shows that the three seconds
        // are spent fading and not merely waiting.
        Assert.True(Shipped.At(host, "Canvas/Blackout").GetComponent<UIImage>()!.Color.A > 0.9f);
        host.RunSeconds(0.2, Frame);
        Assert.Equal("MainMenu", host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void Credits_from_the_title_button()
    {
        using var host = TitleAfterSplashes();
        Shipped.ClickText(host, "Credits");
        // The credits are reached through the same four-second leave as the chapters.
        host.RunSeconds(4.1, Frame);
        Assert.Equal("Credits", host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void The_ending_card_shows_dawn_and_goes_to_the_credits_by_itself()
    {
        using var host = Shipped.Load("Loading", h => h.Prefs.SetString(PrefKeys.Chapter, SceneNames.EndingChapter));
        host.Step(Frame);
        Assert.Equal("Dawn", Shipped.TextAt(host, "Canvas/End"));
        Assert.Equal("chapterDawn", Shipped.At(host, "Canvas/Background").GetComponent<UIImage>()!.Texture!.Name);
        // An ending card has no progress to announce, so the saving sign stays off.
        Assert.False(Shipped.At(host, "Canvas/Saving").ActiveSelf);
        // No key is pressed during these twelve seconds, so the ending card has to move on by its
        // own timer, unlike a chapter's card.
        host.RunSeconds(12.1, Frame);
        Assert.Equal("Credits", host.World.Scenes.ActiveScene);
    }

    /// <summary>
    /// The stored Doge value decides whether the joke language is offered: with 0 the list has
    /// three buttons, with 2 it has four.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 4)]
    public void The_language_window_stores_the_choice_and_goes_to_the_card(int doge, int buttons)
    {
        using var host = Shipped.Load("Language", h => h.Prefs.SetInt(PrefKeys.Doge, doge));
        host.Step(Frame);
        Assert.Equal(buttons, host.World.Gui.Commands.ToArray().Count(c => c.Element == GuiElement.Button));
        ClickLanguage(host, "Français (BETA)");
        Assert.Equal(Languages.French, host.Prefs.GetInt(PrefKeys.Language));
        // The window takes about six seconds to leave after the choice, longer than the title's
        // four.
        host.RunSeconds(6.1, Frame);
        Assert.Equal("Loading", host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void The_end_of_the_demo_unlocks_the_joke_language_and_space_goes_on()
    {
        using var host = Shipped.Load("Demo End", h => h.Prefs.SetInt(PrefKeys.Language, Languages.Doge));
        host.Step(Frame);
        // Reaching this scene is enough to unlock the language; the preference is written within
        // the first frame, before any key.
        Assert.Equal(Languages.DogeUnlocked, host.Prefs.GetInt(PrefKeys.Doge));
        Assert.Equal(Shipped.Line(2, 23), Shipped.TextAt(host, "Canvas/Heading"));
        host.Press(Key.Space);
        // The card is active directly after the key press, with no fade to wait for, unlike when
        // leaving the title or the credits.
        Assert.Equal("Loading", host.World.Scenes.ActiveScene);
    }
}
