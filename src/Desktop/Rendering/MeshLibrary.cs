using System.Numerics;
using System.Runtime.InteropServices;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Raylib_cs;

namespace Nightlens.Desktop.Rendering;

/// <summary>A primitive ready to draw: the uploaded mesh and where it sits in its object's unit space.</summary>
internal readonly record struct PrimitiveShape(Mesh Mesh, Matrix4x4 Local);

/// <summary>The primitive shapes (made once) and model files (loaded once each), all on the GPU.</summary>
internal sealed unsafe partial class MeshLibrary : IDisposable
{
    private readonly Log _log;
    private readonly PrimitiveShape?[] _primitives = new PrimitiveShape?[Enum.GetValues<PrimitiveMesh>().Length];
    private readonly Dictionary<string, Model?> _models = new(StringComparer.Ordinal);

    public MeshLibrary(Log log) => _log = log;

    public PrimitiveShape? Primitive(PrimitiveMesh kind)
    {
        int i = (int)kind;
        if (kind == PrimitiveMesh.None || i < 0 || i >= _primitives.Length)
            return null;
        return _primitives[i] ??= Make(kind);
    }

    /// <summary>A model file's meshes and materials, or null (logged once) when it cannot be read.</summary>
    public Model? Model(ModelAsset asset)
    {
        if (_models.TryGetValue(asset.FilePath, out var known))
            return known;
        Model? model = null;
        if (!File.Exists(asset.FilePath))
        {
            _log.Error($"Model \"{asset.Name}\": file {asset.FilePath} is missing; not drawn.");
        }
        else
        {
            long began = LoadTimes.Begin();
            var m = Raylib.LoadModel(asset.FilePath);
            LoadTimes.End(LoadTimes.Kind.Mesh, began);
            if (m.MeshCount == 0 || !Raylib.IsModelValid(m))
                _log.Error($"Model \"{asset.Name}\": {asset.FilePath} could not be read as glTF; not drawn.");
            else
            {
                model = m;
                asset.Bounds = LocalBounds(m);
            }
        }
        _models[asset.FilePath] = model;
        return model;
    }

    /// <summary>A model's box in its object's space: glTF files are turned half round on import (see <see cref="GlSpace"/>), which mirrors x.</summary>
    private static Bounds LocalBounds(Model m)
    {
        var box = Raylib.GetModelBoundingBox(m);
        var min = new Vector3(-box.Max.X, box.Min.Y, box.Min.Z);
        var max = new Vector3(-box.Min.X, box.Max.Y, box.Max.Z);
        return Bounds.FromMinMax(min, max);
    }

    private static PrimitiveShape Make(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Cube => new(Upright(Raylib.GenMeshCube(1f, 1f, 1f)), Matrix4x4.Identity),
        PrimitiveMesh.Plane => new(Raylib.GenMeshPlane(10f, 10f, 4, 4), Matrix4x4.Identity),
        // A plane stood up to face the camera's default view: its front looks down −Z in the world, +Z in GL.
        PrimitiveMesh.Quad => new(Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.CreateRotationX(MathF.PI / 2f)),
        PrimitiveMesh.Sphere => new(Raylib.GenMeshSphere(0.5f, 16, 24), Matrix4x4.Identity),
        PrimitiveMesh.Cylinder => new(Cylinder(0.5f, 2f, 24), Matrix4x4.Identity),
        PrimitiveMesh.Capsule => new(Capsule(0.5f, 2f, 24, 8), Matrix4x4.Identity),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// raylib's cube puts the first row of a picture at the bottom of each side; turned over, a sign, a label or
    /// a panelled door reads the right way up from outside, as on a quad or a plane.
    /// </summary>
    internal static Mesh Upright(Mesh mesh)
    {
        for (int i = 0; i < mesh.VertexCount; i++)
            mesh.TexCoords[i * 2 + 1] = 1f - mesh.TexCoords[i * 2 + 1];
        Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, mesh.VertexCount * 2 * sizeof(float), 0);
        return mesh;
    }

