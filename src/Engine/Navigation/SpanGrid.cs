using System.Numerics;

namespace Nightlens.Engine.Navigation;

/// <summary>
/// The solid parts of the level, column by column: for each column of the grid the height intervals that a
/// vertical line through its centre spends inside a collider, each with what its top is (a walkable floor of
/// some area and slope, or not).
/// </summary>
internal sealed class SpanGrid
{
    /// <summary>A floor plane or slab shown from below is this thick, so it still closes off the head room.</summary>
    public const float Thin = 0.05f;

    public readonly int Width, Depth;
    public readonly float OriginX, OriginZ, CellSize;
    public readonly int[] Head;
    public float[] Lo = new float[1024], Hi = new float[1024], SlopeX = new float[1024], SlopeZ = new float[1024];
    public int[] Next = new int[1024];
    /// <summary>Area of a walkable top, or -1 for a top that is not walked on.</summary>
    public sbyte[] Area = new sbyte[1024];
    public int Count;

    public SpanGrid(int width, int depth, float originX, float originZ, float cellSize)
    {
        Width = width;
        Depth = depth;
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Head = new int[width * depth];
        Array.Fill(Head, -1);
    }

    public float CenterX(int x) => OriginX + (x + 0.5f) * CellSize;
    public float CenterZ(int z) => OriginZ + (z + 0.5f) * CellSize;

    public void Add(int column, float lo, float hi, int area, float slopeX, float slopeZ)
    {
        if (!(hi >= lo) || !float.IsFinite(lo) || !float.IsFinite(hi))
            return;
        if (Count == Lo.Length)
        {
            int n = Count * 2;
            Array.Resize(ref Lo, n);
            Array.Resize(ref Hi, n);
            Array.Resize(ref SlopeX, n);
            Array.Resize(ref SlopeZ, n);
            Array.Resize(ref Next, n);
            Array.Resize(ref Area, n);
        }
        int i = Count++;
        Lo[i] = lo;
        Hi[i] = hi;
        Area[i] = (sbyte)area;
        SlopeX[i] = slopeX;
        SlopeZ[i] = slopeZ;
        Next[i] = Head[column];
        Head[column] = i;
    }

    /// <summary>The columns whose centres lie in the box's shadow on the floor plane.</summary>
    public (int X0, int Z0, int X1, int Z1) Footprint(Vector3 min, Vector3 max)
    {
        int x0 = Math.Max(0, (int)MathF.Ceiling((min.X - OriginX) / CellSize - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Ceiling((min.Z - OriginZ) / CellSize - 0.5f));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((max.X - OriginX) / CellSize - 0.5f));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((max.Z - OriginZ) / CellSize - 0.5f));
        return (x0, z0, x1, z1);
    }

    /// <summary>Slope of the plane with this normal as height change per unit of x and of z.</summary>
    public static (float X, float Z) Slope(Vector3 n) => n.Y > 1e-6f ? (-n.X / n.Y, -n.Z / n.Y) : (0f, 0f);
}
