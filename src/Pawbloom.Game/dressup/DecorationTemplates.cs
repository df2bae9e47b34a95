using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

namespace Pawbloom.Game.Dressup;

/// <summary>
/// The dress-up models, registered under "HatPrefabs/" + the catalogue's file name. Each is a handful of round
/// shapes laid out for its attach point on the puppy, in the point's own units (the head's and the torso's, before
/// the model's and the growth scale): hats stand on the top of the skull with their base on the fur, bandanas wrap
/// the neck where it meets the chest. They carry no colliders, so taps and strokes still reach the puppy.
/// </summary>
public static class DecorationTemplates
{
    public const string HAT_STRAW = "hat_straw";
    public const string HAT_KNIT = "hat_knit";
    public const string HAT_SANTA = "hat_santa";
    public const string HAT_FLOWER = "hat_flower";
    public const string HAT_SILK = "hat_silk";
    public const string HAT_CROWN = "hat_crown";
    public const string BANDANA_RED = "bandana_red";
    public const string BANDANA_DOTS = "bandana_dots";
    public const string BANDANA_SCARF = "bandana_scarf";
    public const string BANDANA_BELL = "bandana_bell";
    public const string BANDANA_BOWTIE = "bandana_bowtie";
    public const string BANDANA_MEDAL = "bandana_medal";

    /// <summary>Every model by file name, hats first.</summary>
    public static readonly (string file, Func<GameObject> build)[] ALL =
    {
        (HAT_STRAW, buildStraw), (HAT_KNIT, buildKnit), (HAT_SANTA, buildSanta),
        (HAT_FLOWER, buildFlower), (HAT_SILK, buildSilk), (HAT_CROWN, buildCrown),
        (BANDANA_RED, buildRed), (BANDANA_DOTS, buildDots), (BANDANA_SCARF, buildScarf),
        (BANDANA_BELL, buildBell), (BANDANA_BOWTIE, buildBowtie), (BANDANA_MEDAL, buildMedal),
    };

    // The neck, as the bandana point sees it: a ring round the point, a little lower in front where the chest is.
    private const float NECK_RADIUS_X = 0.088f;
    private const float NECK_RADIUS_Z = 0.082f;
    private const float NECK_TILT_DEGREES = 25f;
    private static readonly Quaternion NECK_TILT = MathUtil.Euler(NECK_TILT_DEGREES, 0f, 0f);

    /// <summary>Where the band crosses the throat and the nape: what hangs in front and the knot behind start there.</summary>
    private static readonly Vector3 FRONT = Vector3.Transform(new Vector3(0f, 0f, NECK_RADIUS_Z), NECK_TILT);
    private static readonly Vector3 BACK = Vector3.Transform(new Vector3(0f, 0f, -NECK_RADIUS_Z), NECK_TILT);

    /// <summary>The level of detail of the parts of worn things (see <see cref="MeshRenderer.detail"/>).</summary>
    public const float WORN_DETAIL = 0.4f;

    public static void register(Runtime runtime)
    {
        foreach ((string file, Func<GameObject> build) in ALL)
            runtime.resources.RegisterTemplate(Decoration.DecorationItemMaster.PREFAB_FOLDER + file, build);
    }

    public static bool isHat(string file) => file.StartsWith("hat_", StringComparison.Ordinal);

    // A boater: wide flat brim, a low flat crown, a red ribbon with a small bow, tipped a little over the brow.
    public static GameObject buildStraw()
    {
        GameObject hat = Root(HAT_STRAW, new Vector3(0f, -0.01f, 0f), MathUtil.Euler(5f, 0f, 0f));
        Vector4 straw = Graphic.Rgb(240, 210, 132), brim = Graphic.Rgb(226, 192, 110), ribbon = Graphic.Rgb(214, 58, 64);
        Part(hat, "Brim", PrimitiveShape.Cylinder, new Vector3(0f, 0.004f, 0f), new Vector3(0.33f, 0.008f, 0.31f), brim);
        Part(hat, "BrimEdge", PrimitiveShape.Cylinder, new Vector3(0f, 0.005f, 0f), new Vector3(0.345f, 0.005f, 0.325f), straw);
        Part(hat, "Crown", PrimitiveShape.Cylinder, new Vector3(0f, 0.036f, 0f), new Vector3(0.175f, 0.06f, 0.165f), straw);
        Part(hat, "Ribbon", PrimitiveShape.Cylinder, new Vector3(0f, 0.019f, 0f), new Vector3(0.18f, 0.022f, 0.17f), ribbon);
        Part(hat, "BowLeft", PrimitiveShape.Sphere, new Vector3(0.07f, 0.02f, 0.055f), new Vector3(0.03f, 0.024f, 0.014f), ribbon, MathUtil.Euler(0f, 40f, 20f));
        Part(hat, "BowRight", PrimitiveShape.Sphere, new Vector3(0.092f, 0.02f, 0.03f), new Vector3(0.03f, 0.024f, 0.014f), ribbon, MathUtil.Euler(0f, 55f, -20f));
        return hat;
    }

