using System.Diagnostics;

namespace Pawbloom.Tests;

/// <summary>
/// A virtual X server of a test class's own, with the Composite extension and no access control (the tests connect
/// from their own process, with no cookie), kept as it is when a test's last connection closes (-noreset: a server
/// that resets refuses the next test's connection for a moment). It ends when the fixture is disposed, or with the
/// test run: the shell that started it stops it once its input closes.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    public const int WIDTH = 1280, HEIGHT = 1024;

    private readonly Process _server;
    private Process? _compositor;

    public XvfbDisplay()
    {
        // A number well above the ones desktops and xvfb-run take, picked at random so that servers started at the
        // same moment, here or by other programs, rarely meet; one that is taken, or cannot be reached, is left
        // for another.
        for (int attempt = 1; ; attempt++)
        {
            int number = Random.Shared.Next(300, 3000);
            Process? server = Start(number);
            if (server != null)
            {
                try
                {
                    new XTestClient($":{number}").Dispose();
                    _server = server;
                    name = $":{number}";
                    return;
                }
                catch (InvalidOperationException)
                {
                    Stop(server);
                }
            }
            if (attempt == 5) throw new InvalidOperationException("no virtual X server could be started on five display numbers");
        }
    }

    /// <summary>Xvfb on display <paramref name="number"/>, once it takes connections; null when the number is taken.</summary>
    private static Process? Start(int number)
    {
        var psi = new ProcessStartInfo("sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("-c");
        // -displayfd: the number is written once the server listens; an empty line comes instead when it ends first.
        psi.ArgumentList.Add(
            $"command -v Xvfb >/dev/null || exit 127; Xvfb :{number} -displayfd 1 -ac -noreset -nolisten tcp +extension Composite -screen 0 {WIDTH}x{HEIGHT}x24 2>/dev/null & x=$!; " +
            "(while kill -0 $x 2>/dev/null; do sleep 0.1; done; echo) & read _; kill $x 2>/dev/null; exit 0");
        Process server = Process.Start(psi)!;
        _ = server.StandardError.ReadToEndAsync();
        Task<string?> line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            bool missing = server.HasExited && server.ExitCode == 127;
            Stop(server);
            if (missing) throw new InvalidOperationException("Xvfb is needed for the X11 desktop tests: apt-get install xvfb (the test script installs it).");
            return null;
        }
        return server;
    }

    private static void Stop(Process server)
    {
        try
        {
            server.StandardInput.Close();
            if (!server.WaitForExit(TimeSpan.FromSeconds(10))) server.Kill(entireProcessTree: true);
        }
        finally
        {
            server.Dispose();
        }
    }

    /// <summary>The display's name, as DISPLAY would hold it (":99").</summary>
    public string name { get; }

    /// <summary>Starts xcompmgr on the display and returns once it owns the compositing selection of screen 0.</summary>
    public void StartCompositor(XTestClient x)
    {
        var psi = new ProcessStartInfo("xcompmgr") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = name;
        try
        {
            _compositor = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("xcompmgr is needed for the compositing test: apt-get install xcompmgr (the test script installs it).", e);
        }
        _ = _compositor.StandardOutput.ReadToEndAsync();
        _ = _compositor.StandardError.ReadToEndAsync();
        WaitFor(() => x.SelectionOwner("_NET_WM_CM_S0") != 0, "xcompmgr to take the compositing selection");
    }

    /// <summary>Stops the compositor started above and returns once its selection is free.</summary>
    public void StopCompositor(XTestClient x)
    {
        if (_compositor == null) return;
        _compositor.Kill();
        _compositor.WaitForExit();
        _compositor.Dispose();
        _compositor = null;
        WaitFor(() => x.SelectionOwner("_NET_WM_CM_S0") == 0, "the compositing selection to be free");
    }

    private static void WaitFor(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException($"waited 20 seconds for {what}");
            Thread.Sleep(20);
        }
    }

    public void Dispose()
    {
        if (_compositor is { } c)
        {
            c.Kill();
            c.WaitForExit();
            c.Dispose();
        }
        Stop(_server);
    }
}
