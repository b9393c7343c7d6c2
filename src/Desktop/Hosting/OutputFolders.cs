using Nightlens.Engine.Platform;

namespace Nightlens.Desktop.Hosting;

/// <summary>
/// Where a run writes what it was asked for (--screenshot, --walkthrough, a script's screenshots): checked before
/// the run starts, so a folder that is a file, missing, read-only or full ends start-up with one line instead of
/// a run that plays to its end and then fails. Only a folder the player named is made (the walkthrough's own);
/// a picture's folder must be there already.
/// </summary>
internal static class OutputFolders
{
    /// <summary>A write that fills a few blocks: a full disk refuses it where an empty file would still be made.</summary>
    private const int ProbeBytes = 16 << 10;

    /// <summary>Null when pictures can be written into the folder of <paramref name="file"/>; otherwise why not.</summary>
    public static string? ProblemForFile(string file)
    {
        var (full, unusable) = FullPath(file, "file");
        if (full == null)
            return unusable;
        if (Directory.Exists(full))
            return $"{Shown(full)} is a folder, not a file";
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
            return File.Exists(folder) ? $"{Shown(folder)} is a file, not a folder" : $"the folder {Shown(folder)} does not exist";
        return Probe(folder);
    }

    /// <summary>Null when the folder is there (or made now, its parent being there) and takes a write; otherwise why not.</summary>
    public static string? ProblemForFolder(string folder)
    {
        var (full, unusable) = FullPath(folder, "folder");
        if (full == null)
            return unusable;
        if (File.Exists(full))
            return $"{Shown(full)} is a file, not a folder";
        if (!Directory.Exists(full))
        {
            var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(full));
            if (parent == null || !Directory.Exists(parent))
                return $"the folder {Shown(parent ?? full)} does not exist";
            try
            {
                Directory.CreateDirectory(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{Shown(full)} cannot be made ({LogText.Clip(e.Message, 200)})";
            }
        }
        return Probe(full);
    }

    private static (string? Full, string? Problem) FullPath(string path, string what)
    {
        try
        {
            return (Path.GetFullPath(path), null);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return (null, $"{Shown(path)} is not a usable {what} name");
        }
    }

    private static string? Probe(string folder)
    {
        var probe = Path.Combine(folder, $".nightlens-write-test-{Environment.ProcessId}");
        try
        {
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.Write(new byte[ProbeBytes]);
                stream.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(probe); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return $"nothing can be written in {Shown(folder)} ({LogText.Clip(e.Message, 200)})";
        }
    }

    private static string Shown(string path) => LogText.Quote(path);
}
