using System.Numerics;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Physics;

/// <summary>Triangles in an object's own units; three indices a triangle.</summary>
internal sealed record MeshGeometry(Vector3[] Vertices, int[] Indices);

/// <summary>
/// Collision triangles of the primitive meshes, sized as the renderer draws them: a 1×1×1 cube, a 10×10 plane
/// facing up, a 1×1 quad facing -z, a sphere of diameter 1, a cylinder and a capsule 2 high and 1 across.
/// Coarser than the drawn meshes; enough to walk on and bump into.
/// </summary>
internal static class PrimitiveGeometry
{
    private const int Slices = 16;

    public static MeshGeometry? For(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube => Cube(),
        PrimitiveMesh.Plane => Rect(5f),
        PrimitiveMesh.Quad => Quad(),
        PrimitiveMesh.Sphere => Lathe(0.5f, 0f, 8),
        PrimitiveMesh.Cylinder => Cylinder(),
        PrimitiveMesh.Capsule => Lathe(0.5f, 0.5f, 4),
        _ => null,
    };

    private static MeshGeometry Cube()
    {
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++)
            v[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        int[] idx =
        [
            0, 2, 3, 0, 3, 1, // -z
            4, 5, 7, 4, 7, 6, // +z
            0, 4, 6, 0, 6, 2, // -x
            1, 3, 7, 1, 7, 5, // +x
            0, 1, 5, 0, 5, 4, // -y
            2, 6, 7, 2, 7, 3, // +y
        ];
        return new MeshGeometry(v, idx);
    }

    private static MeshGeometry Rect(float half) =>
        new([new(-half, 0f, -half), new(half, 0f, -half), new(half, 0f, half), new(-half, 0f, half)], [0, 2, 1, 0, 3, 2]);

    private static MeshGeometry Quad() =>
        new([new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)], [0, 1, 2, 0, 2, 3]);

    private static MeshGeometry Cylinder()
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i < Slices; i++)
        {
            float a = MathF.Tau * i / Slices;
            var rim = new Vector3(MathF.Cos(a) * 0.5f, 0f, MathF.Sin(a) * 0.5f);
            v.Add(rim with { Y = -1f });
            v.Add(rim with { Y = 1f });
        }
        int bottom = v.Count; v.Add(new Vector3(0f, -1f, 0f));
        int top = v.Count; v.Add(new Vector3(0f, 1f, 0f));
        for (int i = 0; i < Slices; i++)
        {
            int a0 = 2 * i, a1 = 2 * i + 1, b0 = 2 * ((i + 1) % Slices), b1 = b0 + 1;
            idx.AddRange([a0, a1, b1, a0, b1, b0, bottom, a0, b0, top, b1, a1]);
        }
        return new MeshGeometry([.. v], [.. idx]);
    }

    /// <summary>A sphere of <paramref name="radius"/> split at the equator and pulled apart by 2 × <paramref name="halfLength"/>.</summary>
    private static MeshGeometry Lathe(float radius, float halfLength, int ringsPerHalf)
    {
        var v = new List<Vector3>();
        int rings = ringsPerHalf * 2;
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            float y = MathF.Cos(polar) * radius + (r <= ringsPerHalf ? halfLength : -halfLength);
            float ring = MathF.Sin(polar) * radius;
            for (int s = 0; s < Slices; s++)
            {
                float a = MathF.Tau * s / Slices;
                v.Add(new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring));
            }
        }
        var idx = new List<int>();
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < Slices; s++)
            {
                int a0 = r * Slices + s, a1 = r * Slices + (s + 1) % Slices;
                int b0 = a0 + Slices, b1 = a1 + Slices;
                if (r > 0) idx.AddRange([a0, a1, b0]);
                if (r < rings - 1) idx.AddRange([a1, b1, b0]);
            }
        }
        // The two middle rings coincide for a sphere; the tube between them is empty then, not degenerate.
        return new MeshGeometry([.. v], [.. idx]);
    }
}
