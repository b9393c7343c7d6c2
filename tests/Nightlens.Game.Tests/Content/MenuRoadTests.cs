using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;
using Nightlens.Game.Player;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Tests.Content;

/// <summary>
/// The shipped menus without a mouse: from the very first start to walking in the first room with the
/// keyboard only, and with a gamepad only (its buttons as the desktop maps them, its left stick).
/// </summary>
public class MenuRoadTests
{
    private const float Frame = GameStage.Frame;

    /// <summary>What a player has in hand: a step of the focus down, choose, go back.</summary>
    private sealed record Hands(Action<HeadlessHost> Down, Action<HeadlessHost> Choose, Action<HeadlessHost> Back, Action<HeadlessHost, float> Walk);

    private static readonly Hands Keyboard = new(
        h => h.Press(Key.Down),
        h => h.Press(Key.Enter),
        h => h.Press(Key.Escape),
        (h, seconds) =>
        {
            h.Input.Hold(Key.W);
            h.RunSeconds(seconds, Frame);
            h.Input.Release(Key.W);
        });

    private static readonly Hands Pad = new(
        h =>
        {
            // A flick of the left stick: pushed down for a frame, then back.
            h.Input.SetStick(GamepadAxis.LeftY, -1f);
            h.Step(Frame);
            h.Input.SetStick(GamepadAxis.LeftY, 0f);
            h.Step(Frame);
        },
        h =>
        {
            h.Input.PressButton(GamepadButton.South);
            h.Step(Frame);
        },
        h =>
        {
            h.Input.PressButton(GamepadButton.East);
            h.Step(Frame);
        },
        (h, seconds) =>
        {
            h.Input.SetStick(GamepadAxis.LeftY, 1f);
            h.RunSeconds(seconds, Frame);
            h.Input.SetStick(GamepadAxis.LeftY, 0f);
        });

    public static TheoryData<string> Players => new() { "keyboard", "pad" };

    private static Hands For(string player) => player == "pad" ? Pad : Keyboard;

    private static string? FocusedLanguage(HeadlessHost host)
    {
        foreach (var c in host.World.Gui.Commands)
        {
            if (c.Element == GuiElement.Button && c.State == GuiState.Focused)
                return RichText.Strip(c.Text);
        }
        return null;
    }

    private static UiCommand? FocusFrame(HeadlessHost host) =>
        host.World.Ui.Commands.Where(c => c.Element == UiElement.Focus).Cast<UiCommand?>().FirstOrDefault();

