using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Subtitles;
using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Guidance;

/// <summary>
/// Put on the "PersistentEngine" object: the screen's furniture in play laid out by <see cref="HudPlan"/> for the
/// window, the player's interface scale and subtitle size, the picture's scale and the night-vision frame, kept
/// clear of what a <see cref="HudReserve"/> holds. The framework's subtitles and prompts take their places here;
/// so do the custard count and the objective.
/// </summary>
public sealed class HudLayout : Behaviour, IHudPlaces
{
    private HudPlan? _plan;
    private HudSpec _setup;
    private readonly List<Rect> _reserved = [];
    private long _frame = -1;

    /// <summary>The game runs: held (paused, a note's page open) the furniture in play is put away behind the panels.</summary>
    public bool Shown => World.Clock.TimeScale > 0f;

    /// <summary>The layout in force this frame.</summary>
    public HudPlan Plan
    {
        get
        {
            long frame = World.Clock.FrameCount;
            if (_plan != null && _frame == frame)
                return _plan;
            _frame = frame;
            _reserved.Clear();
            foreach (var r in World.Service<HudReserve.Active>().List)
            {
                if (r.GetComponent<UIRect>() is { } rect)
                    _reserved.Add(rect.ScreenRect);
            }
            var setup = new HudSpec(World.Screen.Width, World.Screen.Height, World.Ui.Scale, World.Quality.RenderScale,
                SubtitleOptions.For(World).FontSize(World.Screen.Height), World.Prefs.GetInt(Campaign.PrefKeys.NVCameraOverlay), _reserved);
            // Made again only when something it depends on changed.
            if (_plan == null || !Same(setup, _setup))
            {
                _setup = setup with { Reserved = [.. _reserved] };
                _plan = HudPlan.For(_setup);
            }
            return _plan;
        }
    }

    /// <summary>The layout of the engine object's <see cref="HudLayout"/>; null outside the chapters.</summary>
    public static HudPlan? Of(World world) => Find(world)?.Plan;

    public static HudLayout? Find(World world) => world.Find(AdventureEngine.ObjectName)?.GetComponent<HudLayout>();

    public Rect SubtitleArea(out int fontSize)
    {
        var plan = Plan;
        fontSize = plan.SubtitleFont;
        return plan.Subtitles;
    }

    public Rect PromptArea(out int fontSize)
    {
        var plan = Plan;
        fontSize = plan.PromptFont;
        return plan.Prompt;
    }

    private static bool Same(HudSpec a, HudSpec b)
    {
        if (a.Width != b.Width || a.Height != b.Height || a.InterfaceScale != b.InterfaceScale || a.RenderScale != b.RenderScale
            || a.SubtitleFont != b.SubtitleFont || a.FrameStyle != b.FrameStyle)
            return false;
        var ra = a.Reserved ?? [];
        var rb = b.Reserved ?? [];
        if (ra.Count != rb.Count)
            return false;
        for (int i = 0; i < ra.Count; i++)
        {
            if (ra[i] != rb[i])
                return false;
        }
        return true;
    }
}

/// <summary>On a panel of the retained interface at the top of the screen (a battle's bars): the objective goes below it.</summary>
public sealed class HudReserve : Behaviour
{
    /// <summary>The reserves enabled in the world, so the layout need not look for them every frame.</summary>
    public sealed class Active
    {
        public List<HudReserve> List { get; } = [];
    }

    protected override void OnEnable() => World.Service<Active>().List.Add(this);

    protected override void OnDisable() => World.Service<Active>().List.Remove(this);
}
