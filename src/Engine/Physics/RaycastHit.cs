using System.Numerics;

namespace Nightlens.Engine.Physics;

/// <summary>Where a ray or a cast shape met a collider: the point, the surface normal facing the caster, the distance travelled.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider.Attached;
    public Core.Transform Transform => Collider.Transform;
}
