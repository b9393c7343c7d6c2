/*
 * Decides whether a URL may be fetched and cuts URLs down for the log. TryParse runs its checks in
 * order and stops at the first that fails, giving either a Uri or a reason; it asks IsLoopback
 * before accepting plain http. Both ForLog overloads end in LogText.Quote, and nothing here keeps
 * state.
 */
using System.Net;

namespace Nightlens.Engine.Platform;

/// <summary>Which URLs the game may fetch, and how they appear in the log.</summary>
internal static class WebAddress
{
    /// <summary>Absolute http(s) without credentials; plain http only to this machine.</summary>
    public static bool TryParse(string? text, out Uri uri, out string reason)
    {
        // On false this stays null despite the non-nullable type, so callers must test the result
        // before using it.
        uri = null!;
        if (string.IsNullOrWhiteSpace(text))
        {
            reason = "the URL is empty";
            return false;
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? parsed))
        {
            reason = "it is not a valid absolute URL";
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeHttp)
        {
            reason = $"the scheme {LogText.Quote(parsed.Scheme)} is not http or https";
            return false;
        }

        if (parsed.Host.Length == 0)
        {
            reason = "it has no host";
            return false;
        }

        if (parsed.UserInfo.Length > 0)
        {
            reason = "credentials in the URL are not allowed";
            return false;
        }

        if (parsed.Scheme == Uri.UriSchemeHttp && !IsLoopback(parsed))
        {
            reason = "plain http is only allowed to this machine; use https";
            return false;
        }

        uri = parsed;
        reason = "";
        return true;
    }

    public static bool IsLoopback(Uri uri) =>
        uri.HostNameType == UriHostNameType.Dns
            ? string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)
            : IPAddress.TryParse(uri.Host, out IPAddress? address) && IPAddress.IsLoopback(address);

    /// <summary>
    /// Uri.Port falls back to the scheme's default, so https without a port matches https with
    /// :443.
    /// </summary>
    public static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && a.Port == b.Port && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase);

    /// <summary>Scheme, host, port and path only: queries, fragments and credentials can carry secrets.</summary>
    public static string ForLog(Uri uri) =>
        LogText.Quote(uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped));

    public static string ForLog(string? text)
    {
        if (text is not null && Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && !uri.IsFile)
        {
            return ForLog(uri);
        }

        if (text is null)
        {
            return LogText.Quote(null);
        }

        // Text that did not parse, or parsed as a file, is cut by hand: "//user:pw@host/x?q=1"
        // becomes "//host/x". Taking the last '@' also drops a password that contains one.
        int cut = text.AsSpan().IndexOfAny('?', '#');
        string head = cut >= 0 ? text[..cut] : text;
        int at = head.LastIndexOf('@');
        if (at >= 0)
        {
            int start = head.IndexOf("//", StringComparison.Ordinal);
            head = start >= 0 && start < at ? head[..(start + 2)] + head[(at + 1)..] : head[(at + 1)..];
        }

        return LogText.Quote(head);
    }
}
