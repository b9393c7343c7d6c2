namespace Nightlens.Engine.Core;

/// <summary>
/// Live objects indexed by name and tag, and the list of top-level objects. Each name's (and tag's) list
/// keeps its objects in three runs: active ones first, then inactive ones, then those waiting to be
/// destroyed. Finding reads the front of a run, so a pool of ten thousand switched-off copies costs a
/// search nothing; an object whose state changes moves between runs by swaps, in constant time.
/// </summary>
internal sealed class Registry
{
    private readonly Dictionary<string, Bucket> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Bucket> _byTag = new(StringComparer.Ordinal);

    public readonly List<GameObject> Roots = [];
    public int Count { get; private set; }

    /// <summary>Which run an object belongs in.</summary>
    internal enum Run : byte { Active, Inactive, Dying }

    private static Run RunOf(GameObject o) =>
        o.PendingDestroy ? Run.Dying : o.ActiveInHierarchyFlag ? Run.Active : Run.Inactive;

    public void Add(GameObject o)
    {
        o.IndexRun = RunOf(o);
        o.NameBucket = BucketFor(_byName, o.Name);
        o.TagBucket = BucketFor(_byTag, o.Tag);
        o.NameSlot = o.NameBucket.Insert(o, o.IndexRun, isName: true);
        o.TagSlot = o.TagBucket.Insert(o, o.IndexRun, isName: false);
        if (o.Transform.Parent == null)
            Roots.Add(o);
        Count++;
    }

    public void Remove(GameObject o)
    {
        o.NameBucket?.Erase(o, o.NameSlot, isName: true);
        o.TagBucket?.Erase(o, o.TagSlot, isName: false);
        o.NameSlot = o.TagSlot = -1;
        o.NameBucket = o.TagBucket = null;
        if (o.Transform.Parent == null)
            Roots.Remove(o);
        Count--;
    }

    /// <summary>Moves an object to the run its active and destroy flags now put it in.</summary>
    public void Refresh(GameObject o)
    {
        if (o.NameSlot < 0)
            return;
        var run = RunOf(o);
        if (run == o.IndexRun)
            return;
        var old = o.IndexRun;
        o.IndexRun = run;
        o.NameSlot = o.NameBucket!.Move(o.NameSlot, old, run, isName: true);
        o.TagSlot = o.TagBucket!.Move(o.TagSlot, old, run, isName: false);
    }

    public void Rename(GameObject o, string oldName, string newName)
    {
        o.NameBucket?.Erase(o, o.NameSlot, isName: true);
        o.NameBucket = BucketFor(_byName, newName);
        o.NameSlot = o.NameBucket.Insert(o, o.IndexRun, isName: true);
    }

    public void Retag(GameObject o, string oldTag, string newTag)
    {
        o.TagBucket?.Erase(o, o.TagSlot, isName: false);
        o.TagBucket = BucketFor(_byTag, newTag);
        o.TagSlot = o.TagBucket.Insert(o, o.IndexRun, isName: false);
    }

    /// <summary>The first active object with this name, or with <paramref name="includeInactive"/> the first not being destroyed.</summary>
    public GameObject? FirstWithName(string name, bool includeInactive) =>
        _byName.TryGetValue(name, out var b) ? b.First(includeInactive) : null;

    public GameObject? FirstWithTag(string tag) => _byTag.TryGetValue(tag, out var b) ? b.First(false) : null;

    /// <summary>The active objects with this tag; valid until the next change of any object.</summary>
    public ReadOnlySpan<GameObject> ActiveWithTag(string tag) =>
        _byTag.TryGetValue(tag, out var b) ? b.ActiveSpan : [];

    private static Bucket BucketFor(Dictionary<string, Bucket> index, string key)
    {
        if (!index.TryGetValue(key, out var b))
        {
            b = new Bucket();
            index[key] = b;
        }
        return b;
    }

    /// <summary>
    /// One name's or tag's objects: [0, activeEnd) active, [activeEnd, liveEnd) inactive, [liveEnd, count) dying.
    /// Every swap writes the moved object's slot back, so slots stay true.
    /// </summary>
    internal sealed class Bucket
    {
        private GameObject[] _items = new GameObject[2];
        private int _count, _activeEnd, _liveEnd;

        public ReadOnlySpan<GameObject> ActiveSpan => _items.AsSpan(0, _activeEnd);

        public GameObject? First(bool includeInactive) =>
            _activeEnd > 0 ? _items[0] : includeInactive && _liveEnd > 0 ? _items[0] : null;

        public int Insert(GameObject o, Run run, bool isName)
        {
            if (_count == _items.Length)
                Array.Resize(ref _items, _items.Length * 2);
            _items[_count] = o;
            int slot = _count++;
            SetSlot(o, slot, isName);
            return Move(slot, Run.Dying, run, isName);
        }

        public void Erase(GameObject o, int slot, bool isName)
        {
            if (slot < 0 || slot >= _count || _items[slot] != o)
                return;
            slot = Move(slot, o.IndexRun, Run.Dying, isName);
            int last = _count - 1;
            if (slot != last)
                Place(_items[last], slot, isName);
            _items[last] = null!;
            _count--;
        }

        /// <summary>Moves the object at <paramref name="slot"/> from one run to another; returns its new slot.</summary>
        public int Move(int slot, Run from, Run to, bool isName)
        {
            while (from < to)
            {
                // Swap with the last of its run, then shrink the run past it.
                ref int end = ref from == Run.Active ? ref _activeEnd : ref _liveEnd;
                int last = end - 1;
                Swap(slot, last, isName);
                slot = last;
                end--;
                from++;
            }
            while (from > to)
            {
                // Swap with the first of its run, then grow the run before it over it.
                ref int start = ref from == Run.Dying ? ref _liveEnd : ref _activeEnd;
                int first = start;
                Swap(slot, first, isName);
                slot = first;
                start++;
                from--;
            }
            return slot;
        }

        private void Swap(int a, int b, bool isName)
        {
            if (a == b)
                return;
            var x = _items[a];
            var y = _items[b];
            Place(y, a, isName);
            Place(x, b, isName);
        }

        private void Place(GameObject o, int slot, bool isName)
        {
            _items[slot] = o;
            SetSlot(o, slot, isName);
        }

        private static void SetSlot(GameObject o, int slot, bool isName)
        {
            if (isName) o.NameSlot = slot;
            else o.TagSlot = slot;
        }
    }
}
