namespace Nightlens.Game.Settings;

/// <summary>
/// The preference keys of the player's settings beyond the title's own keys (see <see cref="Campaign.PrefKeys"/>),
/// all in the plain preference store; the mouse sensitivity stays under "Mouse" in the tamper-resistant one.
/// Each is read through <see cref="PlayerSettings"/>, which clamps odd values into range.
/// </summary>
public static class SettingKeys
{
    // Graphics: the quality level and its four details as last chosen.
    public const string QualityLevel = "QualityLevel";
    public const string TextureQuality = "TextureQuality";
    public const string Antialiasing = "Antialiasing";
    public const string Anisotropic = "Anisotropic";
    public const string VSync = "VSync";

    // Display.
    /// <summary>0 windowed, 1 borderless, 2 full screen; missing leaves the screen to the scenes.</summary>
    public const string DisplayMode = "DisplayMode";
    public const string ResolutionWidth = "ResolutionWidth";
    public const string ResolutionHeight = "ResolutionHeight";
    /// <summary>Frames per second; 0 no cap; missing leaves the game's own target.</summary>
    public const string FrameCap = "FrameCap";
    /// <summary>Percent, 80 to 200.</summary>
    public const string InterfaceScale = "InterfaceScale";
    /// <summary>1: the game pauses when the window loses the focus during play.</summary>
    public const string PauseInBackground = "PauseInBackground";

    // Sound, each in percent.
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    public const string VoiceVolume = "VoiceVolume";
    /// <summary>1: silent while the window is in the background.</summary>
    public const string MuteInBackground = "MuteInBackground";
    /// <summary>1 (the default): the mix is made for headphones (each ear hears a side sound late and shadowed).</summary>
    public const string Headphones = "Headphones";
    /// <summary>1: short captions say what the sounds that matter are and where they come from.</summary>
    public const string SoundCaptions = "SoundCaptions";

    // Controls.
    /// <summary>Degrees, 60 to 100.</summary>
    public const string FieldOfView = "FieldOfView";
    public const string InvertY = "InvertY";
    /// <summary>Percent of the gamepad's look speed, 25 to 300.</summary>
    public const string PadLookSpeed = "PadLookSpeed";
    /// <summary>0: a press toggles running (or crouching); 1: run (crouch) while held.</summary>
    public const string RunMode = "RunMode";
    public const string CrouchMode = "CrouchMode";
    /// <summary>The pad slot that plays, 0 to 3; -1 (or missing) the first one connected.</summary>
    public const string Gamepad = "Gamepad";
    /// <summary>Percent of the sticks' travel that reads as still, 2 to 50.</summary>
    public const string PadDeadZone = "PadDeadZone";
    /// <summary>1: the right stick walks and the left one looks.</summary>
    public const string SwapSticks = "SwapSticks";
    /// <summary>Prefixes of the bindings: "Key.Use" holds a key name, "Pad.Use" a gamepad button name.</summary>
    public const string KeyBindingPrefix = "Key.";
    public const string PadBindingPrefix = "Pad.";

    // Reading and comfort.
    public const string Subtitles = "Subtitles";
    /// <summary>0 small, 1 medium, 2 large.</summary>
    public const string SubtitleSize = "SubtitleSize";
    public const string SubtitleBox = "SubtitleBox";
    /// <summary>Percent gamma, 50 to 200.</summary>
    public const string Brightness = "Brightness";
    /// <summary>1: flashing is reduced (glitch strength and flicker rate capped).</summary>
    public const string ReduceFlashing = "ReduceFlashing";
    /// <summary>0: the first-person camera does not bob.</summary>
    public const string HeadBob = "HeadBob";
    /// <summary>0: scripted camera sway and shakes are left out.</summary>
    public const string CameraMotion = "CameraMotion";

    // Fairness.
    /// <summary>0 "Story", 1 "Normal", 2 "Hard" (see <see cref="Difficulty.DifficultyLevel"/>); missing is "Normal".</summary>
    public const string Difficulty = "Difficulty";
    /// <summary>The quick-time assist: 0 normal, 1 longer windows, 2 a held direction answers, 3 answered for the player.</summary>
    public const string QuickTimePrompts = "QuickTimePrompts";
    /// <summary>"0" while the first start's notice about flashing lights is shown, "1" once it has been read.</summary>
    public const string FlashingNotice = "FlashingNotice";
}
