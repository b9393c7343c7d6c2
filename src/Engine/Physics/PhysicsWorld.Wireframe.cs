/*
 * Turns the colliders held by the simulation into world-space line segments and appends them to
 * the caller's list, which is not cleared first. Wireframe applies pending changes, then passes
 * each collider to Outline. Outline picks the kind and a shape-to-world matrix, and the shape
 * helpers build points in the shape's own frame and transform them by that matrix.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nightlens.Engine.Physics;

/// <summary>What a wireframe line outlines, so a debug view can colour it.</summary>
public enum WireKind { Static, Dynamic, Sleeping, Kinematic, Trigger }

/// <summary>One line of a collider's outline in world space.</summary>
public readonly record struct WireLine(Vector3 From, Vector3 To, WireKind Kind);

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Arc uses half of this number, so it must stay even for a dome's chords to span the same 22.5
    /// degrees as a ring's.
    /// </summary>
    private const int CircleSegments = 16;

    /// <summary>Adds the outlines of every collider to <paramref name="lines"/> (boxes by their edges, round shapes by rings).</summary>
    public void Wireframe(List<WireLine> lines)
    {
        Flush();
        // Dispose clears _jw but leaves the lists filled, so this check also keeps a disposed
        // world's bodies from being read.
        if (_jw == null)
            return;
        foreach (var c in _statics)
            Outline(c, lines);
        foreach (var rb in _bodies)
        {
            foreach (var c in rb.Colliders)
                Outline(c, lines);
        }
    }

    private static void Outline(Collider c, List<WireLine> lines)
    {
        if (c.Body == null || !c.IsActiveAndEnabled)
            return;
        var body = c.Body;
        // The order matters: a trigger is shown as one whatever it sits on, and Attached is tested
        // for null before IsKinematic is read.
        var kind = c.IsTrigger ? WireKind.Trigger
            : c.Attached == null ? WireKind.Static
            : c.Attached.IsKinematic ? WireKind.Kinematic
            : body.IsActive ? WireKind.Dynamic : WireKind.Sleeping;
        // System.Numerics multiplies row vectors from the left, so the rotation applies first and
        // the translation second.
        var world = Matrix4x4.CreateFromQuaternion(body.Orientation.ToN()) * Matrix4x4.CreateTranslation(body.Position.ToN());
        foreach (var proxy in c.Proxies)
        {
            var m = world;
            Shape shape = proxy;
            if (proxy is OffsetProxy offset)
            {
                var t = offset.Transformation;
                // Jitter's matrix works on column vectors, so its columns are passed as rows here.
                // For a quarter turn about z, M21 is 1, the first row is (0, 1, 0), and +x
                // correctly goes to +y.
                var local = new Matrix4x4(t.M11, t.M21, t.M31, 0f, t.M12, t.M22, t.M32, 0f, t.M13, t.M23, t.M33, 0f, 0f, 0f, 0f, 1f)
                            * Matrix4x4.CreateTranslation(offset.Translation.ToN());
                m = local * world;
                shape = offset.OriginalShape;
            }
            // A shape of any other type adds no lines.
            switch (shape)
            {
                case BoxShape box: Box(box.Size.ToN() * 0.5f, m, kind, lines); break;
                case SphereShape sphere:
                    Ring(Vector3.Zero, sphere.Radius, Vector3.UnitX, Vector3.UnitY, m, kind, lines);
                    Ring(Vector3.Zero, sphere.Radius, Vector3.UnitY, Vector3.UnitZ, m, kind, lines);
                    Ring(Vector3.Zero, sphere.Radius, Vector3.UnitZ, Vector3.UnitX, m, kind, lines);
                    break;
                case CapsuleShape capsule: Capsule(capsule.Radius, capsule.Length * 0.5f, m, kind, lines); break;
                case TriangleShape triangle:
                    // These vertices are already in world space, so m is not applied to them.
                    triangle.GetWorldVertices(out var a, out var b, out var d);
                    lines.Add(new WireLine(a.ToN(), b.ToN(), kind));
                    lines.Add(new WireLine(b.ToN(), d.ToN(), kind));
                    lines.Add(new WireLine(d.ToN(), a.ToN(), kind));
                    break;
            }
        }
    }

    private static void Box(Vector3 h, Matrix4x4 m, WireKind kind, List<WireLine> lines)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        // Bits 0, 1 and 2 of the index choose the sign on x, y and z: corner 5 (binary 101) is
        // (+X, -Y, +Z).
        for (int i = 0; i < 8; i++)
            p[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), m);
        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                // An edge joins two corners that differ in one bit. Starting only where the bit is
                // clear gives each of the 12 edges once; corner 5 adds just 5 to 7.
                if ((i & bit) == 0)
                    lines.Add(new WireLine(p[i], p[i | bit], kind));
            }
        }
    }

    /// <summary>
    /// Here half covers only the straight part along local y; the domes add r at each end, so r =
    /// 0.5 and half = 1 give a height of 3.
    /// </summary>
    private static void Capsule(float r, float half, Matrix4x4 m, WireKind kind, List<WireLine> lines)
    {
        var top = new Vector3(0f, half, 0f);
        Ring(top, r, Vector3.UnitX, Vector3.UnitZ, m, kind, lines);
        Ring(-top, r, Vector3.UnitX, Vector3.UnitZ, m, kind, lines);
        foreach (var side in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ])
            lines.Add(new WireLine(Vector3.Transform(top + side * r, m), Vector3.Transform(-top + side * r, m), kind));
        Arc(top, r, Vector3.UnitX, Vector3.UnitY, m, kind, lines);
        Arc(top, r, Vector3.UnitZ, Vector3.UnitY, m, kind, lines);
        Arc(-top, r, Vector3.UnitX, -Vector3.UnitY, m, kind, lines);
        Arc(-top, r, Vector3.UnitZ, -Vector3.UnitY, m, kind, lines);
    }

    private static void Ring(Vector3 center, float r, Vector3 u, Vector3 v, Matrix4x4 m, WireKind kind, List<WireLine> lines)
    {
        for (int i = 0; i < CircleSegments; i++)
        {
            // With 16 segments, i = 4 starts at a quarter turn, which is the point along v.
            // Directions u and v must be perpendicular unit vectors, or the ring is skewed.
            float a0 = MathF.Tau * i / CircleSegments, a1 = MathF.Tau * (i + 1) / CircleSegments;
            lines.Add(new WireLine(
                Vector3.Transform(center + (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * r, m),
                Vector3.Transform(center + (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * r, m), kind));
        }
    }

    // Half a ring from -u over v to +u: the dome of a capsule's end.
    private static void Arc(Vector3 center, float r, Vector3 u, Vector3 v, Matrix4x4 m, WireKind kind, List<WireLine> lines)
    {
        int n = CircleSegments / 2;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.PI * i / n, a1 = MathF.PI * (i + 1) / n;
            lines.Add(new WireLine(
                Vector3.Transform(center + (-u * MathF.Cos(a0) + v * MathF.Sin(a0)) * r, m),
                Vector3.Transform(center + (-u * MathF.Cos(a1) + v * MathF.Sin(a1)) * r, m), kind));
        }
    }
}
