using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Settings;

/// <summary>
/// The master volume slider (0 to 1). Its operations set the player's master volume and store it; when the
/// component is made the game's own listener volume is set to full and the slider shows the stored master volume.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public UISlider? audioVolume;

    protected override void OnCreate() => World.Audio.ListenerVolume = 1f;

    protected override void OnEnable() =>
        audioVolume?.SetValueWithoutNotify(PlayerSettings.MasterVolume.Read(World) / 100f);

    /// <summary>Puts the slider's volume in force and stores it (in percent).</summary>
    public void SetListenerVolume()
    {
        if (audioVolume != null)
            PlayerSettings.MasterVolume.Set(World, (int)MathF.Round(audioVolume.Value * 100f));
    }

    public void ApplySettings() => SetListenerVolume();
}
