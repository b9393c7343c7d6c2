using System.Collections;
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Navigation;
using Nightlens.Game.Monsters;

namespace Nightlens.Game.Walkthrough;

// "The Tunnels": the custard along the way and out through the stairwell, keeping clear of the creatures.
public sealed partial class WalkthroughBot
{
    /// <summary>How often the creatures may catch the bot before the run counts as stuck.</summary>
    public const int MostCatches = 4;
    private int _catches;

    private IEnumerator Tunnels(World world)
    {
        if (_lastChapter == "Chapter 1_0")
        {
            _catches++;
            Note($"caught; the chapter starts again ({_catches})");
            if (_catches > MostCatches)
            {
                Fail($"caught {_catches} times in the tunnels");
                yield break;
            }
        }
        var pilot = new Pilot(this, world);
        var watch = new CreatureWatch(this, world, pilot);
        pilot.StandStill = watch.ShouldStand;
        // Running: the hunter is slower than a running player, and only a moving player is followed.
        pilot.WantRun = true;
        yield return ChapterStart(world, pilot, "Chapter 1_0");
        yield return pilot.Use("Shift Log", "the shift log");
        yield return CollectCustard(world, pilot);
        yield return null;
        var counter = world.FindFirst<WorldInteraction.CustardCounter>();
        Check(counter != null && counter.TotalCustards == counter.maxCustards, $"every pot of custard taken ({counter?.TotalCustards}/{counter?.maxCustards})");
        var exit = world.Find("Exit Door")?.GetComponent<Adventure.Cutscenes.Cutscene>();
        yield return pilot.Use("Exit Door", "the way out", () => exit?.IsPlaying == true || world.Scenes.PendingLoad != null);
        yield return Wait(world, 30);
    }

    /// <summary>
    /// When to stand still in the tunnels. The hunter comes for a player who moves and, the moment the player
    /// stands, picks a point of its own to wander to: so the bot stands while it is near and coming, and when it
    /// waits near the player, or is bound for a point near the player, the bot moves for one frame and stands
    /// again, which sends it somewhere else. A patroller walks its round whatever the player does: the bot stands
    /// when walking on would meet it and standing would not.
    /// </summary>
    private sealed class CreatureWatch
    {
        private const float HunterNear = 9f;
        private const float HunterClose = 5f;
        private const float Clearance = 1.7f;
        private const float Lookahead = 2.5f;
        private const double LongestStand = 40;

        private readonly WalkthroughBot _bot;
        private readonly World _world;
        private readonly Pilot _pilot;
        private readonly List<(NavMeshAgent Agent, OlloraMechanics? Hunter)> _creatures = [];
        private string _reason = "";
        private double _standingSince = -1;
        private int _nudge;

        public CreatureWatch(WalkthroughBot bot, World world, Pilot pilot)
        {
            _bot = bot;
            _world = world;
            _pilot = pilot;
            foreach (var agent in world.FindAll<NavMeshAgent>())
                _creatures.Add((agent, agent.GetComponent<OlloraMechanics>()));
        }

        public bool ShouldStand()
        {
            string reason = Reason();
            double now = _world.Clock.Time;
            if (reason.Length > 0)
            {
                if (_standingSince < 0)
                    _standingSince = now;
                // Nothing moves on for ever: after a long wait the bot goes on and sees.
                if (now - _standingSince > LongestStand)
                {
                    reason = "";
                    if (now - _standingSince > LongestStand + 1.5)
                        _standingSince = now;
                }
            }
            else
            {
                _standingSince = -1;
            }
            if (reason != _reason)
            {
                _bot.Note(reason.Length > 0 ? "standing still: " + reason : "walking on");
                _reason = reason;
            }
            return reason.Length > 0;
        }

        private string Reason()
        {
            var feet = _pilot.Feet;
            var you = _pilot.You;
            if (you == null)
                return "";
            var forward = you.Transform.Forward with { Y = 0f };
            var walking = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) * 2f : Vector3.Zero;
            foreach (var (agent, hunter) in _creatures)
            {
                if (!agent.IsActiveAndEnabled)
                    continue;
                var at = agent.Transform.Position;
                float d = Router.Flat(at - feet);
                if (hunter != null)
                {
                    string danger = HunterDanger(agent, hunter, feet, d);
                    if (danger.Length > 0)
                    {
                        // A frame of walking now and then sends a waiting hunter somewhere else: the next frame's
                        // standing makes it pick a new point of its own.
                        if (hunter.IsWandering && d > 7f && (++_nudge % 8 == 0))
                            return "";
                        return danger;
                    }
                }
                if (hunter != null)
                    continue;
                // Where it will be against where the player will be, walking on or standing.
                var v = agent.Velocity with { Y = 0f };
                if (Closest(at - feet, v - walking) < Clearance && Closest(at - feet, v) >= Clearance)
                    return agent.Name + " would meet the player";
            }
            return "";
        }

        // The hunter is a danger while it could be where the player is going before the player is past: it walks
        // (at most its speed, straight, which is never slower than its real way) to each point ahead sooner than
        // the running player gets there with a margin.
        private string HunterDanger(NavMeshAgent agent, OlloraMechanics hunter, Vector3 feet, float d)
        {
            if (d < (hunter.IsWandering ? 4f : 7f))
                return hunter.IsWandering ? "the hunter is close" : "the hunter is coming";
            if (hunter.IsWandering && agent.HasPath && Router.Flat(agent.Destination - feet) < 8f)
                return "the hunter is bound for here";
            float along = 0f;
            var from = feet;
            var at = agent.Transform.Position;
            const float Run = 4.2f;
            foreach (var p in _pilot.Ahead)
            {
                along += Router.Flat(p - from);
                from = p;
                if (along > 25f)
                    break;
                if (Router.Flat(p - at) / Math.Max(agent.Speed, 0.5f) < along / Run + 1.5f)
                    return "the hunter could cut the way off";
            }
            return "";
        }

        // The nearest two points come within the look-ahead, given their offset and relative velocity.
        private static float Closest(Vector3 offset, Vector3 velocity)
        {
            float vv = velocity.X * velocity.X + velocity.Z * velocity.Z;
            float t = vv < 1e-6f ? 0f : Math.Clamp(-(offset.X * velocity.X + offset.Z * velocity.Z) / vv, 0f, Lookahead);
            return Router.Flat(offset + velocity * t);
        }
    }
}
