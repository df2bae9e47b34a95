/*
 * Checks the typed reads and writes of SaveWrapper against an in-memory store, and the game's list
 * of save keys against a second copy kept here. FreshStore makes a new store current by creating a
 * host with it, after which the static wrapper works on that store. Tests that need to see the
 * stored form read the returned store directly, since booleans are kept as ints and lists as
 * Base64 text. Adding, renaming or reordering a key in the game means changing KeyTable as well.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

public sealed class FoundationSaveTests
{
    /// <summary>
    /// Call this before any use of SaveWrapper in a test that touches saved values; otherwise the
    /// wrapper would still work on the store of an earlier host.
    /// </summary>
    private static MemorySettingsStore FreshStore()
    {
        var store = new MemorySettingsStore();
        // The host itself is not needed afterwards: constructing it is enough to put the store in
        // use.
        _ = new HeadlessHost(store: store);
        return store;
    }

    [Fact]
    public void A_fresh_store_reads_every_default_and_reading_writes_nothing()
    {
        MemorySettingsStore store = FreshStore();
        // One key is read as every type in turn, so a read that stored its default would disturb
        // the later ones.
        const string key = GrowSaveKey.FULLNESS_VALUE;

        Assert.Equal(0, SaveWrapper.getInt(key));
        Assert.Equal(7, SaveWrapper.getInt(key, 7));
        Assert.Equal(0f, SaveWrapper.getFloat(key));
        Assert.Equal(50f, SaveWrapper.getFloat(key, 50f));
        Assert.Equal("", SaveWrapper.getString(key));
        Assert.Equal("あなたのこいぬ", SaveWrapper.getString(key, "あなたのこいぬ"));
        Assert.False(SaveWrapper.getBool(key));
        Assert.True(SaveWrapper.getBool(key, true));
        Assert.False(SaveWrapper.getBool(key, false));
        Assert.False(SaveWrapper.hasKey(key));
        Assert.Empty(SaveWrapper.getList<int>(key));
        // None of the defaults passed above, such as 7 or 50, may have been stored by the reads.
        Assert.Equal(0, store.Count);
    }

    /// <summary>
    /// Names the write to perform, because attribute arguments must be constants and cannot carry a
    /// delegate. Each member needs its own case in the switch below.
    /// </summary>
    public enum Write
    {
        BoolTrue,
        BoolFalse,
        Int5,
        Int1,
        Int0,
        IntMinus1,
    }

    [Theory]
    [InlineData(Write.BoolTrue, 1, true)]
    [InlineData(Write.BoolFalse, 0, false)]
    [InlineData(Write.Int5, 5, true)]
    [InlineData(Write.Int1, 1, true)]
    [InlineData(Write.Int0, 0, false)]
    [InlineData(Write.IntMinus1, -1, false)]
    public void Booleans_are_the_ints_one_and_zero_and_read_true_above_zero(Write write, int storedInt, bool readBool)
    {
        MemorySettingsStore store = FreshStore();
        const string key = GrowSaveKey._MIC_SETTING;
        switch (write)
        {
            case Write.BoolTrue: SaveWrapper.setBool(key, true); break;
            case Write.BoolFalse: SaveWrapper.setBool(key, false); break;
            case Write.Int5: SaveWrapper.setInt(key, 5); break;
            case Write.Int1: SaveWrapper.setInt(key, 1); break;
            case Write.Int0: SaveWrapper.setInt(key, 0); break;
            case Write.IntMinus1: SaveWrapper.setInt(key, -1); break;
        }

        Assert.Equal(storedInt, SaveWrapper.getInt(key));
        // Reads past the wrapper with a default that no row expects. A write that never reached
        // the store would return 12345 here, whereas the line above would still pass for the rows
        // expecting 0.
        Assert.Equal(storedInt, store.GetInt(key, 12345));
        // The rule is "greater than zero", not "equal to one" or "not zero": 5 reads as true and
        // -1 as false.
        Assert.Equal(readBool, SaveWrapper.getBool(key));
        // A stored value wins over the reader's default either way.
        Assert.Equal(readBool, SaveWrapper.getBool(key, true));
        Assert.Equal(readBool, SaveWrapper.getBool(key, false));
    }

    [Fact]
    public void Values_are_written_at_once_and_deleting_removes_exactly_the_key_named()
    {
        MemorySettingsStore store = FreshStore();
        // Appending the number gives "grow_server_notice_id_7", a key that begins with the whole
        // text of the other one.
        string notice7 = GrowSaveKey.SERVER_NOTICE_ID_ + 7;
        // The bare prefix is stored as a key of its own, so that deleting it shows whether longer
        // keys sharing the prefix are left alone.
        SaveWrapper.setInt(GrowSaveKey.SERVER_NOTICE_ID_, 2);
        SaveWrapper.setInt(notice7, 3);
        SaveWrapper.setFloat(GrowSaveKey.SIZE_VALUE, 1234.5f);
        SaveWrapper.setString(GrowSaveKey.NAME, "ころもち");
        // Reads the store directly with no flush or save call in between, so the wrapper must have
        // passed the value on immediately.
        Assert.Equal(1234.5f, store.GetFloat(GrowSaveKey.SIZE_VALUE));
        Assert.Equal("ころもち", store.GetString(GrowSaveKey.NAME));

        SaveWrapper.deleteKey(GrowSaveKey.SERVER_NOTICE_ID_);
        Assert.False(SaveWrapper.hasKey("grow_server_notice_id_"));
        Assert.True(SaveWrapper.hasKey("grow_server_notice_id_7"));
        Assert.Equal(3, SaveWrapper.getInt("grow_server_notice_id_7"));
        // Four keys were written and one deleted, leaving the numbered notice, the size and the
        // name.
        Assert.Equal(3, store.Count);

        SaveWrapper.deleteAll();
        Assert.Equal(0, store.Count);
        Assert.Equal("", SaveWrapper.getString(GrowSaveKey.NAME));
    }

    [Fact]
    public void Lists_round_trip_and_a_missing_key_gives_a_new_empty_list_each_time()
    {
        MemorySettingsStore store = FreshStore();
        List<int> missing = SaveWrapper.getList<int>("no_list");
        Assert.Empty(missing);
        // Alters the returned list on purpose. If the wrapper handed out one shared empty list,
        // the next read would contain this 1.
        missing.Add(1);
        Assert.Empty(SaveWrapper.getList<int>("no_list"));
        Assert.False(SaveWrapper.hasKey("no_list"));

        SaveWrapper.setList("ints", new List<int> { 3, -1, int.MaxValue, 0 });
        // The empty text, comma, semicolon and quotes would break a format that merely joins
        // elements with a separator.
        SaveWrapper.setList("texts", new List<string> { "こいぬ", "", "a,b;\"c\"" });
        // float.Epsilon is the smallest positive float. It and 0.1f are compared exactly below, so
        // a form that rounds would fail.
        SaveWrapper.setList("floats", new List<float> { 0.1f, -2.5f, float.Epsilon });
        SaveWrapper.setList("empty", new List<int>());

        Assert.Equal(new[] { 3, -1, int.MaxValue, 0 }, SaveWrapper.getList<int>("ints"));
        Assert.Equal(new[] { "こいぬ", "", "a,b;\"c\"" }, SaveWrapper.getList<string>("texts"));
        Assert.Equal(new[] { 0.1f, -2.5f, float.Epsilon }, SaveWrapper.getList<float>("floats"));
        Assert.Empty(SaveWrapper.getList<int>("empty"));
        // A stored empty list and a missing key both read as empty; only hasKey tells them apart.
        Assert.True(SaveWrapper.hasKey("empty"));

        // The list form is text in the store, and valid Base64.
        Assert.NotEmpty(Convert.FromBase64String(store.GetString("ints")));
    }

    [Fact]
    public void Reading_a_list_as_another_element_type_is_a_cast_error()
    {
        FreshStore();
        SaveWrapper.setList("ints", new List<int> { 1, 2 });
        // The element type is part of what is stored, so callers must read a list with the type it
        // was written with.
        Assert.Throws<InvalidCastException>(() => SaveWrapper.getList<string>("ints"));
        // Even int to long fails: single ints widen implicitly, but a list of ints is not a list
        // of longs.
        Assert.Throws<InvalidCastException>(() => SaveWrapper.getList<long>("ints"));
        // The failed reads leave the stored list intact.
        Assert.Equal(new[] { 1, 2 }, SaveWrapper.getList<int>("ints"));
    }

    [Fact]
    public void Review_and_reward_name_the_same_key()
    {
        FreshStore();
        Assert.Equal("grow_reward_01", GrowSaveKey._REVIEW);
        // Written through one name and read through the other, in both directions. Clearing either
        // flag therefore clears both, which matters to code that treats them as separate.
        SaveWrapper.setBool(GrowSaveKey._REWARD_01, true);
        Assert.True(SaveWrapper.getBool(GrowSaveKey._REVIEW));
        SaveWrapper.setBool(GrowSaveKey._REVIEW, false);
        Assert.False(SaveWrapper.getBool(GrowSaveKey._REWARD_01));
    }

    // Every key the game keeps, in table order: constant, key text, and whether a restart of raising keeps it.
    private static readonly (string name, string key, bool survives)[] KeyTable =
    {
        ("NAME", "grow_name", false),
        ("START_TIME", "grow_start_time", false),
        ("SIZE_VALUE", "grow_last_size_value", false),
        ("SIZE_MODIFIED", "grow_last_size_modified", false),
        ("FULLNESS_VALUE", "grow_last_fullness_value", false),
        ("FULLNESS_MODIFIED", "grow_last_fullness_modified", false),
        ("CLEANESS_VALUE", "grow_last_cleaness_value", false),
        ("CLEANESS_MODIFIED", "grow_last_cleaness_modified", false),
        ("FOOD_COUNT", "grow_food_count", false),
        ("CAPTURE_COUNT", "grow_capture_count", false),
        ("CONTINUE_FOOD_DAYS_COUNT", "grow_continue_food_days_count", false),
        ("LAST_FOOD_DAYS", "grow_last_food_days", false),
        ("SERVER_NOTICE_ID_", "grow_server_notice_id_", false),
        ("_SERVER_NOTICE_IDS", "grow_server_notice_ids", true),
        ("DECORATION_HAT_MASTER_ID", "decoration_hat_master_id", false),
        ("_DECORATION_HAS_MASTER_ID_", "decoration_has_master_id_", true),
        ("DECORATION_BANDANA_MASTER_ID", "decoration_bandana_master_id", false),
        ("_SOUND_MUTE_SETTING", "grow_sound_toggle", true),
        ("DEGREE_SETTING", "grow_degree", false),
        ("_SOUND_VOLUME_SETTING", "grow_sound_volume", true),
        ("_MIC_SETTING", "grow_mic", true),
        ("_MIC_SENSE_SETTING", "grow_mic_sense", true),
        ("_UNFOCUSED_FRAME_RATE_SETTING", "grow_unfocused_frame_rate", true),
        ("_RENDER_QUALITY_SETTING", "grow_render_quality", true),
        ("_PLAY_MODE_SETTING", "grow_play_mode", true),
        ("_AUTOSTART_MODE_SETTING", "grow_autostart_mode", true),
        ("_LANGUAGE_SETTING", "grow_language", true),
        ("OPENING_FIRST_BOOT", "grow_opening_first_boot", false),
        ("TUTO_FIRST_DESC", "grow_tuto_first_desc", false),
        ("TUTO_FIRST_FOOD", "grow_tuto_first_food", false),
        ("TUTO_FIRST_FULL", "grow_tuto_first_full", false),
        ("TUTO_FIRST_WATCH_MODE", "grow_tuto_first_watch_mode", false),
        ("TUTO_FIRST_ADAPP", "grow_tutorial_first_adapp", false),
        ("TUTO_FIRST_SETTING_MENU", "grow_tuto_first_setting_menu", false),
        ("TUTO_FIRST_DECORATION_MENU", "grow_tuto_first_decoration_menu", false),
        ("TUTO_PRESENT_OWED", "grow_tuto_present_owed", false),
        ("_DEGREE_ID_", "grow_degree_id_", true),
        ("_MOVIE_LAST_DATE", "movie_last_date", true),
        ("_GACHA_POINT", "gacha_point", true),
        ("_SHARE_4_MOVIE_LAST_DATE", "share_4_movie_last_date", true),
        ("_REWARD_01", "grow_reward_01", true),
        ("_REVIEW", "grow_reward_01", true),
        ("AD_INTERSTITIAL_LAST_DATE", "ad_interstitial_last_date", false),
    };

    [Fact]
    public void The_key_table_holds_exactly_the_games_keys_in_order()
    {
        // Guards this copy against losing or gaining a row; a deliberate change to the keys must
        // update the number too.
        Assert.Equal(43, KeyTable.Length);
        // Compares names, key texts and order together, so moving an entry fails just as a
        // misspelt key does.
        Assert.Equal(KeyTable.Select(k => (k.name, k.key)).ToArray(), GrowSaveKey.table.ToArray());
        // SurvivesReset takes the constant's name, not the key text. In this table the names that
        // survive are exactly those with a leading underscore: "_SERVER_NOTICE_IDS" is kept, while
        // "SERVER_NOTICE_ID_", with only a trailing one, is deleted.
        foreach ((string name, string _, bool survives) in KeyTable)
            Assert.True(GrowSaveKey.SurvivesReset(name) == survives, $"{name} should {(survives ? "survive" : "be deleted by")} a restart");

        // Only the review flag shares its key; the push flag lives outside the table.
        Assert.Equal(new[] { "grow_reward_01" }, GrowSaveKey.table.GroupBy(e => e.key).Where(g => g.Count() > 1).Select(g => g.Key));
        // Checked by itself because the table comparison above cannot cover a key that is absent
        // from the table.
        Assert.Equal("register_key", GrowSaveKey.REGISTER_KEY);
        Assert.DoesNotContain(GrowSaveKey.table, e => e.key == "register_key");
    }
}
