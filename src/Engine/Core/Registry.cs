namespace Nightlens.Engine.Core;

/// <summary>Live objects indexed by name and tag, and the list of top-level objects.</summary>
internal sealed class Registry
{
    private readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    public readonly List<GameObject> Roots = [];
    public int Count { get; private set; }

    public void Add(GameObject o)
    {
        o.NameSlot = Insert(_byName, o.Name, o);
        o.TagSlot = Insert(_byTag, o.Tag, o);
        if (o.Transform.Parent == null)
            Roots.Add(o);
        Count++;
    }

    public void Remove(GameObject o)
    {
        Erase(_byName, o.Name, o, o.NameSlot, isName: true);
        Erase(_byTag, o.Tag, o, o.TagSlot, isName: false);
        o.NameSlot = o.TagSlot = -1;
        if (o.Transform.Parent == null)
            Roots.Remove(o);
        Count--;
    }

    public void Rename(GameObject o, string oldName, string newName)
    {
        Erase(_byName, oldName, o, o.NameSlot, isName: true);
        o.NameSlot = Insert(_byName, newName, o);
    }

    public void Retag(GameObject o, string oldTag, string newTag)
    {
        Erase(_byTag, oldTag, o, o.TagSlot, isName: false);
        o.TagSlot = Insert(_byTag, newTag, o);
    }

    public List<GameObject>? WithName(string name) => _byName.TryGetValue(name, out var l) ? l : null;
    public List<GameObject>? WithTag(string tag) => _byTag.TryGetValue(tag, out var l) ? l : null;

    private static int Insert(Dictionary<string, List<GameObject>> index, string key, GameObject o)
    {
        if (!index.TryGetValue(key, out var list))
        {
            list = [];
            index[key] = list;
        }
        list.Add(o);
        return list.Count - 1;
    }

    // Swap-remove keeps removal constant-time; the slot of the moved object is updated.
    private static void Erase(Dictionary<string, List<GameObject>> index, string key, GameObject o, int slot, bool isName)
    {
        if (!index.TryGetValue(key, out var list) || slot < 0 || slot >= list.Count || list[slot] != o)
            return;
        int last = list.Count - 1;
        var moved = list[last];
        list[slot] = moved;
        list.RemoveAt(last);
        if (moved != o)
        {
            if (isName) moved.NameSlot = slot;
            else moved.TagSlot = slot;
        }
    }
}
