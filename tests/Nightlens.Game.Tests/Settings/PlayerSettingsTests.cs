/*
 * Takes options from the panel through their whole life: chosen on a control, in force in the
 * engine, kept over a restart and shown again. The two tables feed one test each for dropdowns and
 * sliders, and the other tests cover the gamepad and brightness views and stored values that are
 * out of range. After a restart the engine is checked before the panel is reopened, so it is the
 * loading of the settings, and not the panel, that has to put a value in force. The restarted
 * title then has to be passed before the options can be opened.
 */
using Nightlens.Adventure.Subtitles;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Settings;
using Nightlens.Game.Tests.Content;
using static Nightlens.Game.Tests.Settings.OptionsStage;

namespace Nightlens.Game.Tests.Settings;

/// <summary>Each option of the panel: chosen on the shipped panel, stored, found again after a restart and in force in the engine.</summary>
public class PlayerSettingsTests
{
    /// <summary>A control of the panel, the option to choose on it, and what the engine must show for it.</summary>
    public sealed record Case(string Name, int Page, string Control, int Option, Func<Nightlens.Engine.Core.World, bool> InForce)
    {
        /// <summary>
        /// Names the row in test results by its label, where a record would otherwise print all its
        /// members, the delegate included.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Options are positions counted from 0, not the values they stand for: option 0 of the frame
    /// cap means 30, and option 4 of the scale means 1.2. Each predicate takes the world as an
    /// argument, so the same one can be asked again after the restart.
    /// </summary>
    public static TheoryData<Case> Dropdowns => new()
    {
        new("frame cap 30", 1, "Frame Cap", 0, w => w.App.FrameRateInForce == 30),
        new("no frame cap", 1, "Frame Cap", 4, w => w.App.FrameRateInForce == 0),
        new("interface scale 120", 1, "Scale", 4, w => w.Ui.Scale == 1.2f),
        new("no pause in background", 1, "Background Pause", 0, w => !PlayerSettings.PauseInBackground.IsOn(w)),
        new("mute in background", 2, "Background Mute", 1, w => w.Audio.MuteInBackground),
        new("speakers, not headphones", 2, "Headphones", 0, w => !w.Audio.Headphones),
        new("sound captions", 2, "Captions", 1, w => Game.Localisation.SoundCaptions.For(w).Show),
        new("invert y", 3, "Invert", 1, w => w.Input.InvertLookY),
        new("hold to run", 3, "Run", 1, w => PlayerSettings.RunMode.Read(w) == 1),
        new("hold to crouch", 3, "Crouch", 1, w => PlayerSettings.CrouchMode.Read(w) == 1),
        new("subtitles off", 4, "Subtitles", 0, w => !SubtitleOptions.For(w).Show),
        new("large subtitles", 4, "Size", 2, w => SubtitleOptions.For(w).Size == 2),
        new("subtitle box", 4, "Box", 1, w => SubtitleOptions.For(w).Box),
        new("reduce flashing", 4, "Flashing", 1, w => FlashSafety.For(w).ReduceFlashing),
        new("no head bob", 4, "Head Bob", 0, w => !PlayerSettings.HeadBob.IsOn(w)),
        new("reduced camera motion", 4, "Motion", 0, w => !PlayerSettings.CameraMotion.IsOn(w)),
        new("windowed", 1, "Mode", 0, w => w.Screen.Choice is { Mode: DisplayMode.Windowed }),
        new("borderless", 1, "Mode", 1, w => w.Screen.Mode == DisplayMode.Borderless),
        new("texture half", 0, "Texture", 1, w => w.Quality.TextureLimit == 1),
        new("anisotropic off", 0, "Anisotropic", 0, w => w.Quality.Anisotropic == AnisotropicMode.Disable),
        new("no vsync", 0, "VSync", 0, w => w.Quality.VSync == 0),
    };

    /// <summary>
    /// The order must match the page numbers given to ShowPage, since the same number opens the
    /// page and builds the control's path. A number outside 0 to 4 throws.
    /// </summary>
    private static string PageName(int page) => new[] { "Graphics", "Display", "Sound", "Controls", "Accessibility" }[page];

