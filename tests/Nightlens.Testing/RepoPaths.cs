/*
 * Walks up from the test's output folder to the first one holding Nightlens.sln and derives the
 * content folder from it.
 */
namespace Nightlens.Testing;

/// <summary>Finds the repository's folders from a test's output folder.</summary>
public static class RepoPaths
{
    /// <summary>
    /// The search runs once, on first use; a failure is kept too and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<string> RootPath = new(FindRoot);

    public static string Root => RootPath.Value;
    public static string Content => Path.Combine(Root, "content");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Nightlens.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Tests must run inside the repository (Nightlens.sln not found above " + AppContext.BaseDirectory + ").");
    }
}
