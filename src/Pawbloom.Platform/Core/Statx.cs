using System.Runtime.InteropServices;

namespace Pawbloom.Platform;

/// <summary>
/// The one door to the system's <c>statx</c>: what a name stands for (a FIFO, a device, a file), its size and its
/// write time, asked without opening it. .NET tells a folder from a file but not a FIFO from a file, and opening a
/// FIFO waits for a writer for ever. Its record has the same layout on every architecture, unlike stat's.
/// </summary>
internal static class Statx
{
    public const int AT_FDCWD = -100;
    public const int AT_SYMLINK_NOFOLLOW = 0x100;
    public const int AT_EMPTY_PATH = 0x1000;

    public const uint STATX_TYPE = 0x1;
    public const uint STATX_MTIME = 0x40;
    public const uint STATX_SIZE = 0x200;

    public const int S_IFMT = 0xF000;
    public const int S_IFIFO = 0x1000;
    public const int S_IFCHR = 0x2000;
    public const int S_IFDIR = 0x4000;
    public const int S_IFBLK = 0x6000;
    public const int S_IFREG = 0x8000;
    public const int S_IFLNK = 0xA000;
    public const int S_IFSOCK = 0xC000;

    public const int BUFFER_SIZE = 256;
    private const int MODE_OFFSET = 28;
    private const int SIZE_OFFSET = 40;
    private const int MTIME_OFFSET = 112;

    /// <summary>0, or -1 with the error in the last P/Invoke error; throws DllNotFound / EntryPointNotFound where libc lacks it.</summary>
    public static int Query(int dirfd, string path, int flags, uint mask, byte[] buffer) => statx(dirfd, path, flags, mask, buffer);

    /// <summary>As <see cref="Query(int, string, int, uint, byte[])"/>, into a new record.</summary>
    public static int Query(int dirfd, string path, int flags, uint mask, out byte[] buffer)
    {
        buffer = new byte[BUFFER_SIZE];
        return statx(dirfd, path, flags, mask, buffer);
    }

    public static int Kind(byte[] buffer) => MemoryMarshal.Read<ushort>(buffer.AsSpan(MODE_OFFSET)) & S_IFMT;

    public static long Size(byte[] buffer) => (long)Math.Min(MemoryMarshal.Read<ulong>(buffer.AsSpan(SIZE_OFFSET)), long.MaxValue);

    public static DateTime WrittenUtc(byte[] buffer)
    {
        long seconds = MemoryMarshal.Read<long>(buffer.AsSpan(MTIME_OFFSET));
        uint nanoseconds = MemoryMarshal.Read<uint>(buffer.AsSpan(MTIME_OFFSET + 8));
        return DateTime.UnixEpoch.AddTicks(seconds * TimeSpan.TicksPerSecond + nanoseconds / 100);
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
