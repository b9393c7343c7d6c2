using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Settings;

/// <summary>
/// A retained button's sounds: one when the pointer comes over it, one when it is clicked (or chosen with the
/// keys or the pad). The click sound is handed to the button, which plays it before its operations, so it is
/// heard even when the click hides the button (a resume button hides its panel).
/// </summary>
public sealed class ButtonClicks : Behaviour, IPointerEnterHandler
{
    public AudioSource? clickSource;
    public AudioClip? hoverSound;
    public AudioClip? clickSound;

    protected override void OnEnable()
    {
        if (GetComponent<UIButton>() is { } button && clickSound != null)
        {
            button.ClickSound = clickSound;
            button.SoundSource = clickSource;
        }
    }

    public void OnPointerEnter(PointerEvent e)
    {
        if (GetComponent<Selectable>() is { Interactable: false })
            return;
        clickSource?.PlayOneShot(hoverSound);
    }
}
