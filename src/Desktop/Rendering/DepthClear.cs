using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// Clears only the depth buffer, for cameras that draw over the picture before them. raylib clears colour
/// and depth together, so this calls OpenGL's glClear itself; where OpenGL cannot be found it does nothing.
/// </summary>
internal static unsafe class DepthClear
{
    private const uint DepthBufferBit = 0x100;
    private static readonly delegate* unmanaged<uint, void> GlClear = Find();

    public static void Run()
    {
        if (GlClear == null)
            return;
        Rlgl.DrawRenderBatchActive();
        GlClear(DepthBufferBit);
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                return (delegate* unmanaged<uint, void>)fn;
        }
        return null;
    }
}
