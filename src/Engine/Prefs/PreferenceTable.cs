/*
 * Holds preference values in memory for the stores, in the order they were loaded or first set.
 * Load fills it without marking it dirty, the setters mark it dirty only on a real change, and the
 * owning store calls MarkSaved once a save succeeds. Lookups and setters pass keys through
 * PreferenceText.Clean, so both sides agree on the key.
 */
namespace Nightlens.Engine.Prefs;

/// <summary>The values of one store in file order, with change tracking; knows nothing about disk.</summary>
internal sealed class PreferenceTable
{
    private readonly OrderedDictionary<string, PreferenceValue> entries = new(StringComparer.Ordinal);

    public bool IsDirty { get; private set; }

    public IEnumerable<KeyValuePair<string, PreferenceValue>> Entries => entries;

    /// <summary>Puts a value read from the file; returns false when the key was already there.</summary>
    public bool Load(string key, PreferenceValue value) => entries.TryAdd(key, value) || Replace(key, value);

    /// <summary>
    /// Kept entries count as absent here, though they remain in Entries for the next save.
    /// </summary>
    public bool HasKey(string key) => TryGet(key, out var value) && value.Kind != PreferenceKind.Kept;

    public int GetInt(string key) => TryGet(key, out var value) && value.Kind == PreferenceKind.Int ? value.Int : 0;

    public string GetString(string key) => TryGet(key, out var value) && value.Kind == PreferenceKind.Text ? value.Text : "";

    public void SetInt(string key, int value)
    {
        key = PreferenceText.Clean(key);
        // Setting an equal value of the same kind leaves the table clean and avoids a save. Int 3
        // over text "3" is a change, and so is setting over a kept entry, whose raw JSON is then
        // lost.
        if (entries.TryGetValue(key, out var old) && old.Kind == PreferenceKind.Int && old.Int == value)
        {
            return;
        }

        entries[key] = PreferenceValue.OfInt(value);
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        key = PreferenceText.Clean(key);
        value = PreferenceText.Clean(value);
        if (entries.TryGetValue(key, out var old) && old.Kind == PreferenceKind.Text && string.Equals(old.Text, value, StringComparison.Ordinal))
        {
            return;
        }

        entries[key] = PreferenceValue.OfText(value);
        IsDirty = true;
    }

    public void MarkSaved() => IsDirty = false;

    private bool TryGet(string key, out PreferenceValue value) => entries.TryGetValue(PreferenceText.Clean(key), out value);

    private bool Replace(string key, PreferenceValue value)
    {
        // Assigning to an existing key keeps its position, so a repeated key stays where it first
        // appeared.
        entries[key] = value;
        return false;
    }
}
