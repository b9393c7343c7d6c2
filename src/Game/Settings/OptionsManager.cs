using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Settings;

/// <summary>
/// The graphics part of the options: the preset dropdown lists the quality levels, each preset's details are
/// shown in four detail dropdowns, each detail applies at once, a preset applies a whole level, and the slider
/// sets the mouse sensitivity (stored under "Mouse" in the tamper-resistant store, in force at once, its label
/// showing the multiplier the step gives). Every choice is also stored, so the next start keeps it.
/// </summary>
public sealed class OptionsManager : Behaviour
{
    public UIDropdown? qualitySettings;
    public UIDropdown? textureQuality;
    public UIDropdown? antialiasing;
    public UIDropdown? anisotropicTextures;
    public UIDropdown? vsync;
    public UISlider? mouseSensitivity;
    /// <summary>Shows what the sensitivity slider's step means: the look's multiplier.</summary>
    public UIText? sensitivityValue;

    public List<QualityData> currentQualities { get; private set; } = [];

    /// <summary>Translation file of the levels' names: line N names level N - 1, as content/quality.yaml lists them.</summary>
    public const string QualityNamesFile = "Quality";

    protected override void OnStart()
    {
        // The levels are read as they are described rather than by making each one active in turn: opening the
        // screen must leave the game's quality (and any single detail chosen since) as it was.
        var quality = World.Quality;
        currentQualities.Clear();
        foreach (var level in quality.Levels)
        {
            currentQualities.Add(new QualityData
            {
                QualityLevelName = level.Name,
                antialiasingValues = Samples(level.AntiAliasing),
                anisotropic = (int)level.Anisotropic,
                textureQuality = level.TextureLimit,
                vsync = level.VSync,
            });
        }
        if (qualitySettings != null)
        {
            qualitySettings.Options = [.. currentQualities.Select((q, i) => ShownName(i, q.QualityLevelName))];
            qualitySettings.SetValueWithoutNotify(quality.Level);
        }
        ShowInForce();
        if (mouseSensitivity != null)
        {
            mouseSensitivity.SetValueWithoutNotify(MouseSensitivity.Read(World, mouseSensitivity.MinValue, mouseSensitivity.MaxValue));
            ShowSensitivity();
        }
    }

    /// <summary>A level's name in the player's language; the content's own name in English or when the line is missing.</summary>
    private string ShownName(int level, string name)
    {
        if (World.Prefs.GetInt(Campaign.PrefKeys.Language) < 1)
            return name;
        var text = new Localisation.Translator(World).Translate(level + 1, QualityNamesFile);
        return string.IsNullOrEmpty(text) ? name : text;
    }

    /// <summary>The details in force, without announcing them (nothing is applied by opening the screen).</summary>
    private void ShowInForce()
    {
        var q = World.Quality;
        textureQuality?.SetValueWithoutNotify(q.TextureLimit);
        antialiasing?.SetValueWithoutNotify(OptionOf(q.AntiAliasing));
        anisotropicTextures?.SetValueWithoutNotify((int)q.Anisotropic);
        vsync?.SetValueWithoutNotify(q.VSync);
    }

    /// <summary>
    /// Stores the slider's value truncated toward zero (2.9 is 2, -0.5 is 0) through the settings, which put it in
    /// force for the look at once, and shows the slider at the stored value with the multiplier it gives.
    /// </summary>
    public void SetSensitivity()
    {
        if (mouseSensitivity == null)
            return;
        int value = PlayerSettings.Mouse.Set(World, (int)MathF.Truncate(mouseSensitivity.Value));
        mouseSensitivity.SetValueWithoutNotify(value);
        ShowSensitivity();
    }

    private void ShowSensitivity()
    {
        if (sensitivityValue != null && mouseSensitivity != null)
            sensitivityValue.Text = MouseSensitivity.Label((int)MathF.Truncate(mouseSensitivity.Value));
    }

    /// <summary>Shows the chosen preset's details in the detail dropdowns; each that changes announces it as a player's choice would.</summary>
    public void SetGlobalValues()
    {
        if (qualitySettings == null)
            return;
        int i = qualitySettings.Value;
        if (i < 0 || i >= currentQualities.Count)
            return;
        var data = currentQualities[i];
        if (textureQuality != null) textureQuality.Value = data.textureQuality;
        if (antialiasing != null) antialiasing.Value = OptionOf((int)data.antialiasingValues);
        if (anisotropicTextures != null) anisotropicTextures.Value = data.anisotropic;
        if (vsync != null) vsync.Value = data.vsync;
    }

    /// <summary>Makes the preset's level the active one with all its settings, antialiasing included, and stores it.</summary>
    public void SetQualityCount()
    {
        if (qualitySettings == null)
            return;
        int level = qualitySettings.Value;
        if (level < 0 || level >= World.Quality.Levels.Count)
            return;
        PlayerSettings.QualityLevel.Set(World, level);
        // The level replaces any single detail chosen before; so do the stored ones.
        var q = World.Quality;
        PlayerSettings.TextureQuality.Set(World, q.TextureLimit);
        PlayerSettings.Antialiasing.Set(World, q.AntiAliasing);
        PlayerSettings.Anisotropic.Set(World, (int)q.Anisotropic);
        PlayerSettings.VSync.Set(World, q.VSync);
        ShowInForce();
    }

    public void ApplySettings() => SetQualityCount();

    public void SetTextureQuality()
    {
        if (textureQuality != null)
            PlayerSettings.TextureQuality.Set(World, textureQuality.Value);
    }

    /// <summary>Option 3 is 8 samples; the others twice their index (0 off, 2, 4).</summary>
    public void SetAntialiasingLevel()
    {
        if (antialiasing != null)
            PlayerSettings.Antialiasing.Set(World, SamplesOf(antialiasing.Value));
    }

    public void SetAnisotropicTextures()
    {
        if (anisotropicTextures != null)
            PlayerSettings.Anisotropic.Set(World, anisotropicTextures.Value);
    }

    public void SetVsync()
    {
        if (vsync != null)
            PlayerSettings.VSync.Set(World, vsync.Value);
    }

    public static int SamplesOf(int option) => option == 3 ? 8 : option * 2;

    public static int OptionOf(int samples) => samples switch { 8 => 3, 4 => 2, 2 => 1, _ => 0 };

    private static AntialiasingValues Samples(int samples) => (AntialiasingValues)SamplesOf(OptionOf(samples));
}
