using System.Numerics;
using Nightlens.Desktop.Rendering.Baking;
using Nightlens.Engine.Rendering;

namespace Nightlens.Desktop.Tests;

/// <summary>How still geometry is cut for baking, what the bake sums, and the bake's cache entries, without a window.</summary>
public sealed class LightBakeTests
{
    // A box as raylib makes one: six faces of four corners, each two triangles (0, 1, 2) and (0, 2, 3).
    private static MeshData Box(Vector3 size)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var h = size / 2;
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            // Corners counter-clockwise seen from outside.
            var (a, b) = Vector3.Dot(Vector3.Cross(u, v), n) > 0 ? (u, v) : (v, u);
            int start = positions.Count;
            foreach (var (su, sv) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                positions.Add((n + a * su + b * sv) * h);
                normals.Add(n);
                uvs.Add(new Vector2((su + 1) / 2f, (sv + 1) / 2f));
            }
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return new MeshData([.. positions], [.. normals], [.. uvs], [.. triangles]);
    }

    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(MeshData m)
    {
        for (int i = 0; i < m.Triangles.Length; i += 3)
            yield return (m.Positions[m.Triangles[i]], m.Positions[m.Triangles[i + 1]], m.Positions[m.Triangles[i + 2]]);
    }

    private static float Area(MeshData m) => Triangles(m).Sum(t => Vector3.Cross(t.B - t.A, t.C - t.A).Length() / 2f);

    [Fact]
    public void A_wall_is_cut_into_small_cells_with_no_gap_and_every_face_turned_as_before()
    {
        var wall = Box(new Vector3(5.2f, 3f, 0.2f));
        var cut = Tessellation.Subdivide(wall, 0.5f);

        Assert.True(cut.VertexCount > 100);
        Assert.Equal(Area(wall), Area(cut), 3);
        foreach (var (a, b, c) in Triangles(cut))
            Assert.True(MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a))) <= 0.5f * MathF.Sqrt(2f) + 1e-3f);
        // Every face of the cut keeps the outward turn of the face it came from.
        for (int i = 0; i < cut.Triangles.Length; i += 3)
        {
            var (a, b, c) = (cut.Positions[cut.Triangles[i]], cut.Positions[cut.Triangles[i + 1]], cut.Positions[cut.Triangles[i + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), cut.Normals[cut.Triangles[i]]) > 0f);
        }
        // Closed: each edge, by where its ends are, belongs to exactly two triangles, so no crack opens at a
        // seam between a wide face and a narrow one.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        static Vector3 R(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
        foreach (var (a, b, c) in Triangles(cut))
        {
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var key = string.CompareOrdinal(R(p).ToString(), R(q).ToString()) < 0 ? (R(p), R(q)) : (R(q), R(p));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        Assert.All(edges.Values, n => Assert.Equal(2, n));
    }

    [Fact]
    public void Triangles_that_are_not_four_sided_faces_are_kept_as_they_are()
    {
        var fan = new MeshData([Vector3.Zero, new(4, 0, 0), new(0, 4, 0), new(-4, 0, 0)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One], [0, 1, 2, 0, 2, 3, 1, 2, 3]);
        // The first two share an edge but not as the two halves of one face (their turns differ).
        var kept = Tessellation.Subdivide(fan with { Triangles = [0, 1, 2, 3, 2, 0] }, 0.5f);
        Assert.Equal(6, kept.Triangles.Length);
        Assert.Null(Tessellation.Quad([0, 1, 2, 5, 6, 7], 0));
        // Round the face from the first triangle's corner the second lacks, in the first's turn.
        Assert.Equal((1, 2, 3, 0), Tessellation.Quad([0, 1, 2, 0, 2, 3], 0));
    }

    [Fact]
    public void The_bake_sums_what_each_lamp_brings_as_the_shaders_do()
    {
        var point = new LightState(true, LightType.Point, new Vector3(0, 2, 0), Vector3.Zero, new Vector3(1, 0.5f, 0.25f), 4f, 0f);
        var off = point with { On = false };
        var sun = new LightState(true, LightType.Directional, Vector3.Zero, -Vector3.UnitY, new Vector3(0.1f), 1f, 0f);
        var spot = new LightState(true, LightType.Spot, new Vector3(0, 2, 0), -Vector3.UnitY, Vector3.One, 4f, MathF.Cos(MathF.PI / 8));
        var up = Vector3.UnitY;

        // Straight below at half the range: (1 − ¼)² / (1 + 1) of the lamp, the whole of the sun.
        var below = LightBake.At(Vector3.Zero, up, [point, sun, off]);
        Assert.Equal(new Vector3(1, 0.5f, 0.25f) * (0.5625f / 2f) + new Vector3(0.1f), below);
        // Facing away, or past the range, nothing.
        Assert.Equal(Vector3.Zero, LightBake.At(Vector3.Zero, -up, [point]));
        Assert.Equal(Vector3.Zero, LightBake.At(new Vector3(5, 0, 0), up, [point]));
        // A spot lights under it, not outside its cone.
        Assert.True(LightBake.At(Vector3.Zero, up, [spot]).X > 0.2f);
        Assert.Equal(0f, LightBake.At(new Vector3(1.5f, 0, 0), up, [spot]).X);
    }

    [Fact]
    public void A_bake_entry_reads_back_whole_and_a_damaged_one_is_refused()
    {
        var part = new BakedPart
        {
            Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            TexCoords = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
            Colors = [0xff0000ffu, 0xff00ff00u, 0xffff0000u],
            Indices = [0, 1, 2],
            Baked = [Vector3.One, Vector3.Zero, new Vector3(0.5f)],
            BakedLights = [1],
            Members = [0, 2],
        };
        var bytes = BakeFile.Write([part]);
        var back = Assert.Single(BakeFile.Read(bytes, candidates: 3, lights: 2)!);
        Assert.Equal(part.Positions, back.Positions);
        Assert.Equal(part.Baked, back.Baked);
        Assert.Equal(part.Indices, back.Indices);
        Assert.Equal(part.Members, back.Members);

        Assert.Null(BakeFile.Read(bytes[..^4], 3, 2));
        Assert.Null(BakeFile.Read([.. bytes, 0], 3, 2));
        // Read for a level with fewer renderers or lights than the entry names: not this level's.
        Assert.Null(BakeFile.Read(bytes, candidates: 2, lights: 2));
        Assert.Null(BakeFile.Read(bytes, candidates: 3, lights: 1));
        // A triangle naming a corner the entry does not have.
        Assert.Null(BakeFile.Read(BakeFile.Write([new BakedPart { Positions = part.Positions, Normals = part.Normals, TexCoords = part.TexCoords, Colors = part.Colors, Indices = [0, 1, 9], Members = [0] }]), 3, 2));
    }
}

