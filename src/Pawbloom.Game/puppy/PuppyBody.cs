using System.Numerics;
using Pawbloom.Platform;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The parts of the puppy's model that move, found once when it is built: the animation poses them, the
/// controller takes the mouth anchor and the particle effects, and dress-up hangs hats and bandanas on the
/// attachment points.
/// </summary>
public sealed class PuppyBody : Component, IMouthAnchor
{
    public const string MOUTH_NAME = "mousePosition";
    public const string HAT_POINT_NAME = "HatPoint";
    public const string BANDANA_POINT_NAME = "BandanaPoint";
    public const string PARTICLES_NAME = "particles";
    public const string HEART_PARTICLE_NAME = "HeartParticle";
    public const string HEART_BIG_PARTICLE_NAME = "HeartBigParticle";
    public const string REACTION_PARTICLE_NAME = "ReactionParticle";

    /// <summary>Legs and paws in the order front left, front right, back left, back right.</summary>
    public const int FRONT_LEFT = 0, FRONT_RIGHT = 1, BACK_LEFT = 2, BACK_RIGHT = 3;

    public Transform model = null!;
    public Transform torso = null!;
    public Transform body = null!;
    public Transform head = null!;
    public Transform[] eyes = null!;
    public Transform[] eyeShines = null!;
    public Transform mouth = null!;
    public Transform tongue = null!;
    public Transform[] ears = null!;
    public Transform tail = null!;
    public Transform[] legs = null!;
    public Transform[] paws = null!;
    public Transform hatPoint = null!;
    public Transform bandanaPoint = null!;
    public Transform particles = null!;
    public ParticleSystem heartParticle = null!;
    public ParticleSystem heartBigParticle = null!;
    public ParticleSystem reactionParticle = null!;

    /// <summary>Sizes the animation scales from (open eyes, body, open mouth).</summary>
    public Vector3 eyeSize, bodySize, mouthSize, tongueSize;

    public Transform? mousePosition { get; set; }
}
