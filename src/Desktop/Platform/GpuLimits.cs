using System.Runtime.InteropServices;

namespace Nightlens.Desktop.Platform;

/// <summary>
/// The largest picture the GPU can draw into: the image effects render the whole window into textures, so
/// a window wider or taller than the largest texture cannot be drawn. Asked with the window's context current.
/// </summary>
internal static partial class GpuLimits
{
    private const uint MaxTextureSize = 0x0D33;

    /// <summary>The largest texture side, or null where OpenGL cannot be asked here.</summary>
    public static unsafe int? LargestTexture()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        try
        {
            int size = 0;
            glGetIntegerv(MaxTextureSize, &size);
            return size > 0 ? size : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glGetIntegerv(uint name, int* data);
}
