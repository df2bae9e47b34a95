using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

/// <summary>The game's scenes by build name, and what each holds.</summary>
public static class GrowScenes
{
    public const string ROOM = "room_for_release";
    public const string PARK = "park_dev_mirdo";
    public const string OPENING = "opening_dev_vosa";

    /// <summary>The scene a fresh start opens.</summary>
    public const string FIRST_SCENE = ROOM;

    public static void register(Runtime runtime)
    {
        runtime.scenes.Register(ROOM, buildRoom);
    }

    private static MeshRenderer prop(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Vector4 color, bool shadow = false, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        r.castShadow = shadow;
        return r;
    }

    private static void buildRoom()
    {
        new GameObject("GrowModel").AddComponent<GrowModel>();

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        Camera cam = cameraObject.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cameraObject.transform.position = new Vector3(0f, 2.1f, -3.6f);
        cameraObject.transform.LookAt(new Vector3(0f, 0.35f, 0.6f));

        var sun = new GameObject("Directional Light");
        Light light = sun.AddComponent<Light>();
        light.color = new Vector4(1f, 0.93f, 0.82f, 1f);
        light.intensity = 0.75f;
        sun.transform.rotation = MathUtil.Euler(55f, 30f, 0f);

        var floor = prop("Floor", PrimitiveShape.Cube, new Vector3(0f, -0.05f, 0.5f), new Vector3(5f, 0.1f, 6f), Graphic.Rgb(222, 184, 140));
        floor.gameObject.tag = "Floor";
        prop("BackWall", PrimitiveShape.Cube, new Vector3(0f, 1.5f, 3.5f), new Vector3(5f, 3f, 0.1f), Graphic.Rgb(246, 226, 206));
        prop("LeftWall", PrimitiveShape.Cube, new Vector3(-2.5f, 1.5f, 0.5f), new Vector3(0.1f, 3f, 6f), Graphic.Rgb(240, 214, 196));
        prop("RightWall", PrimitiveShape.Cube, new Vector3(2.5f, 1.5f, 0.5f), new Vector3(0.1f, 3f, 6f), Graphic.Rgb(240, 214, 196));
        prop("Cushion", PrimitiveShape.Cylinder, new Vector3(1.3f, 0.06f, 2.3f), new Vector3(1.1f, 0.12f, 1.1f), Graphic.Rgb(232, 130, 120), shadow: true);
        prop("Puppy", PrimitiveShape.Sphere, new Vector3(0f, 0.25f, 0.8f), new Vector3(0.5f, 0.5f, 0.5f), Graphic.Rgb(250, 236, 214), shadow: true);

        Canvas canvas = UIBuild.canvas("Canvas");
        Image card = UIBuild.panel(canvas.transform, "StatusView", UIBuild.TopCenter, new Vector2(0f, -60f), new Vector2(584f, 330f),
            Graphic.Rgb(255, 252, 247, 240), radius: 28f);
        card.outlineWidth = 3f;
        card.outlineColor = Graphic.Rgb(226, 170, 140);

        Text title = UIBuild.label(card.transform, "TitleLabel", UIBuild.TopLeft, new Vector2(28f, -24f), new Vector2(520f, 40f), "こいぬのようす", 30f, bold: true);
        title.color = Graphic.Rgb(158, 92, 66);

        RectTransform headers = UIBuild.node(card.transform, "HeaderLabels", UIBuild.TopLeft, new Vector2(28f, -88f), new Vector2(160f, 224f));
        string[] names = { "なまえ", "にっすう", "たいじゅう", "まんぷく" };
        for (int i = 0; i < names.Length; i++)
        {
            Text h = UIBuild.label(headers.transform, "HeaderLabel" + i, UIBuild.TopLeft, new Vector2(0f, -i * GrowStatusView.ROW_HEIGHT), new Vector2(160f, 44f), names[i], 26f);
            h.color = Graphic.Rgb(140, 115, 102);
        }

        RectTransform values = UIBuild.node(card.transform, "ValueLabels", UIBuild.TopLeft, new Vector2(200f, -86f), new Vector2(360f, 224f));
        values.gameObject.AddComponent<GrowStatusView>();
    }
}
