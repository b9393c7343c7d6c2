namespace Nightlens.Engine.Prefs;

/// <summary>
/// The values of one store in file order, with change tracking and the size of the file they make; knows nothing
/// about disk. A change that would make the file larger than the reader takes is refused, so every save reads back.
/// </summary>
internal sealed class PreferenceTable(Func<string, PreferenceValue, int> entryBytes, long maxBytes)
{
    private readonly OrderedDictionary<string, PreferenceValue> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> sizes = new(StringComparer.Ordinal);

    public bool IsDirty { get; private set; }

    /// <summary>The bytes of the file these entries make, exactly.</summary>
    public long Bytes { get; private set; } = PreferenceJson.EmptyBytes;

    public long MaxBytes => maxBytes;

    public IEnumerable<KeyValuePair<string, PreferenceValue>> Entries => entries;

    /// <summary>Puts a value read from the file; returns false when the key was already there.</summary>
    public bool Load(string key, PreferenceValue value)
    {
        bool added = !entries.ContainsKey(key);
        Put(key, value);
        return added;
    }

    public bool HasKey(string key) => TryGet(key, out var value) && value.Kind != PreferenceKind.Kept;

    public int GetInt(string key) => TryGet(key, out var value) && value.Kind == PreferenceKind.Int ? value.Int : 0;

    public string GetString(string key) => TryGet(key, out var value) && value.Kind == PreferenceKind.Text ? value.Text : "";

    /// <summary>False when the value was refused: the file would grow past <see cref="MaxBytes"/>.</summary>
    public bool SetInt(string key, int value)
    {
        key = PreferenceText.Clean(key);
        if (entries.TryGetValue(key, out var old) && old.Kind == PreferenceKind.Int && old.Int == value)
        {
            return true;
        }

        return Change(key, PreferenceValue.OfInt(value));
    }

    /// <summary>False when the value was refused: the file would grow past <see cref="MaxBytes"/>.</summary>
    public bool SetString(string key, string value)
    {
        key = PreferenceText.Clean(key);
        value = PreferenceText.Clean(value);
        if (entries.TryGetValue(key, out var old) && old.Kind == PreferenceKind.Text && string.Equals(old.Text, value, StringComparison.Ordinal))
        {
            return true;
        }

        return Change(key, PreferenceValue.OfText(value));
    }

    public void MarkSaved() => IsDirty = false;

    private bool Change(string key, PreferenceValue value)
    {
        int size = entryBytes(key, value);
        long after = Bytes + Growth(key, size);
        // A change that shrinks the file is always taken, even in a file already past the limit.
        if (after > maxBytes && after > Bytes)
        {
            return false;
        }

        Put(key, value, size);
        IsDirty = true;
        return true;
    }

    private void Put(string key, PreferenceValue value, int? knownSize = null)
    {
        int size = knownSize ?? entryBytes(key, value);
        Bytes += Growth(key, size);
        sizes[key] = size;
        entries[key] = value;
    }

    // A new entry after the first also brings a comma.
    private long Growth(string key, int size) =>
        sizes.TryGetValue(key, out int old) ? size - old : entries.Count == 0 ? size : size + 1;

    private bool TryGet(string key, out PreferenceValue value) => entries.TryGetValue(PreferenceText.Clean(key), out value);
}
