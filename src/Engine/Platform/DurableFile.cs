using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Nightlens.Engine.Platform;

/// <summary>
/// Whole-file writes that leave either the old or the new content on disk, never a mix,
/// even when the game is killed or the machine loses power in the middle of a save.
/// </summary>
public static class DurableFile
{
    // Temp files are named "<file>.nightlens-tmp-<pid>-<random>" so that a later start can tell
    // which ones a dead process left behind.
    internal const string TempMarker = ".nightlens-tmp-";

    // Process start times are not exact on every system; a temp file must be clearly older than
    // the process carrying its id before we call it someone else's leftover.
    private static readonly TimeSpan StartTimeSlack = TimeSpan.FromSeconds(2);

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Replaces the file with <paramref name="text"/> as UTF-8 without a byte order mark.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <summary>Replaces the file with <paramref name="bytes"/>.</summary>
    /// <param name="ownerOnly">On Unix the file is created 0600 from the start, never readable by others.</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = false) =>
        Write(path, bytes, ownerOnly, overwrite: true);

    /// <summary>Writes a new file; returns false and leaves the existing one alone if the path is taken.</summary>
    public static bool CreateNew(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = false) =>
        Write(path, bytes, ownerOnly, overwrite: false);

    /// <summary>
    /// Deletes temp files of <paramref name="path"/> that no live writer can own: their process is gone,
    /// or the process now carrying that id started after the temp file was last written.
    /// </summary>
    public static int RemoveStaleTempFiles(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            return 0;
        }

        string prefix = Path.GetFileName(full) + TempMarker;
        List<string> candidates;
        try
        {
            candidates = Directory.EnumerateFiles(folder).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        int removed = 0;
        foreach (string candidate in candidates)
        {
            string name = Path.GetFileName(candidate);
            if (name.StartsWith(prefix, StringComparison.Ordinal)
                && TryReadProcessId(name.AsSpan(prefix.Length), out int processId)
                && IsStale(candidate, processId)
                && TryDelete(candidate))
            {
                removed++;
            }
        }

        return removed;
    }

    internal static string TempPathFor(string fullPath, int processId) =>
        string.Create(CultureInfo.InvariantCulture, $"{fullPath}{TempMarker}{processId}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4))}");

    private static bool Write(string path, ReadOnlySpan<byte> bytes, bool ownerOnly, bool overwrite)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new ArgumentException($"'{path}' has no folder.", nameof(path));
        Directory.CreateDirectory(folder);

        string? temp = TempPathFor(full, Environment.ProcessId);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (ownerOnly && !OperatingSystem.IsWindows())
            {
                // Applied by open(2) itself, so there is no moment where the file has wider permissions.
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (overwrite)
            {
                File.Move(temp, full, overwrite: true);
            }
            else
            {
                try
                {
                    File.Move(temp, full, overwrite: false);
                }
                catch (IOException) when (File.Exists(full))
                {
                    return false;
                }
            }

            temp = null;
        }
        finally
        {
            if (temp is not null)
            {
                TryDelete(temp);
            }
        }

        DirectorySync.Flush(folder);
        return true;
    }

    private static bool TryReadProcessId(ReadOnlySpan<char> rest, out int processId)
    {
        int dash = rest.IndexOf('-');
        processId = 0;
        return dash > 0
            && int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out processId)
            && processId > 0;
    }

    private static bool IsStale(string tempFile, int processId)
    {
        try
        {
            DateTime written = File.GetLastWriteTimeUtc(tempFile);
            using var process = Process.GetProcessById(processId);
            // Covers our own id too: a temp file older than this process came from an earlier run
            // that happened to have the same id and crashed.
            return written < process.StartTime.ToUniversalTime() - StartTimeSlack;
        }
        catch (ArgumentException)
        {
            return true; // no such process
        }
        catch (InvalidOperationException)
        {
            return true; // exited while we looked
        }
        catch (Exception e) when (e is Win32Exception or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            return false; // cannot tell; leaving a stray file is harmless, deleting a live one is not
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
