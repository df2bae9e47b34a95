/*
 * Checks what GrowModel.reset deletes from the settings store and what outlives it. The rule rests
 * on GrowSaveKey.table, which pairs each constant's name with its key text: a leading underscore
 * in the name, not in the key, makes an entry survive. Most cases start from FilledWorld, where
 * every listed key and some unlisted ones are set, then call reset and look at the store before
 * any frame runs. The last test goes through a scene reload to show that a new model starts over
 * from what is left.
 */
using Pawbloom.Platform;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

public sealed class GrowthResetTests
{
    /// <summary>
    /// Some of these extend a key that is in the table, such as "grow_server_notice_id_3". They
    /// must stay, which shows that reset matches whole keys and not prefixes.
    /// </summary>
    private static readonly string[] KeysOutsideTheTable = { "grow_server_notice_id_3", "grow_degree_id_x", "decoration_has_master_id_12", "register_key" };

    private static (HeadlessHost host, GrowModel model) FilledWorld()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        GrowModel model = GrowthWorld.NewModel();
        // Written after the model exists, and over its dates too. That works because no Step
        // follows, so the model never reads these numbers back.
        foreach ((string _, string key) in GrowSaveKey.table) host.store.SetInt(key, 7);
        foreach (string key in KeysOutsideTheTable) host.store.SetInt(key, 1);
        return (host, model);
    }

    [Fact]
    public void Reset_deletes_exactly_the_keys_whose_constant_name_does_not_begin_with_an_underscore()
    {
        (HeadlessHost host, GrowModel model) = FilledWorld();

        model.reset();

        // With an empty table the loop below would check nothing and still pass.
        Assert.NotEmpty(GrowSaveKey.table);
        foreach ((string name, string key) in GrowSaveKey.table)
            Assert.True(host.store.HasKey(key) == name.StartsWith('_'), $"{name} (\"{key}\") present after reset: {host.store.HasKey(key)}");
        foreach (string key in KeysOutsideTheTable)
            Assert.Equal(1, host.store.GetInt(key));
    }

    /// <summary>
    /// Fixes the fate of concrete key texts, so renaming a constant with or without its underscore
    /// fails here even though the general rule still holds. Near twins can differ:
    /// "grow_server_notice_id_" goes, "grow_server_notice_ids" stays.
    /// </summary>
    [Theory]
    [InlineData("grow_name", false)]
    [InlineData("grow_start_time", false)]
    [InlineData("grow_last_size_value", false)]
    [InlineData("grow_last_fullness_modified", false)]
    [InlineData("grow_food_count", false)]
    [InlineData("grow_degree", false)]
    [InlineData("grow_server_notice_id_", false)]
    [InlineData("grow_server_notice_ids", true)]
    [InlineData("decoration_hat_master_id", false)]
    [InlineData("decoration_bandana_master_id", false)]
    [InlineData("grow_opening_first_boot", false)]
    [InlineData("grow_tutorial_first_adapp", false)]
    [InlineData("grow_tuto_first_decoration_menu", false)]
    [InlineData("grow_degree_id_", true)]
    [InlineData("decoration_has_master_id_", true)]
    [InlineData("gacha_point", true)]
    [InlineData("grow_sound_volume", true)]
    [InlineData("grow_sound_toggle", true)]
    [InlineData("grow_mic", true)]
    [InlineData("grow_mic_sense", true)]
    [InlineData("movie_last_date", true)]
    [InlineData("share_4_movie_last_date", true)]
    [InlineData("grow_reward_01", true)]
    public void What_a_restart_of_raising_keeps_and_forgets(string key, bool survives)
    {
        (HeadlessHost host, GrowModel model) = FilledWorld();
        // A key missing from the table would never have been filled, and a row expecting false
        // would then pass without proving anything.
        Assert.Contains(GrowSaveKey.table, e => e.key == key);

        model.reset();

        Assert.Equal(survives, host.store.HasKey(key));
    }

    [Fact]
    public void The_review_flag_and_the_first_reward_are_one_key()
    {
        // Two names share one stored value, so writing either changes both. Both need the
        // underscore, or reset would delete the key through the other name.
        Assert.Equal(GrowSaveKey._REWARD_01, GrowSaveKey._REVIEW);
        Assert.Contains(GrowSaveKey.table, e => e.name == nameof(GrowSaveKey._REVIEW));
        Assert.DoesNotContain(GrowSaveKey.table, e => e.key == GrowSaveKey.REGISTER_KEY);
    }

    [Fact]
    public void After_reset_the_reloaded_room_starts_a_fresh_puppy_and_titles_stay_earned()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        host.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(10 * GrowthWorld.Day));
        host.store.SetString(GrowSaveKey.NAME, "ポチ");
        host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 80f);
        host.store.SetInt(GrowSaveKey._DEGREE_ID_ + "x", 1);
        host.store.SetInt(GrowSaveKey._GACHA_POINT, 4);
        GrowModel? model = null;
        // Each load runs this again and overwrites model, which is why the first instance is kept
        // separately.
        host.runtime.scenes.Register("t", () => model = new GameObject("GrowModel").AddComponent<GrowModel>());
        host.runtime.scenes.LoadScene("t");
        GrowModel first = model!;
        Assert.Equal(11, first.param.days);
        Assert.Equal("ポチ", first.param.name);

        // Must come before the reload: the new model reads the store as it is created and would
        // otherwise carry on from day 11.
        first.reset();
        host.runtime.scenes.LoadScene("t");
        host.Step();

        Assert.NotSame(first, model);
        Assert.True(first.isDestroyed);
        GrowModel.Param p = model!.param;
        Assert.Equal(GrowDefine.DEFAULT_NAME, p.name);
        Assert.Equal(1, p.days);
        Assert.Equal(1000f, p.size);
        Assert.Equal(50f, p.fullness);
        Assert.Equal(90f, p.cleaness);
        // Stored above as the integer 1, which getBool reads as true.
        Assert.True(SaveWrapper.getBool(GrowSaveKey._DEGREE_ID_ + "x"));
        Assert.Equal(4, SaveWrapper.getInt(GrowSaveKey._GACHA_POINT));
    }
}
