using System.Numerics;
using Decoration;
using Pawbloom.Platform;
using Pawbloom.Game.Dressup;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>
/// The shipped hats and bandanas: each item of the catalogue has its model and its picture, the models are light,
/// catch no rays and differ from each other, and they sit where they belong on the puppy in every pose it takes.
/// </summary>
public sealed class DressupTemplatesTests
{
    private static readonly string[] Hats = { "hat_straw", "hat_knit", "hat_santa", "hat_flower", "hat_silk", "hat_crown" };
    private static readonly string[] Bandanas = { "bandana_red", "bandana_dots", "bandana_scarf", "bandana_bell", "bandana_bowtie", "bandana_medal" };

    // Standing, sitting, walking, running, eating with the head in the bowl, asleep, and the begging close-up.
    private static readonly (string trigger, string from)[] Poses =
    {
        ("Idle", "Sit"), ("Sit", "Idle"), ("Walk", "Idle"), ("Run", "Walk"), ("Eat", "Idle"), ("Sleep", "Idle"), ("Sithigh", "Sit"),
    };

    private static HeadlessHost RoomHost() => SceneKit.Room();

    [Fact]
    public void Every_shipped_item_has_its_model_and_a_transparent_256_pixel_picture_so_the_menu_never_shows_a_placeholder()
    {
        HeadlessHost host = RoomHost();
        List<DecorationItemMaster> items = DecorationItemMasterService.Instance.getDecorationItemMasterList();
        Assert.Equal(Hats.Concat(Bandanas).Order(), items.Select(m => m.prefab_path["HatPrefabs/".Length..]).Order());
        Assert.DoesNotContain(host.log.Messages, m => m.Contains("lacks", StringComparison.Ordinal));
        foreach (DecorationItemMaster m in items)
        {
            Assert.True(m.canWear, $"{m}: {m.missing}");
            Assert.NotNull(host.runtime.resources.LoadTemplate(m.prefab_path));
            Sprite picture = host.runtime.resources.LoadSprite(m.image_path)!;
            Assert.NotNull(picture);
            TestPng png = TestPng.Load(picture.file);
            Assert.Equal((256, 256), (png.width, png.height));
            // The item in the middle, the corners see through to the menu's card.
            Assert.Equal(0, png[2, 2].a);
            Assert.Equal(0, png[253, 253].a);
            int opaque = 0;
            for (int y = 0; y < 256; y += 4)
            {
                for (int x = 0; x < 256; x += 4)
                    if (png[x, y].a > 200) opaque++;
            }
            Assert.True(opaque > 64 * 64 / 10, $"{m.image_path}: only {opaque} of 4096 sampled pixels show the item");
        }
    }

