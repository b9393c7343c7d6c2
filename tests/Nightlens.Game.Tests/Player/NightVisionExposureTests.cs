using Nightlens.Game.CameraEffects;
using System.Numerics;
using Nightlens.Engine.Rendering.Effects;
using Nightlens.Game.Player;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Player;

/// <summary>The night-vision tube's gain comes down as a wall comes close in front of the lens, and back up.</summary>
public class NightVisionExposureTests
{
    private const string Scene = """
        objects:
          - name: Lens
            components:
              - { type: NightVisionEffect, gain: 2 }
              - { type: NightVisionExposure, gain: 2, closest: 0.5, fullAt: 2.5, adapt: 5 }
          - name: Wall
            position: [0, 1, 3]
            components:
              - { type: BoxCollider, size: [20, 20, 0.2] }
        """;

    // Distance from the lens to the wall's face, and the gain the tube settles on.
    public static TheoryData<float, float> Distances => new()
    {
        { 2.9f, 2f },     // far enough: the full gain
        { 1.25f, 1.5f },  // half way in: half of the cut
        { 0.2f, 1.08f },  // all but touching
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void The_gain_settles_by_how_close_the_wall_in_view_is(float distance, float settled)
    {
        using var content = new FixtureContent("S").Scene("S", Scene);
        using var host = GameStage.Open(content);
        var lens = host.World.Find("Lens")!;
        var effect = lens.GetComponent<NightVisionEffect>()!;
        // The wall's face is at z 2.9; the fan of rays meets it a little further off the middle.
        lens.Transform.Position = new Vector3(0, 1, 2.9f - distance);
        host.RunSeconds(3, GameStage.Frame);
        Assert.InRange(effect.Gain, settled - 0.06f, settled + 0.06f);

        // Turned away from the wall, it comes back to the full gain, not at once.
        lens.Transform.Rotation = Engine.Core.MathX.Euler(new Vector3(0, 180, 0));
        host.Step(GameStage.Frame);
        Assert.True(effect.Gain < 2f || settled == 2f, $"the gain jumped to {effect.Gain}");
        host.RunSeconds(2, GameStage.Frame);
        Assert.Equal(2f, effect.Gain, 2);
    }

    [Fact]
    public void With_the_night_vision_off_the_gain_is_left_alone()
    {
        using var content = new FixtureContent("S").Scene("S", Scene);
        using var host = GameStage.Open(content);
        var lens = host.World.Find("Lens")!;
        var effect = lens.GetComponent<NightVisionEffect>()!;
        effect.Enabled = false;
        effect.Gain = 3f;
        lens.Transform.Position = new Vector3(0, 1, 2.6f);
        host.RunSeconds(1, GameStage.Frame);
        Assert.Equal(3f, effect.Gain);
        Assert.True(float.IsNaN(lens.GetComponent<NightVisionExposure>()!.Current));
    }
}
