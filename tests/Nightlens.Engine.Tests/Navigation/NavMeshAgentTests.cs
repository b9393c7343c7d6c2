/*
 * Walks navigation agents over small floors built in a bare World and checks how they move, stop
 * and avoid each other. A test lays the floor, places agents, sets a destination and then runs
 * frames; nothing moves between frames. HasPath turning false is the sign that a walk has ended,
 * so loops wait on it with a frame cap, and tests check the position as well, since a path can
 * also end without an arrival. The stage helpers and the frame length come from NavStage through
 * the static using.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Navigation;
using static Nightlens.Engine.Tests.Navigation.NavStage;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.Navigation;

/// <summary>Agents walking: speed and braking, arrival, stopping distance, turning, keeping apart, the frame order, allocation.</summary>
public class NavMeshAgentTests
{
    /// <summary>
    /// The floor is 30 by 30 units and centred on the origin, so it reaches 15 units each way;
    /// coordinates in the tests stay inside that. The caller disposes the world.
    /// </summary>
    private static World Hall()
    {
        var world = new World();
        Floor(world, Vector3.Zero, new Vector2(30f, 30f));
        return world;
    }

    [Fact]
    public void An_agent_speeds_up_keeps_to_its_speed_brakes_and_ends_its_path_at_the_destination()
    {
        using var world = Hall();
        var agent = Agent(world, "Walker", new Vector3(-10f, 0f, 0f), speed: 3f);
        agent.Acceleration = 6f;
        Assert.True(agent.SetDestination(new Vector3(10f, 0f, 0f)));
        Assert.True(agent.HasPath);
        Assert.Equal(20f, agent.RemainingDistance, 3);
        var last = agent.Transform.Position;
        // A distance cannot be negative, so -1 marks that no frame has been measured yet.
        float first = -1f, fastest = 0f;
        int frames = 0;
        // The cap ends the loop if the agent gets stuck, and the HasPath check after it then
        // fails. On arrival the left side is already false, so the counter is not raised and
        // equals the frames run.
        while (agent.HasPath && frames++ < 1200)
        {
            world.RunFrame(Frame);
            float moved = Vector3.Distance(last, agent.Transform.Position);
            last = agent.Transform.Position;
            if (first < 0f) first = moved;
            fastest = MathF.Max(fastest, moved);
        }
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(new Vector3(10f, 0f, 0f), agent.Destination);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(10f, 0f, 0f)), 0f, NavMeshAgent.ArriveDistance + 1e-3f);
        // From rest, one frame at 6 units/s² gives a speed of 6 × Frame and so a move of 6 ×
        // Frame². A larger first move would mean the agent started at speed.
        Assert.InRange(first, 0f, 6f * Frame * Frame + 1e-4f);
        // Bounded on both sides: the agent has to reach its full 3 units a second and must not
        // exceed it.
        Assert.InRange(fastest, 3f * Frame - 1e-3f, 3f * Frame + 1e-4f);
        // 20 units at 3 a second, plus half a second each to speed up and to brake.
        Assert.InRange(frames * Frame, 20f / 3f, 20f / 3f + 1.4f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_stopping_distance_ends_the_path_that_far_short_and_the_agent_faces_where_it_walked()
    {
        using var world = Hall();
        var agent = Agent(world, "Walker", new Vector3(0f, 0f, 0f));
        agent.StoppingDistance = 1.5f;
        agent.SetDestination(new Vector3(0f, 0f, -8f));
        RunSeconds(world, 5f);
        Assert.False(agent.HasPath);
        // 8 units less the stopping distance of 1.5 is 6.5, give or take 0.05.
        Assert.InRange(agent.Transform.Position.Z, -6.55f, -6.45f);
        Assert.InRange(Vector3.Dot(agent.Transform.Forward, -Vector3.UnitZ), 0.999f, 1.001f);
    }

    [Fact]
    public void An_unreachable_destination_stops_a_walking_agent_where_it_is_with_no_path()
    {
        using var world = Hall();
        // The island covers x from 38 to 42 and the hall ends at 15, so no path can join them.
        Floor(world, new Vector3(40f, 0f, 0f), new Vector2(4f, 4f), name: "Island");
        var agent = Agent(world, "Walker", new Vector3(0f, 0f, 0f));
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        // Gets the agent moving, so that the refused request has an earlier path to drop.
        RunSeconds(world, 1f);
        var at = agent.Transform.Position;
        Assert.False(agent.SetDestination(new Vector3(40f, 0f, 0f)));
        Assert.False(agent.HasPath);
        RunSeconds(world, 2f);
        // Compared exactly: the agent does not even slide on while braking.
        Assert.Equal(at, agent.Transform.Position);
    }

    [Fact]
    public void Agents_sent_to_the_same_place_do_not_overlap()
    {
        using var world = Hall();
        var agents = new List<NavMeshAgent>();
        // Radii run 0.35, 0.40, 0.45 and repeat. Neighbours start about 1.56 units apart (1.2
        // along x, 1 along z), more than any two radii add up to, so an overlap found later came
        // from the walking.
        for (int i = 0; i < 6; i++)
            agents.Add(Agent(world, "A" + i, new Vector3(-8f + i * 1.2f, 0f, -8f + i % 2), radius: 0.35f + i % 3 * 0.05f));
        foreach (var a in agents)
            a.SetDestination(new Vector3(5f, 0f, 5f));
        RunSeconds(world, 10f);
        for (int i = 0; i < agents.Count; i++)
        {
            var p = agents[i].Transform.Position;
            // One agent at most can stand on the point itself, so the others are allowed to end up
            // around it.
            Assert.InRange(Vector3.Distance(p, new Vector3(5f, 0f, 5f)), 0f, 2.5f);
            for (int j = i + 1; j < agents.Count; j++)
            {
                // Measured on the ground plane, each pair once. Radii of 0.35 and 0.40, for
                // example, ask for at least 0.70 after the 0.05 allowance.
                float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(agents[j].Transform.Position.X, agents[j].Transform.Position.Z));
                Assert.True(d >= agents[i].Radius + agents[j].Radius - 0.05f, $"{agents[i].Name} and {agents[j].Name} are {d} apart");
            }
        }
    }

    [Fact]
    public void Two_agents_meeting_head_on_in_a_corridor_step_past_each_other()
    {
        using var world = new World();
        // The corridor is 2.4 units wide and the agents 0.8 each, so they fit side by side with
        // 0.8 to spare, but both start on the centre line and have to give way.
        Floor(world, Vector3.Zero, new Vector2(20f, 2.4f));
        var east = Agent(world, "East", new Vector3(-8f, 0f, 0f), radius: 0.4f);
        var west = Agent(world, "West", new Vector3(8f, 0f, 0f), radius: 0.4f);
        east.SetDestination(new Vector3(8f, 0f, 0f));
        west.SetDestination(new Vector3(-8f, 0f, 0f));
        float closest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            world.RunFrame(Frame);
            closest = MathF.Min(closest, Vector3.Distance(east.Transform.Position, west.Transform.Position));
        }
        Assert.InRange(east.Transform.Position.X, 7f, 8.1f);
        Assert.InRange(west.Transform.Position.X, -8.1f, -7f);
        // The radii add up to 0.8. Asking for more than half of that lets the two brush past each
        // other but not walk through one another.
        Assert.True(closest > 0.4f, $"they came within {closest}");
        Assert.All([east, west], a => Assert.InRange(MathF.Abs(a.Transform.Position.Z), 0f, 0.71f));
    }

    [Fact]
    public void Agents_sent_between_random_points_of_a_room_of_pillars_and_crates_always_arrive()
    {
        using var world = Hall();
        // The fixed seed repeats the same room and goals from run to run. Everything draws from
        // this one sequence, so an extra call anywhere changes all that comes after it.
        var random = new Random(5);
        for (int i = 0; i < 12; i++)
        {
            var pillar = world.CreateObject("Pillar " + i);
            pillar.Transform.Position = new Vector3(random.Next(-12, 12), 1f, random.Next(-12, 12));
            pillar.Transform.LocalScale = new Vector3(1.3f + (float)random.NextDouble(), 1f, 1.3f + (float)random.NextDouble());
            pillar.AddComponent<Nightlens.Engine.Rendering.MeshRenderer>().Mesh = Nightlens.Engine.Rendering.PrimitiveMesh.Cylinder;
            pillar.AddComponent<Nightlens.Engine.Physics.MeshCollider>();
            Box(world, "Crate " + i, new Vector3(random.Next(-12, 12) + 0.5f, 0.5f, random.Next(-12, 12) + 0.5f), new Vector3(1.2f, 1f, 0.8f), yaw: random.Next(0, 90));
        }
        var agent = Agent(world, "Walker", new Vector3(-14f, 0f, -14f));
        int trips = 0;
        for (int trip = 0; trip < 40; trip++)
        {
            // A random point may lie inside an obstacle, so it is first moved to walkable ground
            // within 3 units. Points with no such ground, or none that can be reached, are skipped
            // and not counted as trips.
            var goal = world.Navigation.SamplePosition(new Vector3(random.Next(-14, 14), 0f, random.Next(-14, 14)), 3f);
            if (!goal.Hit || !agent.SetDestination(goal.Position))
                continue;
            trips++;
            // Allows 2400 frames a trip. The agent is not put back in between, so each trip starts
            // where the last one ended.
            for (int i = 0; i < 60 * 40 && agent.HasPath; i++)
                world.RunFrame(Frame);
            Assert.False(agent.HasPath, $"trip {trip}: stuck at {agent.Transform.Position} on the way to {goal.Position}");
            // Arrived, not merely without a path: within a few centimetres of the goal (it stops 2 cm short at most).
            var at = agent.Transform.Position;
            float off = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(goal.Position.X, goal.Position.Z));
            Assert.True(off <= 0.05f, $"trip {trip}: ended {off} m from {goal.Position}, at {at}");
        }
        // Most points of the room can be walked to; a run that made no trips proves nothing.
        Assert.InRange(trips, 30, 40);
    }

    [Fact]
    public void A_destination_set_in_a_frame_callback_is_walked_before_the_after_frame_callbacks_of_that_frame()
    {
        using var world = Hall();
        var agent = Agent(world, "Walker", Vector3.Zero);
        var probe = agent.GameObject.AddComponent<OrderProbe>();
        world.RunFrame(Frame);
        world.RunFrame(Frame);
        Assert.True(probe.LateSawMove, "the agent had not moved when the after-frame callback ran");
        // The probe starts with NaN here, so this also fails if its update never ran.
        Assert.Equal(probe.UpdateSaw, Vector3.Zero);
    }

    [Fact]
    public void Nothing_walks_while_the_game_is_paused()
    {
        using var world = Hall();
        var agent = Agent(world, "Walker", Vector3.Zero);
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        world.Clock.TimeScale = 0f;
        RunSeconds(world, 1f);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        // The path has to survive the pause, since no new destination is set before time runs
        // again.
        Assert.True(agent.HasPath);
        world.Clock.TimeScale = 1f;
        RunSeconds(world, 3f);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void An_agent_put_by_hand_beside_the_floor_is_set_onto_it_and_one_far_away_stands_with_one_error()
    {
        var (log, entries) = Log.Capturing();
        using var world = new World(new WorldOptions { Log = log });
        Floor(world, Vector3.Zero, new Vector2(10f, 10f));
        // Stands 0.2 units past the edge at x = 5 and 0.3 above the floor. It ends up at least
        // 0.39 units inside the edge, not on it.
        var near = Agent(world, "Near", new Vector3(5.2f, 0.3f, 0f));
        var far = Agent(world, "Far", new Vector3(30f, 0f, 0f));
        RunSeconds(world, 0.5f);
        Assert.True(near.IsOnNavMesh);
        Assert.InRange(near.Transform.Position.X, 4f, 4.61f);
        Assert.Equal(0f, near.Transform.Position.Y, 3);
        Assert.False(far.IsOnNavMesh);
        Assert.False(far.SetDestination(Vector3.Zero));
        Assert.Equal(new Vector3(30f, 0f, 0f), far.Transform.Position);
        // Half a second of frames and a refused destination have gone by, so a report made on each
        // attempt would show up here as several.
        Assert.Single(entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"Far\" (NavMeshAgent) is not near the navigation mesh", StringComparison.Ordinal));
    }

    [Fact]
    public void Walking_agents_and_new_destinations_every_frame_allocate_nothing_in_steady_state()
    {
        using var world = Hall();
        Box(world, "Pillar", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 10; i++)
            agents.Add(Agent(world, "A" + i, new Vector3(-12f + i * 2.5f, 0f, -12f)));
        // Reused by each call, so that the path's own storage is not counted as a new allocation.
        var path = new NavMeshPath();
        int frame = 0;
        // This local function hides the frame length of the same name, which is why the length is
        // written NavStage.Frame below.
        void Frame()
        {
            frame++;
            for (int i = 0; i < agents.Count; i++)
                agents[i].SetDestination(new Vector3(MathF.Sin(frame * 0.01f + i) * 12f, 0f, MathF.Cos(frame * 0.013f + i) * 12f));
            world.Navigation.CalculatePath(new Vector3(-12f, 0f, 0f), new Vector3(12f, 0f, 0.5f), path);
            world.Navigation.SamplePosition(new Vector3(3f, 2f, 3f), 5f);
            world.RunFrame(NavStage.Frame);
        }
        // Warms up first, so that buffers grown on early use are not measured as steady-state
        // allocation.
        for (int i = 0; i < 200; i++)
            Frame();
        Assert.Equal(0, SteadyAllocation.Least(Frame, framesPerWindow: 200));
    }

    /// <summary>
    /// Records positions in its first update and in the late update of that same frame. It sets the
    /// destination from inside the update, so movement seen in the late update must have happened
    /// between the two.
    /// </summary>
    private sealed class OrderProbe : Behaviour
    {
        public Vector3 UpdateSaw = new(float.NaN);
        public bool LateSawMove;
        private int _frames;

        protected override void OnUpdate()
        {
            if (++_frames != 1)
                return;
            UpdateSaw = Transform.Position;
            GetComponent<NavMeshAgent>()!.SetDestination(new Vector3(5f, 0f, 0f));
        }

        protected override void OnLateUpdate()
        {
            // The second frame raises the count to 2, so the recorded answer belongs to the frame
            // that set the destination.
            if (_frames == 1)
                LateSawMove = Transform.Position.X > 0f;
        }
    }
}
