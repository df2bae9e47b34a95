using System.Diagnostics;

namespace Pawbloom.Tests;

/// <summary>
/// Folders made to refuse new files for a test, and given back at the end. Tests run as root here, which ignores
/// permission bits, so a locked folder is also made immutable, and a full one is a small file system of its own; a
/// test fails when its folder could not be made to refuse, rather than pass on a writable one.
/// </summary>
internal sealed class RefusingFolders : IDisposable
{
    private readonly List<string> _locked = new();
    private readonly List<string> _mounted = new();

    public void Lock(string dir)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (Writable(dir))
        {
            Run("chattr", "+i", dir);
            _locked.Add(dir);
        }
        Assert.False(Writable(dir), $"{dir} could not be made unwritable for the test");
    }

    /// <summary>A 64 KiB file system on <paramref name="dir"/>, filled but for a few KiB.</summary>
    public void Fill(string dir)
    {
        Assert.True(Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir), $"no small file system could be mounted on {dir} for the test");
        _mounted.Add(dir);
        using var filler = new FileStream(Path.Combine(dir, "filler"), FileMode.Create);
        try
        {
            filler.Write(new byte[56 * 1024]);
            filler.Flush(flushToDisk: true);
        }
        catch (IOException)
        {
        }
    }

    public static bool Writable(string dir)
    {
        string probe = Path.Combine(dir, ".probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(probe, new byte[] { 1 });
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        try
        {
            using Process p = Process.Start(start)!;
            p.WaitForExit(10000);
            return p.ExitCode == 0;
        }
        // No such program: the assertion after it tells.
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        foreach (string dir in _locked) Run("chattr", "-i", dir);
        foreach (string dir in _mounted) Run("umount", dir);
    }
}
