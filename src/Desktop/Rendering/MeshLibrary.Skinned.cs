using System.Numerics;
using System.Runtime.InteropServices;
using Nightlens.Engine.Rendering;
using Raylib_cs;

namespace Nightlens.Desktop.Rendering;

/// <summary>Skinned models on the GPU: each model's mesh uploaded once, shared by every character drawn with it.</summary>
internal sealed unsafe partial class MeshLibrary
{
    private readonly Dictionary<SkinnedModel, Mesh> _skinned = new(ReferenceEqualityComparer.Instance);

    /// <summary>The model's mesh in GL space with its bone indices and weights; texture coordinates run a metre a tile across and up.</summary>
    public Mesh Skinned(SkinnedModel model)
    {
        if (_skinned.TryGetValue(model, out var known))
            return known;
        var m = model.Mesh;
        int n = m.VertexCount;
        // raylib frees these with free(), so they come from the same native heap.
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = m.TriangleCount,
            Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float))),
            Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float))),
            TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2 * sizeof(float))),
            Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4)),
            BoneIds = (byte*)NativeMemory.Alloc((nuint)(n * SkinnedMesh.Influences)),
            BoneWeights = (float*)NativeMemory.Alloc((nuint)(n * SkinnedMesh.Influences * sizeof(float))),
        };
        for (int i = 0; i < n; i++)
        {
            // Mirroring Z turns the winding round, so the second and third corner of each triangle swap places.
            int from = (i % 3) switch { 1 => i + 1, 2 => i - 1, _ => i };
            var p = GlSpace.Point(m.Positions[from]);
            var normal = GlSpace.Point(m.Normals[from]);
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = normal.X;
            mesh.Normals[i * 3 + 1] = normal.Y;
            mesh.Normals[i * 3 + 2] = normal.Z;
            mesh.TexCoords[i * 2] = m.Positions[from].X + m.Positions[from].Z;
            mesh.TexCoords[i * 2 + 1] = -m.Positions[from].Y;
            for (int k = 0; k < 4; k++)
                mesh.Colors[i * 4 + k] = m.Colors[from * 4 + k];
            for (int k = 0; k < SkinnedMesh.Influences; k++)
            {
                mesh.BoneIds[i * SkinnedMesh.Influences + k] = m.BoneIndices[from * SkinnedMesh.Influences + k];
                mesh.BoneWeights[i * SkinnedMesh.Influences + k] = m.Weights[from * SkinnedMesh.Influences + k];
            }
        }
        mesh.BoneCount = model.Bones.Count;
        Raylib.UploadMesh(ref mesh, false);
        _skinned[model] = mesh;
        return mesh;
    }

    private void DisposeSkinned()
    {
        foreach (var mesh in _skinned.Values)
            Raylib.UnloadMesh(mesh);
        _skinned.Clear();
    }
}
