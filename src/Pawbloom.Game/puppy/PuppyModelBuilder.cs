using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// Builds the puppy from round shapes onto its object: a big round head with a cream muzzle, shiny eyes and
/// floppy ears, a plump body, four stubby legs and a wagging tail; the mouth anchor, the hat and bandana points,
/// the three particle effects, the animator with its procedural motion, and the box the pointer tests hit.
/// Sizes are for scale 1 (+Z forward, feet at y 0); the growth scale is the object's uniform scale.
/// </summary>
public static class PuppyModelBuilder
{
    // Joints on the torso (torso space).
    public static readonly Vector3 SHOULDER = new(0.068f, -0.045f, 0.1f);
    public static readonly Vector3 HIP = new(0.072f, -0.045f, -0.1f);
    public static readonly Vector3 NECK = new(0f, 0.075f, 0.125f);

    /// <summary>Head centre above and ahead of the neck (model space).</summary>
    public static readonly Vector3 HEAD_OFFSET = new(0f, 0.1f, 0.05f);

    public const float PAW_HEIGHT = 0.024f;

    public static readonly Vector4 FUR = Graphic.Rgb(246, 208, 160);
    public static readonly Vector4 CREAM = Graphic.Rgb(255, 243, 224);
    public static readonly Vector4 EAR = Graphic.Rgb(224, 158, 106);
    public static readonly Vector4 EYE = Graphic.Rgb(50, 32, 26);
    public static readonly Vector4 NOSE = Graphic.Rgb(66, 42, 34);
    public static readonly Vector4 TONGUE = Graphic.Rgb(246, 128, 142);
    public static readonly Vector4 MOUTH = Graphic.Rgb(128, 56, 62);
    public static readonly Vector4 BLUSH = Graphic.Rgb(255, 178, 170);

    /// <summary>How large the model is against the sizes its parts are written in.</summary>
    public const float MODEL_SCALE = 0.6f;

    public static PuppyBody build(Transform puppy)
    {
        var b = puppy.gameObject.AddComponent<PuppyBody>();
        b.model = Node("Model", puppy);
        // The parts are written at a comfortable working size; the puppy in the room is smaller than that.
        b.model.localScale = new Vector3(MODEL_SCALE);

        // The torso pivots at its centre; sitting tips it back onto the rear.
        b.torso = Node("Torso", b.model);
        b.bodySize = new Vector3(0.25f, 0.225f, 0.34f);
        b.body = Part("Body", PrimitiveShape.Sphere, b.torso, Vector3.Zero, b.bodySize, FUR).transform;
        b.body.gameObject.GetComponent<MeshRenderer>()!.castShadow = true;
        Part("Chest", PrimitiveShape.Sphere, b.torso, new Vector3(0f, -0.015f, 0.1f), new Vector3(0.18f, 0.17f, 0.13f), CREAM);
        Part("Belly", PrimitiveShape.Sphere, b.torso, new Vector3(0f, -0.05f, 0f), new Vector3(0.19f, 0.12f, 0.26f), CREAM);
        Part("HaunchLeft", PrimitiveShape.Sphere, b.torso, new Vector3(-0.075f, -0.02f, -0.085f), new Vector3(0.11f, 0.14f, 0.15f), FUR);
        Part("HaunchRight", PrimitiveShape.Sphere, b.torso, new Vector3(0.075f, -0.02f, -0.085f), new Vector3(0.11f, 0.14f, 0.15f), FUR);
        Part("BackSpot", PrimitiveShape.Sphere, b.torso, new Vector3(0.03f, 0.085f, -0.04f), new Vector3(0.12f, 0.07f, 0.14f), EAR);
        b.bandanaPoint = Node(PuppyBody.BANDANA_POINT_NAME, b.torso, NECK + new Vector3(0f, -0.02f, 0.015f));

        b.tail = Node("Tail", b.torso, new Vector3(0f, 0.06f, -0.16f));
        Part("TailBase", PrimitiveShape.Sphere, b.tail, new Vector3(0f, 0f, -0.045f), new Vector3(0.055f, 0.055f, 0.11f), FUR);
        Part("TailTip", PrimitiveShape.Sphere, b.tail, new Vector3(0f, 0f, -0.1f), new Vector3(0.05f, 0.05f, 0.07f), CREAM);

        // Legs hang from the model, not the torso: the motion plants each paw and stretches its leg to it.
        string[] legNames = { "FrontLeft", "FrontRight", "BackLeft", "BackRight" };
        b.legs = new Transform[4];
        b.paws = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            b.legs[i] = Part("Leg" + legNames[i], PrimitiveShape.Cylinder, b.model, Vector3.Zero, new Vector3(0.072f, 0.1f, 0.072f), i < 2 ? CREAM : FUR).transform;
            b.paws[i] = Part("Paw" + legNames[i], PrimitiveShape.Sphere, b.model, Vector3.Zero, new Vector3(0.08f, 0.05f, 0.095f), CREAM).transform;
        }

