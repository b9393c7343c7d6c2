using System.Numerics;

namespace Nightlens.Engine.Navigation;

/// <summary>
/// A baked navigation mesh: the walkable floor sampled in square cells (a column may hold several floors, one
/// above the other), each cell with its height, slope, area and its links to the four neighbouring cells a
/// creature can step to; the cells grouped into rectangles ("regions") that meet at portals, over which paths
/// are searched. Never changed once baked, so worlds may share one.
/// </summary>
public sealed partial class NavMesh
{
    public const int WalkableArea = 0;
    public const int NotWalkableArea = 1;
    public const int AreaCount = 32;
    public const int AllAreas = -1;

    // Directions of the cell links: +x, +z, -x, -z.
    internal static readonly int[] DirX = [1, 0, -1, 0];
    internal static readonly int[] DirZ = [0, 1, 0, -1];

    internal NavMesh(NavMeshBuildSettings settings, float originX, float originZ, int width, int depth)
    {
        Settings = settings;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        ColumnStart = new int[width * depth + 1];
    }

    public NavMeshBuildSettings Settings { get; }
    public float CellSize => Settings.CellSize;
    internal float OriginX { get; }
    internal float OriginZ { get; }
    internal int Width { get; }
    internal int Depth { get; }

    /// <summary>Cells of column c are ColumnStart[c] .. ColumnStart[c + 1] - 1, lowest floor first.</summary>
    internal int[] ColumnStart;
    internal int[] CellColumn = [];
    internal float[] CellY = [];
    internal float[] SlopeX = [];
    internal float[] SlopeZ = [];
    internal byte[] CellArea = [];
    /// <summary>Four a cell: the cell stepped to in each direction, or -1.</summary>
    internal int[] Links = [];
    internal int[] CellRegion = [];
    internal Region[] Regions = [];
    internal Portal[] Portals = [];
    /// <summary>Portals of region r: RegionPortals[RegionPortalStart[r] .. RegionPortalStart[r + 1] - 1].</summary>
    internal int[] RegionPortalStart = [0];
    internal int[] RegionPortals = [];

    public int CellCount => CellY.Length;
    public int RegionCount => Regions.Length;
    public bool IsEmpty => CellY.Length == 0;

    /// <summary>A rectangle of cells (inclusive cell coordinates) whose cells all link to each other.</summary>
    internal struct Region
    {
        public int X0, Z0, X1, Z1;
        public int Area;
        public float MinY, MaxY;
    }

    /// <summary>Where two regions meet: a segment in the floor plane (x, z) at height Y.</summary>
    internal struct Portal
    {
        public int A, B;
        public Vector2 P, Q;
        public float Y;
        public int Other(int region) => region == A ? B : A;
    }

    internal int Column(int x, int z) => z * Width + x;
    internal int ColumnX(int column) => column % Width;
    internal int ColumnZ(int column) => column / Width;

