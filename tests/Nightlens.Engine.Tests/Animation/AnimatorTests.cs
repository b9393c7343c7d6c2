/*
 * Pins down how an Animator plays, blends and stops clips, using small clips made in code whose x
 * position reveals what is going on. A held clip keeps x at a known value, so a blend shows its
 * weights; a sliding clip moves x by 10 per second, so the pose shows the clip's time. Rig builds
 * a world with one animated object and a captured log, and Run advances it in fixed steps before
 * each check.
 */
using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Seconds per simulated frame. Durations given to Run should be multiples of it, as only whole
    /// frames are run.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>A clip that holds x at <paramref name="x"/> for <paramref name="length"/> seconds.</summary>
    private static AnimationClip Hold(string name, float x, ClipWrap wrap, float length = 1f) => new()
    {
        Name = name,
        Length = length,
        WrapMode = wrap,
        Tracks = [new AnimationTrack { Keys = [new(0f, new Vector3(x, 0, 0))] }],
    };

    /// <summary>A clip that moves x from 0 to 10 over one second.</summary>
    private static AnimationClip Slide(string name, ClipWrap wrap) => new()
    {
        Name = name,
        WrapMode = wrap,
        Tracks = [new AnimationTrack { Keys = [new(0f, Vector3.Zero), new(1f, new Vector3(10, 0, 0))] }],
    };

    /// <summary>
    /// The returned list holds what the world logs, so a test can look for an error after the call
    /// that causes it.
    /// </summary>
    private static (World World, Animator Animator, List<LogEntry> Log) Rig(params AnimationClip[] clips)
    {
        var (log, entries) = Log.Capturing();
        var world = new World(new WorldOptions { Log = log });
        var animator = world.CreateObject("Body").AddComponent<Animator>();
        animator.Clips.AddRange(clips);
        return (world, animator, entries);
    }

    private static void Run(World world, float seconds)
    {
        // Rounding matters because a float quotient can land just below a whole number, and a
        // plain cast would then drop a frame.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
            world.RunFrame(Frame);
    }

    [Theory]
    [InlineData(0.1f, 0.75f, 0.25f)]
    [InlineData(0.2f, 0.5f, 0.5f)]
    [InlineData(0.3f, 0.25f, 0.75f)]
    [InlineData(0.4f, 0f, 1f)]
    public void A_cross_fade_moves_the_weights_evenly_over_the_blend_time_and_the_pose_follows(float after, float oldWeight, float newWeight)
    {
        var (world, animator, _) = Rig(Hold("Idle", 0f, ClipWrap.Loop), Hold("Walk", 8f, ClipWrap.Loop));
        animator.Play("Idle");
        world.RunFrame(Frame);
        Assert.True(animator.CrossFade("Walk", 0.4f));
        Run(world, after);
        Assert.Equal(oldWeight, animator["Idle"]!.Weight, 3);
        Assert.Equal(newWeight, animator["Walk"]!.Weight, 3);
        // "Idle" holds x at 0 and "Walk" at 8, so x is 8 times the new weight: 0.1 s of a 0.4 s
        // fade gives weight 0.25 and x = 2.
        Assert.Equal(8f * newWeight, animator.Transform.LocalPosition.X, 3);
        // The old clip plays while it fades out; once gone it has stopped.
        Assert.Equal(oldWeight > 0f, animator.IsPlaying("Idle"));
        Assert.True(animator.IsPlaying("Walk"));
        Assert.Equal("Walk", animator.CurrentClip);
    }

    [Fact]
    public void A_play_once_clip_plays_until_its_end_then_holds_its_last_pose_and_no_longer_plays()
    {
        var (world, animator, _) = Rig(Slide("Roll", ClipWrap.Once), Slide("Run", ClipWrap.Loop));
        animator.Play("Roll");
        Run(world, 0.5f);
        Assert.True(animator.IsPlaying("Roll"));
        Assert.Equal(0.5f, animator.CurrentClipTime, 3);
        // This brings the total to 1.1 s, past the clip's one second. The time then stays at 1 and
        // x at 10 instead of running on.
        Run(world, 0.6f);
        Assert.False(animator.IsPlaying("Roll"));
        Assert.Equal("Roll", animator.CurrentClip);
        Assert.Equal(1f, animator.CurrentClipTime, 3);
        Assert.Equal(10f, animator.Transform.LocalPosition.X, 3);

        // A loop keeps playing and its time keeps counting past its length.
        animator.Play("Run");
        Run(world, 2.5f);
        Assert.True(animator.IsPlaying("Run"));
        Assert.Equal(2.5f, animator.CurrentClipTime, 3);
        // After 2.5 s the loop is half way through its third pass, hence x = 5 while the reported
        // time stays 2.5.
        Assert.Equal(5f, animator.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Cross_fading_from_a_finished_clip_blends_from_its_held_pose_and_fading_back_to_it_starts_it_again()
    {
        var (world, animator, _) = Rig(Slide("Hurt", ClipWrap.Once), Hold("Idle", 0f, ClipWrap.Loop));
        animator.Play("Hurt");
        // 1.2 s carries the one-second clip past its end, so the fade starts from a finished clip.
        Run(world, 1.2f);
        animator.CrossFade("Idle", 0.2f);
        Run(world, 0.1f);
        // Half way: the held end of "Hurt" (10) and "Idle" (0) share the pose.
        Assert.Equal(5f, animator.Transform.LocalPosition.X, 2);
        Assert.False(animator.IsPlaying("Hurt"));
        // 0.25 s in all exceeds the 0.2 s fade, so nothing of the held pose is left.
        Run(world, 0.15f);
        Assert.Equal(0f, animator.Transform.LocalPosition.X, 3);

        animator.CrossFade("Hurt", 0.2f);
        Run(world, 0.5f);
        Assert.True(animator.IsPlaying("Hurt"));
        // The time is 0.5 because the clip began again from 0; had it gone on from its held end it
        // would not play.
        Assert.Equal(0.5f, animator.CurrentClipTime, 3);
    }

    [Fact]
    public void Playing_at_once_restarts_the_clip_and_stops_the_others_while_cross_fading_to_the_current_clip_keeps_its_time()
    {
        var (world, animator, _) = Rig(Slide("Walk", ClipWrap.Loop), Hold("Block", 3f, ClipWrap.Loop));
        animator.Play("Walk");
        Run(world, 0.4f);
        animator.CrossFade("Walk", 0.2f);
        Run(world, 0.1f);
        // 0.4 s before the fade plus 0.1 s after it. A restart by the fade would give 0.1.
        Assert.Equal(0.5f, animator.CurrentClipTime, 3);

        animator.CrossFade("Block", 0.5f);
        Run(world, 0.1f);
        // 0.1 s into a 0.5 s fade both clips still carry weight: "Walk" 0.8 at x = 6 and "Block"
        // 0.2 at x = 3, a blend of about 5.4.
        Assert.True(animator.IsPlaying("Walk") && animator.IsPlaying("Block"));
        animator.Play("Block");
        Assert.False(animator.IsPlaying("Walk"));
        Assert.Equal(0f, animator["Walk"]!.Weight);
        // No frame has run since Play, so the jump from the blend to x = 3 shows that Play applies
        // the new pose itself.
        Assert.Equal(3f, animator.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, animator.CurrentClipTime);
    }

    [Fact]
    public void Game_time_drives_the_clips_so_a_paused_game_freezes_them()
    {
        var (world, animator, _) = Rig(Slide("Walk", ClipWrap.Loop));
        animator.Play("Walk");
        Run(world, 0.3f);
        world.Clock.TimeScale = 0f;
        // Twenty frames still run here, but with a time scale of 0 they add no game time.
        Run(world, 1f);
        Assert.Equal(0.3f, animator.CurrentClipTime, 3);
        Assert.Equal(3f, animator.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void An_unknown_clip_is_refused_with_an_error_naming_the_object_and_the_clip()
    {
        var (world, animator, log) = Rig(Hold("Idle", 1f, ClipWrap.Loop));
        animator.Play("Idle");
        // Both calls return false for a name missing from Clips, and neither disturbs the clip
        // that is playing.
        Assert.False(animator.CrossFade("Dance", 0.2f));
        Assert.False(animator.Play("Dance"));
        Assert.False(animator.IsPlaying("Dance"));
        Assert.Equal("Idle", animator.CurrentClip);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("\"Body\" (Animator) has no clip \"Dance\""));
        // A further frame shows that the refused calls have not stopped "Idle" with a delay.
        world.RunFrame(Frame);
        Assert.True(animator.IsPlaying("Idle"));
    }
}
