using System.Numerics;
using Nightlens.Engine.Core;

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
/// The enabled audio sources, listeners, reverb zones and doorways; the listener's volume (the game's own,
/// which scenes set) and the player's volumes: a master volume and one per group, a mute while the window is
/// in the background, and whether the player wears headphones. With an <see cref="Output"/> the frame's
/// sounds are planned for the <see cref="Mixer"/> at step 7 of each frame.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioListener> _listeners = [];
    private readonly List<AudioReverbZone> _zones = [];
    private readonly List<AudioOpening> _openings = [];
    private readonly float[] _groups = [1f, 1f, 1f, 1f];
    private float _listenerVolume = 1f;
    private float _master = 1f;
    private int _nextId;
    private IAudioOutput? _output;
    private VoicePlanner? _planner;

    /// <summary>Overall volume, 0..1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Set by a command-line option: no sound device is opened (a recording still hears the mix).</summary>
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

    /// <summary>The player wears headphones: the far ear hears a sound late and shadowed, as a head would.</summary>
    public bool Headphones { get; set; } = true;

    /// <summary>What every source is multiplied by: listener, master, and silence in the background when asked for.</summary>
    public float OverallVolume => MuteInBackground && InBackground ? 0f : _listenerVolume * _master;

    /// <summary>The volume a source is heard at, before one-shot scales and its place: its own, its group's and the overall one.</summary>
    public float VolumeOf(AudioSource source) =>
        source.Mute ? 0f : source.Volume * _groups[(int)Resolve(source.Group, source.Clip)] * OverallVolume;

    /// <summary>The group a source counts in: an automatic one is music for a streamed track, effects otherwise.</summary>
    public static AudioGroup Resolve(AudioGroup group, AudioClip? clip) =>
        group != AudioGroup.Auto ? group : clip is { IsMusic: true } ? AudioGroup.Music : AudioGroup.Effects;

    private static float Clean(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>
    /// Where the mix goes. Setting one makes the <see cref="Mixer"/>; with none (the default) nothing is mixed
    /// and sounds only keep their state, which is all most headless runs need.
    /// </summary>
    public IAudioOutput? Output
    {
        get => _output;
        set
        {
            _output = value;
            if (value != null && Mixer == null)
            {
                Mixer = new Mixer();
                _planner = new VoicePlanner();
            }
        }
    }

    /// <summary>The mixer, once there is an output.</summary>
    public Mixer? Mixer { get; private set; }

    /// <summary>Clips are made on the game's thread when first needed (tests and offline runs: the same mix every time) instead of on workers.</summary>
    public bool MakeClipsAtOnce { get; set; }

    /// <summary>Sounds that wanted a voice in the last frame, and how many got one.</summary>
    public (int Wanted, int Voiced) LastVoices => _planner is { } p ? (p.Wanted, p.Voiced) : (0, 0);

    public IReadOnlyList<AudioSource> Sources => _sources;
    public IReadOnlyList<AudioReverbZone> Zones => _zones;
    public IReadOnlyList<AudioOpening> Openings => _openings;

    /// <summary>The ears: the most recent enabled <see cref="AudioListener"/>, else the main camera, else the origin looking along +Z.</summary>
    public (Vector3 Position, Quaternion Rotation) ListenerPose(World world)
    {
        Transform? t = _listeners.Count > 0 ? _listeners[^1].Transform : world.Rendering.MainCamera?.Transform;
        if (t == null)
            return (Vector3.Zero, Quaternion.Identity);
        var p = t.Position;
        var q = t.Rotation;
        bool finite = float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f;
        return (AudioMath.Finite(p) ? p : Vector3.Zero, finite ? Quaternion.Normalize(q) : Quaternion.Identity);
    }

    /// <summary>
    /// How loud a source's own clip reaches the listener, before walls: its volume with the player's, times the
    /// fall-off with distance for the positional part. 0 when it is not playing.
    /// </summary>
    public float Heard(World world, AudioSource source)
    {
        if (!source.IsPlaying)
            return 0f;
        float gain = VolumeOf(source);
        float spatial = source.SpatialBlend;
        if (spatial <= 0f || gain <= 0f)
            return gain;
        var ear = ListenerPose(world).Position;
        var p = source.Transform.Position;
        float d = AudioMath.Finite(p) ? Vector3.Distance(p, ear) : 0f;
        return gain * (1f - spatial + spatial * AudioMath.DistanceGain(source.Rolloff, source.MinDistance, source.MaxDistance, d));
    }

    /// <summary>Where a point lies for the listener: +X right, +Y up, +Z ahead.</summary>
    public Vector3 Relative(World world, Vector3 point)
    {
        var (ear, turn) = ListenerPose(world);
        return AudioMath.Finite(point) ? Vector3.Transform(point - ear, Quaternion.Inverse(turn)) : Vector3.Zero;
    }

    /// <summary>Asks for the samples of a clip now, so it can play without waiting when it is first wanted.</summary>
    public void Prepare(AudioClip? clip)
    {
        if (Mixer != null && clip is { Settled: false })
            clip.Prepare(MakeClipsAtOnce);
    }

    internal void Register(AudioSource s)
    {
        if (_sources.Contains(s))
            return;
        s.AudioId = ++_nextId;
        _sources.Add(s);
        Prepare(s.Clip);
    }

    internal void Unregister(AudioSource s) => _sources.Remove(s);
    internal void AddListener(AudioListener l) { _listeners.Remove(l); _listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);
    internal void AddZone(AudioReverbZone z) { if (!_zones.Contains(z)) _zones.Add(z); }
    internal void RemoveZone(AudioReverbZone z) => _zones.Remove(z);
    internal void AddOpening(AudioOpening o) { if (!_openings.Contains(o)) _openings.Add(o); }
    internal void RemoveOpening(AudioOpening o) => _openings.Remove(o);

    /// <summary>Flat sounds run in real time (pausing the game does not stop music); positional ones on the game's clock.</summary>
    internal void Advance(float realSeconds, float gameSeconds)
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            s.Advance(s.FollowsGameTime ? gameSeconds : realSeconds);
        }
    }

    /// <summary>Step 7: the frame's sounds go to the mixer, then the output takes its share.</summary>
    internal void Mix(World world, float realSeconds)
    {
        if (_output == null || Mixer == null || _planner == null)
            return;
        var exchange = Mixer.Exchange;
        _planner.Plan(world, exchange.Back, realSeconds);
        exchange.Publish();
        _output.AfterFrame(Mixer, realSeconds);
    }
}
