using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// A plain volume control: on creation the listener is at full volume (and the slider, if any, shows it);
/// the slider's operations set the listener's volume to the slider's value.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public UISlider? audioVolume;

    protected override void OnCreate()
    {
        World.Audio.ListenerVolume = 1f;
        if (IsAlive(audioVolume))
            audioVolume!.SetValueWithoutNotify(audioVolume.MaxValue > audioVolume.MinValue ? audioVolume.MaxValue : 1f);
    }

    /// <summary>Bound to the slider's value changes.</summary>
    public void SetListenerVolume()
    {
        if (IsAlive(audioVolume))
            World.Audio.ListenerVolume = audioVolume!.NormalizedValue;
    }

    /// <summary>Bound to an apply button: the same, for screens that apply on a press.</summary>
    public void ApplySettings() => SetListenerVolume();
}
