namespace Nightlens.Engine.Assets.Sounds;

/// <summary>
/// One oscillator (sine, square, saw, triangle) over a duration, optionally sliding to another frequency,
/// shaped by an envelope, tremolo, vibrato and a filter. Beeps are tones with short defaults.
/// </summary>
internal sealed class ToneRecipe : SoundRecipe
{
    public Wave Wave { get; init; } = Wave.Sine;
    public float Frequency { get; init; } = 440f;
    public float? SlideTo { get; init; }
    public float Duration { get; init; } = 1f;
    public Envelope Envelope { get; init; } = Envelope.Pluck;
    public Lfo? Tremolo { get; init; }
    public Lfo? Vibrato { get; init; }
    public FilterSettings? Filter { get; init; }
    public int Seed { get; init; }

    public override double Seconds => Duration;

    protected override void Synthesize(float[] buffer, int rate)
    {
        var osc = new Oscillator(Wave, Seed);
        Biquad filter = Filter != null ? new Biquad(Filter, rate) : default;
        double gate = Math.Max(0, Duration - Envelope.Release);
        double ratio = SlideTo is float to ? to / (double)Frequency : 1;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)rate;
            // Slides are exponential, so they sound even across octaves.
            double f = Frequency * Math.Pow(ratio, Math.Min(t / Duration, 1));
            if (Vibrato != null)
                f *= Vibrato.Vibrato(t);
            float s = osc.Next(f, rate) * Envelope.Level(t, gate);
            if (Tremolo != null)
                s *= Tremolo.Tremolo(t);
            buffer[i] = Filter != null ? filter.Next(s) : s;
        }
    }
}
