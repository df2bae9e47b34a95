/*
 * Runs a FileSettingsStore against a scratch folder and checks two things: how many times it
 * writes, and what the file holds afterwards. The clock is the number passed to Tick, so the
 * interval tests choose their own times, while the writes land in the background and WaitForIdle
 * has to come before diskWrites or the file is read. Tests with a HeadlessHost let the host's
 * frames drive the store instead. Close and Quit are followed directly by a read of the file,
 * which holds them to finishing the write before they return. StoreFolder.ReadFile looks at the
 * file apart from the store, so values kept in memory can't hide a missing write.
 */
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;

namespace Pawbloom.Tests;

/// <summary>When the file store goes to the disk, and that what reaches it comes back unchanged.</summary>
public sealed class StoreWriteBehindTests
{
    /// <summary>
    /// The limit on a wait, not a delay: the result of WaitForIdle is asserted, so a write that
    /// hangs fails the test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Theory]
    [InlineData(1.0, 10.0)]
    [InlineData(0.5, 6.0)]
    [InlineData(2.5, 12.0)]
    public void Changes_every_frame_reach_the_disk_at_most_once_per_interval(double interval, double seconds)
    {
        using var folder = new StoreFolder();
        FileSettingsStore store = folder.Open();
        // With an interval of 1 and 10 seconds there are 600 frames, the last at 9.98 s, so writes
        // fall at 0, 1, ... 9, ten in all.
        store.writeInterval = interval;
        int frames = (int)Math.Round(seconds * 60);

        for (int frame = 0; frame < frames; frame++)
        {
            // About what the growth model and a busy screen do: several writes each frame.
            for (int k = 0; k < 5; k++) store.SetInt($"counter_{k}", frame * 5 + k);
            // A new text in each frame keeps the store changed at every tick, so the interval
            // alone holds the writes back.
            store.SetString("last", $"frame {frame}");
            store.Tick(frame / 60.0);
            // Waiting here lets every queued write land, so the count is the number of writes asked for.
            Assert.True(store.WaitForIdle(Patience));
        }

        // One write per whole interval plus the one at time 0. The tick at exactly `seconds` isn't
        // reached, so 10 s at 1 s gives 10 writes where `allowed` is 11; 12 s at 2.5 s gives 0,
        // 2.5, 5, 7.5 and 10, the full 5. Hence the range of two.
        int allowed = (int)Math.Floor(seconds / interval) + 1;
        Assert.InRange(store.diskWrites, allowed - 1, allowed);

        // Nothing new: later ticks write nothing.
        int written = store.diskWrites;
        // The clock goes on from the end of the loop, a whole interval at a time, so time alone
        // would permit a write at each of these ticks.
        double t = seconds;
        store.Tick(t += interval);
        Assert.True(store.WaitForIdle(Patience));
        Assert.Equal(written + 1, store.diskWrites); // the changes made after the last write
        for (int i = 0; i < 5; i++) store.Tick(t += interval);
        Assert.True(store.WaitForIdle(Patience));
        Assert.Equal(written + 1, store.diskWrites);
        // The last frame's text came after the last timed write of the loop, so it is on disk
        // thanks to the extra tick.
        Assert.Equal($"frame {frames - 1}", StoreFolder.ReadFile(folder.current)["last"].textValue);
    }

