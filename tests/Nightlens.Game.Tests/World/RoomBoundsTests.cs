/*
 * Checks that RoomBounds holds the tagged player inside a rectangle on x and z, by stepping one
 * frame and reading the player's position.
 */
using System.Numerics;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.World;

public class RoomBoundsTests
{
    [Theory]
    [InlineData(9f, 1.5f, -9f, 2f, 1.5f, -2f)]   // outside on two sides: pulled to the corner, height kept
    [InlineData(1f, 0f, 1f, 1f, 0f, 1f)]         // inside: left alone
    [InlineData(-2f, 0f, 2f, -2f, 0f, 2f)]       // on the edge: left alone
    public void The_player_is_kept_inside_even_with_the_corners_given_the_wrong_way_round(float x, float y, float z, float ex, float ey, float ez)
    {
        // Min is 2 and max is -2, so the corners must be put in order before clamping: 9 becomes 2
        // and -9 becomes -2. Both corners have height 0, yet 1.5 must survive.
        using var content = new FixtureContent("S").Scene("S", $$"""
            objects:
              - name: You
                tag: Player
                position: [{{x}}, {{y}}, {{z}}]
              - name: Room
                components:
                  - { type: RoomBounds, min: [2, 0, 2], max: [-2, 0, -2] }
            """);
        using var host = GameStage.Open(content);
        host.Step(GameStage.Frame);
        Assert.Equal(new Vector3(ex, ey, ez), host.World.Find("You")!.Transform.Position);
    }
}
