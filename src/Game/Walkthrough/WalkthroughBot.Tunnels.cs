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
        var watch = new CreatureWatch(world, pilot);
        pilot.StandStill = watch.ShouldStand;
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
    /// When to stand still in the tunnels: the hunter comes for a player who moves and loses interest in one who
    /// stands, so the bot stops while it is near and on its way; a patroller walks its round whatever the player
    /// does, so the bot stops when walking on would meet it and standing would not.
    /// </summary>
    private sealed class CreatureWatch
    {
        private const float HunterNear = 9f;
        private const float HunterClose = 4.5f;
        private const float Clearance = 1.7f;
        private const float Lookahead = 2.5f;

        private readonly World _world;
        private readonly Pilot _pilot;
        private readonly List<(NavMeshAgent Agent, OlloraMechanics? Hunter)> _creatures = [];

        public CreatureWatch(World world, Pilot pilot)
        {
            _world = world;
            _pilot = pilot;
            foreach (var agent in world.FindAll<NavMeshAgent>())
                _creatures.Add((agent, agent.GetComponent<OlloraMechanics>()));
        }

        public bool ShouldStand()
        {
            var feet = _pilot.Feet;
            var you = _pilot.You;
            if (you == null)
                return false;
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
                    if (!hunter.IsWandering && d < HunterNear)
                        return true;
                    if (hunter.IsWandering && d < HunterClose)
                        return true;
                }
                // Where it will be against where the player will be, walking on or standing.
                var v = agent.Velocity with { Y = 0f };
                if (Closest(at - feet, v - walking) < Clearance && Closest(at - feet, v) >= Clearance)
                    return true;
            }
            return false;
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
