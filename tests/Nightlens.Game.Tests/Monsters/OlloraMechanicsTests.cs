/*
 * Checks how OlloraMechanics steers a hunter's NavMeshAgent and chooses its model's clips. The
 * hunter chases a moving player, goes to one random point when the player stands still, and walks
 * or idles by whether its agent has a path. Open places the hunter on the x axis with an optional
 * player at x = 10, and Agent, Mechanics and Model fetch the parts that the tests read. The frame
 * that finds the player sets no destination, so the tests of the chase step once before they move
 * the player.
 */
using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Navigation;
using Nightlens.Game.Monsters;
using Nightlens.Testing;
using static Nightlens.Game.Tests.Monsters.CreatureStage;

namespace Nightlens.Game.Tests.Monsters;

public class OlloraMechanicsTests
{
    private const string Hunter = """
        - type: OlloraMechanics
          nma: .
          model: ./Model
        """;

    /// <summary>
    /// By default the two stand 20 units apart, so the hunter still has a path during the first
    /// frames of a chase.
    /// </summary>
    private static HeadlessHost Open(FixtureContent content, bool withPlayer = true, int seed = 1, float hunterX = -10f)
    {
        var player = withPlayer ? "- name: Player\n  tag: Player\n  position: [10, 0, 0]\n" : "";
        return CreatureStage.Open(content, Creature("Hunter", hunterX, 0f, Hunter, OlloraMechanics.IdleClip, OlloraMechanics.WalkClip, OlloraMechanics.IdleClip) + player, seed);
    }

    private static NavMeshAgent Agent(HeadlessHost host) => host.World.Find("Hunter")!.GetComponent<NavMeshAgent>()!;
    private static OlloraMechanics Mechanics(HeadlessHost host) => host.World.Find("Hunter")!.GetComponent<OlloraMechanics>()!;
    private static ClipAnimation Model(HeadlessHost host) => host.World.Find("Hunter")!.Transform.Find("Model")!.GameObject.GetComponent<ClipAnimation>()!;

    [Fact]
    public void A_moving_player_is_chased_every_frame_and_each_standstill_sends_the_hunter_to_one_random_point()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        var player = host.World.Find("Player")!.Transform;
        var agent = Agent(host);
        var hunter = Mechanics(host);
        host.Step(Frame); // the player is found; no destination yet
        for (int i = 0; i < 30; i++)
        {
            // The player moves before the step, so the equal Destination shows that the chase uses
            // this frame's position and not the last one's.
            player.Position += new Vector3(0f, 0f, 0.05f);
            host.Step(Frame);
            Assert.Equal(player.Position, agent.Destination);
            Assert.Equal(player.Position, hunter.OldPos);
            Assert.False(hunter.IsWandering);
        }

        // The first still frame picks a wander point; the frames after it change nothing, even once it is reached.
        host.Step(Frame);
        Assert.True(hunter.IsWandering);
        var wander = agent.Destination;
        Assert.NotEqual(player.Position, wander);
        Assert.InRange(Vector3.Distance(wander, agent.Transform.Position), 0f, 2f * OlloraMechanics.WanderRadius);
        // Time enough to arrive: the missing path shows that the point was reached, and the
        // unchanged destination that no second one was picked.
        host.RunSeconds(20, Frame);
        Assert.Equal(wander, agent.Destination);
        Assert.False(agent.HasPath);

