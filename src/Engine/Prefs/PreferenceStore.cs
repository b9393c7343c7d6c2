/*
 * Keeps whole-number and text preferences in a table in memory and writes them out as one flat
 * JSON object. Open has the file parsed into entries, loads them into the table and logs what it
 * could not use. Reads and writes then touch just the table, until Save or SaveNow renders all of
 * it and hands the result to the file. A store without a file runs the same code and skips the
 * disk steps.
 */
using System.Text.Json;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;

namespace Nightlens.Engine.Prefs;

/// <summary>
/// Preferences in a plain JSON object the player can edit: <c>{"Language": 3, "Chapter": "Chapter 0_0"}</c>.
/// Used from the main thread only.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Entries are measured with the same WriteValue that Save renders with, so the table's running
    /// byte count matches the file that gets written.
    /// </summary>
    private readonly PreferenceTable table = new(static (key, value) => PreferenceJson.EntryBytes(key, value, WriteValue), PreferenceFile.MaxBytes);
    private readonly PreferenceFile? file;

    private PreferenceStore(PreferenceFile? file) => this.file = file;

    public bool IsDirty => table.IsDirty;

    /// <summary>The real-time clock (milliseconds) that spaces out retries after a failed save; tests replace it.</summary>
    internal Func<long> RetryClock
    {
        set
        {
            if (file is not null)
            {
                file.Clock = value;
            }
        }
    }

    /// <summary>Opens (or starts) the file; bad content is logged and set aside, never thrown.</summary>
    public static PreferenceStore Open(string filePath, Log log)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(log);

        var file = PreferenceFile.Open(filePath, log, ReadEntries, out var entries);
        var store = new PreferenceStore(file);
        var unusable = new List<string>();
        var repeated = new List<string>();
        foreach (var (key, value) in entries)
        {
            if (value.Kind == PreferenceKind.Kept)
            {
                unusable.Add($"{LogText.Quote(key)} ({PreferenceJson.Describe(value.RawKind)})");
            }

            // A repeated key overwrites the value but keeps its first position: {"A": 1, "B": 5,
            // "A": 2} loads as A = 2, B = 5 and reports A. Loading does not mark the table dirty.
            if (!store.table.Load(key, value))
            {
                repeated.Add(LogText.Quote(key));
            }
        }

        if (unusable.Count > 0)
        {
            log.Warning($"Preferences file {file.Quoted}: entries that are not a whole number or text read as missing and stay in the file unchanged: {LogText.List(unusable)}.");
        }

        if (repeated.Count > 0)
        {
            log.Warning($"Preferences file {file.Quoted}: keys that appear more than once use their last entry: {LogText.List(repeated)}.");
        }

        return store;
    }

    /// <summary>A store that never touches the disk; Save only clears <see cref="IsDirty"/>.</summary>
    public static PreferenceStore InMemory() => new(null);

    public bool HasKey(string key) => table.HasKey(key);

    public int GetInt(string key) => table.GetInt(key);

    public string GetString(string key) => table.GetString(key);

    public void SetInt(string key, int value)
    {
        if (!table.SetInt(key, value))
        {
            // On refusal the table still holds the old value, and IsDirty is as it was before the
            // call.
            file?.ReportRefused(key);
        }
    }

    public void SetString(string key, string value)
    {
        if (!table.SetString(key, value))
        {
            file?.ReportRefused(key);
        }
    }

    public void Save() => Save(now: false);

    public void SaveNow() => Save(now: true);

    private void Save(bool now)
    {
        // After a failed write, Save does nothing while the file is waiting to retry; SaveNow
        // skips that wait. Neither writes a clean table.
        if (!table.IsDirty || (!now && file is { IsWaitingToRetry: true }))
        {
            return;
        }

        // The table is marked saved after a successful write, so a failed one leaves IsDirty set
        // and a later call tries again.
        if (file is null || file.TrySave(PreferenceJson.Render(table.Entries, WriteValue)))
        {
            table.MarkSaved();
        }
    }

    private static List<KeyValuePair<string, PreferenceValue>> ReadEntries(JsonElement root)
    {
        var entries = new List<KeyValuePair<string, PreferenceValue>>();
        foreach (JsonProperty property in root.EnumerateObject())
        {
            JsonElement element = property.Value;
            // The first match wins: 3 becomes an Int, "3" a Text, and true fits neither, so its
            // raw JSON is kept.
            PreferenceValue value =
                PreferenceJson.TryGetWholeInt(element, out int number) ? PreferenceValue.OfInt(number)
                : PreferenceJson.TryGetText(element, out string text) ? PreferenceValue.OfText(text)
                : PreferenceValue.Keep(element);
            entries.Add(new(property.Name, value));
        }

        return entries;
    }

    private static void WriteValue(Utf8JsonWriter writer, string key, PreferenceValue value)
    {
        if (value.Kind == PreferenceKind.Int)
        {
            writer.WriteNumberValue(value.Int);
        }
        else
        {
            writer.WriteStringValue(value.Text);
        }
    }
}
