using System.Numerics;

namespace Nightlens.Engine.Navigation;

/// <summary>
/// Cuts each collider by the vertical lines through the column centres of a <see cref="SpanGrid"/>: where a
/// line is inside the shape becomes a span, and the normal where the line leaves the shape at the top says
/// whether that top can be walked on.
/// </summary>
internal static class ShapeRaster
{
    public static void Add(SpanGrid grid, BakeSource s, float minNormalY)
    {
        switch (s.Kind)
        {
            case SourceKind.Box: Box(grid, s, minNormalY); break;
            case SourceKind.Sphere: Sphere(grid, s, minNormalY); break;
            case SourceKind.Capsule: Capsule(grid, s, minNormalY); break;
            case SourceKind.Mesh: Mesh(grid, s, minNormalY); break;
        }
    }

    private static int AreaOf(BakeSource s, Vector3 topNormal, float minNormalY) =>
        s.Mode == NavMeshMode.Walkable && topNormal.Y >= minNormalY ? s.Area : -1;

    // A column is sampled along the line through its centre, so an obstacle thinner than a cell (a door leaf, a
    // railing) could slip between two lines. Obstacles are widened sideways by the most a cell's corner lies from
    // its centre, so any that reaches into a column blocks it. Floors keep their true size.
    private static float Widen(SpanGrid grid, BakeSource s) =>
        s.Mode == NavMeshMode.Walkable ? 0f : grid.CellSize * 0.7072f;

