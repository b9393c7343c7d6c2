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

    /// <summary>Moves both stores aside (kept as .reset files, never deleted) so the next start is a first start.</summary>
    public static void Reset(string folder, Log log)
    {
        foreach (var name in new[] { Plain, Protected })
        {
            var file = Path.Combine(folder, name);
            if (!File.Exists(file))
                continue;
            var aside = file + ".reset";
            for (int i = 1; File.Exists(aside); i++)
                aside = $"{file}.{i}.reset";
            File.Move(file, aside);
            log.Info($"Preferences reset: {file} kept as {aside}.");
        }
    }
}
