/*
 * Checks that the models hanging on the puppy's hat and bandana points follow what the wardrobe
 * says is worn. Most tests store worn ids before a room or park loads, then change the wardrobe
 * and look at the children of the two points, both straight after the change and a frame later.
 * One test wires a renderer to a bare puppy by hand, to use items whose models are missing. The
 * two slots are independent, so several tests hold on to the bandana object and require the very
 * same one after the hat has changed.
 */
using Decoration;
using Pawbloom.Platform;
using Pawbloom.Game.Dressup;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>The models hung on the room's and the park's puppy as the wardrobe changes, and at the start of a scene.</summary>
public sealed class DressupRendererTests
{
    /// <summary>
    /// Returns a callback that the kits run on the store before loading the scene, so the ids are
    /// in place when the puppy is first dressed. An id of 0 means that the slot is empty.
    /// </summary>
    private static Action<ISettingsStore> Wearing(int hat, int bandana) => store =>
    {
        store.SetInt("decoration_hat_master_id", hat);
        store.SetInt("decoration_bandana_master_id", bandana);
    };

    private static Transform HatPoint(GameObject puppy) => puppy.GetComponent<PuppyBody>()!.hatPoint;

    private static Transform BandanaPoint(GameObject puppy) => puppy.GetComponent<PuppyBody>()!.bandanaPoint;

    /// <summary>
    /// Comparing the full list of child names also catches a duplicate or leftover model, which
    /// looking for one name would miss.
    /// </summary>
    private static string[] Names(Transform point) => point.children.Select(c => c.name).ToArray();

    private static DecorationModel Wardrobe => GameObject.FindObjectOfType<DecorationModel>()!;

    private static DecorationItemMaster Item(int id) => DecorationItemMasterService.Instance.getDecorationItemMaster(id)!;

    [Theory]
    [InlineData("room", 104, 203, "hat_flower", "bandana_scarf")]
    [InlineData("park", 106, 206, "hat_crown", "bandana_medal")]
    [InlineData("room", 0, 202, null, "bandana_dots")]
    [InlineData("park", 103, 0, "hat_santa", null)]
    public void What_is_stored_as_worn_is_on_the_puppy_from_the_first_frame_of_the_room_and_the_park(string scene, int hat, int bandana, string? hatModel, string? bandanaModel)
    {
        // The test runs no frame of its own after building the kit, so the models must already be
        // on by the time the kit hands over the puppy.
        GameObject puppy = scene == "room"
            ? new PuppyRoomKit(beforeLoad: Wearing(hat, bandana)).puppy
            : new ParkKit(beforeLoad: Wearing(hat, bandana)).puppy;

        Assert.Equal(hatModel == null ? Array.Empty<string>() : new[] { hatModel }, Names(HatPoint(puppy)));
        Assert.Equal(bandanaModel == null ? Array.Empty<string>() : new[] { bandanaModel }, Names(BandanaPoint(puppy)));
        Assert.All(HatPoint(puppy).children.Concat(BandanaPoint(puppy).children), m => Assert.True(m.gameObject.activeInHierarchy));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(999, 888)]
    // Ids in the wrong slot: a bandana's id as the hat, a hat's as the bandana.
    [InlineData(201, 101)]
    public void An_unknown_or_empty_stored_id_dresses_nothing_and_stays_stored(int hat, int bandana)
    {
        var kit = new PuppyRoomKit(beforeLoad: Wearing(hat, bandana));
        kit.Run(0.5f);

        Assert.Equal(0, HatPoint(kit.puppy).childCount);
        Assert.Equal(0, BandanaPoint(kit.puppy).childCount);
        // The default of -1 separates a stored 0 from a key that was removed. An id that dresses
        // nothing, such as 999, must be left as it was.
        Assert.Equal(hat, kit.host.store.GetInt("decoration_hat_master_id", -1));
        Assert.Equal(bandana, kit.host.store.GetInt("decoration_bandana_master_id", -1));
    }

    [Fact]
    public void A_second_hat_replaces_the_first_which_is_gone_from_the_point_before_the_new_one_arrives()
    {
        var kit = new PuppyRoomKit(beforeLoad: Wearing(101, 201));
        Transform point = HatPoint(kit.puppy);
        // Kept as an object and not by name, because its parent, visibility and destruction are
        // checked after it has been replaced.
        GameObject first = Assert.Single(point.children).gameObject;
        GameObject bandana = Assert.Single(BandanaPoint(kit.puppy).children).gameObject;

        // Seen at the moment the new model is made: the old one must already be off the point and hidden.
        var seenWhenMade = new List<(int children, bool firstOnPoint, bool firstShown)>();
        // Replaces the knit hat's template with one that notes the state of the point and then
        // builds the usual model, which gives a view into the middle of the swap.
        kit.runtime.resources.RegisterTemplate("HatPrefabs/hat_knit", () =>
        {
            seenWhenMade.Add((point.childCount, first.transform.parent == point, first.activeInHierarchy));
            return DecorationTemplates.buildKnit();
        });
        Wardrobe.setItemMaster(Item(102));

        // A single entry also shows that the model was built only once. Its values mean no
        // children, old hat off the point, old hat hidden.
        Assert.Equal(new[] { (0, false, false) }, seenWhenMade);
        Assert.Equal(new[] { "hat_knit" }, Names(point));
        kit.Step();
        // Destruction is checked after a frame, while leaving the point is checked as part of the
        // swap itself.
        Assert.True(first.isDestroyed);
        Assert.Equal(new[] { "hat_knit" }, Names(point));
        Assert.Same(bandana, Assert.Single(BandanaPoint(kit.puppy).children).gameObject);
        Assert.Equal(102, kit.host.store.GetInt("decoration_hat_master_id", -1));
    }

