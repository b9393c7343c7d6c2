using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Campaign;

/// <summary>
/// The title's menu takes a choice only once it can be seen. When the menu first shows (the splashes gone, the
/// screen's fader nearly clear) its buttons fade in over <see cref="fadeSeconds"/>; until then, and until the
/// keys have been still for <see cref="quietSeconds"/> after it, what is pressed chooses and moves nothing. Keys
/// mashed through the splashes so never start Continue; once the menu stands, a key shows the focus (where it
/// is not shown yet) and the next chooses, as on every menu.
/// </summary>
public sealed class MenuReveal : Behaviour
{
    private enum Phase { Hidden, Fading, Settling, Ready }

    /// <summary>The title's buttons (the object the title shows and hides).</summary>
    public GameObject? menu;
    public FadeScreen? fadeScreen;
    public float fadeSeconds = 0.5f;
    public float quietSeconds = 0.35f;
    /// <summary>The fader's level (0 clear to 255 dark) below which the menu counts as seen.</summary>
    public float clearEnough = 60f;

    private readonly List<Graphic> _graphics = [];
    private Phase _phase;
    private double _since;
    private double _lastKey = double.NegativeInfinity;

    /// <summary>The menu takes choices.</summary>
    public bool Ready => _phase == Phase.Ready;

    protected override void OnUpdate()
    {
        double now = World.Clock.RealTime;
        if (World.Input.AnyKeyDown)
            _lastKey = now;
        // Covered again before it stood (the first start's splashes come after the message): it fades in anew.
        if (_phase != Phase.Ready && !Uncovered())
            _phase = Phase.Hidden;
        switch (_phase)
        {
            case Phase.Hidden:
                if (Uncovered())
                {
                    FadeIn();
                    _phase = Phase.Fading;
                    _since = now;
                }
                break;
            case Phase.Fading:
                if (now - _since >= fadeSeconds)
                    _phase = Phase.Settling;
                break;
            case Phase.Settling:
                if (now - _lastKey >= quietSeconds)
                    _phase = Phase.Ready;
                break;
        }
        // Only the menu's own keys are held back: the language list and the options take theirs.
        if (_phase == Phase.Ready || menu == null || !menu.ActiveInHierarchy)
            return;
        var keys = World.Input.Menu;
        keys.TakeSubmit();
        keys.TakeMove(out _, out _);
    }

    private bool Uncovered()
    {
        if (menu == null || !menu.ActiveInHierarchy)
            return false;
        if (GetComponent<Splashes>() is { IsPlaying: true })
            return false;
        return fadeScreen == null || !IsAlive(fadeScreen) || fadeScreen.fadetime <= clearEnough;
    }

    private void FadeIn()
    {
        _graphics.Clear();
        menu!.GetComponentsInChildren(_graphics);
        foreach (var g in _graphics)
        {
            g.SetDrawAlpha(0f);
            g.CrossFadeAlpha(1f, fadeSeconds, ignoreTimeScale: true);
        }
    }
}
