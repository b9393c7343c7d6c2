using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Campaign;

/// <summary>
/// Shows the splash pictures found under a container one after another over its backdrop, then fades the
/// backdrop and hides the container, uncovering the title screen, once a run. While it plays the menu under it
/// takes no keys; when <see cref="skippable"/>, a key, click or pad button cuts it short to the backdrop's fade.
/// </summary>
public sealed class Splashes : Behaviour
{
    public bool useSplashScreen = true;
    public GameObject? splashesContent;
    public List<Graphic> splashes = [];
    public float splashStayDiration = 3f;
    public float splashCrossFadeTime = 1f;
    /// <summary>A key skips the rest; the title turns this off on the very first start, so they are seen once.</summary>
    public bool skippable = true;

    public const float BackdropFadeSeconds = 0.5f;

    private readonly List<Graphic> _found = [];
    private SequenceHandle _playing;
    private bool _running;
    private long _startFrame;
    private Graphic? _backdrop;

    /// <summary>The splashes cover the menu now: playing, the backdrop fading, or the container still up before they start.</summary>
    public bool IsPlaying => _running || (useSplashScreen && splashesContent != null && splashesContent.ActiveInHierarchy);

    protected override void OnStart()
    {
        if (!useSplashScreen || splashesContent == null)
            return;
        // Once a run: coming back to the title (from a chapter, the credits, the end of the demo) goes straight
        // to its menu instead of the maker's pictures again.
        var run = World.Service<ShownThisRun>();
        if (run.Shown)
        {
            splashesContent.SetActive(false);
            return;
        }
        run.Shown = true;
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
        _backdrop = backdrop;
        _running = true;
        _startFrame = World.Clock.FrameCount;
        _playing = StartSequence(Play(backdrop));
    }

    protected override void OnDisable() => _running = false;

    protected override void OnUpdate()
    {
        if (!_running)
            return;
        // The menu is covered: what the player presses now is for the splashes.
        var menu = World.Input.Menu;
        menu.TakeSubmit();
        menu.TakeCancel();
        menu.TakeMove(out _, out _);
        if (!skippable || !World.Input.AnyKeyDown || World.Clock.FrameCount <= _startFrame || splashesContent == null)
            return;
        StopSequence(_playing);
        foreach (var splash in splashes)
        {
            if (IsAlive(splash))
                splash.GameObject.SetActive(false);
        }
        _playing = StartSequence(Uncover(_backdrop));
        // Once is enough: the backdrop's short fade is not skipped again.
        skippable = false;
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
        var uncover = Uncover(backdrop);
        while (uncover.MoveNext())
            yield return uncover.Current;
    }

    private IEnumerator<Wait> Uncover(Graphic? backdrop)
    {
        backdrop?.CrossFadeAlpha(0f, BackdropFadeSeconds);
        yield return Wait.Seconds(BackdropFadeSeconds);
        splashesContent?.SetActive(false);
        _running = false;
    }

    private sealed class ShownThisRun
    {
        public bool Shown;
    }

    /// <summary>For a quit button of the scene.</summary>
    public void ExitGame() => World.App.Quit();
}
