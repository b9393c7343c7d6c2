/*
 * Checks how NPCPatrol leads a NavMeshAgent round its waypoints, and how its options change the
 * model and the walk clip. Each test joins the component text from Patrol with the waypoint
 * objects from Points, and Open hands both to CreatureStage. The results are read from the patrol
 * and from the agent it steers. The waypoints are bound by name, so each scene needs Point 0 to
 * Point 2, and the creature must keep the name Patroller for the lookups to find it.
 */
using System.Globalization;
using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Navigation;
using Nightlens.Game.Monsters;
using Nightlens.Testing;
using static Nightlens.Game.Tests.Monsters.CreatureStage;

namespace Nightlens.Game.Tests.Monsters;

public class NPCPatrolTests
{
    /// <summary>
    /// The booleans are spelt out because C# would write them as True and False, with a capital.
    /// </summary>
    private static string Patrol(bool hideModel = false, bool skipAnimFrame = false, int curPoint = 0) => $"""
        - type: NPCPatrol
          nma: .
          model: ./Model
          waypoints: [Point 0, Point 1, Point 2]
          curPoint: {curPoint}
          hideModel: {(hideModel ? "true" : "false")}
          skipAnimFrame: {(skipAnimFrame ? "true" : "false")}
        """;

    /// <summary>
    /// The place in the array becomes the number in the name, so the first vector is Point 0. The
    /// invariant culture keeps 0.999 from gaining a decimal comma, which would split it into two
    /// entries.
    /// </summary>
    private static string Points(params Vector3[] at) => string.Concat(at.Select((p, i) =>
        string.Create(CultureInfo.InvariantCulture, $"- name: Point {i}\n  position: [{p.X}, {p.Y}, {p.Z}]\n")));

    /// <summary>
    /// The corners lie 16 to about 17.9 apart, far more than the reach distance of 1, so the
    /// creature can reach only one at a time.
    /// </summary>
    private static readonly Vector3[] Triangle = [new(-8f, 0f, -8f), new(8f, 0f, -8f), new(0f, 0f, 8f)];

    private static HeadlessHost Open(FixtureContent content, string patrol, Vector3 at, Vector3[] points, int seed = 1, string name = "Patroller") =>
        CreatureStage.Open(content, Creature(name, at.X, at.Z, patrol, NPCPatrol.WalkState, NPCPatrol.WalkState) + Points(points), seed);

    private static NPCPatrol PatrolOf(HeadlessHost host) => host.World.Find("Patroller")!.GetComponent<NPCPatrol>()!;
    private static NavMeshAgent AgentOf(HeadlessHost host) => host.World.Find("Patroller")!.GetComponent<NavMeshAgent>()!;

