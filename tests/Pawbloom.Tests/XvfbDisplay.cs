using System.Diagnostics;

namespace Pawbloom.Tests;

/// <summary>
/// A virtual X server of a test class's own, with the Composite extension and no access control (the tests connect
/// from their own process, without xvfb-run's cookie). It ends when the fixture is disposed, or with the test run:
/// xvfb-run stops the server once its command sees its input close.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    public const int WIDTH = 1280, HEIGHT = 1024;

    private readonly Process _server;
    private Process? _compositor;

    public XvfbDisplay()
    {
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "-a", "-s", $"-ac +extension Composite -screen 0 {WIDTH}x{HEIGHT}x24", "sh", "-c", "echo \"$DISPLAY\"; exec cat >/dev/null" })
            psi.ArgumentList.Add(a);
        try
        {
            _server = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("xvfb-run is needed for the X11 desktop tests: apt-get install xvfb (the test script installs it).", e);
        }
        _ = _server.StandardError.ReadToEndAsync();
        Task<string?> line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrEmpty(line.Result))
        {
            _server.Kill(entireProcessTree: true);
            throw new InvalidOperationException("xvfb-run did not start a server within 30 seconds");
        }
        name = line.Result!.Trim();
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
        try
        {
            _server.StandardInput.Close();
            if (!_server.WaitForExit(TimeSpan.FromSeconds(10))) _server.Kill(entireProcessTree: true);
        }
        finally
        {
            _server.Dispose();
        }
    }
}
