/*
 * Turns a model recipe's parts into one skinned mesh with no shared vertices: three entries per
 * triangle in lists that stay in step. Build asks Blob or Limb for a part's surface as shared
 * points and index triples, and does jitter, bone weights and the move to model space per shared
 * point, so neighbouring faces still meet. It then copies the corners out per face. The shape
 * methods need not wind their faces consistently, because Build turns each one by comparing it
 * with the part's inside points. Nothing is kept between calls; Bounds runs last, over the
 * finished positions.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Assets.Models;

/// <summary>
/// Builds the faceted mesh of a model: each part's surface in its bone's bind space, roughened by a seeded
/// jitter, moved into the model's space, weighted to nearby bones, then split into triangles that each
/// carry their own flat normal and a slightly mottled colour. Faces wind so that the cross product of
/// their edges points outward.
/// </summary>
internal static class ModelMesher
{
    /// <summary>
    /// Points and Inside run in parallel: whoever adds a point must add its inside point at the
    /// same index, because Build reads both with one counter. Faces hold indices into them.
    /// </summary>
    private sealed class Surface
    {
        public readonly List<Vector3> Points = [];
        public readonly List<(int A, int B, int C)> Faces = [];
        /// <summary>Per point, a point inside the part that faces look away from.</summary>
        public readonly List<Vector3> Inside = [];
    }

    public static SkinnedMesh Build(ModelRecipe recipe, IReadOnlyList<RigBone> rig)
    {
        // Inverting a bone's inverse bind matrix gives the matrix from that bone's space to model
        // space, indexed by bone like the rig.
        var bind = new Matrix4x4[rig.Count];
        for (int i = 0; i < rig.Count; i++)
            Matrix4x4.Invert(rig[i].InverseBind, out bind[i]);
        var weights = new SkinWeights(recipe, rig, bind);

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<byte>();
        var indices = new List<byte>();
        var influence = new List<float>();
        // One pair of buffers serves every point. They are allocated outside the loops because
        // stackalloc memory is only released when the method returns.
        Span<int> bones = stackalloc int[SkinnedMesh.Influences];
        Span<float> shares = stackalloc float[SkinnedMesh.Influences];

        foreach (var part in recipe.Parts)
        {
            var surface = part.Shape == PartShape.Blob ? Blob(part) : Limb(part);
            var world = bind[part.Bone];
            var points = new Vector3[surface.Points.Count];
            var inside = new Vector3[surface.Points.Count];
            for (int i = 0; i < points.Length; i++)
            {
                // The jitter depends only on the part's seed and the point's index, so a rebuild
                // gives the same shape. It is added in bone space, before the transform, while the
                // inside points stay unjittered.
                var p = surface.Points[i] + SeededNoise.Vector(part.Seed, i) * part.Jitter;
                points[i] = Vector3.Transform(p, world);
                inside[i] = Vector3.Transform(surface.Inside[i], world);
            }
            var pointWeights = new (int[] Bones, float[] Shares)[points.Length];
            for (int i = 0; i < points.Length; i++)
            {
                int n = weights.For(part, points[i], bones, shares);
                // The buffers are overwritten by the next point, so the n entries in use are
                // copied out.
                pointWeights[i] = (bones[..n].ToArray(), shares[..n].ToArray());
            }
            int face = 0;
            foreach (var (a0, b0, c0) in surface.Faces)
            {
                var (a, b, c) = (a0, b0, c0);
                // The cross product's length is twice the triangle's area; slivers near zero have
                // no usable direction and would break Normalize. They are skipped before the face
                // counter moves on, so they use up no mottle value.
                var normal = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
                if (normal.LengthSquared() < 1e-14f)
                    continue;
                var centre = (points[a] + points[b] + points[c]) / 3f;
                var inner = (inside[a] + inside[b] + inside[c]) / 3f;
                // A normal pointing back towards the inside means the face is wound inwards.
                // Swapping two corners reverses the cross product, so the normal is negated along
                // with it to keep both in agreement.
                if (Vector3.Dot(normal, centre - inner) < 0f)
                {
                    (b, c) = (c, b);
                    normal = -normal;
                }
                normal = Vector3.Normalize(normal);
                // The altered seed gives the mottle its own noise, as its counter starts from 0
                // just like the jitter's. A Mottle of 0 leaves the factor at exactly 1.
                var shade = Shade(part.Color, 1f + part.Mottle * SeededNoise.Signed(part.Seed ^ 0x5bd1e995, face++));
                foreach (int v in (ReadOnlySpan<int>)[a, b, c])
                {
                    positions.Add(points[v]);
                    normals.Add(normal);
                    colors.AddRange(shade);
                    var (ids, w) = pointWeights[v];
                    for (int k = 0; k < SkinnedMesh.Influences; k++)
                    {
                        // Each vertex must fill all its influence slots, so spare ones get bone 0
                        // with weight 0, which adds nothing. Bone numbers are stored as bytes and
                        // so have to stay within 0 to 255.
                        indices.Add(k < ids.Length ? (byte)ids[k] : (byte)0);
                        influence.Add(k < w.Length ? w[k] : 0f);
                    }
                }
            }
        }
        var (centreOfAll, radius) = Bounds(positions);
        return new SkinnedMesh
        {
            Positions = [.. positions],
            Normals = [.. normals],
            Colors = [.. colors],
            BoneIndices = [.. indices],
            Weights = [.. influence],
            BoundsCenter = centreOfAll,
            BoundsRadius = radius,
        };
    }

    /// <summary>How many triangles a part makes (degenerate ones included), for the size check while reading.</summary>
    public static int TriangleCount(PartRecipe part) => part.Shape == PartShape.Blob
        ? 2 * part.Around * (part.Rings - 1)
        : 2 * part.Sides * part.Segments + 2 * part.Sides;

    private static byte[] Shade(Color c, float factor)
    {
        var (r, g, b, a) = new Color(c.R * factor, c.G * factor, c.B * factor, c.A).ToBytes();
        return [r, g, b, a];
    }

    /// <summary>A faceted ellipsoid: poles and staggered rings, so the facets are triangles rather than quads.</summary>
    private static Surface Blob(PartRecipe part)
    {
        var s = new Surface();
        var turn = MathX.Euler(part.Rotation);
        var half = part.Size / 2f;
        // The order matters: the unit sphere is stretched along its own axes first, then turned,
        // then moved. Turning first would shear the ellipsoid.
        Vector3 Place(Vector3 unit) => part.Center + Vector3.Transform(unit * half, turn);

        s.Points.Add(Place(Vector3.UnitY));
        // Only the rings between the poles are made, so Rings must be at least 2. With 4 rings,
        // phi is 45, 90 and 135 degrees.
        for (int r = 1; r < part.Rings; r++)
        {
            float phi = MathF.PI * r / part.Rings;
            float stagger = r % 2 == 0 ? 0f : 0.5f;
            for (int i = 0; i < part.Around; i++)
            {
                float theta = 2f * MathF.PI * (i + stagger) / part.Around;
                s.Points.Add(Place(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta))));
            }
        }
        int bottom = s.Points.Count;
        s.Points.Add(Place(-Vector3.UnitY));
        int n = part.Around;
        // Point 0 is the top pole, so ring 1 starts at index 1. The double modulo also wraps
        // negative i: with n = 6, Ring(2, -1) is 1 + 6 + 5 = 12, the last point of ring 2.
        int Ring(int r, int i) => 1 + (r - 1) * n + (i % n + n) % n;
        for (int i = 0; i < n; i++)
        {
            s.Faces.Add((0, Ring(1, i), Ring(1, i + 1)));
            s.Faces.Add((bottom, Ring(part.Rings - 1, i + 1), Ring(part.Rings - 1, i)));
        }
        for (int r = 1; r < part.Rings - 1; r++)
        {
            // Ring r is shifted half a step from ring r + 1; pair each vertex with the two nearest below it.
            bool shifted = r % 2 == 1;
            for (int i = 0; i < n; i++)
            {
                int a = Ring(r, i), b = Ring(r, i + 1);
                int c = shifted ? Ring(r + 1, i + 1) : Ring(r + 1, i);
                int d = shifted ? Ring(r + 1, i) : Ring(r + 1, i - 1);
                s.Faces.Add((a, c, b));
                s.Faces.Add((a, d, c));
            }
        }
        foreach (var _ in s.Points)
            s.Inside.Add(part.Center);
        return s;
    }

    /// <summary>A faceted tube from one point to another, tapering, bulging and twisting; an end of radius 0 is a point.</summary>
    private static Surface Limb(PartRecipe part)
    {
        var s = new Surface();
        var axis = part.To - part.From;
        float length = axis.Length();
        // A limb of almost no length has no direction of its own, so straight down stands in and
        // avoids a division by zero.
        var a = length > 1e-6f ? axis / length : -Vector3.UnitY;
        // The reference must not be nearly parallel to the axis, or the cross product below
        // shrinks towards zero. Within about 26 degrees of Z, X is used instead.
        var reference = MathF.Abs(Vector3.Dot(a, Vector3.UnitZ)) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(reference, a));
        var v = Vector3.Cross(a, u);
        int sides = part.Sides;
        var rings = new int[part.Segments + 1];
        for (int r = 0; r <= part.Segments; r++)
        {
            float t = (float)r / part.Segments;
            // The sine is zero at both ends, so a bulge leaves the end radii alone. Radii 0.2 to
            // 0.1 with Bulge 0.5 give 0.15 * 1.5 = 0.225 halfway.
            float radius = (part.RadiusFrom + (part.RadiusTo - part.RadiusFrom) * t) * (1f + part.Bulge * MathF.Sin(MathF.PI * t));
            var centre = part.From + axis * t;
            rings[r] = s.Points.Count;
            if (radius <= 1e-5f)
            {
                s.Points.Add(centre);
                // The inside point is nudged along the axis into the limb: forwards from the first
                // ring, backwards from later ones.
                s.Inside.Add(centre - a * (r == 0 ? -0.01f : 0.01f));
                // Marks the ring as a single point for Band and Cap. The extra -1 keeps index 0
                // distinguishable: 0 becomes -1, and 7 becomes -8.
                rings[r] = -1 - rings[r];
                continue;
            }
            float twist = part.Twist * MathX.Deg2Rad * t;
            for (int i = 0; i < sides; i++)
            {
                // Odd rings are turned half a step, which staggers the facets; the twist grows
                // evenly to its full angle at the far end.
                float theta = 2f * MathF.PI * i / sides + twist + (r % 2) * MathF.PI / sides;
                s.Points.Add(centre + (u * (MathF.Cos(theta) * part.Section.X) + v * (MathF.Sin(theta) * part.Section.Y)) * radius);
                s.Inside.Add(centre);
            }
        }
        for (int r = 0; r < part.Segments; r++)
            Band(s, rings[r], rings[r + 1], sides);
        Cap(s, rings[0], sides, part.From - a * Math.Min(part.RadiusFrom * 0.4f, length * 0.2f), part.From);
        Cap(s, rings[^1], sides, part.To + a * Math.Min(part.RadiusTo * 0.4f, length * 0.2f), part.To);
        return s;
    }

    /// <summary>Joins two rings (or a ring and a point, stored as −1 − index) with triangles.</summary>
    private static void Band(Surface s, int lower, int upper, int sides)
    {
        if (lower < 0 && upper < 0)
            return;
        if (lower < 0 || upper < 0)
        {
            int tip = lower < 0 ? -1 - lower : -1 - upper;
            int ring = lower < 0 ? upper : lower;
            for (int i = 0; i < sides; i++)
                s.Faces.Add((tip, ring + i, ring + (i + 1) % sides));
            return;
        }
        for (int i = 0; i < sides; i++)
        {
            int a = lower + i, b = lower + (i + 1) % sides;
            int c = upper + i, d = upper + (i + 1) % sides;
            s.Faces.Add((a, b, c));
            s.Faces.Add((b, d, c));
        }
    }

    /// <summary>Closes an open end with a low point beyond it, so the end reads as a rounded facet, not a flat disc.</summary>
    private static void Cap(Surface s, int ring, int sides, Vector3 point, Vector3 centre)
    {
        // An end that is already a point has nothing to close.
        if (ring < 0)
            return;
        int tip = s.Points.Count;
        s.Points.Add(point);
        s.Inside.Add(centre + (centre - point) * 0.5f);
        for (int i = 0; i < sides; i++)
            s.Faces.Add((tip, ring + i, ring + (i + 1) % sides));
    }

    private static (Vector3, float) Bounds(List<Vector3> points)
    {
        if (points.Count == 0)
            return (Vector3.Zero, 0f);
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // The centre is the middle of the bounding box, and the radius reaches the farthest vertex
        // from it, so the sphere holds the whole mesh in its bind pose, though a smaller one may
        // exist.
        var centre = (min + max) / 2f;
        float radius = 0f;
        foreach (var p in points)
            radius = MathF.Max(radius, Vector3.Distance(p, centre));
        return (centre, radius);
    }
}
