using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;
using Nightlens.Engine.Navigation;

namespace Nightlens.Game.Monsters;

/// <summary>
/// A patroller: walks its waypoints in order, for ever, moving on to the next one once closer than 1 unit to the
/// one it walks to. The destination is set again every frame, so a waypoint that moves is followed. With
/// <see cref="hideModel"/> the model is hidden from the start and the creature walks to its first waypoint only.
/// </summary>
public sealed class NPCPatrol : Behaviour
{
    public const string WalkState = "skingrumlet_moving";
    /// <summary>A waypoint counts as reached below this distance (not at it).</summary>
    public const float ReachDistance = 1f;

    public GameObject?[] waypoints = [];
    public int curPoint;
    public NavMeshAgent? nma;
    public bool skipAnimFrame;
    public ClipAnimation? model;
    public bool hideModel;

    private bool _reported;

    protected override void OnCreate()
    {
        if (hideModel && model != null && !model.IsDestroyed)
            model.GameObject.SetActive(false);
    }

    protected override void OnStart()
    {
        if (!skipAnimFrame || model == null || model.IsDestroyed)
            return;
        var clip = model.Clip;
        var state = model[WalkState];
        if (clip != null && state != null)
            state.Time = World.Random.Range(0f, clip.EffectiveLength);
    }

    protected override void OnUpdate()
    {
        if (!IsAlive(nma))
            nma = GetComponent<NavMeshAgent>();
        if (nma == null || waypoints.Length == 0)
        {
            Report(nma == null ? "has no NavMeshAgent" : "has no waypoints");
            return;
        }
        if (curPoint < 0 || curPoint >= waypoints.Length)
        {
            Report($"curPoint {curPoint} is not one of its {waypoints.Length} waypoints; it starts from the first");
            curPoint = 0;
        }
        var target = waypoints[curPoint];
        if (!GameObject.IsAlive(target))
        {
            Report($"waypoint {curPoint} is missing");
            return;
        }
        if (System.Numerics.Vector3.Distance(Position, target!.Transform.Position) < ReachDistance)
        {
            curPoint = curPoint + 1 >= waypoints.Length ? 0 : curPoint + 1;
            target = waypoints[curPoint];
            if (!GameObject.IsAlive(target))
            {
                Report($"waypoint {curPoint} is missing");
                return;
            }
        }
        nma.SetDestination(target!.Transform.Position);
        if (hideModel)
            Enabled = false;
    }

    private void Report(string problem)
    {
        if (_reported)
            return;
        _reported = true;
        Log.Error($"\"{Name}\" (NPCPatrol) {problem}.");
    }
}
