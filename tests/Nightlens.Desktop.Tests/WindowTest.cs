using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Core;
using Nightlens.Engine.Prefs;

namespace Nightlens.Desktop.Tests;

/// <summary>
/// What every test of the real window shares: a throw-away data folder for the game's runs (preferences, cache,
/// input scripts, screenshots), removed afterwards. The tests themselves sit in <see cref="WindowCollection"/>.
/// </summary>
public abstract class WindowTest : IDisposable
{
    protected string Folder { get; } = Directory.CreateTempSubdirectory("nightlens-window-").FullName;

    /// <summary>A screenshot's file in the folder.</summary>
    protected string Shot(string name) => Path.Combine(Folder, name + ".png");

    /// <summary>Writes preferences into the folder's stores before a run, as a player's earlier runs would have.</summary>
    protected void StorePreferences(Action<IPreferenceStore, IPreferenceStore> write)
    {
        var (prefs, secure) = PreferenceFiles.Open(DesktopGame.PreferenceFolder(Folder), new Log());
        write(prefs, secure);
        prefs.Save();
        secure.Save();
    }

    public void Dispose()
    {
        // NIGHTLENS_KEEP_TEST_FILES keeps the folder (its pictures) to look at after a failure.
        if (Environment.GetEnvironmentVariable("NIGHTLENS_KEEP_TEST_FILES") != null) return;
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
