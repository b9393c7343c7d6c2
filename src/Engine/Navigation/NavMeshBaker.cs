using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Navigation;

/// <summary>
/// Bakes a <see cref="NavMesh"/>: the static colliders are cut into spans column by column; the walkable tops
/// with head room for the agent become cells; cells link to neighbours within a step; cells nearer than the
/// agent's radius to a wall, a ledge or the edge of the floor are dropped; what is left is grouped into
/// rectangles that meet at portals.
/// </summary>
internal static class NavMeshBaker
{
    /// <summary>Columns a bake may have; a larger level is sampled in coarser cells.</summary>
    public const int MaxColumns = 4_000_000;

    public static NavMesh Bake(BakeInput input, Log log)
    {
        var st = input.Settings;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in input.Sources)
        {
            if (s.Mode != NavMeshMode.Walkable)
                continue;
            min = Vector2.Min(min, new Vector2(s.Min.X, s.Min.Z));
            max = Vector2.Max(max, new Vector2(s.Max.X, s.Max.Z));
        }
        if (input.LimitMin is Vector3 lmin && input.LimitMax is Vector3 lmax)
        {
            min = Vector2.Max(min, new Vector2(lmin.X, lmin.Z));
            max = Vector2.Min(max, new Vector2(lmax.X, lmax.Z));
        }
        if (!(max.X > min.X && max.Y > min.Y))
            return new NavMesh(st, 0f, 0f, 0, 0);

