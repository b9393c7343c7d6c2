using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Yaml;

namespace Nightlens.Game.Update;

/// <summary>
/// Where the maker publishes the version file and the download page: a base address read from
/// content/update.yaml (<c>host:</c>), which the desktop may replace or switch off from its command line.
/// With no host nothing is fetched. One per world: use <see cref="For"/>.
/// </summary>
public sealed class UpdateSettings
{
    public const string FileName = "update.yaml";
    public const string VersionPath = "/home/other/qvversion";
    public const string PagePath = "/home/other/qvupdate.html";

    private string? _hostOverride;
    private string _fileHost = "";
    private string _fileSource = "";
    private bool _read;
    private string? _reported;

    /// <summary>This world's settings, with the content's update.yaml read on first use.</summary>
    public static UpdateSettings For(World world)
    {
        var settings = world.Service<UpdateSettings>();
        if (!settings._read)
        {
            settings._read = true;
            if (world.Content != null)
                settings.ReadFile(Path.Combine(world.Content, FileName), world.Log);
        }
        return settings;
    }

    /// <summary>The base address, such as "https://updates.example.org"; empty for none. Setting it wins over the file.</summary>
    public string Host
    {
        get => _hostOverride ?? _fileHost;
        set => _hostOverride = value ?? "";
    }

    /// <summary>Named in log lines about a host that was set rather than read from the file.</summary>
    public string OverrideSource { get; set; } = "--update-host";

    /// <summary>False: no version file is fetched (the desktop's --no-update-check). The download page still opens.</summary>
    public bool CheckEnabled { get; set; } = true;

    /// <summary>
    /// The version file and download page of <see cref="Host"/>; false when there is no host, or (with one error
    /// per bad host, naming where it came from) when it is not a plain http(s) base address.
    /// </summary>
    public bool TryGetAddresses(Log log, out Uri versionFile, out Uri downloadPage)
    {
        versionFile = downloadPage = null!;
        var host = Host;
        if (host.Length == 0)
            return false;
        if (!TryParseBase(host, out var baseAddress, out var reason))
        {
            if (_reported != host)
            {
                _reported = host;
                var source = _hostOverride != null ? OverrideSource : _fileSource;
                log.Error($"Update host from {source} not used: {reason}; there is no update check.");
            }
            return false;
        }
        var origin = baseAddress.GetLeftPart(UriPartial.Authority);
        versionFile = new Uri(origin + VersionPath);
        downloadPage = new Uri(origin + PagePath);
        return true;
    }

    /// <summary>
    /// Accepts an absolute http or https address with a host and nothing after it but an optional "/":
    /// no credentials, path, query or fragment, no spaces or control characters. Reasons never repeat the text,
    /// which could hold a password.
    /// </summary>
    public static bool TryParseBase(string text, out Uri baseAddress, out string reason)
    {
        baseAddress = null!;
        if (string.IsNullOrEmpty(text))
        {
            reason = "it is empty";
            return false;
        }
        foreach (var c in text)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c == '\\')
            {
                reason = "it contains a space, a control character or a backslash";
                return false;
            }
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.IsFile || uri.IsUnc)
        {
            reason = "it is not an absolute web address such as \"https://updates.example.org\"";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
        {
            reason = $"its scheme \"{uri.Scheme}\" is not http or https";
            return false;
        }
        if (uri.UserInfo.Length > 0 || text.Contains('@', StringComparison.Ordinal))
        {
            reason = "it carries credentials";
            return false;
        }
        if (uri.Host.Length == 0)
        {
            reason = "it names no host";
            return false;
        }
        if (text.Contains('?', StringComparison.Ordinal) || text.Contains('#', StringComparison.Ordinal))
        {
            reason = $"{Shown(uri)} has a query or fragment";
            return false;
        }
        if (uri.AbsolutePath != "/")
        {
            reason = $"{Shown(uri)} has a path; give the server only, the game adds the paths";
            return false;
        }
        baseAddress = uri;
        reason = "";
        return true;
    }

    // The address came from outside (the command line or a file): shortened and without control characters.
    private static string Shown(Uri uri) =>
        LogText.Quote(uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped));

    private void ReadFile(string file, Log log)
    {
        _fileSource = file;
        YamlNode? root;
        try
        {
            root = YamlReader.ReadFile(file);
        }
        catch (YamlFileException ex)
        {
            if (!ex.IsMissing)
                log.Error($"{ex.Message}; there is no update check.");
            return;
        }
        if (root == null || root is YamlScalarNode { Value: "" })
            return;
        if (root is not YamlMappingNode map)
        {
            log.Error($"{file}:{root.Line}: expected settings such as host: \"https://updates.example.org\"; there is no update check.");
            return;
        }
        foreach (var (k, v) in map.Children)
        {
            if (k.Value != "host")
            {
                log.Error($"{file}:{k.Line}: unknown setting {LogText.Quote(k.Value)} (expected \"host\"); left out.");
                continue;
            }
            if (v is not YamlScalarNode scalar)
            {
                log.Error($"{file}:{v.Line}: host: expected one address; there is no update check.");
                continue;
            }
            _fileHost = scalar.Value;
            _fileSource = $"{file}:{v.Line}";
        }
    }
}
