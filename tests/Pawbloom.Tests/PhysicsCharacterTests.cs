/*
 * Checks what stops a CharacterController and what it passes through. `Move` does its work at
 * once, so the first test reads the position straight after a single call without stepping the
 * host. The second alternates `Move` with host steps, because a kinematic toy has to be carried
 * along at the same time. The expected positions are worked out from the controller's radius and
 * the obstacle's near face.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

public sealed class PhysicsCharacterTests
{
    private readonly HeadlessHost _host = PhysicsKit.Host();

    private Runtime rt => _host.runtime;

    /// <summary>
    /// The near face of the obstacle is at 1.1 - 0.1 = 1.0, and the centre stops one radius before
    /// it, at 0.9. An end at 2 means the whole move went through.
    /// </summary>
    [Theory]
    // What stands 1.1 to the right (0.1 thick to each side) of a character of radius 0.1 moving 2 to the right; where it ends.
    [InlineData("static box", 0.9f)]
    [InlineData("static sphere", 0.9f)]
    [InlineData("static capsule", 0.9f)]
    [InlineData("trigger", 2f)]
    [InlineData("toy ball", 2f)]
    [InlineData("kinematic toy", 2f)]
    [InlineData("disabled box", 2f)]
    [InlineData("inactive box", 2f)]
    public void Only_static_solids_stop_the_character(string obstacle, float endX)
    {
        var thing = new GameObject(rt, obstacle);
        thing.transform.position = new Vector3(1.1f, 0.15f, 0f);
        switch (obstacle)
        {
            case "static box": thing.AddComponent<BoxCollider>().size = new Vector3(0.2f, 1f, 1f); break;
            case "static sphere": thing.AddComponent<SphereCollider>().radius = 0.1f; break;
            case "static capsule":
                CapsuleCollider capsule = thing.AddComponent<CapsuleCollider>();
                capsule.radius = 0.1f;
                capsule.height = 1f;
                break;
            // The size is left at its default of 1, so the box spans x 0.6 to 1.6 and lies right
            // across the path.
            case "trigger": thing.AddComponent<BoxCollider>().isTrigger = true; break;
            case "toy ball":
                thing.AddComponent<SphereCollider>().radius = 0.1f;
                thing.AddComponent<Rigidbody>().useGravity = false;
                break;
            case "kinematic toy":
                thing.AddComponent<SphereCollider>().radius = 0.1f;
                thing.AddComponent<Rigidbody>().isKinematic = true;
                break;
            case "disabled box": thing.AddComponent<BoxCollider>().enabled = false; break;
            case "inactive box":
                thing.AddComponent<BoxCollider>();
                thing.SetActive(false);
                break;
        }
        var body = new GameObject(rt, "Puppy");
        CharacterController cc = body.AddComponent<CharacterController>();
        cc.radius = 0.1f;

        // No step lies between building the obstacle and this call, so switching a collider off or
        // making it a trigger has to count immediately.
        cc.Move(new Vector3(2f, 0f, 0f));

        Assert.Equal(endX, body.transform.position.X, 2);
    }

    [Fact]
    public void A_toy_carried_in_the_mouth_does_not_stop_its_carrier()
    {
        PhysicsKit.Box(rt, "Floor", new Vector3(0f, -0.05f, 0f), new Vector3(10f, 0.1f, 10f));
        var puppy = new GameObject(rt, "Puppy");
        CharacterController cc = puppy.AddComponent<CharacterController>();
        cc.radius = 0.1f;
        var mouth = new GameObject(rt, "Mouth");
        mouth.transform.SetParent(puppy.transform, false);
        // The toy's centre ends up 0.12 ahead of the puppy. With a radius of 0.08 it begins at
        // 0.04, within the controller's own radius of 0.1, so it would be in the way from the
        // first move if it counted as an obstacle.
        mouth.transform.localPosition = new Vector3(0f, 0.2f, 0.12f);
        Rigidbody toy = PhysicsKit.Ball(rt, Vector3.Zero, "Toy");
        toy.transform.SetParent(mouth.transform, false);
        toy.isKinematic = true;

        for (int i = 0; i < 60; i++)
        {
            // The downward part presses the puppy onto the floor, which keeps it grounded while y
            // stays at 0. The forward part adds up to 60 × 0.02 = 1.2.
            cc.Move(new Vector3(0f, -0.1f, 0.02f));
            _host.Step();
        }

        Assert.Equal(1.2f, puppy.transform.position.Z, 3);
        Assert.True(cc.isGrounded);
        Assert.Equal(0f, puppy.transform.position.Y, 3);
        Assert.Equal(puppy.transform.position + new Vector3(0f, 0.2f, 0.12f), toy.transform.position);
    }
}
