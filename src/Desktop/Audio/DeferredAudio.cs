using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;

namespace Nightlens.Desktop.Audio;

/// <summary>
/// The engine's sound output in the window. The device is opened on a worker, because a machine without one
/// can take most of a second to say so; once it is open its own thread pulls the mix. Until then (and for
/// good without a device, or with --mute) nothing is heard; a recording (--record-audio) still gets the whole
/// run, mixed after each frame while there is no device and copied from what the device played once there is.
/// </summary>
internal sealed class DeferredAudio : IAudioOutput, IDisposable
{
    private readonly Log _log;
    private readonly bool _useDevice;
    private Task<StreamDevice?>? _opening;
    private StreamDevice? _device;
    private bool _settled;
    private Mixer? _mixer;
    private readonly OfflineAudio _offline = new();
    private WaveFile? _recording;
    private SampleRing? _tap;

    /// <param name="useDevice">False with --mute: no device is opened (a recording still hears the mix).</param>
    public DeferredAudio(Log log, bool useDevice)
    {
        _log = log;
        _useDevice = useDevice;
    }

    /// <summary>Writes the mix of the whole run to this WAV file; a file that cannot be made is an error and the game goes on.</summary>
    public void Record(string path)
    {
        try
        {
            _recording = new WaveFile(path);
            _offline.Sink = _recording;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"The sound cannot be recorded to {path}: {ex.Message}");
        }
    }

    /// <summary>Starts opening the device (after the first picture, so a slow device does not hold up the window).</summary>
    public void Start(Mixer mixer)
    {
        _mixer = mixer;
        if (_useDevice)
            _opening ??= Task.Run(() => StreamDevice.TryOpen(mixer, _log));
    }

    public bool HasDevice => _device != null;

    public void AfterFrame(Mixer mixer, float realSeconds)
    {
        if (_device == null && !_settled && _opening is { IsCompleted: true })
            Settle();
        if (_device != null)
        {
            if (_recording != null)
                _tap?.Drain(_recording);
            return;
        }
        if (_recording != null)
            _offline.AfterFrame(mixer, realSeconds);
    }

    private void Settle()
    {
        _settled = true;
        _device = _opening!.Result;
        if (_device == null)
            return;
        if (_recording != null)
        {
            // Four seconds of room: the game's thread empties it every frame.
            _tap = new SampleRing(Mixer.Rate * 2 * 4);
            _device.Tap = _tap;
        }
        _device.Start();
    }

    /// <summary>What is playing the sound, for --stats.</summary>
    public string Describe()
    {
        string recording = _recording != null ? $", recording {_recording.Frames / (double)Mixer.Rate:0.0} s to {_recording.Path}" : "";
        return (_device, _useDevice) switch
        {
            ({ } d, _) => FormattableString.Invariant($"device stream ({Mixer.Rate} Hz, {d.Callbacks} callbacks of up to {d.LargestRequest} frames, mixed {_mixer?.FramesMixed ?? 0} frames){recording}"),
            (null, false) => "silent (muted)" + recording,
            _ when _opening == null => "not started" + recording,
            _ when !_settled => "device still opening" + recording,
            _ => "silent (no device)" + recording,
        };
    }

    public void Dispose()
    {
        // Wait so that a device opened late is closed again.
        _opening?.Wait();
        var device = _device ?? (_settled ? null : _opening?.Result);
        device?.Dispose();
        if (_recording != null)
        {
            if (_tap != null)
            {
                _tap.Drain(_recording);
                if (_tap.Dropped > 0)
                    _log.Warning($"The recording missed {_tap.Dropped / 2 / (double)Mixer.Rate:0.00} s of sound (the game fell behind the device).");
            }
            _recording.Dispose();
        }
    }
}
