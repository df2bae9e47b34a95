using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Growth;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The room the puppy lives in: a wooden floor, warm walls with a window, a bed cushion, a rug, a bookshelf
/// and a plant, the roaming area, the light and the following camera. Solid furniture carries box colliders.
/// </summary>
public static class GrowRoomBuilder
{
    public const string FLOOR_TAG = "Floor";
    public const float ROOM_HALF_WIDTH = 2.4f;
    public const float ROOM_BACK_Z = 3.4f;
    public const float ROOM_FRONT_Z = -2.2f;

    public static readonly Vector3 AREA_CENTER = new(0f, 0.5f, 0.9f);
    public static readonly Vector3 AREA_SIZE = new(3.4f, 1f, 3.6f);

    public static MeshRenderer prop(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Vector4 color, Transform? parent = null, bool shadow = false, bool solid = false)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        r.castShadow = shadow;
        if (solid) go.AddComponent<BoxCollider>();
        return r;
    }

    /// <summary>Builds the room's 3D contents and returns the main camera.</summary>
    public static Camera build(Runtime runtime)
    {
        buildLight(runtime);

        buildShell();
        buildFurniture();

        var area = new GameObject(GrowAreaManager.SUPPORTER_OBJECT_NAME) { tag = GrowAreaManager.SUPPORTER_OBJECT_NAME };
        area.transform.position = AREA_CENTER;
        area.transform.localScale = AREA_SIZE;
        // Taps on the floor land on it; it never stops the puppy. Only a thin slab on the floor catches rays, so
        // a tap on the puppy standing inside the area reaches the puppy.
        BoxCollider areaBox = area.AddComponent<BoxCollider>();
        areaBox.isTrigger = true;
        areaBox.center = new Vector3(0f, -0.499f, 0f);
        areaBox.size = new Vector3(1f, 0.002f, 1f);

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        Camera cam = cameraObject.AddComponent<Camera>();
        cam.fieldOfView = 52f;
        cam.backgroundColor = Graphic.Rgb(250, 228, 206);
        cameraObject.transform.position = new Vector3(0f, 1.3f, -1.6f);
        cameraObject.transform.LookAt(new Vector3(0f, 0.3f, 0.9f));
        return cam;
    }

    /// <summary>The room's light: a warm afternoon sun and ambient, blob shadows on the floor.</summary>
    public static Light buildLight(Runtime runtime)
    {
        runtime.renderSettings.ambientLight = new Vector4(0.58f, 0.52f, 0.5f, 1f);
        runtime.renderSettings.shadowFloorY = 0f;

        var sun = new GameObject("Directional Light");
        Light light = sun.AddComponent<Light>();
        light.color = new Vector4(1f, 0.9f, 0.76f, 1f);
        light.intensity = 0.7f;
        sun.transform.rotation = MathUtil.Euler(50f, 25f, 0f);
        return light;
    }

    private static void buildShell()
    {
        float width = ROOM_HALF_WIDTH * 2f, depth = ROOM_BACK_Z - ROOM_FRONT_Z, midZ = (ROOM_BACK_Z + ROOM_FRONT_Z) / 2f;

        var floor = new GameObject("Floor") { tag = FLOOR_TAG };
        floor.transform.position = new Vector3(0f, -0.05f, midZ);
        floor.transform.localScale = new Vector3(width, 0.1f, depth);
        floor.AddComponent<MeshRenderer>().color = Graphic.Rgb(214, 170, 124);
        floor.AddComponent<BoxCollider>();
        // Planks: slightly different strips laid over the floor.
        for (int i = 0; i < 8; i++)
        {
            float x = -ROOM_HALF_WIDTH + width / 8f * (i + 0.5f);
            Vector4 c = i % 2 == 0 ? Graphic.Rgb(222, 180, 134) : Graphic.Rgb(206, 162, 118);
            prop("Plank" + i, PrimitiveShape.Cube, new Vector3(x, 0.001f, midZ), new Vector3(width / 8f - 0.02f, 0.002f, depth), c);
        }

        var walls = new GameObject("Walls");
        Vector4 wall = Graphic.Rgb(250, 232, 214), wainscot = Graphic.Rgb(236, 196, 170), trim = Graphic.Rgb(250, 246, 238);
        prop("BackWall", PrimitiveShape.Cube, new Vector3(0f, 1.5f, ROOM_BACK_Z + 0.05f), new Vector3(width, 3f, 0.1f), wall, walls.transform, solid: true);
        prop("LeftWall", PrimitiveShape.Cube, new Vector3(-ROOM_HALF_WIDTH - 0.05f, 1.5f, midZ), new Vector3(0.1f, 3f, depth), wall, walls.transform, solid: true);
        prop("RightWall", PrimitiveShape.Cube, new Vector3(ROOM_HALF_WIDTH + 0.05f, 1.5f, midZ), new Vector3(0.1f, 3f, depth), wall, walls.transform, solid: true);
        // No wall is drawn on the camera's side, but thrown toys must not roll off the floor there.
        var front = new GameObject("FrontWall");
        front.transform.SetParent(walls.transform, false);
        front.transform.localPosition = new Vector3(0f, 1.5f, ROOM_FRONT_Z - 0.05f);
        front.transform.localScale = new Vector3(width, 3f, 0.1f);
        front.AddComponent<BoxCollider>();
        prop("BackWainscot", PrimitiveShape.Cube, new Vector3(0f, 0.3f, ROOM_BACK_Z - 0.005f), new Vector3(width, 0.6f, 0.02f), wainscot, walls.transform);
        prop("LeftWainscot", PrimitiveShape.Cube, new Vector3(-ROOM_HALF_WIDTH + 0.005f, 0.3f, midZ), new Vector3(0.02f, 0.6f, depth), wainscot, walls.transform);
        prop("RightWainscot", PrimitiveShape.Cube, new Vector3(ROOM_HALF_WIDTH - 0.005f, 0.3f, midZ), new Vector3(0.02f, 0.6f, depth), wainscot, walls.transform);
        prop("BackRail", PrimitiveShape.Cube, new Vector3(0f, 0.61f, ROOM_BACK_Z - 0.02f), new Vector3(width, 0.04f, 0.04f), trim, walls.transform);

        // The window on the back wall, with the sky behind its panes.
        var window = new GameObject("Window");
        window.transform.position = new Vector3(-0.5f, 1.45f, ROOM_BACK_Z - 0.01f);
        prop("Sky", PrimitiveShape.Cube, new Vector3(0f, 0f, 0f), new Vector3(1.3f, 0.95f, 0.01f), Graphic.Rgb(178, 222, 246), window.transform).unlit = true;
        prop("Cloud", PrimitiveShape.Sphere, new Vector3(0.25f, 0.18f, -0.01f), new Vector3(0.36f, 0.14f, 0.01f), Graphic.Rgb(255, 255, 255), window.transform).unlit = true;
        prop("FrameTop", PrimitiveShape.Cube, new Vector3(0f, 0.5f, -0.02f), new Vector3(1.42f, 0.07f, 0.05f), trim, window.transform);
        prop("FrameBottom", PrimitiveShape.Cube, new Vector3(0f, -0.5f, -0.04f), new Vector3(1.5f, 0.07f, 0.12f), trim, window.transform);
        prop("FrameLeft", PrimitiveShape.Cube, new Vector3(-0.68f, 0f, -0.02f), new Vector3(0.07f, 1.05f, 0.05f), trim, window.transform);
        prop("FrameRight", PrimitiveShape.Cube, new Vector3(0.68f, 0f, -0.02f), new Vector3(0.07f, 1.05f, 0.05f), trim, window.transform);
        prop("FrameMullion", PrimitiveShape.Cube, new Vector3(0f, 0f, -0.02f), new Vector3(0.04f, 0.95f, 0.03f), trim, window.transform);
        prop("CurtainLeft", PrimitiveShape.Cube, new Vector3(-0.82f, 0f, -0.05f), new Vector3(0.22f, 1.15f, 0.04f), Graphic.Rgb(246, 170, 160), window.transform);
        prop("CurtainRight", PrimitiveShape.Cube, new Vector3(0.82f, 0f, -0.05f), new Vector3(0.22f, 1.15f, 0.04f), Graphic.Rgb(246, 170, 160), window.transform);
    }

    private static void buildFurniture()
    {
        // The bed cushion in the back-right corner.
        var bed = new GameObject("BedCushion");
        bed.transform.position = new Vector3(1.45f, 0f, 2.55f);
        prop("Base", PrimitiveShape.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(1.1f, 0.16f, 1.1f), Graphic.Rgb(236, 128, 118), bed.transform, shadow: true);
        prop("Pad", PrimitiveShape.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.86f, 0.06f, 0.86f), Graphic.Rgb(255, 214, 200), bed.transform);
        var bedCollider = bed.AddComponent<BoxCollider>();
        bedCollider.center = new Vector3(0f, 0.08f, 0f);
        bedCollider.size = new Vector3(1.0f, 0.16f, 1.0f);

        // A round rug in the middle of the floor.
        prop("Rug", PrimitiveShape.Cylinder, new Vector3(0f, 0.006f, 1.2f), new Vector3(1.5f, 0.01f, 1.1f), Graphic.Rgb(196, 222, 210));
        prop("RugInner", PrimitiveShape.Cylinder, new Vector3(0f, 0.012f, 1.2f), new Vector3(1.1f, 0.01f, 0.8f), Graphic.Rgb(236, 246, 236));

        // A low bookshelf against the left wall.
        var shelf = new GameObject("Bookshelf");
        shelf.transform.position = new Vector3(-2.05f, 0f, 2.3f);
        prop("Body", PrimitiveShape.Cube, new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.9f, 1.2f), Graphic.Rgb(186, 132, 94), shelf.transform, shadow: true);
        Vector4[] books = { Graphic.Rgb(120, 170, 220), Graphic.Rgb(240, 200, 100), Graphic.Rgb(230, 120, 120), Graphic.Rgb(140, 200, 150), Graphic.Rgb(200, 160, 220) };
        for (int i = 0; i < 5; i++)
        {
            float h = 0.22f + (i % 3) * 0.04f;
            prop("Book" + i, PrimitiveShape.Cube, new Vector3(0.31f, 0.5f + h / 2f, -0.4f + i * 0.17f), new Vector3(0.04f, h, 0.14f), books[i], shelf.transform);
        }
        var shelfCollider = shelf.AddComponent<BoxCollider>();
        shelfCollider.center = new Vector3(0f, 0.45f, 0f);
        shelfCollider.size = new Vector3(0.6f, 0.9f, 1.2f);

        // A potted plant by the window.
        var plant = new GameObject("Plant");
        plant.transform.position = new Vector3(0.65f, 0f, 3.0f);
        prop("Pot", PrimitiveShape.Cylinder, new Vector3(0f, 0.16f, 0f), new Vector3(0.32f, 0.32f, 0.32f), Graphic.Rgb(214, 124, 90), plant.transform, shadow: true);
        prop("Leaves", PrimitiveShape.Sphere, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.46f, 0.5f), Graphic.Rgb(120, 186, 120), plant.transform);
        prop("LeavesTop", PrimitiveShape.Sphere, new Vector3(0.05f, 0.72f, 0.02f), new Vector3(0.3f, 0.3f, 0.3f), Graphic.Rgb(140, 200, 130), plant.transform);
        var potCollider = plant.AddComponent<BoxCollider>();
        potCollider.center = new Vector3(0f, 0.16f, 0f);
        potCollider.size = new Vector3(0.32f, 0.32f, 0.32f);

        // A picture frame on the right wall.
        prop("PictureFrame", PrimitiveShape.Cube, new Vector3(ROOM_HALF_WIDTH - 0.02f, 1.5f, 1.6f), new Vector3(0.03f, 0.5f, 0.7f), Graphic.Rgb(250, 246, 238));
        prop("Picture", PrimitiveShape.Cube, new Vector3(ROOM_HALF_WIDTH - 0.035f, 1.5f, 1.6f), new Vector3(0.01f, 0.4f, 0.6f), Graphic.Rgb(250, 206, 150)).unlit = true;
    }

    /// <summary>The growth model, with what keeps the weight and the reminders when the game goes to the background.</summary>
    public static GrowModel buildGrowModel()
    {
        var go = new GameObject("GrowModel");
        GrowModel model = go.AddComponent<GrowModel>();
        go.AddComponent<GrowBackgroundSaver>().growModel = model;
        go.AddComponent<DiaryRecord>().growModel = model;
        return model;
    }

    /// <summary>The puppy: its model, animation, effects and pointer box (<see cref="PuppyModelBuilder"/>).</summary>
    public static GameObject buildPuppy(float scale)
    {
        var puppy = new GameObject("Puppy");
        puppy.transform.position = new Vector3(0f, 0f, 0.8f);
        puppy.transform.localScale = new Vector3(scale);
        puppy.transform.rotation = MathUtil.Euler(0f, 200f, 0f);
        PuppyModelBuilder.build(puppy.transform);
        return puppy;
    }

    /// <summary>What makes the room's puppy move by itself: its collision-aware mover, its growth and its controller.</summary>
    public static PuppyRoomController addPuppyBehaviour(GameObject puppy)
    {
        puppy.AddComponent<CharacterController>();
        puppy.AddComponent<GrowScaler>();
        return puppy.AddComponent<PuppyRoomController>();
    }
}
