using Nightlens.Engine.Core;

namespace Nightlens.Engine.Prefs;

/// <summary>The game's two stores in a data folder, under their fixed file names.</summary>
public static class PreferenceFiles
{
    public const string Plain = "preferences.json";
    public const string Protected = "protected.json";
    public const string ProtectedKey = "protected.key";

    public static (IPreferenceStore Plain, IPreferenceStore Protected) Open(string folder, Log log)
    {
        Directory.CreateDirectory(folder);
        var plain = PreferenceStore.Open(Path.Combine(folder, Plain), log);
        var secure = SignedPreferenceStore.Open(Path.Combine(folder, Protected), Path.Combine(folder, ProtectedKey), log);
        return (plain, secure);
    }

    /// <summary>
    /// Starts over without losing anything: the whole folder (both stores, the key, earlier .bad copies) is
    /// renamed to "&lt;folder&gt;.reset-&lt;date&gt;-&lt;time&gt;" beside it, never deleted. Returns the new name, or
    /// null when there was no folder.
    /// </summary>
    /// <exception cref="IOException">The folder could not be renamed; nothing was changed.</exception>
    public static string? ResetFolder(string folder, DateTime now)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!Directory.Exists(full))
            return null;
        string stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; n < 1000; n++)
        {
            string aside = n == 1 ? $"{full}.reset-{stamp}" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{full}.reset-{stamp}-{n}");
            if (Directory.Exists(aside) || File.Exists(aside))
                continue;
            Directory.Move(full, aside);
            Platform.DirectorySync.Flush(Path.GetDirectoryName(full)!);
            return aside;
        }
        throw new IOException($"every name for keeping {full} aside is taken");
    }
}
