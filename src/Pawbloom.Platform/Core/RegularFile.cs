namespace Pawbloom.Platform;

/// <summary>
/// Whether a path names a plain file, links followed, asked of the file system without opening it. A FIFO, a
/// device or a socket (or a link to one) can stall whoever opens or reads it for ever, so a picture or a record
/// from a folder the player fills is looked at this way before anything opens it.
/// <para>
/// .NET tells a directory from a file but not a FIFO from a file, so on Linux this asks <c>statx</c> for the type
/// alone (its layout is the same on every architecture). Elsewhere, or where libc lacks the call, a file with no
/// size counts as special: FIFOs and devices report none, and an empty file holds no picture anyway.
/// </para>
/// </summary>
public static class RegularFile
{
    private static bool _noStatx = !OperatingSystem.IsLinux();

    [ThreadStatic]
    private static byte[]? _buffer;

    /// <summary>True when <paramref name="path"/> (after its links) is a plain file; false for anything else or nothing.</summary>
    public static bool Is(string path) => Is(path, out _);

    /// <summary>As <see cref="Is(string)"/>, with the time the file was last written (UTC) from the same look.</summary>
    public static bool Is(string path, out DateTime writtenUtc)
    {
        writtenUtc = default;
        if (string.IsNullOrEmpty(path)) return false;
        if (!_noStatx)
        {
            try
            {
                byte[] buffer = _buffer ??= new byte[Statx.BUFFER_SIZE];
                if (Statx.Query(Statx.AT_FDCWD, path, 0, Statx.STATX_TYPE | Statx.STATX_MTIME, buffer) != 0) return false;
                if (Statx.Kind(buffer) != Statx.S_IFREG) return false;
                writtenUtc = Statx.WrittenUtc(buffer);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noStatx = true;
            }
        }
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0) return false;
            writtenUtc = info.LastWriteTimeUtc;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
