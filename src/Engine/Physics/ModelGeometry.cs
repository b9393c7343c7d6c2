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
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or FormatException
                                       or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or ArgumentException)
        {
            world.Log.Error($"{path}: its triangles could not be read for a mesh collider: {Platform.LogText.Quote(ex.Message)}");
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
        byte[] file = File.ReadAllBytes(path);
        JsonDocument doc;
        byte[]? glbBuffer = null;
        if (file.Length >= 12 && BitConverter.ToUInt32(file, 0) == 0x46546C67)
        {
            int jsonLength = BitConverter.ToInt32(file, 12);
            doc = JsonDocument.Parse(file.AsMemory(20, jsonLength));
            int binStart = 20 + jsonLength;
            if (binStart + 8 <= file.Length)
            {
                int binLength = BitConverter.ToInt32(file, binStart);
                glbBuffer = file.AsSpan(binStart + 8, binLength).ToArray();
            }
        }
        else
        {
            doc = JsonDocument.Parse(file);
        }
        using (doc)
        {
            var root = doc.RootElement;
            var buffers = new List<byte[]>();
            if (root.TryGetProperty("buffers", out var bufs))
            {
                foreach (var b in bufs.EnumerateArray())
                    buffers.Add(b.TryGetProperty("uri", out var uri) ? ReadUri(uri.GetString()!, path) : glbBuffer ?? throw new FormatException("a buffer has no data"));
            }
            var vertices = new List<Vector3>();
            var indices = new List<int>();
            var nodes = root.GetProperty("nodes");
            IEnumerable<int> top = root.TryGetProperty("scenes", out var scenes)
                ? scenes[root.TryGetProperty("scene", out var sc) ? sc.GetInt32() : 0].GetProperty("nodes").EnumerateArray().Select(n => n.GetInt32())
                : Enumerable.Range(0, nodes.GetArrayLength());
            foreach (int n in top)
                AddNode(root, buffers, nodes, n, Matrix4x4.Identity, vertices, indices, 0);
            return new MeshGeometry([.. vertices], [.. indices]);
        }
    }

    private static byte[] ReadUri(string uri, string modelPath)
    {
        const string marker = ";base64,";
        if (uri.StartsWith("data:", StringComparison.Ordinal))
        {
            int at = uri.IndexOf(marker, StringComparison.Ordinal);
            if (at < 0) throw new FormatException("a data buffer is not base64");
            return Convert.FromBase64String(uri[(at + marker.Length)..]);
        }
        // A neighbouring file only: no folders, no way out of the model's own folder.
        if (uri.Contains('/') || uri.Contains('\\') || uri.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(uri))
            throw new FormatException($"buffer \"{uri}\" is not a file beside the model");
        return File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(modelPath)!, uri));
    }

    private static void AddNode(JsonElement root, List<byte[]> buffers, JsonElement nodes, int index, Matrix4x4 parent,
        List<Vector3> vertices, List<int> indices, int depth)
    {
        if (depth > 64) throw new FormatException("nodes nest too deeply");
        var node = nodes[index];
        var world = LocalMatrix(node) * parent;
        if (node.TryGetProperty("mesh", out var meshIndex))
        {
            foreach (var prim in root.GetProperty("meshes")[meshIndex.GetInt32()].GetProperty("primitives").EnumerateArray())
            {
                if (prim.TryGetProperty("mode", out var mode) && mode.GetInt32() != 4)
                    continue;
                int first = vertices.Count;
                var positions = ReadFloats(root, buffers, prim.GetProperty("attributes").GetProperty("POSITION").GetInt32(), 3);
                for (int i = 0; i + 2 < positions.Length; i += 3)
                {
                    // glTF is right-handed; drawn models face their front forward by mirroring x, as here.
                    var v = Vector3.Transform(new Vector3(positions[i], positions[i + 1], positions[i + 2]), world);
                    vertices.Add(v with { X = -v.X });
                }
                int count = positions.Length / 3;
                if (prim.TryGetProperty("indices", out var idx))
                {
                    foreach (int i in ReadIndices(root, buffers, idx.GetInt32()))
                    {
                        if (i < 0 || i >= count) throw new FormatException("an index points past the vertices");
                        indices.Add(first + i);
                    }
                }
                else
                {
                    for (int i = 0; i < count - count % 3; i++)
                        indices.Add(first + i);
                }
            }
        }
        if (node.TryGetProperty("children", out var children))
        {
            foreach (var c in children.EnumerateArray())
                AddNode(root, buffers, nodes, c.GetInt32(), world, vertices, indices, depth + 1);
        }
    }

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
        var q = node.TryGetProperty("rotation", out _) ? new Quaternion(r[0], r[1], r[2], r[3]) : Quaternion.Identity;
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

    private static (byte[] Data, int Offset, int Count, int Stride, int Type) Accessor(JsonElement root, List<byte[]> buffers, int index, int elementSize)
    {
        var acc = root.GetProperty("accessors")[index];
        int count = acc.GetProperty("count").GetInt32();
        int type = acc.GetProperty("componentType").GetInt32();
        var view = root.GetProperty("bufferViews")[acc.GetProperty("bufferView").GetInt32()];
        var data = buffers[view.GetProperty("buffer").GetInt32()];
        int offset = (view.TryGetProperty("byteOffset", out var vo) ? vo.GetInt32() : 0) + (acc.TryGetProperty("byteOffset", out var ao) ? ao.GetInt32() : 0);
        int stride = view.TryGetProperty("byteStride", out var bs) ? bs.GetInt32() : elementSize;
        if (count < 0 || offset < 0 || (count > 0 && (long)offset + (long)stride * (count - 1) + elementSize > data.Length))
            throw new FormatException("an accessor reaches past its buffer");
        return (data, offset, count, stride, type);
    }

    private static float[] ReadFloats(JsonElement root, List<byte[]> buffers, int index, int width)
    {
        var (data, offset, count, stride, type) = Accessor(root, buffers, index, 4 * width);
        if (type != 5126) throw new FormatException("positions are not 32-bit floats");
        var result = new float[count * width];
        for (int i = 0; i < count; i++)
        {
            for (int k = 0; k < width; k++)
                result[i * width + k] = BitConverter.ToSingle(data, offset + i * stride + 4 * k);
        }
        return result;
    }

    private static IEnumerable<int> ReadIndices(JsonElement root, List<byte[]> buffers, int index)
    {
        var acc = root.GetProperty("accessors")[index];
        int size = acc.GetProperty("componentType").GetInt32() switch { 5121 => 1, 5123 => 2, 5125 => 4, _ => throw new FormatException("indices of an unknown kind") };
        var (data, offset, count, stride, _) = Accessor(root, buffers, index, size);
        var result = new int[count - count % 3];
        for (int i = 0; i < result.Length; i++)
        {
            int at = offset + i * stride;
            result[i] = size switch { 1 => data[at], 2 => BitConverter.ToUInt16(data, at), _ => (int)BitConverter.ToUInt32(data, at) };
        }
        return result;
    }
}
