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
        using var host = new HeadlessHost();
        var input = host.World.Input;

        host.Input.Hold(Key.W);
        host.Step();
        Assert.Equal((true, true, false, true), (input.GetKey(Key.W), input.GetKeyDown(Key.W), input.GetKeyUp(Key.W), input.AnyKeyDown));
        host.Step();
        Assert.Equal((true, false, false, false), (input.GetKey(Key.W), input.GetKeyDown(Key.W), input.GetKeyUp(Key.W), input.AnyKeyDown));
        host.Input.Release(Key.W);
        host.Step();
        Assert.Equal((false, false, true), (input.GetKey(Key.W), input.GetKeyDown(Key.W), input.GetKeyUp(Key.W)));

        host.Input.Press(Key.Space);
        host.Step();
        Assert.Equal((false, true, true, true), (input.GetKey(Key.Space), input.GetKeyDown(Key.Space), input.GetKeyUp(Key.Space), input.AnyKeyDown));

        host.Input.Click(10, 20);
        host.Step();
        Assert.True(input.GetMouseButtonDown(MouseButton.Left) && input.GetMouseButtonUp(MouseButton.Left) && input.AnyKeyDown);
        Assert.Equal(new System.Numerics.Vector2(10, 20), input.MousePosition);
        host.Step();
        Assert.False(input.AnyKeyDown);
    }

    [Fact]
    public void Axes_move_toward_their_keys_at_their_sensitivity_and_fall_back_at_their_gravity()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        host.Input.Hold(Key.D);
        host.Step(0.1f);
        Assert.Equal(0.3f, input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        host.RunFrames(10, 0.1f);
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        // Pressing the other way snaps through zero first.
        host.Input.Release(Key.D);
        host.Input.Hold(Key.A);
        host.Step(0.1f);
        Assert.Equal(-0.3f, input.GetAxis("Horizontal"), 4);
        host.Input.Release(Key.A);
        host.Step(0.1f);
        Assert.Equal(0f, input.GetAxis("Horizontal"), 4);

        host.Input.AddMouseDelta(20, -10);
        host.Step();
        Assert.Equal(2f, input.GetAxis("MouseX"), 4);
        Assert.Equal(1f, input.GetAxis("MouseY"), 4);

        // The stick past the default dead zone, its travel stretched over 0..1.
        host.Input.SetStick(GamepadAxis.LeftY, 0.6f);
        host.Step();
        Assert.Equal((0.6f - 0.15f) / 0.85f, input.GetAxis("Vertical"), 4);
    }

    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.Left, -1f)]
    public void The_arrow_keys_turn_the_view_like_a_stick_pushed_all_the_way_and_do_not_step_sideways(Key key, float way)
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        host.Input.Hold(key);
        host.Step(0.1f);
        // 60 a second, as the right stick all the way over; the mouse adds to it.
        Assert.Equal(6f * way, input.GetAxis("MouseX"), 4);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        host.Input.AddMouseDelta(20, 0);
        host.Step(0.1f);
        Assert.Equal(6f * way + 2f, input.GetAxis("MouseX"), 4);
        host.Input.Release(key);
        host.Step(0.1f);
        Assert.Equal(0f, input.GetAxis("MouseX"));
    }

    [Fact]
    public void Named_buttons_come_from_the_input_settings_and_unknown_names_are_reported_once()
    {
        using var content = new FixtureContent().WriteFile("input.yaml", "buttons:\n  - name: Menu\n    keys: [Escape, Backspace]\n");
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root });
        host.Input.Press(Key.Backspace);
        host.Step();
        Assert.True(host.World.Input.GetButtonDown("Menu"));
        Assert.False(host.World.Input.GetButton("Jump"));
        Assert.False(host.World.Input.GetButton("Jump"));
        Assert.Single(host.Errors, e => e.Contains("\"Jump\""));
    }

    [Theory]
    [InlineData("axes:\n  - name: Horizontal\n    positive: [Dee]\n", "input.yaml:3")]
    [InlineData("axes:\n  - name: MouseX\n    mouse: Z\n", "mouse must be X, Y or Wheel")]
    [InlineData("axes: [", "input.yaml:")]
    public void Broken_input_settings_are_reported_and_the_defaults_used(string text, string words)
    {
        using var content = new FixtureContent().WriteFile("input.yaml", text);
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root });
        Assert.Contains(host.Errors, e => e.Contains(words));
        Assert.True(host.World.Input.HasAxis("Horizontal") && host.World.Input.HasButton("Menu"));
    }

    [Fact]
    public void The_touch_layer_merges_on_screen_controls_with_the_keys()
    {
        using var host = new HeadlessHost();
        var touch = host.World.Input.Touch;
        touch.SetAxis("Horizontal", 0.5f);
        host.Input.Hold(Key.W);
        host.Step(0.1f);
        Assert.Equal(0.5f, touch.GetAxis("Horizontal"));
        Assert.Equal(0.3f, touch.GetAxis("Vertical"), 4);
        touch.PressButton("Run");
        host.Step();
        Assert.True(touch.GetButtonDown("Run") && touch.GetButton("Run"));
        host.Step();
        Assert.False(touch.GetButtonDown("Run"));
        Assert.True(touch.GetButton("Run"));
        touch.ReleaseButton("Run");
        host.Step();
        Assert.True(touch.GetButtonUp("Run"));
        Assert.False(touch.GetButton("Run"));
    }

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
        Assert.Equal(new System.Numerics.Vector2(300, 200), world.Input.MousePosition);
        real.Position = new(40, 50);
        real.Delta = new(35, 45);
        world.RunFrame(0.016f);
        Assert.Equal(new System.Numerics.Vector2(40, 50), world.Input.MousePosition);
    }
}
