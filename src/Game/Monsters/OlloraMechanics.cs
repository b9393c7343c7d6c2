using System.Numerics;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;
using Nightlens.Engine.Navigation;

namespace Nightlens.Game.Monsters;

/// <summary>
/// The hunter: while the player moves it heads for where the player is; the first frame the player stands
/// still it picks one random point within 30 units and goes there, then waits until the player moves again.
/// It walks ("walk_3") while its agent has a path and idles ("idle_5") otherwise. It does not catch anyone:
/// what happens on contact is the level's.
/// </summary>
public sealed class OlloraMechanics : Behaviour
{
    public const string WalkClip = "walk_3";
    public const string IdleClip = "idle_5";
    public const float FadeLength = 0.3f;
    /// <summary>How far a wander point may be from the creature, and how far from it the floor is looked for.</summary>
    public const float WanderRadius = 30f;

    public Transform? player;
    public NavMeshAgent? nma;
    public ClipAnimation? model;

    private Vector3 oldPos;
    private bool isWander;
    private bool _reportedNoAgent;

    /// <summary>The player has not moved since the last wander point was chosen.</summary>
    public bool IsWandering => isWander;

    /// <summary>Where the player stood when the creature last set out for them.</summary>
    public Vector3 OldPos => oldPos;

    protected override void OnUpdate()
    {
        var agent = Agent;
        if (player == null || !GameObject.IsAlive(player.GameObject))
        {
            player = World.FindWithTag(AdventurePlayer.PlayerTag)?.Transform;
        }
        else if (!MathX.SamePoint(player.Position, oldPos))
        {
            var at = player.Position;
            agent?.SetDestination(at);
            oldPos = at;
            isWander = false;
        }
        else
        {
            if (!isWander)
                agent?.SetDestination(RandomDestination());
            isWander = true;
        }
        if (model != null && !model.IsDestroyed)
            model.CrossFade(agent != null && agent.HasPath ? WalkClip : IdleClip, FadeLength);
    }

    /// <summary>
    /// The floor nearest to a random point within <see cref="WanderRadius"/> of the creature. When no floor is that
    /// near the creature stays where it is, rather than being sent to a point off the floor.
    /// </summary>
    public Vector3 RandomDestination()
    {
        var here = Position;
        var point = here + World.Random.InsideUnitSphere * WanderRadius;
        var hit = World.Navigation.SamplePosition(point, WanderRadius, NavMesh.AllAreas);
        return hit.Hit ? hit.Position : here;
    }

    private NavMeshAgent? Agent
    {
        get
        {
            if (!IsAlive(nma))
                nma = GetComponent<NavMeshAgent>();
            if (nma == null && !_reportedNoAgent)
            {
                Log.Error($"\"{Name}\" (OlloraMechanics) has no NavMeshAgent; it cannot move.");
                _reportedNoAgent = true;
            }
            return nma;
        }
    }
}
