/*
 * Renders small scenes through a MixStage and asserts on the captured samples, often as ratios
 * between two captures so that absolute loudness does not matter. The usual path is to place
 * sources, run a Listen whose result is dropped while levels settle, then keep a second Listen for
 * Rms, Tone or TrebleShare. Captures are interleaved stereo with left first, while the from and to
 * arguments count frames, not array elements. Listen clears the capture but not the world, so
 * voices and clock carry on from one call to the next and the order of calls matters.
 */
using System.Numerics;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using Nightlens.Testing;
using static Nightlens.Engine.Tests.Audio.MixStage;

namespace Nightlens.Engine.Tests.Audio;

/// <summary>The mix rendered headless and measured: where sounds sit, how they fade, walls, doorways, rooms and pauses.</summary>
public class MixTests
{
    /// <summary>
    /// Compares the two ears within one capture, first with the source at x = 3 and then at x = -3,
    /// so a swap of channels fails as surely as a weak pan. 6 dB is about twice the amplitude.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_source_to_one_side_is_at_least_6_dB_louder_in_that_ear(bool headphones)
    {
        using var stage = new MixStage(headphones);
        var source = stage.Source(Noise(), new Vector3(3f, 0f, 0f));
        stage.Listen(0.2f);
        var right = stage.Listen(0.5f);
        Assert.True(Db(Rms(right, 1) / Rms(right, 0)) >= 6);
        source.Transform.Position = new Vector3(-3f, 0f, 0f);
        // Dropped, so that the glide from the old position to the new one does not count in the
        // measured stretch.
        stage.Listen(0.2f);
        var left = stage.Listen(0.5f);
        Assert.True(Db(Rms(left, 0) / Rms(left, 1)) >= 6);
    }

    /// <summary>
    /// The expected figures follow from MinDistance 1 and MaxDistance 500. Logarithmic halves the
    /// level when the distance doubles, which is -6.02 dB. Linear gives (500 - d) / 499: 250.5
    /// gives 0.5 against 1 at distance 1, and 400 against 100 gives 100 / 400, a quarter or -12.04
    /// dB.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 2f, 4f, -6.02)]
    [InlineData(AudioRolloff.Logarithmic, 10f, 20f, -6.02)]
    [InlineData(AudioRolloff.Linear, 1f, 250.5f, -6.02)]
    [InlineData(AudioRolloff.Linear, 100f, 400f, -12.04)]
    public void Distance_takes_off_what_the_roll_off_says(AudioRolloff rolloff, float near, float far, double db)
    {
        using var stage = new MixStage();
        // Low, so the air's dulling of far sounds does not count.
        var source = stage.Source(Sine(100f), new Vector3(0f, 0f, near), rolloff: rolloff);
        stage.Listen(0.2f);
        var atNear = stage.Listen(0.5f);
        source.Transform.Position = new Vector3(0f, 0f, far);
        stage.Listen(0.2f);
        var atFar = stage.Listen(0.5f);
        Assert.InRange(Db(Rms(atFar, 0) / Rms(atNear, 0)), db - 0.6, db + 0.6);
        Assert.InRange(Db(Rms(atFar, 1) / Rms(atNear, 1)), db - 0.6, db + 0.6);
    }

    /// <summary>
    /// The source is stopped and the mixer kept running first, so the test covers a start in a
    /// running mix and not the first block ever made.
    /// </summary>
    [Fact]
    public void A_sound_asked_for_in_a_frame_starts_at_the_first_sample_mixed_after_it()
    {
        using var stage = new MixStage();
        var source = stage.Source(Sine(440f), new Vector3(0f, 0f, 1f), loop: false);
        source.Stop();
        stage.Listen(0.2f);
        source.Play();
        // One frame only, so a start put off to the next frame would be heard as silence. A sine
        // begins at zero, which is why the check below reads the left samples of frames 1 and 2
        // (indices 2 and 4) and not frame 0.
        var heard = stage.Listen(Frame);
        // The clip's first samples are its first samples out: nothing waits for a later frame or block.
        Assert.True(MathF.Abs(heard[2]) > 0f || MathF.Abs(heard[4]) > 0f);
        // A sine of amplitude 0.5 has an RMS of about 0.354, so a first chunk that was partly
        // silent would fall towards the lower bound.
        Assert.InRange(Rms(heard, 0, 0, Mixer.Chunk), 0.2, 0.5);
    }

