using System.Numerics;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

/// <summary>
/// Emits particles from a small sphere around its object into a cone around its up axis, simulated in world
/// space on the frame clock with the runtime's random source, so a seeded run repeats exactly. It emits while
/// it is playing and its emission is on; switching either off lets the live particles finish their lives.
/// Sizes, speeds and the emission sphere scale with the object (a bigger puppy has bigger hearts). The host
/// draws <see cref="particles"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const float GRAVITY = 9.81f;

    private readonly List<Particle> _particles = new();
    private float _emitDebt;

    /// <summary>Start playing when created.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>The emission switch: off, no new particles are born.</summary>
    public bool enableEmission { get; set; } = true;

    public bool isPlaying { get; private set; }

    public bool isEmitting => isPlaying && enableEmission && isActiveAndEnabled;

    /// <summary>Particles born per second while emitting.</summary>
    public float rateOverTime { get; set; } = 10f;

    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime { get; set; } = 1f;

    /// <summary>Initial speed along the emission direction, world units per second at scale 1.</summary>
    public float startSpeed { get; set; } = 0.3f;

    /// <summary>Size at scale 1; each particle draws it from [startSize × (1 − sizeVariation), startSize].</summary>
    public float startSize { get; set; } = 0.06f;

    public float sizeVariation { get; set; }

    public Vector4 startColor { get; set; } = Vector4.One;

    /// <summary>When set, each particle's colour lies between <see cref="startColor"/> and this.</summary>
    public Vector4? startColorMax { get; set; }

    /// <summary>Multiple of the world's gravity pulling particles down (negative: they rise faster and faster).</summary>
    public float gravityModifier { get; set; }

    /// <summary>Fraction of the velocity lost per second, so a burst slows down.</summary>
    public float drag { get; set; }

    public ParticleShape shape { get; set; } = ParticleShape.Dot;

    /// <summary>Radius of the emission sphere at scale 1.</summary>
    public float shapeRadius { get; set; } = 0.05f;

    /// <summary>Half-angle in degrees of the emission cone around the object's up axis (180: every direction).</summary>
    public float shapeAngle { get; set; } = 25f;

    /// <summary>Sideways sway amplitude at scale 1 (world units), for things that float.</summary>
    public float sway { get; set; }

    /// <summary>Each particle's tilt is drawn from ±this many degrees.</summary>
    public float rotationRange { get; set; }

    public int maxParticles { get; set; } = 64;

    public IReadOnlyList<Particle> particles => _particles;

    public int particleCount => _particles.Count;

    protected override void Awake()
    {
        if (playOnAwake) isPlaying = true;
    }

    public void Play() => isPlaying = true;

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        isPlaying = false;
        _emitDebt = 0f;
    }

    public void Clear() => _particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles at once, whether or not the emission is on.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    protected override void Update() => Simulate(runtime.deltaTime);

    private void Simulate(float dt)
    {
        if (dt <= 0f) return;
        float scale = ScaleFactor();
        float fall = GRAVITY * gravityModifier * dt;
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            Particle p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.velocity.Y -= fall * scale;
            p.velocity *= keep;
            p.position += p.velocity * dt;
            if (sway != 0f)
            {
                // The derivative of a sine sway, so the drift stays bounded.
                float w = 2.2f;
                p.position.X += MathF.Cos(p.age * w + p.swayPhase) * w * sway * scale * dt;
            }
            _particles[i] = p;
        }

        if (!isEmitting)
        {
            _emitDebt = 0f;
            return;
        }
        _emitDebt += rateOverTime * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            Spawn();
        }
    }

    private void Spawn()
    {
        if (_particles.Count >= maxParticles) return;
        IRandomSource random = runtime.random;
        float scale = ScaleFactor();

        // A direction inside the cone around local up, evenly spread over the cap.
        float cosMax = MathF.Cos(Math.Clamp(shapeAngle, 0f, 180f) * MathUtil.Deg2Rad);
        float cos = 1f - random.Value * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float around = random.Value * MathF.PI * 2f;
        var localDir = new Vector3(sin * MathF.Cos(around), cos, sin * MathF.Sin(around));
        Vector3 dir = transform.TransformDirection(localDir);

        // A point inside the emission sphere.
        float r = shapeRadius * scale * MathF.Cbrt(random.Value);
        Vector3 offset = RandomUnit(random) * r;

        float colourT = random.Value;
        Vector4 colour = startColorMax is { } max ? Vector4.Lerp(startColor, max, colourT) : startColor;
        _particles.Add(new Particle
        {
            position = transform.position + offset,
            velocity = dir * startSpeed * scale,
            age = 0f,
            lifetime = startLifetime,
            size = startSize * scale * (1f - sizeVariation * random.Value),
            color = colour,
            rotation = (random.Value * 2f - 1f) * rotationRange,
            swayPhase = random.Value * MathF.PI * 2f,
        });
    }

    private static Vector3 RandomUnit(IRandomSource random)
    {
        float z = random.Value * 2f - 1f;
        float a = random.Value * MathF.PI * 2f;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), z, s * MathF.Sin(a));
    }

    private float ScaleFactor() => MathF.Abs(transform.lossyScale.X);
}
