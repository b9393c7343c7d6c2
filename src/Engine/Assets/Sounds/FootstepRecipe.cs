namespace Nightlens.Engine.Assets.Sounds;

/// <summary>
/// A step: a low thump that drops in pitch (the heel) under a short burst of filtered noise (grit), and
/// optionally a softer second burst <c>scuff</c> seconds later (the toe). Different seeds give variants.
/// </summary>
internal sealed class FootstepRecipe : SoundRecipe
{
    public float Duration { get; init; } = 0.28f;
    public float Cutoff { get; init; } = 900f;
    public float Q { get; init; } = 0.8f;
    public float Thump { get; init; } = 75f;
    public float ThumpLevel { get; init; } = 0.7f;
    public float NoiseLevel { get; init; } = 0.6f;
    public float Scuff { get; init; } = 0.05f;
    public int Seed { get; init; }

    public override double Seconds => Duration;

    protected override void Synthesize(float[] buffer, int rate)
    {
        var noise = new NoiseSource(NoiseColor.White, Seed);
        var filter = new Biquad(new FilterSettings(FilterKind.LowPass, Cutoff, Q), rate);
        var body = new Oscillator(Wave.Sine, Seed);
        double decay = Duration / 6.0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)rate;
            double grit = Burst(t, decay);
            if (Scuff > 0)
                grit += 0.45 * Burst(t - Scuff, decay * 0.7);
            float s = filter.Next(noise.Next()) * (float)(grit * NoiseLevel);
            double pitch = Thump * (0.6 + 0.4 * Math.Exp(-t / 0.03));
            s += body.Next(pitch, rate) * (float)(ThumpLevel * Burst(t, 0.045));
            // A short fade at the very end keeps the cut silent.
            double tail = Duration - t;
            buffer[i] = tail < 0.01 ? s * (float)(tail / 0.01) : s;
        }
    }

    /// <summary>A two-millisecond rise, then an exponential fall.</summary>
    private static double Burst(double t, double decay) =>
        t < 0 ? 0 : Math.Min(t / 0.002, 1) * Math.Exp(-t / decay);
}
