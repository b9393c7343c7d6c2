using System.Globalization;
using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Game.WorldInteraction;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.World;

/// <summary>A character's clip follows how fast it goes over the ground, whatever moves it.</summary>
public class StrideAnimationTests
{
    private static string Clip(string name) =>
        $"                  - {{ name: {name}, length: 1, wrapMode: Loop, tracks: [{{ path: \"\", property: Scale, keys: [{{ time: 0, value: [1, 1, 1] }}] }}] }}\n";

    private static string Scene(bool withRun) => """
          - name: Walker
            components:
              - { type: StrideAnimation, model: ./Model, walkSpeed: 2, runSpeed: 4, walkAbove: 0.25, runAbove: 3 }
            children:
              - name: Model
                components:
                  - type: ClipAnimation
                    defaultClip: Idle
                    clips:

        """ + Clip("Idle") + Clip("Walk") + (withRun ? Clip("Run") : "");

    // Ground speed in units a second (the climb does not count), whether the model has a run, the clip and its pace.
    public static TheoryData<float, float, bool, string, float> Speeds => new()
    {
        { 0f, 0f, true, "Idle", 1f },
        { 0f, 3f, true, "Idle", 1f },
        { 0.1f, 0f, true, "Idle", 1f },
        { 2f, 0f, true, "Walk", 1f },
        { 1.5f, 0f, true, "Walk", 0.75f },
        { 4f, 0f, true, "Run", 1f },
        { 4f, 0f, false, "Walk", 1.8f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void The_clip_and_its_pace_follow_the_ground_speed(float speed, float climb, bool withRun, string clip, float pace)
    {
        using var content = new FixtureContent("S").Scene("S", "objects:\n" + Scene(withRun));
        using var host = GameStage.Open(content);
        var walker = host.World.Find("Walker")!;
        var stride = walker.GetComponent<StrideAnimation>()!;
        var model = walker.Transform.Find("Model")!.GameObject.GetComponent<ClipAnimation>()!;
        var heading = Vector3.Normalize(new Vector3(1, 0, 2));
        for (int i = 0; i < 120; i++)
        {
            walker.Transform.Position += (heading * speed + Vector3.UnitY * climb) * GameStage.Frame;
            host.Step(GameStage.Frame);
        }
        Assert.Equal(clip, stride.Current);
        Assert.True(model.IsPlaying(clip), string.Create(CultureInfo.InvariantCulture, $"{clip} is not playing at {speed} a second"));
        Assert.Equal(pace, model[clip]!.Speed, 2);

        // Stopping brings the idle back.
        host.RunSeconds(1, GameStage.Frame);
        Assert.Equal("Idle", stride.Current);
    }
}