/// <summary>The key a level's bake is cached under: the same level finds its entry, any change to what was baked misses it.</summary>
public sealed class BakeKeyTests
{
    private static string Key(Action<MeshRenderer, MeshRenderer, Nightlens.Engine.Rendering.Light>? change = null)
    {
        using var host = new Nightlens.Engine.Hosting.HeadlessHost();
        var w = host.World;
        MeshRenderer Tile(float x, Nightlens.Engine.Core.Color color)
        {
            var o = w.CreateObject("tile");
            o.Transform.Position = new Vector3(x, 0, 1);
            var r = o.AddComponent<MeshRenderer>();
            r.Material = new Material { Color = color, Texture = new Texture("stone", 2, 2, () => new byte[16]) };
            r.Static = true;
            return r;
        }
        var a = Tile(1, Nightlens.Engine.Core.Color.Red);
        var b = Tile(2, Nightlens.Engine.Core.Color.Blue);
        var lamp = w.CreateObject("lamp").AddComponent<Nightlens.Engine.Rendering.Light>();
        lamp.Transform.Position = new Vector3(1, 2, 1);
        lamp.Range = 4f;
        change?.Invoke(a, b, lamp);
        return BakeInput.Key([a, b], [(lamp, LightState.Of(lamp))], out _)!;
    }

    [Fact]
    public void The_same_level_has_the_same_key_and_a_change_to_what_is_baked_another()
    {
        var plain = Key();
        // Pinned: a key that changes by itself sends every player's cached bake away.
        Assert.Equal("eeac86462333bdcbc45f6608adbb8d10cdb89907e053e368553f08ccfbffdbbb", plain);
        Assert.Equal(plain, Key());
        var changes = new Action<MeshRenderer, MeshRenderer, Nightlens.Engine.Rendering.Light>[]
        {
            (a, _, _) => a.Transform.Position += new Vector3(0.01f, 0, 0),
            (_, b, _) => b.Material = new Material { Color = Nightlens.Engine.Core.Color.Green, Texture = b.Material.Texture },
            (_, b, _) => b.Material = new Material { Color = b.Material.Color, Texture = new Texture("brick", 2, 2, () => new byte[16]) },
            (_, _, l) => l.Range = 5f,
            (_, _, l) => l.Color = Nightlens.Engine.Core.Color.Red,
        };
        var keys = changes.Select(c => Key(c)).ToList();
        Assert.DoesNotContain(plain, keys);
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }
}
