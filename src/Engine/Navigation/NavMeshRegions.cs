/*
 * Fills in the part of a mesh that path searches run on: the region of each cell, the regions, the
 * portals between them and the table of portals by region. Build needs the cells with their
 * columns, heights, slopes, areas and links in place. It takes the first free cell as a seed,
 * grows a rectangle from it, records it and goes on to the next free cell. FindPortals then walks
 * the borders of the finished rectangles, so it can only run once regions and cell ownership are
 * stored on the mesh. Of a cell's four links, index 0 leads to +x and index 1 to +z.
 */
using System.Numerics;

namespace Nightlens.Engine.Navigation;

/// <summary>
/// Groups the cells of a mesh into rectangles whose cells all link to each other (so any straight line inside one
/// stays on the floor), grown greedily along x and then z, and finds the portals where neighbouring rectangles
/// meet. Paths are searched over the rectangles, which are far fewer than the cells.
/// </summary>
internal static class NavMeshRegions
{
    /// <summary>Longest side of a rectangle in cells; keeps the search's distance estimates honest in big rooms.</summary>
    public const int MaxSide = 48;

    public static void Build(NavMesh mesh)
    {
        int n = mesh.CellCount;
        var regionOf = new int[n];
        // Marks a cell as free. Growth only enters free cells, so a cell ends up in exactly one
        // region.
        Array.Fill(regionOf, -1);
        var regions = new List<NavMesh.Region>();
        var rows = new List<int[]>();
        var row = new List<int>();
        for (int i = 0; i < n; i++)
        {
            if (regionOf[i] >= 0)
                continue;
            int area = mesh.CellArea[i];
            row.Clear();
            row.Add(i);
            // The seed row fixes the width of the rectangle. It ends at a missing link, a cell
            // already taken, another area or MaxSide cells.
            for (int cur = i; row.Count < MaxSide;)
            {
                int next = mesh.Links[cur * 4];
                if (next < 0 || regionOf[next] >= 0 || mesh.CellArea[next] != area)
                    break;
                row.Add(next);
                cur = next;
            }
            rows.Clear();
            rows.Add([.. row]);
            while (rows.Count < MaxSide)
            {
                var last = rows[^1];
                var up = new int[last.Length];
                bool ok = true;
                for (int k = 0; k < last.Length && ok; k++)
                {
                    int u = mesh.Links[last[k] * 4 + 1];
                    // The last condition requires the new cells to link to each other as well: two
                    // cells may both be reachable from the row below and still have a wall or a
                    // step between them. Testing u >= 0 first guards the lookups after it.
                    ok = u >= 0 && regionOf[u] < 0 && mesh.CellArea[u] == area && (k == 0 || mesh.Links[up[k - 1] * 4] == u);
                    up[k] = u;
                }
                // A row is taken whole or not at all, since a partial one would break the
                // rectangle.
                if (!ok)
                    break;
                rows.Add(up);
            }
            int id = regions.Count;
            float minY = float.MaxValue, maxY = float.MinValue;
            float half = mesh.CellSize * 0.5f;
            foreach (var r in rows)
            {
                foreach (int c in r)
                {
                    regionOf[c] = id;
                    // CellY is the height at the middle of the cell, and the slopes raise or lower
                    // its corners by up to this much. With slopes 0.5 and 0.25 and cells of 0.2,
                    // that is 0.75 * 0.1 = 0.075.
                    float tilt = (MathF.Abs(mesh.SlopeX[c]) + MathF.Abs(mesh.SlopeZ[c])) * half;
                    minY = MathF.Min(minY, mesh.CellY[c] - tilt);
                    maxY = MathF.Max(maxY, mesh.CellY[c] + tilt);
                }
            }
            // Growth only goes towards +x and +z, so the seed is the lowest corner. A row of 5
            // cells from x0 = 3 gives X1 = 7, the last cell inside.
            int col = mesh.CellColumn[i];
            int x0 = mesh.ColumnX(col), z0 = mesh.ColumnZ(col);
            regions.Add(new NavMesh.Region
            {
                X0 = x0, Z0 = z0, X1 = x0 + row.Count - 1, Z1 = z0 + rows.Count - 1,
                Area = area, MinY = minY, MaxY = maxY,
            });
        }
        mesh.CellRegion = regionOf;
        mesh.Regions = [.. regions];
        FindPortals(mesh);
    }

