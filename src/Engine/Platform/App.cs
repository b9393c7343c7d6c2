using Nightlens.Engine.Core;

namespace Nightlens.Engine.Platform;

/// <summary>Application-wide requests: frame-rate target, quitting and opening pages.</summary>
public sealed class App
{
    private readonly IPageOpener _pages;
    private readonly Log _log;

    public App(IPageOpener pages, Log log)
    {
        _pages = pages;
        _log = log;
    }

    /// <summary>Frames per second to aim for; -1 for the platform's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool QuitRequested { get; private set; }

    /// <summary>The build's version text.</summary>
    public string Version { get; set; } = "1.0";

    public void Quit()
    {
        if (!QuitRequested)
            _log.Info("Quit requested.");
        QuitRequested = true;
    }

    /// <summary>Opens a web page in the system's browser; false when it could not.</summary>
    public bool OpenUrl(string url) => _pages.Open(url);
}

/// <summary>For headless runs: records what would have been opened.</summary>
public sealed class NullPageOpener(Log log) : IPageOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string url)
    {
        Opened.Add(url);
        log.Info($"Would open {url}");
        return true;
    }
}

/// <summary>For runs without network: every request fails at once.</summary>
public sealed class NullWebClient(Log log) : IWebClient
{
    public WebRequest Get(string url)
    {
        log.Warning("No web access in this run; request not made.");
        var request = new WebRequest(url);
        request.Fail(0, "no web access in this run");
        return request;
    }
}
