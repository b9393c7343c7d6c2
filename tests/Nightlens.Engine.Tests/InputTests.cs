using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests;

public class InputTests
{
    [Fact]
    public void Keys_are_held_pressed_and_released_frame_by_frame_and_a_tap_within_a_frame_counts()
    {
        using var host = new HeadlessHost(TestActions.Host());
        var input = host.World.Input;

        host.Input.Hold(Key.W);
        host.Step();
        // The tuple reads held, went down, went up, any key down. Down is an edge: it is true in
        // this frame only, and the next step expects it false while W stays held.
        Assert.Equal((true, true, false, true), (input.GetKey(Key.W), input.GetKeyDown(Key.W), input.GetKeyUp(Key.W), input.AnyKeyDown));
        host.Step();
        Assert.Equal((true, false, false, false), (input.GetKey(Key.W), input.GetKeyDown(Key.W), input.GetKeyUp(Key.W), input.AnyKeyDown));
        host.Input.Release(Key.W);
        host.Step();
        Assert.Equal((false, false, true), (input.GetKey(Key.W), input.GetKeyDown(Key.W), input.GetKeyUp(Key.W)));

        host.Input.Press(Key.Space);
        host.Step();
        // Down and up both land in this one frame, so the key reads as not held although it was
        // pressed. Code that polls only the held state would miss such a tap.
        Assert.Equal((false, true, true, true), (input.GetKey(Key.Space), input.GetKeyDown(Key.Space), input.GetKeyUp(Key.Space), input.AnyKeyDown));

        host.Input.Click(10, 20);
        host.Step();
        // A mouse button counts for AnyKeyDown too, not just keys.
        Assert.True(input.GetMouseButtonDown(MouseButton.Left) && input.GetMouseButtonUp(MouseButton.Left) && input.AnyKeyDown);
        Assert.Equal(new System.Numerics.Vector2(10, 20), input.MousePosition);
        host.Step();
        Assert.False(input.AnyKeyDown);
    }

    // Each device's edges frame by frame: held twice, let go, then a tap that goes down and up between two reads.
    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    [InlineData("mouse")]
    public void Every_device_turns_held_states_and_taps_into_the_same_edges(string device)
    {
        using var host = new HeadlessHost(TestActions.Host());
        var input = host.World.Input;
        var script = host.Input;
        (bool, bool, bool) Edges() => device switch
        {
            "key" => (input.GetKey(Key.E), input.GetKeyDown(Key.E), input.GetKeyUp(Key.E)),
            "pad" => (input.GetPadButton(GamepadButton.North), input.GetPadButtonDown(GamepadButton.North), input.GetPadButtonUp(GamepadButton.North)),
            _ => (input.GetMouseButton(MouseButton.Left), input.GetMouseButtonDown(MouseButton.Left), input.GetMouseButtonUp(MouseButton.Left)),
        };
        var seen = new List<(bool, bool, bool)>();
        Action hold = device switch { "key" => () => script.Hold(Key.E), "pad" => () => script.HoldButton(GamepadButton.North), _ => () => script.MouseDown(1, 1) };
        Action release = device switch { "key" => () => script.Release(Key.E), "pad" => () => script.ReleaseButton(GamepadButton.North), _ => () => script.MouseUp(1, 1) };
        Action tap = device switch { "key" => () => script.Press(Key.E), "pad" => () => script.PressButton(GamepadButton.North), _ => () => script.Click(1, 1) };
        // A null entry scripts nothing and just runs a frame: the first shows that a hold lasts
        // without being repeated, the last that a tap leaves no edge behind.
        foreach (var step in (Action?[])[hold, null, release, tap, null])
        {
            step?.Invoke();
            host.Step();
            seen.Add(Edges());
        }
        Assert.Equal([(true, true, false), (true, false, false), (false, false, true), (false, true, true), (false, false, false)], seen);
        // The same edges reach an action bound to that device.
        tap();
        host.Step();
        // Each row taps only its own device, so Use has to be bound to E, the pad's North button
        // and the left mouse button alike; dropping one binding fails that row.
        Assert.True(input.Actions.Pressed(TestActions.Use) && input.Actions.Released(TestActions.Use));
    }

