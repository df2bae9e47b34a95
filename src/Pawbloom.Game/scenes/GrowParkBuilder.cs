/*
 * Assembles the park in a single pass of code: model and render settings first, then sun, ground,
 * trees, bench, camera and canvas. Each tree and the bench is an object placed on the ground, with
 * its parts set relative to it, so moving that object moves the whole. No reference is kept here
 * afterwards; what remains active is the button's click handler, which plays a sound and loads the
 * room scene.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

/// <summary>
/// The park the puppy is taken to: a lawn with a path, trees and a bench under the sky, and a button that
/// goes back home. The puppy's walk in the park is built on top of this scene.
/// </summary>
public static class GrowParkBuilder
{
    public const string HOME_BUTTON = "HomeButton";

    public static void build(Runtime runtime)
    {
        new GameObject("GrowModel").AddComponent<GrowModel>();
        runtime.renderSettings.ambientLight = new Vector4(0.5f, 0.52f, 0.56f, 1f);
        runtime.renderSettings.shadowFloorY = 0f;

        var sun = new GameObject("Directional Light");
        Light light = sun.AddComponent<Light>();
        light.color = new Vector4(1f, 0.96f, 0.88f, 1f);
        light.intensity = 0.75f;
        sun.transform.rotation = MathUtil.Euler(55f, -30f, 0f);

        var ground = new GameObject("Floor") { tag = GrowRoomBuilder.FLOOR_TAG };
        // The slab is 0.1 thick and centred at -0.05, so its top lies at y = 0, the same height as
        // the shadow floor. Change one and the other must follow.
        ground.transform.position = new Vector3(0f, -0.05f, 4f);
        ground.transform.localScale = new Vector3(30f, 0.1f, 30f);
        ground.AddComponent<MeshRenderer>().color = Graphic.Rgb(128, 186, 104);
        ground.AddComponent<BoxCollider>();
        // Spans y = 0 to 0.004, just proud of the lawn, so the two surfaces don't flicker in the
        // same plane.
        GrowRoomBuilder.prop("Path", PrimitiveShape.Cube, new Vector3(0f, 0.002f, 4f), new Vector3(1.4f, 0.004f, 30f), Graphic.Rgb(232, 210, 168));

        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var tree = new GameObject("Tree" + i);
            // Even trees stand left, odd ones right, each 1.6 further off. Tree 0 is at x = -2.4,
            // z = 1.5; tree 5 at x = 3.6, z = 9.5. The smallest offset, 2.4, clears the path's
            // half width of 0.7.
            tree.transform.position = new Vector3(side * (2.4f + (i % 3) * 0.6f), 0f, 1.5f + i * 1.6f);
            GrowRoomBuilder.prop("Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.22f, 1f, 0.22f), Graphic.Rgb(150, 104, 74), tree.transform, shadow: true, solid: true);
            GrowRoomBuilder.prop("Crown", PrimitiveShape.Sphere, new Vector3(0f, 1.35f, 0f), new Vector3(1.2f, 1.1f, 1.2f), Graphic.Rgb(104, 176, 96), tree.transform);
        }
        var bench = new GameObject("Bench");
        bench.transform.position = new Vector3(1.6f, 0f, 3.2f);
        GrowRoomBuilder.prop("Seat", PrimitiveShape.Cube, new Vector3(0f, 0.4f, 0f), new Vector3(0.5f, 0.06f, 1.3f), Graphic.Rgb(200, 140, 90), bench.transform, shadow: true, solid: true);
        GrowRoomBuilder.prop("Back", PrimitiveShape.Cube, new Vector3(0.22f, 0.65f, 0f), new Vector3(0.06f, 0.4f, 1.3f), Graphic.Rgb(200, 140, 90), bench.transform);
        foreach (float z in new[] { -0.55f, 0.55f })
        {
            // Two by two gives four legs, each from the ground to 0.38, ending 0.01 inside the
            // seat, whose underside is at 0.37.
            foreach (float x in new[] { -0.2f, 0.2f })
                GrowRoomBuilder.prop("Leg", PrimitiveShape.Cube, new Vector3(x, 0.19f, z), new Vector3(0.06f, 0.38f, 0.06f), Graphic.Rgb(120, 90, 70), bench.transform);
        }

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        Camera cam = cameraObject.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.backgroundColor = Graphic.Rgb(186, 226, 250);
        cameraObject.transform.position = new Vector3(0f, 1.6f, -2.5f);
        cameraObject.transform.LookAt(new Vector3(0f, 0.4f, 2.5f));
        cameraObject.AddComponent<Quob.AspectFitCamera>();

        Canvas canvas = UIBuild.canvas("Canvas");
        Image home = UIBuild.panel(canvas.transform, HOME_BUTTON, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(320f, 84f), Graphic.Rgb(246, 164, 96), radius: 42f);
        // With the pivot on the bottom edge, the 130 offset measures to the button's lower side,
        // not its middle.
        home.rectTransform.pivot = new Vector2(0.5f, 0f);
        home.outlineWidth = 3f;
        home.outlineColor = Graphic.Rgb(214, 126, 70);
        Text label = UIBuild.label(home.transform, "Text", UIBuild.Center, Vector2.Zero, new Vector2(300f, 70f), "おうちにかえる", 32f, bold: true);
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Graphic.Rgb(255, 255, 255);
        Button button = home.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() =>
        {
            AudioService.Instance.PlaySe("DM-CGS-21", 1f);
            GrowSceneChanger.load("room");
        });
    }
}
