using System.Text;

namespace Pawbloom.Tests;

/// <summary>
/// A folder to use as PATH holding fake <c>systemd-run</c> and <c>systemctl</c> scripts. Each call appends its
/// argv, NUL-separated and closed by an end marker, to a file per program, so texts with newlines stay whole.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class ReminderFakeScheduler : IDisposable
{
    private const string END = "@@end-of-call@@";

    public ReminderFakeScheduler(string systemdRun = "ok", string systemctl = "ok")
    {
        bin = Path.Combine(folder, "bin");
        data = Path.Combine(folder, "data");
        Directory.CreateDirectory(bin);
        Directory.CreateDirectory(data);
        Write("systemd-run", systemdRun);
        Write("systemctl", systemctl);
    }

    private readonly ScratchFolder _scratch = new("sched");

    public string folder => _scratch.path;

    /// <summary>The PATH for the backend: only the fakes (and nothing real to fall back on).</summary>
    public string bin { get; }

    public string data { get; }

    public void Dispose() => _scratch.Dispose();

    /// <summary>The argument lists <paramref name="program"/> was called with, in order.</summary>
    public List<string[]> Calls(string program)
    {
        string file = Path.Combine(folder, program + ".calls");
        var calls = new List<string[]>();
        if (!File.Exists(file)) return calls;
        var current = new List<string>();
        foreach (string field in Encoding.UTF8.GetString(File.ReadAllBytes(file)).Split('\0'))
        {
            if (field == END)
            {
                calls.Add(current.ToArray());
                current.Clear();
            }
            else
            {
                current.Add(field);
            }
        }
        return calls;
    }

    /// <summary>The process ids of the fake runs that were made to hang.</summary>
    public int[] HungPids() => File.Exists(Path.Combine(folder, "hung.pids"))
        ? File.ReadAllLines(Path.Combine(folder, "hung.pids")).Where(l => l.Length > 0).Select(int.Parse).ToArray()
        : Array.Empty<int>();

    // "ok" exits 0, "fail" says what systemd says without a user manager and exits 1, "hang" sleeps a minute.
    private void Write(string program, string mode)
    {
        string calls = Path.Combine(folder, program + ".calls");
        string behaviour = mode switch
        {
            "ok" => "exit 0",
            "fail" => "echo 'Failed to connect to bus: No medium found' >&2; exit 1",
            "hang" => $"echo $$ >> '{Path.Combine(folder, "hung.pids")}'; exec /bin/sleep 60",
            _ => throw new ArgumentException(mode),
        };
        string script = $"#!/bin/sh\nprintf '%s\\0' \"$@\" '{END}' >> '{calls}'\n{behaviour}\n";
        string file = Path.Combine(bin, program);
        File.WriteAllText(file, script);
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
