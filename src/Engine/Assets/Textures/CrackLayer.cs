using System.Numerics;
using Nightlens.Engine.Assets.Recipes;

namespace Nightlens.Engine.Assets.Textures;

/// <summary>
/// A lens cracked by a blow: jagged rays from an impact point, with branches and broken rings between them.
/// It paints a picture for the cracked-lens filter rather than one to look at: red is the crack lines
/// (1 on a line), green and blue are how far the shard around each pixel shifts the view (0.5 for none),
/// alpha is 1. Painting is deterministic for a seed.
/// </summary>
internal sealed class CrackLayer : TextureLayer
{
    public Vector2 Center { get; init; }
    public int Rays { get; init; } = 10;
    /// <summary>Length of the longest rays as a share of the picture's diagonal.</summary>
    public float Length { get; init; } = 0.7f;
    public float Thickness { get; init; } = 1.6f;
    public int Rings { get; init; } = 3;
    /// <summary>Chance that a step of a ray splits off a branch.</summary>
    public float Branches { get; init; } = 0.3f;
    /// <summary>Largest shift of a shard, as a share of the encoded range (1 uses all of it).</summary>
    public float Shift { get; init; } = 0.6f;
    public int Seed { get; init; }

    private const int Steps = 14;
    private const float OnLine = 0.35f;

    public static CrackLayer Parse(RecipeFields f, string textureName, int index, int width, int height, BlendMode blend, float opacity) => new()
    {
        Center = f.Vector2("center", new Vector2(width * 0.6f, height * 0.42f)),
        Rays = f.Integer("rays", 10, 3, 48),
        Length = f.Number("length", 0.7f, 0.05f, 2f),
        Thickness = f.Number("thickness", 1.6f, 0.3f, 64f),
        Rings = f.Integer("rings", 3, 0, 8),
        Branches = f.Number("branches", 0.3f, 0f, 1f),
        Shift = f.Number("shift", 0.6f, 0f, 1f),
        Seed = f.Integer("seed", StableHash.Of(textureName, index), int.MinValue, int.MaxValue),
        Blend = blend,
        Opacity = opacity,
    };

    public override RowPainter Prepare(int width, int height)
    {
        var mask = new float[width * height];
        var random = new Random(Seed);
        float diagonal = MathF.Sqrt(width * width + height * height);
        var rays = new List<Vector2>[Rays];
        for (int i = 0; i < Rays; i++)
        {
            float angle = MathF.Tau * (i + (float)(random.NextDouble() - 0.5) * 0.6f) / Rays;
            float length = Length * diagonal * (0.45f + 0.55f * (float)random.NextDouble());
            rays[i] = Walk(mask, width, height, random, Center, angle, length, Thickness, Branches, depth: 0);
        }
        DrawRings(mask, width, height, random, rays, Length * diagonal);
        // The point of impact: a crushed spot.
        Stroke(mask, width, height, Center, Center, Thickness * 3.5f);
        var shift = Shards(mask, width, height, random);
        return (y, row) =>
        {
            int o = y * width;
            for (int x = 0; x < row.Length; x++)
            {
                var s = shift[o + x];
                row[x] = new Vector4(mask[o + x], 0.5f + s.X * 0.5f, 0.5f + s.Y * 0.5f, 1f);
            }
        };
    }

    /// <summary>One jagged ray, thinning as it goes; returns its points for the rings.</summary>
    private static List<Vector2> Walk(float[] mask, int w, int h, Random random, Vector2 from, float angle, float length, float thickness, float branches, int depth)
    {
        var points = new List<Vector2>(Steps + 1) { from };
        float step = length / Steps;
        var p = from;
        for (int s = 0; s < Steps; s++)
        {
            angle += (float)(random.NextDouble() - 0.5) * 0.5f;
            var next = p + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * step * (0.7f + 0.6f * (float)random.NextDouble());
            float t = thickness * (1f - 0.65f * s / Steps);
            Stroke(mask, w, h, p, next, t);
            if (depth < 2 && random.NextDouble() < branches)
            {
                float turn = (random.NextDouble() < 0.5 ? -1f : 1f) * (0.35f + 0.5f * (float)random.NextDouble());
                Walk(mask, w, h, random, next, angle + turn, length * (Steps - s) / Steps * 0.45f, t * 0.7f, branches * 0.5f, depth + 1);
            }
            points.Add(next);
            p = next;
        }
        return points;
    }

    /// <summary>Broken rings: between neighbouring rays at a few distances, most of the way round.</summary>
    private void DrawRings(float[] mask, int w, int h, Random random, List<Vector2>[] rays, float reach)
    {
        for (int k = 0; k < Rings; k++)
        {
            float radius = reach * (0.08f + 0.16f * k) * (0.85f + 0.3f * (float)random.NextDouble());
            for (int i = 0; i < rays.Length; i++)
            {
                if (random.NextDouble() < 0.3)
                    continue;
                if (PointAt(rays[i], radius) is not { } a || PointAt(rays[(i + 1) % rays.Length], radius) is not { } b)
                    continue;
                var normal = Vector2.Normalize(new Vector2(a.Y - b.Y, b.X - a.X) + new Vector2(1e-4f));
                var mid = (a + b) * 0.5f + normal * (float)(random.NextDouble() - 0.5) * Vector2.Distance(a, b) * 0.3f;
                float t = Thickness * (0.8f - 0.12f * k);
                Stroke(mask, w, h, a, mid, t);
                Stroke(mask, w, h, mid, b, t);
            }
        }
    }

    /// <summary>Where a ray first reaches a distance from its start, or null when it stops short.</summary>
    private static Vector2? PointAt(List<Vector2> ray, float radius)
    {
        var start = ray[0];
        for (int i = 1; i < ray.Count; i++)
        {
            float d0 = Vector2.Distance(ray[i - 1], start), d1 = Vector2.Distance(ray[i], start);
            if (d1 >= radius && d0 < radius)
                return Vector2.Lerp(ray[i - 1], ray[i], (radius - d0) / Math.Max(1e-4f, d1 - d0));
        }
        return null;
    }

    /// <summary>An antialiased line of a thickness, kept as the brightest of what is already there.</summary>
    private static void Stroke(float[] mask, int w, int h, Vector2 a, Vector2 b, float thickness)
    {
        float half = thickness * 0.5f;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - half - 1)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + half + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - half - 1)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + half + 1));
        var ab = b - a;
        float len2 = Math.Max(1e-6f, ab.LengthSquared());
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                float cover = Math.Clamp(half + 0.5f - d, 0f, 1f);
                ref float m = ref mask[y * w + x];
                if (cover > m)
                    m = cover;
            }
        }
    }

    /// <summary>Each piece of glass between the lines gets its own small shift; the lines themselves none.</summary>
    private Vector2[] Shards(float[] mask, int w, int h, Random random)
    {
        var shift = new Vector2[w * h];
        var seen = new bool[w * h];
        var queue = new Queue<int>();
        for (int start = 0; start < mask.Length; start++)
        {
            if (seen[start] || mask[start] >= OnLine)
                continue;
            var s = new Vector2((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f) * Shift;
            seen[start] = true;
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                int i = queue.Dequeue();
                shift[i] = s;
                int x = i % w, y = i / w;
                Visit(i - 1, x > 0);
                Visit(i + 1, x < w - 1);
                Visit(i - w, y > 0);
                Visit(i + w, y < h - 1);
            }
        }
        return shift;

        void Visit(int j, bool inside)
        {
            if (!inside || seen[j] || mask[j] >= OnLine)
                return;
            seen[j] = true;
            queue.Enqueue(j);
        }
    }
}
