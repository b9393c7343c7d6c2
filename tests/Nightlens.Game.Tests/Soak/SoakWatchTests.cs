using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Navigation;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Soak;

/// <summary>The soak's watch sees each thing it is there for, and keeps quiet about what is not one.</summary>
public sealed class SoakWatchTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly FixtureContent _content = new("S");
    private readonly HeadlessHost _host;
    private readonly SoakWatch _watch = new();

    public SoakWatchTests()
    {
        _content.Scene("S", """
            objects:
              - name: Floor
                position: [0, -0.25, 0]
                components:
                  - { type: BoxCollider, size: [40, 0.5, 40] }
                  - type: NavMeshModifier
              - name: Shelf
                position: [5, -3, 5]
                components:
                  - { type: BoxCollider, size: [0.5, 0.2, 0.5] }
              - name: You
                tag: Player
                children:
                  - name: Head
              - name: Creature
                position: [-10, 0, 0]
                components:
                  - { type: NavMeshAgent, speed: 3, acceleration: 30, radius: 0.4 }
            """);
        _host = GameStage.Open(_content);
        _watch.ChapterLoaded(_host.World);
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    private GameObject Find(string path) => _host.World.FindByPath(path)!;

    [Fact]
    public void The_lowest_floor_is_the_lowest_wide_top_and_feet_half_a_metre_under_it_have_fallen_through()
    {
        // The shelf far below is too small to stand on; the floor's top at 0 is the lowest floor.
        Assert.Equal(0f, _watch.LowestFloor, 3);
        Find("You").Transform.Position = new Vector3(0f, -0.4f, 0f);
        Assert.Null(_watch.Check(_host.World));
        Find("You").Transform.Position = new Vector3(0f, -0.6f, 0f);
        Assert.Contains("\"You\" fell through the floor", _watch.Check(_host.World), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void An_object_anywhere_in_the_tree_at_a_place_or_size_that_is_not_a_number_is_named(float x, float scale)
    {
        var head = Find("You/Head").Transform;
        head.LocalPosition = new Vector3(x, 1f, 0f);
        if (scale != 0f)
            head.LocalScale = new Vector3(1f, scale, 1f);
        Assert.Contains("\"You/Head\" is at", _watch.Check(_host.World), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0f, false, true)]
    [InlineData(0f, true, false)]
    [InlineData(3f, false, false)]
    public void A_creature_with_a_path_that_stays_on_one_spot_for_ten_seconds_is_stuck(float speed, bool stopped, bool stuck)
    {
        var agent = Find("Creature").GetComponent<NavMeshAgent>()!;
        _host.Step(Frame);
        agent.Speed = speed;
        agent.IsStopped = stopped;
        // Back and forth along the floor, so a walking creature always has somewhere to go.
        string? problem = null;
        for (int i = 0; i < 12 * 60 && problem == null; i++)
        {
            if (!agent.HasPath)
                agent.SetDestination(new Vector3(agent.Transform.Position.X < 0f ? 10f : -10f, 0f, 0f));
            _host.Step(Frame);
            problem = _watch.Check(_host.World);
        }
        if (stuck)
            Assert.Contains("\"Creature\" has stood at", problem, StringComparison.Ordinal);
        else
            Assert.Null(problem);
    }

    [Fact]
    public void A_behaviour_that_throws_is_a_fault_and_a_problem_a_component_reports_is_only_noted()
    {
        var reported = new Dictionary<string, int>(StringComparer.Ordinal);
        _host.World.Log.Error("\"Creature\" (NPCPatrol) has no waypoints.");
        Assert.Null(_watch.Faults(_host.Log, reported, 1));
        Assert.Equal(["\"Creature\" (NPCPatrol) has no waypoints."], reported.Keys);

        _host.World.CreateObject("Thrower").AddComponent<Thrower>();
        _host.Step(Frame);
        Assert.Contains("\"Thrower\" (Thrower) failed in Update: InvalidOperationException", _watch.Faults(_host.Log, reported, 1), StringComparison.Ordinal);
        Assert.Null(_watch.Faults(_host.Log, reported, 1));
    }

    private sealed class Thrower : Behaviour
    {
        private bool _thrown;

        protected override void OnUpdate()
        {
            if (_thrown)
                return;
            _thrown = true;
            throw new InvalidOperationException("on purpose");
        }
    }
}
