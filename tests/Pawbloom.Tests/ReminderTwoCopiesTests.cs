using Pawbloom.Platform;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>
/// Two copies of the game on one data folder, each a real runtime with the real store and the systemd reminders on
/// fake systemd-run and systemctl: only the copy that holds the folder sets and clears reminders.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReminderTwoCopiesTests
{
    private const string FULL = "良かった！こいぬがごはんを食べてくれましたね！{br}{br}こいぬはとっても食いしん坊！{br}もし4日以上ご飯をあげなかったら、こいぬが家出しちゃうかも・・・。";
    private const string PROMISE = "ごはんをあげるのを忘れないように、お腹が空いたら通知しますね！";
    private static readonly string[] Launcher = { "/home/p/.local/bin/pawbloom" };

    private static SystemdReminders Reminders(ReminderFakeScheduler fake, ILog log, string runId) =>
        new(fake.data, Launcher, log, new ManualClock(HeadlessHost.DefaultStartUtc), new ProcessRunner(fake.bin),
            new DbusNotifier("unix:path=/nonexistent/bus"), runId);

    [Fact]
    public void A_second_copy_that_saves_nothing_sets_and_clears_no_reminder_at_pause_close_or_the_tutorials_promise()
    {
        using var fake = new ReminderFakeScheduler();
        // Welcomed already, so that the second copy's first full meal leads to the promise of reminders.
        SignedSave.Write(fake.data,
        [
            new("grow_tuto_first_desc", StoreValue.Of(1)),
            new("register_key", StoreValue.Of(1)),
        ]);
        var ownerLog = new MemoryLog();
        var secondLog = new MemoryLog();
        var ownerStore = new FileSettingsStore(fake.data, ownerLog);
        var secondStore = new FileSettingsStore(fake.data, secondLog);
        Assert.Equal(StoreProblems.None, ownerStore.startProblems);
        Assert.Equal(StoreProblems.InUseByAnother, secondStore.startProblems);
        using SystemdReminders ownerReminders = Reminders(fake, ownerLog, "owner");
        using SystemdReminders secondReminders = Reminders(fake, secondLog, "second");

        // The copy that holds the folder goes to the background once: its reminders are set and recorded.
        var owner = new HeadlessHost(store: ownerStore, notifications: ownerReminders);
        owner.runtime.rethrowExceptions = true;
        GrowScenes.register(owner.runtime);
        owner.runtime.scenes.LoadScene(GrowScenes.ROOM);
        owner.Step();
        owner.runtime.SetApplicationPaused(true);
        Assert.True(ownerReminders.Flush(TimeSpan.FromSeconds(20)));
        string[] ownerUnits = fake.Calls("systemd-run").Select(c => c[1]["--unit=".Length..]).ToArray();
        Assert.NotEmpty(ownerUnits);
        Assert.All(ownerUnits, u => Assert.StartsWith("pawbloom-reminder-owner-", u));
        Assert.Equal(ownerUnits, ReminderRecord.LoadUnits(fake.data, ownerLog));
        // A reminder of the owner's on screen.
        string shown = Path.Combine(fake.data, "reminders-shown.txt");
        File.WriteAllText(shown, "0123abcd :1.7 42\n");

        // The second copy: the tutorial's promise after its first full meal, a pause, a return, and closing.
        var second = new TutorialRoom(store: secondStore, notifications: secondReminders);
        second.Run(0.5f);
        second.Feed();
        second.Answer(FULL);
        second.Answer(PROMISE);
        second.Run(0.5f);
        second.runtime.SetApplicationPaused(true);
        second.runtime.SetApplicationPaused(false);
        second.Run(0.5f);
        second.runtime.Quit();
        Assert.True(secondReminders.Flush(TimeSpan.FromSeconds(20)));

        Assert.Equal(ownerUnits.Length, fake.Calls("systemd-run").Count);
        Assert.Empty(fake.Calls("systemctl"));
        Assert.Equal(ownerUnits, ReminderRecord.LoadUnits(fake.data, ownerLog));
        Assert.Equal("0123abcd :1.7 42\n", File.ReadAllText(shown));
        Assert.Single(second.host.log.Messages, m => m.StartsWith("Reminders: this copy of the game saves nothing", StringComparison.Ordinal));

        // The owner, back and then closed, still replaces its schedule.
        owner.runtime.SetApplicationPaused(false);
        owner.Step();
        owner.runtime.Quit();
        Assert.True(ownerReminders.Flush(TimeSpan.FromSeconds(20)));
        Assert.Equal(new[] { "--user", "stop" }.Concat(ownerUnits.Select(u => u + ".timer")), Assert.Single(fake.Calls("systemctl")));
        Assert.Equal(2 * ownerUnits.Length, fake.Calls("systemd-run").Count);
        Assert.False(File.Exists(shown));
    }
}
