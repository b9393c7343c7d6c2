namespace Nightlens.Engine.Audio;

/// <summary>
/// A sound with a known length. Its samples are made by the backend (from a file or a synthesis recipe in
/// <see cref="Recipe"/>) only when a device is open; game logic needs just the length.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, object? recipe = null)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 0 ? length : 0f;
        Recipe = recipe;
    }

    public string Name { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>How the backend makes the samples: a file path or a synthesis description.</summary>
    public object? Recipe { get; }

    /// <summary>Long tracks are streamed by the backend instead of held in memory.</summary>
    public bool IsMusic { get; init; }

    public override string ToString() => Name;
}
