/*
 * Spoils a save folder in a known way, opens a FileSettingsStore on it, and checks where the
 * values came from, what was logged and which files are left. StoreFolder makes the folder and the
 * good generations, and Damage turns good bytes into one kind of bad ones for two theories. Other
 * tests put pipes, devices or folders in a file's place, stop a write between its renames, or open
 * a folder twice. Nearly all of them then save again, since a store that loads but spoils the next
 * write would still lose the player's data.
 */
using System.Text;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;

namespace Pawbloom.Tests;

/// <summary>What the file store makes of damaged, half-written, foreign and unreachable saves.</summary>
public sealed class StoreLoadTests
{
    /// <summary>
    /// Each name here needs a case in Damage, which throws for a name it does not know. Both
    /// theories use the list: one without a previous generation to fall back on, one with it.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "empty", "not json", "zeros", "array", "foreign format", "cut 1", "cut 20", "cut half", "cut before the last brace", "checksum",
        // Not a save of ours, though it parses: another shape, other types, no checksum.
        "no checksum", "no format", "another version", "a value of the wrong type", "a section that is not an object",
        "a section missing", "an unknown section", "a key twice", "invalid utf-8 in a text", "a lone surrogate escape", "far too large",
        // Checksums a hand-edited or forged save may carry in place of the real one.
        "checksum empty", "checksum of zeros", "checksum of f's", "checksum of F's",
    };


    /// <summary>
    /// Leaves the good array as it is and returns other bytes. The cases built with SignedFile
    /// ignore it: their checksum is right, so only the check of the content can refuse them.
    /// </summary>
    private static byte[] Damage(byte[] good, string kind)
    {
        switch (kind)
        {
            case "empty": return Array.Empty<byte>();
            case "not json": return Encoding.UTF8.GetBytes("generation = 2\nこれはJSONではない");
            // As long as the good file, so its length gives nothing away.
            case "zeros": return new byte[good.Length];
            case "array": return Encoding.UTF8.GetBytes("[1,2,3]");
            case "foreign format": return Encoding.UTF8.GetBytes("{\"format\":\"someone-else\",\"data\":{\"ints\":{\"generation\":9}}}");
            case "cut 1": return good[..1];
            case "cut 20": return good[..20];
            case "cut half": return good[..(good.Length / 2)];
            // The file ends in a brace and a line break, so this loses only the outermost closing
            // brace.
            case "cut before the last brace": return good[..(good.Length - 2)];
            case "checksum":
                // Still valid JSON, one digit of a value changed.
                string text = Encoding.UTF8.GetString(good);
                // The place just after the key and its colon; the next line stops the test if no
                // digit stands there.
                int at = text.IndexOf("\"generation\":", StringComparison.Ordinal) + "\"generation\":".Length;
                Assert.True(char.IsDigit(text[at]));
                // 2 becomes 3, and 9 becomes 8 so that it stays one digit. The JSON remains valid
                // and only the checksum can tell.
                return Encoding.UTF8.GetBytes(text[..at] + (char)(text[at] == '9' ? '8' : text[at] + 1) + text[(at + 1)..]);
            case "no checksum":
                // The comma goes too, so what is left is still valid JSON and only the field is
                // missing.
                return Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(Encoding.UTF8.GetString(good), "\"sha256\":\"[0-9a-f]+\",", ""));
            case "no format":
                // Works on the exact text the game writes. Were that layout to change, nothing
                // would be replaced, the file would stay good and the theories would fail.
                return Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"format\":\"pawbloom-settings\",", ""));
            case "another version":
                // The checksum covers the data section alone, so it still matches and only the
                // version is wrong.
                return Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"version\":1,", "\"version\":7,"));
            case "a value of the wrong type":
                return StoreFolder.SignedFile("{\"ints\":{\"generation\":\"two\"},\"floats\":{},\"texts\":{}}");
            case "a section that is not an object":
                return StoreFolder.SignedFile("{\"ints\":5,\"floats\":{},\"texts\":{}}");
            case "a section missing":
                return StoreFolder.SignedFile("{\"ints\":{\"generation\":2},\"floats\":{}}");
            case "an unknown section":
                return StoreFolder.SignedFile("{\"ints\":{},\"floats\":{},\"texts\":{},\"bools\":{\"x\":true}}");
            case "a key twice":
                // The key stands once among the ints and once among the texts, so neither section
                // repeats a key by itself.
                return StoreFolder.SignedFile("{\"ints\":{\"generation\":2},\"floats\":{},\"texts\":{\"generation\":\"2\"}}");
            case "invalid utf-8 in a text":
            {
                // One flipped bit inside the name's text: its first byte, which leads a character of three bytes, loses
                // its high bit, and the two after it follow nothing: an invalid UTF-8 sequence.
                byte[] bytes = (byte[])good.Clone();
                int index = good.AsSpan().IndexOf("\"grow_name\":\""u8) + "\"grow_name\":\""u8.Length;
                Assert.True(bytes[index] >= 0xE0);
                // The first character of the name is E3 81 93; E3 becomes 63, the letter c, and 81
                // 93 are left without a lead byte.
                bytes[index] ^= 0x80;
                return bytes;
            }
            case "a lone surrogate escape":
                // The file itself is plain ASCII with a valid escape; the fault shows only when
                // the text is decoded, as D800 is the first half of a pair.
                return StoreFolder.SignedFile("{\"ints\":{},\"floats\":{},\"texts\":{\"grow_name\":\"\\ud800\"}}");
            case "far too large":
                // Spaces after the last brace are allowed in JSON, so the 5 MiB added here make
                // the size the only thing wrong.
                return good.Concat(Enumerable.Repeat((byte)' ', 5 * 1024 * 1024)).ToArray();
            case "checksum empty": return StoreFolder.WithChecksum(good, "");
            case "checksum of zeros": return StoreFolder.WithChecksum(good, new string('0', 64));
            // 64 hex digits, as long as a real SHA-256, so a check of the length alone would let
            // it through.
            case "checksum of f's": return StoreFolder.WithChecksum(good, new string('f', 64));
            case "checksum of F's": return StoreFolder.WithChecksum(good, new string('F', 64));
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_wholly_damaged_save_starts_empty_keeps_the_file_aside_and_says_so(string kind)
    {
        using var folder = new StoreFolder();
        FileSettingsStore first = folder.Open();
        StoreFolder.Fill(first, 2);
        first.Close();
        // One write leaves no previous generation, so there is nothing to fall back on.
        Assert.False(File.Exists(folder.previous));
        byte[] bad = Damage(File.ReadAllBytes(folder.current), kind);
        File.WriteAllBytes(folder.current, bad);

        FileSettingsStore store = folder.Open();

        Assert.Equal(StoreLoadSource.AllDamaged, store.loadSource);
        Assert.Equal(0, store.Count);
        Assert.NotEqual("", store.loadMessage);
        // Reading folder.damaged also asserts that exactly one copy was kept.
        Assert.Equal(bad, File.ReadAllBytes(folder.damaged));
        Assert.Contains(folder.log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(folder.damaged, StringComparison.Ordinal));
        // Damage alone does not stop saving; only a folder that cannot be used does.
        Assert.True(store.isPersistent);

        // The game goes on: the next save is good and the damaged file stays kept.
        StoreFolder.Fill(store, 5);
        store.Close();
        StoreFolder.AssertGeneration(folder.Open(), 5);
        // Checked again after a save and another start: neither may replace the copy or add a
        // second one.
        Assert.Equal(bad, File.ReadAllBytes(folder.damaged));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_current_save_falls_back_to_the_previous_generation_without_losing_it(string kind)
    {
        using var folder = new StoreFolder();
        (byte[] previousBytes, byte[] currentBytes) = folder.WriteTwoGenerations();
        // These bytes are generation 2; generation 1 in the previous file stays good and is what
        // must load.
        byte[] bad = Damage(currentBytes, kind);
        File.WriteAllBytes(folder.current, bad);

        FileSettingsStore store = folder.Open();

        Assert.Equal(StoreLoadSource.PreviousGeneration, store.loadSource);
        StoreFolder.AssertGeneration(store, 1);
        Assert.NotEqual("", store.loadMessage);
        // One error line must name all three paths: the file that was bad, the one used instead
        // and the copy kept.
        Assert.Contains(folder.log.Lines, l => l.Level == LogLevel.Error
            && l.Message.Contains(folder.current, StringComparison.Ordinal)
            && l.Message.Contains(folder.previous, StringComparison.Ordinal)
            && l.Message.Contains(folder.damaged, StringComparison.Ordinal));
        Assert.Equal(bad, File.ReadAllBytes(folder.damaged));

        // The next write must not push the damaged file into the previous generation.
        StoreFolder.Fill(store, 3);
        store.Save();
        // The write goes on in the background after Save, so the files may be read only once the
        // store is idle.
        Assert.True(store.WaitForIdle(TimeSpan.FromSeconds(10)));
        // Generation 1 was the only good save at this point, so it has to stay until generation 3
        // is in place.
        Assert.Equal(previousBytes, File.ReadAllBytes(folder.previous));
        Assert.Equal(3, StoreFolder.ReadFile(folder.current)["generation"].intValue);

        // And from then on the generations rotate as usual.
        StoreFolder.Fill(store, 4);
        // Close writes generation 4 itself, which moves 3 into the previous file.
        store.Close();
        Assert.Equal(3, StoreFolder.ReadFile(folder.previous)["generation"].intValue);
        FileSettingsStore reopened = folder.Open();
        Assert.Equal(StoreLoadSource.Current, reopened.loadSource);
        StoreFolder.AssertGeneration(reopened, 4);
        Assert.Equal("", reopened.loadMessage);
    }

    [Fact]
    public void When_both_generations_are_damaged_the_store_starts_empty()
    {
        using var folder = new StoreFolder();
        (byte[] previousBytes, byte[] currentBytes) = folder.WriteTwoGenerations();
        // The two files are broken in different ways, one cut short and one with a checksum that
        // does not match, and neither may be loaded.
        File.WriteAllBytes(folder.current, currentBytes[..30]);
        File.WriteAllBytes(folder.previous, Damage(previousBytes, "checksum"));

        FileSettingsStore store = folder.Open();

        Assert.Equal(StoreLoadSource.AllDamaged, store.loadSource);
        Assert.Equal(0, store.Count);
        Assert.NotEqual("", store.loadMessage);
        // The property looks only for copies of the current file; a copy of the previous one has
        // .bak in its name and does not count here.
        Assert.Equal(currentBytes[..30], File.ReadAllBytes(folder.damaged));
    }

    [Fact]
    public void Each_damaged_copy_is_kept_under_a_name_of_its_own_and_only_the_newest_five_stay()
    {
        using var folder = new StoreFolder();
        folder.WriteTwoGenerations();
        // The copies are named after the time, so a clock set by hand makes their names known
        // beforehand.
        var clock = new ManualClock(new DateTime(2026, 4, 1, 9, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc);
        var bad = new List<byte[]>();
        for (int start = 1; start <= 7; start++)
        {
            // Two starts a minute: the second of them finds the name taken.
            clock.UtcNow = new DateTime(2026, 4, 1, 9, start / 2, 0, DateTimeKind.Utc);
            bad.Add(Encoding.UTF8.GetBytes($"damaged at start {start}"));
            // The bytes differ from start to start, so the last check can tell which copies were
            // kept.
            File.WriteAllBytes(folder.current, bad[^1]);

            FileSettingsStore store = folder.Open(clock: clock);
            // The previous generation must survive all seven starts, as nothing is changed in the
            // store before it is closed.
            Assert.Equal(StoreLoadSource.PreviousGeneration, store.loadSource);
            // In ordinal order the newest name comes last: "090100" sorts before "090100-2", being
            // the beginning of it.
            Assert.Contains(folder.log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(folder.KeptOf(folder.current)[^1], StringComparison.Ordinal));
            store.Close();
            // The counts run 1, 2, 3, 4, 5, 5, 5: from the sixth start on, an old copy goes for
            // each new one.
            Assert.Equal(Math.Min(start, 5), folder.KeptOf(folder.current).Length);
        }

        // start / 2 gives the minutes 0, 1, 1, 2, 2, 3, 3. Of the seven names, 090000 and 090100
        // are the oldest and are gone, so the list begins with the second copy of minute 1.
        Assert.Equal(new[] { "090100-2", "090200", "090200-2", "090300", "090300-2" }.Select(t => "settings.json.damaged-20260401-" + t),
            folder.KeptOf(folder.current).Select(Path.GetFileName));
        // The newest five, each as it was found.
        Assert.Equal(bad.Skip(2).Select(Convert.ToHexString), folder.KeptOf(folder.current).Select(f => Convert.ToHexString(File.ReadAllBytes(f))));
    }

    [Fact]
    public void Both_damaged_generations_are_kept_side_by_side()
    {
        using var folder = new StoreFolder();
        folder.WriteTwoGenerations();
        File.WriteAllBytes(folder.current, "current"u8.ToArray());
        File.WriteAllBytes(folder.previous, "previous"u8.ToArray());
        // Both copies get the same time stamp, so only the names of the files they come from keep
        // them apart.
        var clock = new ManualClock(new DateTime(2026, 4, 1, 9, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc);

        FileSettingsStore store = folder.Open(clock: clock);
        Assert.Equal(StoreLoadSource.AllDamaged, store.loadSource);
        StoreFolder.Fill(store, 3);
        store.Save();
        Assert.True(store.WaitForIdle(TimeSpan.FromSeconds(10)));
        // A second write, so that generation 3 also moves into the previous file's place; neither
        // write may touch the two copies.
        StoreFolder.Fill(store, 4);
        store.Close();

        Assert.Equal("current", File.ReadAllText(Assert.Single(folder.KeptOf(folder.current))));
        Assert.Equal("previous", File.ReadAllText(Assert.Single(folder.KeptOf(folder.previous))));
        Assert.EndsWith("settings.json.bak.damaged-20260401-090000", folder.KeptOf(folder.previous)[0], StringComparison.Ordinal);
        StoreFolder.AssertGeneration(folder.Open(), 4);
    }

    /// <summary>
    /// The expected words are used only for the current file; the other two cases load without that
    /// message, so theirs are empty.
    /// </summary>
    public static TheoryData<string, string, string> SpecialFiles => new()
    {
        // which file, what stands there, what the log calls it
        { "current", "pipe", "settings.json: a named pipe stands where the file should be" },
        { "current", "link to a pipe", "settings.json: a symbolic link to a named pipe stands where the file should be" },
        { "current", "link to a device", "settings.json: a symbolic link to a character device stands where the file should be" },
        { "previous", "pipe", "" },
        { "temp", "pipe", "" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void A_pipe_or_a_device_in_a_saves_place_is_damage_found_without_opening_it(string which, string kind, string said)
    {
        using var folder = new StoreFolder();
        folder.WriteTwoGenerations();
        string path = which switch { "current" => folder.current, "previous" => folder.previous, _ => folder.temp };
        // A temporary file matters only when the current one is missing, the state between the two
        // renames, so the current file is taken away.
        if (which == "temp") File.Delete(folder.current);
        // Gives back the pipe, so that WithinSeconds can free a reader stuck on it; null for the
        // device, which has none.
        string? pipe = StoreFolder.MakeSpecial(path, kind);

        // The whole start, play and quit on a thread of its own, which the test does not wait on for ever.
        StoreFolder.WithinSeconds(() =>
        {
            var log = new MemoryLog();
            // Made directly and not through folder.Open, so Dispose does not know this store and
            // will not try to close one that is stuck.
            var store = new FileSettingsStore(folder.dir, log);
            // A failed check in here reaches the test through the task, whose Wait throws it
            // again.
            switch (which)
            {
                case "current":
                    Assert.Equal(StoreLoadSource.PreviousGeneration, store.loadSource);
                    StoreFolder.AssertGeneration(store, 1);
                    Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(said, StringComparison.Ordinal));
                    // Moved aside as it is, never read.
                    Assert.Single(folder.KeptOf(folder.current));
                    break;
                case "previous":
                    // The current file is good: the pipe behind it is not even looked at, and the next write replaces it.
                    Assert.Equal(StoreLoadSource.Current, store.loadSource);
                    StoreFolder.AssertGeneration(store, 2);
                    break;
                default:
                    // A pipe where an interrupted write would be: no such write, and the previous generation loads.
                    Assert.Equal(StoreLoadSource.Interrupted, store.loadSource);
                    StoreFolder.AssertGeneration(store, 1);
                    break;
            }

            // Saving goes on, never opening what was there.
            StoreFolder.Fill(store, 3);
            store.Save();
            Assert.True(store.WaitForIdle(TimeSpan.FromSeconds(10)));
            // A write onto a pipe or a device must not count as failing: what stands there is
            // replaced or moved away.
            Assert.False(store.isWriteFailing);
            StoreFolder.Fill(store, 4);
            store.Close();
            return true;
        }, pipe);
        // Opened again from outside: ordinary files stand in the folder now, and the last save is
        // there.
        StoreFolder.AssertGeneration(folder.Open(), 4);
    }

    [Fact]
    public void A_folder_where_the_previous_generation_goes_gives_one_notice_and_the_save_is_still_written()
    {
        using var folder = new StoreFolder();
        folder.WriteTwoGenerations();
        File.Delete(folder.previous);
        // A file cannot be renamed onto a folder, so from here on no generation can move into the
        // previous place.
        Directory.CreateDirectory(folder.previous);

        FileSettingsStore store = folder.Open();
        Assert.Equal(StoreLoadSource.Current, store.loadSource);
        StoreFolder.AssertGeneration(store, 2);
        Assert.Equal(StoreProblems.PreviousGenerationBlocked, ((ISettingsStore)store).startProblems);
        // Several saves, because the trouble comes back with each write: every one must still
        // reach the current file.
        for (int generation = 3; generation <= 5; generation++)
        {
            StoreFolder.Fill(store, generation);
            store.Save();
            Assert.True(store.WaitForIdle(TimeSpan.FromSeconds(10)));
            Assert.False(store.isWriteFailing);
            Assert.Equal(generation, StoreFolder.ReadFile(folder.current)["generation"].intValue);
        }
        // Opening and three saves share this log, and only one line in it may name the blocked
        // path.
        Assert.Single(folder.log.Lines, l => l.Message.Contains(folder.previous, StringComparison.Ordinal));
        Assert.True(Directory.Exists(folder.previous));
    }

    /// <summary>
    /// Generation 2 is in the previous file in each case; only a complete temporary file holds
    /// something newer, so only then is 3 loaded.
    /// </summary>
    public static TheoryData<string, int, StoreLoadSource> Interruptions => new()
    {
        // what the killed write left as the temporary file, generation loaded, how it was found
        { "complete", 3, StoreLoadSource.Interrupted },
        { "half written", 2, StoreLoadSource.Interrupted },
        { "none", 2, StoreLoadSource.Interrupted },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_write_killed_between_its_two_renames_loses_nothing_that_was_complete(string temp, int generation, StoreLoadSource source)
    {
        using var folder = new StoreFolder();
        folder.WriteTwoGenerations();
        // The first rename happened (current became the previous generation), the second did not.
        File.Move(folder.current, folder.previous, overwrite: true);
        var third = new MemorySettingsStore();
        StoreFolder.Fill(third, 3);
        // The bytes a store would write for generation 3, made without touching the folder. The
        // keys are the ones Fill sets.
        byte[] thirdBytes = SettingsFile.Serialize(new[] { "generation", "volume", "grow_name" }
            .Select(k => { third.TryGet(k, out StoreValue v); return new KeyValuePair<string, StoreValue>(k, v); }).ToArray());
        if (temp == "complete") File.WriteAllBytes(folder.temp, thirdBytes);
        // Half a file fails to parse, so the store must pass over it and take the previous
        // generation.
        if (temp == "half written") File.WriteAllBytes(folder.temp, thirdBytes[..(thirdBytes.Length / 2)]);

        FileSettingsStore store = folder.Open();

        Assert.Equal(source, store.loadSource);
        StoreFolder.AssertGeneration(store, generation);
        // A warning and not an error: the write was cut off, but no finished save was damaged.
        Assert.Contains(folder.log.Lines, l => l.Level == LogLevel.Warning);
        if (temp == "complete")
        {
            // Put in place at once, so the next write rotates it into the previous generation.
            Assert.Equal(thirdBytes, File.ReadAllBytes(folder.current));
            Assert.False(File.Exists(folder.temp));
        }
        StoreFolder.Fill(store, 7);
        store.Close();
        StoreFolder.AssertGeneration(folder.Open(), 7);
        // With 3 put in the current place, writing 7 moves 3 back. In the other cases there was no
        // current file to move, so 2 stays where it was.
        StoreFolder.AssertGeneration(ReadBack(folder.previous), temp == "complete" ? 3 : 2);
    }

    /// <summary>
    /// Puts a single file into a store in memory, so that AssertGeneration can check the previous
    /// file without opening a real store on the folder. Each value keeps its kind.
    /// </summary>
    private static MemorySettingsStore ReadBack(string file)
    {
        var m = new MemorySettingsStore();
        foreach ((string key, StoreValue v) in StoreFolder.ReadFile(file))
        {
            switch (v.kind)
            {
                case StoreValueKind.Int: m.SetInt(key, v.intValue); break;
                case StoreValueKind.Float: m.SetFloat(key, v.floatValue); break;
                default: m.SetString(key, v.textValue ?? ""); break;
            }
        }
        return m;
    }

    public static TheoryData<string> Unwritable => new() { "under a regular file", "the folder is a regular file" };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void An_unwritable_data_folder_leaves_the_game_running_in_memory_with_a_message(string how)
    {
        using var folder = new StoreFolder();
        string blocker = Path.Combine(folder.root, "blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        // Either a folder that would have to be made inside a regular file, or the regular file
        // itself given as the folder. Neither can be created or written in.
        string dir = how == "under a regular file" ? Path.Combine(blocker, "pawbloom") : blocker;

        FileSettingsStore store = folder.Open(dir);

        Assert.False(store.isPersistent);
        Assert.Contains(dir, store.loadMessage, StringComparison.Ordinal);
        Assert.Contains(folder.log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(dir, StringComparison.Ordinal));

        // Plays a short game on this store: start, one second, a new name, quit. Nothing in it may
        // fail for want of a disk.
        HeadlessHost host = GrowthWorld.NewHost(store);
        GrowModel model = GrowthWorld.NewModel();
        host.Run(1.0);
        model.changeName("ポチ");
        host.runtime.Quit();

        Assert.Equal(1, model.param.days);
        Assert.Equal(50f, model.param.fullness, 0.01f);
        // The values are still served from memory after quitting, though none of them was saved to
        // a file.
        Assert.Equal("ポチ", store.GetString(GrowSaveKey.NAME));
        Assert.NotEqual("", store.GetString(GrowSaveKey.START_TIME));
        // No write may be counted, and the file in the way must keep its text.
        Assert.Equal(0, store.diskWrites);
        Assert.Equal("a file, not a folder", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_second_store_on_an_open_folder_reads_but_never_writes()
    {
        using var folder = new StoreFolder();
        FileSettingsStore first = folder.Open();
        StoreFolder.Fill(first, 1);
        first.Save();
        Assert.True(first.WaitForIdle(TimeSpan.FromSeconds(10)));
        // Taken while the first store is idle but still open, so any later difference would come
        // from the second.
        byte[] onDisk = File.ReadAllBytes(folder.current);

        FileSettingsStore second = folder.Open();

        Assert.False(second.isPersistent);
        Assert.Contains(folder.dir, second.loadMessage, StringComparison.Ordinal);
        // Being unable to write does not keep it from reading: it loads what the first store
        // saved.
        StoreFolder.AssertGeneration(second, 1);
        StoreFolder.Fill(second, 9);
        second.Save();
        // Both ways of writing are tried, Save and the write on closing, and neither may change
        // the file.
        second.Close();
        Assert.Equal(onDisk, File.ReadAllBytes(folder.current));

        // Closing the first store gives the folder free, so the third may write again; it finds
        // generation 1, not the 9 that stayed in the second store's memory.
        first.Close();
        FileSettingsStore third = folder.Open();
        Assert.True(third.isPersistent);
        StoreFolder.AssertGeneration(third, 1);
    }
}
