/*
 * Reduces the colliders of a world to plain shapes in world space and derives the key under which
 * a finished mesh is looked up. NavigationWorld.Bake calls BakeInput.Gather, which reads the
 * settings and the limit box, asks ModeOf how each collider counts, has Describe turn it into a
 * BakeSource, and calls Hash at the end, once everything the key covers is in place. That key
 * serves both the memory cache and the disk cache, so whatever affects the baked result has to go
 * into Hash; otherwise a changed level would be given its old mesh.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;

namespace Nightlens.Engine.Navigation;

/// <summary>
/// The numeric values go into the hash, so reordering the members changes the keys of levels that
/// have not changed.
/// </summary>
internal enum SourceKind : byte { Box, Sphere, Capsule, Mesh }

/// <summary>One static collider as the bake sees it: its shape in world space and how it counts.</summary>
internal sealed class BakeSource
{
    /// <summary>
    /// Decides which of the shape fields below carry meaning; the rest keep their defaults, yet are
    /// hashed all the same.
    /// </summary>
    public SourceKind Kind;
    public NavMeshMode Mode;
    public int Area;
    /// <summary>Box: centre, rotation and half size. Sphere: centre and radius. Capsule: the ends of its axis and radius.</summary>
    public Vector3 Center;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Half;
    public float Radius;
    public Vector3 A, B;
    /// <summary>Mesh: world-space corners, three a triangle.</summary>
    public Vector3[] Triangles = [];
    /// <summary>
    /// Axis-aligned bounds in world space. They follow from the fields above, so Hash leaves them
    /// out.
    /// </summary>
    public Vector3 Min, Max;
}

/// <summary>
/// What a bake is made from: the settings and every static collider of the world (triggers and colliders that
/// move with a body are left out), with a key hashed from all of it, so the same level bakes once.
/// </summary>
internal sealed class BakeInput
{
    public NavMeshBuildSettings Settings;
    public readonly List<BakeSource> Sources = [];
    /// <summary>The box the bake is limited to, or null for the whole of the walkable floors.</summary>
    public Vector3? LimitMin, LimitMax;
    public UInt128 Key;

    public static BakeInput Gather(World world)
    {
        var input = new BakeInput();
        var surface = world.FindFirst<NavMeshSurface>();
        input.Settings = surface?.Settings ?? NavMeshBuildSettings.Default;
        // Only X and Z decide whether there is a limit; the height may be zero or negative, which
        // is why Abs is taken below.
        if (surface != null && surface.Size.X > 0f && surface.Size.Z > 0f)
        {
            // The centre follows the surface's transform, but the size is neither rotated nor
            // scaled: the box stays aligned to the world axes. A size of (10, 4, 6) reaches 5, 2
            // and 3 to each side.
            var c = surface.Transform.TransformPoint(surface.Center);
            var h = Vector3.Abs(surface.Size) * 0.5f;
            input.LimitMin = c - h;
            input.LimitMax = c + h;
        }
        foreach (var collider in world.FindAll<Collider>())
        {
            if (!collider.IsActiveAndEnabled || collider.IsTrigger || collider.AttachedRigidbody != null)
                continue;
            var (mode, area) = ModeOf(collider);
            if (mode == NavMeshMode.Ignore)
                continue;
            var source = Describe(collider, world.Log);
            // Null means that the collider has no shape to bake, either for lack of geometry or
            // because its type is unknown.
            if (source == null)
                continue;
            source.Mode = mode;
            source.Area = area;
            input.Sources.Add(source);
        }
        // Sources are hashed in the order they were found, so the same colliders in another order
        // make another key.
        input.Key = input.Hash();
        return input;
    }

    private static (NavMeshMode, int) ModeOf(Collider c)
    {
        // Starts at the collider's own object and stops at the first modifier, so one on a child
        // overrides one on its parent.
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var m = t.GameObject.GetComponent<NavMeshModifier>();
            if (m != null)
                return (m.Mode, m.Area);
        }
        return (NavMeshMode.Obstacle, NavMesh.NotWalkableArea);
    }

    private static BakeSource? Describe(Collider c, Log log)
    {
        var (pos, rot) = PhysicsWorld.StaticPose(c);
        // A mirrored object has a negative scale; the absolute value keeps sizes and radii
        // positive.
        var scale = Vector3.Abs(c.Transform.LossyScale);
        var dims = c.Dimensions(scale);
        var s = new BakeSource { Center = pos, Rotation = rot };
        switch (c)
        {
            case BoxCollider:
            {
                s.Kind = SourceKind.Box;
                s.Half = new Vector3(dims.X, dims.Y, dims.Z) * 0.5f;
                var m = Matrix4x4.CreateFromQuaternion(rot);
                // Half the size of the upright box around the rotated one: each world axis adds up
                // how far the three turned half sides reach along it. Half sizes (2, 1, 0.5)
                // turned 90 degrees about y give (0.5, 1, 2).
                var e = new Vector3(
                    MathF.Abs(m.M11) * s.Half.X + MathF.Abs(m.M21) * s.Half.Y + MathF.Abs(m.M31) * s.Half.Z,
                    MathF.Abs(m.M12) * s.Half.X + MathF.Abs(m.M22) * s.Half.Y + MathF.Abs(m.M32) * s.Half.Z,
                    MathF.Abs(m.M13) * s.Half.X + MathF.Abs(m.M23) * s.Half.Y + MathF.Abs(m.M33) * s.Half.Z);
                (s.Min, s.Max) = (pos - e, pos + e);
                return s;
            }
            case SphereCollider:
                s.Kind = SourceKind.Sphere;
                s.Radius = dims.X;
                (s.Min, s.Max) = (pos - new Vector3(s.Radius), pos + new Vector3(s.Radius));
                return s;
            case CapsuleCollider:
            {
                s.Kind = SourceKind.Capsule;
                s.Radius = dims.X;
                // Half the axis, turned into the world. The round ends reach a radius beyond A and
                // B, hence the radius added to the bounds.
                var axis = Vector3.Transform(new Vector3(0f, dims.Y * 0.5f, 0f), rot);
                s.A = pos + axis;
                s.B = pos - axis;
                (s.Min, s.Max) = (Vector3.Min(s.A, s.B) - new Vector3(s.Radius), Vector3.Max(s.A, s.B) + new Vector3(s.Radius));
                return s;
            }
            case MeshCollider mesh:
            {
                var g = mesh.Geometry();
                if (g == null)
                    return null;
                s.Kind = SourceKind.Mesh;
                // Dividing and multiplying by 3 drops an incomplete last triangle: 7 indices give
                // 6 corners.
                s.Triangles = new Vector3[g.Indices.Length / 3 * 3];
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (int i = 0; i < s.Triangles.Length; i++)
                {
                    // Scale, rotation and position are applied in that order, so the triangles
                    // need no transform later.
                    var v = pos + Vector3.Transform(g.Vertices[g.Indices[i]] * scale, rot);
                    s.Triangles[i] = v;
                    min = Vector3.Min(min, v);
                    max = Vector3.Max(max, v);
                }
                (s.Min, s.Max) = (min, max);
                return s;
            }
            default:
                log.Warning($"\"{c.Name}\" ({c.GetType().Name}) is left out of the navigation mesh: its shape is unknown to the bake.");
                return null;
        }
    }

    private UInt128 Hash()
    {
        var w = new ArrayBufferWriter<byte>(4096);
        Put(w, Settings.AgentRadius, Settings.AgentHeight, Settings.MaxSlope, Settings.StepHeight, Settings.CellSize);
        // NaN stands for no limit, which keeps the key apart from that of a real box, even one at
        // the origin.
        Put(w, LimitMin ?? new Vector3(float.NaN));
        Put(w, LimitMax ?? new Vector3(float.NaN));
        foreach (var s in Sources)
        {
            // Everything passes through the float overload; small whole numbers like these are
            // exact as floats.
            Put(w, (float)s.Kind, (float)s.Mode, s.Area, s.Radius);
            Put(w, s.Center);
            Put(w, s.Half);
            Put(w, s.A);
            Put(w, s.B);
            Put(w, s.Rotation.X, s.Rotation.Y, s.Rotation.Z, s.Rotation.W);
            foreach (var v in s.Triangles)
                Put(w, v);
        }
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(w.WrittenSpan, hash);
        // Keeps the first 16 of the 32 hash bytes. The byte order is fixed here and in Put, so a
        // key stored on disk does not depend on the machine.
        return BinaryPrimitives.ReadUInt128LittleEndian(hash);
    }

    private static void Put(ArrayBufferWriter<byte> w, Vector3 v) => Put(w, v.X, v.Y, v.Z);

    /// <summary>
    /// Floats are written bit for bit, without tolerance: the smallest change in a position makes a
    /// new key.
    /// </summary>
    private static void Put(ArrayBufferWriter<byte> w, params ReadOnlySpan<float> values)
    {
        var span = w.GetSpan(values.Length * 4);
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(span[(i * 4)..], values[i]);
        // GetSpan only lends the space; without Advance the next call would write over the same
        // bytes.
        w.Advance(values.Length * 4);
    }
}
