using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Game.Park;

/// <summary>
/// The park the puppy is taken to: a lawn with a path, trees and a bench under the sky, ringed by a low hedge
/// the puppy and the ball stay inside. The puppy walks about by itself, runs where the stick steers it and
/// fetches the ball; the buttons go home and throw the ball.
/// </summary>
public static class GrowParkBuilder
{
    public const string HOME_BUTTON = PuppyParkUIManager.HOME_BUTTON;
    public const string BALL_BUTTON = PuppyParkUIManager.BALL_BUTTON;
    public const string JOY_STICK = "JoyStick";

    /// <summary>The walkable lawn inside the hedge: the park's area box.</summary>
    public static readonly Vector3 AREA_CENTER = new(0f, 0.5f, 4f);
    public static readonly Vector3 AREA_SIZE = new(8f, 1f, 12f);

    public static readonly Vector3 PUPPY_START = new(0f, 0f, 0.5f);

    /// <param name="fitView">What the scene table puts on the camera to fit the picture to the window.</param>
    /// <param name="dress">What the scene table puts on the puppy so the walk shows what it wears at home.</param>
    public static void build(Runtime runtime, Action<GameObject> fitView, Action<GameObject> dress)
    {
        ParkBall.register(runtime);
        GrowModel model = GrowRoomBuilder.buildGrowModel();
        model.gameObject.GetComponent<DiaryRecord>()!.isWalk = true;
        runtime.renderSettings.ambientLight = new Vector4(0.5f, 0.52f, 0.56f, 1f);
        runtime.renderSettings.shadowFloorY = 0f;

        var sun = new GameObject("Directional Light");
        Light light = sun.AddComponent<Light>();
        light.color = new Vector4(1f, 0.96f, 0.88f, 1f);
        light.intensity = 0.75f;
        sun.transform.rotation = MathUtil.Euler(55f, -30f, 0f);

        var ground = new GameObject("Floor") { tag = GrowRoomBuilder.FLOOR_TAG };
        ground.transform.position = new Vector3(0f, -0.05f, 4f);
        ground.transform.localScale = new Vector3(30f, 0.1f, 30f);
        ground.AddComponent<MeshRenderer>().color = Graphic.Rgb(128, 186, 104);
        ground.AddComponent<BoxCollider>();
        GrowRoomBuilder.prop("Path", PrimitiveShape.Cube, new Vector3(0f, 0.002f, 4f), new Vector3(1.4f, 0.004f, 30f), Graphic.Rgb(232, 210, 168));

        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var tree = new GameObject("Tree" + i);
            tree.transform.position = new Vector3(side * (2.4f + (i % 3) * 0.6f), 0f, 1.5f + i * 1.6f);
            GrowRoomBuilder.prop("Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.22f, 1f, 0.22f), Graphic.Rgb(150, 104, 74), tree.transform, shadow: true, solid: true);
            GrowRoomBuilder.prop("Crown", PrimitiveShape.Sphere, new Vector3(0f, 1.35f, 0f), new Vector3(1.2f, 1.1f, 1.2f), Graphic.Rgb(104, 176, 96), tree.transform);
        }
        var bench = new GameObject("Bench");
        bench.transform.position = new Vector3(1.6f, 0f, 3.2f);
        GrowRoomBuilder.prop("Seat", PrimitiveShape.Cube, new Vector3(0f, 0.4f, 0f), new Vector3(0.5f, 0.06f, 1.3f), Graphic.Rgb(200, 140, 90), bench.transform, shadow: true);
        // Solid from the ground up to the seat: a small puppy would otherwise walk in under it and a ball roll there out of reach.
        BoxCollider benchBox = bench.AddComponent<BoxCollider>();
        benchBox.center = new Vector3(0f, 0.22f, 0f);
        benchBox.size = new Vector3(0.5f, 0.44f, 1.3f);
        GrowRoomBuilder.prop("Back", PrimitiveShape.Cube, new Vector3(0.22f, 0.65f, 0f), new Vector3(0.06f, 0.4f, 1.3f), Graphic.Rgb(200, 140, 90), bench.transform);
        foreach (float z in new[] { -0.55f, 0.55f })
        {
            foreach (float x in new[] { -0.2f, 0.2f })
                GrowRoomBuilder.prop("Leg", PrimitiveShape.Cube, new Vector3(x, 0.19f, z), new Vector3(0.06f, 0.38f, 0.06f), Graphic.Rgb(120, 90, 70), bench.transform);
        }

        buildLawnEdge();

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        Camera cam = cameraObject.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.backgroundColor = Graphic.Rgb(186, 226, 250);
        cameraObject.transform.position = new Vector3(0f, 1.6f, -2.5f);
        cameraObject.transform.LookAt(new Vector3(0f, 0.4f, 2.5f));
        fitView(cameraObject);

        GameObject puppy = GrowRoomBuilder.buildPuppy(model.param.scale);
        puppy.transform.position = PUPPY_START;
        puppy.transform.rotation = MathUtil.Euler(0f, 20f, 0f);
        PuppyCamera follow = cameraObject.AddComponent<PuppyCamera>();
        follow.position = new Vector3(0f, 0f, -2.6f);
        // After the camera: the controller looks it up when it is created.
        addPuppyBehaviour(puppy);
        dress(puppy);
        GameObject ball = ParkBall.find(runtime)!;
        ball.transform.position = new Vector3(-0.8f, BALL_REST_Y, 2.2f);

        buildInterface();
    }

    private const float BALL_REST_Y = ParkBall.BALL_RADIUS;

