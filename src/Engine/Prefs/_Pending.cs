// Temporary declarations; replaced by the durable stores.
namespace Nightlens.Engine.Prefs;

/// <summary>
/// Reads have no failure result: in the implementations here a missing key, or one of the other
/// kind, gives 0 or an empty string, so callers use HasKey to tell a stored 0 from none.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key);
    string GetString(string key);
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool IsDirty { get; }
    void Save();
}

public sealed class PreferenceStore : IPreferenceStore
{
    /// <summary>
    /// One dictionary for both kinds: setting a key again replaces its value even when the type
    /// changes.
    /// </summary>
    private readonly Dictionary<string, object> _values = new();
    public static PreferenceStore InMemory() => new();
    public bool HasKey(string key) => _values.ContainsKey(key);
    /// <summary>
    /// The type test matters: after SetString("A", "3"), GetInt("A") gives 0, with no conversion.
    /// </summary>
    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
    public bool IsDirty => false;
    public void Save() { }
}

public static class PreferenceFiles
{
    public static (IPreferenceStore Plain, IPreferenceStore Secure) Open(string folder, Nightlens.Engine.Core.Log log) =>
        (PreferenceStore.InMemory(), PreferenceStore.InMemory());
}

public static class DataFolder
{
    /// <summary>
    /// The first non-null choice wins: the argument, then the environment variable, then the
    /// per-user folder. An empty argument is not null and is returned as it is. The folder is not
    /// created here.
    /// </summary>
    public static string Resolve(string? overrideDir = null) =>
        overrideDir ?? Environment.GetEnvironmentVariable("NIGHTLENS_DATA_DIR") ??
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "nightlens");
}
