using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Settings;

/// <summary>A retained button's sounds: one when the pointer comes over it, one when it is clicked (or chosen with the keys or the pad).</summary>
public sealed class ButtonClicks : Behaviour, IPointerEnterHandler
{
    public AudioSource? clickSource;
    public AudioClip? hoverSound;
    public AudioClip? clickSound;

    private Action? _clicked;

    protected override void OnEnable()
    {
        if (GetComponent<UIButton>() is { } button)
        {
            _clicked ??= Clicked;
            button.Clicked += _clicked;
        }
    }

    protected override void OnDisable()
    {
        if (GetComponent<UIButton>() is { } button && _clicked != null)
            button.Clicked -= _clicked;
    }

    public void OnPointerEnter(PointerEvent e) => clickSource?.PlayOneShot(hoverSound);

    private void Clicked() => clickSource?.PlayOneShot(clickSound);
}
