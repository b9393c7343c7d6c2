using System.Numerics;
using System.Runtime.InteropServices;
using Nightlens.Engine.Rendering;
using Raylib_cs;

namespace Nightlens.Desktop.Rendering;

/// <summary>Skinned models on the GPU: each model's mesh uploaded once, shared by every character drawn with it.</summary>
internal sealed unsafe partial class MeshLibrary
{
    private readonly Dictionary<SkinnedModel, Mesh> _skinned = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The model's mesh in GL space with its bone indices and weights; texture coordinates run a metre a tile
    /// across and up. Triangles share the corners where they meet, so a corner is skinned once rather than
    /// once per triangle (see <see cref="Weld"/>); the fragment stage takes each face's colour from its last
    /// corner and its normal from its plane.
    /// </summary>
    public Mesh Skinned(SkinnedModel model)
    {
        if (_skinned.TryGetValue(model, out var known))
            return known;
        var m = model.Mesh;
        var (corners, order) = Weld(m);
        int n = corners.Count;
        const int k = SkinnedMesh.Influences;
        // raylib frees these with free(), so they come from the same native heap.
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = m.TriangleCount,
            Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float))),
            TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2 * sizeof(float))),
            Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4)),
            BoneIds = (byte*)NativeMemory.Alloc((nuint)(n * k)),
            BoneWeights = (float*)NativeMemory.Alloc((nuint)(n * k * sizeof(float))),
        };
        for (int i = 0; i < n; i++)
        {
            int from = corners[i];
            var p = GlSpace.Point(m.Positions[from]);
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.TexCoords[i * 2] = m.Positions[from].X + m.Positions[from].Z;
            mesh.TexCoords[i * 2 + 1] = -m.Positions[from].Y;
            for (int c = 0; c < 4; c++)
                mesh.Colors[i * 4 + c] = m.Colors[from * 4 + c];
            for (int c = 0; c < k; c++)
            {
                mesh.BoneIds[i * k + c] = m.BoneIndices[from * k + c];
                mesh.BoneWeights[i * k + c] = m.Weights[from * k + c];
            }
        }
        if (order != null)
        {
            mesh.Indices = (ushort*)NativeMemory.Alloc((nuint)(order.Length * sizeof(ushort)));
            order.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, order.Length));
        }
        mesh.BoneCount = model.Bones.Count;
        Raylib.UploadMesh(ref mesh, false);
        _skinned[model] = mesh;
        return mesh;
    }

    private readonly record struct Place(Vector3 Position, uint Bones, Vector4 Weights);

    /// <summary>
    /// The vertices to upload, each named by the model corner it copies, and three indices a triangle in GL's
    /// winding. Corners at the same place (position, bones, weights) are one vertex, except that a triangle's
    /// last index, whose colour the whole face takes, must be a vertex carrying that face's colour: a vertex
    /// is the last corner of faces of one colour only, so each triangle is turned round (which keeps its
    /// winding) to end on such a vertex, or ends on a copy made for it. With more vertices than 16-bit
    /// indices reach, every corner stays its own vertex and the order is null (drawn as a plain list, where
    /// each triangle's last corner has its colour anyway).
    /// </summary>
    internal static (List<int> Corners, ushort[]? Order) Weld(SkinnedMesh m)
    {
        int n = m.VertexCount;
        const int k = SkinnedMesh.Influences;
        var byPlace = new Dictionary<Place, int>(n / 3);
        var corners = new List<int>(n / 2);
        var owner = new List<uint?>(n / 2);
        var order = new ushort[n];
        Span<int> ids = stackalloc int[3];
        for (int t = 0; t < n; t += 3)
        {
            // The three corners of a model triangle have the same colour: the face's.
            uint colour = BitConverter.ToUInt32(m.Colors, t * 4);
            int last = -1;
            for (int j = 0; j < 3; j++)
            {
                int from = GlCorner(t + j);
                var place = new Place(m.Positions[from], BitConverter.ToUInt32(m.BoneIndices, from * k),
                    new Vector4(m.Weights[from * k], m.Weights[from * k + 1], m.Weights[from * k + 2], m.Weights[from * k + 3]));
                if (!byPlace.TryGetValue(place, out int id))
                {
                    id = corners.Count;
                    byPlace.Add(place, id);
                    corners.Add(from);
                    owner.Add(null);
                }
                ids[j] = id;
                if (last < 0 && (owner[id] == null || owner[id] == colour))
                    last = j;
            }
            if (last < 0)
            {
                // Every corner already ends a face of another colour: this face ends on a copy of its third.
                last = 2;
                ids[2] = corners.Count;
                corners.Add(GlCorner(t + 2));
                owner.Add(null);
            }
            if (owner[ids[last]] == null)
            {
                // The vertex now copies this face's own corner there: the same place, in the face's colour.
                owner[ids[last]] = colour;
                corners[ids[last]] = GlCorner(t + last);
            }
            if (corners.Count > ushort.MaxValue + 1)
                return (Enumerable.Range(0, n).Select(GlCorner).ToList(), null);
            for (int j = 0; j < 3; j++)
                order[t + j] = (ushort)ids[(last + 1 + j) % 3];
        }
        return (corners, order);
    }

    // Mirroring Z turns the winding round, so the second and third corner of each triangle swap places.
    private static int GlCorner(int i) => (i % 3) switch { 1 => i + 1, 2 => i - 1, _ => i };

    private void DisposeSkinned()
    {
        foreach (var mesh in _skinned.Values)
            Raylib.UnloadMesh(mesh);
        _skinned.Clear();
    }
}
