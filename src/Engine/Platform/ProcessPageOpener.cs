using System.Diagnostics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Platform;

/// <summary>Opens web pages through the desktop's own opener, with the URL as one plain argument and no shell.</summary>
public sealed class ProcessPageOpener : IPageOpener
{
    private readonly Log log;
    private readonly Func<ProcessStartInfo, bool> start;

    /// <param name="start">Starts the process and says whether it did; tests pass their own to see what would run.</param>
    public ProcessPageOpener(Log log, Func<ProcessStartInfo, bool>? start = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.start = start ?? StartProcess;
    }

    public bool Open(string url)
    {
        if (!TryCheck(url, out Uri uri, out string reason))
        {
            log.Warning($"Refused to open {WebAddress.ForLog(url)} in the browser: {reason}.");
            return false;
        }

        var info = new ProcessStartInfo(OpenerProgram())
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // The normalised form: percent-escaped, so no quote or space can reach the opener's own parsing.
        info.ArgumentList.Add(uri.AbsoluteUri);

        try
        {
            if (start(info))
            {
                return true;
            }

            log.Warning($"Could not open {WebAddress.ForLog(uri)} in the browser: {LogText.Quote(info.FileName)} did not start.");
        }
        catch (Exception e)
        {
            // Whatever the opener does (missing, not executable), the game carries on without the page.
            log.Warning($"Could not open {WebAddress.ForLog(uri)} in the browser: starting {LogText.Quote(info.FileName)} failed ({e.Message}).");
        }

        return false;
    }

    internal static bool TryCheck(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url))
        {
            reason = "the URL is empty";
            return false;
        }

        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "it contains a control character or white space";
                return false;
            }
        }

        if (url[0] == '-')
        {
            reason = "it starts with '-'";
            return false;
        }

        if (url.Contains('\\', StringComparison.Ordinal))
        {
            reason = "it contains a backslash";
            return false;
        }

        // The text itself must start with the scheme; Uri alone would also take "file:", relative paths and more.
        if (!url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
        {
            reason = "only http:// and https:// pages can be opened";
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed) || parsed.Host.Length == 0)
        {
            reason = "it is not a valid absolute URL";
            return false;
        }

        if (parsed.UserInfo.Length > 0)
        {
            reason = "credentials in the URL are not allowed";
            return false;
        }

        uri = parsed;
        reason = "";
        return true;
    }

    private static string OpenerProgram() =>
        OperatingSystem.IsWindows() ? "explorer.exe"
        : OperatingSystem.IsMacOS() ? "open"
        : "xdg-open";

    private static bool StartProcess(ProcessStartInfo info)
    {
        // Not waited for: the runtime reaps it, and the opener exits once the browser has the page.
        using Process? process = Process.Start(info);
        return process is not null;
    }
}
