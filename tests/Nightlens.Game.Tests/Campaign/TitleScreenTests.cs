/*
 * Drives small hand-written title scenes through a headless host and checks the language list, the
 * message, the splashes, leaving the menu and the music fade. A typical test opens the host with
 * preferences seeded through a callback, runs frames of simulated time, then reads active flags,
 * preferences and the active scene. The stored Language decides the path: without it the list and
 * the message come before the splashes, with it the menu is up and the splashes start directly. A
 * Step comes before a Click on the list, so that its buttons have been laid out. Timed behaviour
 * is checked shortly before and shortly after the expected moment.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Campaign;

public class TitleScreenTests
{
    /// <summary>
    /// The texture names matter more than the pictures: the languages in the scene refer to them by
    /// icon, and the tests recognise the chosen flag by Texture.Name. Renaming one means changing
    /// the scene and the assertions too.
    /// </summary>
    private const string Assets = """
        textures:
          - { name: flag0, size: [4, 4], layers: [{ type: solid, color: red }] }
          - { name: flag1, size: [4, 4], layers: [{ type: solid, color: green }] }
          - { name: flag2, size: [4, 4], layers: [{ type: solid, color: blue }] }
          - { name: flag3, size: [4, 4], layers: [{ type: solid, color: white }] }
        """;

    // Three splashes below the container, the middle one inactive, as the title scene holds them.
    private const string Scene = """
        objects:
          - name: _Fade
            components:
              - { type: UIImage, color: "#000000ff" }
              - { type: FadeScreen, newGUI: true, speed: 40 }
          - name: Canvas
            components:
              - type: Canvas
            children:
              - name: MenuItems
                children:
                  - name: Continue
                    active: false
                  - name: Language
                    components:
                      - type: UIImage
              - name: Message
                active: false
              - name: Splash
                components:
                  - { type: UIImage, color: "#101010ff" }
                children:
                  - { name: One, components: [{ type: UIImage }] }
                  - { name: Two, active: false, components: [{ type: UIImage }] }
                  - { name: Three, components: [{ type: UIText, text: "A game by us" }] }
          - name: Title
            components:
              - type: MainMenu
                fadeScreen: _Fade
                MenuItems: Canvas/MenuItems
                continueButton: Canvas/MenuItems/Continue
                languageButton: Canvas/MenuItems/Language
                mirelundMessage: Canvas/Message
                languages:
                  - { name: English, icon: flag0 }
                  - { name: "Español (BETA)", icon: flag1 }
                  - { name: "Dogé", icon: flag2 }
                  - { name: "Français (BETA)", icon: flag3 }
              - type: Splashes
                splashesContent: Canvas/Splash
        """;

    /// <summary>
    /// Loading and Credits hold a single bare object, which is enough for the tests that only ask
    /// which scene became active after the menu was left.
    /// </summary>
    private static FixtureContent Content() =>
        new FixtureContent("MainMenu", "Loading", "Credits")
            .Scene("MainMenu", Scene)
            .Scene("Loading", "objects:\n  - name: Card\n")
            .Scene("Credits", "objects:\n  - name: Roll\n")
            .WriteFile("assets/test.yaml", Assets);

    /// <summary>
    /// The callback gets the host so that a test can store preferences the title scene depends on,
    /// such as Language. Setting them after the first Step would be too late for the first-start
    /// decision.
    /// </summary>
    private static HeadlessHost Open(FixtureContent content, Action<HeadlessHost>? before = null) =>
        GameStage.Open(content, "MainMenu", before);

    private static MainMenu Menu(HeadlessHost h) => h.World.FindFirst<MainMenu>()!;
    /// <summary>
    /// Tests also look up objects that are switched off, such as Continue, so the path has to
    /// resolve through inactive objects. A wrong path gives null and fails at the caller's first
    /// use of the result.
    /// </summary>
    private static GameObject At(HeadlessHost h, string path) => h.World.FindByPath(path)!;

    [Fact]
    public void A_first_start_asks_for_a_language_shows_the_message_and_then_the_splashes()
    {
        using var content = Content();
        using var host = Open(content);
        // The menu decides within this first frame that no language is stored; the flags and
        // hidden objects below are the outcome of that decision.
        host.Step();
        var menu = Menu(host);
        Assert.True(menu.showLanguageOptions && menu.firstTime);
        Assert.False(At(host, "Canvas/MenuItems").ActiveSelf);
        Assert.False(At(host, "Canvas/MenuItems/Continue").ActiveSelf);
        Assert.False(host.World.FindFirst<Splashes>()!.Enabled);

        // On a 432-pixel screen the buttons are 28 high; with four entries the first starts at y = 292.
        var buttons = host.World.Gui.Commands.ToArray().Where(c => c.Element == GuiElement.Button).ToList();
        // Four buttons of 28 take 112 pixels, from 292 to 404, which leaves one more button height
        // free above the bottom edge at 432. Adding a language to the scene changes these
        // positions and the click points used in other tests.
        Assert.Equal([292f, 320f, 348f, 376f], buttons.Select(b => b.Rect.Y));
        Assert.All(buttons, b => Assert.Equal((0f, 768f, 28f), (b.Rect.X, b.Rect.Width, b.Rect.Height)));
        // The font size is two thirds of the button height: 28 * 2 / 3 = 18.66667. It is part of
        // the text, so a change of screen height would change these strings too.
        Assert.Equal("<size=18.66667>English</size>", buttons[0].Text);
        Assert.Equal("<size=18.66667>Français (BETA)</size>", buttons[3].Text);

        // 376 + 14 = 390 is the middle of the fourth button, so the stored value is its zero-based
        // index, 3, and the icon becomes flag3.
        host.Click(100, 376 + 14);
        Assert.Equal(3, host.Prefs.GetInt("Language"));
        Assert.False(menu.showLanguageOptions);
        Assert.True(At(host, "Canvas/Message").ActiveSelf);
        Assert.Equal("flag3", At(host, "Canvas/MenuItems/Language").GetComponent<UIImage>()!.Texture!.Name);

        // Two seconds are well inside the message's ten, so it is the key press that closes it
        // below and not the timer.
        host.RunSeconds(2);
        Assert.True(At(host, "Canvas/Message").ActiveSelf);
        host.Press(Engine.Input.Key.Space);
        Assert.False(At(host, "Canvas/Message").ActiveSelf);
        Assert.True(At(host, "Canvas/MenuItems").ActiveSelf);
        Assert.False(menu.firstTime);
        Assert.True(host.World.FindFirst<Splashes>()!.Enabled);
        // Closing the message only enables the splashes component; a further frame is run before
        // the first picture is expected to be active.
        host.Step();
        Assert.True(At(host, "Canvas/Splash/One").ActiveSelf);
    }

    [Fact]
    public void The_message_goes_by_itself_after_ten_seconds()
    {
        using var content = Content();
        using var host = Open(content);
        host.Step();
        host.Click(100, 292 + 14);
        Assert.Equal(0, host.Prefs.GetInt("Language"));
        // Zero is both the index of English and the default value of an int, so only HasKey proves
        // that the choice was really written.
        Assert.True(host.Prefs.HasKey("Language"));
        // 9.9 s and then 0.2 s more make 10.1 s, which brackets the ten-second limit without
        // depending on the exact frame in which it falls.
        host.RunSeconds(9.9);
        Assert.True(At(host, "Canvas/Message").ActiveSelf);
        host.RunSeconds(0.2);
        Assert.False(At(host, "Canvas/Message").ActiveSelf);
        Assert.True(At(host, "Canvas/MenuItems").ActiveSelf);
    }

    /// <summary>
    /// The existence of the key decides, not its content: null leaves Chapter unset and hides the
    /// button, while an empty string that was stored still shows it.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", true)]
    [InlineData("Chapter 1_0", true)]
    public void The_continue_button_is_offered_once_a_chapter_was_ever_stored(string? chapter, bool shown)
    {
        using var content = Content();
        using var host = Open(content, h =>
        {
            // A stored language keeps the list away, so the menu items are already visible after
            // one frame.
            h.Prefs.SetInt("Language", 0);
            if (chapter != null) h.Prefs.SetString("Chapter", chapter);
        });
        host.Step();
        Assert.Equal(shown, At(host, "Canvas/MenuItems/Continue").ActiveSelf);
        Assert.False(Menu(host).showLanguageOptions);
        Assert.True(At(host, "Canvas/MenuItems").ActiveSelf);
        Assert.Equal(60, host.World.App.TargetFrameRate);
        Assert.Equal((768, 432, true), (host.World.Screen.Width, host.World.Screen.Height, host.World.Screen.FullScreen));
    }

    /// <summary>
    /// The columns are the operation, the scene it must lead to and the chapter stored afterwards.
    /// The test seeds Chapter 2_0, so continuing and the credits must leave it alone, while a new
    /// game writes 0_0 and the chapter choice writes 1_0.
    /// </summary>
    public static TheoryData<string, string, string> Leaving => new()
    {
        { "StartNewGame", "Loading", "Chapter 0_0" },
        { "ContinueGame", "Loading", "Chapter 2_0" },
        { "LoadChapter", "Loading", "Chapter 1_0" },
        { "LoadCredits", "Credits", "Chapter 2_0" },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void Leaving_hides_the_panel_darkens_and_loads_after_four_seconds(string operation, string scene, string chapter)
    {
        using var content = Content();
        using var host = Open(content, h =>
        {
            h.Prefs.SetInt("Language", 0);
            h.Prefs.SetString("Chapter", "Chapter 2_0");
        });
        host.Step();
        var menu = Menu(host);
        var fade = host.World.FindFirst<FadeScreen>()!;
        switch (operation)
        {
            case "StartNewGame": menu.StartNewGame(); break;
            case "ContinueGame": menu.ContinueGame(); break;
            case "LoadChapter": menu.LoadChapter("Chapter 1_0"); break;
            // The LoadCredits row lands here, and so would any row whose operation name has no
            // case above. A new operation needs its own case.
            default: menu.LoadCredits(); break;
        }
        // No frame runs between the operation and these checks, so the chapter, the hidden panel
        // and both fade flags must be set within the call itself. Only the scene change is
        // delayed.
        Assert.Equal(chapter, host.Prefs.GetString("Chapter"));
        Assert.False(At(host, "Canvas/MenuItems").ActiveSelf);
        Assert.True(menu.fadeMusic && fade.fadein);
        host.RunSeconds(3.9);
        Assert.Equal("MainMenu", host.World.Scenes.ActiveScene);
        host.RunSeconds(0.2);
        Assert.Equal(scene, host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void The_music_fades_by_a_quarter_a_second_while_leaving()
    {
        using var content = Content();
        using var host = Open(content, h => h.Prefs.SetInt("Language", 0));
        var menu = Menu(host);
        // The scene has no music of its own, so a source is made here and handed to the menu
        // before the first frame.
        var source = host.World.CreateObject("music").AddComponent<Engine.Audio.AudioSource>();
        source.Volume = 1f;
        menu.music = source;
        host.Step();
        menu.LoadCredits();
        // Two seconds at a quarter per second take 0.5 off the full volume. With frames of 0.05 s
        // that is 40 steps of 0.0125, and comparing to two decimals absorbs the rounding.
        host.RunSeconds(2, 0.05f);
        Assert.Equal(0.5f, source.Volume, 2);
    }

    [Fact]
    public void SetLanguage_stores_without_touching_the_icon_and_a_later_choice_shows_the_menu_again()
    {
        using var content = Content();
        using var host = Open(content, h => h.Prefs.SetInt("Language", 1));
        host.Step();
        var menu = Menu(host);
        var icon = At(host, "Canvas/MenuItems/Language").GetComponent<UIImage>()!;
        Assert.Equal("flag1", icon.Texture!.Name);
        menu.SetLanguage(2);
        Assert.Equal(2, host.Prefs.GetInt("Language"));
        Assert.Equal("flag1", icon.Texture!.Name);

        menu.LanguageOptions();
        Assert.False(At(host, "Canvas/MenuItems").ActiveSelf);
        // LanguageOptions hides the menu at once, but the list needs a frame before a click can
        // hit one of its buttons. 320 + 14 = 334 is the middle of the second one, index 1.
        host.Step();
        host.Click(100, 320 + 14);
        Assert.True(At(host, "Canvas/MenuItems").ActiveSelf);
        // The message belongs to a first start only. A language was stored before this scene
        // opened, so the choice leads straight back to the menu.
        Assert.False(At(host, "Canvas/Message").ActiveSelf);
        Assert.Equal("flag1", icon.Texture!.Name);
    }

    [Fact]
    public void A_stored_language_without_an_entry_is_drawn_as_english_and_kept()
    {
        using var content = Content();
        // The scene lists languages 0 to 3, so 7 has no entry. The icon falls back to the first
        // flag while the preference keeps its value, and the extra frames give a failing lookup
        // time to show up in Errors.
        using var host = Open(content, h => h.Prefs.SetInt("Language", 7));
        host.RunFrames(3);
        Assert.Equal("flag0", At(host, "Canvas/MenuItems/Language").GetComponent<UIImage>()!.Texture!.Name);
        Assert.Equal(7, host.Prefs.GetInt("Language"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Three_splashes_uncover_the_title_screen_after_fifteen_and_a_half_seconds()
    {
        using var content = Content();
        using var host = Open(content, h => h.Prefs.SetInt("Language", 0));
        var one = At(host, "Canvas/Splash/One").GetComponent<UIImage>()!;
        var two = At(host, "Canvas/Splash/Two");
        host.Step(0.1f); // the splash sequence starts in the first frame
        // The sequence is taken from the children of the content object in their order, including
        // Two, which starts inactive and is switched on when its turn comes.
        Assert.Equal(["One", "Two", "Three"], host.World.FindFirst<Splashes>()!.splashes.Select(s => s.Name));
        host.RunSeconds(0.5, 0.1f);
        Assert.Equal(0.5f, one.DrawAlpha, 1);
        host.RunSeconds(4.6, 0.1f); // 5.1 s: the first is gone, the inactive second shows
        Assert.False(one.GameObject.ActiveSelf);
        Assert.True(two.ActiveSelf);
        // Three splashes of 5 s and the backdrop's 0.5 s make 15.5 s. The checks fall at 15.4 s,
        // with the backdrop still active, and at 15.6 s, with it gone.
        host.RunSeconds(10.3, 0.1f); // 15.4 s
        Assert.True(At(host, "Canvas/Splash").ActiveSelf);
        host.RunSeconds(0.2, 0.1f);
        Assert.False(At(host, "Canvas/Splash").ActiveSelf);
    }

    [Theory]
    [InlineData(false)] // a key
    [InlineData(true)]  // a click
    public void After_the_first_start_a_key_or_click_cuts_the_splashes_short_to_the_backdrops_fade(bool click)
    {
        using var content = Content();
        using var host = Open(content, h => h.Prefs.SetInt("Language", 0));
        var menu = Menu(host);
        host.RunSeconds(2, 0.1f);
        Assert.True(At(host, "Canvas/Splash/One").ActiveSelf);
        if (click)
            host.Click(300, 200);
        else
            host.Press(Engine.Input.Key.Enter);
        // The picture goes with the press itself, but the backdrop still takes its half second: it
        // is active after 0.4 s and gone after 0.6 s.
        Assert.False(At(host, "Canvas/Splash/One").ActiveSelf);
        host.RunSeconds(0.4, 0.1f);
        Assert.True(At(host, "Canvas/Splash").ActiveSelf);
        host.RunSeconds(0.2, 0.1f);
        Assert.False(At(host, "Canvas/Splash").ActiveSelf);
        // The press was the splashes' only: nothing on the menu was chosen.
        Assert.Equal("MainMenu", host.World.Scenes.ActiveScene);
        // The operations that leave the menu set this flag immediately, so false shows that none
        // of them was started by the same press.
        Assert.False(menu.fadeMusic);
    }

    [Fact]
    public void The_splashes_play_once_a_run_and_coming_back_to_the_title_shows_its_menu_at_once()
    {
        using var content = Content();
        using var host = Open(content, h => h.Prefs.SetInt("Language", 0));
        host.Step(0.1f);
        Assert.True(At(host, "Canvas/Splash/One").ActiveSelf);
        Assert.True(host.LoadScene("Credits"));
        Assert.True(host.LoadScene("MainMenu"));
        // That the splashes were played is remembered across scene loads but not across Restart,
        // so this frame finds the content hidden and the one after the restart finds it playing.
        host.Step(0.1f);
        Assert.False(At(host, "Canvas/Splash").ActiveSelf);
        Assert.False(host.World.FindFirst<Splashes>()!.IsPlaying);
        // The next start of the game plays them again.
        host.Restart();
        Assert.True(host.LoadScene("MainMenu"));
        host.Step(0.1f);
        Assert.True(At(host, "Canvas/Splash/One").ActiveSelf);
    }

    [Fact]
    public void On_the_very_first_start_the_splashes_play_in_full_whatever_is_pressed()
    {
        using var content = Content();
        using var host = Open(content);
        host.Step();
        // The click picks English and the key closes the message, which enables the splashes. Both
        // belong to the first start, before the presses that must have no effect.
        host.Click(100, 292 + 14);
        host.Press(Engine.Input.Key.Space);
        Assert.True(host.World.FindFirst<Splashes>()!.Enabled);
        host.RunSeconds(2, 0.1f);
        host.Press(Engine.Input.Key.Space);
        host.Click(300, 200);
        // Three seconds have passed since the splashes were enabled, less than the five of one
        // picture, so the first is still active unless a press cut it short.
        host.RunSeconds(1, 0.1f);
        Assert.True(At(host, "Canvas/Splash/One").ActiveSelf);
    }

    /// <summary>
    /// The first value only labels the case. A goneAfter of 100 means the content stays: the run is
    /// capped at 3 s and the object must then still be active. For the lone backdrop 0.6 s is just
    /// past its 0.5 s fade.
    /// </summary>
    [Theory]
    [InlineData("backdrop only", true, true, 0.6)]
    [InlineData("no graphic at all", false, true, 100)]
    [InlineData("switched off", true, false, 100)]
    public void Splashes_without_pictures_fade_only_the_backdrop_or_do_nothing(string _, bool backdrop, bool use, double goneAfter)
    {
        // With two dollar signs only doubled braces interpolate, so the single braces of the YAML
        // stay literal. Without a backdrop the component list comes out empty.
        var scene = $$"""
            objects:
              - name: Canvas
                components: [{ type: Canvas }]
                children:
                  - name: Splash
                    components: [{{(backdrop ? "{ type: UIImage }" : "")}}]
              - name: Title
                components:
                  - { type: Splashes, splashesContent: Canvas/Splash, useSplashScreen: {{(use ? "true" : "false")}} }
            """;
        using var content = new FixtureContent("S").Scene("S", scene);
        using var host = GameStage.Open(content);
        host.RunSeconds(Math.Min(goneAfter, 3), 0.1f);
        Assert.Equal(goneAfter > 3, At(host, "Canvas/Splash").ActiveSelf);
    }
}
