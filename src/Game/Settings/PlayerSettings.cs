/*
 * Binds each stored player choice to a whole-number range and, where the engine has to be told, to
 * a function that pushes the value into a world. At start `Load` walks `All` in order; later the
 * options screens call `Set` on a single field, and a stored value reaches the engine through the
 * same function both times. Settings without such a function have no effect until other code reads
 * them, as the pause does with `PauseInBackground`. The fields hold no per-world state: the world
 * is passed into every call.
 */
using Nightlens.Adventure.Subtitles;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Settings;

/// <summary>
/// Every stored setting of the player, with its range and where it goes in the engine. <see cref="Load"/> puts
/// the stored choices in force when the game starts; the options panel stores and applies one at a time.
/// </summary>
public static class PlayerSettings
{
    /// <summary>
    /// The range reaches 64 because the number of levels is only known once a world exists, so the
    /// value is cut to the last level when applied: with 4 levels, a stored 10 activates level 3.
    /// </summary>
    public static readonly IntSetting QualityLevel = new(SettingKeys.QualityLevel, 0, 64, 0,
        (w, v) => w.Quality.SetLevel(Math.Min(v, w.Quality.Levels.Count - 1)), w => w.Quality.Level);
    public static readonly IntSetting TextureQuality = new(SettingKeys.TextureQuality, 0, 3, 0,
        (w, v) => w.Quality.TextureLimit = v, w => w.Quality.TextureLimit);
    /// <summary>Samples: 0, 2, 4 or 8.</summary>
    public static readonly IntSetting Antialiasing = new(SettingKeys.Antialiasing, 0, 8, 0,
        (w, v) => w.Quality.AntiAliasing = v, w => w.Quality.AntiAliasing);
    /// <summary>
    /// The enum's number is what gets stored, and the options dropdown passes its index straight
    /// in, so the order of `AnisotropicMode` and of the dropdown's entries must stay in step, or
    /// saved choices change meaning.
    /// </summary>
    public static readonly IntSetting Anisotropic = new(SettingKeys.Anisotropic, 0, 2, 1,
        (w, v) => w.Quality.Anisotropic = (AnisotropicMode)v, w => (int)w.Quality.Anisotropic);
    public static readonly IntSetting VSync = new(SettingKeys.VSync, 0, 2, 1,
        (w, v) => w.Quality.VSync = v, w => w.Quality.VSync);

    /// <summary>
    /// Only the mode has an apply function; width and height have none, because `ApplyDisplay`
    /// reads both and hands the three values to the screen in one call.
    /// </summary>
    public static readonly IntSetting DisplayMode = new(SettingKeys.DisplayMode, 0, 2, 2, ApplyDisplay, w => (int)w.Screen.Mode);
    public static readonly IntSetting ResolutionWidth = new(SettingKeys.ResolutionWidth, 320, 16384, 768, null, w => w.Screen.Width);
    public static readonly IntSetting ResolutionHeight = new(SettingKeys.ResolutionHeight, 200, 16384, 432, null, w => w.Screen.Height);
    /// <summary>Frames per second, 0 for no cap.</summary>
    public static readonly IntSetting FrameCap = new(SettingKeys.FrameCap, 0, 1000, 60, (w, v) => w.App.FrameCap = v is > 0 and < 15 ? 15 : v, w => 60);
    /// <summary>
    /// Stored as a percentage; dividing by `100f` rather than 100 keeps the fraction, so 80 becomes
    /// 0.8 instead of 0.
    /// </summary>
    public static readonly IntSetting InterfaceScale = new(SettingKeys.InterfaceScale, 80, 200, 100, (w, v) => w.Ui.Scale = v / 100f);
    public static readonly IntSetting PauseInBackground = new(SettingKeys.PauseInBackground, 0, 1, 1);

    public static readonly IntSetting MasterVolume = new(SettingKeys.MasterVolume, 0, 100, 100, (w, v) => w.Audio.MasterVolume = v / 100f);
    public static readonly IntSetting MusicVolume = new(SettingKeys.MusicVolume, 0, 100, 100, (w, v) => w.Audio.SetGroupVolume(AudioGroup.Music, v / 100f));
    public static readonly IntSetting EffectsVolume = new(SettingKeys.EffectsVolume, 0, 100, 100, (w, v) => w.Audio.SetGroupVolume(AudioGroup.Effects, v / 100f));
    public static readonly IntSetting VoiceVolume = new(SettingKeys.VoiceVolume, 0, 100, 100, (w, v) => w.Audio.SetGroupVolume(AudioGroup.Voice, v / 100f));
    public static readonly IntSetting MuteInBackground = new(SettingKeys.MuteInBackground, 0, 1, 0, (w, v) => w.Audio.MuteInBackground = v != 0);
    public static readonly IntSetting Headphones = new(SettingKeys.Headphones, 0, 1, 1, (w, v) => w.Audio.Headphones = v != 0);
    public static readonly IntSetting SoundCaptions = new(SettingKeys.SoundCaptions, 0, 1, 0, (w, v) => Localisation.SoundCaptions.For(w).Show = v != 0);

