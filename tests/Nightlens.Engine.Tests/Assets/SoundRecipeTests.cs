/*
 * Checks sound recipes by turning short YAML texts into clips, rendering them and inspecting the
 * raw samples. Most tests go through the Clip helper, which loads one sound and returns both the
 * clip and the sample source behind it; the mix test builds its own catalogue because it needs two
 * sounds. Expected positions are worked out in samples at 22050 a second, so a change to that
 * default rate breaks the slices as well as the lengths.
 */
using Nightlens.Engine.Audio;

namespace Nightlens.Engine.Tests.Assets;

public class SoundRecipeTests
{
    /// <summary>
    /// Puts the recipe under a single list entry named s, so its keys must be indented by four
    /// spaces to belong to that entry. A recipe with a catalogue problem fails here, before the
    /// caller looks at a sample. The asset world is disposed on return, so the source has to render
    /// without it.
    /// </summary>
    private static (AudioClip Clip, ISampleSource Source) Clip(string recipe, string extra = "")
    {
        using var a = new AssetWorld(("s.yaml", "sounds:\n  - name: s\n" + recipe + extra));
        Assert.Empty(a.Catalog.Problems);
        var clip = a.World.Assets.Get<AudioClip>("s")!;
        return (clip, Assert.IsAssignableFrom<ISampleSource>(clip.Recipe));
    }

