using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering.Particles;

/// <summary>
/// Emits from inside an ellipsoid around its object, <see cref="Ellipsoid"/> giving its half-widths along the
/// object's axes; <see cref="MinEmitterRange"/> above 0 keeps the points out of the core (1: on the surface only).
/// Points are spread evenly through the volume that is left.
/// </summary>
public sealed class EllipsoidParticleEmitter : ParticleEmitter
{
    public Vector3 Ellipsoid { get; set; } = Vector3.One;
    public float MinEmitterRange { get; set; }

    protected override Vector3 SpawnPoint(RandomSource random)
    {
        // A direction evenly over the sphere, by rejection from the cube around it.
        Vector3 d;
        float len2;
        int guard = 0;
        do
        {
            d = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            len2 = d.LengthSquared();
        }
        while ((len2 > 1f || len2 < 1e-6f) && ++guard < 16);
        d = len2 < 1e-6f ? Vector3.UnitY : d / MathF.Sqrt(len2);
        float min = float.IsFinite(MinEmitterRange) ? Math.Clamp(MinEmitterRange, 0f, 1f) : 0f;
        float min3 = min * min * min;
        float r = MathF.Cbrt(min3 + (1f - min3) * random.Value);
        var size = Ellipsoid;
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y) || !float.IsFinite(size.Z))
            size = Vector3.Zero;
        return d * r * size;
    }
}
