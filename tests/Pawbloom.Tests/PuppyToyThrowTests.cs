using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>Throwing toys into the real room: where they start, how they fly, bounce and roll, and where they end.</summary>
public sealed class PuppyToyThrowTests
{
    private static PuppyPlayItemManager Manager() => GameObject.FindObjectOfType<PuppyPlayItemManager>()!;

    public static TheoryData<string, float, float, float, bool> Throws() => new()
    {
        // template, aimed at (x, z), resting height of its middle, bounces visibly
        { PlayItemTemplates.RUBBER_BALL, 0f, 0f, PlayItemTemplates.BALL_RADIUS, true },
        { PlayItemTemplates.RUBBER_BALL, -1f, 0.5f, PlayItemTemplates.BALL_RADIUS, true },
        { PlayItemTemplates.RUBBER_BALL, 1.6f, 2.6f, PlayItemTemplates.BALL_RADIUS, true },
        { PlayItemTemplates.CHEW_BONE, 1f, -0.5f, 0.025f, false },
        { PlayItemTemplates.CHEW_BONE, -1.2f, 2f, 0.025f, false },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_thrown_toy_flies_from_under_the_camera_then_comes_to_rest_on_the_floor_inside_the_room(string path, float x, float z, float restY, bool bounces)
    {
        var k = new PuppyRoomKit(3, fullness: 50f);
        k.Run(1f);
        Prefab prefab = k.runtime.resources.LoadTemplate(path)!;
        GameObject toy = prefab.Instantiate();
        Assert.NotNull(toy.GetComponent<PlayItem>());
        Rigidbody rb = toy.GetComponent<Rigidbody>()!;
        Assert.False(rb.isKinematic);

        Vector3 cam = k.camera.transform.position;
        var target = new Vector3(x, 0.2f, z);
        Manager()._ball(toy, target);
        var start = new Vector3(cam.X, 0.2f, cam.Z);
        Assert.Equal(start, toy.transform.position);
        Vector3 v = rb.velocity;
        Assert.True(Vector3.Distance(v, (target - start) * 2f) < 1e-4f, $"launched at {v}");

        // Keep the puppy out of the way in the far corner.
        void Park() => k.puppy.transform.position = new Vector3(x > 0f ? -1.7f : 1.7f, 0f, -0.9f);
        bool landed = false;
        float highestAfterLanding = 0f, travelledAfterLanding = 0f;
        Vector3 touchdown = default;
        k.RunUntil(() => rb.isSleeping, 30f, () =>
        {
            Park();
            Vector3 p = toy.transform.position;
            if (!landed && p.Y < restY + 0.012f)
            {
                landed = true;
                touchdown = p;
            }
            else if (landed)
            {
                highestAfterLanding = MathF.Max(highestAfterLanding, p.Y);
                travelledAfterLanding = MathF.Max(travelledAfterLanding, Vector2.Distance(new(p.X, p.Z), new(touchdown.X, touchdown.Z)));
            }
        });

        Vector3 rest = toy.transform.position;
        Assert.True(landed);
        Assert.InRange(rest.Y, restY - 0.012f, restY + 0.012f);
        Assert.InRange(rest.X, -GrowRoomBuilder.ROOM_HALF_WIDTH, GrowRoomBuilder.ROOM_HALF_WIDTH);
        Assert.InRange(rest.Z, GrowRoomBuilder.ROOM_FRONT_Z, GrowRoomBuilder.ROOM_BACK_Z);
        // It first came down the way it was thrown (walls and furniture may send it back from there).
        Vector2 thrown = Vector2.Normalize(new Vector2(target.X - start.X, target.Z - start.Z));
        Vector2 flown = new(touchdown.X - start.X, touchdown.Z - start.Z);
        Assert.True(Vector2.Dot(flown, thrown) > 0.9f * flown.Length() && flown.Length() > 0.2f, $"came down at {touchdown}, thrown from {start} at {target}");
        // The ball bounces up again after it first hits the floor and rolls on; the bone hardly leaves it.
        if (bounces) Assert.True(highestAfterLanding > restY + 0.03f, $"highest after landing {highestAfterLanding}");
        else Assert.True(highestAfterLanding < restY + 0.03f, $"highest after landing {highestAfterLanding}");
        Assert.True(travelledAfterLanding > 0.05f, $"moved only {travelledAfterLanding} after landing");

        k.Run(1f, Park);
        Assert.True(Vector3.Distance(rest, toy.transform.position) < 0.002f, "a resting toy moves on");
    }
}
