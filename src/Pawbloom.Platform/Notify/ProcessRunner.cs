using System.ComponentModel;
using System.Diagnostics;

namespace Pawbloom.Platform;

/// <summary>
/// Runs an outside program from an argument list (never through a shell), looked up on a PATH of our own so tests
/// can stand a fake in; every run has a time limit, and a program that overruns it is killed with its children.
/// </summary>
public sealed class ProcessRunner
{
    private readonly string? _searchPath;

    /// <param name="searchPath">The PATH to look programs up on; null is the process's own.</param>
    public ProcessRunner(string? searchPath = null, TimeSpan? timeLimit = null)
    {
        _searchPath = searchPath;
        this.timeLimit = timeLimit ?? TimeSpan.FromSeconds(5);
    }

    public TimeSpan timeLimit { get; }

    private string? path => _searchPath ?? Environment.GetEnvironmentVariable("PATH");

    /// <summary>The full path of <paramref name="program"/> on the search path, or null.</summary>
    public string? Find(string program)
    {
        if (program.Contains('/')) return File.Exists(program) ? program : null;
        foreach (string dir in (path ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public ProcessOutcome Run(string program, IEnumerable<string> arguments)
    {
        string? file = Find(program);
        if (file == null) return new ProcessOutcome(ProcessEnd.NotFound, -1, "");
        var psi = new ProcessStartInfo
        {
            FileName = file,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string a in arguments) psi.ArgumentList.Add(a);
        if (_searchPath != null) psi.Environment["PATH"] = _searchPath;
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (Win32Exception e)
        {
            return new ProcessOutcome(ProcessEnd.FailedToStart, -1, e.Message);
        }
        using (p)
        {
            p.StandardInput.Close();
            // Read on threads of their own: on a busy thread pool an asynchronous read may not be served in time,
            // and the reason a scheduler gave for failing would be lost from the log.
            Task<string> stdout = ReadAll(p.StandardOutput);
            Task<string> stderr = ReadAll(p.StandardError);
            if (!p.WaitForExit(timeLimit))
            {
                try
                {
                    p.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // It ended just now.
                }
                p.WaitForExit(1000);
                return new ProcessOutcome(ProcessEnd.TimedOut, -1, "");
            }
            string err = stderr.Wait(2000) ? stderr.Result.Trim() : "";
            _ = stdout.Wait(2000);
            return new ProcessOutcome(ProcessEnd.Exited, p.ExitCode, FirstLine(err));
        }
    }

    private static Task<string> ReadAll(StreamReader reader) =>
        Task.Factory.StartNew(reader.ReadToEnd, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static string FirstLine(string text)
    {
        int nl = text.IndexOf('\n');
        return nl < 0 ? text : text[..nl].TrimEnd();
    }
}