    // A knit beanie: a soft dome, a folded cream cuff with a stripe above it, and a big pompom.
    public static GameObject buildKnit()
    {
        GameObject hat = Root(HAT_KNIT, new Vector3(0f, -0.006f, 0f), MathUtil.Euler(4f, 0f, 0f));
        Vector4 wool = Graphic.Rgb(230, 104, 124), cream = Graphic.Rgb(252, 240, 222);
        Part(hat, "Dome", PrimitiveShape.Sphere, new Vector3(0f, 0.035f, 0f), new Vector3(0.215f, 0.15f, 0.2f), wool);
        Part(hat, "Stripe", PrimitiveShape.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(0.196f, 0.014f, 0.182f), cream);
        Part(hat, "Cuff", PrimitiveShape.Cylinder, new Vector3(0f, -0.006f, 0f), new Vector3(0.222f, 0.04f, 0.207f), cream);
        Part(hat, "Pompom", PrimitiveShape.Sphere, new Vector3(0f, 0.122f, 0f), new Vector3(0.08f), cream);
        return hat;
    }

    // Santa's cap: a red cone that bends over to one side, a white fur rim and a white ball at the tip.
    public static GameObject buildSanta()
    {
        GameObject hat = Root(HAT_SANTA, new Vector3(0f, -0.008f, 0f), MathUtil.Euler(4f, 0f, 0f));
        Vector4 red = Graphic.Rgb(218, 44, 52), white = Graphic.Rgb(252, 250, 246);
        Transform lower = Node(hat, "Lower", new Vector3(0f, 0.012f, 0f), MathUtil.Euler(0f, 0f, -14f));
        Part(lower.gameObject, "Cone", PrimitiveShape.Cone, new Vector3(0f, 0.06f, 0f), new Vector3(0.2f, 0.12f, 0.19f), red);
        Transform upper = Node(lower.gameObject, "Upper", new Vector3(0f, 0.1f, 0f), MathUtil.Euler(0f, 0f, -62f));
        Part(upper.gameObject, "Cone", PrimitiveShape.Cone, new Vector3(0f, 0.04f, 0f), new Vector3(0.062f, 0.09f, 0.06f), red);
        Part(upper.gameObject, "Ball", PrimitiveShape.Sphere, new Vector3(0f, 0.088f, 0f), new Vector3(0.052f), white);
        Part(hat, "Fur", PrimitiveShape.Sphere, new Vector3(0f, 0.008f, 0f), new Vector3(0.225f, 0.05f, 0.212f), white);
        return hat;
    }

