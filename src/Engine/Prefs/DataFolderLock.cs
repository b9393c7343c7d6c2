using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Nightlens.Engine.Prefs;

/// <summary>Another copy of the game (or another host) already holds the data folder.</summary>
public sealed class DataFolderInUseException(string folder)
    : IOException($"The game is already running with the data folder {Platform.LogText.Clip(folder, 300)}; close that copy first, or choose another folder with --data-dir.")
{
    public string Folder { get; } = folder;
}

/// <summary>
/// One copy of the game per data folder: two copies on one folder would each save their own stale table over the
/// other's changes. The lock is the operating system's own lock on a file in the folder (flock on Unix, an
/// unshared handle on Windows), so it ends with the process however that ends: a crash or a kill leaves no stale
/// marker behind. The file itself holds nothing and may stay.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "nightlens.lock";

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;

    private FileStream? _stream;

    private DataFolderLock(FileStream? stream, string folder)
    {
        _stream = stream;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>False when the folder could not hold a lock file (read-only, say): nothing is guarded, and nothing can be saved there either.</summary>
    public bool IsHeld => _stream != null;

    /// <summary>Takes the lock on <paramref name="folder"/>, which must exist.</summary>
    /// <exception cref="DataFolderInUseException">Another copy holds it.</exception>
    public static DataFolderLock Take(string folder)
    {
        string full = Path.GetFullPath(folder);
        string file = Path.Combine(full, FileName);
        FileStream stream;
        try
        {
            // Unshared: on Windows that is the lock; on Unix the runtime takes a flock for it, and so do we below,
            // so the lock holds even where the runtime's own locking is switched off.
            stream = new FileStream(file, new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate,
                Access = FileAccess.ReadWrite,
                Share = FileShare.None,
                Options = FileOptions.None,
            });
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new DataFolderInUseException(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder the game cannot write to: the stores will say so when they save; there is nothing to guard.
            return new DataFolderLock(null, full);
        }

        if (!OperatingSystem.IsWindows() && !TryFlock(stream.SafeFileHandle))
        {
            stream.Dispose();
            throw new DataFolderInUseException(full);
        }

        return new DataFolderLock(stream, full);
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    private static bool IsSharingViolation(IOException e) =>
        (e.HResult & 0xFFFF) is 32 or 33 // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION: also what the runtime reports for a held flock
        || e.HResult == LinuxWouldBlock || e.HResult == MacWouldBlock;

    private static bool TryFlock(SafeFileHandle handle)
    {
        int result;
        try
        {
            result = Flock((int)handle.DangerousGetHandle(), LockExclusive | LockNonBlocking);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // no flock to call: the runtime's lock is all there is
        }

        if (result == 0)
            return true;
        int errno = Marshal.GetLastPInvokeError();
        // Any other failure (a file system without locks) leaves the game running as before.
        return errno != (OperatingSystem.IsMacOS() ? MacWouldBlock : LinuxWouldBlock);
    }

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