    [Theory]
    [MemberData(nameof(Dropdowns))]
    public void A_dropdown_choice_is_in_force_at_once_and_after_a_restart(Case c)
    {
        using var host = Title();
        OpenOptions(host);
        ShowPage(host, c.Page);
        var dropdown = Dropdown(host, PageName(c.Page), c.Control);
        // From another option, so the choice is a change.
        dropdown.SetValueWithoutNotify(c.Option == 0 ? 1 : 0);
        dropdown.Value = c.Option;
        // Asked with no frame stepped since the choice, so it has to take effect within the
        // assignment itself.
        Assert.True(c.InForce(host.World), "not in force at once");
        Restart(host);
        Assert.True(c.InForce(host.World), "not in force after a restart");
        // And the panel shows the stored choice again.
        OpenOptionsAfterRestart(host);
        ShowPage(host, c.Page);
        Assert.Equal(c.Option, Dropdown(host, PageName(c.Page), c.Control).Value);
    }

    /// <summary>
    /// The fourth value is set on the slider and the fifth is expected in the engine. Music,
    /// effects and voices count in percent, so 40 becomes 0.4; the field of view passes unchanged,
    /// and the master slider already runs as a fraction.
    /// </summary>
    public static TheoryData<string, int, string, float, float> Sliders => new()
    {
        { "music", 2, "Music", 40, 0.4f },
        { "effects", 2, "Effects", 25, 0.25f },
        { "voices", 2, "Voices", 0, 0f },
        { "field of view", 3, "FOV", 90, 90f },
        { "master", 2, "Master", 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Sliders))]
    public void A_slider_is_in_force_at_once_and_after_a_restart(string what, int page, string control, float value, float inForce)
    {
        using var host = Title();
        OpenOptions(host);
        ShowPage(host, page);
        Slider(host, PageName(page), control).Value = value;
        // Picks the reading by the row's label. Master volume is the fallback, so a new row
        // without an arm of its own would be compared with the master volume.
        float Now(Nightlens.Engine.Core.World w) => what switch
        {
            "music" => w.Audio.GroupVolume(AudioGroup.Music),
            "effects" => w.Audio.GroupVolume(AudioGroup.Effects),
            "voices" => w.Audio.GroupVolume(AudioGroup.Voice),
            "field of view" => ViewSettings.For(w).FieldOfView,
            _ => w.Audio.MasterVolume,
        };
        // Compared to three decimals, since the value may pass through a percentage and back.
        Assert.Equal(inForce, Now(host.World), 3);
        Restart(host);
        Assert.Equal(inForce, Now(host.World), 3);
        OpenOptionsAfterRestart(host);
        ShowPage(host, page);
        Assert.Equal(value, Slider(host, PageName(page), control).Value, 3);
    }

    [Fact]
    public void The_gamepad_view_chooses_the_pad_and_sets_its_sticks_now_and_after_a_restart()
    {
        using var host = Title();
        OpenOptions(host);
        // Four slots with pads in 0 and 2, and slot 0 playing. The gaps matter: the list below
        // skips empty slots but keeps each pad's slot number, counted from 1.
        host.World.Input.ReportPads(["Generic USB Joystick", null, "DualSense Wireless Controller", null], 0);
        Control<OptionsPages>(host, Panel).OpenView(2);
        host.Step(Frame);
        const string View = Panel + "/Gamepad View";
        var which = Control<UIDropdown>(host, View + "/Which");
        Assert.Equal(["First connected", "1: Generic USB Joystick", "3: DualSense Wireless Controller"], which.Options);
        // Button names follow the pad that is playing, here the generic one in slot 0.
        Assert.Equal("A", host.World.Input.KeyNames.Of(Engine.Input.GamepadButton.South));

        // Option 2 is the pad shown as "3:", which sits in slot 2, and that slot is what
        // PreferredPad must hold.
        which.Value = 2;
        Control<UISlider>(host, View + "/Look").Value = 200;
        Control<UISlider>(host, View + "/Dead Zone").Value = 30;
        Control<UIDropdown>(host, View + "/Swap").Value = 1;
        var input = host.World.Input;
        // Look speed and dead zone are percentages on the sliders: 200 becomes 2 and 30 becomes
        // 0.3.
        Assert.Equal((2, 2f, 0.3f, true), (input.PreferredPad, input.GamepadLookScale, input.PadDeadZone, input.SwapSticks));
        // The backend then reads the chosen pad, and its buttons are named as its family marks them.
        input.ReportPads(["Generic USB Joystick", null, "DualSense Wireless Controller", null], Engine.Input.InputSystem.ChoosePad(input.PreferredPad, i => i is 0 or 2));
        Assert.Equal("Cross", input.KeyNames.Of(Engine.Input.GamepadButton.South));

        Restart(host);
        // Taken from the host again, so the checks do not rest on an input object held from before
        // the restart.
        input = host.World.Input;
        Assert.Equal((2, 2f, 0.3f, true), (input.PreferredPad, input.GamepadLookScale, input.PadDeadZone, input.SwapSticks));
        // Unplugged: still listed as the choice, marked, and the first connected pad plays meanwhile.
        input.ReportPads(["Generic USB Joystick", null, null, null], Engine.Input.InputSystem.ChoosePad(input.PreferredPad, i => i == 0));
        OpenOptionsAfterRestart(host);
        ShowPage(host, 3);
        // Opened from its row by a pad or the keyboard, the view gives the focus back to that row when it closes.
        var opener = Control<UIButton>(host, Panel + "/Main/Pages/Controls/Gamepad");
        // The focus has to be on the row before the view opens, because that is the control it
        // must return to.
        host.World.Ui.Selected = opener;
        Control<OptionsPages>(host, Panel).OpenView(2);
        host.Step(Frame);
        which = Control<UIDropdown>(host, View + "/Which");
        Assert.Equal(["First connected", "1: Generic USB Joystick", "3: (not connected)"], which.Options);
        // The choice stays on the absent pad although slot 0 is playing, so a pad unplugged for a
        // while does not lose its place.
        Assert.Equal(2, which.Value);
        Assert.Equal((0, "A"), (input.PlayingPad, input.KeyNames.Of(Engine.Input.GamepadButton.South)));
        Control<OptionsPages>(host, Panel).CloseView();
        Assert.Same(opener, host.World.Ui.Selected);
    }

