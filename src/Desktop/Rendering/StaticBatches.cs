using System.Numerics;
using System.Runtime.InteropServices;
using Nightlens.Desktop.Rendering.Baking;
using Nightlens.Engine.Assets.Caching;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Nightlens.Engine.Rendering.Material;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// One merged draw: its mesh in GL world space, the look it is drawn with, its world bounds, and the lights
/// baked into its corners (none when it is lit at every pixel by all the lights that reach it).
/// </summary>
internal sealed class Batch
{
    public Mesh Mesh;
    public required BatchLook Look;
    public required EngineMaterial Material;
    public required Bounds Bounds;
    public required BatchMember[] Members;
    public Light[] Baked = [];
}

/// <summary>
/// Still renderers (marked static, or with nothing on them or above them that could move them) merged into a
/// few meshes, made again when the set of them changes (a scene load, one switched on or off). Light that
/// never changes (a lamp with nothing on it but the light) is baked into the corners of the merged Diffuse
/// surfaces, cut finer where they are wide, so those draws run the light loop only for the lamps that flicker,
/// switch or move. The result is kept in memory and on disk by a hash of everything that went into it, so a
/// second load of a level takes it from there. Every frame each member is checked against what it was when
/// merged, and each baked light against what it was when baked; one that moved or changed is taken out for
/// good (drawn, or lit, on its own from then on) and the batches are made again without it, so a wrongly still
/// object or light costs one rebuild, not one a frame.
/// </summary>
internal sealed unsafe class StaticBatches : IDisposable
{
    private const string CacheKind = "lightbakes";
    private const int FormatVersion = 1;
    private static readonly Dictionary<string, byte[]> InMemory = new(StringComparer.Ordinal);

    private readonly MeshLibrary _meshes;
    private readonly List<Batch> _batches = [];
    private readonly HashSet<Renderer> _merged = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Renderer> _evicted = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Light> _unbakeable = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _candidates = [];
    private readonly List<(Light Light, LightState State)> _bakedLights = [];
    private int _builtVersion = -1;
    private RenderScene? _builtFor;

    public StaticBatches(MeshLibrary meshes) => _meshes = meshes;

    /// <summary>Bakes constant light into the batches (see <see cref="RendererOptions.BakeLight"/>); a change builds them again.</summary>
    public bool Bake
    {
        get => _bake;
        set
        {
            if (_bake == value)
                return;
            _bake = value;
            _builtVersion = -1;
        }
    }

    private bool _bake = true;

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>Renderers taken out of merging because they moved or changed after being merged.</summary>
    public int Evicted => _evicted.Count;

    /// <summary>Where the last build's batches came from, and how long the build took.</summary>
    public string LastBuild { get; private set; } = "";

    /// <summary>Corners of all the batches of the last build.</summary>
    public int Corners => _batches.Sum(b => b.Mesh.VertexCount);

    /// <summary>Lights baked into the last build.</summary>
    public int BakedLights => _bakedLights.Count;

    /// <summary>True when <paramref name="r"/> is drawn by one of the batches, so the caller skips it.</summary>
    public bool Covers(Renderer r) => _merged.Contains(r);

