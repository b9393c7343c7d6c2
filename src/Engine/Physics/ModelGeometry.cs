using System.Numerics;
using System.Text.Json;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Physics;

/// <summary>
/// The triangles of a glTF model (.gltf with embedded or neighbouring .bin buffers, or .glb), in the model's
/// own units with its node transforms applied. Only what collisions need: positions and indices of triangle
/// primitives. Each world keeps what it read, by file and the file's version (its size and time of writing), so a
/// model edited while the game runs is read again, and a broken one is reported in the log of the world that
/// asked for it, once for each version.
/// </summary>
internal static class ModelGeometry
{
    private sealed class Kept
    {
        public readonly Dictionary<string, (long Length, DateTime Written, MeshGeometry? Geometry)> Files = new(StringComparer.Ordinal);
    }

    public static MeshGeometry? Read(World world, ModelAsset model)
    {
        var files = world.Service<Kept>().Files;
        var path = model.FilePath;
        var (length, written) = Version(path);
        if (files.TryGetValue(path, out var kept) && kept.Length == length && kept.Written == written)
            return kept.Geometry;
        MeshGeometry? geometry = null;
        try
        {
            geometry = Load(path);
        }
        catch (Assets.AssetFileException ex)
        {
            world.Log.Error($"{ex.Message}; its triangles are not used for a mesh collider.");
        }
        files[path] = (length, written, geometry);
        return geometry;
    }

    // A file that cannot be looked at counts as missing: reading it reports why.
    private static (long Length, DateTime Written) Version(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc) : (-1, default);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (-1, default);
        }
    }

    private static MeshGeometry Load(string path)
    {
        // Every count, offset, index and node reference is checked by the reader before it is used here.
        var gltf = GltfFile.Read(path);
        var root = gltf.Root;
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        if (!root.TryGetProperty("nodes", out var nodes))
            return new MeshGeometry([], []);
        IEnumerable<int> top = root.TryGetProperty("scenes", out var scenes) && scenes.GetArrayLength() > 0
            ? (scenes[root.TryGetProperty("scene", out var sc) ? sc.GetInt32() : 0].TryGetProperty("nodes", out var list) ? list.EnumerateArray().Select(n => n.GetInt32()).ToList() : [])
            : Enumerable.Range(0, nodes.GetArrayLength());
        foreach (int n in top)
            AddNode(gltf, nodes, n, Matrix4x4.Identity, vertices, indices, 0);
        return new MeshGeometry([.. vertices], [.. indices]);
    }

    private static void AddNode(GltfFile gltf, JsonElement nodes, int index, Matrix4x4 parent, List<Vector3> vertices, List<int> indices, int depth)
    {
        if (depth > GltfFile.MaxNodeDepth)
            return;
        var node = nodes[index];
        var world = LocalMatrix(node) * parent;
        if (node.TryGetProperty("mesh", out var meshIndex))
        {
            foreach (var prim in gltf.Root.GetProperty("meshes")[meshIndex.GetInt32()].GetProperty("primitives").EnumerateArray())
            {
                if (prim.TryGetProperty("mode", out var mode) && mode.GetInt32() != 4)
                    continue;
                int first = vertices.Count;
                var positions = gltf.AccessorAt(prim.GetProperty("attributes").GetProperty("POSITION").GetInt32());
                for (int i = 0; i < positions.Count; i++)
                {
                    var p = new Vector3(GltfFile.ReadFloat(positions, i, 0), GltfFile.ReadFloat(positions, i, 1), GltfFile.ReadFloat(positions, i, 2));
                    // glTF is right-handed; drawn models face their front forward by mirroring x, as here.
                    var v = Vector3.Transform(p, world);
                    vertices.Add(v with { X = -v.X });
                }
                if (prim.TryGetProperty("indices", out var idx))
                {
                    var acc = gltf.AccessorAt(idx.GetInt32());
                    for (int i = 0; i < acc.Count - acc.Count % 3; i++)
                        indices.Add(first + (int)GltfFile.ReadInteger(acc, i, 0));
                }
                else
                {
                    for (int i = 0; i < positions.Count - positions.Count % 3; i++)
                        indices.Add(first + i);
                }
            }
        }
        if (node.TryGetProperty("children", out var children))
        {
            foreach (var c in children.EnumerateArray())
                AddNode(gltf, nodes, c.GetInt32(), world, vertices, indices, depth + 1);
        }
    }

    /// <summary>
    /// A matrix, when present, is used alone; translation, rotation and scale are then not looked
    /// at.
    /// </summary>
    private static Matrix4x4 LocalMatrix(JsonElement node)
    {
        if (node.TryGetProperty("matrix", out var m))
        {
            var f = m.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            // Column-major in the file; System.Numerics takes rows, so the columns land as rows.
            return new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
        }
        var t = Vec(node, "translation", 3, 0f);
        var r = Vec(node, "rotation", 4, 0f);
        var s = Vec(node, "scale", 3, 1f);
        // The zero fill from Vec would make a quaternion of four zeros, which is not the identity,
        // so a missing rotation is handled here.
        var q = node.TryGetProperty("rotation", out _) ? new Quaternion(r[0], r[1], r[2], r[3]) : Quaternion.Identity;
        // Scale, then turn, then move: with scale 2 and translation 5 on x, 1 becomes 7. Moving
        // first would give 12.
        return Matrix4x4.CreateScale(s[0], s[1], s[2]) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(t[0], t[1], t[2]);
    }

    private static float[] Vec(JsonElement node, string name, int n, float fill)
    {
        if (!node.TryGetProperty(name, out var v))
            return Enumerable.Repeat(fill, n).ToArray();
        var f = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        if (f.Length != n) throw new FormatException($"a node's {name} has {f.Length} numbers");
        return f;
    }
}
