using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nightlens.Engine.Physics;

/// <summary>A shape in the physics world that knows the collider it stands for, so hits and overlaps lead back to it.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class BoxProxy(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class SphereProxy(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class CapsuleProxy(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class TriangleProxy(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A collider set off from its body's origin (a centre, a child object, a capsule lying along x or z).</summary>
internal sealed class OffsetProxy(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}
