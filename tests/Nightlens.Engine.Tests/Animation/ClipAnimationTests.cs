/*
 * Pins down how ClipAnimation plays clips on an object and its children: wrap modes, clip time,
 * cross-fades, track paths, and clips declared in a scene file. Most tests use Rig, which builds a
 * Crane/Arm/Hand hierarchy with a captured log, then start a clip, advance the world with Run and
 * compare position or rotation with a value worked out from the keys. The scene-file test goes
 * through a HeadlessHost instead, so loading and starting on enable are covered too.
 */
using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.Animation;

public class ClipAnimationTests
{
    /// <summary>
    /// Seconds per simulated frame; a clip sliding 10 units in a second moves one unit per frame.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>A clip moving x from 0 to 10 over 1 s on the object, or on its child "Arm/Hand".</summary>
    private static AnimationClip Slide(string name, ClipWrap wrap, string path = "", float to = 10f) => new()
    {
        Name = name,
        WrapMode = wrap,
        Tracks = [new AnimationTrack { Path = path, Keys = [new(0f, Vector3.Zero), new(1f, new Vector3(to, 0, 0))] }],
    };

    /// <summary>
    /// Track paths are relative to the object that has the ClipAnimation, so the innermost child is
    /// "Arm/Hand", without "Crane".
    /// </summary>
    private static (World World, ClipAnimation Anim, Transform Hand, List<LogEntry> Log) Rig(params AnimationClip[] clips)
    {
        var (log, entries) = Log.Capturing();
        var world = new World(new WorldOptions { Log = log });
        var o = world.CreateObject("Crane");
        var arm = world.CreateObject("Arm", o.Transform);
        var hand = world.CreateObject("Hand", arm.Transform);
        var anim = o.AddComponent<ClipAnimation>();
        anim.Clips.AddRange(clips);
        return (world, anim, hand.Transform, entries);
    }

    private static void Run(World world, float seconds)
    {
        // Rounded and not truncated, as float division may give slightly less than the whole
        // number of frames.
        for (int i = 0; i < (int)Math.Round(seconds / Frame); i++)
            world.RunFrame(Frame);
    }

    /// <summary>
    /// At 1.3 s a loop is 0.3 s into its second pass, x = 3, while a ping-pong is 0.3 s into its
    /// way back, x = 10 - 3 = 7. Once and ClampForever both hold x at 10 past the end, but only
    /// ClampForever still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(ClipWrap.Once, 0.5f, 5f, true)]
    [InlineData(ClipWrap.Once, 1.2f, 10f, false)]
    [InlineData(ClipWrap.Loop, 1.3f, 3f, true)]
    [InlineData(ClipWrap.PingPong, 1.3f, 7f, true)]
    [InlineData(ClipWrap.ClampForever, 2.0f, 10f, true)]
    public void Wrap_modes_decide_the_pose_and_whether_the_clip_still_plays(ClipWrap wrap, float after, float x, bool playing)
    {
        var (world, anim, _, _) = Rig(Slide("slide", wrap));
        Assert.True(anim.Play("slide"));
        Run(world, after);
        Assert.Equal(x, anim.Transform.LocalPosition.X, 3);
        Assert.Equal(playing, anim.IsPlaying("slide"));
    }

    [Fact]
    public void Clip_time_counts_game_time_and_a_finished_clip_resets_it()
    {
        var (world, anim, _, _) = Rig(Slide("slide", ClipWrap.Once));
        anim.Play("slide");
        Run(world, 0.4f);
        Assert.Equal(0.4f, anim["slide"]!.Time, 3);
        Assert.Equal(0.4f, anim["slide"]!.NormalizedTime, 3);
        world.Clock.TimeScale = 0f;
        // With the time scale at 0 these ten frames must leave the clip at 0.4.
        Run(world, 1f);
        Assert.Equal(0.4f, anim["slide"]!.Time, 3);
        world.Clock.TimeScale = 1f;
        // 0.4 s plus 1 s passes the clip's end. A finished clip's Time goes back to 0 here, unlike
        // the Animator's CurrentClipTime, which stays at the end.
        Run(world, 1f);
        Assert.False(anim.IsPlaying("slide"));
        Assert.Equal(0f, anim["slide"]!.Time);
    }

