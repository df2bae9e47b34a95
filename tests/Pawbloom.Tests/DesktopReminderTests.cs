/*
 * Runs the game twice on one data folder, with a different fake scheduler on its PATH each time,
 * to follow a reminder unit from one run to the next. Game plays 30 frames and lets the program
 * close, which is when reminders are set. The fakes record the calls they get, and ReminderRecord
 * shows what the game noted in the data folder.
 */
using System.Globalization;
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>The real program handing its reminders to fake systemd-run and systemctl programs found on its PATH.</summary>
[Collection(SerialCollection.NAME)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DesktopReminderTests
{
    private static (int code, string output) Game(ReminderFakeScheduler fake, string data) =>
        DesktopSmokeTests.Run("1280x1100", new Dictionary<string, string?>
        {
            ["PATH"] = fake.bin + ":" + Environment.GetEnvironmentVariable("PATH"),
            ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/nonexistent/bus",
        }, "dotnet", DesktopSmokeTests.DesktopDll(), "--frames", "30", "--data-dir", data, "--lang", "ja", "--mute");

    [Fact]
    public void A_game_that_ends_while_systemd_run_still_works_leaves_the_unit_pending_and_the_next_run_stops_it()
    {
        // The first fake hangs in systemd-run and the second answers; both runs use the first
        // one's data folder, so the second run finds the record of the first.
        using var slow = new ReminderFakeScheduler(systemdRun: "hang");
        using var quick = new ReminderFakeScheduler();
        string data = slow.data;
        SignedSave.Write(data,
        [
            new("grow_last_fullness_value", StoreValue.Of(90f)),
            new("grow_last_fullness_modified", StoreValue.Of(DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture))),
            new("grow_tuto_first_desc", StoreValue.Of(1)),
            new("register_key", StoreValue.Of(1)),
        ]);

        // Closing sets the reminders; the first systemd-run never answers, and the game is gone before it does.
        (int code, string output) = Game(slow, data);
        try
        {
            Assert.True(code == 0, $"exit code {code}\n{output}");
            string[] call = Assert.Single(slow.Calls("systemd-run"));
            // The second argument has the form --unit=NAME, and the cut leaves NAME, which the
            // record and the later stop must repeat.
            string unit = call[1]["--unit=".Length..];
            // The flag true marks a unit whose systemd-run had not answered; the units of the
            // second run are expected with false.
            Assert.Equal(new[] { new ReminderUnit(unit, true) }, ReminderRecord.Load(data, new MemoryLog()));

            // The next run's closing stops it before it sets its own.
            (code, output) = Game(quick, data);
            Assert.True(code == 0, $"exit code {code}\n{output}");
            string[] stop = Assert.Single(quick.Calls("systemctl"));
            Assert.Equal(new[] { "--user", "stop", unit + ".timer" }, stop);
            List<ReminderUnit> now = ReminderRecord.Load(data, new MemoryLog());
            Assert.Equal(quick.Calls("systemd-run").Select(c => new ReminderUnit(c[1]["--unit=".Length..], false)), now);
            Assert.DoesNotContain(now, u => u.name == unit);
        }
        finally
        {
            // The hung fakes outlive the game, so they are killed even when an assertion has
            // failed. GetProcessById throws ArgumentException for one that is already gone.
            foreach (int pid in slow.HungPids())
            {
                try
                {
                    using var p = System.Diagnostics.Process.GetProcessById(pid);
                    p.Kill();
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException)
                {
                }
            }
        }
    }
}
