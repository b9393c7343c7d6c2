/*
 * Describes a capsule to the physics engine, with the chosen axis handled by LocalFrame as a
 * rotation and by Dimensions as a choice of scale components. Dimensions packs radius and length
 * into X and Y of a vector, and MakeShapes and Resize must read them in that order.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Physics;

public enum CapsuleAxis { X, Y, Z }

/// <summary>
/// A capsule around <see cref="Center"/> along <see cref="Direction"/>: <see cref="Height"/> from end to end,
/// half spheres included. The height follows the scale along the axis, the radius the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public Vector3 Center { get => _center; set { _center = JitterMath.IsFinite(value) ? value : Vector3.Zero; Invalidate(); } }

    public float Radius { get => _radius; set { _radius = float.IsFinite(value) ? MathF.Abs(value) : 0.5f; Invalidate(); } }

    public float Height { get => _height; set { _height = float.IsFinite(value) ? MathF.Abs(value) : 2f; Invalidate(); } }

    public CapsuleAxis Direction { get => _direction; set { _direction = value; Invalidate(); } }

    /// <summary>
    /// Jitter capsules stand along y, so a quarter turn about z lays one along x, and one about x
    /// lays it along z.
    /// </summary>
    internal override (Vector3 Center, Quaternion Axis) LocalFrame() => (_center, _direction switch
    {
        CapsuleAxis.X => MathX.Euler(new Vector3(0f, 0f, 90f)),
        CapsuleAxis.Z => MathX.Euler(new Vector3(90f, 0f, 0f)),
        _ => Quaternion.Identity,
    });

    internal override Vector4 Dimensions(Vector3 scale)
    {
        var (along, a, b) = _direction switch
        {
            CapsuleAxis.X => (scale.X, scale.Y, scale.Z),
            CapsuleAxis.Z => (scale.Z, scale.X, scale.Y),
            _ => (scale.Y, scale.X, scale.Z),
        };
        float r = MathF.Max(0.001f, _radius * MathF.Max(a, b));
        // Length is only the straight part between the half spheres. Radius 0.5 and height 2 at
        // scale 1 give 2 - 1 = 1; at scale (3, 1, 1) along y the radius is 1.5 and 2 - 3 clamps to
        // 0, leaving a sphere 3 high.
        float length = MathF.Max(0f, _height * along - 2f * r);
        return new Vector4(r, length, 0f, 0f);
    }

    internal override RigidBodyShape[] MakeShapes(Vector4 dims, Vector3 scale) => [new CapsuleProxy(this, dims.X, dims.Y)];

    internal override bool Resize(RigidBodyShape shape, Vector4 dims)
    {
        if (shape is not CapsuleShape capsule)
            return false;
        capsule.Radius = dims.X;
        capsule.Length = dims.Y;
        return true;
    }
}
