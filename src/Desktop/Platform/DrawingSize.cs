using Raylib_cs;

namespace Nightlens.Desktop.Platform;

/// <summary>
/// The size of the picture the window really shows. In full screen the monitor may not have the requested mode
/// and takes its nearest one: raylib then keeps the requested size as its "screen" but draws (and reports the
/// mouse) in the larger frame, so the game must lay out, draw and read the pointer at that size.
/// </summary>
internal static class DrawingSize
{
    public static (int Width, int Height) Current()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        return w > 0 && h > 0 ? (w, h) : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
