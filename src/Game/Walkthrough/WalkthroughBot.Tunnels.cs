using System.Collections;
using System.Numerics;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Core;
using Nightlens.Engine.Navigation;
using Nightlens.Game.Monsters;
using Nightlens.Game.WorldInteraction;

namespace Nightlens.Game.Walkthrough;

// "The Tunnels": the custard along the way and out through the stairwell, keeping clear of the creatures.
public sealed partial class WalkthroughBot
{
    /// <summary>How often the creatures may catch the bot before the run counts as stuck.</summary>
    public const int MostCatches = 10;
    private int _catches;

    /// <summary>Side rooms and corners to wait in while the hunter is on the way ahead, off the patrollers' rounds.</summary>
    private static readonly Vector3[] Refuges =
    [
        // Inside the pump room's patrol round, clear of it on every side.
        new(7.5f, 0f, 20f), new(7.5f, 0f, 24f), new(1f, 0f, -3f), new(-2f, 0f, 2f),
        new(-6.5f, 0f, 74f), new(6.5f, 0f, 66f), new(-6.5f, 0f, 66f), new(1f, 0f, 80f), new(3.5f, 0f, 74f),
    ];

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
        // Running: the hunter is slower than a running player, and only a moving player is followed.
        pilot.WantRun = true;
        var caught = world.Find("Caught")?.GetComponent<Cutscene>();
        bool told = false;
        var forgiveness = world.Find("Caught")?.GetComponent<CatchForgiveness>();
        int letGo = forgiveness?.Forgiven ?? 0;
        _frameHook = () =>
        {
            if (!told && caught != null && caught.IsPlaying)
            {
                told = true;
                Note($"caught at {Pilot.Show(pilot.Feet)}; the nearest creature: {watch.Nearest()}");
            }
            else if (told && caught != null && !caught.IsPlaying)
            {
                // A catch the chapter let go: the creatures are back at their starts and the bot goes on.
                told = false;
                if (forgiveness != null && forgiveness.Forgiven != letGo)
                {
                    letGo = forgiveness.Forgiven;
                    Note($"the catch was let go ({letGo} of {forgiveness.Allowed})");
                }
            }
        };
        yield return ChapterStart(world, pilot, "Chapter 1_0");
        var exit = world.Find("Exit Door")?.GetComponent<Cutscene>();
        var pots = new List<GameObject>();
        var skipped = new HashSet<GameObject>();
        double until = world.Clock.Time + 900;
        while (!Failed && world.Clock.Time < until)
        {
            // The nearest pot that can be reached, else the way out.
            pots.Clear();
            world.FindAllWithTag(CustardCounter.CustardTag, pots);
            // The spare batteries on the way too, as a player would take them.
            world.FindAllWithTag(Player.BatteryPickup.BatteryTag, pots);
            GameObject? next = null;
            Vector3 goal = default;
            foreach (var pot in pots.Where(p => !skipped.Contains(p)).OrderBy(p => Vector3.Distance(p.Transform.Position, pilot.Feet)))
            {
                if (pilot.StandingPlace(pot.Transform.Position, 1.7f) is { } stand)
                {
                    next = pot;
                    goal = stand;
                    break;
                }
                skipped.Add(pot);
            }
            if (next == null && pots.Count > 0 && skipped.Count < pots.Count)
                continue;
            string path = next != null ? PathOf(next) : "Exit Door";
            if (next == null)
            {
                yield return null;
                var counter = world.FindFirst<CustardCounter>();
                Check(counter != null && counter.TotalCustards == counter.maxCustards, $"every pot of custard taken ({counter?.TotalCustards}/{counter?.maxCustards})");
                goal = world.Find("Exit Door")!.Transform.Position;
            }
            watch.Goal = goal;
            pilot.StandStill = watch.ShouldStand;
            pilot.GiveUp = watch.ShouldHide;
            var taken = next;
            yield return pilot.Use(path, next?.Name ?? "the way out",
                taken != null ? () => !taken.ActiveSelf : () => exit?.IsPlaying == true || world.Scenes.PendingLoad != null);
            if (taken == null && !pilot.GaveUp)
            {
                yield return Wait(world, 30);
                yield break;
            }
            if (taken != null && !taken.ActiveSelf)
                Note($"took {taken.Name}");
            if (pilot.GaveUp)
                yield return Hide(world, pilot, watch);
        }
        Fail("the tunnels took too long");
    }

    // Waits in the refuge the hunter is farthest from, until the way to the goal is clear again.
    private IEnumerator Hide(World world, Pilot pilot, CreatureWatch watch)
    {
        var goal = watch.Goal;
        var refuge = watch.BestRefuge();
        if (refuge == null)
        {
            Note("no refuge the hunter is not nearer; standing still");
        }
        else
        {
            Note($"hiding at {Pilot.Show(refuge.Value)}");
            watch.Goal = refuge.Value;
            pilot.GiveUp = null;
            yield return pilot.GoTo(refuge.Value, "a refuge", 0.6f);
        }
        watch.Goal = goal;
        double until = world.Clock.Time + 90;
        pilot.StandStill = null;
        while (world.Clock.Time < until && !Failed)
        {
            if (watch.ClearToGo())
            {
                Note("the way is clear again");
                yield break;
            }
            // A step now and then sends a waiting hunter to a new point of its own.
            if (watch.ShouldNudge())
                Hands.Hold(Engine.Input.Key.W);
            yield return null;
        }
        Note("waited long enough; going on");
    }

    /// <summary>
    /// Where the creatures are against where the bot is going. The hunter comes for a player who moves and, the
    /// moment the player stands, picks a point of its own to wander to: the bot goes on while the hunter is behind
    /// (farther from the goal than the bot, along the floor) or too far to get in the way, stands while it is
    /// near, and hides in a side room while it is on the way ahead. A patroller walks its round whatever the
    /// player does: the bot stands when walking on would meet it and standing would not.
    /// </summary>
    private sealed class CreatureWatch
    {
        private const float Clearance = 1.7f;
        private const float Lookahead = 2.5f;
        private const float RunSpeed = 4.2f;
        private const double Recheck = 0.3;

        private readonly WalkthroughBot _bot;
        private readonly World _world;
        private readonly Pilot _pilot;
        private readonly NavMeshAgent? _hunter;
        private readonly OlloraMechanics? _mind;
        private readonly List<NavMeshAgent> _patrollers = [];
        private string _reason = "";
        private double _checked = -1;
        private float _hp, _hd, _md;
        private int _nudge;

        public CreatureWatch(WalkthroughBot bot, World world, Pilot pilot)
        {
            _bot = bot;
            _world = world;
            _pilot = pilot;
            foreach (var agent in world.FindAll<NavMeshAgent>())
            {
                if (agent.GetComponent<OlloraMechanics>() is { } mind)
                {
                    _hunter = agent;
                    _mind = mind;
                }
                else
                {
                    _patrollers.Add(agent);
                }
            }
        }

        public Vector3 Goal { get; set; }

        /// <summary>The creature nearest the player, for the note when one catches the player.</summary>
        public string Nearest()
        {
            var feet = _pilot.Feet;
            string name = "";
            float best = float.PositiveInfinity;
            foreach (var agent in _world.FindAll<NavMeshAgent>())
            {
                float d = Router.Flat(agent.Transform.Position - feet);
                if (d < best)
                {
                    best = d;
                    name = $"{agent.Name} {d:0.0} away at {Pilot.Show(agent.Transform.Position)}";
                }
            }
            return name;
        }

        private bool HunterLive => _hunter != null && _hunter.IsActiveAndEnabled && _mind != null;

        private float Way(Vector3 from, Vector3 to)
        {
            var corners = _pilot.Router.MeshPath(from, to, 1.5f);
            return corners == null ? float.PositiveInfinity : Router.Length(corners);
        }

        private void Measure()
        {
            if (_world.Clock.Time - _checked < Recheck || !HunterLive)
                return;
            _checked = _world.Clock.Time;
            var at = _hunter!.Transform.Position;
            var feet = _pilot.Feet;
            _hp = Way(at, feet);
            _hd = Way(at, Goal);
            _md = Way(feet, Goal);
        }

        /// <summary>The hunter is behind, or too far off to matter.</summary>
        public bool ClearToGo()
        {
            if (!HunterLive)
                return true;
            Measure();
            if (!float.IsFinite(_hp))
                return true;
            if (_hp < 6f)
                return false;
            // Its time to the goal at its own pace (the difficulty sets it) against the bot's at a run.
            return _hd >= _md + 3f || (_hd / Math.Max(0.5f, _hunter!.Speed) > _md / RunSpeed + 3f && _hp > 12f);
        }

        public bool ShouldHide()
        {
            if (!HunterLive)
                return false;
            Measure();
            // Below where it counts as clear (12 off), so the bot does not go back and forth at the edge.
            bool hide = float.IsFinite(_hp) && _hp >= 5f && _hp < 10f && !ClearToGo();
            if (hide)
                _bot.Note($"the hunter is on the way ahead ({_hp:0.0} off along the floor, {_hd:0.0} from the goal against {_md:0.0})");
            return hide;
        }

        public bool ShouldNudge() =>
            HunterLive && _mind!.IsWandering && !_hunter!.HasPath && _hp > 4f && ++_nudge % 30 == 0;

        /// <summary>The refuge the bot reaches farthest ahead of the hunter (by a few seconds at least), on the floor.</summary>
        public Vector3? BestRefuge()
        {
            if (!HunterLive)
                return null;
            var at = _hunter!.Transform.Position;
            var feet = _pilot.Feet;
            Vector3? best = null;
            float bestScore = float.NegativeInfinity;
            foreach (var place in Refuges)
            {
                var hit = _world.Navigation.SamplePosition(place, 1.5f);
                if (!hit.Hit)
                    continue;
                var r = hit.Position;
                float mine = Way(feet, r);
                if (!float.IsFinite(mine) || mine > 40f || _pilot.Router.Route(feet, r) == null)
                    continue;
                // Well ahead of the hunter, and not far: a long way back is time the hunter has too.
                float margin = Way(at, r) - mine;
                float score = margin - 0.5f * mine;
                if (margin > 4f && score > bestScore)
                {
                    best = r;
                    bestScore = score;
                }
            }
            return best;
        }

        private double _standingSince = -1;

        public bool ShouldStand()
        {
            string reason = Reason();
            double now = _world.Clock.Time;
            if (reason.Length == 0)
                _standingSince = -1;
            else if (_standingSince < 0)
                _standingSince = now;
            else if (now - _standingSince > 15)
            {
                // Nothing stands for ever: a short walk, and a look again.
                if (now - _standingSince > 15.5)
                    _standingSince = now;
                reason = "";
            }
            if (reason != _reason)
            {
                if (reason.Length > 0)
                    _bot.Note("standing still: " + reason);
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
            if (HunterLive)
            {
                Measure();
                if (float.IsFinite(_hp) && _hp < 6f)
                {
                    // Standing turns it away; once it is off somewhere else, or waiting, walking away is better.
                    if (!_mind!.IsWandering)
                        return "the hunter is coming";
                    if (_hunter!.HasPath && Router.Flat(_hunter.Destination - feet) < 3f)
                        return "the hunter is wandering this way";
                }
            }
            var forward = you.Transform.Forward with { Y = 0f };
            var walking = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) * RunSpeed : Vector3.Zero;
            foreach (var agent in _patrollers)
            {
                if (!agent.IsActiveAndEnabled)
                    continue;
                var at = agent.Transform.Position;
                // Where it will be against where the player will be, walking on or standing.
                var v = agent.Velocity with { Y = 0f };
                if (Closest(at - feet, v - walking) >= Clearance)
                    continue;
                if (Closest(at - feet, v) >= Clearance)
                    return agent.Name + " would meet the player";
                // Coming this way whatever the player does: a step aside, off its line, until it has passed.
                if (v.LengthSquared() > 0.01f)
                {
                    var side = new Vector3(-v.Z, 0f, v.X);
                    var away = feet - at;
                    if (Vector3.Dot(side, away) < 0f)
                        side = -side;
                    _bot.Hands.Hold(Vector3.Dot(side, you.Transform.Right) > 0f ? Engine.Input.Key.D : Engine.Input.Key.A);
                }
                return agent.Name + " is coming: stepping aside";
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
