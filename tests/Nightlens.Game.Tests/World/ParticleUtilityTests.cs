/*
 * Checks how Scale and ParticleToggle drive an EllipsoidParticleEmitter. Both tests build a scene
 * from the shared Sparks text plus one object holding the component under test, open it through
 * GameStage and step frames by hand. The emitter starts with emit off, so particles appear only
 * once the toggle turns it on.
 */
using Nightlens.Engine.Rendering.Particles;
using System.Numerics;
using Nightlens.Engine.Rendering;
using Nightlens.Game.WorldInteraction;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.World;

public class ParticleUtilityTests
{
    /// <summary>
    /// The closing quotes strip eight spaces, leaving list items indented by two, the same as the
    /// objects appended in each test. The text has no final newline, so callers add one before the
    /// next item.
    /// </summary>
    private const string Sparks = """
          - name: Cable
            children:
              - name: Sparks
                scale: [1, 2, 1]
                components:
                  - type: EllipsoidParticleEmitter
                    minSize: 0.05
                    maxSize: 0.1
                    minEnergy: 0.4
                    maxEnergy: 0.5
                    minEmission: 100
                    maxEmission: 100
                    worldVelocity: [0, 1, 0]
                    localVelocity: [0, 0, 2]
                    rndVelocity: [1, 1, 1]
                    emit: false
        """;

    [Fact]
    public void Scaling_rescales_from_the_first_recorded_values_not_the_current_ones()
    {
        using var content = new FixtureContent("S").Scene("S", "objects:\n" + Sparks + "\n" + """
              - name: Sizer
                components:
                  - { type: Scale, particleEmitters: [Cable/Sparks], scale: 2 }
            """);
        using var host = GameStage.Open(content);
        var sizer = host.World.Find("Sizer")!.GetComponent<Scale>()!;
        var e = host.World.Find("Sparks")!.GetComponent<EllipsoidParticleEmitter>()!;
        host.Step(GameStage.Frame);
        sizer.GameObject.SendMessage(Scale.UpdateScaleMessage);
        Assert.Equal(0.2f, e.MaxSize, 5);
        sizer.scale = 3f;
        sizer.UpdateScale();
        // Tripling the first values gives 0.05 * 3 = 0.15; compounding on the earlier doubling
        // would give 0.3 here. The velocities and the transform's own scale, (1, 2, 1) to (3, 6,
        // 3), follow the same rule.
        Assert.Equal(0.15f, e.MinSize, 5);
        Assert.Equal(0.3f, e.MaxSize, 5);
        Assert.Equal(new Vector3(0, 3, 0), e.WorldVelocity);
        Assert.Equal(new Vector3(0, 0, 6), e.LocalVelocity);
        Assert.Equal(new Vector3(3, 3, 3), e.RndVelocity);
        Assert.Equal(new Vector3(3, 6, 3), e.Transform.LocalScale);
    }

    [Fact]
    public void Sparks_emit_while_the_toggle_is_on_and_those_out_live_their_life_after()
    {
        using var content = new FixtureContent("S").Scene("S", "objects:\n" + Sparks + "\n" + """
              - name: Switch
                active: false
                components:
                  - { type: ParticleToggle, epeList: [Cable/Sparks] }
            """);
        using var host = GameStage.Open(content);
        var e = host.World.Find("Sparks")!.GetComponent<EllipsoidParticleEmitter>()!;
        host.RunSeconds(0.5, GameStage.Frame);
        Assert.Equal(0, e.ParticleCount);

        var toggle = host.World.FindIncludingInactive("Switch")!;
        toggle.SetActive(true);
        Assert.True(e.Emit);
        host.RunSeconds(0.3, GameStage.Frame);
        // About 100 * 0.3 = 30 particles, none yet expired because the shortest life is 0.4
        // seconds.
        Assert.InRange(e.ParticleCount, 20, 40);

        toggle.SetActive(false);
        Assert.False(e.Emit);
        host.Step(GameStage.Frame);
        Assert.True(e.ParticleCount > 0);
        // Outlasts the longest life, 0.5 seconds.
        host.RunSeconds(0.6, GameStage.Frame);
        Assert.Equal(0, e.ParticleCount);
    }
}
