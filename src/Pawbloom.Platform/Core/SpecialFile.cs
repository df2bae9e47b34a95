using System.Runtime.InteropServices;

namespace Pawbloom.Platform;

/// <summary>
/// Tells a FIFO, a device or a socket (or a link to one) from a regular file without opening it: opening a FIFO
/// waits for a writer for ever, and a device may never end. .NET reports all of these as plain files, so the type
/// comes from the system's own <c>statx</c> (whose layout is the same on every architecture).
/// </summary>
public static class SpecialFile
{
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1;
    private const int STATX_SIZE = 256;
    private const int MODE_OFFSET = 28;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int S_IFDIR = 0x4000;

    /// <summary>
    /// True when <paramref name="path"/>, links followed, is neither a regular file nor a folder. A missing path (or
    /// a dangling link) is not special: reading it says it is missing.
    /// </summary>
    public static bool Is(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var buffer = new byte[STATX_SIZE];
        try
        {
            if (statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // a C library without statx: the files are read as before
        }
        int type = MemoryMarshal.Read<ushort>(buffer.AsSpan(MODE_OFFSET)) & S_IFMT;
        return type != S_IFREG && type != S_IFDIR;
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
