using System.Numerics;
using Pawbloom.Platform;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The puppy's procedural animation. It answers each animator trigger by easing into that trigger's pose,
/// and layers life on top: breathing, a wagging tail, blinks and ear twitches, barks, a yawn on waking, chewing.
/// The walk and run cycles are driven by how far the puppy object really moved in the frame, so the paws keep
/// pace with whatever speed the behaviour moves it at; footfalls and barks are reported as animation events
/// ("walk", "run", "cry"). Runs after the frame's moves (late update).
/// </summary>
public sealed class PuppyMotion : Component
{
    public const float BLEND_SECONDS = 0.22f;
    public const float BARK_SECONDS = 0.45f;
    public const float YAWN_SECONDS = 1.3f;

    /// <summary>Distance (model units) the puppy covers in one full cycle of each gait.</summary>
    public const float WALK_STRIDE = 0.16f;
    public const float RUN_STRIDE = 0.3f;

    private const float WALK_SPEED = 0.15f;
    private const float RUN_SPEED = 0.75f;

    private static readonly Dictionary<string, (PuppyPose pose, float blend)> _poses = new(StringComparer.Ordinal)
    {
        ["Idle"] = (PuppyPose.Stand, BLEND_SECONDS),
        ["Sit"] = (PuppyPose.Sit, 0.3f),
        ["Standup"] = (PuppyPose.Stand, 0.35f),
        ["CIdle"] = (PuppyPose.Wake, 0.45f),
        ["Walk"] = (PuppyPose.Walk, BLEND_SECONDS),
        ["Run"] = (PuppyPose.Run, BLEND_SECONDS),
        ["Sleep"] = (PuppyPose.Sleep, 0.6f),
        ["ACry"] = (PuppyPose.Stand, 0.18f),
        ["BCry"] = (PuppyPose.Sit, 0.18f),
        ["BPaw"] = (PuppyPose.Paw, 0.3f),
        ["BIdle"] = (PuppyPose.Sit, 0.3f),
        ["Eat"] = (PuppyPose.Eat, 0.3f),
        ["Sithigh"] = (PuppyPose.Beg, 0.35f),
    };

    private Animator? _animator;
    private PuppyBody? _body;
    private PuppyPose _target, _pose, _velocity;
    private float _stiffness;
    private readonly HashSet<string> _unknownReported = new();

    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private double _gaitPhase;
    private float _speed;
    private float _clock;
    private float _breathPhase, _wagPhase;
    private float _barkTime = -1f, _yawnTime = -1f;
    private float _nextBlink = 2.2f, _blinkTime = -1f;
    private float _nextTwitch = 3.1f, _twitchTime = -1f;
    private int _twitchSide;
    private uint _noise = 0x9E3779B9u;

    /// <summary>The trigger whose pose is showing or being eased into.</summary>
    public string poseName { get; private set; } = "Idle";

    /// <summary>The eased base pose of this frame, before breathing, gait and barks are layered on.</summary>
    public PuppyPose pose => _pose;

    /// <summary>Horizontal speed of the puppy object in model units per second (its world speed over its scale), smoothed.</summary>
    public float measuredSpeed => _speed;

    /// <summary>Cycles of the gait completed so far (it only moves while the puppy does).</summary>
    public double gaitPhase => _gaitPhase;