    /// <summary>Brings the batches in line with the scene; call once per frame before drawing.</summary>
    public void Update(RenderScene scene, AssetCache? disk)
    {
        if (scene.StaticVersion != _builtVersion || !ReferenceEquals(scene, _builtFor))
        {
            Rebuild(scene, disk);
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
        for (int i = 0; i < _bakedLights.Count; i++)
        {
            var (light, state) = _bakedLights[i];
            if (!light.IsDestroyed && LightState.Of(light) == state)
                continue;
            _unbakeable.Add(light);
            changed = true;
        }
        if (changed)
            Rebuild(scene, disk);
    }

    private void Rebuild(RenderScene scene, AssetCache? disk)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Clear();
        _builtVersion = scene.StaticVersion;
        _builtFor = scene;
        _evicted.RemoveWhere(static r => r.IsDestroyed);
        _unbakeable.RemoveWhere(static l => l.IsDestroyed);
        _candidates.Clear();
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (BatchPlan.CanMerge(renderers[i]) && !_evicted.Contains(renderers[i]))
                _candidates.Add((MeshRenderer)renderers[i]);
        }
        var lights = BakeableLights(scene);
        if (_candidates.Count == 0)
            return;
        string origin;
        var key = BakeInput.Key(_candidates, lights, out bool keyed) is { } k && keyed ? AssetCache.KeyOf(CacheKind, k) : null;
        byte[]? stored = null;
        if (key != null)
        {
            lock (InMemory)
                InMemory.TryGetValue(key, out stored);
            origin = "memory";
            if (stored == null && disk != null)
            {
                stored = disk.Read(CacheKind, key);
                origin = "disk";
            }
        }
        else
        {
            origin = "";
        }
        var built = stored != null ? BakeFile.Read(stored, _candidates.Count, lights.Count) : null;
        if (built == null)
        {
            built = Build(lights);
            origin = "made";
            if (key != null)
            {
                var bytes = BakeFile.Write(built);
                lock (InMemory)
                    InMemory[key] = bytes;
                disk?.Write(CacheKind, key, bytes);
            }
        }
        foreach (var part in built)
        {
            var batch = Upload(part, lights);
            _batches.Add(batch);
            foreach (var m in batch.Members)
                _merged.Add(m.Renderer);
        }
        var baked = new HashSet<int>(built.SelectMany(p => p.BakedLights));
        foreach (int i in baked)
            _bakedLights.Add((lights[i].Light, lights[i].State));
        LastBuild = $"{origin} in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms";
    }

    /// <summary>
    /// Lamps that may be baked: on, with nothing on them or above them that could move, switch or dim them (a
    /// switch on the lamp's holder turns it off as surely as one on the lamp), and not found changing before.
    /// </summary>
    private List<(Light Light, LightState State)> BakeableLights(RenderScene scene)
    {
        var list = new List<(Light, LightState)>();
        if (!_bake)
            return list;
        foreach (var l in scene.Lights)
        {
            // A spot's cone ends in an edge narrower than the corners are apart, so spots stay lit per pixel.
            if (l.IsActiveAndEnabled && l.Intensity > 0f && l.Kind != LightType.Spot && !_unbakeable.Contains(l) && LightBake.Still(l.GameObject))
                list.Add((l, LightState.Of(l)));
        }
        return list;
    }

    /// <summary>Groups the candidates, merges each group's corners into GL world space and bakes the lights that reach it.</summary>
    private List<BakedPart> Build(List<(Light Light, LightState State)> lights)
    {
        var shapes = new Dictionary<MeshRenderer, MeshData>(ReferenceEqualityComparer.Instance);
        MeshData ShapeOf(MeshRenderer r)
        {
            if (shapes.TryGetValue(r, out var known))
                return known;
            var data = World(r);
            if (Bakes(BatchPlan.LookOf(r)))
                data = Tessellation.Subdivide(data, LightBake.Spacing);
            shapes[r] = data;
            return data;
        }
        var index = new Dictionary<MeshRenderer, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < _candidates.Count; i++)
            index[_candidates[i]] = i;
        var parts = new List<BakedPart>();
        foreach (var (look, members) in BatchPlan.Group(_candidates, r => _meshes.Primitive(r.Mesh) is null ? 0 : ShapeOf(r).VertexCount))
        {
            var part = Merge(look, members, ShapeOf, lights);
            part.Members = members.Select(m => index[m]).ToArray();
            parts.Add(part);
        }
        return parts;
    }

    private static bool Bakes(BatchLook look) => look.Shader is "" or EngineMaterial.Diffuse;

    /// <summary>A renderer's primitive as corners in GL world space.</summary>
    private MeshData World(MeshRenderer r)
    {
        var shape = _meshes.Primitive(r.Mesh)!.Value;
        var src = shape.Mesh;
        var model = GlSpace.Model(shape.Local, r.Transform.LocalToWorld);
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var tiling = r.DrawnMaterial.TextureScale;
        var positions = new Vector3[src.VertexCount];
        var normals = new Vector3[src.VertexCount];
        var uvs = new Vector2[src.VertexCount];
        for (int i = 0; i < src.VertexCount; i++)
        {
            positions[i] = Vector3.Transform(new Vector3(src.Vertices[i * 3], src.Vertices[i * 3 + 1], src.Vertices[i * 3 + 2]), model);
            var n = Vector3.TransformNormal(new Vector3(src.Normals[i * 3], src.Normals[i * 3 + 1], src.Normals[i * 3 + 2]), normalMatrix);
            normals[i] = n.LengthSquared() > 1e-24f ? Vector3.Normalize(n) : n;
            // Each member's tiling goes into its coordinates, so walls tiled differently still share a draw.
            uvs[i] = src.TexCoords != null ? new Vector2(src.TexCoords[i * 2], src.TexCoords[i * 2 + 1]) * tiling : Vector2.Zero;
        }
        int[] triangles = src.Indices != null
            ? Enumerable.Range(0, src.TriangleCount * 3).Select(i => (int)src.Indices[i]).ToArray()
            : Enumerable.Range(0, src.VertexCount).ToArray();
        return new MeshData(positions, normals, uvs, triangles);
    }

    private static BakedPart Merge(BatchLook look, List<MeshRenderer> members, Func<MeshRenderer, MeshData> shapeOf, List<(Light Light, LightState State)> lights)
    {
        int vertexCount = members.Sum(m => shapeOf(m).VertexCount);
        int indexCount = members.Sum(m => shapeOf(m).Triangles.Length);
        var part = new BakedPart
        {
            Positions = new Vector3[vertexCount],
            Normals = new Vector3[vertexCount],
            TexCoords = new Vector2[vertexCount],
            Colors = new uint[vertexCount],
            Indices = new ushort[indexCount],
        };
        int v = 0, k = 0;
        foreach (var r in members)
        {
            var data = shapeOf(r);
            var (cr, cg, cb, ca) = r.DrawnMaterial.Color.ToBytes();
            uint colour = (uint)(cr | cg << 8 | cb << 16 | ca << 24);
            data.Positions.CopyTo(part.Positions, v);
            data.Normals.CopyTo(part.Normals, v);
            data.TexCoords.CopyTo(part.TexCoords, v);
            part.Colors.AsSpan(v, data.VertexCount).Fill(colour);
            foreach (int t in data.Triangles)
                part.Indices[k++] = (ushort)(t + v);
            v += data.VertexCount;
        }
        if (!Bakes(look))
            return part;
        // The lamps that reach the batch, but not so close that the corners could not follow their light; each
        // corner sums them as the shader would.
        var reaching = new List<int>();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i].Light;
            var at = l.Transform.Position;
            float d = members.Min(m => m.WorldBounds is var b ? Vector3.Distance(Vector3.Clamp(at, b.Min, b.Max), at) : 0f);
            if (l.Kind == LightType.Directional || (d < l.Range && d >= LightBake.NearestBaked))
                reaching.Add(i);
        }
        if (reaching.Count == 0)
            return part;
        var states = reaching.Select(i => lights[i].State).ToArray();
        part.Baked = new Vector3[vertexCount];
        for (int i = 0; i < vertexCount; i++)
            part.Baked[i] = LightBake.At(part.Positions[i], part.Normals[i], states);
        part.BakedLights = [.. reaching];
        return part;
    }

    private Batch Upload(BakedPart part, List<(Light Light, LightState State)> lights)
    {
        int n = part.Positions.Length;
        // raylib frees these with free(), so they come from the same native heap.
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = part.Indices.Length / 3,
            Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float))),
            Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float))),
            TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2 * sizeof(float))),
            Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4)),
            Indices = (ushort*)NativeMemory.Alloc((nuint)(part.Indices.Length * sizeof(ushort))),
        };
        MemoryMarshal.AsBytes(part.Positions.AsSpan()).CopyTo(new Span<byte>(mesh.Vertices, n * 12));
        MemoryMarshal.AsBytes(part.Normals.AsSpan()).CopyTo(new Span<byte>(mesh.Normals, n * 12));
        MemoryMarshal.AsBytes(part.TexCoords.AsSpan()).CopyTo(new Span<byte>(mesh.TexCoords, n * 8));
        MemoryMarshal.AsBytes(part.Colors.AsSpan()).CopyTo(new Span<byte>(mesh.Colors, n * 4));
        MemoryMarshal.AsBytes(part.Indices.AsSpan()).CopyTo(new Span<byte>(mesh.Indices, part.Indices.Length * 2));
        if (part.Baked != null)
        {
            // The tangent slot carries the baked light to the baked surface shaders.
            mesh.Tangents = (float*)NativeMemory.Alloc((nuint)(n * 4 * sizeof(float)));
            for (int i = 0; i < n; i++)
            {
                mesh.Tangents[i * 4] = part.Baked[i].X;
                mesh.Tangents[i * 4 + 1] = part.Baked[i].Y;
                mesh.Tangents[i * 4 + 2] = part.Baked[i].Z;
                mesh.Tangents[i * 4 + 3] = 1f;
            }
        }
        long began = LoadTimes.Begin();
        Raylib.UploadMesh(ref mesh, false);
        LoadTimes.End(LoadTimes.Kind.Mesh, began);
        var members = part.Members.Select(i => _candidates[i]).ToArray();
        var snapshot = members.Select(r => new BatchMember(r, r.DrawnMaterial, MaterialLook.Of(r.DrawnMaterial), r.Mesh, r.Transform.Version, r.Static)).ToArray();
        Bounds? bounds = null;
        foreach (var r in members)
            bounds = bounds is { } sofar ? sofar.Encapsulate(r.WorldBounds) : r.WorldBounds;
        return new Batch
        {
            Mesh = mesh,
            Look = BatchPlan.LookOf(members[0]),
            Material = members[0].DrawnMaterial,
            Bounds = bounds!.Value,
            Members = snapshot,
            Baked = part.BakedLights.Select(i => lights[i].Light).ToArray(),
        };
    }

    private void Clear()
    {
        foreach (var b in _batches)
            Raylib.UnloadMesh(b.Mesh);
        _batches.Clear();
        _merged.Clear();
        _bakedLights.Clear();
        LastBuild = "";
    }

    public void Dispose() => Clear();
}
