/*
 * Checks how the dress-up catalogue is parsed and served, and how the wardrobe keeps what is worn,
 * what is owned and the gacha points. The parsing tests hand JSON text straight to
 * DecorationItemMasterService.parse, while the others build a WardrobeWorld, whose scratch folder
 * and headless host feed the static service instance. A wardrobe restores its two slots in the
 * host's next step, so stored ids, and a listener meant to see the restore, must be in place
 * before that step. Many tests read the settings store beside the wardrobe, because the two can
 * rightly differ: an id that cannot be worn stays stored.
 */
using Decoration;
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>Counts the "onChangeDecoration" posts it receives.</summary>
public sealed class DecorationPostCounter : Component
{
    /// <summary>
    /// Starts at 0 and is never reset, so it covers the posts since Listen registered this counter.
    /// </summary>
    public int count;

    /// <summary>
    /// Found by name: Listen passes the text "onChangeDecoration" and no delegate, so renaming this
    /// method without that text would break the count.
    /// </summary>
    public void onChangeDecoration() => count++;

    /// <summary>
    /// Call it after the world is built, and choose the moment with care: before the wardrobe's
    /// first step it also counts the restore posts, after it only later changes.
    /// </summary>
    public static DecorationPostCounter Listen()
    {
        var counter = new GameObject("decoration post counter").AddComponent<DecorationPostCounter>();
        NotificationCenter.DefaultCenter.AddObserver(counter, "onChangeDecoration");
        return counter;
    }
}

/// <summary>
/// A scratch assets folder holding a dress-up catalogue, with pictures and models for the files named, and a
/// headless runtime on it. Nothing is loaded until the catalogue service is first asked for.
/// </summary>
internal sealed class WardrobeWorld : IDisposable
{
    /// <summary>Two hats and two bandanas, all drawable; "b_dots" has no picture and "h_cap" no model.</summary>
    public const string FIXTURE = """
        [
          { "master_id": 11, "title": "むぎわら", "file": "h_straw", "condition_value": 5, "condition_type": "gacha", "decoration_type": "hat", "status": 1 },
          { "master_id": 12, "title": "ぼうし", "file": "h_cap", "condition_value": 5, "condition_type": "gacha", "decoration_type": "hat", "status": 1 },
          { "master_id": 21, "title": "あかいバンダナ", "file": "b_red", "condition_value": 5, "condition_type": "gacha", "decoration_type": "bandana", "status": 1 },
          { "master_id": 22, "title": "みずたま", "file": "b_dots", "condition_value": 5, "condition_type": "gacha", "decoration_type": "bandana", "status": 1 }
        ]
        """;

    /// <summary>
    /// Owned by this world and removed with it; the host's resources read from it, so the world
    /// must outlive their use.
    /// </summary>
    private readonly ScratchFolder _assets = new("wardrobe-tests");

    /// <summary>
    /// Null means different things here: a null catalogue is passed on as no catalogue at all,
    /// while null pictures or models select the default names. Pass an empty array to have none.
    /// </summary>
    public WardrobeWorld(string? catalogue = FIXTURE, string[]? pictures = null, string[]? models = null, ISettingsStore? store = null)
    {
        // The default lists differ on purpose: "h_cap" gets a picture but no model, "b_dots" a
        // model but no picture, which gives one unwearable item per slot.
        ResourceStore resources = DressupRoom.Wardrobe(_assets, catalogue, pictures ?? new[] { "h_straw", "h_cap", "b_red" },
            models ?? new[] { "h_straw", "b_red", "b_dots" });
        host = new HeadlessHost(store: store ?? new MemorySettingsStore(), startUtc: HeadlessHost.DefaultStartUtc, zone: GrowthWorld.Zone, resources: resources);
        // Lets an exception thrown inside a component's step reach the test and fail it there.
        host.runtime.rethrowExceptions = true;
    }

    public HeadlessHost host { get; }

