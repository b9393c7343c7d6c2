/*
 * Describes a sphere to the physics world, which asks it for a local frame, scaled dimensions and
 * a shape, with the radius travelling in the X of the dimensions.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nightlens.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = JitterMath.IsFinite(value) ? value : Vector3.Zero; Invalidate(); } }

    /// <summary>
    /// A radius of -2 is stored as 2, and NaN or infinity as 0.5.
    /// </summary>
    public float Radius { get => _radius; set { _radius = float.IsFinite(value) ? MathF.Abs(value) : 0.5f; Invalidate(); } }

    internal override (Vector3 Center, Quaternion Axis) LocalFrame() => (_center, Quaternion.Identity);

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) gives 1.5; the floor of 0.001 keeps a zero scale from giving
    /// an empty sphere.
    /// </summary>
    internal override Vector4 Dimensions(Vector3 scale) =>
        new(MathF.Max(0.001f, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))), 0f, 0f, 0f);

    internal override RigidBodyShape[] MakeShapes(Vector4 dims, Vector3 scale) => [new SphereProxy(this, dims.X)];

    internal override bool Resize(RigidBodyShape shape, Vector4 dims)
    {
        if (shape is not SphereShape sphere)
            return false;
        sphere.Radius = dims.X;
        return true;
    }
}
