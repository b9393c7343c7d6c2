/*
 * Gives a test its own world whose assets are exactly the files it passes in. The files are
 * written before the world is made, the captured log stays readable through Entries and Errors,
 * and Dispose removes both world and folder.
 */
using Nightlens.Engine.Assets.Recipes;
using Nightlens.Engine.Core;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.Assets;

/// <summary>A world over a throw-away content folder holding the given asset files, with its log kept.</summary>
internal sealed class AssetWorld : IDisposable
{
    public AssetWorld(params (string Name, string Yaml)[] files)
    {
        Content = new FixtureContent("Empty");
        foreach (var (name, yaml) in files)
            Content.WriteFile(Path.Combine("assets", name), yaml);
        var (log, entries) = Log.Capturing();
        Entries = entries;
        World = new World(new WorldOptions { Log = log, ContentRoot = Content.Root });
    }

    public FixtureContent Content { get; }
    public World World { get; }
    public List<LogEntry> Entries { get; }
    public RecipeCatalog Catalog => World.Assets.Recipes!;
    /// <summary>
    /// Filtered anew on each read, so errors logged later by a lazy load show up too.
    /// </summary>
    public List<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    public string PathOf(string file) => Path.Combine(Content.Root, "assets", file);

    public void Dispose()
    {
        // The world goes first, while its content folder still exists.
        World.Dispose();
        Content.Dispose();
    }
}
