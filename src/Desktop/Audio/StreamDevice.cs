using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Raylib_cs;

namespace Nightlens.Desktop.Audio;

/// <summary>
/// The sound device, fed through one raylib audio stream (48 kHz, stereo, 32-bit float) whose callback runs
/// on the device's own thread and asks the engine's <see cref="Mixer"/> for each stretch of sound as it is
/// needed: what is heard is exactly what the engine mixed, with no queue of the game's frames in between, so
/// a slow frame cannot make it stutter. Only one stream plays at a time (the callback has no argument to tell
/// streams apart).
/// </summary>
internal sealed unsafe class StreamDevice : IDisposable
{
    private static StreamDevice? s_live;

    private readonly Mixer _mixer;
    private readonly AudioStream _stream;
    private bool _playing;
    private long _callbacks;
    private long _largest;
    private long _failures;
    private long _served;
    private readonly System.Diagnostics.Stopwatch _clock = new();

    private StreamDevice(Mixer mixer, AudioStream stream)
    {
        _mixer = mixer;
        _stream = stream;
    }

    /// <summary>A copy of everything sent to the device goes here (for a recording), if set before <see cref="Start"/>.</summary>
    public SampleRing? Tap { get; set; }

    public long Callbacks => Interlocked.Read(ref _callbacks);

    /// <summary>The most frames the device asked for at once: its buffer, which is most of the delay to the ear.</summary>
    public long LargestRequest => Interlocked.Read(ref _largest);

    /// <summary>Opens the default device and its stream (not yet playing); null when there is none.</summary>
    public static StreamDevice? TryOpen(Mixer mixer, Log log)
    {
        if (!SoundDevices.MayExist())
        {
            log.Info("No sound device was found; playing silently.");
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device could be opened; playing silently.");
            return null;
        }
        var stream = Raylib.LoadAudioStream(Mixer.Rate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            log.Info("The sound device would not take a stream; playing silently.");
            return null;
        }
        Raylib.SetAudioStreamCallback(stream, &Fill);
        return new StreamDevice(mixer, stream);
    }

    /// <summary>From now on the device's thread mixes; the caller must not call the mixer itself any more.</summary>
    public void Start()
    {
        if (_playing)
            return;
        Volatile.Write(ref s_live, this);
        Raylib.PlayAudioStream(_stream);
        _playing = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)Math.Min(frames, 1u << 20) * 2);
        var device = Volatile.Read(ref s_live);
        if (device == null)
        {
            span.Clear();
            return;
        }
        device.Serve(span, frames);
    }

    private void Serve(Span<float> span, uint frames)
    {
        Interlocked.Increment(ref _callbacks);
        Pace(frames);
        if (frames > Interlocked.Read(ref _largest))
            Interlocked.Exchange(ref _largest, frames);
        try
        {
            _mixer.Render(span);
            Tap?.Write(span);
        }
#pragma warning disable CA1031 // nothing may leave the device's thread: silence instead, counted
        catch (Exception)
#pragma warning restore CA1031
        {
            span.Clear();
            Interlocked.Increment(ref _failures);
        }
    }

    public long Failures => Interlocked.Read(ref _failures);

    /// <summary>
    /// A device with no clock of its own (ALSA's null device, some drivers without a card) asks as fast as it
    /// is served: it is held to real time, a quarter second ahead at most. A real device never gets that far ahead.
    /// </summary>
    private void Pace(uint frames)
    {
        if (!_clock.IsRunning)
            _clock.Start();
        _served += frames;
        double ahead = _served / (double)Mixer.Rate - _clock.Elapsed.TotalSeconds;
        if (ahead > 0.25)
            Thread.Sleep(TimeSpan.FromSeconds(ahead - 0.2));
    }

    public void Dispose()
    {
        Volatile.Write(ref s_live, null);
        if (_playing)
            Raylib.StopAudioStream(_stream);
        // Unloading waits for the device's mixing to finish, so the callback is not running after this.
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
