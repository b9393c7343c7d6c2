namespace Nightlens.Engine.Audio;

/// <summary>Which of the player's volume controls a source follows.</summary>
public enum AudioGroup
{
    /// <summary>Music when its clip is a streamed track, effects otherwise.</summary>
    Auto,
    Effects,
    Music,
    Voice,
}

/// <summary>
/// The enabled audio sources, the listener's volume (the game's own, which scenes set) and the player's
/// volumes: a master volume and one per group, and a mute while the window is in the background.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = [];
    private readonly float[] _groups = [1f, 1f, 1f, 1f];
    private float _listenerVolume = 1f;
    private float _master = 1f;

    /// <summary>Overall volume, 0..1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Set by a command-line option: the backend plays nothing.</summary>
    public bool Muted { get; set; }

    /// <summary>The player's master volume, 0..1, on top of the listener's.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = Clean(value);
    }

    /// <summary>The player's volume of a group, 0..1.</summary>
    public float GroupVolume(AudioGroup group) => _groups[(int)Resolve(group, null)];

    public void SetGroupVolume(AudioGroup group, float volume)
    {
        if (group == AudioGroup.Auto)
            return;
        _groups[(int)group] = Clean(volume);
    }

    /// <summary>The player asked for silence while the window is in the background.</summary>
    public bool MuteInBackground { get; set; }

    /// <summary>The window is in the background (the backend reports it).</summary>
    public bool InBackground { get; set; }

    /// <summary>What every source is multiplied by: listener, master, and silence for the command line or the background.</summary>
    public float OverallVolume => Muted || (MuteInBackground && InBackground) ? 0f : _listenerVolume * _master;

    /// <summary>The volume a source is heard at, before one-shot scales: its own, its group's and the overall one.</summary>
    public float VolumeOf(AudioSource source) =>
        source.Mute ? 0f : source.Volume * _groups[(int)Resolve(source.Group, source.Clip)] * OverallVolume;

    /// <summary>The group a source counts in: an automatic one is music for a streamed track, effects otherwise.</summary>
    public static AudioGroup Resolve(AudioGroup group, AudioClip? clip) =>
        group != AudioGroup.Auto ? group : clip is { IsMusic: true } ? AudioGroup.Music : AudioGroup.Effects;

    private static float Clean(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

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
