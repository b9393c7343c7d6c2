/*
 * Builds a temporary content folder on disk that a test fills from strings and a host then reads.
 * The constructor makes the folders and the build list, and the writing methods return the fixture
 * so that calls can be chained. Writing the same name again replaces the file. Dispose deletes the
 * whole tree, so whatever reads from it should be finished by then.
 */
namespace Nightlens.Testing;

/// <summary>
/// A throw-away content folder for one test: a build list, scene and template files and resources,
/// written from strings. Removed on dispose.
/// </summary>
public sealed class FixtureContent : IDisposable
{
    public FixtureContent(params string[] sceneNames)
    {
        Root = Directory.CreateTempSubdirectory("nightlens-content-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        Directory.CreateDirectory(Path.Combine(Root, "Resources"));
        SetBuildList(sceneNames);
    }

    public string Root { get; }

    /// <summary>A copy of a whole content folder (the game's own, say) to change for one test.</summary>
    public static FixtureContent CopyOf(string contentRoot)
    {
        // This starts with an empty build list, which the copied build.yaml has to replace; hence
        // the overwrite below.
        var fixture = new FixtureContent();
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(fixture.Root, Path.GetRelativePath(contentRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        return fixture;
    }

    /// <summary>
    /// Rewrites the whole list, so a later call replaces the earlier names. The quotes keep a name
    /// such as 12 a string in YAML.
    /// </summary>
    public void SetBuildList(params string[] sceneNames) =>
        File.WriteAllText(Path.Combine(Root, "build.yaml"),
            "scenes:\n" + string.Concat(sceneNames.Select(n => $"  - \"{n}\"\n")));

    public FixtureContent Scene(string name, string yaml)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".yaml"), yaml);
        return this;
    }

    public FixtureContent Template(string name, string yaml)
    {
        File.WriteAllText(Path.Combine(Root, "templates", name + ".yaml"), yaml);
        return this;
    }

    /// <summary>
    /// The path is given without ".txt" and may contain subfolders, which are created as needed.
    /// </summary>
    public FixtureContent Resource(string path, string text)
    {
        var file = Path.Combine(Root, "Resources", path + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public FixtureContent WriteFile(string relative, string text)
    {
        var file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public void Dispose()
    {
        // A file still in use can make the delete fail; the folder is then left behind rather than
        // failing the test.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
