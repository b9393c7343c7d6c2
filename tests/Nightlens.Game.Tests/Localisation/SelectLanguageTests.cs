/*
 * Exercises the language window and the language button over small fixture scenes with a fixed
 * 0.02 s step. Content and Open prepare the window's scene and draw its first frame; Drawn reads
 * the drawn commands back, and ClickButton presses a button where it was last drawn. The tests
 * then follow the stored language, the fade and the move to the second scene of the build.
 * Preferences that the window reads when it is made have to be set before the scene loads.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;
using Nightlens.Game.Campaign;
using Nightlens.Game.Localisation;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Localisation;

public class SelectLanguageTests
{
    /// <summary>
    /// The object name must equal FadeScreen.ObjectName, by which the tests look the fader up.
    /// </summary>
    private const string WithFader = """
        objects:
          - name: _Fade
            components:
              - type: ScreenTexture
                color: [0, 0, 0, 0]
              - type: FadeScreen
                newGUI: true
          - name: Window
            components:
              - type: SelectLanguage
        """;

    private const string WithoutFader = """
        objects:
          - name: Window
            components:
              - type: SelectLanguage
        """;

    /// <summary>
    /// The order of the names is the build order: Lang is index 0 and Next is index 1, the scene
    /// that loads after a choice.
    /// </summary>
    private static FixtureContent Content(string scene)
    {
        var content = new FixtureContent("Lang", "Next");
        content.Scene("Lang", scene).Scene("Next", "objects: []\n");
        return content;
    }

    /// <summary>
    /// A null doge leaves the preference unset, which is a case of its own. The step after loading
    /// is needed because nothing is drawn until a frame has run.
    /// </summary>
    private static HeadlessHost Open(FixtureContent content, int? doge = null, int width = 768, int height = 432)
    {
        var host = new HeadlessHost(new HostOptions
        {
            ContentRoot = content.Root,
            ComponentAssemblies = GameAssemblies.All,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        if (doge != null)
            host.Prefs.SetInt(PrefKeys.Doge, doge.Value);
        Assert.True(host.LoadScene("Lang"), string.Join("\n", host.Errors));
        host.Step(GameStage.Frame);
        return host;
    }

    private static List<GuiCommand> Drawn(HeadlessHost host, GuiElement element) =>
        host.World.Gui.Commands.ToArray().Where(c => c.Element == element).ToList();

    /// <summary>
    /// Clicks the centre of the button as last drawn, then runs the frame that handles the click. A
    /// button that was not drawn fails the assert before any input is sent.
    /// </summary>
    private static void ClickButton(HeadlessHost host, string label)
    {
        var button = host.World.Gui.FindDrawn(GuiElement.Button, label);
        Assert.NotNull(button);
        var at = button.Value.Rect.Center;
        host.Input.Click(at.X, at.Y);
        host.Step(GameStage.Frame);
    }

    /// <summary>
    /// The fourth button depends on the value being exactly 2: unset, 0, 1, 3 and -2 all give
    /// three.
    /// </summary>
    [Theory]
    [InlineData(null, 3)]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(-2, 3)]
    [InlineData(2, 4)]
    public void The_window_has_three_buttons_or_four_with_the_joke_language_last(int? doge, int buttons)
    {
        using var content = Content(WithFader);
        using var host = Open(content, doge);

        var window = Assert.Single(Drawn(host, GuiElement.Window));
        // The window is 400 by 400 in a 768 by 432 screen: (768 - 400) / 2 = 184 and (432 - 400) /
        // 2 = 16.
        Assert.Equal(("Language", 0, new Rect(184, 16, 400, 400)), (window.Text, window.WindowId, window.Rect));
        string[] labels = ["English", "Español (BETA)", "Français (BETA)", "Dogé"];
        var drawn = Drawn(host, GuiElement.Button);
        Assert.Equal(labels[..buttons], drawn.Select(b => b.Text));
        for (int i = 0; i < buttons; i++)
        {
            // Buttons start 10 in and 40 down from the window's corner and are stacked 80 apart
            // without a gap; the third is at y 16 + 40 + 160 = 216.
            Assert.Equal(new Rect(184 + 10, 16 + 40 + 80 * i, 380, 80), drawn[i].Rect);
            Assert.Equal(0, drawn[i].WindowId);
        }

        // "doge" counts as it was when the window was made.
        host.Prefs.SetInt(PrefKeys.Doge, doge == 2 ? 0 : 2);
        host.Step(GameStage.Frame);
        Assert.Equal(buttons, Drawn(host, GuiElement.Button).Count);
    }

    /// <summary>
    /// The odd size tells the roundings apart: 1001 / 2 is 500 in integers, less 200 is 300, where
    /// true halves would give 300.5. On a screen smaller than the window the corner goes negative
    /// (150 - 200 = -50) and is not clamped.
    /// </summary>
    [Theory]
    [InlineData(768, 432, 184, 16)]
    [InlineData(1001, 601, 300, 100)]
    [InlineData(1920, 1080, 760, 340)]
    [InlineData(300, 200, -50, -100)]
    public void The_window_is_centred_with_halves_taken_by_integer_division(int width, int height, float x, float y)
    {
        using var content = Content(WithFader);
        using var host = Open(content, width: width, height: height);
        Assert.Equal(new Rect(x, y, 400, 400), Assert.Single(Drawn(host, GuiElement.Window)).Rect);
    }

    [Fact]
    public void The_menu_skin_styles_the_window_and_its_buttons()
    {
        using var content = Content(WithFader);
        using var host = Open(content);
        var skin = new GuiSkin { Name = "menu" };
        // Assigned after the window was first drawn, so the skin has to be picked up on the next
        // frame.
        host.World.FindFirst<SelectLanguage>()!.menuSkin = skin;
        host.Step(GameStage.Frame);
        Assert.Same(skin.Window, Assert.Single(Drawn(host, GuiElement.Window)).Style);
        Assert.All(Drawn(host, GuiElement.Button), b => Assert.Same(skin.Button, b.Style));
    }

    /// <summary>
    /// The stored number is not the button's position: the third button stores 3 and the fourth
    /// stores 2.
    /// </summary>
    [Theory]
    [InlineData("English", 0)]
    [InlineData("Español (BETA)", 1)]
    [InlineData("Français (BETA)", 3)]
    [InlineData("Dogé", 2)]
    public void A_press_stores_its_language_at_once_and_a_restart_still_sees_it(string label, int language)
    {
        using var content = Content(WithFader);
        // The joke language is switched on for all cases, since its button would otherwise not
        // exist to be pressed.
        using var host = Open(content, doge: 2);
        ClickButton(host, label);

        Assert.Equal(language, host.Prefs.GetInt(PrefKeys.Language));
        var fader = host.World.Find(FadeScreen.ObjectName)!.GetComponent<FadeScreen>()!;
        Assert.True(fader.fadeout);

        // Closed right after the press: the choice was written with that frame.
        host.Restart();
        // English is stored as 0, which is also what an unset preference reads as, so the key's
        // presence is checked separately.
        Assert.True(host.Prefs.HasKey(PrefKeys.Language));
        Assert.Equal(language, host.Prefs.GetInt(PrefKeys.Language));
    }

    [Fact]
    public void After_a_press_the_fader_clears_for_4_s_darkens_for_2_s_and_build_index_1_loads()
    {
        using var content = Content(WithFader);
        using var host = Open(content);
        var fader = host.World.Find(FadeScreen.ObjectName)!.GetComponent<FadeScreen>()!;
        ClickButton(host, "Français (BETA)");
        double pressed = host.World.Clock.Time;
        Assert.Equal((255f, true, false), (fader.fadetime, fader.fadeout, fader.fadein));

        // The window is gone for good: a click where a button was does nothing.
        host.Input.Click(384, 96);
        host.Step(GameStage.Frame);
        Assert.Equal(3, host.Prefs.GetInt(PrefKeys.Language));
        Assert.Empty(Drawn(host, GuiElement.Window));

        Assert.True(host.RunUntil(() => fader.fadein, 10, GameStage.Frame));
        // Both times are rounded to two decimals, finer than the 0.02 s frame, so a change one
        // frame early or late fails.
        Assert.Equal(4.0, host.World.Clock.Time - pressed, 2);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == "Next", 10, GameStage.Frame));
        Assert.Equal(6.0, host.World.Clock.Time - pressed, 2);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Without_a_fader_the_window_says_so_and_still_moves_on_after_6_s()
    {
        using var content = Content(WithoutFader);
        using var host = Open(content);
        ClickButton(host, "English");
        double pressed = host.World.Clock.Time;

        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Language));
        Assert.True(host.Prefs.HasKey(PrefKeys.Language));
        var error = Assert.Single(host.Errors);
        Assert.Contains("\"_Fade\"", error, StringComparison.Ordinal);

        // The timing does not depend on the fader: the same 6 s pass as with one, and the missing
        // object is still reported just once.
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == "Next", 10, GameStage.Frame));
        Assert.Equal(6.0, host.World.Clock.Time - pressed, 2);
        Assert.Single(host.Errors);
    }

    [Theory]
    [InlineData("3", 3)]
    [InlineData("0", 0)]
    [InlineData("7", 7)]
    public void ChooseLanguage_stores_the_number_its_button_passes(string argument, int stored)
    {
        using var content = new FixtureContent("S");
        content.Scene("S", $$"""
            objects:
              - name: Canvas
                components:
                  - type: Canvas
                children:
                  - name: French
                    components:
                      - type: UIRect
                        anchoredPosition: [0, 0]
                        sizeDelta: [200, 60]
                      - type: UIImage
                      - type: UIButton
                        onClick:
                          - { target: Chooser, method: SelectLanguage, argument: "{{argument}}" }
              - name: Chooser
                components:
                  - type: ChooseLanguage
            """);
        using var host = GameStage.Open(content);
        host.Step(GameStage.Frame);
        // The button is 200 by 60 around the canvas centre, which on a 768 by 432 screen is (384,
        // 216). The frame before the click gives the canvas time to be laid out.
        host.Input.Click(384, 216);
        host.Step(GameStage.Frame);
        // The argument is text in the scene and is stored as a number without a check against the
        // known languages, as the case with 7 shows.
        Assert.Equal(stored, host.Prefs.GetInt(PrefKeys.Language));
        Assert.Empty(host.Errors);
    }
}
