using System.Numerics;

namespace Nightlens.Desktop.Rendering.Baking;

/// <summary>A mesh as plain arrays: corners (position, normal, texture coordinate) and triangles as triples of corner numbers.</summary>
internal sealed record MeshData(Vector3[] Positions, Vector3[] Normals, Vector2[] TexCoords, int[] Triangles)
{
    public int VertexCount => Positions.Length;
}

/// <summary>
/// Cuts the four-sided faces of a mesh (two triangles sharing a diagonal, as box and plane faces are made)
/// into a grid of cells no longer than a spacing, so that light worked out at the corners follows a lamp's
/// falloff across a wide wall. A face's edge is cut by its own length alone, so two faces that share an
/// edge cut it alike and no gap opens between them. Other triangles are kept as they are.
/// </summary>
internal static class Tessellation
{
    /// <summary>The most cells a face is cut into along one side, however large it is.</summary>
    public const int MaxCuts = 64;

    public static MeshData Subdivide(MeshData mesh, float spacing)
    {
        var positions = new List<Vector3>(mesh.Positions);
        var normals = new List<Vector3>(mesh.Normals);
        var uvs = new List<Vector2>(mesh.TexCoords);
        var triangles = new List<int>(mesh.Triangles.Length);
        var t = mesh.Triangles;
        int count = t.Length / 3;
        for (int i = 0; i < count; i++)
        {
            if (i + 1 < count && Quad(t, i) is { } quad)
            {
                Grid(mesh, quad, spacing, positions, normals, uvs, triangles);
                i++;
                continue;
            }
            triangles.Add(t[i * 3]);
            triangles.Add(t[i * 3 + 1]);
            triangles.Add(t[i * 3 + 2]);
        }
        // Corners only the cut faces used are left out.
        return Compact(new MeshData([.. positions], [.. normals], [.. uvs], [.. triangles]));
    }

    /// <summary>
    /// Triangles <paramref name="i"/> and the next as one face: its corners in order round it, from the first
    /// triangle's corner that the second lacks, turning as the first triangle does. Null when they are not the
    /// two halves of one face.
    /// </summary>
    internal static (int A, int B, int C, int D)? Quad(int[] t, int i)
    {
        int a0 = t[i * 3], a1 = t[i * 3 + 1], a2 = t[i * 3 + 2];
        int b0 = t[i * 3 + 3], b1 = t[i * 3 + 4], b2 = t[i * 3 + 5];
        int[] first = [a0, a1, a2];
        int[] second = [b0, b1, b2];
        int shared = 0, lone = -1, other = -1;
        for (int k = 0; k < 3; k++)
        {
            if (Array.IndexOf(second, first[k]) >= 0) shared++;
            else lone = k;
            if (Array.IndexOf(first, second[k]) < 0) other = second[k];
        }
        if (shared != 2 || lone < 0 || other < 0)
            return null;
        // Round the first triangle from its lone corner: lone, s1, s2; the face goes lone, s1, other, s2.
        int x = first[lone], s1 = first[(lone + 1) % 3], s2 = first[(lone + 2) % 3];
        // The second triangle must run s1 → other → s2 (or a rotation of it) to be the same face's other half.
        int at = Array.IndexOf(second, s1);
        if (second[(at + 1) % 3] != other || second[(at + 2) % 3] != s2)
            return null;
        return (x, s1, other, s2);
    }

    private static void Grid(MeshData mesh, (int A, int B, int C, int D) q, float spacing,
        List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<int> triangles)
    {
        var p = mesh.Positions;
        int Cuts(float a, float b) => Math.Clamp((int)MathF.Ceiling(MathF.Max(a, b) / spacing - 1e-4f), 1, MaxCuts);
        int nu = Cuts(Vector3.Distance(p[q.A], p[q.B]), Vector3.Distance(p[q.D], p[q.C]));
        int nv = Cuts(Vector3.Distance(p[q.A], p[q.D]), Vector3.Distance(p[q.B], p[q.C]));
        int start = positions.Count;
        for (int j = 0; j <= nv; j++)
        {
            float v = j / (float)nv;
            for (int i = 0; i <= nu; i++)
            {
                float u = i / (float)nu;
                float wa = (1 - u) * (1 - v), wb = u * (1 - v), wc = u * v, wd = (1 - u) * v;
                positions.Add(p[q.A] * wa + p[q.B] * wb + p[q.C] * wc + p[q.D] * wd);
                var n = mesh.Normals[q.A] * wa + mesh.Normals[q.B] * wb + mesh.Normals[q.C] * wc + mesh.Normals[q.D] * wd;
                normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : mesh.Normals[q.A]);
                var t = mesh.TexCoords;
                uvs.Add(t[q.A] * wa + t[q.B] * wb + t[q.C] * wc + t[q.D] * wd);
            }
        }
        for (int j = 0; j < nv; j++)
        {
            for (int i = 0; i < nu; i++)
            {
                int c00 = start + j * (nu + 1) + i, c10 = c00 + 1, c01 = c00 + nu + 1, c11 = c01 + 1;
                // The face's own winding: A → B → C is u, then v.
                triangles.Add(c00); triangles.Add(c10); triangles.Add(c11);
                triangles.Add(c00); triangles.Add(c11); triangles.Add(c01);
            }
        }
    }

    private static MeshData Compact(MeshData mesh)
    {
        var map = new int[mesh.VertexCount];
        Array.Fill(map, -1);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new int[mesh.Triangles.Length];
        for (int i = 0; i < triangles.Length; i++)
        {
            int v = mesh.Triangles[i];
            if (map[v] < 0)
            {
                map[v] = positions.Count;
                positions.Add(mesh.Positions[v]);
                normals.Add(mesh.Normals[v]);
                uvs.Add(mesh.TexCoords[v]);
            }
            triangles[i] = map[v];
        }
        return new MeshData([.. positions], [.. normals], [.. uvs], triangles);
    }
}
