/*
 * Checks interface controls end to end: layout, clicks, dropdowns, sliders, keyboard use and
 * fades. The Scene text lays out a menu whose controls call methods of the Menu component by name,
 * and Menu records each call as a string. Make loads that scene on a headless host and runs a
 * frame; tests then send input at screen points and compare Menu.Calls or the state of the
 * control.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.UI;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests;

/// <summary>
/// The scene text names these methods, so they cannot be renamed alone. Between them they cover an
/// operation with no argument, a fixed string from the file, and a whole number or fraction passed
/// on by the control.
/// </summary>
public sealed class Menu : Behaviour
{
    public readonly List<string> Calls = [];
    public void StartNewGame() => Calls.Add("new");
    public void LoadChapter(string chapter) => Calls.Add("chapter:" + chapter);
    public void SetLanguage(int id) => Calls.Add("language:" + id);
    /// <summary>
    /// Formatted with the invariant culture so that the recorded text does not depend on the
    /// machine's decimal sign.
    /// </summary>
    public void Sensitivity(float v) => Calls.Add("mouse:" + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

public class UiTests
{
    /// <summary>
    /// At 768 x 432 the button New covers 20 to 220 across and 20 to 60 down. The slider lies near
    /// the bottom centre, 234 to 534 across, and the dropdown fills the top right corner, 568 to
    /// 768 across and 0 to 30 down. Click points in the tests depend on these numbers.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Canvas
            components:
              - type: Canvas
                referenceWidth: 768
                referenceHeight: 432
              - type: Menu
            children:
              - name: New
                components:
                  - type: UIRect
                    anchorMin: [0, 0]
                    anchorMax: [0, 0]
                    pivot: [0, 0]
                    anchoredPosition: [20, 20]
                    sizeDelta: [200, 40]
                  - type: UIImage
                  - type: AudioSource
                    playOnAwake: false
                  - type: UIButton
                    clickSound: click
                    onClick:
                      - {target: Canvas, method: StartNewGame}
                      - {target: Canvas, method: LoadChapter, argument: "Chapter 1_0"}
                children:
                  - name: Label
                    components:
                      - type: UIText
                        text: "New game"
                        fontSize: 20
              - name: Cover
                active: false
                components:
                  - type: UIImage
                    color: "#00000080"
              - name: Mouse
                components:
                  - type: UIRect
                    anchorMin: [0.5, 1]
                    anchorMax: [0.5, 1]
                    pivot: [0.5, 1]
                    anchoredPosition: [0, -10]
                    sizeDelta: [300, 20]
                  - type: UIImage
                  - type: UISlider
                    minValue: 1
                    maxValue: 10
                    wholeNumbers: true
                    onValueChanged:
                      - {target: Canvas, method: Sensitivity}
              - name: Languages
                components:
                  - type: UIRect
                    anchorMin: [1, 0]
                    anchorMax: [1, 0]
                    pivot: [1, 0]
                    sizeDelta: [200, 30]
                  - type: UIImage
                  - type: UIDropdown
                    options: [English, "Español (BETA)", "Dogé", "Français (BETA)"]
                    itemHeight: 30
                    onValueChanged:
                      - {target: Canvas, method: SetLanguage}
        """;

    private static HeadlessHost Make(FixtureContent content, int width = 768, int height = 432)
    {
        // The button's clickSound refers to "click", which this asset list defines.
        content.Scene("Menu", Scene).WriteFile("assets/ui.yaml", "sounds:\n  - { name: click, type: click }\n");
        var host = new HeadlessHost(new HostOptions
        {
            ContentRoot = content.Root,
            ScreenWidth = width,
            ScreenHeight = height,
            ComponentAssemblies = [typeof(UiTests).Assembly],
        });
        Assert.True(host.LoadScene("Menu"), string.Join("\n", host.Errors));
        // One frame runs before the host is handed over, so tests can read rectangles and click
        // straight away.
        host.Step();
        return host;
    }

    [Fact]
    public void A_click_on_a_button_calls_its_operations_in_order_with_their_arguments()
    {
        using var content = new FixtureContent("Menu");
        using var host = Make(content);
        var menu = host.World.FindFirst<Menu>()!;
        var speaker = host.World.FindByPath("Canvas/New")!.GetComponent<Engine.Audio.AudioSource>()!;
        // This point is inside New. Both onClick entries must run in the order they are written,
        // the second with its argument from the file.
        host.Click(100, 30);
        Assert.Equal(["new", "chapter:Chapter 1_0"], menu.Calls);
        // The sound goes through the AudioSource on the button's own object, as a single one-shot.
        Assert.Equal("click", Assert.Single(speaker.OneShots).Clip.Name);
        // No control lies at this point, so the count stays at the two calls from before.
        host.Click(300, 200);
        Assert.Equal(2, menu.Calls.Count);
    }

    /// <summary>
    /// The click goes to the same point that works in the test above, where Cover is inactive.
    /// Cover comes after New in the file, so once active it takes the click first and the menu
    /// hears nothing.
    /// </summary>
    [Fact]
    public void An_inactive_cover_does_not_block_and_an_active_one_does()
    {
        using var content = new FixtureContent("Menu");
        using var host = Make(content);
        var menu = host.World.FindFirst<Menu>()!;
        host.World.FindByPath("Canvas/Cover")!.SetActive(true);
        host.Step();
        host.Click(100, 30);
        Assert.Empty(menu.Calls);
    }

    /// <summary>
    /// The canvas is designed for 768 x 432, so a screen of 1536 x 864 doubles each number: 20
    /// becomes 40 and 200 becomes 400.
    /// </summary>
    [Theory]
    [InlineData(768, 432, 20, 20, 200, 40)]
    [InlineData(1536, 864, 40, 40, 400, 80)]
    public void Layout_follows_anchors_and_scales_with_the_screen(int w, int h, float x, float y, float rw, float rh)
    {
        using var content = new FixtureContent("Menu");
        using var host = Make(content, w, h);
        var rect = host.World.FindByPath("Canvas/New")!.GetComponent<UIRect>()!.ScreenRect;
        Assert.Equal(new Rect(x, y, rw, rh), rect);
        var label = host.World.Ui.FindText("New game")!.Value;
        // Label has no UIRect in the file, and its text is still laid out over the whole of its
        // parent button.
        Assert.Equal(rect, label.Rect);
        Assert.Equal(20f * w / 768f, label.FontSize, 3);
        var slider = host.World.FindByPath("Canvas/Mouse")!.GetComponent<UIRect>()!.ScreenRect;
        // The slider is anchored to the bottom edge with an offset of -10, so its lower edge is at
        // 432 - 10 = 422, or 864 - 20 = 844 on the larger screen.
        Assert.Equal(h - 10 * h / 432f, slider.YMax, 3);
    }

    [Fact]
    public void Dropdowns_open_on_a_click_and_pick_the_clicked_option()
    {
        using var content = new FixtureContent("Menu");
        using var host = Make(content);
        var menu = host.World.FindFirst<Menu>()!;
        var dd = host.World.FindFirst<UIDropdown>()!;
        // Inside the closed control, which is 30 units high from the top of the screen.
        host.Click(700, 15);
        Assert.True(dd.Expanded);
        Assert.NotNull(host.World.Ui.FindText("Français (BETA)"));
        // Options hang below the control, 30 units each: the fourth is at 30 + 3 * 30.
        host.Click(700, 30 + 3 * 30 + 15);
        Assert.False(dd.Expanded);
        // Options count from 0, so the fourth has value 3, and that number is what SetLanguage
        // receives.
        Assert.Equal(3, dd.Value);
        Assert.Equal(["language:3"], menu.Calls);
        Assert.Equal("Français (BETA)", dd.CaptionText);
    }

    [Fact]
    public void Sliders_follow_the_pointer_in_whole_numbers_and_report_changes()
    {
        using var content = new FixtureContent("Menu");
        using var host = Make(content);
        var menu = host.World.FindFirst<Menu>()!;
        var slider = host.World.FindFirst<UISlider>()!;
        var r = slider.GetComponent<UIRect>()!.ScreenRect;
        // Halfway along a range of 1 to 10 is 5.5, which whole numbers turn into 6.
        host.Input.MouseDown(r.X + r.Width * 0.5f, r.Center.Y);
        host.Step();
        // The button is still held, so the slider keeps following although the pointer is now 50
        // pixels past its end; the value stops at the maximum, 10.
        host.Input.MouseDown(r.XMax + 50, r.Center.Y);
        host.Step();
        host.Input.MouseUp(r.XMax + 50, r.Center.Y);
        host.Step();
        Assert.Equal(10f, slider.Value);
        // Releasing the mouse leaves the value at 10 and so adds no third call.
        Assert.Equal(["mouse:6", "mouse:10"], menu.Calls);
    }

    [Fact]
    public void Keyboard_navigation_moves_between_controls_and_enter_presses()
    {
        using var content = new FixtureContent("Menu");
        using var host = Make(content);
        var menu = host.World.FindFirst<Menu>()!;
        // Nothing has been selected yet, so the first arrow key has to pick a starting control,
        // here the button.
        host.Press(Engine.Input.Key.Down);
        Assert.IsType<UIButton>(host.World.Ui.Selected);
        host.Press(Engine.Input.Key.Enter);
        Assert.Equal(["new", "chapter:Chapter 1_0"], menu.Calls);
    }

    /// <summary>
    /// DrawAlpha is kept apart from Color, so a fade must leave the alpha of the set colour at 1
    /// throughout.
    /// </summary>
    [Fact]
    public void Cross_fades_move_the_drawn_opacity_in_game_time_without_touching_the_colour()
    {
        using var content = new FixtureContent("Menu");
        using var host = Make(content);
        var image = host.World.FindByPath("Canvas/New")!.GetComponent<UIImage>()!;
        image.SetDrawAlpha(0f);
        image.CrossFadeAlpha(1f, 1f);
        // Five frames of 0.1 s are half of the one-second fade, so the opacity is halfway from 0
        // to 1.
        host.RunFrames(5, 0.1f);
        Assert.Equal(0.5f, image.DrawAlpha, 3);
        Assert.Equal(1f, image.Color.A);
        host.World.Clock.TimeScale = 0f;
        // At time scale 0 no game time passes, so the fade has to hold at 0.5.
        host.RunFrames(5, 0.1f);
        Assert.Equal(0.5f, image.DrawAlpha, 3);
        host.World.Clock.TimeScale = 1f;
        // Five frames would just reach the end; the sixth goes past it, so rounding cannot leave
        // the fade short and the value must stop at exactly 1.
        host.RunFrames(6, 0.1f);
        Assert.Equal(1f, image.DrawAlpha);
        // Draw commands remember the component they came from, which is how the image's own
        // command is found.
        var drawn = host.World.Ui.Commands.First(c => c.Source == image);
        Assert.Equal(1f, drawn.Color.A);
    }
}