        b.head = Node("Head", b.model);
        Part("Skull", PrimitiveShape.Sphere, b.head, Vector3.Zero, new Vector3(0.32f, 0.29f, 0.28f), FUR);
        Part("Fringe", PrimitiveShape.Sphere, b.head, new Vector3(0f, 0.1f, 0.03f), new Vector3(0.12f, 0.08f, 0.12f), FUR);
        Part("Muzzle", PrimitiveShape.Sphere, b.head, new Vector3(0f, -0.05f, 0.112f), new Vector3(0.14f, 0.095f, 0.105f), CREAM);
        Part("Nose", PrimitiveShape.Sphere, b.head, new Vector3(0f, -0.028f, 0.163f), new Vector3(0.052f, 0.036f, 0.034f), NOSE);
        Part("NoseShine", PrimitiveShape.Sphere, b.head, new Vector3(-0.01f, -0.02f, 0.178f), new Vector3(0.014f, 0.009f, 0.006f), Vector4.One).unlit = true;
        b.mouth = Part("Mouth", PrimitiveShape.Sphere, b.head, new Vector3(0f, -0.084f, 0.14f), new Vector3(0.055f, 0.045f, 0.04f), MOUTH).transform;
        b.mouthSize = b.mouth.localScale;
        b.tongue = Part("Tongue", PrimitiveShape.Sphere, b.head, new Vector3(0f, -0.094f, 0.152f), new Vector3(0.036f, 0.014f, 0.05f), TONGUE).transform;
        b.tongueSize = b.tongue.localScale;

