using System.Globalization;
using System.Text;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;

namespace Nightlens.Desktop.Hosting;

/// <summary>
/// One run's log in the logs folder, a line an entry with its time, kept beside the last runs' logs (the oldest
/// beyond <see cref="Kept"/> are removed when a run starts). Each line is flushed as written, so a crash loses
/// nothing before it. Safe to write from several threads.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const int Kept = 5;
    private const string Prefix = "nightlens-";
    private const string Extension = ".log";

    private readonly StreamWriter _writer;
    private readonly Lock _gate = new();

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    public string Path { get; }

    /// <summary>A new log in <paramref name="folder"/>; older ones beyond the last <see cref="Kept"/> runs are removed.</summary>
    public static LogFile Open(string folder, DateTime now)
    {
        Directory.CreateDirectory(folder);
        // Sortable by name, and two starts in the same millisecond still get a file each.
        string stamp = now.ToUniversalTime().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = System.IO.Path.Combine(folder, $"{Prefix}{stamp}-{Environment.ProcessId}{Extension}");
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        RemoveOld(folder, path);
        return new LogFile(path, writer);
    }

    private static void RemoveOld(string folder, string current)
    {
        var logs = Directory.GetFiles(folder, Prefix + "*" + Extension)
            .Where(f => f != current)
            .OrderByDescending(f => System.IO.Path.GetFileName(f), StringComparer.Ordinal)
            .Skip(Kept - 1);
        foreach (var old in logs)
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Another run may still have it open (Windows); it goes next time.
            }
        }
    }

    public void Write(LogEntry entry) => Write(Line(DateTime.UtcNow, entry));

    /// <summary>
    /// The entry as one line of the file. Control characters are escaped; the lines of a message that has
    /// several (a stack) are indented, so nothing inside a message can pass for an entry of its own.
    /// </summary>
    public static string Line(DateTime utc, LogEntry entry)
    {
        string level = entry.Level switch
        {
            LogLevel.Error => "error",
            LogLevel.Warning => "warning",
            _ => "info",
        };
        string text = LogText.ForTerminal(entry.Message).Replace("\t", "    ", StringComparison.Ordinal).TrimEnd('\n');
        return utc.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + "Z " + level + ": " + text.Replace("\n", "\n    ", StringComparison.Ordinal);
    }

    private void Write(string line)
    {
        lock (_gate)
        {
            try
            {
                _writer.WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // A full disk must not end the game; the terminal still has the entry.
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
            _writer.Dispose();
    }

    /// <summary>
    /// The logs folder: in the chosen data folder when one is given, else the platform's place for state:
    /// XDG_STATE_HOME (or ~/.local/state) on Linux, ~/Library/Logs on macOS, %LOCALAPPDATA% on Windows.
    /// </summary>
    public static string FolderFor(string dataFolder, bool dataFolderChosen, Func<string, string?> getEnvironment)
    {
        if (!dataFolderChosen)
        {
            if (OperatingSystem.IsWindows() && Rooted(getEnvironment("LOCALAPPDATA")) is { } local)
                return System.IO.Path.Combine(local, "Nightlens", "logs");
            if (OperatingSystem.IsMacOS() && Rooted(getEnvironment("HOME")) is { } macHome)
                return System.IO.Path.Combine(macHome, "Library", "Logs", "Nightlens");
            if (OperatingSystem.IsLinux())
            {
                if (Rooted(getEnvironment("XDG_STATE_HOME")) is { } state)
                    return System.IO.Path.Combine(state, "nightlens", "logs");
                if (Rooted(getEnvironment("HOME")) is { } home)
                    return System.IO.Path.Combine(home, ".local", "state", "nightlens", "logs");
            }
        }
        return System.IO.Path.Combine(dataFolder, "logs");
    }

    // XDG asks for relative values to be ignored, and a relative folder would depend on where the game was started.
    private static string? Rooted(string? value) => !string.IsNullOrEmpty(value) && System.IO.Path.IsPathRooted(value) ? value : null;
}
