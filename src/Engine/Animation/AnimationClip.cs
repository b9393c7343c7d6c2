using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Animation;

/// <summary>What happens when a clip's time passes its length.</summary>
public enum ClipWrap
{
    /// <summary>Holds the last pose for that frame, then stops.</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Holds the last pose and keeps playing until stopped.</summary>
    ClampForever,
}

public enum TrackProperty { Position, Rotation, Scale }

/// <summary>One key: a time in seconds and a local position, scale or Euler rotation in degrees.</summary>
public struct Keyframe
{
    public Keyframe(float time, Vector3 value)
    {
        Time = time;
        Value = value;
    }

    public float Time { get; set; }
    public Vector3 Value { get; set; }
}

/// <summary>Keys of one local property of the object itself (empty path) or of a child below it ("Arm/Hand").</summary>
public sealed class AnimationTrack
{
    public string Path { get; set; } = "";
    public TrackProperty Property { get; set; }
    /// <summary>In time order; values between keys are interpolated (rotations by spherical interpolation).</summary>
    public List<Keyframe> Keys { get; set; } = [];

    internal Vector3 SampleVector(float t)
    {
        var keys = Keys;
        if (keys.Count == 0)
            return Vector3.Zero;
        if (t <= keys[0].Time)
            return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t <= b.Time)
            {
                var a = keys[i - 1];
                float span = b.Time - a.Time;
                return span <= 0f ? b.Value : Vector3.Lerp(a.Value, b.Value, (t - a.Time) / span);
            }
        }
        return keys[^1].Value;
    }

    internal Quaternion SampleRotation(float t)
    {
        var keys = Keys;
        if (keys.Count == 0)
            return Quaternion.Identity;
        if (t <= keys[0].Time)
            return MathX.Euler(keys[0].Value);
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t <= b.Time)
            {
                var a = keys[i - 1];
                float span = b.Time - a.Time;
                return span <= 0f
                    ? MathX.Euler(b.Value)
                    : Quaternion.Slerp(MathX.Euler(a.Value), MathX.Euler(b.Value), (t - a.Time) / span);
            }
        }
        return MathX.Euler(keys[^1].Value);
    }

    internal float LastKeyTime => Keys.Count == 0 ? 0f : Keys[^1].Time;
}

/// <summary>A named clip of keyframed local transforms.</summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";
    /// <summary>Seconds; 0 or less takes the time of the last key.</summary>
    public float Length { get; set; }
    public ClipWrap WrapMode { get; set; } = ClipWrap.Once;
    public List<AnimationTrack> Tracks { get; set; } = [];

    public float EffectiveLength
    {
        get
        {
            if (Length > 0f && float.IsFinite(Length))
                return Length;
            float last = 0f;
            foreach (var t in Tracks)
                last = Math.Max(last, t.LastKeyTime);
            return last;
        }
    }

    public override string ToString() => Name;
}