    internal bool ColumnOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - OriginX) / CellSize);
        cz = (int)MathF.Floor((z - OriginZ) / CellSize);
        return cx >= 0 && cz >= 0 && cx < Width && cz < Depth;
    }

    internal Vector2 CellCenter(int cell)
    {
        int c = CellColumn[cell];
        return new Vector2(OriginX + (ColumnX(c) + 0.5f) * CellSize, OriginZ + (ColumnZ(c) + 0.5f) * CellSize);
    }

    /// <summary>The floor's height in a cell at a point near it, following the cell's slope.</summary>
    internal float HeightAt(int cell, float x, float z)
    {
        var c = CellCenter(cell);
        float half = CellSize * 0.5f;
        float dx = Math.Clamp(x - c.X, -half, half), dz = Math.Clamp(z - c.Y, -half, half);
        return CellY[cell] + SlopeX[cell] * dx + SlopeZ[cell] * dz;
    }

    /// <summary>
    /// The cell under a point: of the floors of its column, the one nearest in height among those not above
    /// the point by more than a step (a creature's feet may sink a little into a ramp). -1 for none.
    /// </summary>
    internal int CellAt(Vector3 p, int areaMask = AllAreas)
    {
        if (!ColumnOf(p.X, p.Z, out int cx, out int cz))
            return -1;
        return CellInColumn(Column(cx, cz), p, areaMask);
    }

    private int CellInColumn(int column, Vector3 p, int areaMask)
    {
        int best = -1;
        float bestDy = float.MaxValue;
        float reach = MathF.Max(Settings.StepHeight, CellSize) + 0.05f;
        for (int i = ColumnStart[column]; i < ColumnStart[column + 1]; i++)
        {
            if (((1 << CellArea[i]) & areaMask) == 0)
                continue;
            float h = HeightAt(i, p.X, p.Z);
            if (h > p.Y + reach)
                continue;
            float dy = MathF.Abs(h - p.Y);
            if (dy < bestDy)
            {
                bestDy = dy;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// The point of the mesh nearest to <paramref name="source"/> within <paramref name="maxDistance"/>, on a cell
    /// whose area is in <paramref name="areaMask"/>. Regions are tried nearest first and the search stops once no
    /// region can be nearer, so a wide search over a large level stays cheap.
    /// </summary>
    public NavMeshHit SamplePosition(Vector3 source, float maxDistance, int areaMask = AllAreas) =>
        SamplePosition(source, maxDistance, areaMask, out _);

    /// <summary>As <see cref="SamplePosition(Vector3, float, int)"/>, with the cell of the point found (-1 for none).</summary>
    internal NavMeshHit SamplePosition(Vector3 source, float maxDistance, int areaMask, out int cell)
    {
        cell = -1;
        if (IsEmpty || !float.IsFinite(maxDistance) && !float.IsPositiveInfinity(maxDistance) || maxDistance < 0f || !IsFinite(source))
            return NavMeshHit.Miss(source);
        int bestCell = -1;
        Vector3 bestPoint = source;
        float best = maxDistance * maxDistance;
        for (int r = 0; r < Regions.Length; r++)
        {
            ref readonly var reg = ref Regions[r];
            if (((1 << reg.Area) & areaMask) == 0)
                continue;
            // The nearest point of the rectangle in the floor plane, and a bound of the height difference.
            float x0 = OriginX + reg.X0 * CellSize, x1 = OriginX + (reg.X1 + 1) * CellSize;
            float z0 = OriginZ + reg.Z0 * CellSize, z1 = OriginZ + (reg.Z1 + 1) * CellSize;
            // A hair inside, so the point found lies in the cell found and not on the edge of its neighbour.
            const float Inset = 1e-3f;
            float px = Math.Clamp(source.X, x0 + Inset, x1 - Inset), pz = Math.Clamp(source.Z, z0 + Inset, z1 - Inset);
            float dy = source.Y < reg.MinY ? reg.MinY - source.Y : source.Y > reg.MaxY ? source.Y - reg.MaxY : 0f;
            float bound = (px - source.X) * (px - source.X) + (pz - source.Z) * (pz - source.Z) + dy * dy;
            if (bound > best)
                continue;
            // Inside the rectangle: the cell at that point, nudged in from the edge.
            int cx = Math.Clamp((int)MathF.Floor((px - OriginX) / CellSize), reg.X0, reg.X1);
            int cz = Math.Clamp((int)MathF.Floor((pz - OriginZ) / CellSize), reg.Z0, reg.Z1);
            int here = RegionCell(r, Column(cx, cz));
            if (here < 0)
                continue;
            var point = new Vector3(px, HeightAt(here, px, pz), pz);
            float d = Vector3.DistanceSquared(point, source);
            if (d <= best)
            {
                best = d;
                bestCell = here;
                bestPoint = point;
            }
        }
        if (bestCell < 0)
            return NavMeshHit.Miss(source);
        cell = bestCell;
        return new NavMeshHit(true, bestPoint, MathF.Sqrt(best), 1 << CellArea[bestCell]);
    }

    /// <summary>The cell of a column that belongs to region <paramref name="region"/>, or -1.</summary>
    internal int RegionCell(int region, int column)
    {
        for (int i = ColumnStart[column]; i < ColumnStart[column + 1]; i++)
        {
            if (CellRegion[i] == region)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Walks from <paramref name="from"/> (standing in <paramref name="cell"/>) toward <paramref name="to"/> in the
    /// floor plane, cell by cell over the links; where a link is missing the move slides along that edge. Returns
    /// where the walk ended (with the floor's height there) and leaves <paramref name="cell"/> at its cell.
    /// </summary>
    internal Vector3 Walk(ref int cell, Vector3 from, Vector2 to)
    {
        float x = from.X, z = from.Z;
        float tx = to.X, tz = to.Y;
        // Each pass crosses at most one cell edge; a slide ends a pass early, so a few more passes finish the move.
        for (int guard = 0; guard < 4096; guard++)
        {
            int col = CellColumn[cell];
            float cx0 = OriginX + ColumnX(col) * CellSize, cz0 = OriginZ + ColumnZ(col) * CellSize;
            float cx1 = cx0 + CellSize, cz1 = cz0 + CellSize;
            float dx = tx - x, dz = tz - z;
            if (MathF.Abs(dx) < 1e-7f && MathF.Abs(dz) < 1e-7f)
                break;
            // How far along the move each edge of this cell is.
            float tX = dx > 0f ? (cx1 - x) / dx : dx < 0f ? (cx0 - x) / dx : float.MaxValue;
            float tZ = dz > 0f ? (cz1 - z) / dz : dz < 0f ? (cz0 - z) / dz : float.MaxValue;
            if (tX >= 1f && tZ >= 1f)
            {
                x = tx;
                z = tz;
                break;
            }
            bool acrossX = tX <= tZ;
            float t = MathF.Max(0f, acrossX ? tX : tZ);
            x += dx * t;
            z += dz * t;
            int dir = acrossX ? (dx > 0f ? 0 : 2) : (dz > 0f ? 1 : 3);
            int next = Links[cell * 4 + dir];
            if (next >= 0)
            {
                cell = next;
                // Step just over the edge so the next pass measures from inside the new cell.
                if (acrossX) x = dx > 0f ? cx1 : cx0; else z = dz > 0f ? cz1 : cz0;
                continue;
            }
            // Walking along the line between two rows (or columns) of cells, as paths round a corner do: the way
            // on may be open from the cell on the other side of that line. Step into it and go on from there.
            const float OnEdge = 1e-3f;
            int side = acrossX
                ? (z - cz0 < OnEdge ? 3 : cz1 - z < OnEdge ? 1 : -1)
                : (x - cx0 < OnEdge ? 2 : cx1 - x < OnEdge ? 0 : -1);
            int across = side >= 0 ? Links[cell * 4 + side] : -1;
            if (across >= 0 && Links[across * 4 + dir] >= 0)
            {
                cell = across;
                continue;
            }
            // Blocked: keep to this side of the edge and move on along it.
            const float Inset = 1e-4f;
            if (acrossX)
            {
                x = dx > 0f ? cx1 - Inset : cx0 + Inset;
                tx = x;
            }
            else
            {
                z = dz > 0f ? cz1 - Inset : cz0 + Inset;
                tz = z;
            }
        }
        return new Vector3(x, HeightAt(cell, x, z), z);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
