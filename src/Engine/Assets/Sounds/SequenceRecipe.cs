namespace Nightlens.Engine.Assets.Sounds;

/// <summary>How one voice of a sequence sounds: an oscillator, its envelope and colour.</summary>
internal sealed record Instrument
{
    public Wave Wave { get; init; } = Wave.Triangle;
    public Envelope Envelope { get; init; } = Envelope.Pluck;
    /// <summary>Cents of a second oscillator beside the first; 0 for one oscillator.</summary>
    public float Detune { get; init; }
    /// <summary>Low-pass cutoff in Hz; 0 leaves the tone open.</summary>
    public float Cutoff { get; init; }
    public Lfo? Vibrato { get; init; }
    /// <summary>Semitones the pitch falls (negative) or rises over <see cref="SlideTime"/>: drums and sighs.</summary>
    public float Slide { get; init; }
    public float SlideTime { get; init; } = 0.1f;
}

/// <summary>A note (or rest, with frequency 0) starting at a step and lasting some steps.</summary>
internal readonly record struct NoteEvent(int Step, int Steps, double Frequency);

internal sealed class Voice
{
    public required Instrument Instrument { get; init; }
    public float Volume { get; init; } = 1f;
    public required IReadOnlyList<NoteEvent> Notes { get; init; }
    public int Steps => Notes.Count == 0 ? 0 : Notes.Max(n => n.Step + n.Steps);
}

/// <summary>
/// Music: voices of notes on a grid of steps at a tempo, repeated. A looping sequence is exactly its
/// steps long and the release tails of its last notes continue at its start, so it repeats without a seam;
/// a sequence that does not loop lasts until its last note has died away.
/// </summary>
internal sealed class SequenceRecipe : SoundRecipe
{
    public float Tempo { get; init; } = 90f;
    /// <summary>Beats per step: 0.5 makes each step an eighth note.</summary>
    public float Step { get; init; } = 0.5f;
    public int Repeat { get; init; } = 1;
    public bool Loop { get; init; } = true;
    public required IReadOnlyList<Voice> Voices { get; init; }
    public int Seed { get; init; }

    public double StepSeconds => 60.0 / Tempo * Step;
    public int PatternSteps => Voices.Count == 0 ? 0 : Voices.Max(v => v.Steps);

    private double Tail => Loop || Voices.Count == 0 ? 0 : Voices.Max(v => v.Instrument.Envelope.Release);

    public override double Seconds => PatternSteps * Repeat * StepSeconds + Tail;

    /// <summary>The sample at which a step starts.</summary>
    public long Onset(long step, int rate) => (long)Math.Round(step * StepSeconds * rate, MidpointRounding.AwayFromZero);

    protected override void Synthesize(float[] buffer, int rate)
    {
        int pattern = PatternSteps;
        for (int v = 0; v < Voices.Count; v++)
        {
            var voice = Voices[v];
            for (int r = 0; r < Repeat; r++)
            {
                foreach (var note in voice.Notes)
                {
                    if (note.Frequency <= 0)
                        continue;
                    long start = Onset((long)r * pattern + note.Step, rate);
                    double gate = note.Steps * StepSeconds;
                    PlayNote(buffer, rate, start, gate, note.Frequency, voice, Seed + v * 7919 + r * 104729 + note.Step);
                }
            }
        }
    }

    private void PlayNote(float[] buffer, int rate, long start, double gate, double frequency, Voice voice, int seed)
    {
        var inst = voice.Instrument;
        int length = (int)Math.Ceiling((gate + inst.Envelope.Release) * rate);
        var a = new Oscillator(inst.Wave, seed);
        var b = new Oscillator(inst.Wave, seed + 1, 0.25);
        double detune = Math.Pow(2, inst.Detune / 1200);
        Biquad filter = inst.Cutoff > 0 ? new Biquad(new FilterSettings(FilterKind.LowPass, inst.Cutoff, 0.8f), rate) : default;
        int n = buffer.Length;
        for (int i = 0; i < length; i++)
        {
            long at = start + i;
            if (at >= n)
            {
                if (!Loop)
                    break;
                at %= n;
            }
            double t = i / (double)rate;
            double f = frequency;
            if (inst.Slide != 0)
                f *= Math.Pow(2, inst.Slide * Math.Min(t / inst.SlideTime, 1) / 12);
            if (inst.Vibrato != null)
                f *= inst.Vibrato.Vibrato(t);
            float s = a.Next(f, rate);
            if (inst.Detune != 0)
                s = 0.5f * (s + b.Next(f * detune, rate));
            if (inst.Cutoff > 0)
                s = filter.Next(s);
            buffer[at] += s * inst.Envelope.Level(t, gate) * voice.Volume;
        }
    }
}
