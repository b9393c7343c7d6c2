using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Nightlens.Engine.Rendering;

namespace Nightlens.Desktop.Rendering.Baking;

/// <summary>One merged draw as it is uploaded: its corners (GL world space), colours, triangles and baked light.</summary>
internal sealed class BakedPart
{
    public required Vector3[] Positions;
    public required Vector3[] Normals;
    public required Vector2[] TexCoords;
    public required uint[] Colors;
    public required ushort[] Indices;
    /// <summary>Light baked at each corner, or null when none reaches the draw.</summary>
    public Vector3[]? Baked;
    /// <summary>The bakeable lights (by their place in that list) summed into <see cref="Baked"/>.</summary>
    public int[] BakedLights = [];
    /// <summary>The merged renderers, by their place in the list of candidates.</summary>
    public int[] Members = [];
}

/// <summary>What a level's baked batches are made from, hashed: the key of their cache entry.</summary>
internal static class BakeInput
{
    public const int Version = 1;

    /// <summary>
    /// A hash of every still renderer (mesh, place, look) and every bakeable light, in order, with the baking's
    /// own settings. <paramref name="keyed"/> is false when something in it cannot be told apart by its
    /// description (a texture without a name), and then nothing is cached.
    /// </summary>
    public static string? Key(IReadOnlyList<MeshRenderer> candidates, IReadOnlyList<(Light Light, LightState State)> lights, out bool keyed)
    {
        keyed = true;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[4];
        void Floats(ReadOnlySpan<float> values)
        {
            foreach (var f in values)
            {
                BinaryPrimitives.WriteSingleLittleEndian(buffer, f);
                hash.AppendData(buffer);
            }
        }
        void Text(string? s) => hash.AppendData(Encoding.UTF8.GetBytes((s ?? "\0") + "\n"));
        Floats([Version, LightBake.Spacing, BatchPlan.CellSize, BatchPlan.MaxVertices, candidates.Count, lights.Count]);
        foreach (var r in candidates)
        {
            var m = r.Transform.LocalToWorld;
            var look = MaterialLook.Of(r.DrawnMaterial);
            Floats([(float)r.Mesh, m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44,
                look.Color.R, look.Color.G, look.Color.B, look.Color.A, look.TextureScale.X, look.TextureScale.Y,
                look.Emission.R, look.Emission.G, look.Emission.B, look.Emission.A, look.Smoothness]);
            Text(look.Shader);
            Floats([look.DetailScale]);
            Text(look.Detail?.Name);
            if (look.Texture is { } t)
            {
                if (string.IsNullOrEmpty(t.Name))
                    keyed = false;
                Text(t.Name);
                Floats([t.Width, t.Height]);
            }
            else
            {
                Text(null);
            }
        }
        foreach (var (_, s) in lights)
            Floats([s.On ? 1 : 0, (float)s.Kind, s.Position.X, s.Position.Y, s.Position.Z, s.Direction.X, s.Direction.Y, s.Direction.Z, s.Color.X, s.Color.Y, s.Color.Z, s.Range, s.CosHalf]);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}

/// <summary>
/// Baked batches as the bytes of an asset-cache entry, little-endian: a version, then each batch's arrays with
/// their lengths. Reading checks every count and index against the level it is read for, so an entry that
/// does not describe it whole is refused (and the level baked again) rather than drawn.
/// </summary>
internal static class BakeFile
{
    private const int Version = 1;

    public static byte[] Write(IReadOnlyList<BakedPart> parts)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            w.Write(Version);
            w.Write(parts.Count);
            foreach (var p in parts)
            {
                Ints(w, p.Members);
                Ints(w, p.BakedLights);
                w.Write(p.Positions.Length);
                w.Write(p.Indices.Length);
                w.Write(p.Baked != null);
                w.Write(MemoryMarshal.AsBytes(p.Positions.AsSpan()));
                w.Write(MemoryMarshal.AsBytes(p.Normals.AsSpan()));
                w.Write(MemoryMarshal.AsBytes(p.TexCoords.AsSpan()));
                w.Write(MemoryMarshal.AsBytes(p.Colors.AsSpan()));
                w.Write(MemoryMarshal.AsBytes(p.Indices.AsSpan()));
                if (p.Baked != null)
                    w.Write(MemoryMarshal.AsBytes(p.Baked.AsSpan()));
            }
        }
        return stream.ToArray();
    }

    /// <summary>The batches in <paramref name="bytes"/>, or null when they are not whole and consistent with a level of that many candidates and lights.</summary>
    public static List<BakedPart>? Read(byte[] bytes, int candidates, int lights)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, writable: false));
            if (r.ReadInt32() != Version)
                return null;
            int count = r.ReadInt32();
            if (count < 0 || count > candidates)
                return null;
            var parts = new List<BakedPart>(count);
            var seen = new HashSet<int>();
            for (int n = 0; n < count; n++)
            {
                var members = Ints(r, candidates);
                var baked = Ints(r, lights);
                int vertices = r.ReadInt32(), indices = r.ReadInt32();
                bool hasBaked = r.ReadBoolean();
                if (members == null || baked == null || members.Length == 0 || vertices <= 0 || vertices > BatchPlan.MaxVertices ||
                    indices <= 0 || indices % 3 != 0 || indices > vertices * 64 || members.Any(m => !seen.Add(m)) || (!hasBaked && baked.Length > 0))
                    return null;
                var part = new BakedPart
                {
                    Positions = Read<Vector3>(r, vertices),
                    Normals = Read<Vector3>(r, vertices),
                    TexCoords = Read<Vector2>(r, vertices),
                    Colors = Read<uint>(r, vertices),
                    Indices = Read<ushort>(r, indices),
                    Members = members,
                    BakedLights = baked,
                };
                if (hasBaked)
                    part.Baked = Read<Vector3>(r, vertices);
                if (part.Indices.Any(i => i >= vertices) || !Finite(part.Positions) || !Finite(part.Normals) || (part.Baked != null && !Finite(part.Baked)))
                    return null;
                parts.Add(part);
            }
            return r.BaseStream.Position == bytes.Length ? parts : null;
        }
        catch (EndOfStreamException)
        {
            return null;
        }
    }

    private static bool Finite(Vector3[] values) => values.All(v => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));

    private static T[] Read<T>(BinaryReader r, int count) where T : unmanaged
    {
        var values = new T[count];
        var bytes = MemoryMarshal.AsBytes(values.AsSpan());
        if (r.Read(bytes) != bytes.Length)
            throw new EndOfStreamException();
        return values;
    }

    private static void Ints(BinaryWriter w, int[] values)
    {
        w.Write(values.Length);
        foreach (var v in values)
            w.Write(v);
    }

    /// <summary>A list of numbers each below <paramref name="limit"/>, or null when it is not.</summary>
    private static int[]? Ints(BinaryReader r, int limit)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > limit)
            return null;
        var values = new int[n];
        for (int i = 0; i < n; i++)
        {
            values[i] = r.ReadInt32();
            if (values[i] < 0 || values[i] >= limit)
                return null;
        }
        return values;
    }
}
