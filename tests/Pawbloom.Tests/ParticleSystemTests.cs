/*
 * Checks how ParticleSystem creates, limits, moves and removes particles. Emitter builds a host
 * with one effect whose emission is off, lets setup change the defaults and steps one frame. From
 * there particles come in two ways: over time while emission is on, or at once through Emit, which
 * works with emission off too. The tests read ps.particles straight after Emit for launch values,
 * or after host.Run for ageing and motion.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// At this step a rate of 10 a second means one birth about every six frames, which the
    /// expected counts rest on.
    /// </summary>
    private const float FRAME = 1f / 60f;

    private static (HeadlessHost host, ParticleSystem ps) Emitter(int seed = 7, float scale = 1f, Action<ParticleSystem>? setup = null)
    {
        var host = new HeadlessHost(seed: seed);
        host.runtime.rethrowExceptions = true;
        // The runtime is passed in, so the object belongs to this host even when a test builds a
        // second one, as the gravity test does.
        var go = new GameObject(host.runtime, "Hearts");
        go.transform.position = new Vector3(1f, 2f, 3f);
        go.transform.localScale = new Vector3(scale);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.rateOverTime = 10f;
        ps.startLifetime = 1f;
        ps.enableEmission = false;
        // Runs after the defaults, so it can override them, and before the first frame, so that
        // frame already uses the changed values.
        setup?.Invoke(ps);
        host.Step(FRAME);
        return (host, ps);
    }

    [Fact]
    public void Emission_switches_births_on_and_off_and_each_particle_lives_its_lifetime()
    {
        (HeadlessHost host, ParticleSystem ps) = Emitter();
        host.Run(2.0, FRAME);
        Assert.Equal(0, ps.particleCount);

        ps.enableEmission = true;
        host.Run(0.5, FRAME);
        Assert.InRange(ps.particleCount, 4, 5); // 10 a second
        host.Run(1.5, FRAME);
        // Steady state: as many born as die, rate × lifetime alive, none older than its lifetime.
        Assert.InRange(ps.particleCount, 9, 11);
        Assert.All(ps.particles, p => Assert.True(p.age < p.lifetime));

        ps.enableEmission = false;
        int last = ps.particleCount;
        // 57 frames are 0.95 s, just short of the 1 s lifetime, so the youngest particles must
        // still be alive when the loop ends.
        for (int i = 0; i < 57; i++)
        {
            host.Step(FRAME);
            Assert.True(ps.particleCount <= last, "a particle was born with the emission off");
            last = ps.particleCount;
        }
        Assert.True(ps.particleCount > 0, "particles must live out their lifetime, not vanish");
        // With the 57 frames before, this makes 61, or about 1.017 s, which is past the lifetime
        // of the last particle born.
        host.Run(4 * FRAME + 1e-4, FRAME);
        Assert.Equal(0, ps.particleCount);

        // Stop is the other switch; Play resumes.
        ps.enableEmission = true;
        // Emission is enabled here, yet Stop alone prevents births: both switches have to be on.
        ps.Stop();
        host.Run(0.5, FRAME);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        host.Run(0.5, FRAME);
        Assert.InRange(ps.particleCount, 4, 5);

        // An inactive effect emits nothing.
        ps.gameObject.SetActive(false);
        // Removes the particles still alive from the last run, so a count of zero afterwards means
        // that none were born.
        ps.Clear();
        host.Run(0.5, FRAME);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_seeded_random_source_repeats_the_same_particles_and_another_seed_does_not()
    {
        // Each call builds its own host from the seed. The 0.8 s run is shorter than the 1 s
        // lifetime, so the list holds all the particles born so far.
        static List<Particle> Emit(int seed)
        {
            (HeadlessHost host, ParticleSystem ps) = Emitter(seed, setup: p =>
            {
                p.enableEmission = true;
                p.sizeVariation = 0.5f;
                p.startColorMax = new Vector4(1f, 0f, 0f, 1f);
                p.rotationRange = 30f;
            });
            host.Run(0.8, FRAME);
            return ps.particles.ToList();
        }
        List<Particle> a = Emit(3), b = Emit(3), c = Emit(4);
        Assert.NotEmpty(a);
        // Compares whole particles, not just their positions, so the varied size, colour and
        // rotation must repeat too.
        Assert.Equal(a, b);
        Assert.NotEqual(a.Select(p => p.position), c.Select(p => p.position));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Particles_start_in_the_sphere_head_into_the_cone_and_grow_with_the_object(float scale)
    {
        (HeadlessHost host, ParticleSystem ps) = Emitter(scale: scale, setup: p =>
        {
            p.shapeRadius = 0.1f;
            p.shapeAngle = 30f;
            p.startSpeed = 0.5f;
            p.startSize = 0.08f;
            p.maxParticles = 500;
        });
        ps.transform.rotation = MathUtil.Euler(90f, 0f, 0f); // up now points along +Z
        // No frame passes between Emit and the checks, so positions and velocities are those at
        // birth.
        ps.Emit(300);
        Vector3 origin = ps.transform.position;
        Assert.All(ps.particles, p =>
        {
            // Radius, speed and size all follow the object's scale: at scale 2 they become 0.2, 1
            // and 0.16, while the cone's angle stays at 30 degrees.
            Assert.True(Vector3.Distance(p.position, origin) <= 0.1f * scale + 1e-4f);
            Assert.Equal(0.5f * scale, p.velocity.Length(), 3);
            float angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(p.velocity), Vector3.UnitZ)) * MathUtil.Rad2Deg;
            Assert.InRange(angle, 0f, 30.01f);
            Assert.Equal(0.08f * scale, p.size, 4);
        });
        // They spread over the cone rather than all flying straight.
        Assert.Contains(ps.particles, p => MathF.Acos(Vector3.Normalize(p.velocity).Z) * MathUtil.Rad2Deg > 20f);
        Assert.Equal(300, ps.particleCount);
        // 300 and 300 would make 600; the 100 above maxParticles are not created.
        ps.Emit(300);
        Assert.Equal(500, ps.particleCount); // the cap
    }

    [Fact]
    public void Gravity_and_drag_bend_and_slow_the_flight()
    {
        (HeadlessHost host, ParticleSystem ps) = Emitter(setup: p =>
        {
            // Without start speed or radius the particle begins at rest at the origin, so gravity
            // alone moves it. The 5 s lifetime keeps particles[0] in the list for the whole run.
            p.startSpeed = 0f;
            p.shapeRadius = 0f;
            p.gravityModifier = 1f;
            p.startLifetime = 5f;
        });
        ps.Emit(1);
        float y0 = ps.particles[0].position.Y;
        host.Run(0.5, FRAME);
        // ½ g t² below, within the step error of a per-frame integration.
        Assert.InRange(y0 - ps.particles[0].position.Y, 1.15f, 1.3f);

        (HeadlessHost host2, ParticleSystem fast) = Emitter(setup: p =>
        {
            p.startSpeed = 1f;
            p.shapeAngle = 0f;
            p.drag = 3f;
            p.startLifetime = 5f;
        });
        fast.Emit(1);
        host2.Run(1.0, FRAME);
        Assert.InRange(fast.particles[0].velocity.Length(), 0.03f, 0.07f); // about e^-3 of the start
    }
}
