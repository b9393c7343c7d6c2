namespace Nightlens.Engine.Assets.Sounds;

/// <summary>
/// A sound described by parameters. Its length is known from the parameters alone; rendering makes mono
/// samples whose loudest one sits at <see cref="Volume"/>, so every recipe stays within -1..1 whatever its
/// settings add up to, and clips of one game sit at levels the designer chose.
/// </summary>
internal abstract class SoundRecipe
{
    public const int DefaultRate = 22050;
    public const double MaxSeconds = 600;

    /// <summary>Peak level of the rendered samples, 0..1.</summary>
    public float Volume { get; init; } = 0.9f;
    public int Rate { get; init; } = DefaultRate;
    public bool Music { get; init; }

    /// <summary>Seconds; for a mix this follows its parts, so it is asked only once they are linked.</summary>
    public abstract double Seconds { get; }

    public int SampleCount(int rate) => Math.Max(1, (int)Math.Round(Seconds * rate, MidpointRounding.AwayFromZero));

    /// <summary>Writes the raw, not yet levelled, samples; the buffer has <see cref="SampleCount"/> entries.</summary>
    protected abstract void Synthesize(float[] buffer, int rate);

    public float[] Render(int rate)
    {
        var buffer = new float[SampleCount(rate)];
        Synthesize(buffer, rate);
        Level(buffer, Volume);
        return buffer;
    }

    /// <summary>Scales to the given peak; anything not finite (a filter gone wild) becomes silence first.</summary>
    internal static void Level(float[] buffer, float peak)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float v = buffer[i];
            if (!float.IsFinite(v))
                buffer[i] = v = 0f;
            max = Math.Max(max, Math.Abs(v));
        }
        if (max <= 1e-9f)
            return;
        float scale = Math.Clamp(peak, 0f, 1f) / max;
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = Math.Clamp(buffer[i] * scale, -1f, 1f);
    }
}
