namespace Nightlens.Engine.Platform;

/// <summary>How the game's window is shown.</summary>
public enum DisplayMode
{
    Windowed,
    /// <summary>A window without a frame covering the monitor, at the monitor's own mode.</summary>
    Borderless,
    FullScreen,
}

/// <summary>
/// The window or screen the game draws to. Requests take effect at once here; the backend reports the real size
/// back. A display the player chose (<see cref="Choose"/>) wins over the requests scenes make for the rest of the run.
/// </summary>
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

    /// <summary>The mode asked for (or reported): windowed, borderless or full screen.</summary>
    public DisplayMode Mode { get; private set; }

    /// <summary>The display the player chose, or null while scenes decide.</summary>
    public (DisplayMode Mode, int Width, int Height)? Choice { get; private set; }

    /// <summary>The player's display: applied at once and kept whatever a scene asks for later.</summary>
    public void Choose(DisplayMode mode, int width, int height)
    {
        if (!Enum.IsDefined(mode))
            mode = DisplayMode.Windowed;
        if (width <= 0 || height <= 0)
            (width, height) = (Width, Height);
        Choice = (mode, width, height);
        Width = width;
        Height = height;
        Mode = mode;
        FullScreen = mode == DisplayMode.FullScreen;
        RequestVersion++;
    }

    /// <summary>Counts resolution requests so a backend sees each one once.</summary>
    public int RequestVersion { get; private set; }

    /// <summary>Resolutions the display offers, largest last; the backend fills it.</summary>
    public List<(int Width, int Height)> Resolutions { get; } = [];

    /// <summary>A scene's request; ignored once the player has chosen a display.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0 || Choice != null)
            return;
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        Mode = fullScreen ? DisplayMode.FullScreen : DisplayMode.Windowed;
        RequestVersion++;
    }

    public void SetFullScreen(bool fullScreen)
    {
        if (FullScreen == fullScreen || Choice != null)
            return;
        FullScreen = fullScreen;
        Mode = fullScreen ? DisplayMode.FullScreen : DisplayMode.Windowed;
        RequestVersion++;
    }

    /// <summary>Called by the backend when the window's real size changed; not a request.</summary>
    public void ReportSize(int width, int height, bool fullScreen)
    {
        if (width > 0) Width = width;
        if (height > 0) Height = height;
        FullScreen = fullScreen;
        if (fullScreen) Mode = DisplayMode.FullScreen;
        else if (Mode == DisplayMode.FullScreen) Mode = DisplayMode.Windowed;
    }
}

public enum CursorLock { None, Locked, Confined }

public sealed class Cursor
{
    public CursorLock LockState { get; set; }
    public bool Visible { get; set; } = true;
}