    [Fact]
    public void Each_model_is_a_handful_of_parts_with_no_collider_and_none_is_a_recolour_of_another()
    {
        HeadlessHost host = RoomHost();
        var layouts = new Dictionary<string, string>();
        foreach (string file in Hats.Concat(Bandanas))
        {
            GameObject model = host.runtime.resources.LoadTemplate("HatPrefabs/" + file)!.Instantiate();
            List<MeshRenderer> parts = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.InRange(parts.Count, 3, 16);
            Assert.Empty(model.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.Empty(model.GetComponentsInChildren<Rigidbody>(includeInactive: true));
            // The shapes and their sizes, colours left out: two items alike in this are one model painted twice.
            string layout = string.Join(";", parts.Select(p => $"{p.shape}:{Round(p.transform.lossyScale)}").Order());
            Assert.DoesNotContain(layout, layouts.Values);
            layouts[file] = layout;
            Assert.True(parts.Select(p => p.color).Distinct().Count() >= 2, $"{file} is all one colour");
        }
    }

    private static string Round(Vector3 v) => $"{v.X:F3},{v.Y:F3},{v.Z:F3}";

    // ---- the fit on the puppy ----

    [Theory]
    [InlineData(0.8f)]
    [InlineData(1.4f)]
    public void Each_hat_stands_on_the_top_of_the_head_between_the_ears_in_every_pose(float scale)
    {
        var kit = new AnimationPuppyKit(scale);
        foreach (string file in Hats)
        {
            GameObject hat = Wear(kit, file, kit.body.hatPoint);
            foreach ((string trigger, string from) in Poses)
            {
                Pose(kit, trigger, from);
                string? fault = HatFault(kit, hat);
                Assert.True(fault == null, $"{file} in {trigger} at scale {scale}: {fault}");
            }
            GameObject.Destroy(hat);
            kit.Step();
        }
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(1.4f)]
    public void Each_bandana_wraps_the_neck_in_every_pose(float scale)
    {
        var kit = new AnimationPuppyKit(scale);
        foreach (string file in Bandanas)
        {
            GameObject bandana = Wear(kit, file, kit.body.bandanaPoint);
            foreach ((string trigger, string from) in Poses)
            {
                Pose(kit, trigger, from);
                string? fault = BandanaFault(kit, bandana);
                Assert.True(fault == null, $"{file} in {trigger} at scale {scale}: {fault}");
            }
            GameObject.Destroy(bandana);
            kit.Step();
        }
    }

    [Theory]
    // How a model is moved off its place (model units), and whether it is a hat.
    [InlineData(0f, 0.05f, 0f, true)]
    [InlineData(0f, -0.09f, 0f, true)]
    [InlineData(0.1f, 0f, 0f, true)]
    [InlineData(0f, 0f, -0.1f, true)]
    [InlineData(0f, 0f, -0.12f, false)]
    [InlineData(0f, -0.1f, 0f, false)]
    [InlineData(0.1f, 0f, 0f, false)]
    public void The_fit_checks_catch_a_model_that_floats_sinks_or_slips(float x, float y, float z, bool hat)
    {
        var kit = new AnimationPuppyKit(1.1f);
        GameObject model = Wear(kit, hat ? "hat_straw" : "bandana_red", hat ? kit.body.hatPoint : kit.body.bandanaPoint);
        Pose(kit, "Idle", "Sit");
        Assert.Null(hat ? HatFault(kit, model) : BandanaFault(kit, model));

        model.transform.localPosition += new Vector3(x, y, z);
        Assert.NotNull(hat ? HatFault(kit, model) : BandanaFault(kit, model));
    }

    private static GameObject Wear(AnimationPuppyKit kit, string file, Transform point)
    {
        if (kit.host.runtime.resources.LoadTemplate("HatPrefabs/" + file) == null) DecorationTemplates.register(kit.host.runtime);
        GameObject made = kit.host.runtime.resources.LoadTemplate("HatPrefabs/" + file)!.Instantiate();
        made.transform.SetParent(point, false);
        return made;
    }

    private static void Pose(AnimationPuppyKit kit, string trigger, string from)
    {
        kit.Fire(from);
        kit.Run(0.8f);
        kit.Fire(trigger);
        kit.Run(1.5f);
    }

    // In model units (the model's size at growth scale 1), along the head's own axes, so a tipped head (eating,
    // asleep) is measured the way it is seen: the hat's underside against the crown of the skull, its middle over it.
    private static string? HatFault(AnimationPuppyKit kit, GameObject hat)
    {
        float unit = PuppyModelBuilder.MODEL_SCALE * kit.scale;
        Transform head = kit.body.head;
        MeshRenderer skull = head.Find("Skull")!.gameObject.GetComponent<MeshRenderer>()!;
        Vector3 up = head.up, right = head.right, forward = head.forward;
        List<MeshRenderer> parts = hat.GetComponentsInChildren<MeshRenderer>();

        float skullTop = Support(skull, up);
        float lowest = -parts.Max(p => Support(p, -up));
        float gap = (lowest - skullTop) / unit;
        if (gap > 0f) return $"floats {gap:F3} above the head";
        if (gap < -0.06f) return $"sinks {-gap:F3} into the head";

        Vector3 centre = skull.transform.position;
        float side = (Mid(parts, right) - Vector3.Dot(centre, right)) / unit;
        float front = (Mid(parts, forward) - Vector3.Dot(centre, forward)) / unit;
        if (MathF.Abs(side) > 0.03f) return $"slips {side:F3} to the side of the head";
        if (MathF.Abs(front) > 0.05f) return $"slips {front:F3} off the front or back of the head";
        return null;
    }

    // The bandana's middle is round the neck: near the joint where the head meets the torso (a kerchief hanging on
    // the chest pulls it down a little) and in front of the torso's middle.
    private static string? BandanaFault(AnimationPuppyKit kit, GameObject bandana)
    {
        float unit = PuppyModelBuilder.MODEL_SCALE * kit.scale;
        List<MeshRenderer> parts = bandana.GetComponentsInChildren<MeshRenderer>();
        Vector3 centre = new(Mid(parts, Vector3.UnitX), Mid(parts, Vector3.UnitY), Mid(parts, Vector3.UnitZ));
        Vector3 neck = kit.body.torso.TransformPoint(PuppyModelBuilder.NECK);
        float off = Vector3.Distance(centre, neck) / unit;
        if (off > 0.095f) return $"its middle is {off:F3} from the neck";
        float ahead = Vector3.Dot(centre - kit.body.torso.position, kit.body.torso.forward) / unit;
        if (ahead < 0.1f) return $"its middle is only {ahead:F3} ahead of the torso's";
        return null;
    }

    private static float Mid(List<MeshRenderer> parts, Vector3 d) => (parts.Max(p => Support(p, d)) - parts.Max(p => Support(p, -d))) / 2f;

    // How far a drawn part reaches along a world direction: the exact support of its shape.
    private static float Support(MeshRenderer r, Vector3 d)
    {
        Matrix4x4 m = r.transform.localToWorldMatrix;
        var c = new Vector3(m.M41, m.M42, m.M43);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        float x = Vector3.Dot(ax, d), y = Vector3.Dot(ay, d), z = Vector3.Dot(az, d);
        float at = Vector3.Dot(c, d);
        return r.shape switch
        {
            PrimitiveShape.Sphere => at + 0.5f * MathF.Sqrt(x * x + y * y + z * z),
            PrimitiveShape.Cylinder => at + 0.5f * MathF.Abs(y) + 0.5f * MathF.Sqrt(x * x + z * z),
            // Apex at +0.5 on y, a disc of radius 0.5 at −0.5.
            PrimitiveShape.Cone => MathF.Max(at + 0.5f * y, at - 0.5f * y + 0.5f * MathF.Sqrt(x * x + z * z)),
            PrimitiveShape.Plane => at + 0.5f * (MathF.Abs(x) + MathF.Abs(z)),
            _ => at + 0.5f * (MathF.Abs(x) + MathF.Abs(y) + MathF.Abs(z)),
        };
    }
}
