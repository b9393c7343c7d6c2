using System.Runtime.InteropServices;

namespace Nightlens.Desktop.Platform;

/// <summary>
/// The size of the X screen, asked before the window opens: a window larger than the screen cannot be
/// shown, and a huge one would still be drawn at full size every frame.
/// </summary>
internal static partial class DisplaySize
{
    /// <summary>The default screen of $DISPLAY; null where there is no X display to ask (Wayland, Windows, macOS).</summary>
    public static (int Width, int Height)? OfScreen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return null;
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
                return null;
            try
            {
                return Of(display);
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The default screen's size on an open connection.</summary>
    internal static (int Width, int Height)? Of(IntPtr display)
    {
        int screen = XDefaultScreen(display);
        int w = XDisplayWidth(display, screen), h = XDisplayHeight(display, screen);
        return w > 0 && h > 0 ? (w, h) : null;
    }

    /// <summary>Null when (width, height) fits in the largest size; otherwise the message that refuses it.</summary>
    public static string? Refusal(int width, int height, (int Width, int Height) largest, string what) =>
        width <= largest.Width && height <= largest.Height
            ? null
            : $"A window of {width}x{height} is larger than {what} can show ({largest.Width}x{largest.Height}); choose a smaller --width and --height.";

    /// <summary>
    /// A stored window size that the display cannot show falls back to the largest offered size that fits (the
    /// display's own size is among them); null when (width, height) fits as it is.
    /// </summary>
    public static (int Width, int Height)? Fallback(int width, int height, (int Width, int Height) largest, IEnumerable<(int Width, int Height)> offered)
    {
        if (width <= largest.Width && height <= largest.Height)
            return null;
        (int Width, int Height) best = (0, 0);
        foreach (var size in offered)
        {
            if (size.Width <= largest.Width && size.Height <= largest.Height && (long)size.Width * size.Height > (long)best.Width * best.Height)
                best = size;
        }
        return best.Width > 0 ? best : largest;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
