using System.Runtime.InteropServices;

namespace Nightlens.Engine.Platform;

/// <summary>
/// Flushes a folder's own entries to disk, so that a rename inside it survives a power cut.
/// </summary>
internal static partial class DirectorySync
{
    private const int LinuxCloseOnExec = 0x80000;
    private const int MacCloseOnExec = 0x1000000;

    public static void Flush(string folder)
    {
        // NTFS journals renames itself and Windows offers no way to fsync a folder.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // O_RDONLY is 0 everywhere; close-on-exec keeps the descriptor out of any child we start meanwhile.
        int flags = OperatingSystem.IsLinux() ? LinuxCloseOnExec : OperatingSystem.IsMacOS() ? MacCloseOnExec : 0;
        int fd = Open(folder, flags);
        if (fd < 0)
        {
            // Best effort: the file itself is already flushed and renamed.
            return;
        }

        _ = Fsync(fd);
        _ = Close(fd);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
