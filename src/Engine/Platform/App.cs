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

    /// <summary>The player's frame cap: -1 leaves the game's target, 0 draws as fast as it can, otherwise frames per second.</summary>
    public int FrameCap
    {
        get => _frameCap;
        set => _frameCap = value < 0 ? -1 : Math.Min(value, 1000);
    }

    private int _frameCap = -1;

    /// <summary>The rate the host paces frames at: the player's cap when set (0 for none), else the game's target.</summary>
    public int FrameRateInForce => _frameCap >= 0 ? _frameCap : TargetFrameRate;

    /// <summary>The window has the keyboard focus (the backend reports it; true where there is no window).</summary>
    public bool HasFocus { get; set; } = true;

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
