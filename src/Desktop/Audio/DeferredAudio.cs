using Nightlens.Engine.Core;

namespace Nightlens.Desktop.Audio;

/// <summary>
/// Opens the sound device on a worker thread, because a machine without one can take most of a second to
/// say so; frames play silently until it is ready, then the device mirrors the sources from where they are.
/// </summary>
internal sealed class DeferredAudio : IAudioOutput
{
    private readonly string _contentRoot;
    private readonly Log _log;
    private Task<DeviceAudio?>? _opening;
    private IAudioOutput? _output;

    public DeferredAudio(string contentRoot, Log log)
    {
        _contentRoot = contentRoot;
        _log = log;
    }

    /// <summary>Starts opening the device; until it is open, frames are silent.</summary>
    public void Start() => _opening ??= Task.Run(() => DeviceAudio.TryOpen(_contentRoot, _log));

    public bool HasDevice => Current is DeviceAudio;

    private IAudioOutput? Current
    {
        get
        {
            if (_output == null && _opening is { IsCompleted: true })
                _output = (IAudioOutput?)_opening.Result ?? new SilentAudio();
            return _output;
        }
    }

    public void Update(World world) => Current?.Update(world);

    /// <summary>What is playing sound, for --stats.</summary>
    public string Describe() => Current switch
    {
        DeviceAudio d => $"device (sounds started {d.SoundsStarted}, streams started {d.StreamsStarted})",
        null => _opening == null ? "not started" : "device still opening",
        _ => "silent (no device)",
    };

    public void Dispose()
    {
        // Wait so that a device opened late is closed again.
        if (_opening == null)
            return;
        _opening.Wait();
        (_output ?? _opening.Result)?.Dispose();
    }
}