    /// <summary>
    /// Each row pairs a recipe with its length in seconds. Rows without a duration pin the default
    /// for that type, such as 0.03 for a click. The mix lasts until its latest part ends: 0.7 +
    /// 0.03 = 0.73, not 0.5.
    /// </summary>
    public static TheoryData<string, double> Lengths => new()
    {
        { "    type: tone\n    duration: 0.5\n", 0.5 },
        { "    type: beep\n    rate: 44100\n", 0.1 },
        { "    type: noise\n    color: pink\n    duration: 0.3\n    filter: { type: highpass, cutoff: 2000 }\n", 0.3 },
        { "    type: click\n", 0.03 },
        { "    type: footstep\n    duration: 0.2\n", 0.2 },
        { "    type: drone\n    duration: 2\n", 2 },
        // 8 steps of half a beat at 120 beats a minute, twice.
        { "    type: sequence\n    tempo: 120\n    repeat: 2\n    voices: [{ notes: \"A3:2 . C4 . . E4:2\" }]\n", 4 },
        // Not looping: the last note's release (0.5 s) rings on.
        { "    type: sequence\n    tempo: 120\n    loop: false\n    voices: [{ instrument: { release: 0.5 }, notes: \"A3 A3\" }]\n", 1.0 },
        { "    type: mix\n    parts:\n      - { type: tone, duration: 0.5 }\n      - { type: click, offset: 0.7 }\n", 0.73 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void The_length_is_known_from_the_recipe_and_matches_the_rendered_samples(string recipe, double seconds)
    {
        var (clip, source) = Clip(recipe);
        Assert.Equal(seconds, clip.Length, 3);
        var samples = source.Render();
        Assert.Equal(1, source.Channels);
        // This comparison is exact, so the clip must report its sample count over its rate rather
        // than the nominal duration. The 0.73 s mix would need 16096.5 samples; it can only have a
        // whole number, and the three decimals allowed above absorb that difference.
        Assert.Equal(clip.Length, samples.Length / (float)source.SampleRate);
    }

    [Theory]
    [InlineData("    type: noise\n    color: brown\n    filter: { cutoff: 19000, q: 20 }\n    volume: 1\n")]
    [InlineData("    type: mix\n    volume: 0.8\n    parts:\n      - { type: tone, wave: square, gain: 8 }\n      - { type: tone, wave: square, gain: 8 }\n      - { type: drone, duration: 1, gain: 8 }\n")]
    [InlineData("    type: sequence\n    voices:\n      - { volume: 1, notes: \"A4 A4 A4 A4\", instrument: { wave: saw, detune: 0, release: 2 } }\n      - { volume: 1, notes: \"A4 A4 A4 A4\", instrument: { wave: saw, release: 2 } }\n      - { volume: 1, notes: \"A4 A4 A4 A4\", instrument: { wave: noise, release: 2 } }\n")]
    public void Loud_recipes_stay_within_their_volume(string recipe)
    {
        var (_, source) = Clip(recipe);
        var samples = source.Render();
        float peak = samples.Max(MathF.Abs);
        // The expected peak is read from the recipe text. The four spaces before "volume: 1"
        // matter: they match the sound's own volume but not the voices' volumes in the sequence
        // row, which therefore expects the default of 0.9.
        float volume = recipe.Contains("volume: 0.8", StringComparison.Ordinal) ? 0.8f : recipe.Contains("    volume: 1", StringComparison.Ordinal) ? 1f : 0.9f;
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        // Bounded on both sides: a loud mix must reach its volume, not merely stay under it.
        Assert.InRange(peak, volume - 1e-4f, volume + 1e-4f);
    }

    [Fact]
    public void Sequence_notes_start_on_their_step()
    {
        // A step is 60 / 120 * 1 = 0.5 s = 11025 samples; notes on steps 2, 4 and 7, each silent 0.05 s after its step.
        var (_, source) = Clip("    type: sequence\n    tempo: 120\n    step: 1\n    loop: false\n" +
            "    voices: [{ instrument: { wave: square, attack: 0, decay: 0, sustain: 1, release: 0.05 }, notes: \". . A4 . A4 . . A4\" }]\n");
        var s = source.Render();
        foreach (int step in new[] { 2, 4, 7 })
        {
            int onset = step * 11025;
            // The 100 samples before each onset are silent because a rest step precedes each of
            // these notes, far longer than the 0.05 s release.
            Assert.All(s[(onset - 100)..onset], v => Assert.Equal(0f, v));
            // With no attack, the square wave is at full level at once. Half a period of A4 is
            // about 25 samples, so ten samples are enough to see it.
            Assert.Contains(s[onset..(onset + 10)], v => MathF.Abs(v) > 0.5f);
        }
        Assert.All(s[..22050], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_looping_sequence_carries_its_last_notes_tail_round_to_its_start()
    {
        var (_, source) = Clip("    type: sequence\n    tempo: 120\n    step: 1\n" +
            "    voices: [{ instrument: { wave: sine, attack: 0, decay: 0, sustain: 1, release: 0.4 }, notes: \". . . A4\" }]\n");
        var s = source.Render();
        // The loop stays exactly four steps long; the release must not lengthen it as it does when
        // loop is false.
        Assert.Equal(4 * 11025, s.Length);
        Assert.Contains(s[..2000], v => MathF.Abs(v) > 0.1f);
        // The note fills step 3, from sample 33075 to the end. Its 0.4 s release is 8820 samples,
        // which wrap round to the start, so silence is certain from 10000 until the note begins.
        Assert.All(s[10000..33075], v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// The frequency and duration are chosen not to fit: 61.7 * 1.37 is about 84.5 cycles, so an
    /// unadjusted sine would end half a cycle away from its start.
    /// </summary>
    [Fact]
    public void A_looping_drone_runs_from_its_end_into_its_start_without_a_jump()
    {
        // Sine voices step only a little from sample to sample, so a seam would stand out.
        var (_, source) = Clip("    type: drone\n    wave: sine\n    frequency: 61.7\n    voices: 3\n    detune: 17\n    sub: 0.5\n    duration: 1.37\n    lfo: { rate: 0.9 }\n");
        var s = source.Render();
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++)
            largestStep = Math.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam {MathF.Abs(s[0] - s[^1])}, largest step {largestStep}");
    }

    /// <summary>
    /// Each call to Clip builds its own world, so equal samples come from equal recipes and not
    /// from a shared clip.
    /// </summary>
    [Fact]
    public void Rendering_is_repeatable_and_seeds_make_variants()
    {
        var (_, a) = Clip("    type: footstep\n    seed: 4\n");
        var (_, b) = Clip("    type: footstep\n    seed: 4\n");
        var (_, c) = Clip("    type: footstep\n    seed: 5\n");
        Assert.Equal(a.Render(), b.Render());
        Assert.NotEqual(a.Render(), c.Render());
    }

    [Fact]
    public void A_mix_places_a_named_sound_at_its_offset()
    {
        using var a = new AssetWorld(("s.yaml",
            "sounds:\n  - name: blip\n    type: beep\n    duration: 0.05\n" +
            "  - name: m\n    type: mix\n    parts: [{ sound: blip, offset: 0.5 }]\n"));
        var s = ((ISampleSource)a.World.Assets.Get<AudioClip>("m")!.Recipe!).Render();
        // The blip ends at 0.5 + 0.05 = 0.55 s, which rounds to 12128 samples; its offset alone is
        // 11025 samples of silence.
        Assert.Equal((int)Math.Round(0.55 * 22050), s.Length);
        Assert.All(s[..11025], v => Assert.Equal(0f, v));
        Assert.Contains(s[11025..], v => MathF.Abs(v) > 0.5f);
    }

    [Fact]
    public void Music_is_marked_on_the_clip()
    {
        Assert.True(Clip("    type: sequence\n    music: true\n    voices: [{ notes: A3 }]\n").Clip.IsMusic);
        Assert.False(Clip("    type: beep\n").Clip.IsMusic);
    }
}