    /// <summary>What makes the park's puppy move: its collision-aware mover, its growth and the park's controller.</summary>
    public static PuppyParkController addPuppyBehaviour(GameObject puppy)
    {
        puppy.AddComponent<CharacterController>();
        puppy.AddComponent<GrowScaler>();
        return puppy.AddComponent<PuppyParkController>();
    }

    // The area box, and the hedge round it: a low strip to see, a tall invisible wall that keeps the puppy and a bouncing ball in.
    private static void buildLawnEdge()
    {
        var area = new GameObject(GrowAreaManager.SUPPORTER_OBJECT_NAME) { tag = GrowAreaManager.SUPPORTER_OBJECT_NAME };
        area.transform.position = AREA_CENTER;
        area.transform.localScale = AREA_SIZE;
        // Only a thin slab on the ground catches rays, and it stops nothing.
        BoxCollider areaBox = area.AddComponent<BoxCollider>();
        areaBox.isTrigger = true;
        areaBox.center = new Vector3(0f, -0.499f, 0f);
        areaBox.size = new Vector3(1f, 0.002f, 1f);

        var edge = new GameObject("LawnEdge");
        Vector3 min = AREA_CENTER - AREA_SIZE / 2f, max = AREA_CENTER + AREA_SIZE / 2f;
        float t = 0.2f, midX = (min.X + max.X) / 2f, midZ = (min.Z + max.Z) / 2f;
        float w = max.X - min.X + 2f * t, d = max.Z - min.Z + 2f * t;
        (string name, Vector3 at, Vector3 size)[] sides =
        {
            ("HedgeFront", new Vector3(midX, 0f, min.Z - t / 2f), new Vector3(w, 0f, t)),
            ("HedgeBack", new Vector3(midX, 0f, max.Z + t / 2f), new Vector3(w, 0f, t)),
            ("HedgeLeft", new Vector3(min.X - t / 2f, 0f, midZ), new Vector3(t, 0f, d)),
            ("HedgeRight", new Vector3(max.X + t / 2f, 0f, midZ), new Vector3(t, 0f, d)),
        };
        foreach ((string name, Vector3 at, Vector3 size) in sides)
        {
            GrowRoomBuilder.prop(name, PrimitiveShape.Cube, at with { Y = 0.09f }, size with { Y = 0.18f }, Graphic.Rgb(84, 150, 78), edge.transform);
            var wall = new GameObject(name + "Wall");
            wall.transform.SetParent(edge.transform, false);
            wall.transform.localPosition = at with { Y = 1.5f };
            wall.transform.localScale = size with { Y = 3f };
            wall.AddComponent<BoxCollider>();
        }
    }

    private static void buildInterface()
    {
        Canvas canvas = UIBuild.canvas("Canvas");
        // Above the advert strip, which the room's banner keeps up over the park too.
        Image home = UIBuild.panel(canvas.transform, HOME_BUTTON, new Vector2(0.5f, 0f), new Vector2(0f, UIBuild.SAFE_BOTTOM), new Vector2(320f, 84f), Graphic.Rgb(246, 164, 96), radius: 42f);
        home.rectTransform.pivot = new Vector2(0.5f, 0f);
        home.outlineWidth = 3f;
        home.outlineColor = Graphic.Rgb(214, 126, 70);
        Text label = UIBuild.label(home.transform, "Text", UIBuild.Center, Vector2.Zero, new Vector2(300f, 70f), "おうちにかえる", 32f, bold: true);
        label.alignment = TextAnchor.MiddleCenter;
        label.color = GrowTemplates.LABEL_INK;
        Button homeButton = home.gameObject.AddComponent<Button>();

        Image ballImage = UIBuild.panel(canvas.transform, BALL_BUTTON, new Vector2(1f, 0f), new Vector2(-120f, 230f), new Vector2(150f, 150f), Graphic.Rgb(255, 252, 236), radius: 75f);
        ballImage.outlineWidth = 4f;
        ballImage.outlineColor = Graphic.Rgb(196, 206, 80);
        Image ballIcon = UIBuild.panel(ballImage.transform, "Ball", UIBuild.Center, new Vector2(0f, 12f), new Vector2(70f, 70f), Graphic.Rgb(222, 236, 92), radius: 35f);
        ballIcon.raycastTarget = false;
        Text ballLabel = UIBuild.label(ballImage.transform, "Text", UIBuild.Center, new Vector2(0f, -46f), new Vector2(140f, 40f), "ボール", 26f, bold: true);
        ballLabel.alignment = TextAnchor.MiddleCenter;
        ballLabel.color = Graphic.Rgb(116, 96, 28);
        Button ballButton = ballImage.gameObject.AddComponent<Button>();

        Image pad = UIBuild.panel(canvas.transform, JOY_STICK, new Vector2(0f, 0f), new Vector2(140f, 230f), new Vector2(200f, 200f), Graphic.Rgb(70, 110, 70, 90), radius: 100f);
        pad.outlineWidth = 3f;
        pad.outlineColor = Graphic.Rgb(255, 255, 255, 200);
        Image knob = UIBuild.panel(pad.transform, "Knob", UIBuild.Center, Vector2.Zero, new Vector2(90f, 90f), Graphic.Rgb(255, 255, 255, 230), radius: 45f);
        knob.raycastTarget = false;
        pad.gameObject.AddComponent<PuppyParkStick>().knob = knob.rectTransform;

        PuppyParkUIManager manager = canvas.gameObject.AddComponent<PuppyParkUIManager>();
        manager.homeButton = homeButton;
        manager.ballButton = ballButton;
        manager.joyStick = pad.gameObject;
        manager.bind(homeButton);
        manager.bind(ballButton);
    }
}
