namespace Nightlens.Engine.Platform;

/// <summary>The window or screen the game draws to. Requests take effect at once here; the backend reports the real size back.</summary>
public sealed class Screen
{
    public Screen(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool FullScreen { get; private set; }

    /// <summary>Counts resolution requests so a backend sees each one once.</summary>
    public int RequestVersion { get; private set; }

    /// <summary>Resolutions the display offers, largest last; the backend fills it.</summary>
    public List<(int Width, int Height)> Resolutions { get; } = [];

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
            return;
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        RequestVersion++;
    }

    public void SetFullScreen(bool fullScreen)
    {
        if (FullScreen == fullScreen)
            return;
        FullScreen = fullScreen;
        RequestVersion++;
    }

    /// <summary>Called by the backend when the window's real size changed; not a request.</summary>
    public void ReportSize(int width, int height, bool fullScreen)
    {
        if (width > 0) Width = width;
        if (height > 0) Height = height;
        FullScreen = fullScreen;
    }
}

public enum CursorLock { None, Locked, Confined }

public sealed class Cursor
{
    public CursorLock LockState { get; set; }
    public bool Visible { get; set; } = true;
}
