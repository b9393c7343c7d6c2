/*
 * Plays the first shipped chapter headlessly with simulated pointer and keys, and checks that the
 * on-screen sticks, buttons and rebound keys reach the game's input actions. Chapter loads the
 * scene with fixed preferences and waits until the player is in control; RectOf turns a control's
 * path into a screen rectangle to press. The rebinding tests go through the pause menu and its
 * options pages, and close them again before trying the new key in play. The quality key is tested
 * in a small fixture scene of its own.
 */
using System.Numerics;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Player;
using Nightlens.Game.Settings;
using Nightlens.Game.Tests.Content;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Player;

/// <summary>The on-screen sticks and buttons in the shipped chapter, the quality key, and a rebinding used in play.</summary>
public class TouchAndKeysTests
{
    private const float Frame = GameStage.Frame;
    private const string Controls = "PersistentEngine/Touch Controls";

    /// <summary>
    /// The language and the touch switch are set ahead of PlayerSettings.Load, which applies the
    /// stored settings to the world. The host is handed out only once playerFPS is active and
    /// enabled, since input sent during the opening would not be the player's; an opening that
    /// lasts too long fails here with its own message.
    /// </summary>
    private static HeadlessHost Chapter(bool touch)
    {
        var host = Shipped.Load(SceneNames.FirstChapter, h =>
        {
            h.Prefs.SetInt(PrefKeys.Language, 0);
            h.World.Input.Touch.Enabled = touch;
            PlayerSettings.Load(h.World);
        });
        // In the player's hands: the opening over.
        var fps = host.World.FindWithTag("Player")!.GetComponent<playerFPS>()!;
        Assert.True(host.RunUntil(() => fps.IsActiveAndEnabled, 10, Frame), "the opening never handed over");
        host.RunSeconds(0.3, Frame);
        return host;
    }

    private static Engine.Core.Rect RectOf(HeadlessHost host, string path) => Shipped.At(host, path).GetComponent<UIRect>()!.ScreenRect;

    [Fact]
    public void Without_touch_the_controls_stay_hidden()
    {
        using var host = Chapter(touch: false);
        Assert.False(Shipped.At(host, Controls + "/Walk Stick").ActiveInHierarchy);
    }

