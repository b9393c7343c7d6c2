using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Campaign;

/// <summary>
/// The scene's full-screen fader on the object "_Fade". Its level runs from 0 (clear) to <see cref="maxFade"/>;
/// the overlay's opacity is level / 255, its colour is the designer's. Fading in darkens, fading out clears.
/// </summary>
public sealed class FadeScreen : Behaviour
{
    public const string ObjectName = "_Fade";

    public bool fadein;
    public bool fadeout;
    public float fadetime;
    public int speed = 40;
    /// <summary>True: the overlay is a retained-interface image; false: the legacy screen picture, limited to 155.</summary>
    public bool newGUI;
    public float maxFade = 255f;
    public bool isFlash { get; private set; }
    public bool beginFadeOut { get; private set; }

    protected override void OnEnable()
    {
        if (!newGUI)
            maxFade = 155f;
        if (fadein)
            fadetime = 0f;
        if (fadeout)
            fadetime = maxFade;
    }

    protected override void OnUpdate()
    {
        float dt = World.Clock.DeltaTime;
        if (fadein)
        {
            if (fadetime < maxFade)
                fadetime += dt * speed;
            else
                fadein = false;
        }
        if (fadeout)
        {
            if (fadetime > 1f)
                fadetime -= dt * speed;
            else
                fadeout = false;
        }
        SetOpacity(fadetime / 255f);
        if (isFlash && !fadein)
        {
            if (!beginFadeOut)
            {
                FadeOut();
                beginFadeOut = true;
            }
            if (!fadeout)
                isFlash = false;
        }
    }

    /// <summary>Starts darkening from clear.</summary>
    public void FadeIn()
    {
        SetOpacity(0f);
        fadetime = 0f;
        fadein = true;
        fadeout = false;
    }

    /// <summary>Jumps to the maximum and starts clearing.</summary>
    public void FadeOut()
    {
        SetOpacity(maxFade / 255f);
        fadetime = maxFade;
        fadein = false;
        fadeout = true;
    }

    /// <summary>Goes on darkening from the level it has now (a fade out running meanwhile is left as it is).</summary>
    public void FadeInFromHere() => fadein = true;

    /// <summary>Goes on clearing from the level it has now (a fade in running meanwhile is left as it is).</summary>
    public void FadeOutFromHere() => fadeout = true;

    /// <summary>Stops fading and holds the overlay at least at <paramref name="share"/> of its maximum (it never clears here).</summary>
    public void HoldAtLeast(float share)
    {
        fadein = fadeout = false;
        fadetime = Math.Max(fadetime, maxFade * MathX.Clamp01(share));
        SetOpacity(fadetime / 255f);
    }

    /// <summary>Darkens from clear, then clears again.</summary>
    public void Flash()
    {
        beginFadeOut = false;
        fadeout = false;
        FadeIn();
        isFlash = true;
    }

    /// <summary>The overlay's current opacity as drawn.</summary>
    public float Opacity
    {
        get
        {
            if (newGUI)
                return GetComponent<UIImage>()?.Color.A ?? 0f;
            return GetComponent<ScreenTexture>()?.Color.A ?? 0f;
        }
    }

    private void SetOpacity(float alpha)
    {
        if (newGUI)
        {
            var image = GetComponent<UIImage>();
            if (image != null)
                image.Color = image.Color with { A = alpha };
        }
        else
        {
            var picture = GetComponent<ScreenTexture>();
            if (picture != null)
                picture.Color = picture.Color with { A = alpha };
        }
    }
}
