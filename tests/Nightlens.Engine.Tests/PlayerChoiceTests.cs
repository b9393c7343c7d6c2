using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.UI;

namespace Nightlens.Engine.Tests;

/// <summary>The engine's side of the player's settings: bindings by place, look settings, volumes, the display choice, the interface scale.</summary>
public class PlayerChoiceTests
{
    [Fact]
    public void A_rebound_action_answers_its_new_key_keeps_its_alternates_and_resets_to_the_content()
    {
        using var host = new HeadlessHost(TestActions.Host());
        var input = host.World.Input;
        var forward = new InputAction("Vertical", 1);
        Assert.True(input.Bindings.SetKey(forward, Key.I));
        Assert.Equal([Key.I, Key.Up], input.Bindings.KeysOf(forward));
        host.Input.Hold(Key.I);
        host.RunFrames(20);
        Assert.True(input.Actions.Value(TestActions.Vertical) > 0.9f);
        host.Input.Release(Key.I);
        host.Input.Hold(Key.W);
        host.RunFrames(20);
        Assert.Equal(0f, input.Actions.Value(TestActions.Vertical));
        input.Bindings.Reset(forward);
        Assert.Equal([Key.W, Key.Up], input.Bindings.KeysOf(forward));
        Assert.False(input.Bindings.SetKey(new InputAction("NoSuchAxis", 1), Key.K));
        Assert.False(input.Bindings.SetPad(forward, GamepadButton.South));
    }

    [Fact]
    public void Keyboard_and_pad_bindings_are_separate_and_menu_keys_from_the_pad_do_not_count_as_the_keyboard()
    {
        using var host = new HeadlessHost(TestActions.Host());
        var input = host.World.Input;
        var use = new InputAction("Use");
        input.Bindings.SetPad(use, GamepadButton.West);
        host.Input.PressButton(GamepadButton.South);
        host.Step();
        // South still chooses in menus (Enter) but is no longer the use button.
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.False(input.TryGetKeyboardPress(out _));
        Assert.True(input.TryGetPadPress(out var pressed) && pressed == GamepadButton.South);
        Assert.False(input.Actions.Pressed(TestActions.Use));
        host.Input.PressButton(GamepadButton.West);
        host.Step();
        Assert.True(input.Actions.Pressed(TestActions.Use));
        host.Input.Press(Key.E);
        host.Step();
        Assert.True(input.Actions.Pressed(TestActions.Use));
    }

    [Fact]
    public void Invert_y_and_the_pad_look_speed_change_only_the_look_axes()
    {
        using var host = new HeadlessHost(TestActions.Host());
        var input = host.World.Input;
        host.Input.AddMouseDelta(0, -10);
        host.Step();
        float up = input.Actions.Value(TestActions.MouseY);
        input.InvertLookY = true;
        host.Input.AddMouseDelta(0, -10);
        host.Step();
        Assert.Equal(-up, input.Actions.Value(TestActions.MouseY), 4);
        input.InvertLookY = false;
        host.Input.SetStick(GamepadAxis.RightX, 1f);
        host.Step(0.1f);
        float normal = input.Actions.Value(TestActions.MouseX);
        input.GamepadLookScale = 2f;
        host.Step(0.1f);
        Assert.Equal(2f * normal, input.Actions.Value(TestActions.MouseX), 3);
        input.GamepadLookScale = float.NaN;
        Assert.Equal(1f, input.GamepadLookScale);
    }

    [Fact]
    public void A_touch_screen_pointer_neither_turns_the_view_nor_clicks_an_action()
    {
        using var host = new HeadlessHost(TestActions.Host());
        var input = host.World.Input;
        input.Touch.Enabled = true;
        host.Input.AddMouseDelta(30, 0);
        host.Input.Click(10, 10);
        host.Step();
        Assert.Equal(0f, input.Actions.Value(TestActions.MouseX));
        Assert.False(input.Actions.Pressed(TestActions.Use));
        input.Actions.Push(TestActions.MouseX, 0.5f);
        Assert.Equal(0.5f, input.Actions.Value(TestActions.MouseX));
    }

