namespace Nightlens.Engine.Audio;

/// <summary>
/// Where the mix goes: the engine's seam to a sound device, like the renderer's to a window. The engine plans
/// the frame's voices for the <see cref="Mixer"/> at step 7 of each frame and then calls
/// <see cref="AfterFrame"/>; a device that pulls the mix on its own thread does nothing there, an output without
/// one mixes the frame's share at once.
/// </summary>
public interface IAudioOutput
{
    void AfterFrame(Mixer mixer, float realSeconds);
}

/// <summary>Takes mixed samples (interleaved stereo at <see cref="Mixer.Rate"/>), on the thread that mixed them.</summary>
public interface IAudioSink
{
    void Write(ReadOnlySpan<float> stereo);
}

/// <summary>
/// Mixes on the game's thread, as much after each frame as the frame's real time: headless runs and tests hear
/// exactly what a device would, frame by frame, with no thread and no clock of its own.
/// </summary>
public sealed class OfflineAudio(IAudioSink? sink = null) : IAudioOutput
{
    private float[] _buffer = new float[2 * Mixer.Chunk];
    private double _owed;

    public IAudioSink? Sink { get; set; } = sink;

    public void AfterFrame(Mixer mixer, float realSeconds)
    {
        _owed += Math.Clamp(float.IsFinite(realSeconds) ? realSeconds : 0f, 0f, 1f) * Mixer.Rate;
        int frames = (int)_owed;
        if (frames <= 0)
            return;
        _owed -= frames;
        if (_buffer.Length < frames * 2)
            _buffer = new float[frames * 2];
        var span = _buffer.AsSpan(0, frames * 2);
        mixer.Render(span);
        Sink?.Write(span);
    }
}

/// <summary>Keeps every sample written to it, for measuring a mix.</summary>
public sealed class AudioCapture : IAudioSink
{
    private float[] _samples = new float[Mixer.Rate * 2];
    private int _count;

    /// <summary>Interleaved left, right.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, _count);

    public int Frames => _count / 2;

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (_count + stereo.Length > _samples.Length)
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _count + stereo.Length));
        stereo.CopyTo(_samples.AsSpan(_count));
        _count += stereo.Length;
    }

    public void Clear() => _count = 0;
}