    [Fact]
    public void The_running_game_writes_behind_at_the_frame_rate_of_the_disk_not_of_the_model()
    {
        using var folder = new StoreFolder();
        FileSettingsStore store = folder.Open();
        HeadlessHost host = GrowthWorld.NewHost(store);
        GrowModel model = GrowthWorld.NewModel();

        // No interval is set here, so the store's own default is what gets measured.
        host.Run(10.0);
        Assert.True(store.WaitForIdle(Patience));

        // Ten recomputations a second, four writes each, over ten seconds of frames.
        Assert.InRange(store.diskWrites, 1, 11);
        Dictionary<string, StoreValue> onDisk = StoreFolder.ReadFile(folder.current);
        Assert.True(onDisk.ContainsKey(GrowSaveKey.START_TIME));
        Assert.True(onDisk.ContainsKey(GrowSaveKey.FULLNESS_VALUE));

        // Closing the game leaves the very last recomputation on disk.
        host.Run(0.5);
        // Taken from memory before quitting, since this is the stamp the file must end up with.
        string lastStamp = store.GetString(GrowSaveKey.FULLNESS_MODIFIED);
        host.runtime.Quit();
        // There is no WaitForIdle after Quit: the write has to be complete when Quit returns.
        onDisk = StoreFolder.ReadFile(folder.current);
        Assert.Equal(model.param.fullness, onDisk[GrowSaveKey.FULLNESS_VALUE].floatValue);
        Assert.Equal(lastStamp, onDisk[GrowSaveKey.FULLNESS_MODIFIED].textValue);
        // A different stamp in the previous file shows that quitting made a write of its own and
        // that the state before it was kept beside it.
        Assert.NotEqual(lastStamp, StoreFolder.ReadFile(folder.previous)[GrowSaveKey.FULLNESS_MODIFIED].textValue);
    }

    [Fact]
    public void Save_writes_without_waiting_for_the_interval_and_only_when_something_changed()
    {
        using var folder = new StoreFolder();
        FileSettingsStore store = folder.Open();
        // Long enough that after the first write at time 0 no later tick in this test is due.
        store.writeInterval = 1000;
        store.SetInt("register_key", 0);
        store.Tick(0);
        Assert.True(store.WaitForIdle(Patience));
        Assert.Equal(1, store.diskWrites);
        store.SetInt("register_key", 1);
        // Half a second into an interval of 1000: the change stays in memory, and the file still
        // holds 0.
        store.Tick(0.5);
        Assert.True(store.WaitForIdle(Patience));
        Assert.Equal(1, store.diskWrites);
        Assert.Equal(0, StoreFolder.ReadFile(folder.current)["register_key"].intValue);

        store.Save();
        Assert.True(store.WaitForIdle(Patience));

        Assert.Equal(2, store.diskWrites);
        Assert.Equal(1, StoreFolder.ReadFile(folder.current)["register_key"].intValue);
        // Save with nothing changed must ask for no write, so the count stays at 2 through both of
        // these calls.
        store.Save();
        store.SetInt("register_key", 1); // the same value is no change
        store.Save();
        Assert.True(store.WaitForIdle(Patience));
        Assert.Equal(2, store.diskWrites);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("scene load")]
    [InlineData("quit")]
    public void The_game_writes_at_once_when_it_pauses_loads_a_scene_or_quits(string moment)
    {
        using var folder = new StoreFolder();
        FileSettingsStore store = folder.Open();
        // Rules out a repeat write by the clock, so a write after the count is taken comes from
        // the pause, the load or the quit.
        store.writeInterval = double.PositiveInfinity;
        HeadlessHost host = GrowthWorld.NewHost(store);
        // The scene must be registered before it can be loaded by name; the "scene load" case
        // loads this same one a second time.
        host.runtime.scenes.Register("room", () => new GameObject("GrowModel").AddComponent<GrowModel>());
        host.runtime.scenes.LoadScene("room");
        host.Run(1.0);
        Assert.True(store.WaitForIdle(Patience));
        // Counted once the store is idle, so writes from start-up and the first second aren't
        // mistaken for the one under test.
        int before = store.diskWrites;
        store.SetString(GrowSaveKey.NAME, "ポチ");

        // No frame is stepped after the event, so the write has to be asked for within the call
        // itself.
        switch (moment)
        {
            case "pause": host.runtime.SetApplicationPaused(true); break;
            case "scene load": host.runtime.scenes.LoadScene("room"); break;
            default: host.runtime.Quit(); break;
        }
        Assert.True(store.WaitForIdle(Patience));

        Assert.Equal(before + 1, store.diskWrites);
        Assert.Equal("ポチ", StoreFolder.ReadFile(folder.current)[GrowSaveKey.NAME].textValue);
    }

