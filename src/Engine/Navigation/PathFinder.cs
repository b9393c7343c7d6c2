using System.Numerics;

namespace Nightlens.Engine.Navigation;

/// <summary>
/// Searches paths on one <see cref="NavMesh"/>: A* over its rectangles, entering each at the point of the portal
/// nearest to the straight line toward the goal, then the corridor of portals pulled tight (the funnel), so the
/// path bends only at corners. The scratch arrays are kept, so a search allocates nothing once they are grown.
/// </summary>
internal sealed class PathFinder
{
    private NavMesh? _mesh;
    private float[] _g = [];
    private Vector2[] _entry = [];
    private int[] _via = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int _stamp;
    private int[] _heap = [];
    private float[] _heapKey = [];
    private int _heapCount;
    private Vector2[] _left = [];
    private Vector2[] _right = [];
    private float[] _portalY = [];
    private int[] _chain = [];

    /// <summary>Regions the last search took out of the open list; for tests and the benchmark.</summary>
    public int LastExpanded { get; private set; }

    private void Fit(NavMesh mesh)
    {
        if (_mesh == mesh)
            return;
        _mesh = mesh;
        int n = mesh.RegionCount;
        _g = new float[n];
        _entry = new Vector2[n];
        _via = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heap = new int[Math.Max(16, n)];
        _heapKey = new float[_heap.Length];
        _left = new Vector2[n + 2];
        _right = new Vector2[n + 2];
        _portalY = new float[n + 2];
        _chain = new int[n + 1];
        _stamp = 0;
    }

    /// <summary>Fills <paramref name="path"/> with a way from a point in one cell to a point in another; false when there is none.</summary>
    public bool Find(NavMesh mesh, Vector3 start, int startCell, Vector3 goal, int goalCell, int areaMask, NavMeshPath path)
    {
        path.Clear();
        Fit(mesh);
        int from = mesh.CellRegion[startCell], to = mesh.CellRegion[goalCell];
        if (from == to)
        {
            path.Add(start);
            path.Add(goal);
            path.Found = true;
            return true;
        }
        if (!Search(mesh, from, to, new Vector2(goal.X, goal.Z), areaMask))
            return false;
        int portals = Corridor(mesh, from, to);
        Funnel(start, goal, portals, path);
        path.Found = true;
        return true;
    }

