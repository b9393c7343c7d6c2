using Nightlens.Engine.Audio;

namespace Nightlens.Engine.Assets.Sounds;

/// <summary>What an <see cref="AudioClip"/> made from a recipe carries: the backend renders it when a device is open.</summary>
internal sealed class SynthSound(string name, SoundRecipe recipe, Action? rendered = null) : ISampleSource
{
    public string Name { get; } = name;
    public SoundRecipe Recipe { get; } = recipe;
    public int SampleRate => Recipe.Rate;
    public int Channels => 1;

    /// <summary>Seconds of the rendered samples, known without rendering.</summary>
    public float Length => Recipe.SampleCount(SampleRate) / (float)SampleRate;

    /// <summary>Renders afresh on every call; the caller keeps the result.</summary>
    public float[] Render()
    {
        rendered?.Invoke();
        return Recipe.Render(SampleRate);
    }

    public override string ToString() => Name;
}
