/*
 * Drives the immediate-mode GUI through a headless host: behaviours draw in OnGui, the tests feed
 * pointer and keyboard input, step frames, and then read click counts, field text and the recorded
 * draw commands. Input takes effect only when a frame runs, and a button must have been on screen
 * before the press to be clicked, so tests step once before clicking. The last test needs no host
 * and checks the rich text parser alone.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;

namespace Nightlens.Engine.Tests;

public class GuiTests
{
    /// <summary>
    /// Draws one button at its own depth, then a window with a label and a text field. Rectangles
    /// between BeginWindow and EndWindow are relative to the window's corner at (200, 100).
    /// </summary>
    private sealed class Panel : Behaviour
    {
        public int Depth;
        public string Name_ = "";
        public Rect Area = new(0, 0, 100, 50);
        public int Clicks;
        public string Field = "";
        protected override void OnGui()
        {
            var gui = World.Gui;
            gui.Depth = Depth;
            if (gui.Button(Area, Name_))
                Clicks++;
            gui.BeginWindow(0, new Rect(200, 100, 400, 400), "Language");
            gui.Label(new Rect(10, 40, 380, 80), "<size=18.66667><b>Dogé</b></size>");
            // The field keeps no text of its own: the returned string must be stored and passed in
            // again next frame. The 8 is the longest text it accepts.
            Field = gui.TextField(new Rect(10, 200, 300, 30), Field, 8);
            gui.EndWindow();
        }
    }

    [Fact]
    public void The_front_most_button_takes_a_click_and_is_drawn_last()
    {
        using var host = new HeadlessHost();
        var back = host.World.CreateObject("back").AddComponent<Panel>();
        back.Name_ = "back";
        back.Depth = 5;
        var front = host.World.CreateObject("front").AddComponent<Panel>();
        front.Name_ = "front";
        front.Depth = 1;
        host.Step();

        host.Click(50, 25);
        // Both buttons cover the same area, so only depth decides. The lower depth is in front,
        // and the click must not reach the one behind.
        Assert.Equal((0, 1), (back.Clicks, front.Clicks));
        var buttons = host.World.Gui.Commands.ToArray().Where(c => c.Element == GuiElement.Button).Select(c => c.Text).ToList();
        // Commands are recorded back to front, so the front button comes last and paints over the
        // other.
        Assert.Equal(["back", "front"], buttons);

        // A press outside and release inside is not a click.
        host.Input.MouseDown(500, 400);
        host.Step();
        host.Input.MouseUp(50, 25);
        host.Step();
        Assert.Equal(1, front.Clicks);
    }

    /// <summary>A button that is only drawn from the frame its flag is set, as a list opened by a click.</summary>
    private sealed class LateButton : Behaviour
    {
        public bool Shown;
        public int Clicks;
        protected override void OnGui()
        {
            if (Shown && World.Gui.Button(new Rect(0, 0, 100, 50), "late"))
                Clicks++;
        }
    }

    [Theory]
    [InlineData(false)] // pressed and released within one frame, as the headless click does
    [InlineData(true)]  // released frames later, as in the window
    public void A_button_that_appears_under_a_held_pointer_does_not_take_its_release(bool separateFrames)
    {
        using var host = new HeadlessHost();
        var late = host.World.CreateObject("late").AddComponent<LateButton>();
        host.Step();
        late.Shown = true;
        if (separateFrames)
        {
            // Hidden again for the press, so the pointer goes down on empty space and the button
            // appears only in the frame of the release.
            late.Shown = false;
            host.Input.MouseDown(50, 25);
            host.Step();
            late.Shown = true;
            host.Input.MouseUp(50, 25);
            host.Step();
        }
        else
        {
            // The button has not been drawn yet when this press and release arrive, since the only
            // step so far ran with Shown false.
            host.Click(50, 25);
        }
        Assert.Equal(0, late.Clicks);
        // Once on screen it is clicked as usual.
        host.Click(50, 25);
        Assert.Equal(1, late.Clicks);
    }

    [Fact]
    public void Window_contents_are_placed_inside_the_window_and_text_fields_take_typing_when_focused()
    {
        using var host = new HeadlessHost();
        var p = host.World.CreateObject("p").AddComponent<Panel>();
        host.Step();
        var label = host.World.Gui.FindDrawn(GuiElement.Label, "Dogé")!.Value;
        // The label's own (10, 40) plus the window's (200, 100) gives (210, 140); its size is
        // unchanged.
        Assert.Equal(new Rect(210, 140, 380, 80), label.Rect);
        Assert.Equal(0, label.WindowId);
        Assert.Equal("Language", host.World.Gui.FindDrawn(GuiElement.Window, "Language")!.Value.Text);

        // Nothing has focus yet, so this typing is lost and must not turn up later when the field
        // is clicked.
        host.Input.Type("ignored");
        host.Step();
        Assert.Equal("", p.Field);
        // The field covers (210, 300) to (510, 330) on screen, so this click gives it focus.
        host.Click(250, 310);
        host.Input.Type("Bonjour tout");
        host.Step();
        // Cut to eight characters, the text keeps its trailing space, and that space is what the
        // backspace then removes.
        Assert.Equal("Bonjour ", p.Field);
        host.Press(Engine.Input.Key.Backspace);
        Assert.Equal("Bonjour", p.Field);
    }

    [Fact]
    public void Immediate_mode_calls_outside_the_pass_are_refused()
    {
        using var host = new HeadlessHost();
        // The call comes from the test and not from an OnGui, so no pass is open.
        Assert.Throws<InvalidOperationException>(() => host.World.Gui.Button(new Rect(0, 0, 1, 1), "x"));
    }

    /// <summary>
    /// Each row gives the text, its runs, and the size and boldness of each run; a null size means
    /// none was set. Malformed tags stay in the text as written: a size that is not a number, or a
    /// closing tag with no opening one.
    /// </summary>
    public static TheoryData<string, string[], float?[], bool[]> Markup => new()
    {
        { "<size=18.66667>English</size>", ["English"], [18.66667f], [false] },
        { "<color=yellow><b>Exit</b></color>", ["Exit"], [null], [true] },
        { "plain <b>bold</b> again", ["plain ", "bold", " again"], [null, null, null], [false, true, false] },
        { "a < b and <size=x>c</size>", ["a < b and <size=x>c</size>"], [null], [false] },
        { "</b>stray", ["</b>stray"], [null], [false] },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Rich_text_reads_size_colour_and_bold(string text, string[] runs, float?[] sizes, bool[] bold)
    {
        var parsed = RichText.Parse(text);
        Assert.Equal(runs, parsed.Select(r => r.Text));
        Assert.Equal(sizes, parsed.Select(r => r.Size));
        Assert.Equal(bold, parsed.Select(r => r.Bold));
        if (text.Contains("yellow"))
            Assert.Equal(Color.Yellow, parsed[0].Color);
    }
}
