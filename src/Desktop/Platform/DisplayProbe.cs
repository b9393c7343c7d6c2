using System.Runtime.InteropServices;

namespace Nightlens.Desktop.Platform;

/// <summary>
/// Asks X whether the display can be opened before raylib tries, because raylib carries on after a failed
/// start of its window system and crashes instead of saying what is wrong. The same connection tells the
/// screen's size, and it stays open until the window is: an X server whose last client leaves starts over
/// (Xvfb does), and the window's own connection would then wait for it.
/// </summary>
internal static partial class DisplayProbe
{
    private static IntPtr _held;

    /// <summary>Null when the display opens (or cannot be checked here); otherwise what went wrong.</summary>
    public static string? Problem(out (int Width, int Height)? screen)
    {
        screen = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "There is no display to open the window on (DISPLAY is not set)."
                : null;
        }
        try
        {
            // Threads first, as the window library asks for them, so this connection is made as its own is.
            _ = XInitThreads();
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
                return $"The display {display} cannot be opened (is the X server running, and may this user use it?).";
            screen = DisplaySize.Of(handle);
            Release();
            _held = handle;
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Closes the probe's connection, once the window has its own.</summary>
    public static void Release()
    {
        if (_held == IntPtr.Zero)
            return;
        _ = XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
