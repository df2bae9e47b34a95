using Pawbloom.Platform;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Notify;

namespace Pawbloom.Tests;

/// <summary>
/// What a notice server can leave in the save, through the real room and the real store on disk: a server that
/// sends an endless id, or a new id on every start, must not grow the save past what the game reads back.
/// </summary>
public sealed class NoticeSaveBoundTests
{
    private const string Prefix = "grow_server_notice_id_";

    private static string Notice(string id) =>
        "{\"id\":\"" + id + "\",\"url\":\"https://pawbloom.example/\",\"show_count\":1,\"ja\":{\"message\":\"おしらせ\"}}";

    private static void FirstStart(HeadlessHost host)
    {
        NoticeRoom.Saved(0f, 80f)(host);
        host.store.SetString("grow_name", "ポチ");
    }

    /// <summary>One start of the room on the save in <paramref name="folder"/>; whether the notice came up. The store is closed after it.</summary>
    private static bool Start(StoreFolder folder, Action<HeadlessHost>? prepare, IHttpPort? http, string? document, string? baseUrl = NoticeRoom.BASE)
    {
        FileSettingsStore store = folder.Open(isPlausible: GrowSaveKey.isPlausible);
        Assert.Equal(StoreProblems.None, store.startProblems);
        var room = new NoticeRoom(prepare, document, baseUrl, http, store);
        // Until the fetch has ended (a real socket answers in real time), then a moment for the dialog.
        NoticeKit.StepUntil(room.host, () => NetworkService.Instance.sessions.Count == 0, 12f, pauseMs: 1);
        room.Run(0.5f);
        bool shown = room.dialogs.current?.message == "おしらせ";
        store.Close();
        return shown;
    }

    [Fact]
    public void A_notice_with_an_800000_character_id_is_ignored_and_the_save_stays_small_and_readable()
    {
        string id = new string('犬', 800_000);
        using var server = new LoopbackServer((_, stream, stop) => NoticeKit.Answer(stream, Notice(id), stop));
        var portLog = new MemoryLog();
        using var port = new KeepingPort(portLog);
        using var folder = new StoreFolder();

        Assert.False(Start(folder, FirstStart, port, null, server.Url("")));
        Assert.Single(server.requests);

        Assert.True(new FileInfo(folder.current).Length < 64 * 1024, $"the save is {new FileInfo(folder.current).Length} bytes");
        Dictionary<string, StoreValue> saved = StoreFolder.ReadFile(folder.current);
        Assert.DoesNotContain(saved.Keys, k => k.StartsWith(Prefix));
        Assert.Equal("ポチ", saved["grow_name"].textValue);

        // The next start reads the save as it was left: the same puppy, nothing damaged.
        FileSettingsStore again = folder.Open(isPlausible: GrowSaveKey.isPlausible);
        Assert.Equal(StoreProblems.None, again.startProblems);
        Assert.Equal("ポチ", again.GetString("grow_name"));
        again.Close();
    }

    [Fact]
    public void The_id_s_length_is_checked_with_one_line_and_64_characters_still_count()
    {
        var room = new NoticeRoom(NoticeRoom.Saved(0f, 80f), Notice(new string('a', 65)));
        room.Run(1f);
        Assert.Null(room.dialogs.current);
        Assert.Single(room.host.log.Messages, m => m.Contains("65 characters") && m.Contains("64"));
        Assert.DoesNotContain(((MemorySettingsStore)room.host.store).Keys, k => k.StartsWith(Prefix));

        // Characters, not UTF-16 units: 64 dogs from outside the basic plane are 128 units and still an id.
        string dogs = string.Concat(Enumerable.Repeat("🐕", 64));
        var fits = new NoticeRoom(NoticeRoom.Saved(0f, 80f), Notice(dogs));
        fits.Run(1f);
        Assert.Equal("おしらせ", fits.dialogs.current?.message);
        Assert.Equal(1, fits.host.store.GetInt(Prefix + dogs));
    }

    [Fact]
    public void Five_hundred_starts_each_with_a_new_id_leave_the_counts_of_the_last_hundred()
    {
        using var folder = new StoreFolder();
        // The longest id taken, so the save is as big as the bound lets it get.
        static string Id(int i) => i.ToString("D4") + new string('犬', 60);

        var shown = new List<int>();
        for (int i = 1; i <= 500; i++)
            if (Start(folder, i == 1 ? FirstStart : null, null, Notice(Id(i)))) shown.Add(i);

        // Each new notice was shown once: the bound only forgets, it never holds a notice back.
        Assert.Equal(Enumerable.Range(1, 500), shown);
        Dictionary<string, StoreValue> saved = StoreFolder.ReadFile(folder.current);
        string[] counted = saved.Keys.Where(k => k.StartsWith(Prefix)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(Enumerable.Range(401, 100).Select(i => Prefix + Id(i)), counted);
        Assert.All(counted, k => Assert.Equal(1, saved[k].intValue));
        Assert.True(new FileInfo(folder.current).Length < 128 * 1024, $"the save is {new FileInfo(folder.current).Length} bytes");
        Assert.Equal("ポチ", saved["grow_name"].textValue);

        // A notice still counted is not shown again; the oldest were the ones let go.
        Assert.False(Start(folder, null, null, Notice(Id(401))));
        Assert.False(Start(folder, null, null, Notice(Id(500))));
    }

    [Fact]
    public void A_notice_the_server_keeps_sending_stays_counted_however_many_new_ones_come()
    {
        using var folder = new StoreFolder();

        // The maker's notice, shown its one time, then sent on every start among 150 new ones.
        Assert.True(Start(folder, FirstStart, null, Notice("lasting")));
        for (int i = 1; i <= 150; i++)
        {
            Assert.True(Start(folder, null, null, Notice("new-" + i)));
            Assert.False(Start(folder, null, null, Notice("lasting")), $"shown again after {i} new notices");
        }
        Dictionary<string, StoreValue> saved = StoreFolder.ReadFile(folder.current);
        Assert.Equal(100, saved.Keys.Count(k => k.StartsWith(Prefix)));
        Assert.Equal(1, saved[Prefix + "lasting"].intValue);
    }
}
