using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Audio;

/// <summary>
/// A box of air that rings: while the listener is inside, positional sounds get a reverberation that dies away
/// over <see cref="Decay"/> seconds at <see cref="Wet"/> of their level. Tunnels get long, bright tails, small
/// rooms short, dull ones. Near the box's faces the effect fades over <see cref="Blend"/> units, so walking
/// from one zone into another crosses over instead of switching.
/// </summary>
public sealed class AudioReverbZone : Behaviour
{
    private Vector3 _size = new(10f, 4f, 10f);
    private float _decay = 1.2f;
    private float _wet = 0.3f;
    private float _damping = 0.4f;
    private float _blend = 1f;

    /// <summary>Full extents of the box, in the object's frame (its rotation applies, its scale does not).</summary>
    public Vector3 Size
    {
        get => _size;
        set => _size = AudioMath.Finite(value) ? Vector3.Abs(value) : new Vector3(10f, 4f, 10f);
    }

    /// <summary>Seconds for the tail to fall by 60 dB, 0.1 to 10.</summary>
    public float Decay
    {
        get => _decay;
        set => _decay = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 10f) : 1.2f;
    }

    /// <summary>Level of the reverberation against the dry sound, 0..1.</summary>
    public float Wet
    {
        get => _wet;
        set => _wet = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>How fast the highs die in the tail, 0 (hard walls) to 1 (soft, muffled).</summary>
    public float Damping
    {
        get => _damping;
        set => _damping = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.4f;
    }

    /// <summary>Units inside the faces over which the zone fades in.</summary>
    public float Blend
    {
        get => _blend;
        set => _blend = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    protected override void OnEnable() => World.Audio.AddZone(this);
    protected override void OnDisable() => World.Audio.RemoveZone(this);

    /// <summary>How far <paramref name="point"/> is inside: 0 outside, rising to 1 at <see cref="Blend"/> from every face.</summary>
    public float Weight(Vector3 point)
    {
        var local = Vector3.Transform(point - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var half = _size * 0.5f;
        float inside = MathF.Min(half.X - MathF.Abs(local.X), MathF.Min(half.Y - MathF.Abs(local.Y), half.Z - MathF.Abs(local.Z)));
        if (!(inside > 0f))
            return 0f;
        return _blend <= 0f ? 1f : MathX.Clamp01(inside / _blend);
    }
}