    /// <summary>
    /// Looked up on each use and not kept in a field, because the first access has to come after
    /// the host above exists.
    /// </summary>
    public DecorationItemMasterService service => DecorationItemMasterService.Instance;

    /// <summary>
    /// The "!" only quiets the compiler: an id the catalogue lacks still comes back as null.
    /// </summary>
    public DecorationItemMaster item(int id) => service.getDecorationItemMaster(id)!;

    /// <summary>A wardrobe as the room makes one; it restores what is worn in the next step.</summary>
    public DecorationModel NewWardrobe() => new GameObject("DecorationModel").AddComponent<DecorationModel>();

    public void Dispose() => _assets.Dispose();
}

/// <summary>The dress-up catalogue, the wardrobe's slots and ownership, and what survives a restart of raising.</summary>
public sealed class DressupCatalogueTests
{
    /// <summary>
    /// Has no extension, as the resource is named in messages. The log checks below search for this
    /// text in quotes, so it must equal the path the service itself reports.
    /// </summary>
    private const string PATH = "Jsons/decoration_item_master";

    /// <summary>
    /// The value and status go into the JSON without quotes, so a caller can supply a wrong type:
    /// "true" becomes a boolean and "\"10\"" a string. The other texts are quoted for the caller.
    /// </summary>
    private static string Entry(int id, string file, string condition = "gacha", string slot = "hat", string status = "1", string value = "10") =>
        $$"""{ "master_id": {{id}}, "title": "item{{id}}", "file": "{{file}}", "condition_value": {{value}}, "condition_type": "{{condition}}", "decoration_type": "{{slot}}", "status": {{status}} }""";

    // ---- the catalogue text ----

    [Fact]
    public void Only_entries_with_status_1_are_loaded_in_order_with_both_folders_prefixed()
    {
        // The file order is 3, 1, 2, 4; statuses 0 and 2 both drop out, which leaves 3 and then 4.
        string json = "[" + string.Join(",", Entry(3, "c"), Entry(1, "a", status: "0"), Entry(2, "b", status: "2"), Entry(4, "d")) + "]";
        List<DecorationItemMaster> list = DecorationItemMasterService.parse(json, PATH);

        Assert.Equal(new[] { 3, 4 }, list.Select(m => m.master_id));
        Assert.Equal("HatSprites/c", list[0].image_path);
        Assert.Equal("HatPrefabs/c", list[0].prefab_path);
        Assert.Equal("item3", list[0].title);
        Assert.Equal(10, list[0].condtion_value);
        Assert.All(list, m => Assert.Equal(DecorationItemMaster.Status.ACTIVE, m.status));
    }

    /// <summary>
    /// An unknown, empty or differently cased condition becomes NONE, yet the entry still loads.
    /// The gacha skips such an item, so a misspelt condition costs its chance of being drawn, not
    /// its place in the list.
    /// </summary>
    [Theory]
    [InlineData("gacha", DecorationItemMaster.CondtionType.GACHA)]
    [InlineData("days", DecorationItemMaster.CondtionType.DAYS)]
    [InlineData("Gacha", DecorationItemMaster.CondtionType.NONE)]
    [InlineData("DAYS", DecorationItemMaster.CondtionType.NONE)]
    [InlineData("movie", DecorationItemMaster.CondtionType.NONE)]
    [InlineData("", DecorationItemMaster.CondtionType.NONE)]
    public void The_condition_type_is_matched_exactly(string text, DecorationItemMaster.CondtionType expected)
    {
        DecorationItemMaster m = Assert.Single(DecorationItemMasterService.parse("[" + Entry(1, "a", condition: text) + "]", PATH));
        Assert.Equal(expected, m.conditionType);
    }

