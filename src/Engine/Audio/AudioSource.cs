using Nightlens.Engine.Core;

namespace Nightlens.Engine.Audio;

/// <summary>
/// Plays clips. The playing state advances in managed code each frame, so game logic and tests never need
/// a sound card; the backend mirrors it to a device when there is one.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _time;
    private readonly List<OneShot> _oneShots = [];

    public readonly record struct OneShot(AudioClip Clip, float VolumeScale, float Remaining, int Id);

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
        }
    }

    /// <summary>Changes whenever playback starts, stops, pauses or seeks, so a backend can follow.</summary>
    public int Version { get; private set; }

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

    /// <summary>Plays a clip over whatever is playing, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled)
            return;
        _oneShots.Add(new OneShot(clip, Math.Clamp(float.IsNaN(volumeScale) ? 0f : volumeScale, 0f, 1f), clip.Length, ++_nextShotId));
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
            float left = s.Remaining - seconds * _pitch;
            if (left <= 0f)
                _oneShots.RemoveAt(i);
            else
                _oneShots[i] = s with { Remaining = left };
        }
    }
}
