namespace Nightlens.Engine.Audio;

/// <summary>
/// A sound with a known length. Its samples are made (from a synthesis recipe in <see cref="Recipe"/>) only
/// when a mixer asks for them; game logic needs just the length.
/// </summary>
public sealed class AudioClip
{
    private ClipSamples? _samples;
    // 0 not asked for, 1 being made, 2 made (or failed: then the samples stay null)
    private int _state;
    private string? _problem;

    public AudioClip(string name, float length, object? recipe = null)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 0 ? length : 0f;
        Recipe = recipe;
    }

    /// <summary>A clip of samples already made: mono, or interleaved stereo, in -1..1.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int rate, int channels = 1)
    {
        var source = new ReadySamples(samples, rate, channels);
        return new AudioClip(name, samples.Length / (float)Math.Max(1, channels) / Math.Max(1, rate), source);
    }

    public string Name { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>How the samples are made: a synthesis description (an <see cref="ISampleSource"/>).</summary>
    public object? Recipe { get; }

    /// <summary>Long tracks; they count as music for the player's volume controls.</summary>
    public bool IsMusic { get; init; }

    /// <summary>The samples once made; null while they are being made, or when the clip has none.</summary>
    internal ClipSamples? Samples => Volatile.Read(ref _samples);

    /// <summary>True once making the samples has been tried (they may have failed).</summary>
    internal bool Settled => Volatile.Read(ref _state) == 2;

    /// <summary>Why the clip stays silent, once, for the log of the thread that reports it.</summary>
    internal string? TakeProblem() => Interlocked.Exchange(ref _problem, null);

    /// <summary>
    /// Makes the samples unless that has been started already: on the calling thread with
    /// <paramref name="wait"/>, else on a worker. A clip that cannot be made keeps a problem for the log.
    /// </summary>
    internal void Prepare(bool wait)
    {
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0)
            return;
        if (wait)
            Make();
        else
            ThreadPool.UnsafeQueueUserWorkItem(static c => c.Make(), this, preferLocal: false);
    }

    private void Make()
    {
        try
        {
            if (Recipe is not ISampleSource source)
            {
                _problem = $"Sound \"{Name}\" has no samples to play (its recipe is {(Recipe == null ? "empty" : Recipe.GetType().Name)}); it stays silent.";
                return;
            }
            Volatile.Write(ref _samples, ClipSamples.From(source.Render(), source.Channels, source.SampleRate));
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException or InvalidOperationException or FormatException or OutOfMemoryException)
        {
            _problem = $"Sound \"{Name}\" could not be made: {ex.Message}; it stays silent.";
        }
        finally
        {
            Volatile.Write(ref _state, 2);
        }
    }

    public override string ToString() => Name;

    private sealed class ReadySamples(float[] samples, int rate, int channels) : ISampleSource
    {
        public int SampleRate => rate;
        public int Channels => channels;
        public float[] Render() => samples;
    }
}

/// <summary>
/// A clip's samples as the mixer reads them: one or two channels of floats in -1..1 at the clip's own rate,
/// with a frame of silence at each end so reading between samples never leaves the array. Never changed once made,
/// so the mixing thread reads them without locks.
/// </summary>
public sealed class ClipSamples
{
    public const int Pad = 2;

    private ClipSamples(float[] data, int channels, int rate, int frames)
    {
        Data = data;
        Channels = channels;
        Rate = rate;
        Frames = frames;
    }

    /// <summary>Interleaved, with <see cref="Pad"/> frames of silence before the first frame and after the last.</summary>
    public float[] Data { get; }
    public int Channels { get; }
    public int Rate { get; }
    public int Frames { get; }

    /// <summary>Checks and copies what a recipe made: a bad rate or channel count throws, anything not finite becomes silence.</summary>
    public static ClipSamples From(float[] samples, int channels, int rate)
    {
        if (channels is not (1 or 2))
            throw new InvalidDataException($"{channels} channels (1 or 2 can be played)");
        if (rate is < 4000 or > 192_000)
            throw new InvalidDataException($"a rate of {rate} samples a second (4000 to 192000 can be played)");
        int frames = samples.Length / channels;
        var data = new float[(frames + 2 * Pad) * channels];
        for (int i = 0; i < frames * channels; i++)
        {
            float v = samples[i];
            data[Pad * channels + i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return new ClipSamples(data, channels, rate, frames);
    }
}