    [Fact]
    public void Behind_a_wall_a_sound_is_quieter_and_duller_than_in_the_open_and_it_changes_without_a_jump()
    {
        using var stage = new MixStage();
        stage.Source(Noise(), new Vector3(0f, 0f, 6f));
        stage.Listen(0.3f);
        var open = stage.Listen(0.5f);
        // The wall stands at z = 3, between the ears at the origin and the source at z = 6. The
        // capture that follows holds the transition, and the one after it the settled sound.
        var wall = Physics.PhysicsStage.Wall(stage.World, "Wall", new Vector3(0f, 0f, 3f), new Vector3(8f, 4f, 0.2f));
        var change = stage.Listen(0.5f);
        var walled = stage.Listen(0.5f);
        // Treble is compared as a share of each capture's own energy, so mere quietness cannot
        // pass for dullness.
        Assert.True(TrebleShare(walled, 0) < 0.5 * TrebleShare(open, 0), $"treble {TrebleShare(walled, 0):0.000} behind the wall, {TrebleShare(open, 0):0.000} in the open");
        Assert.InRange(Db(Rms(walled, 0) / Rms(open, 0)), -30, -3);
        // The wall closes over the sound in steps of a few milliseconds, not at once.
        Assert.True(LargestStepDb(change) < 4, $"a step of {LargestStepDb(change):0.0} dB");
        // With the wall inactive the level must return to the open one within half a dB, after
        // half a second to settle.
        wall.SetActive(false);
        stage.Listen(0.5f);
        Assert.InRange(Db(Rms(stage.Listen(0.5f), 0) / Rms(open, 0)), -0.5, 0.5);
    }

    [Fact]
    public void Through_an_open_doorway_a_walled_sound_comes_from_the_doorway()
    {
        using var stage = new MixStage();
        // A wall across the way with a doorway between x = 3 and 5.
        Physics.PhysicsStage.Wall(stage.World, "West", new Vector3(-3.5f, 0f, 3f), new Vector3(13f, 4f, 0.2f));
        Physics.PhysicsStage.Wall(stage.World, "East", new Vector3(7f, 0f, 3f), new Vector3(4f, 4f, 0.2f));
        var door = stage.World.CreateObject("Doorway");
        door.Transform.Position = new Vector3(4f, 0f, 3f);
        var opening = door.AddComponent<AudioOpening>();
        stage.Source(Noise(), new Vector3(0f, 0f, 6f));
        // Both walls stay put for the whole test and only Open changes, so any difference between
        // the two captures is due to the opening.
        opening.Open = 0f;
        stage.Listen(0.6f);
        var shut = stage.Listen(0.5f);
        opening.Open = 1f;
        stage.Listen(0.6f);
        var through = stage.Listen(0.5f);
        // The right channel is judged because the opening lies to the right at x = 4, while the
        // source itself is straight ahead and would favour neither ear.
        Assert.True(TrebleShare(through, 1) > 2 * TrebleShare(shut, 1));
        Assert.True(Rms(through, 1) > Rms(shut, 1) * 1.5);
        // The doorway is ahead and to the right.
        Assert.True(Db(Rms(through, 1) / Rms(through, 0)) > 2);
    }

    /// <summary>
    /// Runs the same click with and without a zone, each in a stage of its own so no tail leaks
    /// from one run into the other.
    /// </summary>
    [Fact]
    public void A_reverb_zone_around_the_listener_lengthens_the_tail()
    {
        double Tail(bool zone)
        {
            using var stage = new MixStage();
            if (zone)
            {
                var z = stage.World.CreateObject("Tunnel").AddComponent<AudioReverbZone>();
                z.Size = new Vector3(20f, 6f, 40f);
                z.Decay = 2f;
                z.Wet = 0.6f;
            }
            stage.Source(Click(), new Vector3(0f, 0f, 4f), loop: false);
            var heard = stage.Listen(0.8f);
            // Measures from 0.2 s to 0.75 s. The click lasts 0.02 s, so the direct sound is over
            // well before the window opens and only a tail can fill it.
            return Rms(heard, 0, Mixer.Rate / 5, Mixer.Rate * 3 / 4);
        }
        double dry = Tail(false), wet = Tail(true);
        Assert.True(dry < 1e-5, $"dry tail {dry}");
        Assert.True(wet > 1e-3, $"tail in the zone {wet}");
    }

