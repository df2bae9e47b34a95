using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Pawbloom.Platform;

/// <summary>
/// Reads the small files of the data folder (the save, the window file) whole, and only when they are plain files.
/// A named pipe in a file's place would hold the reading thread until something writes into it, and a device
/// never ends, so what a name stands for (a symbolic link followed) is asked of the system before anything is
/// opened, and the file is then opened without waiting and asked again, so nothing swapped in between is read.
/// .NET itself tells a pipe from a file by no means, hence the two system calls.
/// </summary>
public static class PlainFile
{
    /// <summary>
    /// The whole of <paramref name="path"/>, or null with the reason in <paramref name="problem"/>: missing
    /// (<paramref name="missing"/> true), a folder, a pipe, a device or a socket (or a symbolic link to one, or to
    /// nothing), larger than <paramref name="maxBytes"/>, or unreadable. Never blocks and never throws for those.
    /// </summary>
    public static byte[]? TryRead(string path, long maxBytes, out string problem, out bool missing)
    {
        problem = "";
        missing = false;
        if (!OperatingSystem.IsLinux()) return ManagedRead(path, maxBytes, out problem, out missing);
        try
        {
            return LinuxRead(path, maxBytes, out problem, out missing);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return ManagedRead(path, maxBytes, out problem, out missing);
        }
    }

    /// <summary>What stands at <paramref name="path"/> when it is not a plain file ("a named pipe", "a symbolic link to a device"), else null (a missing name included).</summary>
    public static string? NotPlain(string path)
    {
        if (!OperatingSystem.IsLinux()) return Directory.Exists(path) ? "a folder" : null;
        try
        {
            (int err, int kind, _) = Stat(path, follow: false);
            if (err != 0) return null;
            if (kind != S_IFLNK) return kind == S_IFREG ? null : Name(kind);
            (err, kind, _) = Stat(path, follow: true);
            if (err != 0) return "a symbolic link to nothing that can be read";
            return kind == S_IFREG ? null : "a symbolic link to " + Name(kind);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Directory.Exists(path) ? "a folder" : null;
        }
    }

    /// <summary>
    /// True when <paramref name="path"/>, links followed, is a pipe, a device or a socket: something never to be
    /// opened. A missing name, a dangling link, a file or a folder is not (reading it tells which).
    /// </summary>
    public static bool IsSpecial(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            (int err, int kind, _) = Stat(path, follow: true);
            return err == 0 && kind != S_IFREG && kind != S_IFDIR;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // a C library without statx: the files are read as before
        }
    }

    private static byte[]? LinuxRead(string path, long maxBytes, out string problem, out bool missing)
    {
        problem = "";
        missing = false;
        (int err, _, _) = Stat(path, follow: false);
        if (err == ENOENT)
        {
            problem = "the file does not exist";
            missing = true;
            return null;
        }
        if (NotPlain(path) is { } what)
        {
            problem = $"{what} stands where the file should be";
            return null;
        }
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC);
        if (fd < 0)
        {
            int openErr = Marshal.GetLastPInvokeError();
            missing = openErr == ENOENT;
            problem = $"the file cannot be opened ({Marshal.GetPInvokeErrorMessage(openErr)})";
            return null;
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        // Asked again of what was opened: a pipe put in the file's place since the first look is not read either.
        (err, int kind, long size) = StatOpen(fd);
        if (err != 0 || kind != S_IFREG)
        {
            problem = err != 0 ? $"the file cannot be examined ({Marshal.GetPInvokeErrorMessage(err)})" : $"{Name(kind)} stands where the file should be";
            return null;
        }
        if (size > maxBytes)
        {
            problem = $"the file is {size:N0} bytes, far larger than it can be";
            return null;
        }
        try
        {
            // Read to the end even if the file grew since: never more than the limit.
            var bytes = new byte[size];
            int read = 0;
            while (read < bytes.Length)
            {
                int n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
                if (n == 0) break;
                read += n;
            }
            return read == bytes.Length ? bytes : bytes[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"the file cannot be read ({e.Message})";
            return null;
        }
    }

    // Elsewhere the game is not at home; the plain reading, with the folder and size checks it can make.
    private static byte[]? ManagedRead(string path, long maxBytes, out string problem, out bool missing)
    {
        problem = "";
        missing = false;
        if (Directory.Exists(path))
        {
            problem = "a folder stands where the file should be";
            return null;
        }
        if (!File.Exists(path))
        {
            problem = "the file does not exist";
            missing = true;
            return null;
        }
        try
        {
            long length = new FileInfo(path).Length;
            if (length > maxBytes)
            {
                problem = $"the file is {length:N0} bytes, far larger than it can be";
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static string Name(int kind) => kind switch
    {
        S_IFDIR => "a folder",
        S_IFIFO => "a named pipe",
        S_IFCHR => "a character device",
        S_IFBLK => "a block device",
        S_IFSOCK => "a socket",
        S_IFLNK => "a symbolic link",
        _ => "something that is not a file",
    };

    private const int S_IFIFO = Statx.S_IFIFO;
    private const int S_IFCHR = Statx.S_IFCHR;
    private const int S_IFDIR = Statx.S_IFDIR;
    private const int S_IFBLK = Statx.S_IFBLK;
    private const int S_IFREG = Statx.S_IFREG;
    private const int S_IFLNK = Statx.S_IFLNK;
    private const int S_IFSOCK = Statx.S_IFSOCK;

    private const int ENOENT = 2;
    private const int O_RDONLY = 0;
    private const int O_NOCTTY = 0x100;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;

    private static (int err, int kind, long size) Stat(string path, bool follow) =>
        Decode(Statx.Query(Statx.AT_FDCWD, path, follow ? 0 : Statx.AT_SYMLINK_NOFOLLOW, Statx.STATX_TYPE | Statx.STATX_SIZE, out byte[] buffer), buffer);

    private static (int err, int kind, long size) StatOpen(int fd) =>
        Decode(Statx.Query(fd, "", Statx.AT_EMPTY_PATH, Statx.STATX_TYPE | Statx.STATX_SIZE, out byte[] buffer), buffer);

    private static (int err, int kind, long size) Decode(int result, byte[] buffer) =>
        result != 0 ? (Marshal.GetLastPInvokeError(), 0, 0) : (0, Statx.Kind(buffer), Statx.Size(buffer));

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int open(string path, int flags);
}