    public bool isBarking => _barkTime >= 0f;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _body = GetComponent<PuppyBody>();
        _pose = _target = PuppyPose.Stand;
        _stiffness = Stiffness(BLEND_SECONDS);
        Apply(0f);
    }

    /// <summary>
    /// Above zero, the pose is worked out at most this often (seconds) while no trigger comes: the time between is
    /// gathered and applied at once, so a sleeping puppy still breathes, but most frames leave the figure as it was.
    /// </summary>
    public float holdInterval { get; set; }

    private float _heldTime;

    /// <summary>Whether the last frame's late update posed the figure anew (false while the pose is held).</summary>
    public bool posedLastFrame { get; private set; }

    protected override void LateUpdate()
    {
        if (_body == null) return;
        float dt = Time.deltaTime * (_animator?.speed ?? 1f);
        if (holdInterval > 0f)
        {
            _heldTime += dt;
            bool triggered = _animator != null && _animator.pendingTriggers.Count > 0;
            if (_heldTime < holdInterval && !triggered)
            {
                posedLastFrame = false;
                return;
            }
            dt = _heldTime;
        }
        _heldTime = 0f;
        posedLastFrame = true;

        while (_animator != null && _animator.TryConsumeTrigger(out string trigger)) Answer(trigger);

        Ease(dt);

        Advance(dt);
        Apply(dt);
    }

    private void Answer(string trigger)
    {
        if (!_poses.TryGetValue(trigger, out (PuppyPose pose, float blend) target))
        {
            if (_unknownReported.Add(trigger)) Debug.LogWarning($"Puppy animation has no pose for trigger '{trigger}'.");
            return;
        }
        poseName = trigger;
        _target = target.pose;
        _stiffness = Stiffness(target.blend);
        if (trigger is "ACry" or "BCry")
        {
            _barkTime = 0f;
            _animator?.FireEvent("cry");
        }
        if (trigger == "CIdle") _yawnTime = 0f;
    }

    // A critically damped spring toward the target pose: a new target mid-blend keeps position and velocity
    // continuous, where restarting a crossfade would stop the motion dead. Solved exactly, so long frames are stable.
    private void Ease(float dt)
    {
        float w = _stiffness;
        float decay = MathF.Exp(-w * dt);
        Span<float> x = PuppyPose.Values(ref _pose), v = PuppyPose.Values(ref _velocity), t = PuppyPose.Values(ref _target);
        for (int i = 0; i < x.Length; i++)
        {
            float e = x[i] - t[i];
            float c = v[i] + w * e;
            x[i] = t[i] + (e + c * dt) * decay;
            v[i] = (v[i] - w * c * dt) * decay;
        }
    }

    /// <summary>The spring rate that brings a pose within 5 % of its target in about <paramref name="seconds"/>.</summary>
    private static float Stiffness(float seconds) => 4.74f / MathF.Max(0.01f, seconds);

    private void Advance(float dt)
    {
        _clock += dt;
        _breathPhase = Frac(_breathPhase + _pose.breathRate * dt);
        _wagPhase = Frac(_wagPhase + _pose.tailWagRate * dt);

        // How far the puppy really went this frame, in its own size.
        float scale = MathF.Max(1e-4f, MathF.Abs((_body?.model ?? transform).lossyScale.X));
        Vector3 p = transform.position;
        float moved = 0f;
        if (_hasLastPosition)
        {
            Vector3 d = p - _lastPosition;
            moved = MathF.Sqrt(d.X * d.X + d.Z * d.Z) / scale;
            // A jump across the room is a placement, not a step.
            if (moved > 1f) moved = 0f;
        }
        _lastPosition = p;
        _hasLastPosition = true;
        if (dt > 0f) _speed += (moved / dt - _speed) * MathUtil.Clamp01(dt * 12f);

        double before = _gaitPhase;
        float stride = WALK_STRIDE + (RUN_STRIDE - WALK_STRIDE) * _pose.runStyle;
        _gaitPhase += moved / stride;
        if (_pose.gait >= 0.5f)
        {
            bool running = _pose.runStyle >= 0.5f;
            // The walk lands a hind paw twice a cycle, the run bounds once.
            double perCycle = running ? 1.0 : 2.0;
            long steps = (long)Math.Floor(_gaitPhase * perCycle) - (long)Math.Floor(before * perCycle);
            for (long i = 0; i < steps; i++) _animator?.FireEvent(running ? "run" : "walk");
        }

        if (_barkTime >= 0f && (_barkTime += dt) >= BARK_SECONDS) _barkTime = -1f;
        if (_yawnTime >= 0f && (_yawnTime += dt) >= YAWN_SECONDS) _yawnTime = -1f;

        if (_blinkTime >= 0f && (_blinkTime += dt) >= 0.16f) _blinkTime = -1f;
        if (_clock >= _nextBlink)
        {
            _blinkTime = 0f;
            _nextBlink = _clock + 2.2f + 3f * Noise();
        }
        if (_twitchTime >= 0f && (_twitchTime += dt) >= 0.3f) _twitchTime = -1f;
        if (_clock >= _nextTwitch)
        {
            _twitchTime = 0f;
            _twitchSide = Noise() < 0.5f ? 0 : 1;
            _nextTwitch = _clock + 2.5f + 4f * Noise();
        }
    }

    private void Apply(float dt)
    {
        _ = dt;
        PuppyBody b = _body!;
        PuppyPose q = _pose;
        const float Tau = MathF.PI * 2f;

        float gaitPhase = (float)(_gaitPhase - Math.Floor(_gaitPhase));
        float nominal = WALK_SPEED + (RUN_SPEED - WALK_SPEED) * q.runStyle;
        float amp = q.gait * MathUtil.Clamp01(_speed / (nominal * 0.6f));
        float run = q.runStyle;

        // Eased in and out (sine squared), so even the snappy bark starts and ends without a jolt.
        float bark = _barkTime >= 0f ? MathF.Pow(MathF.Sin(MathF.PI * _barkTime / BARK_SECONDS), 2f) : 0f;
        float yawn = _yawnTime >= 0f ? MathF.Pow(MathF.Sin(MathF.PI * _yawnTime / YAWN_SECONDS), 2f) : 0f;
        float breath = MathF.Sin(_breathPhase * Tau) * q.breathDepth;

        // Torso: height, lean, the bob of the gait and a hop when barking.
        float bob = amp * ((1f - run) * 0.006f * MathF.Cos(gaitPhase * Tau * 2f) + run * 0.026f * MathF.Max(0f, MathF.Sin(gaitPhase * Tau)));
        float rock = amp * run * 7f * MathF.Sin(gaitPhase * Tau + 0.6f);
        var torsoPos = new Vector3(0f, q.bodyHeight + bob + 0.012f * bark + 0.002f * breath, q.bodyForward);
        Quaternion torsoRot = MathUtil.Euler(q.bodyPitch + rock - 4f * bark, 0f, 0f);
        b.torso.localPosition = torsoPos;
        b.torso.localRotation = torsoRot;
        float widen = 1f + (1f - q.bodySquash) * 0.5f;
        b.body.localScale = new Vector3(b.bodySize.X * widen, b.bodySize.Y * q.bodySquash * (1f + 0.022f * breath), b.bodySize.Z);

        // Head: carried on the neck but held level by itself, like a real puppy's.
        Vector3 neck = torsoPos + Vector3.Transform(PuppyModelBuilder.NECK, torsoRot);
        float look = q.liveliness * (11f * MathF.Sin(_clock * 0.45f) + 6f * MathF.Sin(_clock * 0.23f + 1.3f));
        float tilt = q.liveliness * 5f * MathF.Sin(_clock * 0.31f + 0.4f);
        float chew = q.chew * (0.5f + 0.5f * MathF.Sin(_clock * Tau * 2.6f));
        float headBob = -bob * 0.5f + 0.004f * breath - 0.01f * chew;
        b.head.localPosition = neck + PuppyModelBuilder.HEAD_OFFSET + new Vector3(0f, q.headRaise + headBob + 0.015f * bark, q.headForward);
        b.head.localRotation = MathUtil.Euler(q.headPitch - 22f * bark - 14f * yawn + 4f * chew, look, q.headRoll + tilt);

        // Eyes: blinks while awake, squeezed shut in a yawn.
        float blink = _blinkTime >= 0f ? MathF.Sin(MathF.PI * _blinkTime / 0.16f) * MathUtil.Clamp01(q.liveliness * 2f) : 0f;
        float open = MathUtil.Clamp01(q.eyeOpen * (1f - blink) * (1f - 0.9f * yawn) * (1f - 0.6f * bark));
        for (int side = 0; side < 2; side++)
        {
            b.eyes[side].localScale = new Vector3(b.eyeSize.X * (1.15f - 0.15f * open), b.eyeSize.Y * MathF.Max(0.14f, open), b.eyeSize.Z);
            float shine = MathUtil.Clamp01((open - 0.35f) / 0.3f);
            b.eyeShines[side].localScale = new Vector3(0.36f, 0.32f, 0.3f) * shine;
        }

        // Mouth and tongue: open to bark, yawn and chew; the tongue hangs out when panting.
        float mouth = MathUtil.Clamp01(MathF.Max(MathF.Max(q.mouthOpen, bark), MathF.Max(yawn, chew * 0.5f)));
        // Shrunk away entirely when shut: a flattened sphere would still show as a disc from above.
        float mouthWidth = MathUtil.Clamp01(mouth * 4f);
        b.mouth.localScale = new Vector3(b.mouthSize.X * mouthWidth, b.mouthSize.Y * mouth, b.mouthSize.Z * mouthWidth);
        b.mouth.localPosition = new Vector3(0f, -0.084f - 0.012f * mouth, 0.14f);
        float tongue = MathUtil.Clamp01(MathF.Max(q.tongueOut, mouth * 0.8f));
        b.tongue.localScale = b.tongueSize * tongue;
        b.tongue.localPosition = new Vector3(0f, -0.094f - 0.012f * mouth - 0.008f * q.tongueOut, 0.152f + 0.018f * q.tongueOut);

        // Ears: floppy, lifting when alert, blown back when running, one flicks now and then.
        float flap = amp * run * 12f * MathF.Sin(gaitPhase * Tau + 1.2f);
        for (int side = 0; side < 2; side++)
        {
            float twitch = _twitchTime >= 0f && _twitchSide == side ? 18f * MathF.Sin(MathF.PI * _twitchTime / 0.3f) * q.liveliness : 0f;
            float roll = 14f + 38f * q.earLift + 30f * bark + twitch + flap;
            float sign = side == 0 ? -1f : 1f;
            b.ears[side].localRotation = MathUtil.Euler(24f * amp * run - 8f * bark, 0f, sign * roll);
        }

        // Tail: wags faster and wider the happier the pose.
        float wag = (q.tailWag + 14f * bark) * MathF.Sin(_wagPhase * Tau) + q.tailCurl;
        b.tail.localRotation = MathUtil.Euler(q.tailUp + 10f * bark, wag, 0f);

        // Legs: each paw is planted where the pose and the gait put it; the leg reaches from its joint to it.
        float duty = 0.62f + (0.42f - 0.62f) * run;
        float stride = (WALK_STRIDE + (RUN_STRIDE - WALK_STRIDE) * run) * duty * amp;
        float lift = (0.032f + 0.028f * run) * amp;
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            bool right = i == PuppyBody.FRONT_RIGHT || i == PuppyBody.BACK_RIGHT;
            Vector3 local = front ? PuppyModelBuilder.SHOULDER : PuppyModelBuilder.HIP;
            if (!right) local.X = -local.X;
            Vector3 joint = torsoPos + Vector3.Transform(local, torsoRot);

            // Walk: the hind paws half a cycle apart, each front paw a quarter after its hind; run: bounding pairs.
            float walkOffset = i switch { PuppyBody.BACK_LEFT => 0f, PuppyBody.FRONT_LEFT => 0.25f, PuppyBody.BACK_RIGHT => 0.5f, _ => 0.75f };
            float runOffset = i switch { PuppyBody.BACK_LEFT => 0f, PuppyBody.BACK_RIGHT => 0.08f, PuppyBody.FRONT_LEFT => 0.5f, _ => 0.58f };
            float psi = Frac(gaitPhase - (walkOffset + (runOffset - walkOffset) * run));
            float stepZ, stepY;
            if (psi < duty)
            {
                stepZ = stride * (0.5f - psi / duty);
                stepY = 0f;
            }
            else
            {
                float s = (psi - duty) / (1f - duty);
                stepZ = stride * (-0.5f + s * s * (3f - 2f * s));
                stepY = lift * MathF.Sin(MathF.PI * s);
            }

            Vector3 foot = new(joint.X * (front ? 1f : 1.05f), PuppyModelBuilder.PAW_HEIGHT + stepY, joint.Z + stepZ);
            if (front)
            {
                foot.Z += q.frontFootForward;
                foot.Y += q.frontFootHeight;
            }
            else
            {
                foot.Z += q.backFootForward;
            }
            float pawPitch = 0f;
            if (i == PuppyBody.FRONT_RIGHT && q.pawRaise > 0f)
            {
                var offered = new Vector3(joint.X * 0.8f, joint.Y + 0.01f + 0.012f * MathF.Sin(_clock * Tau * 1.6f), joint.Z + 0.12f);
                foot = Vector3.Lerp(foot, offered, q.pawRaise);
                pawPitch = -55f * q.pawRaise;
            }
            if (front && q.pawsUp > 0f)
            {
                float wave = 0.008f * MathF.Sin(_clock * Tau * 2f + (right ? 0f : 1.5f));
                var tucked = new Vector3(joint.X * 0.75f, joint.Y - 0.035f + wave, joint.Z + 0.065f);
                foot = Vector3.Lerp(foot, tucked, q.pawsUp);
                pawPitch += 60f * q.pawsUp;
            }

            Vector3 reach = joint - foot;
            float length = MathF.Max(0.01f, reach.Length());
            b.legs[i].localPosition = (joint + foot) * 0.5f;
            b.legs[i].localRotation = FromUp(reach / length);
            Vector3 legScale = b.legs[i].localScale;
            b.legs[i].localScale = new Vector3(legScale.X, length, legScale.Z);
            b.paws[i].localPosition = foot;
            b.paws[i].localRotation = MathUtil.Euler(pawPitch, 0f, 0f);
        }
    }

    /// <summary>The rotation that turns +Y onto <paramref name="dir"/> by the shortest way.</summary>
    private static Quaternion FromUp(Vector3 dir)
    {
        float dot = Math.Clamp(dir.Y, -1f, 1f);
        Vector3 axis = Vector3.Cross(Vector3.UnitY, dir);
        if (axis.LengthSquared() < 1e-10f) return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    // A small deterministic sequence for blink and twitch timing, so the game's random draws stay the game's.
    private float Noise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise & 0xFFFFFF) / (float)0x1000000;
    }
}
