/*
 * Keeps whole-number and text preferences in a table and stores each with a signature made from
 * the secret, its key and its value. Open gets the secret first, then checks each entry while the
 * file is read; an entry that fails is loaded as a kept value, which the getters treat as missing.
 * Changes stay in the table until Save or SaveNow signs and writes all of it. With a key that
 * could not be kept on disk, the store still works in memory but writes nothing.
 */
using System.Text.Json;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;

namespace Nightlens.Engine.Prefs;

/// <summary>
/// Preferences that resist casual editing: each value carries an HMAC-SHA256 under a per-install key,
/// <c>{"Chapter": {"text": "Chapter 0_0", "mac": "…"}}</c>. A value that does not check out reads as
/// missing but stays in the file, so putting the right key file back brings it back. Main thread only.
/// </summary>
public sealed class SignedPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// These names are the file format: after a rename, TryReadSigned would turn down entries
    /// already on disk and they would read as missing.
    /// </summary>
    private const string IntField = "int";
    private const string TextField = "text";
    private const string MacField = "mac";

    // Base64 of a 32-byte MAC is always 44 characters, none of them escaped: a stand-in measures exactly.
    private static readonly string MacStandIn = new('A', 44);

    /// <summary>
    /// Measuring an entry needs the length of its signature, not the real one, so the table can be
    /// built before the constructor has set the secret and no HMAC is computed on each change.
    /// </summary>
    private readonly PreferenceTable table = new(static (key, value) => PreferenceJson.EntryBytes(key, value, (w, _, v) => WriteSigned(w, v, MacStandIn)), PreferenceFile.MaxBytes);
    private readonly PreferenceFile file;
    private readonly byte[] secret;
    private readonly bool canSave;

    private SignedPreferenceStore(PreferenceFile file, byte[] secret, bool canSave)
    {
        this.file = file;
        this.secret = secret;
        this.canSave = canSave;
    }

    public bool IsDirty => table.IsDirty;

    /// <summary>The real-time clock (milliseconds) that spaces out retries after a failed save; tests replace it.</summary>
    internal Func<long> RetryClock
    {
        set => file.Clock = value;
    }

    /// <summary>Opens the file with the key in <paramref name="keyFilePath"/>, making the key when there is none.</summary>
    public static SignedPreferenceStore Open(string filePath, string keyFilePath, Log log)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(keyFilePath);
        ArgumentNullException.ThrowIfNull(log);

        // The key has to come first, because ReadEntries verifies with it while
        // PreferenceFile.Open runs.
        var key = PreferenceKeyFile.LoadOrCreate(keyFilePath);
        var file = PreferenceFile.Open(filePath, log, root => ReadEntries(root, key.Secret), out var entries);
        var store = new SignedPreferenceStore(file, key.Secret, key.CanSave);
        var failed = new List<string>();
        var repeated = new List<string>();
        foreach (var (name, value) in entries)
        {
            if (value.Kind == PreferenceKind.Kept)
            {
                failed.Add(LogText.Quote(name));
            }

            // The last entry wins even if it failed the check: a good "A" followed by a bad "A"
            // reads as missing, and the name lands in both lists.
            if (!store.table.Load(name, value))
            {
                repeated.Add(LogText.Quote(name));
            }
        }

        ReportIntegrity(log, file, key, failed);
        if (repeated.Count > 0)
        {
            log.Warning($"Preferences file {file.Quoted}: keys that appear more than once use their last entry: {LogText.List(repeated)}.");
        }

        return store;
    }

    public bool HasKey(string key) => table.HasKey(key);

    public int GetInt(string key) => table.GetInt(key);

    public string GetString(string key) => table.GetString(key);

    public void SetInt(string key, int value)
    {
        if (!table.SetInt(key, value))
        {
            file.ReportRefused(key);
        }
    }

    public void SetString(string key, string value)
    {
        if (!table.SetString(key, value))
        {
            file.ReportRefused(key);
        }
    }

    public void Save() => Save(now: false);

    public void SaveNow() => Save(now: true);

    private void Save(bool now)
    {
        // Rendering comes last because it computes a signature for each value it writes. Without a
        // lasting key even SaveNow writes nothing, and IsDirty stays true once something has
        // changed.
        if (table.IsDirty && canSave && (now || !file.IsWaitingToRetry) && file.TrySave(PreferenceJson.Render(table.Entries, WriteValue)))
        {
            table.MarkSaved();
        }
    }

    // One line per load at most, whatever mix of key trouble and failed values there is.
    private static void ReportIntegrity(Log log, PreferenceFile file, PreferenceKeyFile.Result key, List<string> failed)
    {
        var parts = new List<string>();
        if (key.Problem is not null)
        {
            parts.Add(key.Problem);
        }

        if (failed.Count > 0)
        {
            // The reason is added just for a new key made without trouble; otherwise key.Problem
            // is already in the line and explains the failures.
            string why = key.MadeNew && key.Problem is null ? " (no key file was found, so a new key was made)" : "";
            parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{failed.Count} value(s) failed the integrity check{why}; they read as missing and stay in the file unchanged: {LogText.List(failed)}"));
        }

        // A key that cannot be saved comes with a Problem, so that case does not return here and
        // reaches the error below.
        if (parts.Count == 0)
        {
            return;
        }

        string line = $"Preferences file {file.Quoted}: {string.Join("; ", parts)}.";
        if (key.CanSave)
        {
            log.Warning(line);
        }
        else
        {
            log.Error(line);
        }
    }

    private static List<KeyValuePair<string, PreferenceValue>> ReadEntries(JsonElement root, byte[] secret)
    {
        var entries = new List<KeyValuePair<string, PreferenceValue>>();
        foreach (JsonProperty property in root.EnumerateObject())
        {
            string name = property.Name;
            // Verify runs only on a well-formed entry. It is given the name as well as the value,
            // matching what WriteValue signs.
            bool trusted = TryReadSigned(property.Value, out PreferenceValue value, out byte[] mac)
                && PreferenceSignature.Verify(secret, name, value, mac);
            entries.Add(new(name, trusted ? value : PreferenceValue.Keep(property.Value)));
        }

        return entries;
    }

    /// <summary>
    /// Accepts an object with exactly one value field and one signature field, in either order. It
    /// checks the shape alone; the caller still has to verify the signature. On false, value is the
    /// default and mac is empty.
    /// </summary>
    private static bool TryReadSigned(JsonElement element, out PreferenceValue value, out byte[] mac)
    {
        value = default;
        mac = [];
        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        PreferenceValue? found = null;
        string? macText = null;
        int fields = 0;
        foreach (JsonProperty field in element.EnumerateObject())
        {
            fields++;
            if (field.NameEquals(IntField) && PreferenceJson.TryGetWholeInt(field.Value, out int number))
            {
                found = PreferenceValue.OfInt(number);
            }
            else if (field.NameEquals(TextField) && PreferenceJson.TryGetText(field.Value, out string text))
            {
                found = PreferenceValue.OfText(text);
            }
            else if (field.NameEquals(MacField) && PreferenceJson.TryGetText(field.Value, out string encoded))
            {
                macText = encoded;
            }
            else
            {
                // An unknown field, or a known one of the wrong type such as {"int": "3"}, rejects
                // the whole entry.
                return false;
            }
        }

        // The count catches extras: "int", "text" and "mac" together make three fields. The null
        // checks catch two fields of one sort, such as "int" twice. A signature too long for the
        // buffer fails to decode, and a short one such as "AAAA" gives 3 bytes and fails the
        // length test.
        var decoded = new byte[PreferenceSignature.MacSize];
        if (fields != 2 || found is null || macText is null
            || !Convert.TryFromBase64String(macText, decoded, out int written) || written != PreferenceSignature.MacSize)
        {
            return false;
        }

        value = found.Value;
        mac = decoded;
        return true;
    }

    /// <summary>
    /// Signatures are computed afresh from the current key and value at each save; none are stored
    /// in the table.
    /// </summary>
    private void WriteValue(Utf8JsonWriter writer, string key, PreferenceValue value) =>
        WriteSigned(writer, value, Convert.ToBase64String(PreferenceSignature.Compute(secret, key, value)));

    /// <summary>
    /// Both the size measurement and the real save come through here, so they stay in step. A field
    /// added here must also be accepted by TryReadSigned and its count of two, or saved values
    /// would fail at the next start.
    /// </summary>
    private static void WriteSigned(Utf8JsonWriter writer, PreferenceValue value, string mac)
    {
        writer.WriteStartObject();
        if (value.Kind == PreferenceKind.Int)
        {
            writer.WriteNumber(IntField, value.Int);
        }
        else
        {
            writer.WriteString(TextField, value.Text);
        }

        writer.WriteString(MacField, mac);
        writer.WriteEndObject();
    }
}
