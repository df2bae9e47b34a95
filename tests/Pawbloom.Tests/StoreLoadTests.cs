/*
 * Opens the file store on saves that were cut, altered, replaced or left half renamed, and checks
 * which generation it loads, which files it keeps and what it reports. Good saves are first
 * written through StoreFolder; Damage then turns their bytes into one of the kinds named in
 * Damages, and the folder is opened again. The two theories over Damages also save afterwards,
 * since a load that succeeds could still lose the good generation at the next write. The last two
 * tests cover a data folder that cannot be created and one that another store already holds.
 */
using System.Text;
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>What the file store makes of damaged, half-written, foreign and unreachable saves.</summary>
public sealed class StoreLoadTests
{
    /// <summary>
    /// Names alone; Damage builds the bytes. A name without a case there throws, so its row fails
    /// instead of testing nothing.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "empty", "not json", "zeros", "array", "foreign format", "cut 1", "cut 20", "cut half", "cut before the last brace", "checksum",
        // Not a save of ours, though it parses: another shape, other types, no checksum.
        "no checksum", "no format", "another version", "a value of the wrong type", "a section that is not an object",
        "a section missing", "an unknown section", "a key twice", "invalid utf-8 in a text", "a lone surrogate escape", "far too large",
    };

    /// <summary>
    /// Returns a new array and leaves the good bytes as they were. The cases built with SignedFile
    /// carry a correct checksum, so it is the shape or the type of the data that has to be
    /// rejected, not the hash.
    /// </summary>
    private static byte[] Damage(byte[] good, string kind)
    {
        switch (kind)
        {
            case "empty": return Array.Empty<byte>();
            case "not json": return Encoding.UTF8.GetBytes("generation = 2\nこれはJSONではない");
            case "zeros": return new byte[good.Length];
            case "array": return Encoding.UTF8.GetBytes("[1,2,3]");
            // Holds a generation of its own, so a store that overlooked the foreign format name
            // would not come up empty.
            case "foreign format": return Encoding.UTF8.GetBytes("{\"format\":\"someone-else\",\"data\":{\"ints\":{\"generation\":9}}}");
            case "cut 1": return good[..1];
            case "cut 20": return good[..20];
            case "cut half": return good[..(good.Length / 2)];
            case "cut before the last brace": return good[..(good.Length - 2)];
            case "checksum":
                // Still valid JSON, one digit of a value changed.
                string text = Encoding.UTF8.GetString(good);
                // Points at the first digit of the value, just past the colon.
                int at = text.IndexOf("\"generation\":", StringComparison.Ordinal) + "\"generation\":".Length;
                Assert.True(char.IsDigit(text[at]));
                // A 9 goes down to 8 and any other digit goes up by one, so the length stays the
                // same and the result is still a digit: generation 2 becomes 3, a believable
                // number that the checksum alone gives away.
                return Encoding.UTF8.GetBytes(text[..at] + (char)(text[at] == '9' ? '8' : text[at] + 1) + text[(at + 1)..]);
            case "no checksum":
                // The comma goes with the member, so what remains is still valid JSON.
                return Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(Encoding.UTF8.GetString(good), "\"sha256\":\"[0-9a-f]+\",", ""));
            case "no format":
                // Replace returns the text unchanged when it finds no match. If the header were
                // ever spelled differently, the file would stay good and this row would fail on
                // the load source.
                return Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"format\":\"pawbloom-settings\",", ""));
            case "another version":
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
                // The key appears once in each of two sections, so neither JSON object repeats a
                // name; the clash shows up only across sections.
                return StoreFolder.SignedFile("{\"ints\":{\"generation\":2},\"floats\":{},\"texts\":{\"generation\":\"2\"}}");
            case "invalid utf-8 in a text":
            {
                // One flipped bit inside the name's text: its first byte gets the high bit, an invalid UTF-8 sequence.
                byte[] bytes = (byte[])good.Clone();
                // A character index is used as a byte index, which holds as long as everything
                // before the name is ASCII.
                int index = Encoding.UTF8.GetString(good).IndexOf("\"grow_name\":\"", StringComparison.Ordinal) + "\"grow_name\":\"".Length;
                // The name itself is not ASCII, so a low first byte means it is written as an
                // escape. Its backslash, 0x5C, becomes 0xDC below, which opens a two-byte sequence
                // that the next character does not complete.
                Assert.True(bytes[index] < 0x80);
                bytes[index] ^= 0x80;
                return bytes;
            }
            case "a lone surrogate escape":
                // The bytes on disk are plain ASCII with a correct checksum; the fault appears
                // once the escape is decoded, as half of a surrogate pair is no character.
                return StoreFolder.SignedFile("{\"ints\":{},\"floats\":{},\"texts\":{\"grow_name\":\"\\ud800\"}}");
            case "far too large":
                // JSON allows spaces after the last brace and the signed data is untouched, so the
                // size is the one thing to object to.
                return good.Concat(Enumerable.Repeat((byte)' ', 5 * 1024 * 1024)).ToArray();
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
        // A first write has no older file to rotate, so the store will find nothing to fall back
        // to.
        Assert.False(File.Exists(folder.previous));
        byte[] bad = Damage(File.ReadAllBytes(folder.current), kind);
        File.WriteAllBytes(folder.current, bad);

        FileSettingsStore store = folder.Open();

        Assert.Equal(StoreLoadSource.AllDamaged, store.loadSource);
        // No value may be salvaged from the bad file, even where part of it can still be read.
        Assert.Equal(0, store.Count);
        Assert.NotEqual("", store.loadMessage);
        Assert.Equal(bad, File.ReadAllBytes(folder.damaged));
        Assert.Contains(folder.log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(folder.damaged, StringComparison.Ordinal));
        Assert.True(store.isPersistent);

        // The game goes on: the next save is good and the damaged file stays kept.
        StoreFolder.Fill(store, 5);
        store.Close();
        StoreFolder.AssertGeneration(folder.Open(), 5);
        Assert.Equal(bad, File.ReadAllBytes(folder.damaged));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_current_save_falls_back_to_the_previous_generation_without_losing_it(string kind)
    {
        using var folder = new StoreFolder();
        (byte[] previousBytes, byte[] currentBytes) = folder.WriteTwoGenerations();
        // Generation 2 is damaged while generation 1 stays good, so the values checked below tell
        // which file was used.
        byte[] bad = Damage(currentBytes, kind);
        File.WriteAllBytes(folder.current, bad);

        FileSettingsStore store = folder.Open();

        Assert.Equal(StoreLoadSource.PreviousGeneration, store.loadSource);
        StoreFolder.AssertGeneration(store, 1);
        Assert.NotEqual("", store.loadMessage);
        Assert.Contains(folder.log.Lines, l => l.Level == LogLevel.Error
            && l.Message.Contains(folder.current, StringComparison.Ordinal)
            && l.Message.Contains(folder.previous, StringComparison.Ordinal)
            && l.Message.Contains(folder.damaged, StringComparison.Ordinal));
        Assert.Equal(bad, File.ReadAllBytes(folder.damaged));

        // The next write must not push the damaged file into the previous generation.
        StoreFolder.Fill(store, 3);
        store.Save();
        // The files are compared once the store is idle; until then the write may still be under
        // way.
        Assert.True(store.WaitForIdle(TimeSpan.FromSeconds(10)));
        // The damaged generation 2 drops out of the chain: the current file now holds 3 and the
        // previous one is still 1, byte for byte.
        Assert.Equal(previousBytes, File.ReadAllBytes(folder.previous));
        Assert.Equal(3, StoreFolder.ReadFile(folder.current)["generation"].intValue);

        // And from then on the generations rotate as usual.
        StoreFolder.Fill(store, 4);
        // Closing writes what is pending, so 3 moves to the previous file and 4 becomes current.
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
        File.WriteAllBytes(folder.current, currentBytes[..30]);
        // The previous save stays readable JSON with its 1 turned into 2, so the store must verify
        // the fallback's checksum as well.
        File.WriteAllBytes(folder.previous, Damage(previousBytes, "checksum"));

        FileSettingsStore store = folder.Open();

        Assert.Equal(StoreLoadSource.AllDamaged, store.loadSource);
        Assert.Equal(0, store.Count);
        Assert.NotEqual("", store.loadMessage);
        // The file kept aside is the current one, not the previous one.
        Assert.Equal(currentBytes[..30], File.ReadAllBytes(folder.damaged));
    }

    /// <summary>
    /// A missing current file counts as Interrupted even when generation 2 is then read from the
    /// previous file. PreviousGeneration is what the tests above expect when a current file exists
    /// but is damaged.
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
        // A store in memory supplies the values of generation 3 without touching the folder, where
        // an ordinary save would complete both renames.
        var third = new MemorySettingsStore();
        StoreFolder.Fill(third, 3);
        // The list repeats the keys that Fill sets; one left out here would be missing from the
        // temporary file.
        byte[] thirdBytes = SettingsFile.Serialize(new[] { "generation", "volume", "grow_name" }
            .Select(k => { third.TryGet(k, out StoreValue v); return new KeyValuePair<string, StoreValue>(k, v); }).ToArray());
        if (temp == "complete") File.WriteAllBytes(folder.temp, thirdBytes);
        if (temp == "half written") File.WriteAllBytes(folder.temp, thirdBytes[..(thirdBytes.Length / 2)]);

        FileSettingsStore store = folder.Open();

        Assert.Equal(source, store.loadSource);
        StoreFolder.AssertGeneration(store, generation);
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
        // A complete temporary file had become the current one, so the write of 7 pushed 3 into
        // the previous file. In the other two cases there was no current file to rotate, and 2
        // stayed where it was.
        StoreFolder.AssertGeneration(ReadBack(folder.previous), temp == "complete" ? 3 : 2);
    }

    /// <summary>
    /// Copies a file's values into a memory store by their kind, so that AssertGeneration can check
    /// a file that no store has loaded.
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
        // Either a parent of the folder or the folder itself is a regular file, so creating it
        // fails whatever the user's permissions are.
        string dir = how == "under a regular file" ? Path.Combine(blocker, "pawbloom") : blocker;

        FileSettingsStore store = folder.Open(dir);

        Assert.False(store.isPersistent);
        Assert.Contains(dir, store.loadMessage, StringComparison.Ordinal);
        Assert.Contains(folder.log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(dir, StringComparison.Ordinal));

        HeadlessHost host = GrowthWorld.NewHost(store);
        GrowModel model = GrowthWorld.NewModel();
        host.Run(1.0);
        model.changeName("ポチ");
        host.runtime.Quit();

        Assert.Equal(1, model.param.days);
        Assert.Equal(50f, model.param.fullness, 0.01f);
        // Read from the same store that took the change: the values live in memory for as long as
        // the game runs, though nothing reaches the disk.
        Assert.Equal("ポチ", store.GetString(GrowSaveKey.NAME));
        Assert.NotEqual("", store.GetString(GrowSaveKey.START_TIME));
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
        byte[] onDisk = File.ReadAllBytes(folder.current);

        // Opened while the first store still holds the folder, which is what denies it the right
        // to write.
        FileSettingsStore second = folder.Open();

        Assert.False(second.isPersistent);
        Assert.Contains(folder.dir, second.loadMessage, StringComparison.Ordinal);
        StoreFolder.AssertGeneration(second, 1);
        // Different values from those on disk, so any write by the second store would change the
        // bytes compared below.
        StoreFolder.Fill(second, 9);
        second.Save();
        second.Close();
        Assert.Equal(onDisk, File.ReadAllBytes(folder.current));

        // Closing the first store releases the folder, so the third may write again. It must find
        // generation 1, not the 9 that the second store held in memory.
        first.Close();
        FileSettingsStore third = folder.Open();
        Assert.True(third.isPersistent);
        StoreFolder.AssertGeneration(third, 1);
    }
}
