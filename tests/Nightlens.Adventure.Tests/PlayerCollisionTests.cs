/*
 * Runs the player, with its capsule and rigidbody, against a thin wall in a headless host, once
 * driven by held keys and once by a cutscene's ActionMovePlayer. Both tests share one scene and
 * judge the outcome by the player's final position; the second also needs the cutscene to end.
 */
using System.Numerics;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Input;
using Nightlens.Engine.Physics;
using Nightlens.Testing;

namespace Nightlens.Adventure.Tests;

/// <summary>The framework player with a body: walls stop it, walking with the keys or for a cutscene.</summary>
public class PlayerCollisionTests
{
    /// <summary>
    /// The ground's top is at y 0, where the capsule's lower end starts. The wall's near face is at
    /// x 1.95, and "Beyond" lies behind it, so a straight walk there cannot arrive.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Ground
            position: [0, -0.5, 0]
            components: [{ type: BoxCollider, size: [40, 1, 40] }]
          - name: Wall
            position: [2, 1.5, 0]
            components: [{ type: BoxCollider, size: [0.1, 3, 6] }]
          - name: You
            tag: Player
            components:
              - { type: AdventurePlayer, walkSpeed: 2, runSpeed: 4 }
              - { type: CapsuleCollider, center: [0, 0.9, 0], radius: 0.3, height: 1.8 }
              - { type: Rigidbody, constraints: FreezeRotation }
          - name: Beyond
            position: [5, 0, 0]
          - name: Walk
            components:
              - type: Cutscene
                actions:
                  - { type: ActionMovePlayer, marker: Beyond, mode: Run }
                  - { type: ActionWait, seconds: 0.1 }
        """;

    /// <summary>
    /// At runSpeed 4 a frame of 0.3 seconds covers 1.2 units, far more than the wall's thickness of
    /// 0.1, so a check of the end position alone could miss the wall.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    public void Keys_walk_the_player_up_to_a_wall_but_not_through_it(float frame)
    {
        using var content = new FixtureContent("S").Scene("S", Scene);
        using var host = Stage.Open(content);
        var you = host.World.Find("You")!;
        host.Input.Hold(Key.D);
        host.Input.Hold(Key.LeftShift);
        host.RunSeconds(3, frame);
        // The upper limit is the wall's centre 2, less half its thickness and the capsule's
        // radius, which gives 1.65 plus a small tolerance. The lower limit rules out a player that
        // hardly moved.
        Assert.InRange(you.Transform.Position.X, 1.2f, 2f - 0.05f - 0.3f + 0.001f);
        Assert.InRange(you.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void A_cutscene_walk_that_a_wall_holds_up_is_given_up_so_the_cutscene_goes_on()
    {
        using var content = new FixtureContent("S").Scene("S", Scene);
        using var host = Stage.Open(content);
        var cutscene = host.World.Find("Walk")!.GetComponent<Cutscenes.Cutscene>()!;
        cutscene.Play();
        // An open path of 5 units takes 1.25 seconds at speed 4, so the limit of 5 seconds leaves
        // time to notice the blocked walk, give it up and finish the wait that follows.
        Assert.True(host.RunUntil(() => !cutscene.IsPlaying, 5, Stage.Frame), "the cutscene waits for a walk that cannot end");
        Assert.True(host.World.Find("You")!.Transform.Position.X < 1.7f);
        Assert.False(host.World.Find("You")!.GetComponent<AdventurePlayer>()!.IsWalking);
    }
}