    [Fact]
    public void A_failed_write_is_logged_once_kept_in_memory_and_retried_until_it_works()
    {
        using var folder = new StoreFolder();
        FileSettingsStore store = folder.Open();
        store.SetInt("generation", 1);
        store.Tick(0);
        Assert.True(store.WaitForIdle(Patience));
        Assert.Equal(1, store.diskWrites);

        // The data folder disappears and a file takes its place.
        Directory.Delete(folder.dir, recursive: true);
        // A plain file under the folder's name means the store can neither write inside the folder
        // nor create it anew.
        File.WriteAllText(folder.dir, "in the way");
        store.SetInt("generation", 2);
        store.Save();
        Assert.True(store.WaitForIdle(Patience));
        // A later tick with the obstacle still there. The log must hold a single error naming the
        // file after both the Save and this tick.
        store.Tick(5);
        Assert.True(store.WaitForIdle(Patience));

        // diskWrites counts writes that succeeded, so the failed one leaves it at 1 while memory
        // already answers 2.
        Assert.Equal(1, store.diskWrites);
        Assert.Equal(2, store.GetInt("generation"));
        Assert.Single(folder.log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(folder.current, StringComparison.Ordinal));

        // The folder is back: the next tick writes what was kept, with nothing new changed.
        File.Delete(folder.dir);
        Directory.CreateDirectory(folder.dir);
        // No setter is called after the failure: the state must still count as unsaved for this
        // tick to write it.
        store.Tick(10);
        Assert.True(store.WaitForIdle(Patience));

        Assert.Equal(2, store.diskWrites);
        Assert.Equal(2, StoreFolder.ReadFile(folder.current)["generation"].intValue);
        Assert.Contains(folder.log.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("works again", StringComparison.Ordinal));
    }

    [Fact]
    public void Japanese_text_is_written_as_itself_at_a_third_of_its_escaped_size_and_reads_back()
    {
        using var folder = new StoreFolder();
        FileSettingsStore store = folder.Open();
        string name = new string('犬', 300_000);
        store.SetString("grow_name", name);
        // A control character and a quote, which JSON doesn't allow bare inside a string, next to
        // Japanese, which it does.
        store.SetString("memo", "ころもち\u0001\"");
        // Close comes before the bytes are read, so that the file is complete.
        store.Close();

        byte[] file = File.ReadAllBytes(folder.current);
        // Three bytes a character, as UTF-8 has it; escaped, each took six ("\u72AC").
        Assert.InRange(file.Length, 900_000, 901_000);
        // Searches the raw bytes, since a parsed text would look the same whether or not the
        // Japanese had been escaped.
        Assert.True(file.AsSpan().IndexOf("\"ころもち\\u0001\\\"\""u8) >= 0, "control characters and quotes are still escaped");
        // Parse throws if the file isn't valid JSON; the empty body is there just to dispose of
        // the document.
        using (System.Text.Json.JsonDocument.Parse(file))
        {
        }
        FileSettingsStore reopened = folder.Open();
        // The values must come from the current file and not from a fallback, which could hide a
        // bad write.
        Assert.Equal(StoreLoadSource.Current, reopened.loadSource);
        Assert.Equal(name, reopened.GetString("grow_name"));
        Assert.Equal("ころもち\u0001\"", reopened.GetString("memo"));
    }

