using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Nightlens.Engine.Platform;

/// <summary>
/// Reads files that someone else may have put in place of ours: only an ordinary file, and never more than a
/// cap. A pipe would hang the game before its first frame and a link to a device would fill the memory, so
/// both are refused with an <see cref="IOException"/> that says what the file is. Messages do not name the
/// file; callers do.
/// </summary>
public static partial class OrdinaryFile
{
    private const int LinuxNonBlocking = 0x800;
    private const int LinuxCloseOnExec = 0x80000;
    private const int MacNonBlocking = 0x4;
    private const int MacCloseOnExec = 0x1000000;
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;
    private const int AccessDenied = 13;

    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="IOException">It is a folder, a pipe or a device, larger than <paramref name="maxBytes"/>, or unreadable.</exception>
    /// <exception cref="UnauthorizedAccessException">The account may not read it.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        if (Directory.Exists(path))
            throw new IOException("it is a folder, not a file");
        using var stream = Open(path);
        if (!stream.CanSeek)
            throw new IOException("it is not an ordinary file (a pipe, a socket or a terminal)");
        long size = stream.Length;
        if (size > maxBytes)
            throw new IOException(TooLarge(maxBytes));

        // One byte more than the file claims: an ordinary file gives exactly its size, a device gives more.
        var buffer = new byte[size + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
                break;
            total += read;
        }
        if (total > size)
            throw new IOException("it is not an ordinary file (it gives more than its size: a device?)");
        Array.Resize(ref buffer, total);
        return buffer;
    }

    private static string TooLarge(long maxBytes) => maxBytes >= 1 << 20
        ? string.Create(CultureInfo.InvariantCulture, $"it is larger than {maxBytes >> 20} MB, more than a file of this kind can be")
        : string.Create(CultureInfo.InvariantCulture, $"it is larger than {maxBytes >> 10} KB, more than a file of this kind can be");

    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            // Opened without waiting, so a pipe with no writer cannot hold the game up; reads of ordinary files ignore the flag.
            int flags = OperatingSystem.IsLinux() ? LinuxNonBlocking | LinuxCloseOnExec : MacNonBlocking | MacCloseOnExec;
            int fd;
            try
            {
                fd = OpenUnix(path, flags);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            }
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw errno switch
                {
                    NoSuchFile or NotAFolder => new FileNotFoundException("there is no such file", path),
                    AccessDenied => new UnauthorizedAccessException("the file may not be read by this account"),
                    _ => new IOException(Marshal.GetPInvokeErrorMessage(errno)),
                };
            }
            return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenUnix(string path, int flags);
}