    // A flower crown: seven little blossoms of different colours round the top of the head, leaves between them.
    public static GameObject buildFlower()
    {
        GameObject hat = Root(HAT_FLOWER, new Vector3(0f, -0.012f, 0f), Quaternion.Identity);
        Vector4[] petals =
        {
            Graphic.Rgb(250, 140, 170), Graphic.Rgb(255, 250, 250), Graphic.Rgb(255, 206, 84),
            Graphic.Rgb(176, 146, 236), Graphic.Rgb(255, 160, 112), Graphic.Rgb(134, 196, 250), Graphic.Rgb(255, 120, 140),
        };
        Vector4 heart = Graphic.Rgb(255, 214, 70), leaf = Graphic.Rgb(112, 186, 98);
        for (int i = 0; i < petals.Length; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / petals.Length;
            var at = new Vector3(MathF.Sin(a) * 0.09f, 0f, MathF.Cos(a) * 0.082f);
            // Blossoms face outwards and a little up, as if tucked into a ring of stems.
            Quaternion face = MathUtil.Euler(-60f, a * MathUtil.Rad2Deg, 0f);
            Transform flower = Node(hat, "Flower" + i, at, face);
            Part(flower.gameObject, "Petals", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.06f, 0.06f, 0.024f), petals[i]);
            // A tiny square heart: at this size it reads as round, for a fraction of the vertices.
            Part(flower.gameObject, "Heart", PrimitiveShape.Cube, new Vector3(0f, 0f, 0.01f), new Vector3(0.018f, 0.018f, 0.01f), heart, MathUtil.Euler(0f, 0f, 45f));
        }
        for (int i = 0; i < 2; i++)
        {
            float a = i * MathF.PI + 0.45f;
            Part(hat, "Leaf" + i, PrimitiveShape.Sphere, new Vector3(MathF.Sin(a) * 0.096f, -0.004f, MathF.Cos(a) * 0.088f),
                new Vector3(0.05f, 0.012f, 0.024f), leaf, MathUtil.Euler(0f, a * MathUtil.Rad2Deg + 90f, 0f));
        }
        return hat;
    }

    // A gentleman's top hat: a tall black crown on a narrow brim, with a dark red band, set at a jaunty angle.
    public static GameObject buildSilk()
    {
        GameObject hat = Root(HAT_SILK, new Vector3(0f, -0.008f, 0f), MathUtil.Euler(3f, 0f, 9f));
        Vector4 black = Graphic.Rgb(44, 40, 50), band = Graphic.Rgb(150, 34, 54);
        Part(hat, "Brim", PrimitiveShape.Cylinder, new Vector3(0f, 0.006f, 0f), new Vector3(0.23f, 0.01f, 0.21f), black);
        Part(hat, "Crown", PrimitiveShape.Cylinder, new Vector3(0f, 0.085f, 0f), new Vector3(0.145f, 0.15f, 0.135f), black);
        Part(hat, "Band", PrimitiveShape.Cylinder, new Vector3(0f, 0.026f, 0f), new Vector3(0.149f, 0.03f, 0.139f), band);
        return hat;
    }

    // A little golden crown: a band with five diamond points, pearls on their tips, jewels in front and a velvet cap inside.
    public static GameObject buildCrown()
    {
        GameObject hat = Root(HAT_CROWN, new Vector3(0f, -0.006f, 0f), MathUtil.Euler(3f, 0f, 0f));
        Vector4 gold = Graphic.Rgb(246, 198, 64), pearl = Graphic.Rgb(255, 250, 236);
        Part(hat, "Velvet", PrimitiveShape.Sphere, new Vector3(0f, 0.03f, 0f), new Vector3(0.15f, 0.08f, 0.14f), Graphic.Rgb(170, 36, 64));
        Part(hat, "Band", PrimitiveShape.Cylinder, new Vector3(0f, 0.018f, 0f), new Vector3(0.17f, 0.04f, 0.16f), gold);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var at = new Vector3(MathF.Sin(a) * 0.078f, 0.058f, MathF.Cos(a) * 0.073f);
            // Diamond-shaped points: flat plates turned on their corner, facing out.
            Part(hat, "Point" + i, PrimitiveShape.Cube, at, new Vector3(0.036f, 0.036f, 0.01f), gold, MathUtil.Euler(0f, a * MathUtil.Rad2Deg, 45f));
            Part(hat, "Pearl" + i, PrimitiveShape.Sphere, at + new Vector3(0f, 0.03f, 0f), new Vector3(0.016f), pearl);
        }
        Vector4[] jewels = { Graphic.Rgb(220, 40, 70), Graphic.Rgb(60, 120, 230), Graphic.Rgb(60, 190, 110) };
        float[] angles = { 0f, -0.9f, 0.9f };
        for (int i = 0; i < jewels.Length; i++)
        {
            float a = angles[i];
            Part(hat, "Jewel" + i, PrimitiveShape.Sphere, new Vector3(MathF.Sin(a) * 0.086f, 0.018f, MathF.Cos(a) * 0.081f), new Vector3(0.022f, 0.022f, 0.014f), jewels[i],
                MathUtil.Euler(0f, a * MathUtil.Rad2Deg, 0f));
        }
        return hat;
    }

    // A red kerchief: a band round the neck, knotted at the back, its triangle hanging on the chest.
    public static GameObject buildRed()
    {
        GameObject neck = Neck(BANDANA_RED);
        Vector4 red = Graphic.Rgb(216, 50, 56), dark = Graphic.Rgb(186, 38, 46);
        Band(neck, red, 0.03f);
        Kerchief(neck, red, new Vector3(0.15f, 0.13f, 0.03f));
        Part(neck, "Knot", PrimitiveShape.Sphere, BACK + new Vector3(0f, 0.004f, -0.008f), new Vector3(0.03f, 0.026f, 0.024f), dark);
        Part(neck, "EndLeft", PrimitiveShape.Sphere, BACK + new Vector3(-0.018f, -0.016f, -0.012f), new Vector3(0.018f, 0.04f, 0.008f), red, MathUtil.Euler(0f, 0f, -24f));
        Part(neck, "EndRight", PrimitiveShape.Sphere, BACK + new Vector3(0.018f, -0.016f, -0.012f), new Vector3(0.018f, 0.04f, 0.008f), red, MathUtil.Euler(0f, 0f, 24f));
        return neck;
    }

    // A blue kerchief with white dots, a bigger triangle, tied at the side.
    public static GameObject buildDots()
    {
        GameObject neck = Neck(BANDANA_DOTS);
        Vector4 blue = Graphic.Rgb(58, 118, 214), white = Graphic.Rgb(250, 252, 255);
        Band(neck, blue, 0.032f);
        Transform cloth = Kerchief(neck, blue, new Vector3(0.17f, 0.15f, 0.03f));
        (float x, float y)[] dots = { (-0.035f, 0.02f), (0.035f, 0.02f), (0f, -0.005f), (-0.018f, -0.04f), (0.018f, -0.04f), (0f, 0.042f) };
        for (int i = 0; i < dots.Length; i++)
            Part(cloth.gameObject, "Dot" + i, PrimitiveShape.Sphere, new Vector3(dots[i].x, dots[i].y, 0.011f), new Vector3(0.02f, 0.02f, 0.008f), white);
        Part(neck, "Knot", PrimitiveShape.Sphere, new Vector3(NECK_RADIUS_X + 0.004f, 0f, -0.01f), new Vector3(0.022f, 0.028f, 0.03f), Graphic.Rgb(44, 96, 186));
        return neck;
    }

    // A cosy scarf: a thick striped wrap round the neck with one end hanging down the chest.
    public static GameObject buildScarf()
    {
        GameObject neck = Neck(BANDANA_SCARF);
        Vector4 red = Graphic.Rgb(204, 64, 58), cream = Graphic.Rgb(250, 236, 210), green = Graphic.Rgb(70, 140, 96);
        Part(neck, "WrapLow", PrimitiveShape.Cylinder, new Vector3(0f, -0.018f, 0f), new Vector3(NECK_RADIUS_X * 2f + 0.03f, 0.022f, NECK_RADIUS_Z * 2f + 0.03f), red, NECK_TILT);
        Part(neck, "WrapMid", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0f), new Vector3(NECK_RADIUS_X * 2f + 0.034f, 0.016f, NECK_RADIUS_Z * 2f + 0.034f), cream, NECK_TILT);
        Part(neck, "WrapHigh", PrimitiveShape.Cylinder, new Vector3(0f, 0.017f, 0f), new Vector3(NECK_RADIUS_X * 2f + 0.028f, 0.02f, NECK_RADIUS_Z * 2f + 0.028f), green, NECK_TILT);
        // The hanging end, over the chest to one side.
        Transform end = Node(neck, "End", FRONT + new Vector3(0.04f, 0.004f, 0.006f), MathUtil.Euler(8f, 0f, 8f));
        Part(end.gameObject, "Red", PrimitiveShape.Cube, new Vector3(0f, -0.02f, 0f), new Vector3(0.05f, 0.04f, 0.016f), red);
        Part(end.gameObject, "Cream", PrimitiveShape.Cube, new Vector3(0f, -0.05f, 0f), new Vector3(0.05f, 0.02f, 0.016f), cream);
        Part(end.gameObject, "Green", PrimitiveShape.Cube, new Vector3(0f, -0.072f, 0f), new Vector3(0.05f, 0.024f, 0.016f), green);
        return neck;
    }

    // A thin collar with a golden bell under the chin.
    public static GameObject buildBell()
    {
        GameObject neck = Neck(BANDANA_BELL);
        Vector4 gold = Graphic.Rgb(250, 200, 60);
        Band(neck, Graphic.Rgb(232, 70, 110), 0.018f);
        Part(neck, "Ring", PrimitiveShape.Sphere, FRONT + new Vector3(0f, -0.01f, 0.004f), new Vector3(0.016f, 0.016f, 0.008f), gold);
        Part(neck, "Bell", PrimitiveShape.Sphere, FRONT + new Vector3(0f, -0.036f, 0.012f), new Vector3(0.05f), gold);
        Part(neck, "Slit", PrimitiveShape.Cube, FRONT + new Vector3(0f, -0.05f, 0.034f), new Vector3(0.006f, 0.016f, 0.004f), Graphic.Rgb(120, 80, 30), MathUtil.Euler(-26f, 0f, 0f));
        return neck;
    }

    // A bow tie: two wings and a knot at the throat, on a thin white collar.
    public static GameObject buildBowtie()
    {
        GameObject neck = Neck(BANDANA_BOWTIE);
        Vector4 navy = Graphic.Rgb(62, 74, 168), knot = Graphic.Rgb(48, 58, 140);
        Band(neck, Graphic.Rgb(248, 248, 252), 0.014f);
        Transform tie = Node(neck, "Tie", FRONT + new Vector3(0f, -0.008f, 0.01f), MathUtil.Euler(10f, 0f, 0f));
        // Each wing a cone lying on its side, its tip at the knot.
        Part(tie.gameObject, "WingLeft", PrimitiveShape.Cone, new Vector3(-0.034f, 0f, 0f), new Vector3(0.05f, 0.06f, 0.022f), navy, MathUtil.Euler(0f, 0f, -90f));
        Part(tie.gameObject, "WingRight", PrimitiveShape.Cone, new Vector3(0.034f, 0f, 0f), new Vector3(0.05f, 0.06f, 0.022f), navy, MathUtil.Euler(0f, 0f, 90f));
        Part(tie.gameObject, "Knot", PrimitiveShape.Sphere, new Vector3(0f, 0f, 0.004f), new Vector3(0.026f, 0.03f, 0.024f), knot);
        return neck;
    }

    // A gold medal with a star, hung from a red and blue ribbon round the neck.
    public static GameObject buildMedal()
    {
        GameObject neck = Neck(BANDANA_MEDAL);
        Vector4 red = Graphic.Rgb(214, 52, 64), blue = Graphic.Rgb(54, 98, 200), gold = Graphic.Rgb(248, 196, 56);
        Band(neck, blue, 0.016f);
        Part(neck, "RibbonLeft", PrimitiveShape.Cube, FRONT + new Vector3(-0.014f, -0.022f, 0.004f), new Vector3(0.022f, 0.05f, 0.006f), red, MathUtil.Euler(10f, 0f, -22f));
        Part(neck, "RibbonRight", PrimitiveShape.Cube, FRONT + new Vector3(0.014f, -0.022f, 0.004f), new Vector3(0.022f, 0.05f, 0.006f), blue, MathUtil.Euler(10f, 0f, 22f));
        Transform medal = Node(neck, "Medal", FRONT + new Vector3(0f, -0.058f, 0.006f), MathUtil.Euler(80f, 0f, 0f));
        Part(medal.gameObject, "Disc", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.06f, 0.01f, 0.06f), gold);
        // The star: five points round a middle, raised off the disc.
        Vector4 star = Graphic.Rgb(255, 236, 150);
        for (int i = 0; i < 5; i++)
        {
            float a = i * 72f;
            Transform ray = Node(medal.gameObject, "Ray" + i, new Vector3(0f, 0.0065f, 0f), MathUtil.Euler(0f, a, 0f));
            // Each point a thin diamond: a box turned on its long edge.
            Part(ray.gameObject, "Point", PrimitiveShape.Cube, new Vector3(0f, 0f, -0.01f), new Vector3(0.009f, 0.004f, 0.02f), star, MathUtil.Euler(0f, 45f, 0f));
        }
        return neck;
    }

    private static GameObject Root(string name, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation;
        return go;
    }

    private static GameObject Neck(string name) => Root(name, Vector3.Zero, Quaternion.Identity);

    // The ring of cloth round the neck, lower at the front.
    private static void Band(GameObject neck, Vector4 color, float width) =>
        Part(neck, "Band", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(NECK_RADIUS_X * 2f, width, NECK_RADIUS_Z * 2f), color, NECK_TILT);

    // The kerchief's triangle, point down, lying on the chest below the band.
    private static Transform Kerchief(GameObject neck, Vector4 color, Vector3 size)
    {
        Transform cloth = Node(neck, "Kerchief", FRONT + new Vector3(0f, 0.01f - size.Y * 0.5f, 0.004f), MathUtil.Euler(12f, 0f, 0f));
        Part(cloth.gameObject, "Cloth", PrimitiveShape.Cone, Vector3.Zero, size, color, MathUtil.Euler(0f, 0f, 180f));
        return cloth;
    }

    private static Transform Node(GameObject parent, string name, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation;
        return go.transform;
    }

    private static MeshRenderer Part(GameObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Vector4 color, Quaternion? rotation = null)
    {
        Transform t = Node(parent, name, position, rotation ?? Quaternion.Identity);
        t.localScale = scale;
        MeshRenderer r = t.gameObject.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        // Worn things are small beside the puppy: coarser round meshes keep a dressed puppy about as cheap to draw.
        r.detail = WORN_DETAIL;
        // Lit as the puppy wearing it is.
        r.litFromView = true;
        return r;
    }
}