        float cs = st.CellSize;
        double columns = Math.Ceiling((max.X - min.X) / cs) * Math.Ceiling((max.Y - min.Y) / cs);
        if (columns > MaxColumns)
        {
            float coarser = cs * MathF.Sqrt((float)(columns / MaxColumns)) * 1.01f;
            log.Warning($"The navigation mesh would have {columns:0} columns at {cs:0.###} units a cell; baked at {coarser:0.###} instead.");
            st = st with { CellSize = coarser };
            cs = coarser;
        }
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        int depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cs));
        var grid = new SpanGrid(width, depth, min.X, min.Y, cs);
        float minNormalY = MathF.Cos(st.MaxSlope * MathX.Deg2Rad) - 1e-4f;
        foreach (var s in input.Sources)
            ShapeRaster.Add(grid, s, minNormalY);

        var floors = Floors.Find(grid, st);
        var mesh = new NavMesh(st, min.X, min.Y, width, depth);
        floors.Link(mesh, st);
        floors.Erode(mesh, st);
        NavMeshRegions.Build(mesh);
        return mesh;
    }

    /// <summary>The walkable tops of every column before they are linked and thinned.</summary>
    private sealed class Floors
    {
        public readonly List<float> Y = [], Ceiling = [], SlopeX = [], SlopeZ = [];
        public readonly List<byte> Area = [];
        public readonly List<int> Column = [];
        public int[] ColumnStart = [];

        public static Floors Find(SpanGrid grid, NavMeshBuildSettings st)
        {
            var f = new Floors();
            int columns = grid.Width * grid.Depth;
            f.ColumnStart = new int[columns + 1];
            var order = new List<int>();
            for (int c = 0; c < columns; c++)
            {
                f.ColumnStart[c] = f.Y.Count;
                order.Clear();
                for (int i = grid.Head[c]; i >= 0; i = grid.Next[i])
                    order.Add(i);
                if (order.Count == 0)
                    continue;
                order.Sort((a, b) => grid.Lo[a].CompareTo(grid.Lo[b]));
                // Merge touching and overlapping spans; the top of a merged span is the highest top in it.
                int k = 0;
                while (k < order.Count)
                {
                    int top = order[k];
                    float hi = grid.Hi[top];
                    int j = k + 1;
                    for (; j < order.Count && grid.Lo[order[j]] <= hi + 1e-3f; j++)
                    {
                        int s = order[j];
                        // On a tie the top that is not walked on wins: a wall standing on a floor is a wall.
                        if (grid.Hi[s] > hi + 1e-4f || (grid.Hi[s] >= hi - 1e-4f && grid.Area[s] < 0))
                            top = s;
                        hi = MathF.Max(hi, grid.Hi[s]);
                    }
                    float ceiling = j < order.Count ? grid.Lo[order[j]] : float.PositiveInfinity;
                    if (grid.Area[top] >= 0 && ceiling - hi >= st.AgentHeight)
                    {
                        f.Y.Add(hi);
                        f.Ceiling.Add(ceiling);
                        f.SlopeX.Add(grid.SlopeX[top]);
                        f.SlopeZ.Add(grid.SlopeZ[top]);
                        f.Area.Add((byte)grid.Area[top]);
                        f.Column.Add(c);
                    }
                    k = j;
                }
            }
            f.ColumnStart[columns] = f.Y.Count;
            return f;
        }

        private int[] _links = [];

        /// <summary>Links each floor cell to the cell of each neighbouring column it can step to.</summary>
        public void Link(NavMesh mesh, NavMeshBuildSettings st)
        {
            int n = Y.Count;
            _links = new int[n * 4];
            float half = st.CellSize * 0.5f;
            for (int i = 0; i < n; i++)
            {
                int c = Column[i];
                int x = c % mesh.Width, z = c / mesh.Width;
                for (int d = 0; d < 4; d++)
                {
                    _links[i * 4 + d] = -1;
                    int nx = x + NavMesh.DirX[d], nz = z + NavMesh.DirZ[d];
                    if (nx < 0 || nz < 0 || nx >= mesh.Width || nz >= mesh.Depth)
                        continue;
                    // Heights where the two cells meet, so a ramp joins the floor at its foot without a step.
                    float edgeA = Y[i] + (SlopeX[i] * NavMesh.DirX[d] + SlopeZ[i] * NavMesh.DirZ[d]) * half;
                    int nc = nz * mesh.Width + nx;
                    int best = -1;
                    float bestDy = float.MaxValue;
                    for (int j = ColumnStart[nc]; j < ColumnStart[nc + 1]; j++)
                    {
                        float edgeB = Y[j] - (SlopeX[j] * NavMesh.DirX[d] + SlopeZ[j] * NavMesh.DirZ[d]) * half;
                        float dy = MathF.Abs(edgeA - edgeB);
                        if (dy > st.StepHeight + 1e-4f)
                            continue;
                        if (MathF.Min(Ceiling[i], Ceiling[j]) - MathF.Max(Y[i], Y[j]) < st.AgentHeight)
                            continue;
                        if (dy < bestDy)
                        {
                            bestDy = dy;
                            best = j;
                        }
                    }
                    _links[i * 4 + d] = best;
                }
            }
            // Keep only links both sides agree on.
            for (int i = 0; i < n; i++)
            {
                for (int d = 0; d < 4; d++)
                {
                    int j = _links[i * 4 + d];
                    if (j >= 0 && _links[j * 4 + ((d + 2) & 3)] != i)
                        _links[i * 4 + d] = -1;
                }
            }
        }

        /// <summary>
        /// Drops the cells whose centre is nearer than the agent's radius to the edge of the floor, then writes what
        /// is left into the mesh. The distance counts a diagonal step as a straight one, so the floor keeps square
        /// corners round a wall's end: a little more room than a circle there, and far fewer regions and turns.
        /// </summary>
        public void Erode(NavMesh mesh, NavMeshBuildSettings st)
        {
            int n = Y.Count;
            var dist = new int[n];
            const int Far = int.MaxValue / 4;
            for (int i = 0; i < n; i++)
            {
                bool border = false;
                for (int d = 0; d < 4; d++)
                    border |= _links[i * 4 + d] < 0;
                dist[i] = border ? 0 : Far;
            }
            // Forward over the cells before (-x, -z and both diagonals below), then backward over those after.
            for (int i = 0; i < n; i++)
            {
                Relax(dist, i, 2, 3);
                Relax(dist, i, 3, 0);
            }
            for (int i = n - 1; i >= 0; i--)
            {
                Relax(dist, i, 0, 1);
                Relax(dist, i, 1, 2);
            }
            // A border cell's centre is half a cell from the edge.
            float keep = 2f * (st.AgentRadius / st.CellSize - 0.5f);
            var index = new int[n];
            int kept = 0;
            for (int i = 0; i < n; i++)
                index[i] = dist[i] >= keep - 1e-4f ? kept++ : -1;

            int columns = mesh.Width * mesh.Depth;
            mesh.CellColumn = new int[kept];
            mesh.CellY = new float[kept];
            mesh.SlopeX = new float[kept];
            mesh.SlopeZ = new float[kept];
            mesh.CellArea = new byte[kept];
            mesh.Links = new int[kept * 4];
            int w = 0;
            for (int c = 0; c < columns; c++)
            {
                mesh.ColumnStart[c] = w;
                for (int i = ColumnStart[c]; i < ColumnStart[c + 1]; i++)
                {
                    if (index[i] < 0)
                        continue;
                    mesh.CellColumn[w] = c;
                    mesh.CellY[w] = Y[i];
                    mesh.SlopeX[w] = SlopeX[i];
                    mesh.SlopeZ[w] = SlopeZ[i];
                    mesh.CellArea[w] = Area[i];
                    for (int d = 0; d < 4; d++)
                    {
                        int j = _links[i * 4 + d];
                        mesh.Links[w * 4 + d] = j >= 0 ? index[j] : -1;
                    }
                    w++;
                }
            }
            mesh.ColumnStart[columns] = w;
        }

        private void Relax(int[] dist, int i, int d, int side)
        {
            int j = _links[i * 4 + d];
            if (j < 0)
                return;
            if (dist[j] + 2 < dist[i])
                dist[i] = dist[j] + 2;
            int k = _links[j * 4 + side];
            if (k >= 0 && dist[k] + 2 < dist[i])
                dist[i] = dist[k] + 2;
        }
    }
}