    /// <summary>
    /// A cylinder along Y, centred: its side takes a picture once around, upright and read from outside (a label,
    /// a drum's bands), its ends a picture laid flat. raylib's own squeezes the side's picture into its foot.
    /// </summary>
    internal static Mesh Cylinder(float radius, float height, int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        float half = height / 2f;
        for (int i = 0; i <= slices; i++)
        {
            // Turning this way round, u runs to the right for an eye outside once the world's mirror is applied.
            float theta = 2f * MathF.PI * i / slices;
            var n = new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta));
            foreach (float y in (float[])[-half, half])
            {
                positions.Add(n * radius + new Vector3(0f, y, 0f));
                normals.Add(n);
                uvs.Add(new Vector2((float)i / slices, y > 0 ? 0f : 1f));
            }
        }
        for (int i = 0; i < slices; i++)
        {
            int a = i * 2, b = a + 1, c = a + 3, d = a + 2;
            AddTriangle(indices, positions, normals, a, b, c);
            AddTriangle(indices, positions, normals, a, c, d);
        }
        foreach (float y in (float[])[-half, half])
        {
            var up = new Vector3(0f, MathF.Sign(y), 0f);
            int centre = positions.Count;
            positions.Add(new Vector3(0f, y, 0f));
            normals.Add(up);
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= slices; i++)
            {
                float theta = 2f * MathF.PI * i / slices;
                positions.Add(new Vector3(MathF.Sin(theta) * radius, y, MathF.Cos(theta) * radius));
                normals.Add(up);
                uvs.Add(new Vector2(0.5f + MathF.Sin(theta) * 0.5f, 0.5f + MathF.Cos(theta) * 0.5f));
            }
            for (int i = 0; i < slices; i++)
                AddTriangle(indices, positions, normals, centre, centre + 1 + i, centre + 2 + i);
        }
        return Upload(positions, normals, uvs, indices);
    }

    /// <summary>A capsule along Y: two half spheres joined by a tube, faces wound counter-clockwise from outside.</summary>
    internal static Mesh Capsule(float radius, float height, int slices, int ringsPerCap)
    {
        float half = Math.Max(0f, height / 2f - radius);
        int rings = ringsPerCap * 2 + 1; // the equator appears twice, once per cap
        int perRing = slices + 1;
        int vertexCount = (rings + 1) * perRing;
        var positions = new List<Vector3>(vertexCount);
        var normals = new List<Vector3>(vertexCount);
        var uvs = new List<Vector2>(vertexCount);
        for (int r = 0; r <= rings; r++)
        {
            // Rings 0..ringsPerCap are the top cap, the rest the bottom cap.
            bool top = r <= ringsPerCap;
            int capRing = top ? r : r - 1;
            float phi = MathF.PI * capRing / (ringsPerCap * 2);
            float y = MathF.Cos(phi);
            float s = MathF.Sin(phi);
            float offset = top ? half : -half;
            for (int i = 0; i <= slices; i++)
            {
                float theta = 2f * MathF.PI * i / slices;
                var n = new Vector3(s * MathF.Cos(theta), y, s * MathF.Sin(theta));
                positions.Add(n * radius + new Vector3(0, offset, 0));
                normals.Add(n);
                uvs.Add(new Vector2((float)i / slices, (offset + y * radius + height / 2f) / height));
            }
        }
        var indices = new List<ushort>();
        for (int r = 0; r < rings; r++)
        {
            for (int i = 0; i < slices; i++)
            {
                int a = r * perRing + i, b = a + perRing, c = b + 1, d = a + 1;
                AddTriangle(indices, positions, normals, a, b, c);
                AddTriangle(indices, positions, normals, a, c, d);
            }
        }
        return Upload(positions, normals, uvs, indices);
    }

    private static void AddTriangle(List<ushort> indices, List<Vector3> p, List<Vector3> n, int a, int b, int c)
    {
        var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        if (face.LengthSquared() < 1e-12f)
            return; // the poles make slivers
        var outward = n[a] + n[b] + n[c];
        if (Vector3.Dot(face, outward) < 0)
            (b, c) = (c, b);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    private static Mesh Upload(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<ushort> indices)
    {
        // raylib frees these with free(), so they come from the same native heap.
        var mesh = new Mesh
        {
            VertexCount = positions.Count,
            TriangleCount = indices.Count / 3,
            Vertices = (float*)NativeMemory.Alloc((nuint)(positions.Count * 3 * sizeof(float))),
            Normals = (float*)NativeMemory.Alloc((nuint)(normals.Count * 3 * sizeof(float))),
            TexCoords = (float*)NativeMemory.Alloc((nuint)(uvs.Count * 2 * sizeof(float))),
            Indices = (ushort*)NativeMemory.Alloc((nuint)(indices.Count * sizeof(ushort))),
        };
        for (int i = 0; i < positions.Count; i++)
        {
            mesh.Vertices[i * 3] = positions[i].X;
            mesh.Vertices[i * 3 + 1] = positions[i].Y;
            mesh.Vertices[i * 3 + 2] = positions[i].Z;
            mesh.Normals[i * 3] = normals[i].X;
            mesh.Normals[i * 3 + 1] = normals[i].Y;
            mesh.Normals[i * 3 + 2] = normals[i].Z;
            mesh.TexCoords[i * 2] = uvs[i].X;
            mesh.TexCoords[i * 2 + 1] = uvs[i].Y;
        }
        for (int i = 0; i < indices.Count; i++)
            mesh.Indices[i] = indices[i];
        long began = LoadTimes.Begin();
        Raylib.UploadMesh(ref mesh, false);
        LoadTimes.End(LoadTimes.Kind.Mesh, began);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _primitives.Length; i++)
        {
            if (_primitives[i] is { } p)
                Raylib.UnloadMesh(p.Mesh);
            _primitives[i] = null;
        }
        foreach (var m in _models.Values)
        {
            if (m is { } model)
                Raylib.UnloadModel(model);
        }
        _models.Clear();
        DisposeSkinned();
    }
}
