/*
 * Checks rebinding at the level of stored preferences and input bindings, in the first shipped
 * chapter. Chapter loads the scene, lets a test change bindings through its callback, and then
 * applies the stored settings. Two of the tests restart the host and call PlayerSettings.Load
 * again, since a binding counts as kept only if it comes back from the preferences.
 */
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Settings;
using Nightlens.Game.Tests.Content;

namespace Nightlens.Game.Tests.Settings;

/// <summary>Pause, skipping and the look keys are rebound like the rest, and mouse buttons can take an action.</summary>
public sealed class MoreBindingsTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// The callback runs before PlayerSettings.Load, so a binding set in it goes through the stored
    /// preferences like one from an earlier session.
    /// </summary>
    private static HeadlessHost Chapter(Action<HeadlessHost>? before = null)
    {
        var host = Shipped.Load(SceneNames.FirstChapter, h =>
        {
            h.Prefs.SetInt(PrefKeys.Language, 0);
            before?.Invoke(h);
            PlayerSettings.Load(h.World);
        });
        host.RunSeconds(2.5, Frame);
        return host;
    }

    private static PauseSystem Pause(HeadlessHost host) => host.World.FindFirst<PauseSystem>(includeInactive: true)!;

    [Fact]
    public void Pause_bound_to_another_key_pauses_with_it_and_Escape_still_pauses_after_a_restart()
    {
        using var host = Chapter(h => ControlBindings.SetKey(h.World, ControlBindings.Pause, Key.P));
        Assert.Equal("P", host.Prefs.GetString(ControlBindings.Pause.KeyPref));
        host.Press(Key.P);
        host.Step(Frame);
        Assert.True(Pause(host).isPaused);
        // P paused the game and Escape resumes it, which shows both keys working on the same
        // action.
        host.Press(Key.Escape);
        host.Step(Frame);
        Assert.False(Pause(host).isPaused);

        host.Restart();
        PlayerSettings.Load(host.World);
        // The order matters in this comparison: the chosen key comes first, and Escape stays
        // behind it as a second key.
        Assert.Equal([Key.P, Key.Escape], host.World.Input.Bindings.KeysOf(ControlBindings.Pause.Action));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_look_key_rebound_turns_the_view_and_the_old_one_no_longer_does()
    {
        using var host = Chapter(h => ControlBindings.SetKey(h.World, ControlBindings.LookLeft, Key.J));
        var actions = host.World.Input.Actions;
        host.Input.Hold(Key.J);
        host.Step(Frame);
        Assert.True(actions.Value(GameActions.LookX) < 0f, "J does not turn the view");
        host.Input.Release(Key.J);
        // J is released first, so a value other than 0 after the two frames could come only from
        // the old key.
        host.Input.Hold(Key.Left);
        host.Step(Frame);
        host.Step(Frame);
        Assert.Equal(0f, actions.Value(GameActions.LookX));
    }

    [Fact]
    public void A_mouse_button_pressed_while_a_binding_waits_takes_the_action_and_is_kept()
    {
        using var host = Chapter();
        var button = host.World.FindAll<KeyBindingButton>(includeInactive: true).First(b => b.action == ControlBindings.NightVision.Id && !b.pad);
        // An object is active only when its ancestors are too, so the loop switches on the button
        // and each parent up to the root, where Parent is null.
        for (var o = button.GameObject; o != null; o = o.Transform.Parent?.GameObject)
            o.SetActive(true);
        host.Step(Frame);
        button.StartWaiting();
        host.Step(Frame);
        // The click is far from the button, near the screen's corner: while a binding waits, the
        // mouse button itself is the answer, wherever it is pressed.
        host.Input.Click(5, 5, MouseButton.Right);
        host.Step(Frame);
        Assert.False(button.IsWaiting);
        Assert.Equal("Mouse.Right", host.Prefs.GetString(ControlBindings.NightVision.KeyPref));
        // The stored form and the shown form differ: Mouse.Right in the preferences, Mouse R on
        // screen.
        Assert.Equal("Mouse R", ControlBindings.KeyText(host.World, ControlBindings.NightVision));
        // In play the right button is the night vision now, and N is not.
        Assert.Equal(Key.None, host.World.Input.Bindings.KeyOf(ControlBindings.NightVision.Action));
        host.Restart();
        PlayerSettings.Load(host.World);
        Assert.Equal(MouseButton.Right, host.World.Input.Bindings.MouseOf(ControlBindings.NightVision.Action));
        // The placeholder is the action's id in braces, and it is filled with the same short text
        // that the bindings page shows.
        Assert.Equal("camera (Mouse R)", BoundKeyText.Fill("camera ({NightVision})", host.World.Input));
        // A key chosen again takes the place back.
        ControlBindings.SetKey(host.World, ControlBindings.NightVision, Key.V);
        // Key and mouse button exclude each other: setting V clears the mouse binding, just as the
        // right button had left the key at None.
        Assert.Equal((Key.V, (MouseButton?)null), (host.World.Input.Bindings.KeyOf(ControlBindings.NightVision.Action), host.World.Input.Bindings.MouseOf(ControlBindings.NightVision.Action)));
    }
}