    [Theory]
    [MemberData(nameof(Players))]
    public void From_the_first_start_to_walking_in_the_first_room_without_a_mouse(string player)
    {
        var hands = For(player);
        using var host = Shipped.Open();
        Assert.True(host.Start(), string.Join("\n", host.Errors));
        host.Step(Frame);

        // The first step shows the focus on the first language; the next ones move it down the list.
        Assert.Null(FocusedLanguage(host));
        hands.Down(host);
        host.Step(Frame);
        Assert.Equal("English", FocusedLanguage(host));
        for (int i = 0; i < 3; i++)
            hands.Down(host);
        host.Step(Frame);
        Assert.Equal("Français (BETA)", FocusedLanguage(host));
        hands.Choose(host);
        Assert.Equal(Languages.French, host.Prefs.GetInt(PrefKeys.Language));

        // Before anything flashes, the notice in the chosen language, its toggle focused: choosing it turns
        // "Reduce flashing" on at once; Continue goes on to the maker's message.
        var notice = Shipped.At(host, "Canvas/Flashing Notice");
        Assert.True(notice.ActiveSelf);
        Assert.False(Shipped.At(host, "Canvas/Message").ActiveSelf);
        Assert.Equal(Shipped.Line(Languages.French, 15, "Fairness"), Shipped.TextAt(host, "Canvas/Flashing Notice/Title"));
        host.Step(Frame);
        hands.Choose(host);
        Assert.Equal(1, host.Prefs.GetInt(Game.Settings.SettingKeys.ReduceFlashing));
        Assert.True(Engine.Rendering.FlashSafety.For(host.World).ReduceFlashing);
        host.Step(Frame);
        Assert.Equal(Shipped.Line(Languages.French, 58), Shipped.TextAt(host, "Canvas/Flashing Notice/Reduce Flashing/Value"));
        hands.Down(host);
        hands.Choose(host);
        Assert.False(notice.ActiveSelf);
        Assert.Equal(FlashingNotice.Read, host.Prefs.GetString(Game.Settings.SettingKeys.FlashingNotice));
        Assert.True(Shipped.At(host, "Canvas/Message").ActiveSelf);

        host.RunSeconds(1, Frame);
        hands.Choose(host);
        Assert.False(Shipped.At(host, "Canvas/Message").ActiveSelf);
        // Under the first start's splashes the menu takes no keys.
        hands.Choose(host);
        hands.Choose(host);
        Assert.True(Shipped.At(host, "Canvas/Splash").ActiveSelf);
        Assert.Equal(SceneNames.MainMenu, host.World.Scenes.ActiveScene);
        Assert.False(host.Prefs.HasKey(PrefKeys.Chapter));
        host.RunSeconds(8.1, Frame);
        Assert.False(Shipped.At(host, "Canvas/Splash").ActiveSelf);
        Assert.True(host.RunUntil(() => host.World.FindFirst<MenuReveal>()!.Ready, 2, Frame), "the buttons never took keys");

        // The focus is already on the first title button, drawn as a frame around it.
        var newGame = Shipped.At(host, "Canvas/MenuItems/Title Buttons/New Game").GetComponent<UIButton>();
        Assert.Same(newGame, host.World.Ui.Selected);
        var frame = FocusFrame(host);
        Assert.True(frame != null, "no focus frame is drawn");
        Assert.True(frame!.Value.Rect.Contains(newGame!.GetComponent<UIRect>()!.ScreenRect.Center));
        // A new game asks for the difficulty first, "Normal" focused: one more step down chooses "Hard".
        hands.Choose(host);
        var normal = Shipped.At(host, "Canvas/MenuItems/Difficulty Panel/Normal").GetComponent<UIButton>();
        Assert.Same(normal, host.World.Ui.Selected);
        Assert.False(host.Prefs.HasKey(PrefKeys.Chapter));
        hands.Down(host);
        hands.Choose(host);
        Assert.Equal((int)Game.Difficulty.DifficultyLevel.Hard, host.Prefs.GetInt(Game.Settings.SettingKeys.Difficulty));
        Assert.Equal(SceneNames.FirstChapter, host.Prefs.GetString(PrefKeys.Chapter));
        host.RunSeconds(4.1, Frame);
        Assert.Equal(SceneNames.Loading, host.World.Scenes.ActiveScene);

        host.RunSeconds(7.1, Frame);
        hands.Choose(host);
        host.RunSeconds(5.1, Frame);
        Assert.Equal(SceneNames.FirstChapter, host.World.Scenes.ActiveScene);
        host.Step(Frame);

        // The opening hands over to first person facing the duct, which soon stops a standing player.
        var you = host.World.Find(ChapterSetup.PlayerName)!;
        Assert.True(host.RunUntil(() => you.GetComponent<playerFPS>()!.IsActiveAndEnabled, 15, Frame), "the opening never handed over");
        var start = you.Transform.Position;
        hands.Walk(host, 0.6f);
        host.Step(Frame);
        var moved = you.Transform.Position - start;
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 0.1f, $"the player moved by {moved}");
        Assert.Empty(host.Errors);
    }

    private static HeadlessHost Title()
    {
        var host = Shipped.Load(SceneNames.MainMenu, h => h.Prefs.SetInt(PrefKeys.Language, Languages.English));
        host.Step(Frame);
        // A later start: any key cuts the splashes short.
        host.Press(Key.Space);
        host.RunSeconds(0.6, Frame);
        Assert.False(Shipped.At(host, "Canvas/Splash").ActiveSelf);
        // The buttons fade in and then take keys.
        Assert.True(host.RunUntil(() => host.World.FindFirst<MenuReveal>()!.Ready, 2, Frame));
        return host;
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void The_chapter_list_and_the_language_list_are_worked_and_left_without_a_mouse(string player)
    {
        var hands = For(player);
        using var host = Title();
        // The key that cut the splashes short already put the focus on the first button.
        Assert.Equal("New Game", host.World.Ui.Selected!.Name);
        hands.Down(host);
        Assert.Equal("Chapters", host.World.Ui.Selected!.Name);
        hands.Choose(host);
        host.Step(Frame);
        Assert.True(Shipped.At(host, "Canvas/MenuItems/Chapter Panel").ActiveSelf);
        // The focus moves into the list that appeared, and the greyed chapters are passed over.
        host.Step(Frame);
        Assert.Equal("Chapter 0", host.World.Ui.Selected!.Name);
        hands.Down(host);
        Assert.Equal("Chapter 1", host.World.Ui.Selected!.Name);
        hands.Down(host);
        Assert.Equal("Chapter 2", host.World.Ui.Selected!.Name);
        hands.Down(host);
        Assert.Equal("Back", host.World.Ui.Selected!.Name);
        hands.Back(host);
        host.Step(Frame);
        Assert.True(Shipped.At(host, "Canvas/MenuItems/Title Buttons").ActiveSelf);
        // Back on the title, the focus is where the player left it, on the button that opened the list.
        host.Step(Frame);
        Assert.Equal("Chapters", host.World.Ui.Selected!.Name);

        // Down to "Language" (Chapters, Options, Credits, Language), then its list, then back out of it.
        for (int i = 0; i < 3; i++)
            hands.Down(host);
        Assert.Equal("Language", host.World.Ui.Selected!.Name);
        hands.Choose(host);
        Assert.True(host.World.FindFirst<MainMenu>()!.showLanguageOptions);
        host.Step(Frame);
        Assert.Equal("English", FocusedLanguage(host));
        hands.Back(host);
        Assert.False(host.World.FindFirst<MainMenu>()!.showLanguageOptions);
        Assert.True(Shipped.At(host, "Canvas/MenuItems").ActiveSelf);
        Assert.Equal(Languages.English, host.Prefs.GetInt(PrefKeys.Language));
        host.Step(Frame);
        Assert.Equal("Language", host.World.Ui.Selected!.Name);
    }

    [Fact]
    public void Up_from_each_options_page_goes_back_to_its_own_tab()
    {
        using var host = Title();
        Shipped.At(host, "Canvas/MenuItems/Title Buttons/Options").GetComponent<UIButton>()!.Press();
        host.Step(Frame);
        var pages = host.World.FindFirst<Game.Settings.OptionsPages>()!;
        for (int i = 0; i < pages.tabs.Count; i++)
        {
            var tab = pages.tabs[i].GetComponent<Selectable>()!;
            tab.GetComponent<UIButton>()!.Press();
            host.World.Ui.Selected = tab;
            host.Step(Frame);
            host.Press(Key.Down);
            var row = host.World.Ui.Selected!;
            Assert.True(row.Transform.IsChildOf(pages.pages[i].Transform), $"down from {tab.Name} went to {row.Name}");
            host.Press(Key.Up);
            host.Step(Frame);
            Assert.Equal(tab.Name, host.World.Ui.Selected!.Name);
            Assert.Equal(i, pages.Page);
        }
    }

    [Fact]
    public void In_the_options_the_pads_bumpers_turn_the_pages_round_and_focus_the_tab()
    {
        using var host = Title();
        Shipped.At(host, "Canvas/MenuItems/Title Buttons/Options").GetComponent<UIButton>()!.Press();
        host.Step(Frame);
        var pages = host.World.FindFirst<Game.Settings.OptionsPages>()!;
        void Bumper(GamepadButton b)
        {
            host.Input.PressButton(b);
            host.Step(Frame);
        }
        Bumper(GamepadButton.RightBumper);
        Assert.Equal(1, pages.Page);
        Assert.Equal("Display Tab", host.World.Ui.Selected!.Name);
        Bumper(GamepadButton.LeftBumper);
        Bumper(GamepadButton.LeftBumper);
        int last = pages.pages.Count - 1;
        Assert.Equal(last, pages.Page);
        Assert.Equal("Game Tab", host.World.Ui.Selected!.Name);
        Assert.True(pages.pages[last].ActiveSelf);
        // In a view of its own (the key bindings, which also wait for a pad button) the bumpers are not the pages'.
        pages.OpenView(0);
        host.Step(Frame);
        Bumper(GamepadButton.RightBumper);
        Assert.Equal(last, pages.Page);
    }

    [Theory]
    [InlineData("Credits", 3.1)]
    [InlineData("Demo End", 0)]
    [InlineData("Language", 0)]
    public void Back_leaves_for_the_title(string scene, double seconds)
    {
        foreach (var hands in new[] { Keyboard, Pad })
        {
            using var host = Shipped.Load(scene);
            host.RunSeconds(0.5, Frame);
            hands.Back(host);
            host.RunSeconds(seconds + Frame, Frame);
            Assert.Equal(SceneNames.MainMenu, host.World.Scenes.ActiveScene);
            Assert.Empty(host.Errors);
        }
    }

    [Fact]
    public void The_pad_chooses_in_the_language_window_and_on_the_end_of_the_demo()
    {
        using var window = Shipped.Load("Language");
        window.Step(Frame);
        Pad.Down(window);
        Pad.Down(window);
        window.Step(Frame);
        Assert.Equal("Español (BETA)", FocusedLanguage(window));
        Pad.Choose(window);
        Assert.Equal(Languages.Spanish, window.Prefs.GetInt(PrefKeys.Language));

        using var demo = Shipped.Load("Demo End");
        demo.Step(Frame);
        Pad.Choose(demo);
        Assert.Equal(SceneNames.Loading, demo.World.Scenes.ActiveScene);
    }
}
