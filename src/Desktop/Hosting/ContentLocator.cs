/*
 * Tries the places for the content folder in a fixed order and returns the first that passes
 * IsContent, or throws a StartupException naming what was tried.
 */
namespace Nightlens.Desktop.Hosting;

/// <summary>
/// Finds the content folder: the NIGHTLENS_CONTENT environment variable, else content/ next to the
/// executable, else content/ of the repository above it (a folder holding Nightlens.sln).
/// </summary>
internal static class ContentLocator
{
    public const string Variable = "NIGHTLENS_CONTENT";

    public static string Find(string? fromVariable, string baseDirectory)
    {
        // A variable that is set decides alone: a wrong path throws instead of falling through, so
        // a typing mistake cannot quietly start other content. Blank counts as unset.
        if (!string.IsNullOrWhiteSpace(fromVariable))
        {
            var full = Path.GetFullPath(fromVariable);
            if (!IsContent(full))
                throw new StartupException($"{Variable} is set to {full}, but that is not a content folder (it needs build.yaml and scenes/).");
            return full;
        }
        var beside = Path.Combine(baseDirectory, "content");
        if (IsContent(beside))
            return beside;
        // Starts at the base directory itself and climbs until Parent is null at the root; from
        // /repo/src/bin it reaches /repo.
        for (var dir = new DirectoryInfo(baseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Nightlens.sln")) && IsContent(candidate))
                return candidate;
        }
        throw new StartupException($"The content folder is missing: looked for {beside} and for a repository above {baseDirectory}. Reinstall the game or set {Variable} to the content folder.");
    }

    /// <summary>
    /// Looks only for the two names and does not read build.yaml, so a broken file still passes
    /// here.
    /// </summary>
    private static bool IsContent(string folder) =>
        File.Exists(Path.Combine(folder, "build.yaml")) && Directory.Exists(Path.Combine(folder, "scenes"));
}
