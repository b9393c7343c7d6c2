/*
 * Drives the shipped options panel in a headless host and checks that a choice reaches the
 * engine's quality settings, the stored preferences and the labels together. Open builds a private
 * copy of the content, replaces its quality levels with the three in Quality, and returns a host
 * whose panel is already showing. Stored values have to be in place before the settings load and
 * the scene starts, which is why tests pass them in through a callback. After that a test moves a
 * control, or calls the manager directly, and compares engine state with the stored number.
 */
using Nightlens.Engine.Hosting;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Settings;
using Nightlens.Testing;
using static Nightlens.Game.Tests.Settings.OptionsStage;

namespace Nightlens.Game.Tests.Settings;

/// <summary>The graphics options and the mouse sensitivity on the shipped panel, over quality levels of a test's own.</summary>
public class OptionsManagerTests
{
    // Three levels whose details differ in every field.
    private const string Quality = """
        default: 1
        levels:
          - { name: Plain, textureLimit: 2, antiAliasing: 0, anisotropic: Disable, vSync: 0 }
          - { name: Fair, textureLimit: 1, antiAliasing: 2, anisotropic: Enable, vSync: 1 }
          - { name: Rich, textureLimit: 0, antiAliasing: 4, anisotropic: ForceEnable, vSync: 2 }
        """;

