using System.Runtime.InteropServices;

namespace Pawbloom.Desktop;

/// <summary>
/// Flushes a folder's entries to disk (open it read-only, fsync, close), so that a file renamed into it survives a
/// power cut. Where the system has no such call, it does nothing: the rename is then as durable as the system makes it.
/// </summary>
public static class FolderFlush
{
    private const int O_RDONLY = 0;
    private const int O_DIRECTORY = 0x10000; // Linux

    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = open(folder, O_RDONLY | O_DIRECTORY);
            if (fd < 0) throw new IOException($"the folder {folder} could not be opened to flush it (errno {Marshal.GetLastPInvokeError()})");
            try
            {
                if (fsync(fd) != 0) throw new IOException($"the folder {folder} could not be flushed (errno {Marshal.GetLastPInvokeError()})");
            }
            finally
            {
                close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int open(string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
