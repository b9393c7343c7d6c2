using System.Numerics;
using System.Runtime.InteropServices;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Nightlens.Engine.Rendering.Material;

namespace Nightlens.Desktop.Rendering;

/// <summary>One merged draw: its mesh in GL world space, the look it is drawn with and its world bounds.</summary>
internal sealed class Batch
{
    public Mesh Mesh;
    public required BatchLook Look;
    public required EngineMaterial Material;
    public required Bounds Bounds;
    public required BatchMember[] Members;
}

/// <summary>
/// Static renderers merged into a few meshes, made again when the set of static renderers changes (a scene
/// load, a static object switched on or off). Every frame each member is checked against what it was when
/// merged; one that moved or changed is taken out for good (drawn on its own from then on) and its batch is
/// merged again without it, so a wrongly marked object costs one rebuild, not one a frame.
/// </summary>
internal sealed unsafe class StaticBatches : IDisposable
{
    private readonly MeshLibrary _meshes;
    private readonly List<Batch> _batches = [];
    private readonly HashSet<Renderer> _merged = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Renderer> _evicted = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _candidates = [];
    private int _builtVersion = -1;
    private RenderScene? _builtFor;

    public StaticBatches(MeshLibrary meshes) => _meshes = meshes;

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>Renderers taken out of merging because they moved or changed after being merged.</summary>
    public int Evicted => _evicted.Count;

    /// <summary>True when <paramref name="r"/> is drawn by one of the batches, so the caller skips it.</summary>
    public bool Covers(Renderer r) => r.Static && _merged.Contains(r);

    /// <summary>Brings the batches in line with the scene; call once per frame before drawing.</summary>
    public void Update(RenderScene scene)
    {
        if (scene.StaticVersion != _builtVersion || !ReferenceEquals(scene, _builtFor))
        {
            Rebuild(scene);
            return;
        }
        bool changed = false;
        for (int b = 0; b < _batches.Count; b++)
        {
            var members = _batches[b].Members;
            for (int i = 0; i < members.Length; i++)
            {
                if (members[i].StillHolds)
                    continue;
                _evicted.Add(members[i].Renderer);
                changed = true;
            }
        }
        if (changed)
            Rebuild(scene);
    }

    private void Rebuild(RenderScene scene)
    {
        Clear();
        _builtVersion = scene.StaticVersion;
        _builtFor = scene;
        _evicted.RemoveWhere(static r => r.IsDestroyed);
        _candidates.Clear();
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (BatchPlan.CanMerge(renderers[i]) && !_evicted.Contains(renderers[i]))
                _candidates.Add((MeshRenderer)renderers[i]);
        }
        if (_candidates.Count < 2)
            return;
        foreach (var (look, members) in BatchPlan.Group(_candidates, VerticesOf))
        {
            var batch = Merge(look, members);
            if (batch == null)
                continue;
            _batches.Add(batch);
            foreach (var m in members)
                _merged.Add(m);
        }
    }

    private int VerticesOf(PrimitiveMesh kind) => _meshes.Primitive(kind) is { } s ? s.Mesh.VertexCount : 0;

    private Batch? Merge(BatchLook look, List<MeshRenderer> members)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var r in members)
        {
            var m = _meshes.Primitive(r.Mesh)!.Value.Mesh;
            vertexCount += m.VertexCount;
            indexCount += m.Indices != null ? m.TriangleCount * 3 : m.VertexCount;
        }
        // raylib frees these with free(), so they come from the same native heap.
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = indexCount / 3,
            Vertices = (float*)NativeMemory.Alloc((nuint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)NativeMemory.Alloc((nuint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)NativeMemory.Alloc((nuint)(vertexCount * 2 * sizeof(float))),
            Colors = (byte*)NativeMemory.Alloc((nuint)(vertexCount * 4)),
            Indices = (ushort*)NativeMemory.Alloc((nuint)(indexCount * sizeof(ushort))),
        };
        var snapshot = new BatchMember[members.Count];
        Bounds? bounds = null;
        int v = 0, k = 0;
        for (int n = 0; n < members.Count; n++)
        {
            var r = members[n];
            var material = r.DrawnMaterial;
            var shape = _meshes.Primitive(r.Mesh)!.Value;
            var world = r.Transform.LocalToWorld;
            var model = GlSpace.Model(shape.Local, world);
            Matrix4x4.Invert(model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var (cr, cg, cb, ca) = material.Color.ToBytes();
            // Each member's tiling goes into its coordinates, so walls tiled differently still share a draw.
            var tiling = material.TextureScale;
            var src = shape.Mesh;
            for (int i = 0; i < src.VertexCount; i++)
            {
                var p = Vector3.Transform(new Vector3(src.Vertices[i * 3], src.Vertices[i * 3 + 1], src.Vertices[i * 3 + 2]), model);
                var nrm = Vector3.TransformNormal(new Vector3(src.Normals[i * 3], src.Normals[i * 3 + 1], src.Normals[i * 3 + 2]), normalMatrix);
                float len = nrm.Length();
                if (len > 1e-12f) nrm /= len;
                int o = (v + i) * 3;
                mesh.Vertices[o] = p.X; mesh.Vertices[o + 1] = p.Y; mesh.Vertices[o + 2] = p.Z;
                mesh.Normals[o] = nrm.X; mesh.Normals[o + 1] = nrm.Y; mesh.Normals[o + 2] = nrm.Z;
                mesh.TexCoords[(v + i) * 2] = src.TexCoords != null ? src.TexCoords[i * 2] * tiling.X : 0f;
                mesh.TexCoords[(v + i) * 2 + 1] = src.TexCoords != null ? src.TexCoords[i * 2 + 1] * tiling.Y : 0f;
                mesh.Colors[(v + i) * 4] = cr; mesh.Colors[(v + i) * 4 + 1] = cg; mesh.Colors[(v + i) * 4 + 2] = cb; mesh.Colors[(v + i) * 4 + 3] = ca;
            }
            if (src.Indices != null)
            {
                for (int i = 0; i < src.TriangleCount * 3; i++)
                    mesh.Indices[k++] = (ushort)(src.Indices[i] + v);
            }
            else
            {
                for (int i = 0; i < src.VertexCount; i++)
                    mesh.Indices[k++] = (ushort)(i + v);
            }
            v += src.VertexCount;
            var b = r.WorldBounds;
            bounds = bounds is { } sofar ? sofar.Encapsulate(b) : b;
            snapshot[n] = new BatchMember(r, material, MaterialLook.Of(material), r.Mesh, r.Transform.Version);
        }
        Raylib.UploadMesh(ref mesh, false);
        return new Batch { Mesh = mesh, Look = look, Material = members[0].DrawnMaterial, Bounds = bounds!.Value, Members = snapshot };
    }

    private void Clear()
    {
        foreach (var b in _batches)
            Raylib.UnloadMesh(b.Mesh);
        _batches.Clear();
        _merged.Clear();
    }

    public void Dispose() => Clear();
}
