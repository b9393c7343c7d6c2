/*
 * Synthesizes a click sample by sample, summing filtered noise and a sine tone, each with its own
 * exponential decay, under one attack ramp.
 */
namespace Nightlens.Engine.Assets.Sounds;

/// <summary>A button click: a few milliseconds of high-passed noise on top of a fast-dying tone.</summary>
internal sealed class ClickRecipe : SoundRecipe
{
    public float Frequency { get; init; } = 2000f;
    public float Duration { get; init; } = 0.03f;
    public float NoiseLevel { get; init; } = 0.5f;
    public int Seed { get; init; }

    public override double Seconds => Duration;

    protected override void Synthesize(float[] buffer, int rate)
    {
        var noise = new NoiseSource(NoiseColor.White, Seed);
        var filter = new Biquad(new FilterSettings(FilterKind.HighPass, 3000, 0.7f), rate);
        var tone = new Oscillator(Wave.Sine, Seed);
        // The tone falls to e^-5, under 1%, by the end: a 6 ms time constant at the default
        // duration.
        double decay = Duration / 5.0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)rate;
            float n = filter.Next(noise.Next()) * (float)(NoiseLevel * Math.Exp(-t / 0.003));
            float s = tone.Next(Frequency, rate) * (float)Math.Exp(-t / decay);
            // Rising from zero over 0.5 ms avoids a jump at the first sample.
            buffer[i] = (n + s) * (float)Math.Min(t / 0.0005, 1);
        }
    }
}