    [Fact]
    public void Brightness_from_its_picture_is_stored_and_drawn_by_the_last_camera()
    {
        using var host = Title();
        OpenOptions(host);
        Control<OptionsPages>(host, Panel).OpenView(1);
        host.Step(Frame);
        var symbol = Control<UIImage>(host, Panel + "/Brightness View/Picture/Symbol");
        // Kept as the base for a relative check, so the test does not depend on the symbol's own
        // shade.
        float before = symbol.Color.R;
        Control<UISlider>(host, Panel + "/Brightness View/Level").Value = 150;
        host.Step(Frame);
        Assert.True(symbol.Color.R > before * 2f, $"the symbol did not brighten: {before} -> {symbol.Color.R}");
        // The black background must stay black: only then does the brighter symbol stand out
        // against it.
        Assert.Equal(0f, Control<UIImage>(host, Panel + "/Brightness View/Picture").Color.R);
        Restart(host);
        // The slider's 150 is a percentage, read back as 1.5.
        Assert.Equal(1.5f, ViewSettings.For(host.World).Brightness, 3);
        // The camera is made after the restart, so it has to pick up the stored brightness by
        // itself. The effect must be the last in its list, which puts it after the camera's other
        // effects.
        var camera = host.World.CreateObject("Cam").AddComponent<Camera>();
        Assert.Equal(ViewSettings.BrightnessShader, camera.ActiveEffects[^1].Shader);
    }

    [Fact]
    public void Odd_stored_values_are_read_into_range_and_the_game_goes_on()
    {
        // The values are written before the settings load, as if the store had been edited by
        // hand. Each number is brought to the nearest end of its range: 500 to 100, -20 to 0, and
        // 9999 to a scale of 2.
        using var host = Title(before: h =>
        {
            h.Prefs.SetInt(SettingKeys.FieldOfView, 500);
            h.Prefs.SetInt(SettingKeys.MasterVolume, -20);
            h.Prefs.SetInt(SettingKeys.InterfaceScale, 9999);
            h.Prefs.SetString("Key.Use", "NoSuchKey\u001b[31m");
        });
        Assert.Equal(100f, ViewSettings.For(host.World).FieldOfView);
        Assert.Equal(0f, host.World.Audio.MasterVolume);
        Assert.Equal(2f, host.World.Ui.Scale);
        // An unknown key name leaves the action on E. The error must name the setting but drop the
        // escape character, which could otherwise act on a terminal that prints the message.
        Assert.Equal(Engine.Input.Key.E, host.World.Input.Bindings.KeyOf(ControlBindings.Use.Action));
        Assert.Contains(host.Errors, e => e.Contains("Key.Use", StringComparison.Ordinal) && !e.Contains('\u001b'));
    }

    /// <summary>
    /// Restart stops one frame into the title, so Space and 0.6 seconds are needed first, the same
    /// steps Title takes on a first start.
    /// </summary>
    private static void OpenOptionsAfterRestart(HeadlessHost host)
    {
        host.Press(Engine.Input.Key.Space);
        host.RunSeconds(0.6, Frame);
        OpenOptions(host);
    }
}
