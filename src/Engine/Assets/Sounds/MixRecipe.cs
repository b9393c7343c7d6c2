namespace Nightlens.Engine.Assets.Sounds;

/// <summary>One part of a mix: a named sound (linked after every file is read) or one written in place.</summary>
internal sealed class MixPart
{
    public SoundRecipe? Recipe { get; set; }
    public string? Reference { get; init; }
    public float Gain { get; init; } = 1f;
    public float Offset { get; init; }
    public long Line { get; init; }
    public string Field { get; init; } = "";
}

/// <summary>Several sounds, each at its own level and start time, summed and levelled again.</summary>
internal sealed class MixRecipe : SoundRecipe
{
    public required IReadOnlyList<MixPart> Parts { get; init; }

    public override double Seconds => Parts.Count == 0 ? 0 : Parts.Max(p => p.Offset + (p.Recipe?.Seconds ?? 0));

    protected override void Synthesize(float[] buffer, int rate)
    {
        foreach (var part in Parts)
        {
            if (part.Recipe == null)
                continue;
            var samples = part.Recipe.Render(rate);
            int start = (int)Math.Round(part.Offset * rate, MidpointRounding.AwayFromZero);
            int count = Math.Min(samples.Length, buffer.Length - start);
            for (int i = 0; i < count; i++)
                buffer[start + i] += samples[i] * part.Gain;
        }
    }
}