    [Fact]
    public void A_cross_fade_blends_both_poses_then_leaves_only_the_new_clip()
    {
        // "hold" keeps x at 0, "away" keeps x at 10 (both clamp), so the blend shows the weights.
        var hold = new AnimationClip { Name = "hold", WrapMode = ClipWrap.ClampForever, Tracks = [new AnimationTrack { Keys = [new(0f, Vector3.Zero)] }] };
        var away = new AnimationClip { Name = "away", WrapMode = ClipWrap.ClampForever, Tracks = [new AnimationTrack { Keys = [new(0f, new Vector3(10, 0, 0))] }] };
        var (world, anim, _, _) = Rig(hold, away);
        anim.Play("hold");
        world.RunFrame(Frame);
        Assert.True(anim.CrossFade("away", 1f));
        // Half of the one-second fade gives both clips weight 0.5, so x = 0.5 * 0 + 0.5 * 10 = 5.
        Run(world, 0.5f);
        Assert.Equal(5f, anim.Transform.LocalPosition.X, 2);
        Assert.True(anim.IsPlaying("hold") && anim.IsPlaying("away"));
        // 1.1 s in all, just past the fade, when the old clip must have stopped and the new one
        // has full weight.
        Run(world, 0.6f);
        Assert.Equal(10f, anim.Transform.LocalPosition.X, 3);
        Assert.False(anim.IsPlaying("hold"));
        Assert.Equal(1f, anim["away"]!.Weight);
    }

    [Fact]
    public void Tracks_reach_children_by_path_and_rotations_interpolate_spherically()
    {
        // The second track names a child that does not exist. It must be reported in the log
        // without keeping the first track from turning the hand.
        var turn = new AnimationClip
        {
            Name = "turn",
            Tracks =
            [
                new AnimationTrack { Path = "Arm/Hand", Property = TrackProperty.Rotation, Keys = [new(0f, Vector3.Zero), new(1f, new Vector3(0, 90, 0))] },
                new AnimationTrack { Path = "Arm/Missing", Keys = [new(0f, Vector3.One)] },
            ],
        };
        var (world, anim, hand, log) = Rig(turn);
        anim.Play("turn");
        Run(world, 0.5f);
        // Half way between 0 and 90 degrees of yaw.
        Assert.Equal(45f, hand.LocalEulerAngles.Y, 2);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("\"Arm/Missing\""));
        Assert.False(anim.Play("nothing"));
        Assert.Contains(log, e => e.Message.Contains("has no clip \"nothing\""));
    }

    /// <summary>
    /// One frame of 0.1 s follows in each case. Untouched, the clip reaches 0.1 and x = 1; from 0.6
    /// it reaches 0.7 and x = 7; from 1.95 it reaches 2.05, which loops to 0.05 and x = 0.5.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0.6f, 7f)]
    [InlineData(1.95f, 0.5f)]
    public void A_named_state_whose_time_is_set_plays_on_from_there(float? setTime, float x)
    {
        var (world, anim, _, _) = Rig(Slide("skingrumlet_moving", ClipWrap.Loop));
        anim.DefaultClip = "skingrumlet_moving";
        anim.Play(anim.DefaultClip);
        // Slide sets no Length, so the one second comes from the time of the last key.
        Assert.Equal(1f, anim.Clip!.EffectiveLength);
        if (setTime is { } t)
            anim["skingrumlet_moving"]!.Time = t;
        world.RunFrame(Frame);
        Assert.Equal(x, anim.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Clips_written_in_a_scene_file_play_on_enable()
    {
        using var content = new FixtureContent("S");
        content.Scene("S", """
            objects:
              - name: Door
                components:
                  - type: ClipAnimation
                    defaultClip: open
                    clips:
                      - name: open
                        length: 2
                        wrapMode: ClampForever
                        tracks:
                          - property: Position
                            keys:
                              - { time: 0, value: [0, 0, 0] }
                              - { time: 1, value: [0, 3, 0] }
            """);
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root });
        Assert.True(host.LoadScene("S"));
        // 15 frames are 1.5 s: past the last key at 1 s but within the stated length of 2 s, so y
        // holds at 3. No Play call is made; the defaultClip starts by itself.
        host.RunFrames(15, Frame);
        var anim = host.World.Find("Door")!.GetComponent<ClipAnimation>()!;
        Assert.Equal(3f, anim.Transform.LocalPosition.Y, 3);
        Assert.Equal(2f, anim["open"]!.Length);
        Assert.True(anim.IsPlaying("open"));
        Assert.Empty(host.Errors);
    }
}
