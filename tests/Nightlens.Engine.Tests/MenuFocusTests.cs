/*
 * Drives a headless host frame by frame and checks where the menu focus goes and what choosing or
 * going back does. Immediate-mode tests draw their buttons through List3 and read the focus from
 * the Gui commands; retained ones load a YAML scene through Retained and read the Ui commands and
 * the selected control. Both read what the last frame left behind, so input queued through
 * host.Input needs a Step before a check, whereas host.Press and host.Click are followed by checks
 * directly. The stick tests bypass both interfaces and take moves straight from the menu input.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.Platform;
using Nightlens.Engine.UI;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests;

/// <summary>The focus that keys and the pad move, the same in both interfaces, and the intents it is moved by.</summary>
public class MenuFocusTests
{
    /// <summary>
    /// Fifty of these make one second. The frame numbers expected of the held stick are worked out
    /// from this length, so changing it means working them out again.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>Steps of the focus over frames, one stick value a frame.</summary>
    private static List<(int Frame, int Dy)> Steps(HeadlessHost host, IEnumerable<float> stickY)
    {
        // Frames are counted from 0 in each call, even when the host has already run. The move is
        // taken after the step that read the stick, so a push shows up under the index of its own
        // frame.
        var steps = new List<(int, int)>();
        int frame = 0;
        foreach (var v in stickY)
        {
            host.Input.SetStick(GamepadAxis.LeftY, v);
            host.Step(Frame);
            if (host.World.Input.Menu.TakeMove(out _, out int dy))
                steps.Add((frame, dy));
            frame++;
        }
        return steps;
    }

    [Fact]
    public void The_stick_steps_once_when_pushed_then_repeats_while_held_and_does_not_flutter_near_its_edge()
    {
        using var host = new HeadlessHost();
        // Held down for a second of 0.02-s frames: a step at once, again after 0.45 s, then every 0.15 s.
        var held = Steps(host, Enumerable.Repeat(-1f, 50));
        // 0.45 s is 22.5 frames, so the first repeat falls on frame 23; 0.15 s is 7.5 frames, so
        // the next ones come 8 apart, at 31, 39 and 47. The wait is counted from the frame that
        // stepped, not from the exact moment it was due. Stick down is negative but gives a dy of
        // +1, towards later entries.
        Assert.Equal([(0, 1), (23, 1), (31, 1), (39, 1), (47, 1)], held);

        // Let go, then hovering around the push point steps once; only letting go well back re-arms it.
        var hovering = Steps(host, [0f, 0.6f, 0.4f, 0.55f, 0.35f, 0.2f, 0.6f]);
        // The leading 0 releases the stick held by the first run. 0.6 steps at index 1; the dip to
        // 0.4 does not re-arm it, so 0.55 adds nothing; after 0.2 the next 0.6 steps at index 6.
        // Those five frames last 0.1 s, too short for a repeat to blur the result.
        Assert.Equal([(1, -1), (6, -1)], hovering);
    }

    [Fact]
    public void A_dpad_press_is_one_step_although_it_holds_the_arrow_and_pushes_the_stick()
    {
        using var host = new HeadlessHost();
        // The held arrow and the full stick reach the menu in the same frame and have to merge
        // into one move. Three frames are 0.06 s, well under the 0.45 s before a repeat.
        host.Input.Hold(Key.Down);
        var steps = Steps(host, [-1f, -1f, -1f]);
        Assert.Equal([(0, 1)], steps);
    }

    [Fact]
    public void The_pads_buttons_are_the_keys_the_menus_read()
    {
        using var host = new HeadlessHost();
        var menu = host.World.Input.Menu;
        host.Input.PressButton(GamepadButton.South);
        host.Step(Frame);
        Assert.True(menu.Submit && !menu.Cancel && menu.UsingKeys);
        host.Input.PressButton(GamepadButton.East);
        host.Step(Frame);
        Assert.True(menu.Cancel && !menu.Submit);
        // The pointer moving hands the menus back to the mouse.
        host.Input.MoveMouse(10, 10);
        host.Step(Frame);
        Assert.False(menu.UsingKeys);
    }

    /// <summary>
    /// Counts clicks and backs instead of setting flags, so an action that fires twice from one
    /// press is caught. Button rectangles are relative to the window at (100, 50): "One" covers y
    /// 40 to 100 inside it, which is 90 to 150 on screen.
    /// </summary>
    private sealed class List3 : Behaviour
    {
        public readonly List<string> Clicks = [];
        public int Backs;
        public bool Typing;
        public string Field = "";
        protected override void OnGui()
        {
            var gui = World.Gui;
            if (gui.Cancel())
                Backs++;
            gui.BeginWindow(0, new Rect(100, 50, 300, 300), "List");
            foreach (var (label, y) in (ReadOnlySpan<(string, float)>)[("One", 40f), ("Two", 120f), ("Three", 200f)])
            {
                if (gui.Button(new Rect(10, y, 280, 60), label))
                    Clicks.Add(label);
            }
            // The field returns the edited text, which has to be stored and passed in again on the
            // next pass or the typing would be lost.
            if (Typing)
                Field = gui.TextField(new Rect(10, 270, 280, 24), Field);
            gui.EndWindow();
        }
    }

    /// <summary>
    /// Finds the first button drawn in the focused state, or null when none is, which is how the
    /// tests see that the mouse has taken over.
    /// </summary>
    private static string? Focused(HeadlessHost host)
    {
        foreach (var c in host.World.Gui.Commands)
        {
            if (c.Element == GuiElement.Button && c.State == GuiState.Focused)
                return c.Text;
        }
        return null;
    }

    [Fact]
    public void Immediate_mode_buttons_take_the_focus_in_order_and_choose_and_back_act_once()
    {
        using var host = new HeadlessHost();
        var list = host.World.CreateObject("list").AddComponent<List3>();
        host.Step();
        Assert.Null(Focused(host));

        // The first press only shows the focus; it chooses nothing.
        host.Press(Key.Enter);
        Assert.Equal("One", Focused(host));
        Assert.Empty(list.Clicks);
        // Three presses from "One" go to "Two", then "Three", and the third stays there: the focus
        // stops at the end and does not wrap round.
        host.Press(Key.Down);
        host.Press(Key.Down);
        host.Press(Key.Down);
        Assert.Equal("Three", Focused(host));
        host.Press(Key.Up);
        host.Press(Key.Space);
        Assert.Equal(["Two"], list.Clicks);
        // A further frame without input shows that one press of Space is one choice.
        host.Step();
        Assert.Equal(["Two"], list.Clicks);

        host.Press(Key.Escape);
        Assert.Equal(1, list.Backs);
        host.Step();
        Assert.Equal(1, list.Backs);

        // The mouse takes over: no frame is drawn, a click works as before.
        host.Input.MoveMouse(200, 120);
        host.Step();
        Assert.Null(Focused(host));
        host.Click(200, 120);
        Assert.Equal(["Two", "One"], list.Clicks);
    }

    [Fact]
    public void A_text_field_being_typed_in_keeps_space_and_the_arrows()
    {
        using var host = new HeadlessHost();
        var list = host.World.CreateObject("list").AddComponent<List3>();
        list.Typing = true;
        host.Step();
        // Brings up the focus first, so that a button is there to be chosen wrongly if Space
        // leaked past the field.
        host.Press(Key.Down);
        host.Click(200, 330);
        // The key and its character are both queued before the next frame runs, as a real
        // keystroke delivers them. A leak would add to Clicks; a character handled twice would
        // leave two spaces in Field.
        host.Input.Press(Key.Space);
        host.Input.Type(" ");
        host.Press(Key.Down);
        Assert.Empty(list.Clicks);
        Assert.Equal(" ", list.Field);
    }

    /// <summary>
    /// Three buttons in a column, 40 units high, at 40, 100 and 160. The middle one is not
    /// interactable, so moving down from Play has to land on Back, and (384, 120) is the centre of
    /// the greyed one at the reference size.
    /// </summary>
    private const string Panel = """
        objects:
          - name: Canvas
            components:
              - { type: Canvas, referenceWidth: 768, referenceHeight: 432 }
              - type: Menu
            children:
              - name: Play
                components:
                  - { type: UIRect, anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0.5, 0], anchoredPosition: [0, 40], sizeDelta: [200, 40] }
                  - type: UIImage
                  - { type: UIButton, onClick: [{ target: Canvas, method: StartNewGame }] }
              - name: Later
                components:
                  - { type: UIRect, anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0.5, 0], anchoredPosition: [0, 100], sizeDelta: [200, 40] }
                  - type: UIImage
                  - { type: UIButton, interactable: false, onClick: [{ target: Canvas, method: LoadChapter, argument: Later }] }
                children:
                  - name: Label
                    components:
                      - { type: UIText, text: "Later", color: [1, 1, 1, 1] }
              - name: Back
                components:
                  - { type: UIRect, anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0.5, 0], anchoredPosition: [0, 160], sizeDelta: [200, 40] }
                  - type: UIImage
                  - { type: UIButton, cancel: true, onClick: [{ target: Canvas, method: LoadChapter, argument: back }] }
        """;

    /// <summary>
    /// Fails with the host's own errors when the scene does not load, then runs one frame so that
    /// there are commands to read. The caller disposes the host, and declares the content before it
    /// so that the content's folder is disposed last.
    /// </summary>
    private static HeadlessHost Retained(FixtureContent content, string scene = Panel)
    {
        content.Scene("Panel", scene);
        var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = [typeof(MenuFocusTests).Assembly] });
        Assert.True(host.LoadScene("Panel"), string.Join("\n", host.Errors));
        host.Step();
        return host;
    }

    /// <summary>
    /// The cast to a nullable makes a missing frame come back as null; without it FirstOrDefault
    /// would return a default command that looks like a real one.
    /// </summary>
    private static UiCommand? FocusFrame(HeadlessHost host) =>
        host.World.Ui.Commands.Where(c => c.Element == UiElement.Focus).Cast<UiCommand?>().FirstOrDefault();

    [Fact]
    public void Retained_buttons_take_the_focus_pass_over_greyed_ones_and_the_way_back_answers_escape()
    {
        using var content = new FixtureContent("Panel");
        using var host = Retained(content);
        var menu = host.World.FindFirst<Menu>()!;
        Assert.Null(FocusFrame(host));

        // While the cursor is locked the game is being played: the keys are not the menu's.
        host.World.Cursor.LockState = CursorLock.Locked;
        host.Press(Key.Down);
        host.Press(Key.Space);
        Assert.Null(host.World.Ui.Selected);
        host.World.Cursor.LockState = CursorLock.None;

        // This first press only brings up the focus on Play, hence no calls yet.
        host.Input.PressButton(GamepadButton.South);
        host.Step();
        Assert.Equal("Play", host.World.Ui.Selected!.Name);
        Assert.Empty(menu.Calls);
        var play = host.World.FindByPath("Canvas/Play")!.GetComponent<UIRect>()!.ScreenRect;
        var frame = FocusFrame(host)!.Value;
        Assert.True(frame.Rect.Contains(play.Center) && frame.Rect.Width > play.Width);

        host.Press(Key.Down);
        Assert.Equal("Back", host.World.Ui.Selected!.Name);
        host.Press(Key.Space);
        Assert.Equal(["chapter:back"], menu.Calls);
        // Moves the focus off Back first, so Escape has to find that button by its cancel setting
        // and not by being selected.
        host.Press(Key.Up);
        host.Press(Key.Escape);
        Assert.Equal(["chapter:back", "chapter:back"], menu.Calls);

        // A greyed button greys its label too, and refuses a click.
        Assert.True(host.World.Ui.FindText("Later")!.Value.Color.A < 0.6f);
        host.Click(384, 120);
        Assert.Equal(2, menu.Calls.Count);
        Assert.Null(FocusFrame(host));
    }

    private const string ListPanel = """
        objects:
          - name: Canvas
            components:
              - { type: Canvas, referenceWidth: 768, referenceHeight: 432 }
              - type: Menu
            children:
              - name: Choice
                components:
                  - { type: UIRect, anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0.5, 0], anchoredPosition: [0, 40], sizeDelta: [200, 30] }
                  - type: UIImage
                  - { type: UIDropdown, options: [One, Two, Three] }
              - name: Back
                components:
                  - { type: UIRect, anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0.5, 0], anchoredPosition: [0, 300], sizeDelta: [200, 40] }
                  - type: UIImage
                  - { type: UIButton, cancel: true, onClick: [{ target: Canvas, method: LoadChapter, argument: back }] }
        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_with_a_list_open_closes_the_list_and_only_the_next_back_leaves_the_panel(bool pad)
    {
        using var content = new FixtureContent("Panel");
        using var host = Retained(content, ListPanel);
        var menu = host.World.FindFirst<Menu>()!;
        var list = host.World.FindFirst<UIDropdown>()!;
        // The pad button is queued and needs its own step, while host.Press needs none after it.
        void Back()
        {
            if (pad)
            {
                host.Input.PressButton(GamepadButton.East);
                host.Step();
            }
            else
                host.Press(Key.Escape);
        }

        // The first Enter shows the focus on the dropdown, the second opens it, and Down moves its
        // choice from 0 to 1.
        host.Press(Key.Enter);
        host.Press(Key.Enter);
        host.Press(Key.Down);
        Assert.True(list.Expanded);
        Back();
        Assert.False(list.Expanded);
        Assert.Empty(menu.Calls);
        // Closing keeps the choice reached with Down, and the focus stays on the dropdown.
        Assert.Equal(1, list.Value);
        Assert.Same(list, host.World.Ui.Selected);
        Back();
        Assert.Equal(["chapter:back"], menu.Calls);
    }

    [Fact]
    public void While_immediate_mode_buttons_are_on_screen_the_retained_interface_leaves_the_keys_alone()
    {
        using var content = new FixtureContent("Panel");
        using var host = Retained(content);
        // Both interfaces are now live. Had the retained one listened too, it would have selected
        // a button, and Escape would have reached its Back button.
        var list = host.World.CreateObject("list").AddComponent<List3>();
        host.Step();
        host.Press(Key.Down);
        host.Press(Key.Enter);
        host.Press(Key.Escape);
        Assert.Null(host.World.Ui.Selected);
        Assert.Empty(host.World.FindFirst<Menu>()!.Calls);
        Assert.Equal(["One"], list.Clicks);
        Assert.Equal(1, list.Backs);
    }
}
