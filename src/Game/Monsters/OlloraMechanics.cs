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
/// what happens on contact is the level's. With <see cref="hearing"/> it hears a moving player only that near
/// (farther off it keeps wandering); <see cref="hearingBy"/> and <see cref="speedBy"/> scale the hearing and
/// its agent's speed by difficulty numbers. Each frame it tells <see cref="Hunted"/> whether it follows the
/// player, and how near it is.
/// </summary>
public sealed class OlloraMechanics : Behaviour
{
    public const string WalkClip = "walk_3";
    public const string IdleClip = "idle_5";
    public const float FadeLength = 0.3f;
    /// <summary>How far a wander point may be from the creature, and how far from it the floor is looked for.</summary>
    public const float WanderRadius = 30f;
    /// <summary>A player keeping still this near is turned away from.</summary>
    public const float TurnAwayWithin = 10f;

    public Transform? player;
    public NavMeshAgent? nma;
    public ClipAnimation? model;
    /// <summary>How far off a moving player is heard, in units; 0 hears them anywhere.</summary>
    public float hearing;
    /// <summary>The difficulty numbers (content/difficulty.yaml) that scale the hearing and the agent's speed; empty for none.</summary>
    public string hearingBy = "";
    public string speedBy = "";

    private float _designedSpeed = float.NaN;

    private Vector3 oldPos;
    private bool isWander;
    private bool _reportedNoAgent;

    /// <summary>The player has not moved since the last wander point was chosen.</summary>
    public bool IsWandering => isWander;

    /// <summary>Where the player stood when the creature last set out for them.</summary>
    public Vector3 OldPos => oldPos;

    /// <summary>It went for the player this frame: the player moved within its hearing.</summary>
    public bool IsFollowing { get; private set; }

    /// <summary>How far off a moving player is heard now, after the difficulty; 0 anywhere.</summary>
    public float Hearing => hearing > 0f ? hearing * Difficulty.DifficultyNumbers.Now(World, hearingBy) : 0f;

    protected override void OnUpdate()
    {
        var agent = Agent;
        FollowTheDifficulty(agent);
        IsFollowing = false;
        if (player == null || !GameObject.IsAlive(player.GameObject))
        {
            player = World.FindWithTag(AdventurePlayer.PlayerTag)?.Transform;
        }
        else if (!MathX.SamePoint(player.Position, oldPos) && Hears(player.Position))
        {
            var at = player.Position;
            agent?.SetDestination(at);
            oldPos = at;
            isWander = false;
            IsFollowing = true;
        }
        else
        {
            if (!isWander)
                agent?.SetDestination(RandomDestination());
            isWander = true;
        }
        if (model != null && !model.IsDestroyed)
            model.CrossFade(agent != null && agent.HasPath ? WalkClip : IdleClip, FadeLength);
        if (player != null)
            Hunted.For(World).Report(IsFollowing, Vector3.Distance(Position, player.Position));
    }

    private bool Hears(Vector3 at)
    {
        float range = Hearing;
        return range <= 0f || Vector3.DistanceSquared(Position, at) <= range * range;
    }

    // The agent's speed as the scene set it, times the difficulty's number in force.
    private void FollowTheDifficulty(NavMeshAgent? agent)
    {
        if (agent == null || string.IsNullOrEmpty(speedBy))
            return;
        if (float.IsNaN(_designedSpeed))
            _designedSpeed = agent.Speed;
        agent.Speed = _designedSpeed * Difficulty.DifficultyNumbers.Now(World, speedBy);
    }

    /// <summary>
    /// The floor nearest to a random point within <see cref="WanderRadius"/> of the creature, on the side away from
    /// the player. When no floor is that near the creature stays where it is, rather than being sent to a point off the floor.
    /// </summary>
    public Vector3 RandomDestination()
    {
        var here = Position;
        var offset = World.Random.InsideUnitSphere * WanderRadius;
        // Near a player who keeps still it goes away from them, so that keeping still is seen to work.
        if (player != null && Vector3.DistanceSquared(player.Position, here) < TurnAwayWithin * TurnAwayWithin && Vector3.Dot(offset, player.Position - here) > 0f)
            offset = -offset;
        var point = here + offset;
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
