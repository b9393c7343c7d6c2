/*
 * Describes a box to the physics engine: the setters replace non-finite input and call Invalidate,
 * Dimensions turns size and scale into plain numbers, and MakeShapes or Resize carries those into
 * a Jitter shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nightlens.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's own (scaled) units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = JitterMath.IsFinite(value) ? value : Vector3.Zero; Invalidate(); } }

    public Vector3 Size { get => _size; set { _size = JitterMath.IsFinite(value) ? JitterMath.Abs(value) : Vector3.One; Invalidate(); } }

    internal override (Vector3 Center, Quaternion Axis) LocalFrame() => (_center, Quaternion.Identity);

    internal override Vector4 Dimensions(Vector3 scale)
    {
        // The floor of 0.001 per axis keeps a zero size or scale from giving a box without volume.
        var s = Vector3.Max(_size * scale, new Vector3(0.001f));
        return new Vector4(s, 0f);
    }

    internal override RigidBodyShape[] MakeShapes(Vector4 dims, Vector3 scale) => [new BoxProxy(this, new Vector3(dims.X, dims.Y, dims.Z).ToJ())];

    internal override bool Resize(RigidBodyShape shape, Vector4 dims)
    {
        // False means the shape was left untouched.
        if (shape is not BoxShape box)
            return false;
        box.Size = new Vector3(dims.X, dims.Y, dims.Z).ToJ();
        return true;
    }
}
