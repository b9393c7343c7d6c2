using Nightlens.Engine.Core;

namespace Nightlens.Engine.Animation;

/// <summary>The playback of one clip on one <see cref="ClipAnimation"/> or <see cref="Animator"/>: its time, speed and blend weight.</summary>
public sealed class ClipState
{
    internal ClipState(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.EffectiveLength;

    /// <summary>Seconds since the clip started; loops keep counting past the length. Setting it moves the pose from the next frame on.</summary>
    public float Time { get; set; }

    /// <summary>Time as a fraction of the length.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    public float Speed { get; set; } = 1f;

    /// <summary>Share of the pose this clip contributes while several blend.</summary>
    public float Weight { get; internal set; }

    /// <summary>Running and not a play-once clip that has reached its end (a clip fading out still plays).</summary>
    public bool IsPlaying => Active && !Finished;

    /// <summary>Contributes to the pose: playing, or holding the last pose of a finished play-once clip.</summary>
    internal bool Active;
    /// <summary>A play-once clip of an <see cref="Animator"/> that reached its end and holds its last pose.</summary>
    internal bool Finished;

    internal float TargetWeight;
    internal float FadeRate;
    internal bool StopAfterApply;
    /// <summary>Per track: the binding it writes, or -1 for a track whose path finds nothing.</summary>
    internal int[] Bindings = [];

    internal void Start()
    {
        Active = true;
        Finished = false;
        Time = 0f;
        StopAfterApply = false;
    }

    internal void Halt()
    {
        Active = false;
        Finished = false;
        Time = 0f;
        Weight = 0f;
        TargetWeight = 0f;
        FadeRate = 0f;
        StopAfterApply = false;
    }

    /// <summary>The time at which to read the keys this frame, after the wrap mode.</summary>
    internal float SampleTime()
    {
        float len = Length;
        if (len <= 0f)
            return 0f;
        switch (Clip.WrapMode)
        {
            case ClipWrap.Loop:
            {
                float t = Time % len;
                return t < 0f ? t + len : t;
            }
            case ClipWrap.PingPong:
            {
                float t = Time % (2f * len);
                if (t < 0f) t += 2f * len;
                return t <= len ? t : 2f * len - t;
            }
            default:
                return Math.Clamp(Time, 0f, len);
        }
    }

    public override string ToString() => $"{Name} {Time.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)}s";
}
