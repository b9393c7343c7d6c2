using System.Numerics;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;
using Nightlens.Engine.Navigation;
using Nightlens.Engine.Physics;

namespace Nightlens.Game.Tests.Soak;

/// <summary>
/// What a soaked chapter must never show, checked after every frame: a behaviour that threw (or any exception in
/// the log), an object whose place, turn or size is not a finite number, the player under the lowest floor of the
/// level, and a creature with somewhere to go that has not moved from one spot for <see cref="StuckSeconds"/> of
/// game time. The first problem is returned as one line; null while all is well.
/// </summary>
internal sealed class SoakWatch
{
    /// <summary>How far below the lowest floor the player's feet may be before they count as fallen through.</summary>
    public const float FloorMargin = 0.5f;
    /// <summary>Game seconds a creature with a path may stay within <see cref="StuckRadius"/> of one spot.</summary>
    public const double StuckSeconds = 10;
    public const float StuckRadius = 0.1f;
    /// <summary>A floor is a static top at least this wide both ways (a kerb or a shelf is not one).</summary>
    private const float FloorWidth = 1f;

    private readonly Dictionary<NavMeshAgent, (Vector3 At, double Since)> _standing = [];
    private readonly List<GameObject> _players = [];
    private readonly Stack<Transform> _walk = new();
    private int _logSeen;

    /// <summary>The top of the lowest floor of the chapter as last loaded.</summary>
    public float LowestFloor { get; private set; }

    /// <summary>The longest a creature with somewhere to go has stood in one spot so far, in game seconds.</summary>
    public double LongestStand { get; private set; }
    public string LongestStander { get; private set; } = "";

    /// <summary>A chapter was (re)loaded: its floor is measured and the creatures are new.</summary>
    public void ChapterLoaded(Engine.Core.World world)
    {
        _standing.Clear();
        LowestFloor = float.PositiveInfinity;
        foreach (var c in world.FindAll<Collider>())
        {
            if (c.IsTrigger || !c.IsActiveAndEnabled || c.AttachedRigidbody != null)
                continue;
            var b = c.Bounds;
            if (b.Size.X >= FloorWidth && b.Size.Z >= FloorWidth)
                LowestFloor = MathF.Min(LowestFloor, b.Max.Y);
        }
    }

    /// <summary>The first fault logged since the last look; the other errors go to <paramref name="reported"/> with the frame they were first seen in.</summary>
    public string? Faults(IReadOnlyList<LogEntry> log, IDictionary<string, int> reported, int frame)
    {
        while (_logSeen < log.Count)
        {
            var e = log[_logSeen++];
            if (e.Level != LogLevel.Error)
                continue;
            if (IsFault(e.Message))
                return "a fault: " + e.Message;
            reported.TryAdd(e.Message, frame);
        }
        return null;
    }

    public static bool IsFault(string message) =>
        message.Contains("Exception", StringComparison.Ordinal)
        || message.Contains(") failed in ", StringComparison.Ordinal)
        || message.Contains(") failed handling ", StringComparison.Ordinal)
        || message.Contains(" sequence failed", StringComparison.Ordinal)
        || message.Contains(" repeating call failed", StringComparison.Ordinal);

    public string? Check(Engine.Core.World world)
    {
        return NotFinite(world) ?? Fallen(world) ?? Stuck(world);
    }

    private string? NotFinite(Engine.Core.World world)
    {
        _walk.Clear();
        foreach (var root in world.Roots)
            _walk.Push(root.Transform);
        while (_walk.Count > 0)
        {
            var t = _walk.Pop();
            var p = t.LocalPosition;
            var q = t.LocalRotation;
            var s = t.LocalScale;
            if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
                  && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)
                  && float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z)))
                return $"\"{t.HierarchyPath}\" is at {p}, turned {q}, sized {s}";
            for (int i = 0; i < t.ChildCount; i++)
                _walk.Push(t.GetChild(i));
        }
        return null;
    }

    private string? Fallen(Engine.Core.World world)
    {
        _players.Clear();
        world.FindAllWithTag(AdventurePlayer.PlayerTag, _players);
        foreach (var player in _players)
        {
            var feet = player.Transform.Position;
            if (feet.Y < LowestFloor - FloorMargin)
                return $"\"{player.Transform.HierarchyPath}\" fell through the floor: its feet are at {feet}, the lowest floor at {LowestFloor}";
        }
        return null;
    }

    private string? Stuck(Engine.Core.World world)
    {
        double now = world.Clock.Time;
        foreach (var agent in world.Navigation.Agents)
        {
            var at = agent.Transform.Position;
            bool going = agent.IsActiveAndEnabled && agent.HasPath && !agent.IsStopped && agent.RemainingDistance > agent.StoppingDistance;
            if (!going || !_standing.TryGetValue(agent, out var stand) || Vector3.Distance(at, stand.At) > StuckRadius)
            {
                _standing[agent] = (at, now);
                continue;
            }
            double stood = now - stand.Since;
            if (stood > LongestStand)
            {
                LongestStand = stood;
                LongestStander = agent.Name;
            }
            if (stood > StuckSeconds)
                return $"\"{agent.Name}\" has stood at {stand.At} for {stood:0.#} s with {agent.RemainingDistance:0.##} m of path left to {agent.Destination}";
        }
        return null;
    }
}