    [Theory]
    [InlineData(AudioGroup.Music, true, 0.8f * 0.5f * 0.25f)]
    [InlineData(AudioGroup.Auto, true, 0.8f * 0.5f * 0.25f)]
    [InlineData(AudioGroup.Auto, false, 0.8f * 0.5f * 1f)]
    [InlineData(AudioGroup.Voice, false, 0.8f * 0.5f * 0.6f)]
    public void A_source_is_heard_at_its_volume_times_its_group_and_the_master(AudioGroup group, bool music, float heard)
    {
        using var host = new HeadlessHost(TestActions.Host());
        var audio = host.World.Audio;
        var source = host.World.CreateObject("S").AddComponent<AudioSource>();
        source.Clip = new AudioClip("c", 1f) { IsMusic = music };
        source.Volume = 0.8f;
        source.Group = group;
        audio.MasterVolume = 0.5f;
        audio.SetGroupVolume(AudioGroup.Music, 0.25f);
        audio.SetGroupVolume(AudioGroup.Voice, 0.6f);
        Assert.Equal(heard, audio.VolumeOf(source), 4);
        audio.MuteInBackground = true;
        audio.InBackground = true;
        Assert.Equal(0f, audio.VolumeOf(source));
    }

    [Fact]
    public void The_players_display_wins_over_later_scene_requests()
    {
        using var host = new HeadlessHost(TestActions.Host());
        var screen = host.World.Screen;
        screen.SetResolution(768, 432, fullScreen: true);
        Assert.Equal(DisplayMode.FullScreen, screen.Mode);
        screen.Choose(DisplayMode.Borderless, 1280, 720);
        int version = screen.RequestVersion;
        screen.SetResolution(768, 432, fullScreen: true);
        screen.SetFullScreen(false);
        Assert.Equal((DisplayMode.Borderless, 1280, 720, version), (screen.Mode, screen.Width, screen.Height, screen.RequestVersion));
    }

    [Fact]
    public void The_interface_scale_grows_a_canvas_about_its_anchors_and_a_dropdown_steps_with_left_and_right()
    {
        using var host = new HeadlessHost(TestActions.Host());
        var world = host.World;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = world.CreateObject("D", canvas.Transform);
        o.AddComponent<UIRect>().SizeDelta = new System.Numerics.Vector2(200, 30);
        o.AddComponent<UIImage>();
        var dd = o.AddComponent<UIDropdown>();
        dd.Options = ["a", "b", "c"];
        host.Step();
        Assert.Equal(200f, o.GetComponent<UIRect>()!.ScreenRect.Width, 3);
        world.Ui.Scale = 1.2f;
        host.Step();
        var r = o.GetComponent<UIRect>()!.ScreenRect;
        Assert.Equal(240f, r.Width, 3);
        Assert.Equal(384f, r.Center.X, 3);
        world.Ui.Selected = dd;
        host.Press(Key.Right);
        host.Press(Key.Right);
        host.Press(Key.Right);
        Assert.Equal(2, dd.Value);
        host.Press(Key.Left);
        Assert.Equal(1, dd.Value);
        Assert.False(dd.Expanded);
    }

    [Fact]
    public void The_players_field_of_view_and_brightness_reach_the_cameras_that_take_them()
    {
        using var host = new HeadlessHost(TestActions.Host());
        var world = host.World;
        var eyes = world.CreateObject("Eyes").AddComponent<Camera>();
        eyes.PlayerView = true;
        eyes.FieldOfView = 64;
        var other = world.CreateObject("Other").AddComponent<Camera>();
        other.FieldOfView = 50;
        other.Depth = 2;
        var view = ViewSettings.For(world);
        view.FieldOfView = 90;
        Assert.Equal((90f, 50f), (eyes.SafeFieldOfView, other.SafeFieldOfView));
        view.FieldOfView = 400;
        Assert.Equal(ViewSettings.MaxFieldOfView, eyes.SafeFieldOfView);
        Assert.Empty(other.ActiveEffects);
        view.Brightness = 1.4f;
        Assert.Equal(ViewSettings.BrightnessShader, Assert.Single(other.ActiveEffects).Shader);
        Assert.Empty(eyes.ActiveEffects);
    }
}
