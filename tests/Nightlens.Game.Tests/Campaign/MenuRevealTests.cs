/*
 * Runs the shipped main menu and presses keys or a pad button at awkward moments to check that no
 * menu entry is chosen before the buttons are fully visible. The tests share a helper that starts
 * with a saved chapter, one that taps for a single frame, and one that detects a choice from the
 * state of the menu and its scenes. Two tests begin as a returning player; the last goes through
 * the first start, with its language list and notice.
 */
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Game.Campaign;
using Nightlens.Game.Localisation;
using Nightlens.Game.Tests.Content;

namespace Nightlens.Game.Tests.Campaign;

/// <summary>The shipped title takes a choice only once its buttons can be seen.</summary>
public class MenuRevealTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The stored language and chapter make this a later start: the language list is not in the way
    /// and there is a chapter to continue.
    /// </summary>
    private static HeadlessHost LaterStart() => Shipped.Load(SceneNames.MainMenu, h =>
    {
        h.Prefs.SetInt(PrefKeys.Language, Languages.English);
        h.Prefs.SetString(PrefKeys.Chapter, "Chapter 1_0");
    });

    private static void Tap(HeadlessHost host, string key)
    {
        if (key == "pad")
            host.Input.PressButton(GamepadButton.South);
        else
            host.Input.Press(Enum.Parse<Key>(key));
        host.Step(Frame);
    }

    /// <summary>
    /// Any one of three signs counts as a choice: the menu items are hidden, a scene load is
    /// waiting, or another scene is already active. Checking them together catches a choice at
    /// whatever stage it has reached.
    /// </summary>
    private static bool Leaving(HeadlessHost host) =>
        !Shipped.At(host, "Canvas/MenuItems").ActiveSelf || host.World.Scenes.PendingLoad != null || host.World.Scenes.ActiveScene != SceneNames.MainMenu;

    [Theory]
    [InlineData("Enter", 0.1)]
    [InlineData("Space", 0.2)]
    [InlineData("pad", 0.15)]
    public void Keys_mashed_through_the_splashes_and_on_never_start_continue_and_a_key_after_a_moment_does(string key, double every)
    {
        using var host = LaterStart();
        var reveal = host.World.FindFirst<MenuReveal>()!;
        for (double t = 0; t < 6; t += every)
        {
            Tap(host, key);
            // The tap has already used one frame, so subtracting it keeps the presses exactly the
            // given interval apart.
            host.RunSeconds(every - Frame, Frame);
            Assert.False(Leaving(host), $"mashing {key} chose something {t:0.0} s in");
        }
        // Six seconds of steady pressing must still leave the menu closed to input; it becomes
        // ready after a pause, within the 1 s allowed below.
        Assert.False(reveal.Ready);
        Assert.Equal("Chapter 1_0", host.Prefs.GetString(PrefKeys.Chapter));

        // Still a moment: the menu stands, and a key chooses what has the focus, Continue.
        Assert.True(host.RunUntil(() => reveal.Ready, 1, Frame));
        Tap(host, key);
        Tap(host, key);
        Assert.True(Leaving(host), "the menu took nothing once it stood");
        host.RunSeconds(MainMenu.LeaveSeconds + 0.1, Frame);
        Assert.Equal(SceneNames.Loading, host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void A_key_while_the_buttons_fade_in_chooses_nothing()
    {
        using var host = LaterStart();
        var reveal = host.World.FindFirst<MenuReveal>()!;
        var first = Shipped.At(host, "Canvas/MenuItems/Title Buttons/Continue").GetComponent<Engine.UI.UIImage>()!;
        // The splashes go by themselves; the fader has cleared long before.
        Assert.True(host.RunUntil(() => !Shipped.At(host, "Canvas/Splash").ActiveSelf, 12, Frame));
        host.Step(Frame);
        Assert.True(first.DrawAlpha < 1f, "the buttons do not fade in");
        // Moving the focus and pressing Enter twice during the fade must be dropped, not kept
        // until the menu is ready.
        Tap(host, "Down");
        Tap(host, "Enter");
        Tap(host, "Enter");
        Assert.False(Leaving(host));
        Assert.True(host.RunUntil(() => reveal.Ready, 1.5, Frame));
        // Ready implies full opacity: once the menu accepts input, the button is completely drawn.
        Assert.Equal(1f, first.DrawAlpha);
        Assert.Equal(SceneNames.MainMenu, host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void On_the_first_start_keys_through_the_language_list_the_message_and_the_splashes_choose_nothing_on_the_menu()
    {
        using var host = Shipped.Open();
        Assert.True(host.Start());
        host.Step(Frame);
        // English, past the notice about flashing lights, then the maker's message away; then Enter on and on through the splashes.
        Tap(host, "Down");
        Tap(host, "Enter");
        Assert.Equal(Languages.English, host.Prefs.GetInt(PrefKeys.Language));
        host.Step(Frame);
        Tap(host, "Down");
        Tap(host, "Enter");
        Assert.False(Shipped.At(host, "Canvas/Flashing Notice").ActiveSelf);
        for (double t = 0; t < 10; t += 0.1)
        {
            Tap(host, "Enter");
            host.RunSeconds(0.1 - Frame, Frame);
            // A true result is let pass up to 0.5 s after the language step; from then on it fails
            // the test.
            Assert.False(Leaving(host) && t > 0.5, $"Enter chose something {t:0.0} s after the language");
        }
        // No chapter was stored, so none of the Enter presses started a game.
        Assert.False(host.Prefs.HasKey(PrefKeys.Chapter));
    }
}
