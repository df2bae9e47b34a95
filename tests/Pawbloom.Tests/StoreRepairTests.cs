/*
 * Checks how the file-backed settings store recovers from trouble: single impossible values,
 * randomly damaged save files, refused writes and a lock that cannot be opened. Most tests prepare
 * a StoreFolder with one store, let its writes settle, then open another store on the same folder
 * and compare its start problems, values and files. Order matters, because a previous generation
 * exists only after two separate writes, so WaitForIdle or Close keeps the writes apart. The fuzz
 * test feeds the output of Mutate to the store and judges the result with IsSignedOverItsData,
 * SettingsFile.TryParse and the values read before the damage.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>
/// Values no game could have stored, bytes of every kind in place of a save, writes that start failing and a lock
/// that cannot be opened: the store never throws, never loses the good previous generation, and says so.
/// </summary>
public sealed class StoreRepairTests
{
    /// <summary>
    /// Writer and reader both get the same plausibility check, yet a writer still stores an
    /// impossible value handed to it; the tests depend on that to put one on disk.
    /// </summary>
    private static FileSettingsStore Open(StoreFolder folder) => folder.Open(isPlausible: GrowSaveKey.isPlausible);

    /// <summary>
    /// Noon on the first of June lies far from either end of the year, so no time zone conversion
    /// can move the date into a neighbouring year and blur the range checks.
    /// </summary>
    private static string Date(int year) => DateUtil.toBinaryStr(new DateTime(year, 6, 1, 12, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// Rows for date keys break the rule in different ways: text that is no number, numbers that
    /// give no plausible date, and real dates outside 2000 to 2200. The float rows hold values that
    /// are not finite, and "any_float" shows that this is refused for a key outside the game's own
    /// names too.
    /// </summary>
    public static TheoryData<string, string, bool> ImpossibleValues => new()
    {
        // key, what it holds (a text, or f: and a float), whether the previous generation holds a good value for it
        { "grow_start_time", "-5", true },
        { "grow_start_time", "-5", false },
        { "grow_start_time", "abc", true },
        { "grow_start_time", "9223372036854775807", false },
        { "grow_last_fullness_modified", "y1990", true },
        { "grow_last_size_modified", "y2300", false },
        { "movie_last_date", "12", true },
        { "share_4_movie_last_date", "12", false },
        { "grow_last_fullness_value", "f:NaN", true },
        { "grow_last_fullness_value", "f:Infinity", false },
        { "grow_last_size_value", "f:-Infinity", true },
        { "any_float", "f:NaN", false },
    };

    /// <summary>
    /// Decodes the held column by its prefix: "f:NaN" becomes the float NaN, "y1990" becomes the
    /// stored form of a date in 1990, and anything else, such as "-5" or "abc", is stored as the
    /// text itself.
    /// </summary>
    private static void Put(ISettingsStore store, string key, string held)
    {
        if (held.StartsWith("f:", StringComparison.Ordinal)) store.SetFloat(key, float.Parse(held[2..], CultureInfo.InvariantCulture));
        else if (held.StartsWith('y')) store.SetString(key, Date(int.Parse(held[1..], CultureInfo.InvariantCulture)));
        else store.SetString(key, held);
    }

    /// <summary>
    /// The assertions on the repaired value repeat these two constants, the 2026 date and 70, so
    /// they have to change together.
    /// </summary>
    private static void PutGood(ISettingsStore store, string key)
    {
        if (GrowSaveKey.DATE_KEYS.Contains(key)) store.SetString(key, Date(2026));
        else store.SetFloat(key, 70f);
    }

    /// <summary>
    /// Builds two generations, with the impossible value only in the newer one, then reopens the
    /// folder. Only the bad key may fall back to the older generation; the rest must still come
    /// from the current file.
    /// </summary>
    [Theory]
    [MemberData(nameof(ImpossibleValues))]
    public void An_impossible_value_is_taken_from_the_previous_generation_or_read_as_missing_and_the_file_kept(string key, string held, bool previousHasIt)
    {
        using var folder = new StoreFolder();
        FileSettingsStore writer = Open(folder);
        writer.SetString("grow_name", "ポチ");
        if (previousHasIt) PutGood(writer, key);
        writer.Save();
        // The first generation has to be on disk before the bad value is set, so that the write
        // made by Close moves it to the previous place.
        Assert.True(writer.WaitForIdle(TimeSpan.FromSeconds(10)));
        // This count is absent from the first generation, so reading 4 later proves that the
        // current file was used and not the older one as a whole.
        writer.SetInt("grow_food_count", 4);
        Put(writer, key, held);
        writer.Close();
        // Both files are captured before the reopening, which sets a copy of the current file
        // aside and may lead to new writes.
        byte[] previousBytes = File.ReadAllBytes(folder.previous);
        byte[] currentBytes = File.ReadAllBytes(folder.current);

        FileSettingsStore store = Open(folder);

        Assert.Equal(StoreLoadSource.Current, store.loadSource);
        Assert.Equal(StoreProblems.ValuesRepaired, store.startProblems);
        Assert.Equal("ポチ", store.GetString("grow_name"));
        Assert.Equal(4, store.GetInt("grow_food_count"));
        if (previousHasIt)
        {
            Assert.True(store.TryGet(key, out StoreValue back));
            if (GrowSaveKey.DATE_KEYS.Contains(key)) Assert.Equal(Date(2026), back.textValue);
            else Assert.Equal(70f, back.floatValue);
        }
        else
        {
            Assert.False(store.HasKey(key));
        }
        // The set-aside copy must match byte for byte, bad value included, so nothing of the
        // player's file is lost by the repair.
        Assert.Equal(currentBytes, File.ReadAllBytes(folder.damaged));
        Assert.Contains(folder.log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains($"\"{key}\"", StringComparison.Ordinal));

        // The good previous generation stays until the repaired state is on disk, then the generations rotate.
        store.SetInt("grow_food_count", 5);
        store.Save();
        Assert.True(store.WaitForIdle(TimeSpan.FromSeconds(10)));
        // An ordinary rotation would have moved the file with the bad value into the previous
        // place; equal bytes show that this first write after a repair did not.
        Assert.Equal(previousBytes, File.ReadAllBytes(folder.previous));
        store.SetInt("grow_food_count", 6);
        store.Close();
        // Finding 5 here shows that the second write rotated normally: the repaired save became
        // the previous generation and 6 the current one.
        Assert.Equal(5, StoreFolder.ReadFile(folder.previous)["grow_food_count"].intValue);
        FileSettingsStore again = Open(folder);
        Assert.Equal(StoreProblems.None, again.startProblems);
        Assert.Equal(6, again.GetInt("grow_food_count"));
        again.Close();
    }

    /// <summary>
    /// Pins both ends of the accepted range as inclusive: 2000 and 2200 pass, 1999 and 2201 do not.
    /// </summary>
    [Fact]
    public void Plausible_dates_and_an_empty_date_text_pass()
    {
        foreach (int year in new[] { 2000, 2026, 2200 })
            Assert.True(GrowSaveKey.isPlausible("grow_start_time", StoreValue.Of(Date(year))), year.ToString(CultureInfo.InvariantCulture));
        foreach (int year in new[] { 1999, 2201 })
            Assert.False(GrowSaveKey.isPlausible("grow_start_time", StoreValue.Of(Date(year))), year.ToString(CultureInfo.InvariantCulture));
        Assert.True(GrowSaveKey.isPlausible("grow_start_time", StoreValue.Of("")));
        // A date key must hold text, so an integer is refused whatever its size, while the same
        // kind of odd text that fails for a date is fine for a name.
        Assert.False(GrowSaveKey.isPlausible("grow_start_time", StoreValue.Of(5)));
        Assert.True(GrowSaveKey.isPlausible("grow_name", StoreValue.Of("-5")));
    }

    // ---- fuzz ----

    /// <summary>
    /// Whether <paramref name="file"/> carries the checksum of its own data, worked out here and not by the store's reader:
    /// SHA-256 over the exact bytes of the top-level "data" value, against the "sha256" text beside it (as JSON
    /// readers take a name given twice, the last one counts). The reason when it does not.
    /// </summary>
    internal static bool IsSignedOverItsData(byte[] file, out string why)
    {
        string? declared = null;
        (int start, int length)? data = null;
        try
        {
            // The reader runs with default options, so comments and trailing commas count as
            // broken JSON and end in the catch below.
            var reader = new Utf8JsonReader(file);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                why = "not an object";
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // Both names are compared before the next Read, because ValueTextEquals looks at
                // the current token and that call moves on to the value.
                bool isSum = reader.ValueTextEquals("sha256"u8), isData = reader.ValueTextEquals("data"u8);
                reader.Read();
                // The start is taken before Skip, which moves to the end of an object or array and
                // leaves a simple value where it is. In {"sha256":"ab","data":{"a":1}} the data
                // starts at byte 22 and 29 bytes are consumed after Skip, so the 7 bytes {"a":1}
                // are hashed.
                int start = (int)reader.TokenStartIndex;
                // A later "sha256" that is not text sets this back to null, so an earlier valid
                // one does not count.
                if (isSum) declared = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                reader.Skip();
                if (isData) data = (start, (int)reader.BytesConsumed - start);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // JsonException stands for broken syntax; InvalidOperationException comes from
            // GetString when the checksum text cannot be decoded, for instance because of invalid
            // UTF-8.
            why = $"not readable as JSON ({e.Message})";
            return false;
        }
        if (declared == null || data == null)
        {
            why = declared == null ? "no checksum text" : "no data";
            return false;
        }
        string actual = Convert.ToHexStringLower(SHA256.HashData(file.AsSpan(data.Value.start, data.Value.length)));
        // Filled in on success as well, since an out parameter must be assigned; it is only
        // meaningful when the result is false.
        why = $"declared \"{declared}\", the data's own is {actual}";
        return string.Equals(declared, actual, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Keys the store lacks are left out, so a missing value and a stored one differ when
    /// dictionaries are compared.
    /// </summary>
    private static Dictionary<string, StoreValue> Contents(ISettingsStore s, IEnumerable<string> keys)
    {
        var d = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        foreach (string k in keys)
            if (((MemorySettingsStore)s).TryGet(k, out StoreValue v)) d[k] = v;
        return d;
    }

    /// <summary>
    /// Returns a damaged copy and leaves the input untouched, as every round starts from the same
    /// good bytes. Cases 0 to 5 each have one chance in nine; the default takes 6, 7 and 8, so a
    /// third of the rounds carry a valid checksum and get past it to the value checks.
    /// </summary>
    private static byte[] Mutate(byte[] good, Random r)
    {
        byte[] b = (byte[])good.Clone();
        string text = Encoding.UTF8.GetString(good);
        switch (r.Next(9))
        {
            case 0: // bit flips
                // One to three flips; two may hit the same bit and cancel out, which leaves the
                // good file and is then rightly accepted.
                for (int i = 0, n = r.Next(1, 4); i < n; i++) b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8));
                return b;
            case 1: // a byte inserted
            {
                // The upper bound is one past the last index, so the byte may also land after the
                // end of the file.
                int at = r.Next(b.Length + 1);
                return b[..at].Append((byte)r.Next(256)).Concat(b[at..]).ToArray();
            }
            case 2: // bytes deleted
            {
                // Removes 1 to 15 bytes, cut down to what is left near the end of the file.
                int at = r.Next(b.Length), n = Math.Min(b.Length - at, r.Next(1, 16));
                return b[..at].Concat(b[(at + n)..]).ToArray();
            }
            case 3: // truncated
                // The length runs from 0 to one less than the whole, so an empty file is among the
                // cases.
                return b[..r.Next(b.Length)];
            case 4: // invalid UTF-8 inside a text value, the checksum left as it was
            {
                int at = text.IndexOf("\"texts\":{\"", StringComparison.Ordinal);
                // Adding 10 passes the whole search text and lands in the first key; adding 2
                // passes the colon and quote, so q is the first character of that key's value.
                int q = text.IndexOf(":\"", at + 10, StringComparison.Ordinal) + 2;
                // Turns a character position into a byte position, since Japanese text takes three
                // bytes a character in UTF-8 and the two drift apart.
                int index = Encoding.UTF8.GetByteCount(text[..q]);
                byte[] bad = { 0xC3, 0x28, 0xFF, 0xE2, 0x82 };
                return b[..index].Concat(bad.Take(r.Next(1, bad.Length + 1))).Concat(b[index..]).ToArray();
            }
            case 5: // the checksum taken away
                // The comma goes with the checksum, so the rest stays valid JSON and the missing
                // sum is the only fault.
                return Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(text, "\"sha256\":\"[0-9a-f]+\",", ""));
            default: // a value replaced, and the file signed again as if the game had written it
            {
                // Seven is the length of "data": with its quotes and colon. The cut stops before
                // the outer closing brace, so this relies on data being the last member.
                string data = text[(text.IndexOf("\"data\":", StringComparison.Ordinal) + 7)..text.LastIndexOf('}')];
                // Each entry is raw JSON. Some have the wrong type, 1e39 is beyond the range of a
                // float, and the escaped lone surrogate is valid syntax that cannot be decoded as
                // text.
                string[] replacements = { "\"x\"", "-5", "1e39", "\"NaN\"", "null", "[1]", "{}", "\"-5\"", "\"abc\"", "true", "1.5", "\"\\ud800\"" };
                var numbers = System.Text.RegularExpressions.Regex.Matches(data, ":(\"[^\"]*\"|-?[0-9.eE+]+)");
                var m = numbers[r.Next(numbers.Count)];
                // The match begins with the colon, which is kept: ":9" with "-5" chosen becomes
                // ":-5".
                string changed = data[..(m.Index + 1)] + replacements[r.Next(replacements.Length)] + data[(m.Index + m.Length)..];
                return StoreFolder.SignedFile(changed);
            }
        }
    }

    /// <summary>
    /// Each round damages the good save, opens the store on it and sorts the outcome by start
    /// problem: taken as it is, restored from the previous generation, or repaired value by value.
    /// Any other start problem fails the test.
    /// </summary>
    [Fact]
    public void No_content_of_the_save_file_crashes_the_store_and_the_puppy_is_its_own_the_previous_one_or_repaired_with_the_file_kept()
    {
        using var folder = new StoreFolder();
        // A real puppy's save: the room run for a while on a file store, then one more generation.
        FileSettingsStore real = Open(folder);
        HeadlessHost host = SceneKit.Enter(GrowthWorld.NewHost(real), seconds: 2);
        // A multibyte name makes the byte and character positions differ and gives the invalid
        // UTF-8 case a text value to damage.
        real.SetString("grow_name", "ころもち");
        host.runtime.Quit();
        byte[] previous = File.ReadAllBytes(folder.current);
        FileSettingsStore second = Open(folder);
        // Changes a value so that a second generation is written, leaving the game's own save as
        // the previous one.
        second.SetInt("grow_food_count", 9);
        second.Close();
        byte[] good = File.ReadAllBytes(folder.current);
        previous = File.ReadAllBytes(folder.previous);
        Dictionary<string, StoreValue> prevValues = StoreFolder.ReadFile(folder.previous);
        Dictionary<string, StoreValue> ownValues = StoreFolder.ReadFile(folder.current);
        string[] keys = prevValues.Keys.Union(ownValues.Keys).ToArray();

        // The fixed seed repeats the same sequence of damage on each run, so the round number in a
        // failure message is enough to find the input again.
        var random = new Random(20261224);
        var outcomes = new Dictionary<string, int>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int round = 0; round < 3000 && clock.Elapsed < TimeSpan.FromSeconds(60); round++)
        {
            byte[] bad = Mutate(good, random);
            // Clears what the last round left, such as its set-aside copy, which could otherwise
            // satisfy this round's check.
            foreach (string f in Directory.GetFiles(folder.dir)) File.Delete(f);
            File.WriteAllBytes(folder.current, bad);
            File.WriteAllBytes(folder.previous, previous);

            FileSettingsStore store = Open(folder);
            // The store's own keys are added to the known ones so that an entry it made up would
            // show in the comparison.
            Dictionary<string, StoreValue> loaded = Contents(store, keys.Concat(((MemorySettingsStore)store).Keys).Distinct());
            string context = $"round {round}: {store.startProblems}";
            // Whatever the store took from this file, its own values or repaired ones, it took a file signed over its data.
            if (store.startProblems is StoreProblems.None or StoreProblems.ValuesRepaired)
                Assert.True(IsSignedOverItsData(bad, out string why), $"{context}: accepted a file whose checksum does not hold: {why}");
            if (store.startProblems == StoreProblems.None)
            {
                // Accepted as it is: then it is a good save whose values the file really holds.
                Assert.True(SettingsFile.TryParse(bad, out var entries, out _, new List<string>()), context);
                Assert.Equal(entries.ToDictionary(e => e.Key, e => e.Value), loaded);
                outcomes["own"] = outcomes.GetValueOrDefault("own") + 1;
            }
            else if (store.startProblems == StoreProblems.RestoredFromPrevious)
            {
                Assert.Equal(prevValues, loaded);
                Assert.Equal(bad, File.ReadAllBytes(folder.damaged));
                outcomes["previous"] = outcomes.GetValueOrDefault("previous") + 1;
            }
            else
            {
                Assert.Equal(StoreProblems.ValuesRepaired, store.startProblems);
                // Each value is the file's own (signed again, so readable) or the previous generation's; none is impossible.
                Assert.True(SettingsFile.TryParse(bad, out var entries, out _, new List<string>()), context);
                var own = entries.ToDictionary(e => e.Key, e => e.Value);
                foreach ((string k, StoreValue v) in loaded)
                {
                    // Ownership is checked key by key, so a repaired state may mix both
                    // generations but may not hold a value found in neither.
                    Assert.True((own.TryGetValue(k, out StoreValue o) && o == v) || (prevValues.TryGetValue(k, out StoreValue p) && p == v), $"{context}: {k}");
                    Assert.True(GrowSaveKey.isPlausible(k, v), $"{context}: {k}");
                }
                Assert.Equal(bad, File.ReadAllBytes(folder.damaged));
                outcomes["repaired"] = outcomes.GetValueOrDefault("repaired") + 1;
            }
            store.Close();
            // Whatever it started from, the good previous generation is still there after the close's write.
            Assert.Equal(previous, File.ReadAllBytes(folder.previous));
        }
        // These minimums keep the test from passing without having reached the restoring and
        // repairing branches often enough; a run cut short by the time limit must still meet them.
        Assert.True(outcomes.GetValueOrDefault("previous") > 100, string.Join(", ", outcomes));
        Assert.True(outcomes.GetValueOrDefault("repaired") > 20, string.Join(", ", outcomes));
    }

    // ---- writes that fail, and the lock ----

    [Fact]
    public void Writes_that_start_failing_are_reported_retried_with_a_growing_wait_and_cleared_by_the_next_good_write()
    {
        using var folder = new StoreFolder();
        FileSettingsStore store = Open(folder);
        store.SetInt("grow_food_count", 1);
        store.Save();
        Assert.True(store.WaitForIdle(TimeSpan.FromSeconds(10)));
        Assert.False(store.isWriteFailing);

        // The disk refuses (as root, permissions are no obstacle: a folder where the temporary file goes is).
        Directory.CreateDirectory(folder.temp);
        // Time is passed in by hand, so no real waiting is needed: the ticks fall at 220, 340, 460
        // and 580.
        double t = 100;
        for (int i = 2; i <= 5; i++)
        {
            store.SetInt("grow_food_count", i);
            t += 120; // well past any wait
            store.Tick(t);
            // Letting each attempt finish makes the four changes four separate failures in a row.
            Assert.True(store.WaitForIdle(TimeSpan.FromSeconds(10)));
        }
        Assert.True(store.isWriteFailing);
        // Four failures must give one error line, so a disk that stays full does not flood the
        // log.
        Assert.Single(folder.log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not write", StringComparison.Ordinal));
        // After four failures in a row the next try waits for more than the usual second.
        int attempts = store.writeAttempts;
        // Two seconds on, at 582, a fixed wait of one second would already have allowed another
        // try; the unchanged attempt count shows that the wait has grown.
        store.Tick(t + 2);
        Assert.True(store.WaitForIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(attempts, store.writeAttempts);
        // The failed attempts left the last good save in place, still with its first value.
        Assert.Equal(1, StoreFolder.ReadFile(folder.current)["grow_food_count"].intValue);

        Directory.Delete(folder.temp);
        // No new value is set here: the tick at 641 alone must retry, and finding 5 on disk shows
        // that the pending change was kept through the failures.
        store.Tick(t + 61);
        Assert.True(store.WaitForIdle(TimeSpan.FromSeconds(10)));
        Assert.False(store.isWriteFailing);
        Assert.Equal(5, StoreFolder.ReadFile(folder.current)["grow_food_count"].intValue);
        Assert.Contains(folder.log.Lines, l => l.Message.Contains("works again", StringComparison.Ordinal));
    }

    /// <summary>
    /// The callback reads settings.json at the moment of the flush, so the recorded count tells
    /// which generation was in place. A flush made before the rename would find no file the first
    /// time and the older count the second.
    /// </summary>
    [Fact]
    public void Every_write_flushes_the_folder_after_its_renames_so_they_survive_a_power_cut()
    {
        using var folder = new StoreFolder();
        var flushed = new List<(string folder, int generation)>();
        var store = new FileSettingsStore(folder.dir, folder.log, null,
            dir => flushed.Add((dir, StoreFolder.ReadFile(Path.Combine(dir, "settings.json"))["grow_food_count"].intValue)));
        store.SetInt("grow_food_count", 1);
        store.Save();
        // Keeps the two writes apart, as the expected list needs one flush for each.
        Assert.True(store.WaitForIdle(TimeSpan.FromSeconds(10)));
        store.SetInt("grow_food_count", 2);
        store.Close();

        // Called once a write, with the new save already renamed into place.
        Assert.Equal(new[] { (folder.dir, 1), (folder.dir, 2) }, flushed);
    }

    [Fact]
    public void A_lock_file_that_cannot_be_opened_runs_the_game_without_saving_and_says_so()
    {
        using var folder = new StoreFolder();
        FileSettingsStore first = Open(folder);
        first.SetString("grow_name", "ポチ");
        first.Close();
        byte[] onDisk = File.ReadAllBytes(folder.current);
        // A folder cannot be created while a file of that name exists; once it takes the name,
        // opening the lock as a file fails.
        File.Delete(Path.Combine(folder.dir, "pawbloom.lock"));
        Directory.CreateDirectory(Path.Combine(folder.dir, "pawbloom.lock"));

        FileSettingsStore store = Open(folder);

        Assert.False(store.isPersistent);
        Assert.Equal(StoreProblems.LockUnavailable, store.startProblems);
        // Loading still works without the lock; only saving is given up.
        Assert.Equal("ポチ", store.GetString("grow_name"));
        store.SetString("grow_name", "タロ");
        store.Close();
        // The changed name lives in memory alone, and Close must leave the save byte for byte as
        // it was.
        Assert.Equal(onDisk, File.ReadAllBytes(folder.current));
        Assert.Contains(folder.log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("pawbloom.lock", StringComparison.Ordinal));
    }
}