        // Moving again chases again; the next standstill picks a new point.
        player.Position += new Vector3(1f, 0f, 0f);
        host.Step(Frame);
        Assert.Equal(player.Position, agent.Destination);
        host.Step(Frame);
        Assert.NotEqual(wander, agent.Destination);
        Assert.NotEqual(player.Position, agent.Destination);
    }

    [Fact]
    public void The_hunter_walks_while_its_agent_has_a_path_and_idles_once_it_has_none()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        var player = host.World.Find("Player")!.Transform;
        var agent = Agent(host);
        var model = Model(host);
        host.Step(Frame);
        // A nudge of 0.01 already counts as movement. The player then stands still, so from the
        // next frame on the hunter is walking to a wander point.
        player.Position += new Vector3(0f, 0f, 0.01f);
        host.Step(Frame);
        Assert.True(agent.HasPath);
        host.RunSeconds(0.4, Frame);
        Assert.True(model.IsPlaying(OlloraMechanics.WalkClip));
        Assert.False(model.IsPlaying(OlloraMechanics.IdleClip), "idle still fading out 0.3 s after the walk began");

        // Standing next to the player: reached, no path, idle; the walk fades out over 0.3 s.
        Assert.True(host.RunUntil(() => !agent.HasPath, 30, Frame));
        // The path has just ended; this step lets the hunter see that and begin the change to
        // idle, during which the walk clip still plays with some weight.
        host.Step(Frame);
        Assert.True(model.IsPlaying(OlloraMechanics.IdleClip));
        Assert.True(model[OlloraMechanics.WalkClip]!.Weight > 0f);
        // Slightly longer than the fade, so the walk has stopped and idle carries the full weight.
        host.RunSeconds(0.35, Frame);
        Assert.False(model.IsPlaying(OlloraMechanics.WalkClip));
        Assert.Equal(1f, model[OlloraMechanics.IdleClip]!.Weight);
    }

    [Fact]
    public void Without_a_player_the_hunter_keeps_looking_and_sets_no_destination_until_one_appears()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, withPlayer: false);
        var agent = Agent(host);
        host.RunSeconds(1, Frame);
        Assert.False(agent.HasPath);
        // The destination has kept its initial zero and the hunter its place, so nothing has
        // steered the agent yet.
        Assert.Equal(Vector3.Zero, agent.Destination);
        Assert.Equal(new Vector3(-10f, 0f, 0f), agent.Transform.Position);
        Assert.Empty(host.Errors);

        var player = host.World.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(4f, 0f, 4f);
        host.Step(Frame);
        Assert.False(agent.HasPath, "the frame that finds the player sets no destination");
        host.Step(Frame);
        // The player has not moved since it was created, yet it is chased: the first frame after
        // finding it takes its place as the destination, not a wander point.
        Assert.Equal(new Vector3(4f, 0f, 4f), agent.Destination);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void A_wander_point_with_no_floor_within_30_units_is_the_creatures_own_place_not_the_failed_samples()
    {
        using var content = new FixtureContent("S");
        // 60 units above the floor: nothing within 30 of any point the hunter can pick.
        using var host = Open(content, hunterX: 0f);
        var hunter = host.World.Find("Hunter")!;
        // No frame is stepped here; RandomDestination is called directly, so the agent cannot
        // carry the hunter off. The point is random, hence twenty draws, and each must give the
        // hunter's own place, which at height 60 cannot be mistaken for the zero vector.
        hunter.Transform.Position = new Vector3(0f, 60f, 0f);
        for (int i = 0; i < 20; i++)
            Assert.Equal(new Vector3(0f, 60f, 0f), Mechanics(host).RandomDestination());
        hunter.Transform.Position = new Vector3(0f, 0f, 0f);
        var onFloor = Mechanics(host).RandomDestination();
        // From the floor the result must be a walkable point, so a sample within 0.01 of it has to
        // hit.
        Assert.True(host.World.Navigation.SamplePosition(onFloor, 0.01f).Hit);
        Assert.NotEqual(Vector3.Zero, onFloor);
    }

    [Fact]
    public void A_player_out_of_reach_of_the_floor_leaves_the_hunter_standing_with_no_path()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        var player = host.World.Find("Player")!.Transform;
        var agent = Agent(host);
        host.Step(Frame);
        // Walking about far off the floor: every frame a destination with no floor near it.
        for (int i = 0; i < 60; i++)
        {
            // The player goes from x = 60 to 62.95 and moves in each frame. A standstill would
            // send the hunter to a random point on the floor and so give it a path.
            player.Position = new Vector3(60f + i * 0.05f, 0f, 0f);
            host.Step(Frame);
            Assert.False(agent.HasPath);
        }
        Assert.Equal(new Vector3(-10f, 0f, 0f), agent.Transform.Position);
        Assert.True(Model(host).IsPlaying(OlloraMechanics.IdleClip));
    }
}
