namespace Nightlens.Engine.Assets.Recipes;

/// <summary>
/// Paths that recipes name inside the content folder ("pictures/logo.png"): relative, forward slashes,
/// no "." or ".." parts, no control characters, and no links on the way, so a content file can never
/// reach outside the folder.
/// </summary>
internal static class ContentFiles
{
    public static bool IsRelativeForm(string path, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(path) || path.Length > 260)
            why = "expected a path below the content folder";
        else if (path.Any(char.IsControl) || path.Contains('\\') || path.Contains(':'))
            why = "a path uses \"/\" between folders and no \"\\\", \":\" or control characters";
        else if (path.StartsWith('/') || Path.IsPathRooted(path))
            why = "a path is relative to the content folder, not rooted";
        else if (path.Split('/').Any(p => p is "" or "." or ".."))
            why = "a path has no empty, \".\" or \"..\" parts";
        return why.Length == 0;
    }

    /// <summary>The full path of an existing file below <paramref name="root"/>, or null with the reason.</summary>
    public static string? Resolve(string root, string relative, out string why)
    {
        if (!IsRelativeForm(relative, out why))
            return null;
        var rootFull = Path.GetFullPath(root);
        var current = rootFull;
        foreach (var part in relative.Split('/'))
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!info.Exists)
            {
                why = $"there is no file {relative} in the content folder";
                return null;
            }
            if (info.LinkTarget != null)
            {
                why = $"{relative} goes through a link; links are not followed";
                return null;
            }
        }
        if (!File.Exists(current) || !Path.GetFullPath(current).StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            why = $"{relative} is not a file in the content folder";
            return null;
        }
        return current;
    }
}
