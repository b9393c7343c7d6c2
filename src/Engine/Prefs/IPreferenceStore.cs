namespace Nightlens.Engine.Prefs;

/// <summary>Small per-player values (settings, progress) that survive a restart.</summary>
public interface IPreferenceStore
{
    /// <summary>True when an integer or a text is stored under the key.</summary>
    bool HasKey(string key);

    /// <summary>The integer under the key, or 0 when there is none (including when it holds text).</summary>
    int GetInt(string key);

    /// <summary>The text under the key, or "" when there is none (including when it holds an integer).</summary>
    string GetString(string key);

    void SetInt(string key, int value);

    void SetString(string key, string value);

    /// <summary>Something changed since the last successful save.</summary>
    bool IsDirty { get; }

    /// <summary>
    /// Writes durably when dirty; on failure logs once and stays dirty. After a failure the calls of the next
    /// few seconds do nothing, so a disk that refuses is not asked again every frame.
    /// </summary>
    void Save();

    /// <summary>Like <see cref="Save"/>, but tries at once even while a failed save waits; for quitting.</summary>
    void SaveNow() => Save();
}