    /// <summary>
    /// Checks the resume point twice: by the source's Time, and by the loudness of a clip whose
    /// amplitude grows from 0.1 to 0.3.
    /// </summary>
    [Fact]
    public void Pause_silences_positional_voices_and_resumes_them_where_they_were()
    {
        using var stage = new MixStage();
        // A tone that swells steadily over four seconds: its level says where in the clip it is.
        var swell = new float[4 * Mixer.Rate];
        for (int i = 0; i < swell.Length; i++)
            swell[i] = (0.1f + 0.2f * i / swell.Length) * MathF.Sin(2 * MathF.PI * 300f * i / Mixer.Rate);
        var placed = stage.Source(AudioClip.FromSamples("swell", swell, Mixer.Rate), new Vector3(0f, 0f, 1f), loop: false);
        var before = stage.Listen(1f);
        float time = placed.Time;
        stage.World.Clock.TimeScale = 0f;
        // Dropped, so a short fade into the pause does not count against the silence asked for
        // below.
        stage.Listen(0.05f);
        var paused = stage.Listen(1f);
        Assert.Equal(time, placed.Time);
        Assert.True(Rms(paused, 0) < 1e-6, $"paused level {Rms(paused, 0)}");
        stage.World.Clock.TimeScale = 1f;
        var after = stage.Listen(0.5f);
        // Takes the last 4800 frames before the pause and 4800 after it, skipping the first 2400
        // so that a fade-in is left out. Resumed in place, the amplitudes average about 0.1475 and
        // 0.155, a ratio of 1.05, inside the range below.
        double last = Rms(before, 0, Mixer.Rate - 4800, Mixer.Rate), first = Rms(after, 0, 2400, 7200);
        // A second later in the clip the tone would be a third louder; where it was, the same.
        Assert.InRange(first / last, 0.95, 1.08);
    }

    /// <summary>
    /// The Voice group ducks the music with DucksMusic off, and an Effects sound does so only
    /// because the flag is on, so the two rows cover both triggers.
    /// </summary>
    [Theory]
    [InlineData(AudioGroup.Voice, false)]
    [InlineData(AudioGroup.Effects, true)]
    public void A_voice_or_a_ducking_sound_pushes_the_music_down_under_it_and_lets_it_back_after(AudioGroup group, bool ducks)
    {
        using var stage = new MixStage();
        var music = stage.Source(Sine(100f), Vector3.Zero, spatial: 0f);
        music.Group = AudioGroup.Music;
        var alone = stage.Listen(0.5f);
        var voice = stage.Source(Sine(3000f, 1f, 0.3f), Vector3.Zero, spatial: 0f);
        voice.Group = group;
        voice.DucksMusic = ducks;
        var under = stage.Listen(0.8f);
        voice.Stop();
        stage.Listen(1.5f);
        var after = stage.Listen(0.3f);
        // The music is at 100 Hz and the voice at 3000 Hz, so Tone can read the music's level
        // while both sound. Plain Rms would add the voice in.
        double level = Tone(alone, 0, 100, 0, alone.Length / 2);
        // The window starts a quarter of a second in, after the ducking has had time to act. It
        // spans half a second, a whole number of cycles of both tones, so the voice cancels out of
        // the sum.
        Assert.InRange(Db(Tone(under, 0, 100, Mixer.Rate / 4, Mixer.Rate * 3 / 4) / level), -9, -5);
        Assert.InRange(Db(Tone(after, 0, 100, 0, after.Length / 2) / level), -0.3, 0.3);
    }

    [Fact]
    public void Thousands_of_one_shots_keep_the_loudest_and_stay_within_the_voice_limit()
    {
        using var stage = new MixStage();
        var speaker = stage.Source(Noise(), Vector3.Zero, spatial: 0f);
        // Stops the source's own looping clip, so that only the one-shots are counted: 3000 hisses
        // and one tone make the 3001 expected below.
        speaker.Stop();
        var hiss = Noise(2f, 0.2f);
        for (int i = 0; i < 3000; i++)
            speaker.PlayOneShot(hiss, 0.002f);
        // The loud tone is asked for last, so a mixer that filled its voices in order of arrival
        // would drop it. Heard, it gives an RMS near 0.354.
        speaker.PlayOneShot(Sine(1000f, 2f), 1f);
        var heard = stage.Listen(0.5f);
        var (wanted, voiced) = stage.World.Audio.LastVoices;
        Assert.Equal((3001, Mixer.MaxVoices), (wanted, voiced));
        Assert.InRange(Rms(heard, 0, Mixer.Rate / 10), 0.3, 0.4);
        Assert.True(stage.World.Audio.Mixer!.LastAudible <= Mixer.MaxVoices + 32);
    }