    private bool Search(NavMesh mesh, int from, int to, Vector2 goal, int areaMask)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        _heapCount = 0;
        LastExpanded = 0;
        _seen[from] = _stamp;
        _g[from] = 0f;
        _via[from] = -1;
        var c = mesh.Regions[from];
        _entry[from] = Center(mesh, c);
        Push(from, Vector2.Distance(_entry[from], goal));
        while (_heapCount > 0)
        {
            int u = Pop();
            if (_closed[u] == _stamp)
                continue;
            _closed[u] = _stamp;
            LastExpanded++;
            if (u == to)
                return true;
            var eu = _entry[u];
            for (int k = mesh.RegionPortalStart[u]; k < mesh.RegionPortalStart[u + 1]; k++)
            {
                int pi = mesh.RegionPortals[k];
                ref readonly var p = ref mesh.Portals[pi];
                int v = p.Other(u);
                if (_closed[v] == _stamp || ((1 << mesh.Regions[v].Area) & areaMask) == 0)
                    continue;
                var point = Crossing(p.P, p.Q, eu, goal);
                float g = _g[u] + Vector2.Distance(eu, point);
                if (_seen[v] == _stamp && g >= _g[v])
                    continue;
                _seen[v] = _stamp;
                _g[v] = g;
                _entry[v] = point;
                _via[v] = pi;
                Push(v, g + Vector2.Distance(point, goal));
            }
        }
        return false;
    }

    private static Vector2 Center(NavMesh mesh, NavMesh.Region r) =>
        new(mesh.OriginX + (r.X0 + r.X1 + 1) * 0.5f * mesh.CellSize, mesh.OriginZ + (r.Z0 + r.Z1 + 1) * 0.5f * mesh.CellSize);

    // Where the straight line from e toward the goal crosses the portal, or the portal's end nearest to it.
    private static Vector2 Crossing(Vector2 p, Vector2 q, Vector2 e, Vector2 goal)
    {
        var pq = q - p;
        var eg = goal - e;
        float denom = Cross(pq, eg);
        float t;
        if (MathF.Abs(denom) > 1e-9f)
            t = Cross(e - p, eg) / denom;
        else
            t = Vector2.Dot(e - p, pq) / MathF.Max(1e-9f, pq.LengthSquared());
        return p + pq * Math.Clamp(t, 0f, 1f);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The portals from start to goal as left and right points seen by the traveller; returns how many.</summary>
    private int Corridor(NavMesh mesh, int from, int to)
    {
        int n = 0;
        for (int r = to; r != from; r = mesh.Portals[_via[r]].Other(r))
            _chain[n++] = r;
        // _chain holds the regions after the start, goal first.
        int count = 0;
        int prev = from;
        for (int k = n - 1; k >= 0; k--)
        {
            int r = _chain[k];
            ref readonly var p = ref mesh.Portals[_via[r]];
            // Portals lie on a +x or +z side of region A; travelling from A the way out is along that axis.
            var normal = p.P.X == p.Q.X ? Vector2.UnitX : Vector2.UnitY;
            var dir = p.A == prev ? normal : -normal;
            bool qLeft = Cross(dir, p.Q - p.P) > 0f;
            _left[count] = qLeft ? p.Q : p.P;
            _right[count] = qLeft ? p.P : p.Q;
            _portalY[count] = p.Y;
            count++;
            prev = r;
        }
        return count;
    }

    // Twice the signed area of a, b, c with the sign the funnel below is written for.
    private static float Area2(Vector2 a, Vector2 b, Vector2 c) => (c.X - a.X) * (b.Y - a.Y) - (b.X - a.X) * (c.Y - a.Y);

    /// <summary>Pulls the corridor tight: the corners are where the left or the right wall of the funnel closes over the other.</summary>
    private void Funnel(Vector3 start, Vector3 goal, int portals, NavMeshPath path)
    {
        path.Add(start);
        var s = new Vector2(start.X, start.Z);
        var g = new Vector2(goal.X, goal.Z);
        var apex = s;
        var left = s;
        var right = s;
        int leftIndex = -1, rightIndex = -1;
        // Portal i of the loop: 0 .. portals-1 are the corridor, the last one is the goal as a point.
        for (int i = 0; i <= portals; i++)
        {
            var nl = i < portals ? _left[i] : g;
            var nr = i < portals ? _right[i] : g;
            if (Area2(apex, right, nr) <= 0f)
            {
                if (apex == right || Area2(apex, left, nr) > 0f)
                {
                    right = nr;
                    rightIndex = i;
                }
                else
                {
                    path.Add(new Vector3(left.X, _portalY[leftIndex], left.Y));
                    apex = left;
                    i = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex;
                    continue;
                }
            }
            if (Area2(apex, left, nl) >= 0f)
            {
                if (apex == left || Area2(apex, right, nl) < 0f)
                {
                    left = nl;
                    leftIndex = i;
                }
                else
                {
                    path.Add(new Vector3(right.X, _portalY[rightIndex], right.Y));
                    apex = right;
                    i = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex;
                    continue;
                }
            }
        }
        path.Add(goal);
    }

    private void Push(int item, float key)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapKey, _heap.Length);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key)
                break;
            _heap[i] = _heap[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heap[i] = item;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount];
        float key = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount)
                break;
            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child])
                child++;
            if (_heapKey[child] >= key)
                break;
            _heap[i] = _heap[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        _heap[i] = last;
        _heapKey[i] = key;
        return top;
    }
}
