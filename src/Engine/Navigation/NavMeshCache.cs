namespace Nightlens.Engine.Navigation;

/// <summary>
/// Baked meshes by the key of what they were baked from, shared by every world of the process: entering a
/// level again (after the chapter card, after a restart) finds its mesh here instead of baking it again.
/// The least recently used go first.
/// </summary>
internal static class NavMeshCache
{
    private const int MaxMeshes = 8;

    private static readonly Dictionary<UInt128, (NavMesh Mesh, long LastUse)> Entries = [];
    private static readonly Lock Gate = new();
    private static long _clock;

    public static bool TryGet(UInt128 key, out NavMesh mesh)
    {
        lock (Gate)
        {
            if (Entries.TryGetValue(key, out var e))
            {
                Entries[key] = (e.Mesh, ++_clock);
                mesh = e.Mesh;
                return true;
            }
        }
        mesh = null!;
        return false;
    }

    /// <summary>Drops one mesh, as a new process would not have it; for tests.</summary>
    public static void Forget(UInt128 key)
    {
        lock (Gate)
            Entries.Remove(key);
    }

    public static void Add(UInt128 key, NavMesh mesh)
    {
        lock (Gate)
        {
            while (Entries.Count >= MaxMeshes)
                Entries.Remove(Entries.MinBy(e => e.Value.LastUse).Key);
            Entries[key] = (mesh, ++_clock);
        }
    }
}
