/*
 * Renders noise one sample at a time: a seeded source feeds the optional filter, the envelope and
 * tremolo then scale the result, and Render in the base class levels the finished buffer.
 */
namespace Nightlens.Engine.Assets.Sounds;

/// <summary>White, pink or brown noise through an optional filter, shaped by an envelope and tremolo.</summary>
internal sealed class NoiseRecipe : SoundRecipe
{
    public NoiseColor Color { get; init; } = NoiseColor.White;
    public float Duration { get; init; } = 1f;
    public Envelope Envelope { get; init; } = Envelope.Pluck;
    public Lfo? Tremolo { get; init; }
    public FilterSettings? Filter { get; init; }
    public int Seed { get; init; }

    public override double Seconds => Duration;

    protected override void Synthesize(float[] buffer, int rate)
    {
        var noise = new NoiseSource(Color, Seed);
        Biquad filter = Filter != null ? new Biquad(Filter, rate) : default;
        // The release is taken out of Duration, not added to it: 1 s with a 0.1 s release is held
        // for 0.9 s.
        double gate = Math.Max(0, Duration - Envelope.Release);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)rate;
            float s = noise.Next();
            if (Filter != null)
                s = filter.Next(s);
            s *= Envelope.Level(t, gate);
            if (Tremolo != null)
                s *= Tremolo.Tremolo(t);
            buffer[i] = s;
        }
    }
}