    [Fact]
    public void Wearing_the_same_hat_again_or_changing_several_times_in_a_frame_leaves_one_model()
    {
        var kit = new PuppyRoomKit(beforeLoad: Wearing(105, 0));
        // Puts on the hat already worn, then two others, with no frame in between. Each change has
        // to clear the one before it, even though no frame has yet passed.
        Wardrobe.setItemMaster(Item(105));
        Wardrobe.setItemMaster(Item(101));
        Wardrobe.setItemMaster(Item(106));
        Assert.Equal(new[] { "hat_crown" }, Names(HatPoint(kit.puppy)));
        kit.Step();
        Assert.Equal(new[] { "hat_crown" }, Names(HatPoint(kit.puppy)));
        // Nothing taken off is left lying in the scene.
        Assert.DoesNotContain(GameObject.FindObjectsOfType<MeshRenderer>(includeInactive: true), r => r.transform.root.name is "hat_silk" or "hat_straw");
    }

    [Fact]
    public void Taking_off_the_hat_removes_its_model_and_leaves_the_bandana_where_it_is()
    {
        var kit = new PuppyRoomKit(beforeLoad: Wearing(102, 205));
        // Both models are fetched before the removal, so the test can tell a bandana left alone
        // from one that was destroyed and rebuilt.
        GameObject hat = Assert.Single(HatPoint(kit.puppy).children).gameObject;
        GameObject bandana = Assert.Single(BandanaPoint(kit.puppy).children).gameObject;

        Wardrobe.removeItem(DecorationItemMaster.DecorationType.HAT);
        kit.Step();

        Assert.Equal(0, HatPoint(kit.puppy).childCount);
        Assert.True(hat.isDestroyed);
        Assert.Same(bandana, Assert.Single(BandanaPoint(kit.puppy).children).gameObject);
        Assert.False(bandana.isDestroyed);
        Assert.Equal("bandana_bowtie", bandana.name);

        // The same removal on the other slot, to show that the type passed in decides which point
        // is cleared.
        Wardrobe.removeItem(DecorationItemMaster.DecorationType.BANDANA);
        kit.Step();
        Assert.Equal(0, BandanaPoint(kit.puppy).childCount);
        Assert.True(bandana.isDestroyed);
    }

    [Fact]
    public void An_item_without_a_model_puts_nothing_on_and_is_logged_once()
    {
        // The fixture's "h_cap" has a picture but no model; "h_straw" has both.
        using var world = new WardrobeWorld();
        DecorationModel wardrobe = world.NewWardrobe();
        var puppy = new GameObject("Puppy");
        PuppyBody body = PuppyModelBuilder.build(puppy.transform);
        DecorationRenderer renderer = puppy.AddComponent<DecorationRenderer>();
        // Both points are assigned before the first frame, so the renderer has somewhere to hang
        // models when it starts.
        renderer.hatPosition = body.hatPoint;
        renderer.bandanaPosition = body.bandanaPoint;
        world.host.Step();

        wardrobe.setItemMaster(world.item(11));
        Assert.Equal(new[] { "h_straw" }, Names(body.hatPoint));
        wardrobe.setItemMaster(world.item(12));
        // The straw hat comes off even though nothing can replace it: the point shows what is worn
        // now, not the last model that worked.
        Assert.Equal(0, body.hatPoint.childCount);
        // Offered again after another hat: still nothing on, and no second line.
        wardrobe.setItemMaster(world.item(11));
        wardrobe.setItemMaster(world.item(12));
        world.host.Step();

        Assert.Equal(0, body.hatPoint.childCount);
        // Filtered by the renderer's prefix and the model's path, as other code may log too. Item
        // 12 was offered twice, so a single match proves that the repeat stayed silent.
        Assert.Single(world.host.log.Messages, m => m.Contains("HatPrefabs/h_cap", StringComparison.Ordinal) && m.StartsWith("DecorationRenderer", StringComparison.Ordinal));
    }

    [Fact]
    public void Worn_models_catch_no_pointer_rays_so_taps_still_reach_the_puppy()
    {
        var kit = new PuppyRoomKit(beforeLoad: Wearing(105, 203));
        GameObject hat = Assert.Single(HatPoint(kit.puppy).children).gameObject;
        GameObject scarf = Assert.Single(BandanaPoint(kit.puppy).children).gameObject;
        // Inactive children are searched as well, so a collider that is merely switched off would
        // also fail the test.
        Assert.Empty(hat.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(scarf.GetComponentsInChildren<Collider>(includeInactive: true));
        // The only collider on the puppy is still its own box.
        Assert.Single(kit.puppy.GetComponentsInChildren<Collider>(includeInactive: true));
    }
}
