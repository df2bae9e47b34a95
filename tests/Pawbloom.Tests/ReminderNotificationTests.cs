/*
 * Runs the reminder display against a private D-Bus session bus, so that the desktop's own
 * notifications play no part. The first two tests start the real desktop program in its one-shot
 * --notify mode and judge it by exit code, output, files and what the bus received; the last one
 * asks SystemdReminders directly. A fresh ReminderBus has no notification server until StartServer
 * is awaited, and that gives the three cases: no bus, a bus without a server, and a bus with one.
 */
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>Real notifications on a private session bus: the game's one-shot mode, the search for a server, clearing.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReminderNotificationTests : IDisposable
{
    private readonly ScratchFolder _scratch = new("notify");

    private string _dir => _scratch.path;

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// Starts the desktop dll in a process of its own with the given bus address in its
    /// environment, so the result comes back only as exit code and output.
    /// </summary>
    private static (int code, string output) OneShot(string busAddress, params string[] args) =>
        DesktopSmokeTests.Run(null, new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = busAddress, ["DISPLAY"] = null },
            new[] { "dotnet", DesktopSmokeTests.DesktopDll() }.Concat(args).ToArray());

    [Fact]
    public async Task The_one_shot_mode_shows_the_japanese_texts_with_the_icon_and_a_later_clear_closes_it()
    {
        using var bus = new ReminderBus();
        await bus.StartServer();
        string data = Path.Combine(_dir, "data");

        (int code, string output) = OneShot(bus.address, "--notify", "--title", "ポチがあなたのことを呼んでいます", "--body", "ねえねえ！あそぼ！", "--data-dir", data);
        Assert.True(code == 0, output);

        var n = Assert.Single(bus.notified);
        Assert.Equal("Pawbloom", n.app);
        Assert.Equal("ポチがあなたのことを呼んでいます", n.title);
        Assert.Equal("ねえねえ！あそぼ！", n.body);
        Assert.True(System.IO.Path.IsPathRooted(n.icon), n.icon);
        Assert.EndsWith("/assets/icons/pawbloom-128.png", n.icon, StringComparison.Ordinal);
        Assert.True(File.Exists(n.icon), n.icon);
        Assert.Equal("pawbloom", n.desktopEntry);
        Assert.Equal(-1, n.expire);
        // Neither the log nor the store of the game was touched.
        Assert.False(File.Exists(System.IO.Path.Combine(data, "pawbloom.log")));
        Assert.False(File.Exists(System.IO.Path.Combine(data, "settings.json")));

        // The one-shot kept the id with the bus and the server that gave it.
        string shownFile = System.IO.Path.Combine(data, "reminders-shown.txt");
        // A line of the list holds the bus, the server's owner name on it and the notification id,
        // separated by spaces. The first two are reused below to forge lines that match in one of
        // them but not in the other.
        string[] kept = File.ReadAllLines(shownFile)[0].Split(' ');
        Assert.Equal("42", kept[2]);
        // Notices from a server that has gone since (another owner, or another bus) are not closed: those ids may be
        // someone else's now. A damaged line is skipped.
        File.AppendAllText(shownFile, $"{kept[0]} :1.999 7\n0123abcd {kept[1]} 8\nnot a line\n");
        var log = new MemoryLog();
        // The runner gets a folder that doesn't exist, so no systemd program can be found. Closing
        // the shown notices must work without it, since it goes over the bus.
        using (var backend = new SystemdReminders(data, new[] { "/bin/true" }, log, new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
            new ProcessRunner(System.IO.Path.Combine(_dir, "no-bin")), new DbusNotifier(bus.address), "c1"))
        {
            backend.ClearAll();
            // The clearing is queued, so the bus and the file may be looked at only after Flush
            // reports the queue done.
            Assert.True(backend.Flush(TimeSpan.FromSeconds(20)));
        }
        // Ids 7 and 8 stay untouched: 7 has the right bus but another owner, 8 the right owner but
        // another bus. The list is gone afterwards, along with the lines that were not acted on.
        Assert.Equal(new uint[] { 42 }, bus.closed);
        Assert.False(File.Exists(shownFile));
    }

    /// <summary>
    /// Both failures must give a non-zero exit and a single line naming the cause. The second run
    /// leaves out --body and still gets as far as the missing bus. Neither may leave a list of
    /// shown notices, since nothing was shown.
    /// </summary>
    [Fact]
    public void Without_a_notification_service_the_one_shot_says_so_on_one_line_and_fails()
    {
        using var bus = new ReminderBus();
        (int code, string output) = OneShot(bus.address, "--notify", "--title", "t", "--body", "b", "--data-dir", Path.Combine(_dir, "d"));
        Assert.NotEqual(0, code);
        Assert.Equal("Pawbloom: the reminder cannot be shown: no notification service.", output.Trim());

        (code, output) = OneShot("unix:path=" + Path.Combine(_dir, "no-such-bus"), "--notify", "--title", "t", "--data-dir", Path.Combine(_dir, "d"));
        Assert.NotEqual(0, code);
        Assert.Equal("Pawbloom: the reminder cannot be shown: no session bus.", output.Trim());
        Assert.False(File.Exists(Path.Combine(_dir, "d", "reminders-shown.txt")));
    }

    [Fact]
    public async Task Find_service_answers_none_with_a_server_and_the_reason_without_one()
    {
        using var bus = new ReminderBus();
        var log = new MemoryLog();
        var clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // Makes a backend with its own notifier for each address, all writing to one log. The
        // launcher is never started here, because only the search for a service is asked for.
        SystemdReminders Backend(string address) =>
            new(Path.Combine(_dir, "f"), new[] { "/bin/true" }, log, clock, new ProcessRunner(_dir), new DbusNotifier(address), "s1");

        using (SystemdReminders noBus = Backend("unix:path=" + Path.Combine(_dir, "no-such-bus")))
            Assert.Equal("no session bus", await noBus.FindService());
        using (SystemdReminders noServer = Backend(bus.address))
        {
            Assert.Equal("no notification service", await noServer.FindService());
            // Asked a second time on purpose: the answer must be the same, but the log line must
            // not be repeated.
            Assert.Equal("no notification service", await noServer.FindService());
        }
        await bus.StartServer();
        using (SystemdReminders found = Backend(bus.address))
            Assert.Null(await found.FindService());
        // One line for each backend that found none, however often it was asked.
        Assert.Equal(2, log.Messages.Count(m => m.StartsWith("Reminders:", StringComparison.Ordinal)));
    }
}
