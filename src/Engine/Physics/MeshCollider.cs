using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Physics;

/// <summary>
/// Static level geometry shaped like the mesh of the <see cref="MeshRenderer"/> on the same object: a primitive
/// mesh, or the triangles of its model file. Only for objects without a <see cref="Rigidbody"/>; under one it
/// is left out with an error, as a moving triangle soup cannot be simulated.
/// </summary>
public sealed class MeshCollider : Collider
{
    internal override (Vector3 Center, Quaternion Axis) LocalFrame() => (Vector3.Zero, Quaternion.Identity);

    internal override Vector4 Dimensions(Vector3 scale) => new(scale, 0f);

    /// <summary>The triangles in the object's own units, or null (reported) without a mesh to take them from.</summary>
    internal MeshGeometry? Geometry()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            Log.Error($"\"{Name}\" (MeshCollider) has no MeshRenderer to take its shape from.");
            return null;
        }
        var geometry = renderer.Model != null
            ? ModelGeometry.Read(World, renderer.Model)
            : PrimitiveGeometry.For(renderer.Mesh);
        return geometry == null || geometry.Indices.Length < 3 ? null : geometry;
    }

    internal override RigidBodyShape[] MakeShapes(Vector4 dims, Vector3 scale)
    {
        var geometry = Geometry();
        if (geometry == null)
            return [];
        var vertices = new JVector[geometry.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = (geometry.Vertices[i] * scale).ToJ();
        var mesh = new TriangleMesh(vertices, geometry.Indices);
        var shapes = new RigidBodyShape[mesh.Indices.Length];
        for (int i = 0; i < shapes.Length; i++)
            shapes[i] = new TriangleProxy(this, mesh, i);
        return shapes;
    }
}