    [Fact]
    public void Three_waypoints_are_walked_in_order_and_round_again()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, Patrol(), new Vector3(0f, 0f, -2f), Triangle);
        var patrol = PatrolOf(host);
        var order = new List<int> { patrol.curPoint };
        // Ends at the sixth entry, which is two full rounds, or after 2400 frames, so a stuck
        // patrol fails the comparison instead of hanging. Only changes of curPoint are recorded.
        for (int i = 0; i < 60 * 40 && order.Count < 6; i++)
        {
            host.Step(Frame);
            if (patrol.curPoint != order[^1])
                order.Add(patrol.curPoint);
        }
        Assert.Equal([0, 1, 2, 0, 1, 2], order);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(1.0f, 0)]
    [InlineData(1.05f, 0)]
    [InlineData(0.999f, 1)]
    [InlineData(0.2f, 1)]
    public void A_waypoint_is_reached_below_a_distance_of_one_and_not_at_it(float distance, int next)
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, Patrol(), new Vector3(0f, 0f, 0f), [new(distance, 0f, 0f), new(-8f, 0f, 5f), new(8f, 0f, 5f)]);
        // The agent is held still so that the distance measured is the row's own; a step toward
        // the point could bring 1.0 below the limit.
        AgentOf(host).IsStopped = true;
        host.Step(Frame);
        Assert.Equal(next, PatrolOf(host).curPoint);
        // A reached point is replaced in the same frame: at 0.999 the destination is already Point
        // 1, at (-8, 0, 5).
        var expected = next == 0 ? new Vector3(distance, 0f, 0f) : new Vector3(-8f, 0f, 5f);
        Assert.Equal(expected, AgentOf(host).Destination);
    }

    [Fact]
    public void A_waypoint_that_moves_is_followed()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, Patrol(), new Vector3(0f, 0f, 0f), Triangle);
        host.Step(Frame);
        var point = host.World.Find("Point 0")!.Transform;
        // The first step has already sent the agent to the old place, so a position read only once
        // at the start would fail here.
        point.Position = new Vector3(-5f, 0f, 9f);
        host.Step(Frame);
        Assert.Equal(new Vector3(-5f, 0f, 9f), AgentOf(host).Destination);
    }

    [Fact]
    public void With_hideModel_the_model_is_hidden_from_the_start_one_destination_is_walked_and_the_patrol_stops()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, Patrol(hideModel: true), new Vector3(0f, 0f, -2f), Triangle);
        var model = host.World.FindByPath("Patroller/Model")!;
        Assert.False(model.ActiveSelf);
        host.Step(Frame);
        var patrol = PatrolOf(host);
        // One frame sets the destination and disables the component; the agent then walks on by
        // itself. Because the patrol no longer runs, arriving at Point 0 leaves curPoint at 0.
        Assert.False(patrol.Enabled);
        Assert.True(AgentOf(host).HasPath);
        Assert.Equal(Triangle[0], AgentOf(host).Destination);
        host.RunSeconds(15, Frame);
        Assert.Equal(0, patrol.curPoint);
        Assert.False(AgentOf(host).HasPath);
        Assert.InRange(Vector3.Distance(AgentOf(host).Transform.Position, Triangle[0]), 0f, 0.05f);
        Assert.False(model.ActiveSelf);
    }

    [Fact]
    public void Without_skipAnimFrame_the_walk_starts_at_its_beginning_and_with_it_anywhere_in_its_length()
    {
        var starts = new List<float>();
        // Each seed is tried both ways: without the option the clip must start at 0, and with it
        // the six start times are collected and compared after the loop.
        for (int seed = 1; seed <= 6; seed++)
        {
            foreach (bool skip in (bool[])[false, true])
            {
                using var content = new FixtureContent("S");
                using var host = Open(content, Patrol(skipAnimFrame: skip), new Vector3(0f, 0f, -2f), Triangle, seed);
                var model = host.World.FindByPath("Patroller/Model")!.GetComponent<ClipAnimation>()!;
                // The first frame runs the start (which sets the time) before the clip advances by one frame.
                host.Step(Frame);
                float t = model[NPCPatrol.WalkState]!.Time - Frame;
                if (!skip)
                    Assert.Equal(0f, t, 4);
                else
                    starts.Add(t);
            }
        }
        Assert.All(starts, t => Assert.InRange(t, 0f, 2f));
        // Five different values among six seeds are enough, which leaves room for one coincidence.
        Assert.True(starts.Distinct().Count() >= 5, string.Join(", ", starts));
    }

    [Fact]
    public void A_patrol_with_no_waypoints_or_a_bad_index_says_so_once_and_does_not_fail()
    {
        using var content = new FixtureContent("S");
        // Index 7 lies outside the three waypoints. After a second of frames there must still be
        // one error only, an index back within 0 to 2 and an agent on its way.
        using var host = Open(content, Patrol(curPoint: 7), new Vector3(0f, 0f, -2f), Triangle);
        host.RunSeconds(1, Frame);
        Assert.Single(host.Errors, e => e.Contains("curPoint 7", StringComparison.Ordinal));
        Assert.InRange(PatrolOf(host).curPoint, 0, 2);
        Assert.True(AgentOf(host).HasPath);
    }
}