    private static void FindPortals(NavMesh mesh)
    {
        var portals = new List<NavMesh.Portal>();
        float cs = mesh.CellSize;
        for (int r = 0; r < mesh.Regions.Length; r++)
        {
            var reg = mesh.Regions[r];
            // The +x side, then the +z side; each neighbour's -x and -z sides are the same portals seen from there.
            for (int side = 0; side < 2; side++)
            {
                int length = side == 0 ? reg.Z1 - reg.Z0 + 1 : reg.X1 - reg.X0 + 1;
                int runStart = 0, runRegion = -1;
                float runY = 0f;
                // Runs one step past the end: there other is -1, which closes a run that reaches
                // the corner.
                for (int k = 0; k <= length; k++)
                {
                    int other = -1;
                    float y = 0f;
                    if (k < length)
                    {
                        int x = side == 0 ? reg.X1 : reg.X0 + k, z = side == 0 ? reg.Z0 + k : reg.Z1;
                        // A column can hold several floors one above the other, so the cell is
                        // looked up by region as well as by column.
                        int cell = mesh.RegionCell(r, mesh.Column(x, z));
                        int nb = cell >= 0 ? mesh.Links[cell * 4 + side] : -1;
                        if (nb >= 0 && mesh.CellRegion[nb] != r)
                        {
                            other = mesh.CellRegion[nb];
                            y = (mesh.CellY[cell] + mesh.CellY[nb]) * 0.5f;
                        }
                    }
                    // Stretches with no neighbour are runs too, of region -1, and yield no portal.
                    // A gap therefore splits the border with one neighbour into two portals.
                    if (other == runRegion && k < length)
                    {
                        runY += y;
                        continue;
                    }
                    if (runRegion >= 0)
                    {
                        float a = (side == 0 ? reg.Z0 : reg.X0) + runStart, b = (side == 0 ? reg.Z0 : reg.X0) + k;
                        var p = side == 0
                            ? new Vector2(mesh.OriginX + (reg.X1 + 1) * cs, mesh.OriginZ + a * cs)
                            : new Vector2(mesh.OriginX + a * cs, mesh.OriginZ + (reg.Z1 + 1) * cs);
                        var q = side == 0
                            ? new Vector2(p.X, mesh.OriginZ + b * cs)
                            : new Vector2(mesh.OriginX + b * cs, p.Y);
                        portals.Add(new NavMesh.Portal { A = r, B = runRegion, P = p, Q = q, Y = runY / (k - runStart) });
                    }
                    runStart = k;
                    runRegion = other;
                    runY = y;
                }
            }
        }
        mesh.Portals = [.. portals];
        // Counts go in one place late so that the running sum turns them into start offsets.
        // Portals 0-1 and 0-2 among three regions count as [0, 2, 1, 1], sum to [0, 2, 3, 4] and
        // give the list [0, 1, 0, 1].
        var start = new int[mesh.Regions.Length + 1];
        foreach (var p in portals)
        {
            start[p.A + 1]++;
            start[p.B + 1]++;
        }
        for (int r = 0; r < mesh.Regions.Length; r++)
            start[r + 1] += start[r];
        // Filling advances the offsets, so it works on a copy and leaves the start table intact.
        var fill = (int[])start.Clone();
        var list = new int[portals.Count * 2];
        for (int i = 0; i < portals.Count; i++)
        {
            list[fill[portals[i].A]++] = i;
            list[fill[portals[i].B]++] = i;
        }
        mesh.RegionPortalStart = start;
        mesh.RegionPortals = list;
    }
}
