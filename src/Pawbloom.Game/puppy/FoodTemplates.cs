using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The room's bowl and its decorative item, registered by resource path. The bowl stands at the front left of
/// the rug, in the camera's view; its food heap ("Contents") sits below the rim when empty and rises in
/// 0.01 steps to a heap at 0.03.
/// </summary>
public static class FoodTemplates
{
    public const string DOG_BOWL = "Foods/DogBowl";
    public const string ITEM_CIRCLE = "Items/FlowerRing";

    public static readonly Vector3 BOWL_POSITION = new(-0.45f, 0f, 0.85f);

    public const float BOWL_DIAMETER = 0.22f;
    public const float BOWL_HEIGHT = 0.06f;

    public static void register(Runtime runtime)
    {
        runtime.resources.RegisterTemplate(DOG_BOWL, buildDogBowl);
        runtime.resources.RegisterTemplate(ITEM_CIRCLE, buildFlowerRing);
    }

    public static Prefab load(Runtime runtime, string path) =>
        runtime.resources.LoadTemplate(path) ?? throw new InvalidOperationException($"template '{path}' is not registered");

    public static GameObject buildDogBowl()
    {
        var bowl = new GameObject("DogBowl");
        bowl.transform.position = BOWL_POSITION;
        Vector4 glaze = Graphic.Rgb(120, 178, 228), rim = Graphic.Rgb(160, 204, 240), inside = Graphic.Rgb(238, 244, 250);
        GrowRoomBuilder.prop("Foot", PrimitiveShape.Cylinder, new Vector3(0f, 0.006f, 0f), new Vector3(BOWL_DIAMETER * 0.82f, 0.012f, BOWL_DIAMETER * 0.82f), glaze, bowl.transform, shadow: true);
        GrowRoomBuilder.prop("Body", PrimitiveShape.Cylinder, new Vector3(0f, BOWL_HEIGHT / 2f, 0f), new Vector3(BOWL_DIAMETER, BOWL_HEIGHT, BOWL_DIAMETER), glaze, bowl.transform);
        GrowRoomBuilder.prop("Rim", PrimitiveShape.Cylinder, new Vector3(0f, BOWL_HEIGHT - 0.004f, 0f), new Vector3(BOWL_DIAMETER * 1.06f, 0.012f, BOWL_DIAMETER * 1.06f), rim, bowl.transform);
        // The empty bowl's inside, just above the rim's top so it reads as a hollow.
        GrowRoomBuilder.prop("Inside", PrimitiveShape.Cylinder, new Vector3(0f, BOWL_HEIGHT + 0.0025f, 0f), new Vector3(BOWL_DIAMETER * 0.84f, 0.001f, BOWL_DIAMETER * 0.84f), inside, bowl.transform);
        // A paw on the front of the bowl.
        GrowRoomBuilder.prop("Paw", PrimitiveShape.Sphere, new Vector3(0f, BOWL_HEIGHT * 0.5f, -BOWL_DIAMETER * 0.5f), new Vector3(0.04f, 0.03f, 0.006f), Graphic.Rgb(255, 255, 255), bowl.transform);

        // The heap's own pieces hang below the contents' origin: at level 0 they are hidden under the inside.
        var contents = new GameObject(PuppyFood.CONTENTS_NAME);
        contents.transform.SetParent(bowl.transform, false);
        Vector4 kibble = Graphic.Rgb(178, 110, 62), kibbleLight = Graphic.Rgb(204, 140, 82);
        GrowRoomBuilder.prop("Heap", PrimitiveShape.Sphere, new Vector3(0f, BOWL_HEIGHT - 0.028f, 0f), new Vector3(BOWL_DIAMETER * 0.8f, 0.05f, BOWL_DIAMETER * 0.8f), kibble, contents.transform);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f, r = i % 2 == 0 ? 0.045f : 0.025f;
            GrowRoomBuilder.prop("Kibble" + i, PrimitiveShape.Sphere, new Vector3(MathF.Cos(a) * r, BOWL_HEIGHT - 0.001f - r * 0.25f, MathF.Sin(a) * r), new Vector3(0.026f, 0.016f, 0.026f), kibbleLight, contents.transform);
        }
        bowl.AddComponent<PuppyFood>().contents = contents.transform;
        return bowl;
    }

    /// <summary>A ring of small flowers, set in the garden outside the room.</summary>
    public static GameObject buildFlowerRing()
    {
        var ring = new GameObject("FlowerRing");
        Vector4[] petals = { Graphic.Rgb(250, 180, 196), Graphic.Rgb(255, 236, 150), Graphic.Rgb(200, 186, 250) };
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9f;
            GrowRoomBuilder.prop("Flower" + i, PrimitiveShape.Sphere, new Vector3(MathF.Cos(a) * 0.4f, 0.04f, MathF.Sin(a) * 0.4f), new Vector3(0.08f), petals[i % petals.Length], ring.transform);
        }
        return ring;
    }
}