    /// <summary>
    /// The callback runs after the language is set, so it can override it, and before
    /// PlayerSettings.Load, so what it stores is what the game starts with. The caller owns both
    /// the fixture and the host; declaring the fixture first means the host is disposed before it.
    /// </summary>
    private static HeadlessHost Open(FixtureContent content, Action<HeadlessHost>? before = null)
    {
        content.WriteFile("quality.yaml", Quality);
        var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All });
        host.Prefs.SetInt(PrefKeys.Language, 0);
        before?.Invoke(host);
        PlayerSettings.Load(host.World);
        Assert.True(host.LoadScene(SceneNames.MainMenu), string.Join("\n", host.Errors));
        host.RunFrames(3, Frame);
        OpenOptions(host);
        return host;
    }

    private static OptionsManager Manager(HeadlessHost host) => Control<OptionsManager>(host, Panel);

    [Theory]
    [InlineData(3, 8)]
    [InlineData(2, 4)]
    [InlineData(1, 2)]
    [InlineData(0, 0)]
    public void The_antialiasing_option_sets_its_sample_count_and_stores_it(int option, int samples)
    {
        using var content = FixtureContent.CopyOf(RepoPaths.Content);
        using var host = Open(content);
        var dropdown = Dropdown(host, "Graphics", "Antialiasing");
        // Starts the dropdown on a different option without raising its change: row 0 starts from
        // 1, the others from 0. The assignment that follows is then a real change.
        dropdown.SetValueWithoutNotify(option == 0 ? 1 : 0);
        dropdown.Value = option;
        Assert.Equal(samples, host.World.Quality.AntiAliasing);
        // The store holds the sample count, not the option's position: option 3 must leave 8 here.
        Assert.Equal(samples, host.Prefs.GetInt(SettingKeys.Antialiasing));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void Choosing_a_preset_shows_its_details_and_makes_its_level_active(int level, int antialiasOption)
    {
        using var content = FixtureContent.CopyOf(RepoPaths.Content);
        using var host = Open(content);
        var manager = Manager(host);
        Assert.Equal(["Plain", "Fair", "Rich"], manager.currentQualities.Select(q => q.QualityLevelName));
        Dropdown(host, "Graphics", "Preset").Value = level;
        // The level's value is mapped back to an option: Rich has antiAliasing 4, which is option
        // 2.
        Assert.Equal(antialiasOption, Dropdown(host, "Graphics", "Antialiasing").Value);
        // Texture limits run against the levels: Plain (0) has limit 2 and Rich (2) has limit 0,
        // hence 2 - level. VSync runs with them, so the next check uses the level itself.
        Assert.Equal(2 - level, Dropdown(host, "Graphics", "Texture").Value);
        Assert.Equal(level, Dropdown(host, "Graphics", "VSync").Value);
        Assert.Equal(level, host.World.Quality.Level);
        Assert.Equal(level, host.Prefs.GetInt(SettingKeys.QualityLevel));
    }

    [Theory]
    [InlineData(0, "Plain|Fair|Rich")]
    // The third level has no line in the file: it keeps its own name.
    [InlineData(3, "Simple d'abord|Passable|Rich")]
    public void The_presets_are_named_in_the_players_language(int language, string shown)
    {
        using var content = FixtureContent.CopyOf(RepoPaths.Content);
        content.Resource("3/Quality", "1:Simple d'abord\n2:Passable\n");
        using var host = Open(content, h => h.Prefs.SetInt(PrefKeys.Language, language));
        Assert.Equal(shown.Split('|'), Dropdown(host, "Graphics", "Preset").Options);
        // What is stored and applied is still the level, whatever its name shows.
        Dropdown(host, "Graphics", "Preset").Value = 2;
        Assert.Equal(2, host.Prefs.GetInt(SettingKeys.QualityLevel));
    }

    [Fact]
    public void Opening_the_options_keeps_the_active_level_and_a_detail_chosen_since()
    {
        using var content = FixtureContent.CopyOf(RepoPaths.Content);
        content.WriteFile("quality.yaml", Quality);
        // Built by hand instead of through Open, because the level and the detail have to change
        // between loading the scene and opening the panel.
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All });
        host.Prefs.SetInt(PrefKeys.Language, 0);
        Assert.True(host.LoadScene(SceneNames.MainMenu));
        host.World.Quality.SetLevel(2);
        // Rich brings 4 samples, so 8 can survive only if opening the panel does not apply the
        // preset again.
        host.World.Quality.AntiAliasing = 8;
        host.RunFrames(3, Frame);
        OpenOptions(host);
        Assert.Equal(2, host.World.Quality.Level);
        Assert.Equal(8, host.World.Quality.AntiAliasing);
        Assert.Equal(2, Dropdown(host, "Graphics", "Preset").Value);
        Assert.Equal(3, Dropdown(host, "Graphics", "Antialiasing").Value);
        // Showing the current level must not store it as though the player had chosen it.
        Assert.False(host.Prefs.HasKey(SettingKeys.QualityLevel));
    }

    /// <summary>
    /// The rows tell truncation from its neighbours: rounding would turn 2.9 into 3 and 7.99 into
    /// 8, and flooring would turn -0.5 into -1. The labels are 1.5 times the steps 2 and 7, while
    /// step 0 shows 1.0.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2, "\u00d73.0")]
    [InlineData(-0.5f, 0, "\u00d71.0")]
    [InlineData(7.99f, 7, "\u00d710.5")]
    public void The_sensitivity_is_stored_truncated_toward_zero_shown_as_stored_and_in_force_at_once(float slider, int stored, string label)
    {
        using var content = FixtureContent.CopyOf(RepoPaths.Content);
        using var host = Open(content);
        var s = Slider(host, "Controls", "Mouse");
        // A slider that allows fractions, as a designer might build it, and one that goes below zero.
        s.WholeNumbers = false;
        s.MinValue = -1;
        // Set silently, so the explicit SetSensitivity call below is what stores the value.
        s.SetValueWithoutNotify(slider);
        Manager(host).SetSensitivity();
        Assert.Equal(stored, host.SecurePrefs.GetInt(PrefKeys.Mouse));
        // The truncated step is written back to the slider: 2.9 ends up as 2.
        Assert.Equal(stored, s.Value);
        Assert.Equal(stored, MouseSensitivity.For(host.World).Step);
        // The label says what the step does to the look.
        Assert.Equal(label, Manager(host).sensitivityValue!.Text);
    }

    [Theory]
    [InlineData(null, 0, "\u00d71.0")]
    [InlineData(5, 5, "\u00d77.5")]
    [InlineData(1000, MouseSensitivity.Max, "\u00d712.0")]
    [InlineData(-40, MouseSensitivity.Min, "\u00d70.5")]
    public void A_stored_sensitivity_is_read_into_the_sliders_range(int? stored, int shown, string label)
    {
        using var content = FixtureContent.CopyOf(RepoPaths.Content);
        using var host = Open(content, h =>
        {
            // With null the key stays absent, which must read as step 0. 1000 and -40 lie outside
            // the range and must come out as Max and Min.
            if (stored is int v)
                h.SecurePrefs.SetInt(PrefKeys.Mouse, v);
        });
        Assert.Equal(shown, Slider(host, "Controls", "Mouse").Value);
        Assert.Equal(shown, MouseSensitivity.Read(host.World));
        Assert.Equal(shown, MouseSensitivity.For(host.World).Step);
        Assert.Equal(label, Manager(host).sensitivityValue!.Text);
        // Read, not written: a hand-edited value stays as it is until the player moves the slider.
        Assert.Equal(stored ?? 0, host.SecurePrefs.GetInt(PrefKeys.Mouse));
    }
}