    /// <summary>
    /// Each row pairs a label, shown when the assertion fails, with a change made to a source that
    /// is already playing.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> BadValues => new()
    {
        { "position NaN", s => s.Transform.Position = new Vector3(float.NaN, 0f, 1f) },
        { "position infinite", s => s.Transform.Position = new Vector3(0f, float.PositiveInfinity, 1f) },
        { "volume NaN", s => s.Volume = float.NaN },
        { "distances NaN", s => { s.MinDistance = float.NaN; s.MaxDistance = float.NaN; } },
        { "distances infinite", s => { s.MinDistance = float.PositiveInfinity; s.MaxDistance = float.NegativeInfinity; } },
        { "pitch NaN", s => s.Pitch = float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Values_that_are_not_numbers_leave_the_mix_finite_and_in_range(string what, Action<AudioSource> spoil)
    {
        using var stage = new MixStage();
        var source = stage.Source(Noise(), new Vector3(1f, 0f, 2f));
        stage.Listen(0.1f);
        // Spoiled only after 0.1 s of good mixing, so the bad value meets running filters and
        // gains and must not poison them.
        spoil(source);
        var heard = stage.Listen(0.3f);
        Assert.All(heard.ToArray(), v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, what));
    }

    /// <summary>
    /// Builds its own world, since MixStage gives no way to pass in a capturing log.
    /// </summary>
    [Fact]
    public void A_clip_without_samples_is_an_error_naming_it_and_stays_silent_while_others_play()
    {
        var (log, entries) = Log.Capturing();
        using var world = new World(new WorldOptions { Log = log });
        world.Audio.MakeClipsAtOnce = true;
        var capture = new AudioCapture();
        world.Audio.Output = new OfflineAudio(capture);
        var broken = world.CreateObject("Broken").AddComponent<AudioSource>();
        broken.Clip = new AudioClip("creak", 1f, "sounds/creak.wav");
        broken.Play();
        var fine = world.CreateObject("Fine").AddComponent<AudioSource>();
        fine.Clip = Sine(500f);
        fine.Play();
        for (int i = 0; i < 20; i++)
            world.RunFrame(Frame);
        // Single also demands that the error is not repeated, though twenty frames run after Play.
        var error = Assert.Single(entries, e => e.Level == LogLevel.Error);
        Assert.Contains("\"creak\"", error.Message);
        Assert.InRange(Rms(capture.Samples.ToArray(), 0), 0.3, 0.4);
    }

    [Fact]
    public void A_stereo_clip_heard_flat_keeps_its_two_channels()
    {
        using var stage = new MixStage();
        var frames = Mixer.Rate;
        var samples = new float[frames * 2];
        // Fills the even indices only, which are the left channel; the right stays zero. A downmix
        // to mono would put sound into the right channel and fail the last check.
        for (int i = 0; i < frames; i++)
            samples[i * 2] = 0.5f * MathF.Sin(2 * MathF.PI * 200f * i / Mixer.Rate);
        stage.Source(AudioClip.FromSamples("left only", samples, Mixer.Rate, channels: 2), Vector3.Zero, spatial: 0f);
        var heard = stage.Listen(0.5f);
        Assert.InRange(Rms(heard, 0), 0.34, 0.36);
        Assert.True(Rms(heard, 1) < 1e-6);
    }

    [Fact]
    public void A_steady_frame_of_64_placed_voices_walls_and_two_zones_allocates_nothing()
    {
        using var stage = new MixStage();
        Physics.PhysicsStage.Wall(stage.World, "Wall", new Vector3(0f, 0f, 3f), new Vector3(8f, 4f, 0.2f));
        for (int z = 0; z < 2; z++)
        {
            var zone = stage.World.CreateObject("Zone " + z).AddComponent<AudioReverbZone>();
            zone.Size = new Vector3(30f - z * 10f, 8f, 30f);
            zone.Blend = 20f;
        }
        var noise = Noise();
        // Places 70 sources, more than the voice limit asserted at the end, so every voice is in
        // use. The factors start at 2, so no source comes closer to the ears than 2 units.
        for (int i = 0; i < 70; i++)
        {
            float a = i * 0.4f;
            stage.Source(noise, new Vector3(MathF.Cos(a) * (2 + i % 9), 0f, MathF.Sin(a) * (2 + i % 7)));
        }
        stage.Listen(0.5f);
        ((OfflineAudio)stage.World.Audio.Output!).Sink = null;
        // Counted after the warm-up and with the sink detached, so neither first-time set-up nor
        // the capture's own storage is charged to the frame.
        long bytes = SteadyAllocation.Least(() => stage.World.RunFrame(Frame), framesPerWindow: 60);
        Assert.Equal(0, bytes);
        Assert.Equal(Mixer.MaxVoices, stage.World.Audio.LastVoices.Voiced);
    }

    /// <summary>The largest change of level between neighbouring 10 ms stretches of the left channel.</summary>
    private static double LargestStepDb(float[] stereo)
    {
        const int Stretch = 480;
        double largest = 0, previous = -1;
        for (int at = 0; at + Stretch <= stereo.Length / 2; at += Stretch)
        {
            double level = Rms(stereo, 0, at, at + Stretch);
            // Skips the first stretch, where previous is still -1, and pairs with a silent side,
            // whose ratio has no finite level. Levels of 0.2 then 0.1 count as 6.02 dB.
            if (previous > 0 && level > 0)
                largest = Math.Max(largest, Math.Abs(Db(level / previous)));
            previous = level;
        }
        return largest;
    }
}
