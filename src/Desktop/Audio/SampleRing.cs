namespace Nightlens.Desktop.Audio;

/// <summary>
/// Carries samples from the sound device's thread to the game's without locks: one thread writes, one reads.
/// When the reader falls too far behind, what does not fit is dropped and counted (a recording then has a gap;
/// the sound the player hears never waits for it).
/// </summary>
internal sealed class SampleRing(int capacity)
{
    private readonly float[] _items = new float[capacity];
    private long _written;
    private long _read;

    public long Dropped { get; private set; }

    /// <summary>Writer's side.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        long read = Volatile.Read(ref _read);
        long written = _written;
        int room = (int)(_items.Length - (written - read));
        int n = Math.Min(room, samples.Length);
        Dropped += samples.Length - n;
        for (int i = 0; i < n; i++)
            _items[(written + i) % _items.Length] = samples[i];
        Volatile.Write(ref _written, written + n);
    }

    /// <summary>Reader's side: hands over everything written so far, in at most two pieces.</summary>
    public void Drain(Engine.Audio.IAudioSink sink)
    {
        long written = Volatile.Read(ref _written);
        long read = _read;
        while (read < written)
        {
            int at = (int)(read % _items.Length);
            int n = (int)Math.Min(written - read, _items.Length - at);
            sink.Write(_items.AsSpan(at, n));
            read += n;
        }
        Volatile.Write(ref _read, read);
    }
}
