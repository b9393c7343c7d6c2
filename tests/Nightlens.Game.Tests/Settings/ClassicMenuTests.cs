/*
 * Drives the immediate-mode Menu in its shipped scene by clicking what it draws, then reads its
 * flags, the screen state and the active scene. Open loads the scene with chosen preferences,
 * Drawn finds an element among the drawn commands, and Click presses the middle of a button found
 * that way. The menu draws nothing for its first three seconds, so the tests run past that point
 * before they look for a window or a button.
 */
using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Platform;
using Nightlens.Game.Campaign;
using Nightlens.Game.Settings;
using Nightlens.Game.Tests.Content;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Settings;

/// <summary>The older immediate-mode title menu, as shipped in the scene "Classic Menu".</summary>
public class ClassicMenuTests
{
    private const float Frame = GameStage.Frame;

    /// <summary>
    /// A null firstTime leaves the preference unset, as on a first start; 2 is the value the menu
    /// itself stores once the notice has been shown. The preferences are written before the scene
    /// loads, so the menu finds them when it starts.
    /// </summary>
    private static HeadlessHost Open(int? firstTime = null, int language = 0, int width = 1280, int height = 720)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = RepoPaths.Content, ComponentAssemblies = GameAssemblies.All, ScreenWidth = width, ScreenHeight = height });
        host.Prefs.SetInt(PrefKeys.Language, language);
        if (firstTime is int f)
            host.Prefs.SetInt(PrefKeys.FirstTime, f);
        Assert.True(host.LoadScene(Menu.SceneName), string.Join("\n", host.Errors));
        return host;
    }

    private static Menu TheMenu(HeadlessHost host) => host.World.FindFirst<Menu>()!;

    /// <summary>
    /// Throws when nothing matches, so a call whose result is dropped still works as a check.
    /// </summary>
    private static GuiCommand Drawn(HeadlessHost host, GuiElement element, string text) =>
        host.World.Gui.FindDrawn(element, text) ?? throw new Xunit.Sdk.XunitException($"\"{text}\" is not drawn");

    private static void Click(HeadlessHost host, string button)
    {
        // The rectangle comes from what has already been drawn, so the button must be on screen
        // before the call. The step at the end lets the menu draw its new state for the next
        // lookup.
        var r = Drawn(host, GuiElement.Button, button).Rect;
        host.Click(r.Center.X, r.Center.Y);
        host.Step(Frame);
    }

    [Fact]
    public void The_first_start_shows_the_notice_after_three_seconds_and_later_starts_the_main_window()
    {
        using var host = Open();
        // The two runs enclose the three-second mark: nothing is drawn at 2.9, and the notice is
        // up at 3.1.
        host.RunSeconds(2.9, Frame);
        Assert.Empty(host.World.Gui.Commands.ToArray());
        host.RunSeconds(0.2, Frame);
        Assert.True(TheMenu(host).disclaimer);
        // The value is stored as soon as the notice appears, before Continue is clicked.
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.FirstTime));
        Click(host, "Continue");
        Assert.True(TheMenu(host).showMenu);
        Assert.False(TheMenu(host).disclaimer);

        // The preferences outlive the restart, so the stored 2 now leads past the notice to the
        // main window.
        host.Restart();
        Assert.True(host.LoadScene(Menu.SceneName));
        host.RunSeconds(3.1, Frame);
        Assert.True(TheMenu(host).showMenu);
        Assert.False(TheMenu(host).disclaimer);
    }

    [Fact]
    public void The_windows_sit_where_they_should_on_a_1280_by_720_screen()
    {
        using var host = Open(firstTime: 2);
        host.RunSeconds(3.1, Frame);
        // Position gives the rectangle's X and Y, and the numbers hold for the 1280 by 720 that
        // Open uses by default.
        Assert.Equal((20f, 320f), Position(Drawn(host, GuiElement.Window, "Main Menu")));
        var menu = TheMenu(host);
        foreach (var (title, window) in new (string, MenuWindow)[]
        {
            ("Notice & Disclaimer", MenuWindow.Disclaimer),
            ("Credits", MenuWindow.Credits),
            ("Settings", MenuWindow.Settings),
        })
        {
            menu.Show(window);
            host.Step(Frame);
            Assert.Equal((370f, 170f), Position(Drawn(host, GuiElement.Window, title)));
        }
        // This window keeps the x of the other three but starts 90 lower, at 260 instead of 170.
        menu.Show(MenuWindow.NotAvailable);
        host.Step(Frame);
        Assert.Equal((370f, 260f), Position(Drawn(host, GuiElement.Window, "Not available")));
    }

    private static (float, float) Position(GuiCommand c) => (c.Rect.X, c.Rect.Y);

    [Theory]
    [InlineData("Custom Game")]
    [InlineData("Characters")]
    public void The_greyed_entries_open_the_not_available_notice(string entry)
    {
        using var host = Open(firstTime: 2);
        host.RunSeconds(3.1, Frame);
        // The drawn text carries a colour tag, yet Drawn finds it by the plain entry name, so the
        // lookup does not need the full text.
        Assert.Contains("<color=grey>", Drawn(host, GuiElement.Button, entry).Text, StringComparison.Ordinal);
        Click(host, entry);
        Assert.True(TheMenu(host).notavailable);
        Click(host, "Continue");
        Assert.True(TheMenu(host).showMenu);
    }

    [Fact]
    public void The_fullscreen_button_twice_returns_to_the_starting_mode_and_default_keeps_the_size()
    {
        using var host = Open(firstTime: 2);
        host.RunSeconds(3.1, Frame);
        Click(host, "Settings");
        // The starting mode is read rather than assumed, so the checks hold whichever mode the
        // host begins in.
        bool start = host.World.Screen.FullScreen;
        Click(host, "Fullscreen");
        Assert.Equal(!start, host.World.Screen.FullScreen);
        Click(host, "Fullscreen");
        Assert.Equal(start, host.World.Screen.FullScreen);
        Click(host, "1024x768");
        Assert.Equal((1024, 768), (host.World.Screen.Width, host.World.Screen.Height));
        Click(host, "Default");
        Assert.Equal((1024, 768, start), (host.World.Screen.Width, host.World.Screen.Height, host.World.Screen.FullScreen));
        // Not stored: the next start is the scenes' again.
        Assert.False(host.Prefs.HasKey(SettingKeys.DisplayMode));
    }

    [Fact]
    public void French_texts_come_from_the_arrays_and_new_game_fades_into_build_index_two()
    {
        using var host = Open(firstTime: 2, language: 3);
        host.RunSeconds(3.1, Frame);
        // The window's title is still English with language 3, while its button is found by the
        // French text.
        Drawn(host, GuiElement.Window, "Main Menu");
        Click(host, "Nouvelle partie");
        Assert.False(TheMenu(host).showMenu);
        // The menu scene must still be active 4.8 seconds after the click and be gone within the
        // next 0.5, which puts the change at about five seconds.
        host.RunSeconds(4.8, Frame);
        Assert.Equal(Menu.SceneName, host.World.Scenes.ActiveScene);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == host.World.Scenes.BuildList[Menu.NewGameSceneIndex], 0.5, Frame));
    }

    [Fact]
    public void Back_from_the_main_window_returns_to_the_title_and_the_options_lead_here()
    {
        using var host = Open(firstTime: 2);
        host.RunSeconds(3.1, Frame);
        host.Press(Engine.Input.Key.Escape);
        host.Step(Frame);
        Assert.Equal(SceneNames.MainMenu, host.World.Scenes.ActiveScene);
        // The options pages may be inactive in the title scene, so the search includes inactive
        // objects. The scene change is checked after a further step.
        host.World.FindFirst<OptionsPages>(includeInactive: true)!.ClassicMenu();
        host.Step(Frame);
        Assert.Equal(Menu.SceneName, host.World.Scenes.ActiveScene);
    }
}