    private static void Box(SpanGrid grid, BakeSource s, float minNormalY)
    {
        var inv = Quaternion.Inverse(s.Rotation);
        var d = Vector3.Transform(Vector3.UnitY, inv);
        float widen = Widen(grid, s);
        // Sideways is across the box's own x and z; for a box lying tilted that is near enough.
        var half = s.Half + new Vector3(widen, 0f, widen);
        var reach = new Vector3(widen, 0f, widen);
        var (x0, z0, x1, z1) = grid.Footprint(s.Min - reach, s.Max + reach);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var o = Vector3.Transform(new Vector3(grid.CenterX(x), 0f, grid.CenterZ(z)) - s.Center, inv);
                float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
                int exitAxis = -1;
                bool miss = false;
                for (int a = 0; a < 3 && !miss; a++)
                {
                    float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
                    float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
                    float ha = a == 0 ? half.X : a == 1 ? half.Y : half.Z;
                    if (MathF.Abs(da) < 1e-8f)
                    {
                        miss = MathF.Abs(oa) > ha;
                        continue;
                    }
                    float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
                    tMin = MathF.Max(tMin, MathF.Min(t1, t2));
                    float far = MathF.Max(t1, t2);
                    if (far < tMax)
                    {
                        tMax = far;
                        exitAxis = a;
                    }
                }
                if (miss || exitAxis < 0 || tMax < tMin)
                    continue;
                float sign = (exitAxis == 0 ? d.X : exitAxis == 1 ? d.Y : d.Z) > 0f ? 1f : -1f;
                var local = exitAxis == 0 ? new Vector3(sign, 0f, 0f) : exitAxis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
                var n = Vector3.Transform(local, s.Rotation);
                var (sx, sz) = SpanGrid.Slope(n);
                grid.Add(z * grid.Width + x, tMin, tMax, AreaOf(s, n, minNormalY), sx, sz);
            }
        }
    }

    private static void Sphere(SpanGrid grid, BakeSource s, float minNormalY)
    {
        float widen = Widen(grid, s);
        var reach = new Vector3(widen, 0f, widen);
        var (x0, z0, x1, z1) = grid.Footprint(s.Min - reach, s.Max + reach);
        float r = s.Radius + widen;
        float r2 = r * r;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float dx = grid.CenterX(x) - s.Center.X, dz = grid.CenterZ(z) - s.Center.Z;
                float d2 = dx * dx + dz * dz;
                if (d2 >= r2)
                    continue;
                float h = MathF.Sqrt(r2 - d2);
                var n = new Vector3(dx, h, dz) / r;
                var (sx, sz) = SpanGrid.Slope(n);
                grid.Add(z * grid.Width + x, s.Center.Y - h, s.Center.Y + h, AreaOf(s, n, minNormalY), sx, sz);
            }
        }
    }

    // The vertical line is inside the capsule where it is within the radius of the axis; sampled along the axis,
    // which at cell size is as good as exact.
    private static void Capsule(SpanGrid grid, BakeSource s, float minNormalY)
    {
        const int Samples = 32;
        float widen = Widen(grid, s);
        var reach = new Vector3(widen, 0f, widen);
        var (x0, z0, x1, z1) = grid.Footprint(s.Min - reach, s.Max + reach);
        float radius = s.Radius + widen;
        float r2 = radius * radius;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float px = grid.CenterX(x), pz = grid.CenterZ(z);
                float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
                var top = Vector3.UnitY;
                for (int i = 0; i <= Samples; i++)
                {
                    var c = Vector3.Lerp(s.A, s.B, i / (float)Samples);
                    float dx = px - c.X, dz = pz - c.Z;
                    float g = dx * dx + dz * dz;
                    if (g >= r2)
                        continue;
                    float h = MathF.Sqrt(r2 - g);
                    lo = MathF.Min(lo, c.Y - h);
                    if (c.Y + h > hi)
                    {
                        hi = c.Y + h;
                        top = new Vector3(dx, h, dz) / radius;
                    }
                }
                if (hi < lo)
                    continue;
                var (sx, sz) = SpanGrid.Slope(top);
                grid.Add(z * grid.Width + x, lo, hi, AreaOf(s, top, minNormalY), sx, sz);
            }
        }
    }

    private struct Crossing : IComparable<Crossing>
    {
        public int Column;
        public float Y;
        public bool Up;
        public Vector3 Normal;
        public readonly int CompareTo(Crossing other) => Column != other.Column ? Column.CompareTo(other.Column) : Y.CompareTo(other.Y);
    }

    // A triangle soup: where each vertical line crosses a triangle, and whether the triangle faces up (the line
    // leaves the solid there) or down (it enters). Upward faces close a span begun by the face below; a face
    // with nothing paired below or above is a thin slab (a floor plane, a ceiling plane).
    private static void Mesh(SpanGrid grid, BakeSource s, float minNormalY)
    {
        var crossings = new List<Crossing>();
        var t = s.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = t[i], b = t[i + 1], c = t[i + 2];
            var n = Vector3.Cross(b - a, c - a);
            if (MathF.Abs(n.Y) < 1e-9f * MathF.Max(1f, n.LengthSquared()))
                continue;
            var unit = Vector3.Normalize(n);
            var (x0, z0, x1, z1) = grid.Footprint(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    float px = grid.CenterX(x), pz = grid.CenterZ(z);
                    if (!Inside(px, pz, a, b, c))
                        continue;
                    float y = a.Y - (n.X * (px - a.X) + n.Z * (pz - a.Z)) / n.Y;
                    crossings.Add(new Crossing { Column = z * grid.Width + x, Y = y, Up = n.Y > 0f, Normal = unit });
                }
            }
        }
        crossings.Sort();
        int k = 0;
        while (k < crossings.Count)
        {
            int column = crossings[k].Column;
            float open = float.NaN;
            for (; k < crossings.Count && crossings[k].Column == column; k++)
            {
                var cr = crossings[k];
                if (!cr.Up)
                {
                    if (float.IsNaN(open))
                        open = cr.Y;
                    continue;
                }
                var (sx, sz) = SpanGrid.Slope(cr.Normal);
                grid.Add(column, float.IsNaN(open) ? cr.Y - SpanGrid.Thin : open, cr.Y, AreaOf(s, cr.Normal, minNormalY), sx, sz);
                open = float.NaN;
            }
            if (!float.IsNaN(open))
                grid.Add(column, open, open + SpanGrid.Thin, -1, 0f, 0f);
        }
    }

    // Inside or on the edge of the triangle's shadow on the floor plane.
    private static bool Inside(float px, float pz, Vector3 a, Vector3 b, Vector3 c)
    {
        float d1 = (px - b.X) * (a.Z - b.Z) - (a.X - b.X) * (pz - b.Z);
        float d2 = (px - c.X) * (b.Z - c.Z) - (b.X - c.X) * (pz - c.Z);
        float d3 = (px - a.X) * (c.Z - a.Z) - (c.X - a.X) * (pz - a.Z);
        bool neg = d1 < 0f || d2 < 0f || d3 < 0f;
        bool pos = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(neg && pos);
    }
}
