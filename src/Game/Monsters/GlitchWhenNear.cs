using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Monsters;

/// <summary>
/// Beside a <see cref="ScreenGlitchFilter3"/> on the main camera: finds the nearest creature carrying
/// <see cref="searchTag"/> at once and every <see cref="scanFrequency"/> seconds (only while something is tagged
/// "Monster"), and every frame drives the filter: within <see cref="MinDis"/> units its "_Glitch" is
/// MinDis − distance and it is on, otherwise 0 and off. A target that has been destroyed counts as none,
/// so the next frame searches again instead of measuring to a dead object. With <see cref="huntedStatic"/> the
/// static also follows <see cref="Hunted"/>: while something hunts the player it shows at least that share of
/// <see cref="MinDis"/> times the dread, however far the creature is.
/// </summary>
public sealed class GlitchWhenNear : Behaviour
{
    public const string MonsterTag = "Monster";

    public string searchTag = MonsterTag;
    public float scanFrequency = 1f;
    public float MinDis = 5f;
    public Transform? target;
    public float distance;
    /// <summary>How much of the glitch the dread of being hunted brings at its height (0 none).</summary>
    public float huntedStatic;

    private readonly List<GameObject> _found = [];
    private ScreenGlitchFilter3? _filter;

    /// <summary>What the last search found.</summary>
    public IReadOnlyList<GameObject> lastFound => _found;

    protected override void OnStart()
    {
        ScanForTarget();
        float period = float.IsFinite(scanFrequency) ? Math.Max(Clock.FixedStep, scanFrequency) : 1f;
        StartRepeating(ScanForTarget, period, period);
    }

    /// <summary>Makes the nearest creature the target; with nothing tagged "Monster" it changes nothing.</summary>
    public void ScanForTarget()
    {
        if (World.FindWithTag(MonsterTag) == null)
            return;
        _found.Clear();
        World.FindAllWithTag(searchTag, _found);
        var here = Position;
        GameObject? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _found.Count; i++)
        {
            float d = Vector3.DistanceSquared(_found[i].Transform.Position, here);
            if (d < best)
            {
                best = d;
                nearest = _found[i];
            }
        }
        if (nearest != null)
            target = nearest.Transform;
    }

    protected override void OnUpdate()
    {
        if (target != null && !GameObject.IsAlive(target.GameObject))
            target = null;
        var filter = Filter;
        if (target == null && World.FindWithTag(MonsterTag) != null)
        {
            ScanForTarget();
            if (filter != null)
                filter._Glitch = 0f;
        }
        if (target == null)
            return;
        distance = Vector3.Distance(Position, target.Position);
        if (filter == null)
            return;
        float dread = huntedStatic > 0f ? huntedStatic * MinDis * Hunted.For(World).Level : 0f;
        if (distance < MinDis || dread > 0.1f)
        {
            filter._Glitch = Math.Max(distance < MinDis ? MinDis - distance : 0f, dread);
            filter.Enabled = true;
        }
        else
        {
            filter._Glitch = 0f;
            filter.Enabled = false;
        }
    }

    private ScreenGlitchFilter3? Filter
    {
        get
        {
            if (!IsAlive(_filter))
                _filter = GetComponent<ScreenGlitchFilter3>();
            return _filter;
        }
    }
}