    /// <summary>
    /// Unlike the condition there is no "none" slot: whatever is not exactly "bandana" is worn as a
    /// hat, and the entry is not skipped.
    /// </summary>
    [Theory]
    [InlineData("hat", DecorationItemMaster.DecorationType.HAT)]
    [InlineData("bandana", DecorationItemMaster.DecorationType.BANDANA)]
    [InlineData("Bandana", DecorationItemMaster.DecorationType.HAT)]
    [InlineData("scarf", DecorationItemMaster.DecorationType.HAT)]
    public void The_slot_is_matched_exactly_and_defaults_to_the_hat(string text, DecorationItemMaster.DecorationType expected)
    {
        DecorationItemMaster m = Assert.Single(DecorationItemMasterService.parse("[" + Entry(1, "a", slot: text) + "]", PATH));
        Assert.Equal(expected, m.decorationType);
    }

    /// <summary>
    /// These faults spoil the whole text, so parse throws instead of skipping. Null and an empty
    /// text are told apart: the first is reported as missing, the second reaches the JSON reader
    /// and fails there. The last row is valid JSON, but an object where an array is needed.
    /// </summary>
    [Theory]
    [InlineData(null, "missing")]
    [InlineData("", "not valid JSON")]
    [InlineData("[ { \"master_id\": 1 ", "not valid JSON")]
    [InlineData("{ \"master_id\": 1 }", "must be a JSON array")]
    public void A_catalogue_that_cannot_be_read_is_refused_naming_the_file(string? json, string fault)
    {
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => DecorationItemMasterService.parse(json, PATH));
        Assert.Contains("\"" + PATH + "\"", e.Message);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// Each row spoils one thing. 1e12 is a number but exceeds the int limit of 2,147,483,647; id 0
    /// is what an empty slot stores, so no item may have it; id 1 is already used by the entry
    /// before, and the first one wins.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        // the entry at position 1, what the report says is wrong with it
        { "7", "not an object" },
        { Entry(5, "e", value: "\"10\""), "\"condition_value\"" },
        { Entry(5, "e", status: "true"), "\"status\"" },
        { Entry(5, "e", value: "1e12"), "\"condition_value\"" },
        { Entry(0, "e"), "\"master_id\" is 0" },
        { Entry(1, "e"), "already taken" },
        { """{ "master_id": 5, "title": "x", "condition_value": 1, "condition_type": "gacha", "decoration_type": "hat", "status": 1 }""", "no \"file\"" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void An_entry_that_cannot_be_read_is_skipped_with_its_position_and_the_others_load(string entry, string fault)
    {
        // Collects the reports of skipped entries. Positions count from 0, so the bad entry
        // between ids 1 and 2 is "entry 1".
        var skipped = new List<string>();
        List<DecorationItemMaster> list = DecorationItemMasterService.parse("[" + Entry(1, "a") + "," + entry + "," + Entry(2, "b") + "]", PATH, skipped);

        Assert.Equal(new[] { 1, 2 }, list.Select(m => m.master_id));
        string line = Assert.Single(skipped);
        Assert.Contains("entry 1", line);
        Assert.Contains(fault, line);
    }

    /// <summary>
    /// Reads the real asset, so editing the catalogue can fail this test. The counts are lower
    /// bounds: more items may be added freely, but a skipped entry, a non-gacha item or a weight of
    /// 0 may not.
    /// </summary>
    [Fact]
    public void The_shipped_catalogue_offers_six_hats_and_six_bandanas_all_won_by_the_gacha_with_a_few_rare()
    {
        string json = File.ReadAllText(Path.Combine(ResourceStore.DefaultAssetsRoot(), "Jsons", "decoration_item_master.json"));
        var skipped = new List<string>();
        List<DecorationItemMaster> list = DecorationItemMasterService.parse(json, PATH, skipped);

        Assert.Empty(skipped);
        Assert.True(list.Count(m => m.decorationType == DecorationItemMaster.DecorationType.HAT) >= 6);
        Assert.True(list.Count(m => m.decorationType == DecorationItemMaster.DecorationType.BANDANA) >= 6);
        Assert.All(list, m => Assert.Equal(DecorationItemMaster.CondtionType.GACHA, m.conditionType));
        Assert.All(list, m => Assert.True(m.condtion_value > 0, $"{m} can never be drawn"));
        // No two items may share a model path, or a newly won item would look like another when
        // worn.
        Assert.Equal(list.Count, list.Select(m => m.prefab_path).Distinct().Count());
        // Rare: at most a fifth of the most common item's chance.
        int most = list.Max(m => m.condtion_value);
        // With a most common weight of 50, for example, weights up to 10 count as rare, and at
        // least two such items are required.
        Assert.True(list.Count(m => m.condtion_value * 5 <= most) >= 2);
    }

    // ---- the service over a catalogue with its content ----

    [Fact]
    public void An_entry_missing_its_picture_or_model_is_kept_logged_by_name_and_cannot_be_worn()
    {
        using var world = new WardrobeWorld();
        List<DecorationItemMaster> list = world.service.getDecorationItemMasterList();

        // All four stay in catalogue order, including the two that cannot be worn, since lacking
        // content does not remove an entry.
        Assert.Equal(new[] { 11, 12, 21, 22 }, list.Select(m => m.master_id));
        Assert.True(world.item(11).canWear);
        Assert.True(world.item(21).canWear);
        Assert.False(world.item(12).canWear);
        Assert.False(world.item(22).canWear);
        // Each line must carry both the title and the exact path that is lacking: the model for
        // 12, the picture for 22.
        Assert.Contains(world.host.log.Messages, l => l.Contains("\"ぼうし\"") && l.Contains("HatPrefabs/h_cap"));
        Assert.Contains(world.host.log.Messages, l => l.Contains("\"みずたま\"") && l.Contains("HatSprites/b_dots"));
        // The same list object comes back, so the catalogue is loaded once and then reused.
        Assert.Same(list, world.service.getDecorationItemMasterList());
        Assert.Null(world.service.getDecorationItemMaster(99));
        // Id 0 stands for an empty slot in the store, so it must find no item.
        Assert.Null(world.service.getDecorationItemMaster(0));
    }

    [Fact]
    public void Thousands_of_bad_items_log_one_line_for_those_left_out_and_one_for_those_without_pictures()
    {
        // Three groups with ids that do not overlap: 2000 whose weight is a string and which
        // parsing rejects, 2000 that parse but have no picture or model, and one complete item.
        IEnumerable<string> entries = Enumerable.Range(0, 2000).Select(i => Entry(1000 + i, "h_straw", value: "\"lots\""))
            .Concat(Enumerable.Range(0, 2000).Select(i => Entry(5000 + i, "nothing_" + i)))
            .Append(Entry(11, "h_straw"));
        using var world = new WardrobeWorld("[" + string.Join(",", entries) + "]");
        // The 2000 items without content plus the complete one; the rejected ones are gone.
        Assert.Equal(2001, world.service.getDecorationItemMasterList().Count);
        Assert.True(world.item(11).canWear);

        // Keeps only the lines that name the catalogue, so other log output does not disturb the
        // count.
        string[] lines = world.host.log.Messages.Where(m => m.Contains("\"" + PATH + "\"", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, lines.Length);
        string left = Assert.Single(lines, l => l.Contains("left out", StringComparison.Ordinal));
        Assert.Contains("2000 entries left out", left);
        Assert.Contains("entry 0 skipped, \"condition_value\" must be a number", left);
        // The first three faults are spelled out and the rest counted: 2000 - 3 = 1997.
        Assert.Contains("1997 more", left);
        string lacking = Assert.Single(lines, l => l.Contains("placeholder", StringComparison.Ordinal));
        Assert.Contains("2000 items shown with a placeholder", lacking);
        Assert.Contains("HatSprites/nothing_0", lacking);
        // The closing quote ends the name, so this looks for item 3 itself and not for nothing_30
        // or nothing_300.
        Assert.DoesNotContain("nothing_3\"", lacking);
    }

    /// <summary>
    /// Called directly, parse throws for such input; the service instead logs it and answers with
    /// an empty list, so the game can go on.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not json at all")]
    public void A_missing_or_damaged_catalogue_leaves_an_empty_list_and_one_line_naming_the_file(string? catalogue)
    {
        using var world = new WardrobeWorld(catalogue);
        Assert.Empty(world.service.getDecorationItemMasterList());
        Assert.Contains(world.host.log.Messages, l => l.Contains("\"" + PATH + "\""));

        // A wardrobe with stored ids still starts, wearing nothing.
        world.host.store.SetInt("decoration_hat_master_id", 11);
        // Created after the id is stored, because the restore in the next step reads it. Id 11
        // exists in the usual fixture but not in this empty catalogue.
        DecorationModel wardrobe = world.NewWardrobe();
        world.host.Step();
        Assert.Null(wardrobe.getHatMaster());
    }

    // ---- the wardrobe ----

    [Fact]
    public void Each_slot_is_worn_replaced_and_taken_off_alone_with_its_stored_id_and_a_post_every_time()
    {
        using var world = new WardrobeWorld();
        DecorationModel wardrobe = world.NewWardrobe();
        // Lets the restore run with nothing stored before the listener is added, so the count at
        // the end covers just the changes made below.
        world.host.Step();
        DecorationPostCounter posts = DecorationPostCounter.Listen();
        ISettingsStore store = world.host.store;

        wardrobe.setItemMaster(world.item(11));
        wardrobe.setItemMaster(world.item(21));
        Assert.Same(world.item(11), wardrobe.getHatMaster());
        Assert.Same(world.item(21), wardrobe.getBandanaMaster());
        // The default of -1 tells a missing key apart from a stored 0, which means an emptied
        // slot.
        Assert.Equal(11, store.GetInt("decoration_hat_master_id", -1));
        Assert.Equal(21, store.GetInt("decoration_bandana_master_id", -1));

        // Item 12 has no model, yet it is put on: setItemMaster does not check canWear. That check
        // shows at the restore, where the same id wears nothing.
        wardrobe.setItemMaster(world.item(12));
        Assert.Same(world.item(12), wardrobe.getHatMaster());
        Assert.Equal(12, store.GetInt("decoration_hat_master_id", -1));
        Assert.Equal(21, store.GetInt("decoration_bandana_master_id", -1));

        wardrobe.removeItem(DecorationItemMaster.DecorationType.HAT);
        Assert.Null(wardrobe.getHatMaster());
        Assert.Same(world.item(21), wardrobe.getBandanaMaster());
        // Taking an item off writes 0 and keeps the key.
        Assert.Equal(0, store.GetInt("decoration_hat_master_id", -1));

        wardrobe.removeItem(DecorationItemMaster.DecorationType.BANDANA);
        // The second call finds the slot already empty and still posts.
        wardrobe.removeItem(DecorationItemMaster.DecorationType.BANDANA);
        Assert.Equal(0, store.GetInt("decoration_bandana_master_id", -1));
        // Three items put on and three removals, the repeated one included.
        Assert.Equal(6, posts.count);
    }

    /// <summary>
    /// The post count equals the number of slots really filled: 11 and 99 give one post, for the
    /// hat alone.
    /// </summary>
    [Theory]
    // stored hat id, stored bandana id, the hat and bandana worn after the start, posts at the start
    [InlineData(11, 21, 11, 21, 2)]
    [InlineData(0, 21, 0, 21, 1)]
    [InlineData(77, 0, 0, 0, 0)]
    [InlineData(11, 99, 11, 0, 1)]
    // A hat id in the bandana's key (a hand-edited save) puts nothing on.
    [InlineData(0, 11, 0, 0, 0)]
    // An item whose model is missing is not put on, and its id stays for a later catalogue.
    [InlineData(12, 22, 0, 0, 0)]
    public void At_the_start_the_stored_ids_are_restored_and_an_unknown_one_wears_nothing_and_stays_stored(
        int hatId, int bandanaId, int wornHat, int wornBandana, int posts)
    {
        using var world = new WardrobeWorld();
        world.host.store.SetInt("decoration_hat_master_id", hatId);
        world.host.store.SetInt("decoration_bandana_master_id", bandanaId);
        // Registered before the wardrobe's first step, so the posts of the restore itself are
        // counted.
        DecorationPostCounter counter = DecorationPostCounter.Listen();
        DecorationModel wardrobe = world.NewWardrobe();
        world.host.Step();

        Assert.Equal(wornHat, wardrobe.getHatMaster()?.master_id ?? 0);
        Assert.Equal(wornBandana, wardrobe.getBandanaMaster()?.master_id ?? 0);
        Assert.Equal(posts, counter.count);
        // The restore must not write back what it failed to wear; a 0 here would lose the choice
        // for good.
        Assert.Equal(hatId, world.host.store.GetInt("decoration_hat_master_id", -1));
        Assert.Equal(bandanaId, world.host.store.GetInt("decoration_bandana_master_id", -1));
    }

    [Fact]
    public void Ownership_and_gacha_points_survive_a_restart_of_raising_while_what_is_worn_does_not()
    {
        using var world = new WardrobeWorld();
        DecorationModel wardrobe = world.NewWardrobe();
        world.host.Step();

        Assert.False(wardrobe.hasItem(21));
        // A fresh store counts as 1 point, so attaching 4 below gives 5.
        Assert.Equal(1, wardrobe.getGachaPoint());
        wardrobe.setHasItem(21, true);
        wardrobe.setItemMaster(world.item(21));
        wardrobe.attachGachaPoint(4);
        // Ownership has one key per item, ending in its id, with 1 for owned.
        Assert.Equal(1, world.host.store.GetInt("decoration_has_master_id_21", 0));
        Assert.Equal(5, world.host.store.GetInt("gacha_point", 0));

        // Restarts raising. It must clear the worn ids but spare the ownership keys and the
        // points.
        GrowthWorld.NewModel().reset();

        Assert.True(wardrobe.hasItem(21));
        Assert.False(wardrobe.hasItem(11));
        Assert.Equal(5, wardrobe.getGachaPoint());
        // The key itself is gone here, whereas removeItem would have left a 0.
        Assert.False(world.host.store.HasKey("decoration_bandana_master_id"));
        // A second wardrobe has to read its slots from the store, as after a new start.
        DecorationModel again = world.NewWardrobe();
        world.host.Step();
        Assert.Null(again.getBandanaMaster());

        wardrobe.setHasItem(21, false);
        Assert.False(wardrobe.hasItem(21));
    }

    /// <summary>
    /// Null leaves the key unset, so the count starts at 1: taking 5 would give -4 and is held at
    /// 0. Having exactly 3 is enough for hasGachaPoint(3).
    /// </summary>
    [Theory]
    // stored points (none: fresh), the change, the points after, whether 3 are there after
    [InlineData(null, 0, 1, false)]
    [InlineData(null, -5, 0, false)]
    [InlineData(2, 1, 3, true)]
    [InlineData(7, -3, 4, true)]
    public void Gacha_points_start_at_1_and_never_go_below_0(int? stored, int change, int after, bool hasThree)
    {
        using var world = new WardrobeWorld();
        if (stored is int s) world.host.store.SetInt("gacha_point", s);
        DecorationModel wardrobe = world.NewWardrobe();
        // A change of 0 calls neither method, so the first row reads the untouched starting value.
        // Both methods take a positive amount, hence the sign flip for detaching.
        if (change > 0) wardrobe.attachGachaPoint(change);
        if (change < 0) wardrobe.detachGachaPoint(-change);

        Assert.Equal(after, wardrobe.getGachaPoint());
        Assert.Equal(hasThree, wardrobe.hasGachaPoint(3));
    }
}