        b.eyeSize = new Vector3(0.048f, 0.058f, 0.028f);
        b.eyes = new Transform[2];
        b.eyeShines = new Transform[2];
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? -1f : 1f;
            b.eyes[side] = Part(side == 0 ? "EyeLeft" : "EyeRight", PrimitiveShape.Sphere, b.head, new Vector3(0.062f * x, 0.012f, 0.127f), b.eyeSize, EYE).transform;
            MeshRenderer shine = Part(side == 0 ? "EyeShineLeft" : "EyeShineRight", PrimitiveShape.Sphere, b.eyes[side], new Vector3(-0.22f, 0.24f, 0.45f), new Vector3(0.36f, 0.32f, 0.3f), Vector4.One);
            shine.unlit = true;
            b.eyeShines[side] = shine.transform;
            Part(side == 0 ? "CheekLeft" : "CheekRight", PrimitiveShape.Sphere, b.head, new Vector3(0.092f * x, -0.04f, 0.098f), new Vector3(0.045f, 0.026f, 0.02f), BLUSH);
        }

        // Floppy ears hang from pivots at the top sides of the head.
        b.ears = new Transform[2];
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? -1f : 1f;
            b.ears[side] = Node(side == 0 ? "EarLeft" : "EarRight", b.head, new Vector3(0.126f * x, 0.08f, -0.005f));
            Part("Flap", PrimitiveShape.Sphere, b.ears[side], new Vector3(0.016f * x, -0.078f, 0f), new Vector3(0.068f, 0.18f, 0.12f), EAR);
        }

        b.hatPoint = Node(PuppyBody.HAT_POINT_NAME, b.head, new Vector3(0f, 0.14f, -0.01f));
        b.mousePosition = Node(PuppyBody.MOUTH_NAME, b.head, new Vector3(0f, -0.085f, 0.17f));

        // Effects sit above the head; their particles live in the world once born.
        b.particles = Node(PuppyBody.PARTICLES_NAME, puppy, new Vector3(0f, 0.6f, 0.1f) * MODEL_SCALE);
        b.heartParticle = Effect(PuppyBody.HEART_PARTICLE_NAME, b.particles);
        b.heartParticle.shape = ParticleShape.Heart;
        b.heartParticle.rateOverTime = 4f;
        b.heartParticle.startLifetime = 1.4f;
        b.heartParticle.startSpeed = 0.2f;
        b.heartParticle.startSize = 0.07f;
        b.heartParticle.sizeVariation = 0.3f;
        b.heartParticle.startColor = Graphic.Rgb(255, 120, 160);
        b.heartParticle.startColorMax = Graphic.Rgb(255, 170, 196);
        b.heartParticle.shapeRadius = 0.1f;
        b.heartParticle.shapeAngle = 30f;
        b.heartParticle.sway = 0.025f;
        b.heartParticle.rotationRange = 15f;

        b.heartBigParticle = Effect(PuppyBody.HEART_BIG_PARTICLE_NAME, b.particles);
        b.heartBigParticle.shape = ParticleShape.Heart;
        b.heartBigParticle.rateOverTime = 3f;
        b.heartBigParticle.startLifetime = 2f;
        b.heartBigParticle.startSpeed = 0.16f;
        b.heartBigParticle.startSize = 0.15f;
        b.heartBigParticle.sizeVariation = 0.25f;
        b.heartBigParticle.startColor = Graphic.Rgb(255, 92, 140);
        b.heartBigParticle.startColorMax = Graphic.Rgb(255, 150, 180);
        // Born behind the head and spread wide, so in the close-up they rise around the face, not across it.
        b.heartBigParticle.transform.localPosition = new Vector3(0f, 0f, -0.24f);
        b.heartBigParticle.shapeRadius = 0.14f;
        b.heartBigParticle.shapeAngle = 60f;
        b.heartBigParticle.sway = 0.04f;
        b.heartBigParticle.rotationRange = 20f;

        // The reaction: a quick burst of twinkles over the head, like a surprised "!".
        b.reactionParticle = Effect(PuppyBody.REACTION_PARTICLE_NAME, b.particles);
        b.reactionParticle.shape = ParticleShape.Sparkle;
        b.reactionParticle.rateOverTime = 14f;
        b.reactionParticle.startLifetime = 0.5f;
        b.reactionParticle.startSpeed = 0.55f;
        b.reactionParticle.startSize = 0.05f;
        b.reactionParticle.sizeVariation = 0.4f;
        b.reactionParticle.startColor = Graphic.Rgb(255, 214, 90);
        b.reactionParticle.startColorMax = Graphic.Rgb(255, 250, 200);
        b.reactionParticle.shapeRadius = 0.04f;
        b.reactionParticle.shapeAngle = 55f;
        b.reactionParticle.drag = 2.5f;
        b.reactionParticle.rotationRange = 45f;

        // What the pointer tests hit: the whole puppy, head included.
        BoxCollider box = puppy.gameObject.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.27f, 0.08f) * MODEL_SCALE;
        box.size = new Vector3(0.36f, 0.54f, 0.6f) * MODEL_SCALE;

        puppy.gameObject.AddComponent<Animator>();
        puppy.gameObject.AddComponent<PuppyAnimationEvent>();
        puppy.gameObject.AddComponent<PuppyMotion>();
        return b;
    }

    private static ParticleSystem Effect(string name, Transform parent)
    {
        ParticleSystem ps = Node(name, parent).gameObject.AddComponent<ParticleSystem>();
        // Off until the controller asks for it.
        ps.enableEmission = false;
        return ps;
    }

    private static Transform Node(string name, Transform parent, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        return go.transform;
    }

    private static MeshRenderer Part(string name, PrimitiveShape shape, Transform parent, Vector3 position, Vector3 scale, Vector4 color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        // The close cameras see the face from any side: it keeps its colours whichever way the puppy looks.
        r.litFromView = true;
        return r;
    }
}