    [Fact]
    public void Dragging_the_walk_stick_walks_the_player_and_letting_go_hands_back_to_the_keys()
    {
        using var host = Chapter(touch: true);
        var stick = Shipped.At(host, Controls + "/Walk Stick").GetComponent<MobileJoystick>()!;
        var r = RectOf(host, Controls + "/Walk Stick");
        var player = host.World.FindWithTag("Player")!;
        var start = player.Transform.Position;
        // The press lands on the stick and is seen for a frame before the pointer moves, so the
        // drag already belongs to the stick when the pointer leaves its rectangle.
        host.Input.MouseDown(r.Center.X, r.Center.Y);
        host.Step(Frame);
        // Far above the stick: the value is shortened to length 1, straight up.
        host.Input.MoveMouse(r.Center.X, r.Center.Y - r.Height * 3);
        host.Step(Frame);
        // Screen y grows downwards, so a pointer moved to a smaller y reads as +1 on the vertical
        // axis and on MoveY.
        Assert.Equal(1f, stick.Value.Length(), 4);
        Assert.Equal(1f, stick.inputVertical(), 4);
        Assert.Equal(1f, host.World.Input.Actions.Value(GameActions.MoveY), 4);
        // At the full value of 1 the knob sits 64 units above its rest position instead of
        // following the pointer out of the stick. Its position uses the screen's direction, hence
        // the minus.
        var knob = Shipped.At(host, Controls + "/Walk Stick/Knob").GetComponent<UIRect>()!;
        Assert.Equal(new Vector2(0, -64), knob.AnchoredPosition);
        host.RunSeconds(0.5, Frame);
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 0.3f, "the player did not walk");
        // The release happens far outside the stick's rectangle and must still end the drag,
        // bringing both value and knob back to zero.
        host.Input.MouseUp(r.Center.X, r.Center.Y - r.Height * 3);
        host.Step(Frame);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
        // With no drag under way the stick passes on the MoveX action, so whatever reads the stick
        // gets the keyboard too. The two values are therefore compared exactly.
        host.Input.Hold(Key.D);
        host.RunSeconds(0.5, Frame);
        Assert.Equal(host.World.Input.Actions.Value(GameActions.MoveX), stick.inputHorizontal());
        Assert.True(stick.inputHorizontal() > 0.9f);
    }

    [Fact]
    public void The_look_stick_answers_the_look_axes_and_a_button_answers_its_action()
    {
        using var host = Chapter(touch: true);
        var r = RectOf(host, Controls + "/Look Stick");
        host.Input.MouseDown(r.Center.X, r.Center.Y);
        host.Step(Frame);
        // The offset is measured against the stick's whole width: a quarter of it to the right
        // gives 0.25.
        host.Input.MoveMouse(r.Center.X + r.Width / 4, r.Center.Y);
        host.Step(Frame);
        Assert.Equal(0.25f, host.World.Input.Actions.Value(GameActions.LookX), 3);
        // The pointer working a stick is not a mouse turning the view: let go (the pointer moves back), the view stays.
        host.Input.MouseUp(r.Center.X, r.Center.Y);
        host.Step(Frame);
        Assert.Equal(0f, host.World.Input.Actions.Value(GameActions.LookX));
        // This rectangle is the Run Button's, so the checks below read the Run action, which has
        // to stay held while the pointer is down and end when it is let go.
        var use = RectOf(host, Controls + "/Run Button");
        host.Input.MouseDown(use.Center.X, use.Center.Y);
        host.Step(Frame);
        host.Step(Frame);
        Assert.True(host.World.Input.Actions.Held(GameActions.Run));
        host.Input.MouseUp(use.Center.X, use.Center.Y);
        host.Step(Frame);
        Assert.False(host.World.Input.Actions.Held(GameActions.Run));
    }

    [Fact]
    public void The_quality_key_twice_returns_to_level_two()
    {
        using var content = new FixtureContent("S");
        content.Scene("S", "objects:\n  - name: K\n    components:\n      - { type: ChangeToFast }\n");
        using var host = GameStage.Open(content);
        var key = host.World.Find("K")!.GetComponent<ChangeToFast>()!;
        // Level and flag are compared as a pair because each press must change both: level 1 goes
        // with true, level 2 with false.
        host.Press(Key.F);
        Assert.Equal((1, true), (host.World.Quality.Level, key.isfast));
        host.Press(Key.F);
        Assert.Equal((2, false), (host.World.Quality.Level, key.isfast));
    }

    [Fact]
    public void Every_rebindable_action_has_its_key_and_pad_on_the_page_and_the_battle_buttons_follow_a_new_key()
    {
        using var host = Chapter(touch: false);
        const string view = "PersistentEngine/Pause Menu/Pause Panel/Options/Bindings View/";
        // The page is reached in a player's order: Escape pauses, the Options button opens the
        // options, and OpenView(0) shows the bindings. The step after that lets the page update
        // before its labels are read.
        host.Press(Key.Escape);
        var pages = host.World.FindFirst<OptionsPages>(includeInactive: true)!;
        Shipped.At(host, "PersistentEngine/Pause Menu/Pause Panel/Plate/Options").GetComponent<UIButton>()!.Press();
        pages.OpenView(0);
        host.Step(Frame);
        string Label(Nightlens.Engine.Core.GameObject o) => o.Transform.Find("Label")!.GameObject.GetComponent<UIText>()!.Text;
        // A dash is the label of an empty binding. An action must have a key, while its pad label
        // is a dash exactly when HasPad is false.
        foreach (var a in ControlBindings.All)
        {
            Assert.NotEqual("-", Label(Shipped.At(host, view + a.Id + " Key")));
            Assert.Equal(a.HasPad, Label(Shipped.At(host, view + a.Id + " Pad")) != "-");
        }
        // The arrow keys walk down the first column to its last row, and across to the second column's last row.
        var walked = new List<string>();
        // Seven downs, three rights and six downs, with the selected object's name noted after
        // each press, or a dash when nothing is selected. The checks below ask only that certain
        // rows were reached, not for the full sequence.
        foreach (var key in (Key[])[Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Right, Key.Right, Key.Right, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down])
        {
            host.Press(key);
            walked.Add(host.World.Ui.Selected?.GameObject.Name ?? "-");
        }
        Assert.Contains("Use Key", walked);
        Assert.True(walked.Contains("Skip Key") || walked.Contains("Skip Pad"), string.Join(", ", walked));
        var attack = Shipped.At(host, view + "Attack Key");
        var r = attack.GetComponent<UIRect>()!.ScreenRect;
        // The click makes the button wait, and the next key pressed becomes the binding. The label
        // and the stored preference must then agree.
        host.Click(r.Center.X, r.Center.Y);
        host.Press(Key.J);
        host.Step(Frame);
        Assert.Equal(("J", "J"), (Label(attack), host.Prefs.GetString("Key.Attack")));
        // The view, the options and the pause menu are closed in the reverse order of opening, so
        // that the keys act on the game again.
        pages.CloseView();
        pages.Close();
        host.Press(Key.Escape);
        host.Input.Hold(Key.J);
        host.Step(Frame);
        Assert.True(host.World.Input.Actions.Held(GameActions.Attack));
        // J has to be up before F is tried, or J alone would keep Attack held and the last check
        // would say nothing about F.
        host.Input.Release(Key.J);
        host.Input.Hold(Key.F);
        host.Step(Frame);
        Assert.False(host.World.Input.Actions.Held(GameActions.Attack));
    }

    [Fact]
    public void A_key_bound_by_clicks_and_a_press_is_the_use_key_in_play_and_survives_a_restart()
    {
        using var host = Chapter(touch: false);
        var button = Shipped.At(host, "PersistentEngine/Pause Menu/Pause Panel/Options/Bindings View/Use Key");
        host.Press(Key.Escape);
        var pages = host.World.FindFirst<OptionsPages>(includeInactive: true)!;
        Shipped.At(host, "PersistentEngine/Pause Menu/Pause Panel/Plate/Options").GetComponent<UIButton>()!.Press();
        pages.OpenView(0);
        host.Step(Frame);
        Assert.Equal("E", button.Transform.Find("Label")!.GameObject.GetComponent<UIText>()!.Text);
        var r = button.GetComponent<UIRect>()!.ScreenRect;
        host.Click(r.Center.X, r.Center.Y);
        // Chapter stored language 0, so the waiting prompt is expected in English.
        Assert.Equal(KeyBindingButton.PressKeyEnglish, button.Transform.Find("Label")!.GameObject.GetComponent<UIText>()!.Text);
        host.Press(Key.U);
        host.Step(Frame);
        Assert.Equal("U", button.Transform.Find("Label")!.GameObject.GetComponent<UIText>()!.Text);
        Assert.Equal("U", host.Prefs.GetString("Key.Use"));
        // Taking Run's key shows the conflict on both.
        var run = Shipped.At(host, "PersistentEngine/Pause Menu/Pause Panel/Options/Bindings View/Run Key");
        var rr = run.GetComponent<UIRect>()!.ScreenRect;
        // Use already holds U, so giving it to Run makes the clash. The mark stands in front of
        // the label's text, which is why the checks look at the start and not at the whole label.
        host.Click(rr.Center.X, rr.Center.Y);
        host.Press(Key.U);
        host.Step(Frame);
        Assert.StartsWith("!", run.Transform.Find("Label")!.GameObject.GetComponent<UIText>()!.Text, StringComparison.Ordinal);
        Assert.StartsWith("!", button.Transform.Find("Label")!.GameObject.GetComponent<UIText>()!.Text, StringComparison.Ordinal);
        // Reset takes U away from Use as well as from Run, which is why Use is bound a second time
        // below. The rectangle r can be used again because the page has stayed open.
        Shipped.At(host, "PersistentEngine/Pause Menu/Pause Panel/Options/Bindings View/Reset").GetComponent<UIButton>()!.Press();
        host.Step(Frame);
        Assert.Equal("L-Shift", run.Transform.Find("Label")!.GameObject.GetComponent<UIText>()!.Text);
        // Bind Use to U again and play: U uses the hotspot in front, E no longer does.
        host.Click(r.Center.X, r.Center.Y);
        host.Press(Key.U);
        host.Step(Frame);
        // KeysOf gives all keys of the action, so the two checks together show that U replaced E
        // and was not merely added beside it.
        Assert.Contains(Key.U, host.World.Input.Bindings.KeysOf(ControlBindings.Use.Action));
        Assert.DoesNotContain(Key.E, host.World.Input.Bindings.KeysOf(ControlBindings.Use.Action));
        pages.CloseView();
        pages.Close();
        host.Press(Key.Escape);
        host.Press(Key.U);
        Assert.True(host.World.Input.Actions.Pressed(GameActions.Use));
        // Pressed concerns the latest press, so U's has to be over by now; a true value here could
        // come only from E.
        host.Press(Key.E);
        Assert.False(host.World.Input.Actions.Pressed(GameActions.Use));

        // The preferences outlive a restart but the bindings are set up anew, so
        // PlayerSettings.Load has to run again to bring the stored key back.
        host.Restart();
        PlayerSettings.Load(host.World);
        Assert.Equal(Key.U, host.World.Input.Bindings.KeyOf(ControlBindings.Use.Action));
    }
}
