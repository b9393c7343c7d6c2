using Nightlens.Engine.Assets.Caching;
using Nightlens.Engine.Audio;

namespace Nightlens.Engine.Assets.Sounds;

/// <summary>
/// What an <see cref="AudioClip"/> made from a recipe carries: the backend renders it when a device is open,
/// or reads what an earlier run rendered from the cache.
/// </summary>
internal sealed class SynthSound(string name, SoundRecipe recipe, Action? rendered = null, AssetCache? cache = null, string? cacheKey = null) : ISampleSource
{
    public string Name { get; } = name;
    public SoundRecipe Recipe { get; } = recipe;
    public int SampleRate => Recipe.Rate;
    public int Channels => 1;

    /// <summary>Seconds of the rendered samples, known without rendering.</summary>
    public float Length => Recipe.SampleCount(SampleRate) / (float)SampleRate;

    /// <summary>Renders afresh (or reads the cache) on every call; the caller keeps the result.</summary>
    public float[] Render()
    {
        int count = Recipe.SampleCount(SampleRate);
        if (cache != null && cacheKey != null && cache.Read(CachedForms.Sounds, cacheKey) is { } stored &&
            CachedForms.ToSamples(stored, SampleRate, count) is { } samples)
            return samples;
        rendered?.Invoke();
        var made = Recipe.Render(SampleRate);
        if (cache != null && cacheKey != null)
            cache.Write(CachedForms.Sounds, cacheKey, CachedForms.FromSamples(SampleRate, made));
        return made;
    }

    public override string ToString() => Name;
}