    /// <summary>
    /// Edge values of the three kinds, with a key that itself needs escaping. Keys must differ: the
    /// reopened store's Count is compared with the number of pairs, and a repeated key would make
    /// it fall short.
    /// </summary>
    private static readonly (string key, StoreValue value)[] Values =
    {
        ("int zero", StoreValue.Of(0)),
        ("int min", StoreValue.Of(int.MinValue)),
        ("int max", StoreValue.Of(int.MaxValue)),
        ("float tenth", StoreValue.Of(0.1f)),
        ("float negative zero", StoreValue.Of(-0f)),
        ("float smallest", StoreValue.Of(float.Epsilon)),
        ("float max", StoreValue.Of(float.MaxValue)),
        // NaN and the infinities are never a value of the game: read back, they count as damage (StoreRepairTests).
        ("text empty", StoreValue.Of("")),
        ("text japanese", StoreValue.Of("あなたのこいぬ・ころもち")),
        ("text emoji", StoreValue.Of("🐶🦴 👩‍👧")),
        ("text quotes", StoreValue.Of("\"ポチ\" 's \\ / </script>")),
        ("text newlines", StoreValue.Of("1行目\n2行目\r\n\t3\u0001\u2028")),
        ("キー \"引用\"\n", StoreValue.Of("a key that needs escaping")),
    };

    [Fact]
    public void Close_leaves_every_value_on_disk_and_a_reopened_store_reads_them_back()
    {
        using var folder = new StoreFolder();
        FileSettingsStore store = folder.Open();
        store.writeInterval = 1000;
        foreach ((string key, StoreValue v) in Pairs()) Put(store, key, v);
        store.SetString("gone", "deleted before the end");
        // Puts "gone" on disk first, so its absence later shows that a deletion is written and not
        // merely that the key was never saved.
        store.Tick(0);
        Assert.True(store.WaitForIdle(Patience));
        store.DeleteKey("gone");

        // With the interval at 1000 the deletion isn't due by the clock; Close has to write it.
        store.Close();

        // Close returned only after the write: the file already holds the last state.
        Dictionary<string, StoreValue> onDisk = StoreFolder.ReadFile(folder.current);
        Assert.False(onDisk.ContainsKey("gone"));
        FileSettingsStore reopened = folder.Open();
        Assert.Equal(StoreLoadSource.Current, reopened.loadSource);
        Assert.Equal(Pairs().Count(), reopened.Count);
        foreach ((string key, StoreValue v) in Pairs())
        {
            Assert.True(reopened.TryGet(key, out StoreValue back), key);
            Assert.Equal(v.kind, back.kind);
            switch (v.kind)
            {
                case StoreValueKind.Int: Assert.Equal(v.intValue, reopened.GetInt(key)); break;
                case StoreValueKind.Float:
                    // Compared bit by bit because -0f == 0f is true, and a lost sign would
                    // otherwise pass.
                    Assert.True(BitConverter.SingleToInt32Bits(v.floatValue) == BitConverter.SingleToInt32Bits(reopened.GetFloat(key)),
                        $"{key}: wrote {v.floatValue:R}, read {reopened.GetFloat(key):R}");
                    break;
                default: Assert.Equal(v.textValue, reopened.GetString(key)); break;
            }
        }
        // A value keeps its type: read as another type it gives the default.
        Assert.Equal(-3, reopened.GetInt("float tenth", -3));
        Assert.Equal(-3f, reopened.GetFloat("int max", -3f));
        Assert.Equal("d", reopened.GetString("int zero", "d"));

        // Deleting everything is written too.
        reopened.DeleteAll();
        reopened.Close();
        // Opened a third time, so the count comes from the file and not from the emptied store's
        // memory.
        Assert.Equal(0, folder.Open().Count);
    }

    private static IEnumerable<(string key, StoreValue value)> Pairs() => Values;

    private static void Put(ISettingsStore store, string key, StoreValue v)
    {
        // Goes through the typed setter for the value's kind, as a caller would, so the store
        // itself decides which kind to record. Whatever isn't an int or a float is put as text, a
        // null text as an empty one.
        switch (v.kind)
        {
            case StoreValueKind.Int: store.SetInt(key, v.intValue); break;
            case StoreValueKind.Float: store.SetFloat(key, v.floatValue); break;
            default: store.SetString(key, v.textValue ?? ""); break;
        }
    }
}
