/*
 * Checks how dynamic and kinematic rigid bodies move when a headless game is stepped by hand:
 * bouncing, resting, being carried, pushed, thrown or removed. A test builds its scene with
 * PhysicsKit, advances time through `_host.Step` or `_host.Run`, then reads transforms, velocities
 * and the world's body and step counts. Simulated time passes only in those calls, so the order of
 * setup, stepping and asserting matters. The room's floor has its top at y 0, so a ball at rest
 * has its centre near R, and the recurring range from R - 0.015 to R + 0.005 allows it to sink in
 * slightly.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

public sealed class PhysicsBodyTests
{
    private const float R = PhysicsKit.BALL_RADIUS;

    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so a case starts with its own
    /// host and an empty world.
    /// </summary>
    private readonly HeadlessHost _host = PhysicsKit.Host();

    private Runtime rt => _host.runtime;

    /// <summary>Heights at which the ball turned from rising to falling, over <paramref name="seconds"/>.</summary>
    private List<float> Peaks(Rigidbody ball, double seconds)
    {
        var peaks = new List<float>();
        bool rising = false;
        for (int i = 0; i < seconds * 60; i++)
        {
            _host.Step();
            float vy = ball.velocity.Y;
            // A peak is taken on the first step at which a rising ball no longer moves up, so the
            // stored height is the one just after the turn.
            if (rising && vy <= 0f) peaks.Add(ball.transform.position.Y);
            // Upward speeds of 0.05 or less do not count as rising, which keeps the tiny movements
            // of a ball lying on the floor out of the list.
            rising = vy > 0.05f;
        }
        return peaks;
    }

    [Fact]
    public void A_dropped_ball_bounces_lower_each_time_and_comes_to_rest_on_the_floor()
    {
        PhysicsKit.Room(rt);
        Rigidbody bouncy = PhysicsKit.Ball(rt, new Vector3(-0.5f, 1f, 0f), "Bouncy", restitution: 0.6f);
        Rigidbody dead = PhysicsKit.Ball(rt, new Vector3(0.5f, 1f, 0f), "Dead", restitution: 0f);
        float deadHighest = 0f;
        bool deadLanded = false;
        // Peaks does the stepping and watches one ball only, so the other is observed from an
        // update callback during the same run. The callback sits on the bouncy ball's object but
        // reads the dead one.
        bouncy.gameObject.AddComponent<FrameCounter>().onUpdate = () =>
        {
            float y = dead.transform.position.Y;
            // Heights count only from the frame after the landing; the drop from y 1 would
            // otherwise be taken for a bounce.
            if (deadLanded) deadHighest = MathF.Max(deadHighest, y);
            deadLanded |= y < R + 0.02f;
        };

        List<float> peaks = Peaks(bouncy, 10);

        Assert.True(peaks.Count >= 3, $"peaks: {string.Join(", ", peaks)}");
        // Without losses in the air the ball falls 0.92 to the floor and, at restitution 0.6,
        // rises 0.36 of that: 0.33, plus the radius, gives a first peak near 0.41.
        Assert.InRange(peaks[0], 0.2f, 0.9f);
        for (int i = 1; i < peaks.Count; i++) Assert.True(peaks[i] < peaks[i - 1], $"peaks: {string.Join(", ", peaks)}");
        // `deadHighest` stays 0 for a ball that never lands, so the height alone would pass;
        // `deadLanded` has to be checked with it.
        Assert.True(deadLanded && deadHighest < R + 0.02f, $"the ball without bounce rose to {deadHighest}");

        foreach (Rigidbody ball in new[] { bouncy, dead })
        {
            Vector3 rest = ball.transform.position;
            Assert.True(ball.isSleeping, $"{ball.name} still moves at {ball.velocity}");
            Assert.InRange(rest.Y, R - 0.015f, R + 0.005f);
            Assert.True(MathF.Abs(rest.Z) < 0.01f, $"{ball.name} wandered to {rest}");
            // A sleeping body must not creep: after another second its position has to be exactly
            // the same, with no tolerance.
            _host.Run(1);
            Assert.Equal(rest, ball.transform.position);
        }
    }

    /// <summary>
    /// The throws are fast for the 0.1 thick walls: at 8 per second a ball covers 0.133 in a
    /// sixtieth of a second, and the last throw, at about 11.7, covers 0.19. A ball that is only
    /// tested at its end positions could get past a wall.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Throws => new()
    {
        // Start, velocity.
        { new Vector3(0f, 0.3f, 0f), new Vector3(0f, 0f, 8f) },
        { new Vector3(0.5f, 0.3f, -1f), new Vector3(-9f, 2f, 5f) },
        { new Vector3(-0.5f, 0.2f, 1f), new Vector3(6f, 0f, -10f) },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_ball_thrown_at_a_wall_bounces_back_and_stays_in_the_room(Vector3 start, Vector3 velocity)
    {
        PhysicsKit.Room(rt);
        Rigidbody ball = PhysicsKit.Ball(rt, start);
        ball.velocity = velocity;
        // The horizontal direction of the throw. Y is dropped so that bounces off the floor do not
        // pass for a return from a wall.
        Vector3 along = Vector3.Normalize(velocity with { Y = 0f });
        bool cameBack = false;
        for (int i = 0; i < 600; i++)
        {
            _host.Step();
            Vector3 p = ball.transform.position;
            // Checked after every step, since a ball that left the room for a moment and came back
            // would look fine at the end.
            Assert.True(PhysicsKit.Inside(p), $"left the room at {p} after {i + 1} steps");
            // A negative dot product means moving against the throw; the limit of -1 asks for a
            // real rebound and not a slow drift back.
            cameBack |= Vector3.Dot(ball.velocity, along) < -1f;
        }
        Assert.True(cameBack, "never bounced back from a wall");
        Assert.True(ball.isSleeping, $"still moving at {ball.velocity}");
        Assert.InRange(ball.transform.position.Y, R - 0.015f, R + 0.005f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_parent_and_falls_once_released()
    {
        PhysicsKit.Room(rt);
        var mouth = new GameObject(rt, "Mouth");
        mouth.transform.position = new Vector3(0f, 0.4f, 0f);
        Rigidbody toy = PhysicsKit.Ball(rt, new Vector3(1f, R, 1f), "Toy");
        // Lets the toy settle as an ordinary dynamic body first, so the switch to kinematic
        // happens on a body that has already been simulated.
        _host.Run(0.5);

        // Bitten: a child of the mouth at its origin, kinematic.
        toy.transform.SetParent(mouth.transform, false);
        toy.transform.localPosition = Vector3.Zero;
        toy.isKinematic = true;
        for (int i = 1; i <= 60; i++)
        {
            // The parent moves before the step, and the toy must be exactly at the new place after
            // it. After 60 rounds the mouth is at (1.2, 0.4, -0.6).
            mouth.transform.position = new Vector3(i * 0.02f, 0.4f, -i * 0.01f);
            _host.Step();
            Assert.Equal(mouth.transform.position, toy.transform.position);
        }
        // Being carried must not leave a velocity behind, because the toy would fly off with it on
        // release.
        Assert.Equal(Vector3.Zero, toy.velocity);
        // The body itself went along, not only the transform: a ray from above finds it at the mouth.
        Vector3 carried = mouth.transform.position;
        Assert.True(Physics.Raycast(new Ray(carried + Vector3.UnitY, -Vector3.UnitY), out RaycastHit hit));
        Assert.Same(toy.gameObject, hit.gameObject);
        // The ray starts 1 above the toy's centre and meets the top of the sphere, at 0.4 + 0.08 =
        // 0.48.
        Assert.Equal(carried.Y + R, hit.point.Y, 3);

        // Released: back to the scene root where it is, dynamic; it drops straight down from rest.
        toy.transform.SetParent(null, true);
        toy.isKinematic = false;
        // Changing the parent with the world position kept, and going back to dynamic, must not
        // shift the toy before the next step.
        Assert.Equal(carried, toy.transform.position);
        _host.Run(3);
        Vector3 landed = toy.transform.position;
        Assert.InRange(landed.Y, R - 0.015f, R + 0.005f);
        // The mouth moved at about 1.3 per second. Had the toy kept that speed, a fall of a
        // quarter second would carry it about 0.3 sideways, far over the limit of 0.05.
        Assert.True(Vector2.Distance(new Vector2(carried.X, carried.Z), new Vector2(landed.X, landed.Z)) < 0.05f, $"landed at {landed}, carried at {carried}");
    }

    [Fact]
    public void A_kinematic_body_does_not_fall_and_pushes_a_ball_it_moves_into()
    {
        PhysicsKit.Room(rt);
        var pusher = PhysicsKit.Box(rt, "Pusher", new Vector3(-1f, 0.15f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        Rigidbody body = pusher.AddComponent<Rigidbody>();
        body.isKinematic = true;
        Rigidbody ball = PhysicsKit.Ball(rt, new Vector3(0f, R, 0f));
        _host.Run(1);
        // After a second of simulation the position is still exactly the one that was set, so
        // neither gravity nor the contact with the floor has moved the body.
        Assert.Equal(new Vector3(-1f, 0.15f, 0f), pusher.transform.position);

        for (int i = 0; i < 60; i++)
        {
            // The game moves the transform itself. Sixty moves of 0.02 take the box from x -1 to
            // 0.2, and its right face meets the ball once the centre reaches about -0.23.
            pusher.transform.position += new Vector3(0.02f, 0f, 0f);
            _host.Step();
        }
        Assert.Equal(0.15f, pusher.transform.position.Y);
        // 0.15 is half the box's width, so the ball's centre must lie beyond the right face; a
        // ball the box had passed through or over would fail.
        Assert.True(ball.transform.position.X > pusher.transform.position.X + 0.15f, $"ball at {ball.transform.position}, pusher at {pusher.transform.position}");
    }

    [Fact]
    public void Fixed_steps_give_the_same_motion_whatever_the_frame_pacing()
    {
        Vector3[] Run(float frame, int frames)
        {
            // Every run gets its own host, so no leftover time or body from one run can reach the
            // next.
            var host = PhysicsKit.Host();
            PhysicsKit.Room(host.runtime);
            Rigidbody a = PhysicsKit.Ball(host.runtime, new Vector3(-1f, 0.5f, -1f), "A");
            Rigidbody b = PhysicsKit.Ball(host.runtime, new Vector3(1f, 0.3f, -1f), "B");
            a.velocity = new Vector3(4f, 1f, 3f);
            a.angularVelocity = new Vector3(0f, 5f, 0f);
            b.velocity = new Vector3(-4f, 0f, 3.2f);
            for (int i = 0; i < frames; i++) host.Step(frame);
            // Both pacings cover three seconds: 180 frames of 1/60 or 90 frames of 1/30. The
            // results can be compared only when the step counts agree.
            Assert.Equal(180, host.runtime.physics.stepCount);
            return new[] { a.transform.position, b.transform.position, a.velocity, b.velocity };
        }

        Vector3[] first = Run(1f / 60f, 180);
        // The same pacing is repeated first, which shows that a run is repeatable at all; only
        // then does a difference at 1/30 point to the pacing. The vectors are compared exactly.
        Assert.Equal(first, Run(1f / 60f, 180));
        Assert.Equal(first, Run(1f / 30f, 90));
        // The two balls really met or hit walls: neither moves along its straight throw any more.
        Assert.NotEqual(new Vector3(-1f + 4f * 3f, 0f, -1f + 3f * 3f), first[0] with { Y = 0f });
    }

    /// <summary>
    /// Steps are a sixtieth of a second. Frames of 1/120 give one step for every two, so unused
    /// time carries over to the next frame. A frame of 0.25 holds 15 sixtieths, but the count
    /// expected is the limit per frame, and a frame of length 0 adds none.
    /// </summary>
    [Theory]
    // Frame length, frames, fixed steps expected.
    [InlineData(1f / 60f, 60, 60)]
    [InlineData(1f / 30f, 30, 60)]
    [InlineData(1f / 120f, 120, 60)]
    [InlineData(0.25f, 4, 4 * PhysicsWorld.MAX_STEPS_PER_FRAME)]
    [InlineData(0f, 10, 0)]
    public void The_world_advances_in_fixed_steps_and_a_slow_frame_takes_only_a_few(float frame, int frames, int steps)
    {
        for (int i = 0; i < frames; i++) _host.Step(frame);
        Assert.Equal(steps, rt.physics.stepCount);
    }

    [Fact]
    public void After_a_slow_frame_the_world_does_not_catch_up_later()
    {
        _host.Step(Runtime.MAXIMUM_DELTA_TIME);
        Assert.Equal(PhysicsWorld.MAX_STEPS_PER_FRAME, rt.physics.stepCount);
        // The time that the limit cut off is dropped, so an ordinary frame adds exactly one step.
        // A kept backlog would make this frame run extra steps as well.
        _host.Step(1f / 60f);
        Assert.Equal(PhysicsWorld.MAX_STEPS_PER_FRAME + 1, rt.physics.stepCount);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    [InlineData("make trigger")]
    public void A_ball_on_a_table_falls_when_the_table_leaves_the_world(string how)
    {
        PhysicsKit.Room(rt);
        GameObject table = PhysicsKit.Box(rt, "Table", new Vector3(0f, 0.25f, 0f), new Vector3(0.6f, 0.5f, 0.6f));
        Rigidbody ball = PhysicsKit.Ball(rt, new Vector3(0f, 0.6f, 0f));
        _host.Run(2);
        // The table is 0.5 high with its centre at 0.25, so its top is at 0.5 and the ball rests
        // with its centre near 0.58.
        Assert.InRange(ball.transform.position.Y, 0.5f + R - 0.015f, 0.5f + R + 0.005f);
        // Asleep, as a toy at rest soon is: nothing but the table's going can wake it.
        for (int i = 0; i < 600 && !ball.isSleeping; i++) _host.Step();
        Assert.True(ball.isSleeping);
        // Counted while the table is still solid, as the base for the comparison at the end.
        int bodies = rt.physics.bodyCount;

        switch (how)
        {
            case "destroy": GameObject.Destroy(table); break;
            case "deactivate": table.SetActive(false); break;
            case "disable collider": table.GetComponent<BoxCollider>()!.enabled = false; break;
            case "make trigger": table.GetComponent<BoxCollider>()!.isTrigger = true; break;
        }
        _host.Run(2);

        Assert.InRange(ball.transform.position.Y, R - 0.015f, R + 0.005f);
        // A trigger stays in the world as a body that stops nothing, so the count is unchanged;
        // the other three ways take the table's body out.
        Assert.Equal(how == "make trigger" ? bodies : bodies - 1, rt.physics.bodyCount);
    }

    [Fact]
    public void A_ball_asleep_on_the_floor_is_knocked_away_by_a_ball_dropped_onto_it()
    {
        PhysicsKit.Room(rt);
        Rigidbody resting = PhysicsKit.Ball(rt, new Vector3(0f, R, 0f), "Resting");
        for (int i = 0; i < 1200 && !resting.isSleeping; i++) _host.Step();
        Assert.True(resting.isSleeping);

        // The offset of 0.02 makes the hit slightly off centre, so the resting ball is pushed
        // sideways as well as down into the floor.
        Rigidbody dropped = PhysicsKit.Ball(rt, new Vector3(0.02f, 0.6f, 0f), "Dropped");
        _host.Run(2);
        Assert.True(Vector3.Distance(resting.transform.position, new Vector3(0f, R, 0f)) > 0.02f, "the sleeping ball was not woken");
        Assert.InRange(dropped.transform.position.Y, R - 0.015f, R + 0.2f);
    }

    [Fact]
    public void A_destroyed_ball_leaves_no_body_behind_and_a_scene_load_clears_the_world()
    {
        rt.scenes.Register("room", () => PhysicsKit.Room(rt));
        rt.scenes.LoadScene("room");
        Rigidbody ball = PhysicsKit.Ball(rt, new Vector3(0.5f, R, 0.5f));
        _host.Run(0.5);
        var down = new Ray(new Vector3(0.5f, 1f, 0.5f), -Vector3.UnitY);
        Assert.True(Physics.Raycast(down, out RaycastHit hit));
        Assert.Same(ball, hit.rigidbody);
        // Static colliders count as bodies too: the floor, four walls and the ball make 6.
        Assert.Equal(6, rt.physics.bodyCount);

        GameObject.Destroy(ball.gameObject);
        // Until the end of the frame it still exists, as everything destroyed does.
        Assert.True(Physics.Raycast(down, out hit));
        Assert.Same(ball.gameObject, hit.gameObject);
        _host.Step();
        Assert.True(Physics.Raycast(down, out hit));
        Assert.Equal("Floor", hit.gameObject!.name);
        Assert.Equal(5, rt.physics.bodyCount);

        rt.scenes.LoadScene("room");
        // The count is again 5 and not 10, since loading a scene removes the bodies of the one
        // before. It is read without a step in between.
        Assert.Equal(5, rt.physics.bodyCount);
        rt.scenes.Register("empty", () => { });
        rt.scenes.LoadScene("empty");
        Assert.Equal(0, rt.physics.bodyCount);
        Assert.False(Physics.Raycast(down, out _));
    }

    [Fact]
    public void A_trigger_lets_a_falling_ball_through()
    {
        PhysicsKit.Room(rt);
        // The area reaches from the floor up to y 1, and the ball starts above it at 1.5. A solid
        // box would hold the ball at 1.08.
        PhysicsKit.Box(rt, "Area", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), trigger: true);
        Rigidbody ball = PhysicsKit.Ball(rt, new Vector3(0f, 1.5f, 0f));
        _host.Run(3);
        Assert.InRange(ball.transform.position.Y, R - 0.015f, R + 0.005f);
    }

    [Theory]
    // Mass, impulse, velocity change.
    [InlineData(1f, 2f, 2f)]
    [InlineData(4f, 2f, 0.5f)]
    [InlineData(0.25f, 1f, 4f)]
    public void Impulses_and_forces_change_the_velocity_by_the_mass(float mass, float push, float speed)
    {
        Rigidbody ball = PhysicsKit.Ball(rt, new Vector3(0f, 5f, 0f));
        // With gravity and damping off, the pushes alone change the velocity, and the ball needs
        // no floor to stay at y 5.
        ball.useGravity = false;
        ball.linearDamping = 0f;
        ball.mass = mass;
        ball.AddImpulse(new Vector3(push, 0f, 0f));
        _host.Step();
        // The change is impulse / mass, for example 2 / 4 = 0.5.
        Assert.Equal(speed, ball.velocity.X, 3);
        Assert.Equal(0f, ball.velocity.Y);

        // A steady force for one second adds force / mass, one step's worth either way.
        for (int i = 0; i < 60; i++)
        {
            ball.AddForce(new Vector3(0f, 0f, push));
            _host.Step();
        }
        // The force acts for 60 steps of 1/60, so force / mass equals the same `speed` as the
        // impulse gave.
        Assert.InRange(ball.velocity.Z, speed * (59f / 60f) - 1e-3f, speed * (61f / 60f) + 1e-3f);
        Assert.Equal(5f, ball.transform.position.Y, 4);
    }

    [Fact]
    public void A_body_is_made_of_the_colliders_below_it_and_turns_as_one()
    {
        PhysicsKit.Room(rt);
        // A hammer-like toy: no collider of its own, a heavy head to one side and a thin handle.
        var toy = new GameObject(rt, "Toy");
        toy.transform.position = new Vector3(0f, 0.6f, 0f);
        var head = new GameObject(rt, "Head");
        head.transform.SetParent(toy.transform, false);
        head.transform.localPosition = new Vector3(0.2f, 0f, 0f);
        head.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.1f, 0.1f);
        var handle = new GameObject(rt, "Handle");
        handle.transform.SetParent(toy.transform, false);
        handle.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.04f, 0.04f);
        // Added to the parent, which has no collider, after the boxes are in place below it; they
        // supply the body's shape.
        Rigidbody body = toy.AddComponent<Rigidbody>();
        body.angularVelocity = new Vector3(0f, 0f, 3f);
        int bodies = rt.physics.bodyCount;
        _host.Run(4);

        Assert.Equal(bodies, rt.physics.bodyCount);
        Assert.Same(body, head.GetComponent<BoxCollider>()!.attachedRigidbody);
        // It lies on the floor: the lowest of its boxes touches it, and it has turned from where it started.
        (Vector3 headMin, _) = head.GetComponent<BoxCollider>()!.bounds;
        (Vector3 handleMin, _) = handle.GetComponent<BoxCollider>()!.bounds;
        // Either box may be the one that touches, depending on how the toy comes to lie, so the
        // lower of the two world bounds is compared with the floor.
        Assert.InRange(MathF.Min(headMin.Y, handleMin.Y), -0.015f, 0.005f);
        Assert.True(MathUtil.Angle(Quaternion.Identity, toy.transform.rotation) > 1f);
        // The head keeps its distance of 0.2 from the parent: it is moved along as part of the
        // body and does not fall on its own.
        Assert.Equal(0.2f, Vector3.Distance(toy.transform.position, head.transform.position), 4);
    }
}
