/*
 * Turns a baked NavMesh into one flat byte array and back, which lets NavigationWorld.Bake keep it
 * in the asset cache on disk. Nothing in the bytes names a field, so Write and Read have to go
 * through the same fields in the same order and with the same widths. Read works in two stages: it
 * parses with every count bounded by the size of the entry, then Consistent checks the arrays
 * against each other. A refused entry comes back as null, on which the caller bakes the level and
 * writes the entry again. The class holds no state.
 */
using System.Numerics;

namespace Nightlens.Engine.Navigation;

/// <summary>
/// A baked mesh as the bytes of an asset-cache entry, little-endian: a version, the settings and grid, then
/// every array with its length. Reading checks every count and every index against the rest, so an entry that
/// does not describe a whole mesh is refused (and the level baked again) rather than walked on.
/// </summary>
internal static class NavMeshFile
{
    public const string Kind = "navmesh";
    /// <summary>
    /// Read compares only this number before it trusts the layout, so it has to change whenever the
    /// fields, their order or their widths change.
    /// </summary>
    private const int Version = 1;

    public static byte[] Write(NavMesh m)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            // The version goes first because Read must be able to refuse an entry before it
            // interprets anything else.
            w.Write(Version);
            var s = m.Settings;
            w.Write(s.AgentRadius); w.Write(s.AgentHeight); w.Write(s.MaxSlope); w.Write(s.StepHeight); w.Write(s.CellSize);
            w.Write(m.OriginX); w.Write(m.OriginZ); w.Write(m.Width); w.Write(m.Depth);
            Ints(w, m.ColumnStart);
            Ints(w, m.CellColumn);
            Floats(w, m.CellY);
            Floats(w, m.SlopeX);
            Floats(w, m.SlopeZ);
            // BinaryWriter writes a byte array without its length, so the count is written by
            // hand, as Ints and Floats do for theirs.
            w.Write(m.CellArea.Length); w.Write(m.CellArea);
            Ints(w, m.Links);
            Ints(w, m.CellRegion);
            w.Write(m.Regions.Length);
            foreach (var r in m.Regions)
            {
                w.Write(r.X0); w.Write(r.Z0); w.Write(r.X1); w.Write(r.Z1); w.Write(r.Area); w.Write(r.MinY); w.Write(r.MaxY);
            }
            w.Write(m.Portals.Length);
            foreach (var p in m.Portals)
            {
                w.Write(p.A); w.Write(p.B); w.Write(p.P.X); w.Write(p.P.Y); w.Write(p.Q.X); w.Write(p.Q.Y); w.Write(p.Y);
            }
            Ints(w, m.RegionPortalStart);
            Ints(w, m.RegionPortals);
        }
        // Disposing the writer has flushed and closed the stream by now; MemoryStream.ToArray
        // still works on a closed stream.
        return stream.ToArray();
    }

    /// <summary>The mesh in <paramref name="bytes"/>, or null when they are not a whole, consistent one.</summary>
    public static NavMesh? Read(byte[] bytes)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, writable: false));
            if (r.ReadInt32() != Version)
                return null;
            // C# evaluates arguments from left to right, so the five floats are consumed in the
            // order Write put them.
            var settings = new NavMeshBuildSettings(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            // Sane swaps any value out of range, NaN included, for its default, so a difference
            // means that the entry holds settings no bake would have used.
            if (settings != settings.Sane())
                return null;
            float ox = r.ReadSingle(), oz = r.ReadSingle();
            int width = r.ReadInt32(), depth = r.ReadInt32();
            // The product is taken as a long, so two large sides cannot wrap round to a small
            // number and pass the limit.
            if (width < 0 || depth < 0 || (long)width * depth > NavMeshBaker.MaxColumns * 2L || !float.IsFinite(ox) || !float.IsFinite(oz))
                return null;
            // The initializer runs in textual order, which makes the order of these lines part of
            // the file format.
            var m = new NavMesh(settings, ox, oz, width, depth)
            {
                ColumnStart = Ints(r, bytes.Length),
                CellColumn = Ints(r, bytes.Length),
                CellY = Floats(r, bytes.Length),
                SlopeX = Floats(r, bytes.Length),
                SlopeZ = Floats(r, bytes.Length),
            };
            int areas = Count(r, bytes.Length);
            // ReadBytes returns a shorter array at the end of the stream instead of throwing; the
            // count read on the next line then throws.
            m.CellArea = r.ReadBytes(areas);
            m.Links = Ints(r, bytes.Length);
            m.CellRegion = Ints(r, bytes.Length);
            // A region is seven values of four bytes, 28 in all, and so is a portal below. An
            // entry of 2800 bytes can thus claim 100 of either at most.
            var regions = new NavMesh.Region[Count(r, bytes.Length / 28)];
            for (int i = 0; i < regions.Length; i++)
            {
                regions[i] = new NavMesh.Region
                {
                    X0 = r.ReadInt32(), Z0 = r.ReadInt32(), X1 = r.ReadInt32(), Z1 = r.ReadInt32(), Area = r.ReadInt32(),
                    MinY = r.ReadSingle(), MaxY = r.ReadSingle(),
                };
            }
            m.Regions = regions;
            var portals = new NavMesh.Portal[Count(r, bytes.Length / 28)];
            for (int i = 0; i < portals.Length; i++)
            {
                portals[i] = new NavMesh.Portal
                {
                    A = r.ReadInt32(), B = r.ReadInt32(),
                    P = new Vector2(r.ReadSingle(), r.ReadSingle()), Q = new Vector2(r.ReadSingle(), r.ReadSingle()), Y = r.ReadSingle(),
                };
            }
            m.Portals = portals;
            m.RegionPortalStart = Ints(r, bytes.Length);
            m.RegionPortals = Ints(r, bytes.Length);
            // Bytes left over after the last array also refuse the entry, since they show that it
            // was not written in this layout.
            return r.BaseStream.Position == bytes.Length && Consistent(m) ? m : null;
        }
        catch (EndOfStreamException)
        {
            // Both a stream that ends early and a count refused by Count arrive here.
            return null;
        }
    }

    /// <summary>
    /// Checks run from the outside in: lengths before the indexes that rely on them, and the column
    /// table before the cells that are looked up in it.
    /// </summary>
    private static bool Consistent(NavMesh m)
    {
        int cells = m.CellColumn.Length, columns = m.Width * m.Depth, regions = m.Regions.Length, portals = m.Portals.Length;
        // The cells of column c are ColumnStart[c] up to, but not including, ColumnStart[c + 1],
        // so the table has one entry more than there are columns. The length is tested first,
        // which keeps the two indexes after it in bounds. A mesh without columns passes with the
        // single entry 0 and no cells.
        if (m.ColumnStart.Length != columns + 1 || m.ColumnStart[0] != 0 || m.ColumnStart[columns] != cells)
            return false;
        // With the ends fixed at 0 and the cell count, a table that never falls keeps every
        // column's range inside the cells.
        for (int c = 0; c < columns; c++)
        {
            if (m.ColumnStart[c + 1] < m.ColumnStart[c])
                return false;
        }
        if (m.CellY.Length != cells || m.SlopeX.Length != cells || m.SlopeZ.Length != cells || m.CellArea.Length != cells ||
            m.Links.Length != cells * 4 || m.CellRegion.Length != cells || m.RegionPortalStart.Length != regions + 1 ||
            m.RegionPortals.Length != portals * 2)
            return false;
        for (int i = 0; i < cells; i++)
        {
            // The cell's column and the column's range must agree: cell 7 in column 3 needs
            // ColumnStart[3] <= 7 < ColumnStart[4].
            int col = m.CellColumn[i];
            if (col < 0 || col >= columns || i < m.ColumnStart[col] || i >= m.ColumnStart[col + 1] ||
                m.CellArea[i] >= NavMesh.AreaCount || m.CellRegion[i] < 0 || m.CellRegion[i] >= regions ||
                !float.IsFinite(m.CellY[i]) || !float.IsFinite(m.SlopeX[i]) || !float.IsFinite(m.SlopeZ[i]))
                return false;
            for (int d = 0; d < 4; d++)
            {
                int j = m.Links[i * 4 + d];
                // A link of -1 means no neighbour on that side, so it is the one negative value
                // allowed.
                if (j < -1 || j >= cells)
                    return false;
            }
        }
        foreach (var r in m.Regions)
        {
            // X1 and Z1 are the last cells inside the region, not one past them, so they must stay
            // below the width and depth.
            if (r.X0 < 0 || r.Z0 < 0 || r.X1 < r.X0 || r.Z1 < r.Z0 || r.X1 >= m.Width || r.Z1 >= m.Depth || r.Area < 0 || r.Area >= NavMesh.AreaCount)
                return false;
        }
        foreach (var p in m.Portals)
        {
            if (p.A < 0 || p.A >= regions || p.B < 0 || p.B >= regions)
                return false;
        }
        // Each portal is listed under both of its regions, hence twice as many list entries as
        // portals.
        if (m.RegionPortalStart[0] != 0 || m.RegionPortalStart[regions] != portals * 2)
            return false;
        for (int i = 0; i < regions; i++)
        {
            if (m.RegionPortalStart[i + 1] < m.RegionPortalStart[i])
                return false;
        }
        foreach (int p in m.RegionPortals)
        {
            if (p < 0 || p >= portals)
                return false;
        }
        return true;
    }

    private static int Count(BinaryReader r, int most)
    {
        int n = r.ReadInt32();
        // Throws what a truncated stream would throw, so Read needs a single way out. The test
        // comes before the caller allocates, so a corrupt count cannot ask for an array larger
        // than the entry could fill.
        if (n < 0 || n > most)
            throw new EndOfStreamException();
        return n;
    }

    private static void Ints(BinaryWriter w, int[] values)
    {
        w.Write(values.Length);
        foreach (int v in values)
            w.Write(v);
    }

    private static void Floats(BinaryWriter w, float[] values)
    {
        w.Write(values.Length);
        foreach (float v in values)
            w.Write(v);
    }

    private static int[] Ints(BinaryReader r, int bytes)
    {
        var a = new int[Count(r, bytes / 4)];
        for (int i = 0; i < a.Length; i++)
            a[i] = r.ReadInt32();
        return a;
    }

    private static float[] Floats(BinaryReader r, int bytes)
    {
        var a = new float[Count(r, bytes / 4)];
        for (int i = 0; i < a.Length; i++)
            a[i] = r.ReadSingle();
        return a;
    }
}
