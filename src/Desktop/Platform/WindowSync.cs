using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Raylib_cs;

namespace Nightlens.Desktop.Platform;

/// <summary>
/// Keeps the window in step with the engine: resolution and full-screen requests are applied once each,
/// a window the player resized is reported back, and the quality's vertical sync is switched on the window.
/// With <c>--windowed</c> full-screen requests keep the window; with a size on the command line the window
/// keeps that size: the player's explicit choice wins over a scene's request for the whole run. Borderless covers
/// the monitor in a frameless window. Losing and regaining the keyboard focus is reported to the engine.
/// </summary>
internal sealed class WindowSync
{
    private readonly bool _forceWindowed;
    private readonly (int Width, int Height)? _pinnedSize;
    private int _requestVersion;
    private int _qualityVersion = -1;
    private int _lastWidth, _lastHeight;
    private bool _focused;
    private bool _seenFocus;
    private bool _borderless;
    private bool _choicePending;
    private int _frames;

    public WindowSync(World world, bool forceWindowed, (int Width, int Height)? pinnedSize = null)
    {
        _forceWindowed = forceWindowed;
        _pinnedSize = pinnedSize;
        _requestVersion = world.Screen.RequestVersion;
        // A display the player chose, put in force before the window opened, is applied once the window has shown a frame.
        _choicePending = world.Screen.Choice != null;
        (_lastWidth, _lastHeight) = DrawingSize.Current();
        FillResolutions(world.Screen);
    }

    /// <summary>Frames to skip per vertical blank beyond the first: VSync 2 halves the rate.</summary>
    public int VSync { get; private set; } = 1;

    public void BeforeFrame(World world)
    {
        var screen = world.Screen;
        _frames++;
        if (screen.RequestVersion != _requestVersion || (_choicePending && _frames > 1))
        {
            _requestVersion = screen.RequestVersion;
            _choicePending = false;
            FitChoice(world);
            Apply(screen);
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            // Only a change is news: a window that never had the focus (a bare X server) is not "in the background".
            _focused = focused;
            if (_seenFocus || focused)
            {
                _seenFocus = true;
                world.App.HasFocus = focused;
                world.Audio.InBackground = !focused;
            }
        }
        var (w, h) = DrawingSize.Current();
        bool full = Raylib.IsWindowFullscreen();
        // Until the player's display is applied, the window's first size is not news for the engine.
        if (!_choicePending && (w != _lastWidth || h != _lastHeight || Raylib.IsWindowResized() || full != screen.FullScreen))
        {
            _lastWidth = w;
            _lastHeight = h;
            screen.ReportSize(w, h, full);
        }
        var q = world.Quality;
        if (q.Version != _qualityVersion)
        {
            _qualityVersion = q.Version;
            VSync = q.VSync;
            if (q.VSync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>
    /// A stored size is checked against the display as a size on the command line is, but not refused: an old
    /// or edited store must not open a window of 16384 pixels a side (gigabytes, seconds a frame). The largest
    /// size that fits is used and becomes the choice the options show; what is stored stays until the player
    /// picks another.
    /// </summary>
    private void FitChoice(World world)
    {
        var screen = world.Screen;
        if (screen.Choice is not { } c || _pinnedSize != null)
            return;
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var largest = mw > 0 && mh > 0 ? (mw, mh) : DisplaySize.OfScreen() ?? (0, 0);
        if (GpuLimits.LargestTexture() is int side)
            largest = largest.Item1 > 0 ? (Math.Min(largest.Item1, side), Math.Min(largest.Item2, side)) : (side, side);
        if (largest.Item1 <= 0 || DisplaySize.Fallback(c.Width, c.Height, largest, screen.Resolutions) is not { } fit)
            return;
        world.Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"The stored window size {c.Width}x{c.Height} is larger than the display can show ({largest.Item1}x{largest.Item2}); using {fit.Width}x{fit.Height}."));
        screen.Choose(c.Mode, fit.Width, fit.Height);
        _requestVersion = screen.RequestVersion;
    }

    private void Apply(Screen screen)
    {
        // The player's choice is what the window should show; the engine's size may already hold a reported one.
        var choice = screen.Choice;
        var mode = choice?.Mode ?? screen.Mode;
        bool wantFull = (choice != null ? mode == DisplayMode.FullScreen : screen.FullScreen) && !_forceWindowed;
        bool wantBorderless = mode == DisplayMode.Borderless && !_forceWindowed && _pinnedSize == null;
        var (width, height) = _pinnedSize ?? (choice is { } c ? (c.Width, c.Height) : (screen.Width, screen.Height));
        // The request changed the engine's size but not the window's: report the kept size back at once.
        if (_pinnedSize != null)
            _lastWidth = _lastHeight = -1;
        if (_borderless && !wantBorderless)
        {
            Raylib.ToggleBorderlessWindowed();
            _borderless = false;
        }
        if (wantBorderless)
        {
            if (Raylib.IsWindowFullscreen())
                Raylib.ToggleFullscreen();
            if (!_borderless)
            {
                Raylib.ToggleBorderlessWindowed();
                _borderless = true;
            }
            _lastWidth = _lastHeight = -1;
            return;
        }
        if (Raylib.IsWindowFullscreen() != wantFull)
        {
            if (wantFull)
            {
                // Full screen takes the monitor's mode closest to the request: raylib switches the video mode.
                Raylib.SetWindowSize(width, height);
                Raylib.ToggleFullscreen();
            }
            else
            {
                Raylib.ToggleFullscreen();
                Raylib.SetWindowSize(width, height);
            }
        }
        else
        {
            Raylib.SetWindowSize(width, height);
        }
    }

    private static void FillResolutions(Screen screen)
    {
        screen.Resolutions.Clear();
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        (int, int)[] common = [(640, 360), (768, 432), (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];
        foreach (var (w, h) in common)
        {
            if (mw <= 0 || (w <= mw && h <= mh))
                screen.Resolutions.Add((w, h));
        }
        if (mw > 0 && !screen.Resolutions.Contains((mw, mh)))
            screen.Resolutions.Add((mw, mh));
    }
}
