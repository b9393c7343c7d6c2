/*
 * Checks how the nearness of monsters becomes a dread level, and how that level drives a
 * heartbeat, a low hum and a one-off sting. The tests place the Hunter at a chosen distance, let
 * Live run the world for some seconds, and compare the resulting level and beat rate with ranges.
 * Dread eases over time, so the length of each run matters as much as the distance. Within a test
 * the host keeps its state, and each Live call continues from the dread the last one left.
 */
using System.Numerics;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Hosting;
using Nightlens.Game.Monsters;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Monsters;

public class TensionTests
{
    /// <summary>
    /// The Patroller stays at 40, beyond its far of 18, so only the Hunter's position matters. The
    /// Low source does not play on awake, so if it is heard, something else started it.
    /// </summary>
    private const string Scene = """
        objects:
          - name: You
            tag: Player
          - name: Hunter
            tag: Monster
            position: [0, 0, 30]
            components:
              - { type: HuntingTension, near: 3, far: 18, stillShare: 0.5 }
          - name: Patroller
            tag: Monster
            position: [0, 0, 40]
            components:
              - { type: HuntingTension, near: 3, far: 18, weight: 0.5 }
          - name: Head
            components:
              - { type: TensionLayer, heart: ., heartbeat: beat, low: Head/Low, stingSource: Head/Sting, sting: sting }
              - { type: AudioSource, playOnAwake: false }
            children:
              - name: Low
                components:
                  - { type: AudioSource, clip: hum, loop: true, playOnAwake: false }
              - name: Sting
                components:
                  - { type: AudioSource, playOnAwake: false, ducksMusic: true }
        """;

    private static HeadlessHost Open(FixtureContent content)
    {
        content.Scene("S", Scene);
        return GameStage.Open(content, before: h =>
        {
            // These keys must match the clip names in the scene text: beat, hum and sting.
            h.World.Assets.Register("beat", new AudioClip("beat", 0.3f));
            h.World.Assets.Register("hum", new AudioClip("hum", 4f));
            h.World.Assets.Register("sting", new AudioClip("sting", 1.5f));
        });
    }

    /// <summary>The player paces back and forth (moving) or stands, for a while; then the dread and the heart's beats a minute.</summary>
    private static (float Level, double Rate) Live(HeadlessHost host, float seconds, bool moving)
    {
        var you = host.World.Find("You")!.Transform;
        var layer = host.World.Find("Head")!.GetComponent<TensionLayer>()!;
        int frames = (int)(seconds / GameStage.Frame);
        int beats = layer.Beats;
        for (int i = 0; i < frames; i++)
        {
            // The direction flips every 50 frames, so the player keeps moving without drifting
            // away. Movement is along x only, which barely changes the distance to a hunter on the
            // z axis.
            if (moving)
                you.Position += new Vector3((i / 50 % 2 == 0 ? 1.5f : -1.5f) * GameStage.Frame, 0f, 0f);
            host.Step(GameStage.Frame);
        }
        // Only beats from this run count, scaled to a minute: 9 beats in 8 seconds give 67.5. The
        // level is the one at the end of the run, not an average.
        return (Tension.For(host.World).Level, (layer.Beats - beats) * 60.0 / seconds);
    }

    /// <summary>
    /// Columns are the hunter's z, whether the player moves, and the lowest and highest level
    /// accepted. 10.5 is midway between near 3 and far 18.
    /// </summary>
    public static TheoryData<float, bool, float, float> Places => new()
    {
        // Hunter at 30 and the patroller at 40: neither is within 18, so nothing.
        { 30f, true, 0f, 0.01f },
        // Close, the player walking: near full dread.
        { 3f, true, 0.8f, 1f },
        // As close, but still: half of it stays.
        { 3f, false, 0.45f, 0.55f },
        // Half way in: the middle of the curve.
        { 10.5f, true, 0.4f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Dread_grows_as_the_nearest_hunter_closes_in_and_the_player_gives_themself_away(float hunterAt, bool moving, float low, float high)
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        host.World.Find("Hunter")!.Transform.Position = new Vector3(0f, 0f, hunterAt);
        // Six seconds give the eased level time to settle before it is read.
        var (level, _) = Live(host, 6f, moving);
        Assert.InRange(level, low, high);
    }

    [Fact]
    public void The_heart_is_silent_when_calm_quickens_with_dread_and_slows_again_after()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        var hunter = host.World.Find("Hunter")!.Transform;
        var low = host.World.FindByPath("Head/Low")!.GetComponent<AudioSource>()!;
        Assert.Equal(0, Live(host, 4f, moving: true).Rate);
        // When calm the hum is already running at zero volume, so dread only has to raise it.
        Assert.True(low.IsPlaying);
        Assert.Equal(0f, low.Volume, 3);
        hunter.Position = new Vector3(0f, 0f, 12f);
        var mid = Live(host, 8f, moving: true);
        hunter.Position = new Vector3(0f, 0f, 2f);
        var near = Live(host, 8f, moving: true);
        // Over 8 seconds one beat is worth 7.5 a minute, so the middle range admits 9 to 16 beats.
        // The near run needs at least two beats more, and 18 at most.
        Assert.InRange(mid.Rate, 62, 120);
        Assert.InRange(near.Rate, mid.Rate + 15, 141);
        Assert.True(low.Volume > 0.6f);
        // Away again: the dread settles over a few seconds, not at once.
        hunter.Position = new Vector3(0f, 0f, 60f);
        var soon = Live(host, 1f, moving: false);
        Assert.True(soon.Level > 0.3f, $"level {soon.Level} a second later");
        // Continues from the one-second run above, so the level has had 15 seconds in all to fade.
        Assert.True(Live(host, 14f, moving: false).Level < 0.05f);
    }

    [Fact]
    public void A_sting_plays_once_on_its_own_source_and_a_paused_game_has_no_heartbeat()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        var sting = host.World.FindByPath("Head/Sting")!.GetComponent<AudioSource>()!;
        host.Step(GameStage.Frame);
        Tension.For(host.World).Sting(0.7f);
        host.Step(GameStage.Frame);
        // The second step would expose a sting that repeats on the following frame.
        host.Step(GameStage.Frame);
        var shot = Assert.Single(sting.OneShots);
        Assert.Equal(("sting", 0.7f), (shot.Clip.Name, shot.VolumeScale));

        host.World.Find("Hunter")!.Transform.Position = new Vector3(0f, 0f, 2f);
        // Builds up dread first, so the zero rate below comes from the stopped clock and not from
        // calm.
        Live(host, 3f, moving: true);
        host.World.Clock.TimeScale = 0f;
        Assert.Equal(0, Live(host, 3f, moving: false).Rate);
    }
}
