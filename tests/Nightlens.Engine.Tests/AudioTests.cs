/*
 * Checks the playback state of AudioSource by running world frames by hand and reading time, flags
 * and one-shots after each. Clips are made from just a name and a length, so the tests follow
 * timing and not sound. Make builds a world with one speaker, and each test disposes the world it
 * gets.
 */
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// The source is fully set up before Adopt brings its object into the world, so play-on-awake
    /// already finds its clip and loop setting.
    /// </summary>
    private static (World, AudioSource) Make(AudioClip clip, bool loop = false, bool playOnAwake = true)
    {
        var world = new World();
        var o = new GameObject(world, "speaker");
        var s = new AudioSource { Clip = clip, Loop = loop, PlayOnAwake = playOnAwake };
        o.AddComponent(s);
        world.Adopt(o);
        return (world, s);
    }

    [Fact]
    public void Playback_advances_in_real_time_and_stops_at_the_end_unless_looping()
    {
        var (world, once) = Make(new AudioClip("beep", 1f));
        using var _ = world;
        Assert.True(once.IsPlaying);
        // With game time frozen, the clip must still advance by the full frame time.
        world.Clock.TimeScale = 0f;
        world.RunFrame(0.25f);
        Assert.Equal(0.25f, once.Time, 4);
        world.RunFrame(0.25f);
        world.RunFrame(0.25f);
        world.RunFrame(0.25f);
        Assert.False(once.IsPlaying);

        var (world2, looped) = Make(new AudioClip("drone", 1f), loop: true);
        using var __ = world2;
        looped.Pitch = 2f;
        // Five frames of 0.25 s at pitch 2 cover 2.5 s of a 1 s clip, so two and a half rounds
        // leave it at 0.5.
        for (int i = 0; i < 5; i++) world2.RunFrame(0.25f);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.5f, looped.Time, 4);
    }

    /// <summary>
    /// NaN has its own row because an ordinary clamp lets it through: comparisons with NaN are
    /// false.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Volume_is_kept_within_zero_and_one(float set, float read)
    {
        var (world, s) = Make(new AudioClip("x", 1f));
        using var _ = world;
        s.Volume = set;
        world.Audio.ListenerVolume = set;
        Assert.Equal(read, s.Volume);
        Assert.Equal(read, world.Audio.ListenerVolume);
    }

    [Fact]
    public void Pause_stop_and_one_shots()
    {
        var (world, s) = Make(new AudioClip("music", 10f), playOnAwake: false);
        using var _ = world;
        Assert.False(s.IsPlaying);
        s.Play();
        world.RunFrame(0.25f);
        s.Pause();
        world.RunFrame(0.25f);
        Assert.Equal((false, true, 0.25f), (s.IsPlaying, s.IsPaused, s.Time));
        s.UnPause();
        world.RunFrame(0.25f);
        Assert.Equal(0.5f, s.Time, 4);

        s.PlayOneShot(new AudioClip("click", 0.3f));
        // The 0.3 s click outlives the first 0.25 s frame and is dropped during the second.
        world.RunFrame(0.25f);
        Assert.Single(s.OneShots);
        world.RunFrame(0.25f);
        Assert.Empty(s.OneShots);

        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.DoesNotContain(s, world.Audio.Sources);
    }
}
