using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The puppy's pose as plain numbers in model units (scale 1, +Z forward, degrees; a positive pitch tips the
/// nose down). Every field is a float, so poses ease toward each other field by field.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct PuppyPose
{
    public float bodyHeight;
    public float bodyForward;
    public float bodyPitch;
    /// <summary>1: round; below 1 the body flattens and widens (lying down).</summary>
    public float bodySquash;
    public float headRaise;
    public float headForward;
    public float headPitch;
    public float headRoll;
    /// <summary>Front feet relative to below the shoulders: forward and height.</summary>
    public float frontFootForward;
    public float frontFootHeight;
    public float backFootForward;
    /// <summary>0…1: the right front paw held up to give it.</summary>
    public float pawRaise;
    /// <summary>0…1: both front paws up at the chest (begging).</summary>
    public float pawsUp;
    public float tailUp;
    public float tailWag;
    public float tailWagRate;
    public float tailCurl;
    public float earLift;
    public float eyeOpen;
    public float mouthOpen;
    public float tongueOut;
    public float breathDepth;
    public float breathRate;
    /// <summary>0…1: how much of the walk or run cycle shows.</summary>
    public float gait;
    /// <summary>0: walking gait, 1: running gait.</summary>
    public float runStyle;
    /// <summary>0…1: looking around, blinking and ear twitches.</summary>
    public float liveliness;
    /// <summary>0…1: chewing (head down at the bowl).</summary>
    public float chew;

    /// <summary>The pose's numbers as one span, so easing can treat every field alike.</summary>
    public static Span<float> Values(ref PuppyPose pose) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<PuppyPose, float>(ref pose), Unsafe.SizeOf<PuppyPose>() / sizeof(float));

    /// <summary>Standing on four paws, tail wagging.</summary>
    public static readonly PuppyPose Stand = new()
    {
        bodyHeight = 0.175f, bodySquash = 1f, headPitch = 0f, frontFootForward = 0.01f, backFootForward = -0.01f,
        tailUp = 35f, tailWag = 28f, tailWagRate = 2.4f, earLift = 0.1f, eyeOpen = 1f,
        breathDepth = 1f, breathRate = 0.55f, liveliness = 1f,
    };

    /// <summary>Seated: rear on the floor, front legs straight.</summary>
    public static readonly PuppyPose Sit = Stand with
    {
        bodyHeight = 0.165f, bodyForward = -0.04f, bodyPitch = -38f, headRaise = 0.015f, headForward = -0.02f,
        frontFootForward = 0.015f, backFootForward = 0.11f, tailUp = -55f, tailWag = 20f, tailWagRate = 2f,
    };

    /// <summary>Lying flat, head on the front paws, eyes shut.</summary>
    public static readonly PuppyPose Sleep = Stand with
    {
        bodyHeight = 0.105f, bodySquash = 0.86f, bodyForward = -0.02f, headRaise = -0.15f, headForward = 0.05f,
        headPitch = 8f, headRoll = 14f, frontFootForward = 0.13f, backFootForward = 0.09f, tailUp = -15f, tailWag = 0f,
        tailCurl = 55f, earLift = -0.25f, eyeOpen = 0f, breathDepth = 1.8f, breathRate = 0.28f, liveliness = 0f,
    };

    /// <summary>Still lying, but the head is up and the eyes open.</summary>
    public static readonly PuppyPose Wake = Sleep with
    {
        headRaise = -0.04f, headForward = 0.02f, headPitch = -8f, headRoll = 6f, tailWag = 12f, tailWagRate = 1.4f,
        tailCurl = 30f, earLift = 0f, eyeOpen = 0.85f, breathDepth = 1.2f, breathRate = 0.45f, liveliness = 0.6f,
    };

    public static readonly PuppyPose Walk = Stand with
    {
        gait = 1f, tailWag = 32f, tailWagRate = 3f, liveliness = 0.3f,
    };

    public static readonly PuppyPose Run = Stand with
    {
        bodyPitch = 4f, headPitch = -6f, gait = 1f, runStyle = 1f, tailUp = 50f, tailWag = 20f, tailWagRate = 4f,
        earLift = -0.1f, mouthOpen = 0.35f, tongueOut = 1f, liveliness = 0f,
    };

    /// <summary>Head down to the bowl or the toy, mouth at the floor.</summary>
    public static readonly PuppyPose Eat = Stand with
    {
        bodyPitch = 9f, headRaise = -0.14f, headForward = 0.05f, headPitch = 42f, frontFootForward = 0.025f,
        tailWag = 34f, tailWagRate = 3.2f, earLift = -0.15f, liveliness = 0f, chew = 1f,
    };

    /// <summary>Seated, the right front paw held out.</summary>
    public static readonly PuppyPose Paw = Sit with
    {
        pawRaise = 1f, headRoll = -10f, headPitch = -6f, tailWag = 30f, tailWagRate = 2.6f, liveliness = 0.2f,
    };

    /// <summary>Sitting up high, both front paws up, head tilted.</summary>
    public static readonly PuppyPose Beg = Sit with
    {
        bodyHeight = 0.19f, bodyForward = -0.06f, bodyPitch = -66f, headRaise = 0.03f, headForward = -0.05f,
        headPitch = -10f, headRoll = 12f, backFootForward = 0.13f, pawsUp = 1f, tailWag = 36f, tailWagRate = 3.4f,
        earLift = 0.35f, mouthOpen = 0.2f, tongueOut = 0.6f, liveliness = 0.3f,
    };
}