    public static readonly IntSetting FieldOfView = new(SettingKeys.FieldOfView, 60, 100, 64, (w, v) => ViewSettings.For(w).FieldOfView = v);
    public static readonly IntSetting InvertY = new(SettingKeys.InvertY, 0, 1, 0, (w, v) => w.Input.InvertLookY = v != 0);
    public static readonly IntSetting PadLookSpeed = new(SettingKeys.PadLookSpeed, 25, 300, 100, (w, v) => w.Input.GamepadLookScale = v / 100f);
    /// <summary>
    /// -1 means the first connected pad; 0 and up are slot indexes, hence the upper end of `MaxPads
    /// - 1`.
    /// </summary>
    public static readonly IntSetting Gamepad = new(SettingKeys.Gamepad, -1, Engine.Input.InputSystem.MaxPads - 1, -1, (w, v) => w.Input.PreferredPad = v);
    public static readonly IntSetting PadDeadZone = new(SettingKeys.PadDeadZone, 2, 50, 15, (w, v) => w.Input.PadDeadZone = v / 100f);
    public static readonly IntSetting SwapSticks = new(SettingKeys.SwapSticks, 0, 1, 0, (w, v) => w.Input.SwapSticks = v != 0);
    /// <summary>
    /// Nothing is pushed into the engine here: whatever acts on this choice has to read the setting
    /// itself.
    /// </summary>
    public static readonly IntSetting RunMode = new(SettingKeys.RunMode, 0, 1, 0);
    public static readonly IntSetting CrouchMode = new(SettingKeys.CrouchMode, 0, 1, 0);

    public static readonly IntSetting Subtitles = new(SettingKeys.Subtitles, 0, 1, 1, (w, v) => SubtitleOptions.For(w).Show = v != 0);
    public static readonly IntSetting SubtitleSize = new(SettingKeys.SubtitleSize, 0, 2, 1, (w, v) => SubtitleOptions.For(w).Size = v);
    public static readonly IntSetting SubtitleBox = new(SettingKeys.SubtitleBox, 0, 1, 0, (w, v) => SubtitleOptions.For(w).Box = v != 0);
    public static readonly IntSetting Brightness = new(SettingKeys.Brightness, 50, 200, 100, (w, v) => ViewSettings.For(w).Brightness = v / 100f);
    public static readonly IntSetting ReduceFlashing = new(SettingKeys.ReduceFlashing, 0, 1, 0, (w, v) => FlashSafety.For(w).ReduceFlashing = v != 0);
    public static readonly IntSetting HeadBob = new(SettingKeys.HeadBob, 0, 1, 1);
    public static readonly IntSetting CameraMotion = new(SettingKeys.CameraMotion, 0, 1, 1);

    public static readonly IntSetting Difficulty = new(SettingKeys.Difficulty, 0, 2, (int)Game.Difficulty.DifficultyLevel.Normal);
    public static readonly IntSetting QuickTimePrompts = new(SettingKeys.QuickTimePrompts, 0, 3, (int)Player.QuickTimeAssist.Normal);

    /// <summary>
    /// `secure` must stay set, since `MouseSensitivity.Read` looks for this same key in
    /// `SecurePrefs`, not in the ordinary preferences.
    /// </summary>
    public static readonly IntSetting Mouse = new(Campaign.PrefKeys.Mouse, MouseSensitivity.Min, MouseSensitivity.Max, 0, (w, v) => MouseSensitivity.For(w).Step = v, secure: true);

    /// <summary>The settings in the order they are put in force (the quality level before its details).</summary>
    public static IReadOnlyList<IntSetting> All { get; } =
    [
        QualityLevel, TextureQuality, Antialiasing, Anisotropic, VSync,
        DisplayMode, ResolutionWidth, ResolutionHeight, FrameCap, InterfaceScale, PauseInBackground,
        MasterVolume, MusicVolume, EffectsVolume, VoiceVolume, MuteInBackground, Headphones, SoundCaptions,
        FieldOfView, InvertY, PadLookSpeed, Gamepad, PadDeadZone, SwapSticks, RunMode, CrouchMode,
        Subtitles, SubtitleSize, SubtitleBox, Brightness, ReduceFlashing, HeadBob, CameraMotion,
        Difficulty, QuickTimePrompts, Mouse,
    ];

    /// <summary>A setting by its preference key, for scene files; null for an unknown key.</summary>
    public static IntSetting? Find(string key)
    {
        // A linear scan with an exact, case-sensitive match. A setting left out of `All` is not
        // found here, nor is it applied by `Load`.
        foreach (var s in All)
        {
            if (s.Key == key) return s;
        }
        return null;
    }

    /// <summary>Puts every stored choice in force; the host calls it once the world exists.</summary>
    public static void Load(World world)
    {
        Localisation.Languages.ClampStored(world);
        // A level brings its own texture, antialiasing, anisotropic and vsync values, so applying
        // it after the details would overwrite the player's single choices.
        foreach (var s in All)
            s.ApplyStored(world);
        ControlBindings.Load(world);
    }

    /// <summary>Stores and applies the display: mode, with the stored (or current) size.</summary>
    public static void SetDisplay(World world, Engine.Platform.DisplayMode mode, int width, int height)
    {
        // The size is stored before the mode because setting the mode is what applies the display:
        // the other way round, the screen would be chosen with the previous width and height.
        ResolutionWidth.Set(world, width);
        ResolutionHeight.Set(world, height);
        DisplayMode.Set(world, (int)mode);
    }

    private static void ApplyDisplay(World world, int mode)
    {
        // Both sizes are read from the settings rather than passed in, so a change of mode alone
        // keeps the size. At `Load` this also works although the mode comes before the sizes in
        // `All`.
        int w = ResolutionWidth.Read(world), h = ResolutionHeight.Read(world);
        world.Screen.Choose((Engine.Platform.DisplayMode)mode, w, h);
    }
}
