using System.Text;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using static System.FormattableString;

namespace Nightlens.Engine.Resources;

/// <summary>
/// Text files under content/Resources, named like "3/Campaign" for 3/Campaign.txt.
/// Read fresh on every call: tools and modders change them while the game runs.
/// </summary>
public sealed class TextResources
{
    private const string Extension = ".txt";

    /// <summary>Translation files are read whole for every label; the longest text (the credits) is a few KB.</summary>
    public const long MaxBytes = 1 << 20;

    // Names Windows treats as devices in any folder, with or without an extension.
    private static readonly HashSet<string> DeviceNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    private readonly string root;
    private readonly Log log;

    public TextResources(string resourcesRoot, Log log)
    {
        ArgumentNullException.ThrowIfNull(resourcesRoot);
        ArgumentNullException.ThrowIfNull(log);
        root = Path.GetFullPath(resourcesRoot);
        this.log = log;
    }

    // Every label reads its file afresh, so one bad file would be reported once per label: each problem is said once.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> reported = new(StringComparer.Ordinal);

    private void Report(LogLevel level, string message)
    {
        if (!reported.TryAdd(message, 0))
        {
            return;
        }

        if (level == LogLevel.Warning)
        {
            log.Warning(message);
        }
        else
        {
            log.Error(message);
        }
    }

    /// <summary>The whole file as text (byte order mark removed), or null after one error line (said once however often it is asked for).</summary>
    public string? LoadText(string path)
    {
        if (!IsValidPath(path, out string reason))
        {
            Report(LogLevel.Error, $"Resource path {LogText.Quote(path)} refused: {reason}.");
            return null;
        }

        string file = Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar) + Extension);
        string? realRoot = RealPath.Resolve(root);
        string? realFile = RealPath.Resolve(file);
        if (realRoot is null || realFile is null)
        {
            Report(LogLevel.Error, $"Resource path {LogText.Quote(path)} refused: the symbolic links under {LogText.Quote(root)} go round in a loop.");
            return null;
        }

        if (!RealPath.IsInside(realFile, realRoot) || string.Equals(realFile, realRoot, StringComparison.Ordinal))
        {
            Report(LogLevel.Error, $"Resource path {LogText.Quote(path)} refused: {LogText.Quote(file)} is a link leading outside the resources folder, to {LogText.Quote(realFile)}.");
            return null;
        }

        byte[] bytes;
        try
        {
            // The checked path, not the one with links in it, so a link swapped in meanwhile is not followed.
            bytes = OrdinaryFile.ReadAllBytes(realFile, MaxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Report(LogLevel.Error, $"Resource {LogText.Quote(path)} not found: looked for {LogText.Quote(file)}.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Error, $"Resource {LogText.Quote(path)} could not be read from {LogText.Quote(file)}: {LogText.Clip(e.Message, 300)}.");
            return null;
        }

        return Decode(bytes, path, file);
    }

    /// <summary>Checks the shape of a resource path without touching the disk.</summary>
    public static bool IsValidPath(string path, out string reason)
    {
        reason = Check(path) ?? "";
        return reason.Length == 0;
    }

    private static string? Check(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "the path is empty";
        }

        foreach (char c in path)
        {
            if (char.IsControl(c))
            {
                return Invariant($"it contains the control character U+{(int)c:X4}");
            }

            if (c == '\\')
            {
                return "it contains a backslash; use '/' between folders";
            }

            if (c == ':')
            {
                return "it contains ':' (a drive letter or stream name)";
            }

            if (c is '<' or '>' or '"' or '|' or '?' or '*')
            {
                return $"it contains '{c}', which is not allowed in file names on every system";
            }
        }

        if (path[0] == '/')
        {
            return "it starts with '/'; resource paths are relative to the resources folder";
        }

        foreach (string segment in path.Split('/'))
        {
            if (segment.Length == 0)
            {
                return "it has an empty part (\"//\" or a '/' at the end)";
            }

            if (segment is "." or "..")
            {
                return $"it has a '{segment}' part";
            }

            // Windows drops trailing dots and spaces, so "a." would quietly mean "a".
            if (segment[^1] is '.' or ' ')
            {
                return $"the part {LogText.Quote(segment)} ends with '{segment[^1]}'";
            }

            string stem = segment.Split('.')[0].TrimEnd(' ');
            if (DeviceNames.Contains(stem))
            {
                return $"the part {LogText.Quote(segment)} is a device name on Windows";
            }
        }

        return null;
    }

    private string Decode(byte[] bytes, string path, string file)
    {
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith(Encoding.UTF8.Preamble))
        {
            text = text[Encoding.UTF8.Preamble.Length..];
        }

        if (Utf8Text.TryDecode(bytes, out string decoded, out int badLine))
        {
            return decoded;
        }

        // Keep the game going with the readable parts; the log says which file and line need fixing.
        Report(LogLevel.Warning, Invariant($"Resource {LogText.Quote(path)} in {LogText.Quote(file)} is not valid UTF-8 (first at line {badLine}); unreadable bytes were replaced."));
        return Encoding.UTF8.GetString(text);
    }
}
