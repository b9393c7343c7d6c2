namespace Nightlens.Engine.Audio;

/// <summary>The enabled audio sources and the listener's volume.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = [];
    private float _listenerVolume = 1f;

    /// <summary>Overall volume, 0..1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Set by a command-line option: the backend plays nothing.</summary>
    public bool Muted { get; set; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Register(AudioSource s)
    {
        if (!_sources.Contains(s))
            _sources.Add(s);
    }

    internal void Unregister(AudioSource s) => _sources.Remove(s);

    /// <summary>Sound runs in real time: pausing the game does not stop music.</summary>
    internal void Advance(float realSeconds)
    {
        for (int i = 0; i < _sources.Count; i++)
            _sources[i].Advance(realSeconds);
    }
}