    [Fact]
    public void Axes_move_toward_their_keys_at_their_sensitivity_and_fall_back_at_their_gravity()
    {
        using var host = new HeadlessHost(TestActions.Host());
        var input = host.World.Input;
        host.Input.Hold(Key.D);
        host.Step(0.1f);
        // The value climbs by 3 a second, so 0.1 s gives 0.3, while Raw jumps to the full 1 at
        // once.
        Assert.Equal(0.3f, input.Actions.Value(TestActions.Horizontal), 4);
        Assert.Equal(1f, input.Actions.Raw(TestActions.Horizontal));
        host.RunFrames(10, 0.1f);
        // Eleven frames of 0.3 would add up to 3.3; the value stops at exactly 1.
        Assert.Equal(1f, input.Actions.Value(TestActions.Horizontal));

        // Pressing the other way snaps through zero first.
        host.Input.Release(Key.D);
        host.Input.Hold(Key.A);
        host.Step(0.1f);
        // Without the snap the axis would only have come down from 1 to 0.7; starting again from
        // zero gives -0.3.
        Assert.Equal(-0.3f, input.Actions.Value(TestActions.Horizontal), 4);
        host.Input.Release(Key.A);
        host.Step(0.1f);
        Assert.Equal(0f, input.Actions.Value(TestActions.Horizontal), 4);

        host.Input.AddMouseDelta(20, -10);
        host.Step();
        // Mouse movement is scaled by 0.1 and, on Y, turned round: 20 gives 2 and -10 gives 1.
        Assert.Equal(2f, input.Actions.Value(TestActions.MouseX), 4);
        Assert.Equal(1f, input.Actions.Value(TestActions.MouseY), 4);

        // The stick past the default dead zone, its travel stretched over 0..1.
        host.Input.SetStick(GamepadAxis.LeftY, 0.6f);
        host.Step();
        // With a dead zone of 0.15, a push of 0.6 gives 0.45 / 0.85, about 0.53, in the first
        // frame, with no climb as for keys.
        Assert.Equal((0.6f - 0.15f) / 0.85f, input.Actions.Value(TestActions.Vertical), 4);
    }

    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.Left, -1f)]
    public void The_arrow_keys_turn_the_view_like_a_stick_pushed_all_the_way_and_do_not_step_sideways(Key key, float way)
    {
        using var host = new HeadlessHost(TestActions.Host());
        var input = host.World.Input;
        host.Input.Hold(key);
        host.Step(0.1f);
        // 60 a second, as the right stick all the way over; the mouse adds to it.
        Assert.Equal(6f * way, input.Actions.Value(TestActions.MouseX), 4);
        Assert.Equal(0f, input.Actions.Value(TestActions.Horizontal));
        host.Input.AddMouseDelta(20, 0);
        host.Step(0.1f);
        // The turn from the key depends on frame time but the mouse's share does not: Left gives
        // -6 + 2 = -4.
        Assert.Equal(6f * way + 2f, input.Actions.Value(TestActions.MouseX), 4);
        host.Input.Release(key);
        host.Step(0.1f);
        // Zero right away: there is no gravity to wait out, and the earlier mouse movement is not
        // counted again.
        Assert.Equal(0f, input.Actions.Value(TestActions.MouseX));
    }

    [Fact]
    public void Named_buttons_come_from_the_input_settings_and_unknown_names_are_reported_once()
    {
        using var content = new FixtureContent().WriteFile("input.yaml", "buttons:\n  - name: Menu\n    keys: [Escape, Backspace]\n");
        using var host = new HeadlessHost(TestActions.Host(content.Root));
        host.Input.Press(Key.Backspace);
        host.Step();
        Assert.True(host.World.Input.Actions.Pressed(TestActions.Menu));
        Assert.False(host.World.Input.Actions.Held(new ButtonAction("Jump")));
        Assert.False(host.World.Input.Actions.Held(new ButtonAction("Jump")));
        // Asking twice for a button that the settings lack answers false both times but leaves one
        // error.
        Assert.Single(host.Errors, e => e.Contains("\"Jump\""));
    }

    [Theory]
    [InlineData("axes:\n  - name: Horizontal\n    positive: [Dee]\n", "input.yaml:3")]
    [InlineData("axes:\n  - name: MouseX\n    mouse: Z\n", "mouse must be X, Y or Wheel")]
    [InlineData("axes: [", "input.yaml:")]
    public void Broken_input_settings_are_reported_and_the_defaults_used(string text, string words)
    {
        using var content = new FixtureContent().WriteFile("input.yaml", text);
        using var host = new HeadlessHost(TestActions.Host(content.Root));
        // No frame has run yet, so the settings are read and reported while the host is being
        // built.
        Assert.Contains(host.Errors, e => e.Contains(words));
        Assert.True(host.World.Input.Actions.Has(TestActions.Horizontal) && host.World.Input.Actions.Has(TestActions.Menu));
    }

    [Fact]
    public void On_screen_controls_feed_the_same_actions_as_the_keys()
    {
        using var host = new HeadlessHost(TestActions.Host());
        var actions = host.World.Input.Actions;
        actions.Push(TestActions.Horizontal, 0.5f);
        host.Input.Hold(Key.W);
        host.Step(0.1f);
        // A pushed value applies whole, without the climb that would have stopped at 0.3 after
        // this frame.
        Assert.Equal(0.5f, actions.Value(TestActions.Horizontal));
        Assert.Equal(0.5f, actions.Raw(TestActions.Horizontal));
        Assert.Equal(0.3f, actions.Value(TestActions.Vertical), 4);
        // Let go, the stick hands the axis back to the keys.
        actions.Push(TestActions.Horizontal, 0f);
        host.Input.Hold(Key.D);
        host.Step(0.1f);
        // The keys start from zero, not from the pushed 0.5, which would have given 0.8.
        Assert.Equal(0.3f, actions.Value(TestActions.Horizontal), 4);

        // Unlike a scripted key press, which is over within a frame, this holds the action until
        // Release is called.
        actions.Press(TestActions.Run);
        host.Step();
        Assert.True(actions.Pressed(TestActions.Run) && actions.Held(TestActions.Run));
        host.Step();
        Assert.False(actions.Pressed(TestActions.Run));
        Assert.True(actions.Held(TestActions.Run));
        actions.Release(TestActions.Run);
        host.Step();
        Assert.True(actions.Released(TestActions.Run));
        Assert.False(actions.Held(TestActions.Run));
        // A button only an on-screen control has is no fault of the settings; a name nothing has is, said once.
        actions.Press(new ButtonAction("Dance"));
        host.Step();
        Assert.True(actions.Held(new ButtonAction("Dance")));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Reports its position at every poll, as a resting mouse does, but clears its movement once
    /// read, so one move shows in one frame only.
    /// </summary>
    private sealed class RealMouse : IInputDevice
    {
        public System.Numerics.Vector2 Position, Delta;
        public void Poll(InputFrame frame)
        {
            frame.MousePosition = Position;
            frame.MouseDelta = Delta;
            Delta = default;
        }
    }

    [Fact]
    public void A_scripted_pointer_over_a_real_device_stays_put_until_the_real_mouse_moves()
    {
        var real = new RealMouse { Position = new(5, 5) };
        var script = new ScriptedInput { Underlying = real };
        using var world = new World(new WorldOptions { InputDevice = script });
        script.Click(300, 200);
        world.RunFrame(0.016f);
        world.RunFrame(0.016f);
        world.RunFrame(0.016f);
        // The real mouse has reported (5, 5) with no movement in all three frames, and that must
        // not pull the pointer back from the click.
        Assert.Equal(new System.Numerics.Vector2(300, 200), world.Input.MousePosition);
        real.Position = new(40, 50);
        // The movement matches the jump from (5, 5) to (40, 50); a non-zero delta is what hands
        // the pointer to the real mouse.
        real.Delta = new(35, 45);
        world.RunFrame(0.016f);
        Assert.Equal(new System.Numerics.Vector2(40, 50), world.Input.MousePosition);
    }
}
