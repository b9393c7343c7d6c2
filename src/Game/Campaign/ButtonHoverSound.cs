using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Campaign;

/// <summary>A short sound when the pointer comes over the button on the same object (not while it cannot be used).</summary>
public sealed class ButtonHoverSound : Behaviour, IPointerEnterHandler
{
    public AudioClip? clip;
    /// <summary>The source that plays it; an audio source on the same object when unset.</summary>
    public AudioSource? source;

    public void OnPointerEnter(PointerEvent e)
    {
        var button = GetComponent<Selectable>();
        if (clip == null || (button != null && !button.Interactable))
            return;
        (source ?? GetComponent<AudioSource>())?.PlayOneShot(clip);
    }
}
