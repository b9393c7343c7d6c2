using Nightlens.Engine.Core;

namespace Nightlens.Engine.Audio;

/// <summary>How a positional sound fades with distance.</summary>
public enum AudioRolloff
{
    /// <summary>As in the open: minDistance / distance (6 dB less for each doubling), fading out toward maxDistance.</summary>
    Logarithmic,
    /// <summary>Straight down from full at minDistance to silence at maxDistance.</summary>
    Linear,
}

/// <summary>
/// Plays clips. The playing state advances in managed code each frame, so game logic and tests never need
/// a sound card; the mixer follows it. A flat source (<see cref="SpatialBlend"/> 0) is heard the same
/// wherever it is and runs in real time (menus, music); a positional one is placed around the listener,
/// fades with distance, is muffled behind walls and stops while the game's clock stands still.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _time;
    private float _spatial;
    private float _minDistance = 1f;
    private float _maxDistance = 30f;
    private float _reverb = 1f;
    // Room for a few at once from the start, so the first one-shot of a scene does not grow the list mid-play.
    private readonly List<OneShot> _oneShots = new(4);

    public readonly record struct OneShot(AudioClip Clip, float VolumeScale, float Remaining, int Id, float Pitch = 1f);

    public AudioClip? Clip { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Which of the player's volume controls it follows.</summary>
    public AudioGroup Group { get; set; }

    /// <summary>0..1; values outside are clamped, NaN reads as 0.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed; negative or NaN reads as 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>0 flat (as a menu sound), 1 fully placed in the world; in between mixes the two.</summary>
    public float SpatialBlend
    {
        get => _spatial;
        set => _spatial = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Within this distance a positional sound is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 10_000f) : 1f;
    }

    /// <summary>Beyond this distance a positional sound is silent (logarithmic roll-off fades out on the way to it).</summary>
    public float MaxDistance
    {
        get => Math.Max(_maxDistance, _minDistance * 1.01f);
        set => _maxDistance = float.IsFinite(value) ? Math.Clamp(value, 0.02f, 100_000f) : 30f;
    }

    public AudioRolloff Rolloff { get; set; }

    /// <summary>How much of the sound the reverb zone around the listener takes, 0..1.</summary>
    public float ReverbZoneMix
    {
        get => _reverb;
        set => _reverb = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While this source sounds, the music is pushed down under it (as every source of the voice group does).</summary>
    public bool DucksMusic { get; set; }

    /// <summary>Follows the game's clock (stops while it stands still) instead of real time: every positional source does.</summary>
    public bool FollowsGameTime => _spatial > 0f;

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time
    {
        get => _time;
        set
        {
            float len = Clip?.Length ?? 0f;
            _time = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, len);
            Version++;
            Seeks++;
        }
    }

    /// <summary>Changes whenever playback starts, stops, pauses or seeks.</summary>
    public int Version { get; private set; }

    /// <summary>Counts starts (<see cref="Play"/> and one-shots), so a watcher can tell a sound began.</summary>
    public int Starts { get; private set; }

    /// <summary>Changes when playback jumps (a start or a seek): the mixer starts the clip again from <see cref="Time"/>.</summary>
    internal int Seeks { get; private set; }

    /// <summary>The mixer's key for this source; given when it is enabled.</summary>
    internal int AudioId { get; set; }

    public IReadOnlyList<OneShot> OneShots => _oneShots;

    private int _nextShotId;

    public void Play()
    {
        if (Clip == null)
            return;
        _time = 0f;
        IsPlaying = true;
        IsPaused = false;
        Version++;
        Seeks++;
        Starts++;
    }

    public void Stop()
    {
        if (!IsPlaying && !IsPaused && _time == 0f)
            return;
        IsPlaying = false;
        IsPaused = false;
        _time = 0f;
        Version++;
    }

    public void Pause()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        IsPaused = true;
        Version++;
    }

    public void UnPause()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        IsPlaying = true;
        Version++;
    }

    /// <summary>
    /// Plays a clip over whatever is playing, at <paramref name="volumeScale"/> of the source's volume and
    /// <paramref name="pitch"/> times its pitch (footsteps vary both a little).
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f, float pitch = 1f)
    {
        if (clip == null || !IsActiveAndEnabled)
            return;
        float p = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.25f, 3f) : 1f;
        _oneShots.Add(new OneShot(clip, Math.Clamp(float.IsNaN(volumeScale) ? 0f : volumeScale, 0f, 1f), clip.Length, ++_nextShotId, p));
        Starts++;
    }

    protected override void OnEnable()
    {
        World.Audio.Register(this);
        if (PlayOnAwake)
            Play();
    }

    protected override void OnDisable()
    {
        Stop();
        _oneShots.Clear();
        World.Audio.Unregister(this);
    }

    /// <summary>Seconds of the clip played so far of a one-shot.</summary>
    internal static float Elapsed(in OneShot shot) => Math.Max(0f, shot.Clip.Length - shot.Remaining);

    internal void Advance(float seconds)
    {
        if (IsPlaying && Clip != null)
        {
            _time += seconds * _pitch;
            float len = Clip.Length;
            if (_time >= len)
            {
                if (Loop && len > 0f)
                {
                    _time %= len;
                }
                else
                {
                    IsPlaying = false;
                    _time = 0f;
                    Version++;
                }
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            float left = s.Remaining - seconds * _pitch * s.Pitch;
            if (left <= 0f)
                _oneShots.RemoveAt(i);
            else
                _oneShots[i] = s with { Remaining = left };
        }
    }
}
