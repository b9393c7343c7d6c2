/*
 * Synthesizes a drone by averaging the voices, adding the sub, filtering, then applying the LFO
 * and fade. When looping, Whole fits the frequencies to the buffer's length and the main loop runs
 * over it twice, storing only the second pass. Oscillators and filter carry state between samples,
 * so the order of calls matters.
 */
namespace Nightlens.Engine.Assets.Sounds;

/// <summary>
/// Several detuned oscillators spread around one pitch, an optional sine an octave below, a low-pass
/// filter and a slow LFO that swells the level and opens the filter. A looping drone rounds every
/// frequency to whole cycles per loop and renders once ahead, so its end runs seamlessly into its start.
/// </summary>
internal sealed class DroneRecipe : SoundRecipe
{
    public Wave Wave { get; init; } = Wave.Saw;
    public float Frequency { get; init; } = 55f;
    public int Voices { get; init; } = 4;
    public float Detune { get; init; } = 10f;
    public float Sub { get; init; }
    public float Cutoff { get; init; } = 600f;
    public float Q { get; init; } = 0.9f;
    public Lfo Lfo { get; init; } = new(0.1f, 0.5f);
    public float FilterSwing { get; init; } = 0.5f;
    public float Duration { get; init; } = 8f;
    public bool Loop { get; init; } = true;
    public float Fade { get; init; }
    public int Seed { get; init; }

    public override double Seconds => Duration;

    protected override void Synthesize(float[] buffer, int rate)
    {
        int n = buffer.Length;
        double loopSeconds = n / (double)rate;
        var freqs = new double[Voices];
        var oscs = new Oscillator[Voices];
        var random = new SynthRandom(Seed);
        for (int v = 0; v < Voices; v++)
        {
            // Spreads voices evenly in cents: 4 voices with Detune 10 sit at -10, -3.3, 3.3 and
            // 10. The single-voice case avoids dividing by zero.
            double cents = Voices == 1 ? 0 : Detune * (2.0 * v / (Voices - 1) - 1);
            freqs[v] = Whole(Frequency * Math.Pow(2, cents / 1200), loopSeconds);
            oscs[v] = new Oscillator(Wave, Seed + v, 0.5 + 0.5 * random.Next());
        }
        var sub = new Oscillator(Wave.Sine, Seed);
        double subFreq = Whole(Frequency / 2, loopSeconds);
        double lfoRate = Lfo.Rate > 0 ? Whole(Lfo.Rate, loopSeconds) : 0;
        var filter = new Biquad(new FilterSettings(FilterKind.LowPass, Cutoff, Q), rate);
        // The discarded pass settles the filter, so sample 0 continues from the end of the loop.
        int ahead = Loop ? n : 0;
        for (int i = -ahead; i < n; i++)
        {
            int k = i < 0 ? i + n : i;
            double t = k / (double)rate;
            double lfo = Math.Sin(2 * Math.PI * lfoRate * t);
            // Retunes every 64 samples, counted on k so both passes retune at the same positions.
            if ((k & 63) == 0)
                filter.Set(FilterKind.LowPass, Cutoff * (1 + FilterSwing * lfo), Q, rate);
            float s = 0f;
            for (int v = 0; v < Voices; v++)
                s += oscs[v].Next(freqs[v], rate);
            s /= Voices;
            if (Sub > 0)
                s += Sub * sub.Next(subFreq, rate);
            // Gain runs from 1 - Depth at the LFO's trough to 1 at its peak.
            s = filter.Next(s) * (float)(1 - Lfo.Depth * (0.5 - 0.5 * lfo));
            if (i >= 0)
                buffer[i] = s * FadeAt(t);
        }
    }

    /// <summary>
    /// Keeps at least one cycle per loop: an LFO of 0.1 Hz makes 0.8 cycles in 8 s, so it becomes
    /// 0.125 Hz.
    /// </summary>
    private double Whole(double frequency, double loopSeconds) =>
        Loop ? Math.Max(1, Math.Round(frequency * loopSeconds)) / loopSeconds : frequency;

    /// <summary>
    /// Loops skip the fade, which would dip the level at the seam.
    /// </summary>
    private float FadeAt(double t)
    {
        if (Loop || Fade <= 0)
            return 1f;
        return (float)Math.Clamp(Math.Min(t, Duration - t) / Fade, 0, 1);
    }
}
