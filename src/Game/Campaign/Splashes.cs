using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Campaign;

/// <summary>
/// Shows the splash pictures found under a container one after another over its backdrop, then fades the
/// backdrop and hides the container, uncovering the title screen.
/// </summary>
public sealed class Splashes : Behaviour
{
    public bool useSplashScreen = true;
    public GameObject? splashesContent;
    public List<Graphic> splashes = [];
    public float splashStayDiration = 3f;
    public float splashCrossFadeTime = 1f;

    public const float BackdropFadeSeconds = 0.5f;

    private readonly List<Graphic> _found = [];

    protected override void OnStart()
    {
        if (!useSplashScreen || splashesContent == null)
            return;
        _found.Clear();
        splashesContent.GetComponentsInChildren(_found, includeInactive: true);
        if (_found.Count == 0)
            return;
        var backdrop = splashesContent.GetComponent<Graphic>();
        foreach (var g in _found)
        {
            if (g != backdrop)
                splashes.Add(g);
        }
        StartSequence(Play(backdrop));
    }

    private IEnumerator<Wait> Play(Graphic? backdrop)
    {
        var content = splashesContent!;
        if (!content.ActiveSelf)
            content.SetActive(true);
        foreach (var splash in splashes)
        {
            if (!IsAlive(splash))
                continue;
            splash.GameObject.SetActive(true);
            splash.SetDrawAlpha(0f);
            splash.CrossFadeAlpha(1f, splashCrossFadeTime);
            yield return Wait.Seconds(splashStayDiration + splashCrossFadeTime);
            splash.CrossFadeAlpha(0f, splashCrossFadeTime);
            yield return Wait.Seconds(splashCrossFadeTime);
            splash.GameObject.SetActive(false);
        }
        backdrop?.CrossFadeAlpha(0f, BackdropFadeSeconds);
        yield return Wait.Seconds(BackdropFadeSeconds);
        content.SetActive(false);
    }

    /// <summary>For a quit button of the scene.</summary>
    public void ExitGame() => World.App.Quit();
}
