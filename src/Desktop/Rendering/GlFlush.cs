using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// Hands the draws sent so far to the GL driver without waiting for them. A software renderer bins a
/// target's draws and only starts rasterising them when they are flushed (by default when the target changes
/// or the frame is swapped), so its raster threads would sit idle while the rest of the scene is still being
/// sent. Flushing at a few points in the frame lets them work on the first part meanwhile; a hardware driver
/// takes a flush as a cheap hint and draws the same picture.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> _flush;
    private static delegate* unmanaged<void> _finish;
    private static bool _looked;

    /// <summary>Flushes raylib's own batch (so the order of draws is kept), then the driver's queue.</summary>
    public static void Now()
    {
        if (!_looked)
            Find();
        if (_flush == null)
            return;
        Rlgl.DrawRenderBatchActive();
        _flush();
    }

    /// <summary>Sends raylib's batch and waits until the driver has drawn everything sent so far; for measuring a frame's whole cost.</summary>
    public static void Finish()
    {
        if (!_looked)
            Find();
        Rlgl.DrawRenderBatchActive();
        if (_finish != null)
            _finish();
    }

    // The entry point raylib's own GL loader filled in, so the call goes to the context raylib draws with.
    // A raylib build that does not export it simply gets no early flushes.
    private static void Find()
    {
        _looked = true;
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (NativeLibrary.TryGetExport(library, "glad_glFlush", out var slot))
                _flush = (delegate* unmanaged<void>)*(IntPtr*)slot;
            if (NativeLibrary.TryGetExport(library, "glad_glFinish", out var finish))
                _finish = (delegate* unmanaged<void>)*(IntPtr*)finish;
        }
        catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException)
        {
            _flush = null;
            _finish = null;
        }
    }
}
