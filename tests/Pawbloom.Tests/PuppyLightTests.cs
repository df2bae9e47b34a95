using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>
/// The light the puppy is drawn with, as the renderer takes it for each of its parts: whichever way the close
/// cameras see its face, the face takes the same share of the room's light as in the begging close-up.
/// </summary>
public sealed class PuppyLightTests
{
    private const float DAYS_RAISED = 199f;

    /// <summary>How squarely the light falls on the face (the cosine between the face's forward and the way back to the light).</summary>
    private static float FaceLight(PuppyRoomKit k)
    {
        MeshRenderer skull = k.puppy.GetComponentsInChildren<MeshRenderer>().Single(r => r.gameObject.name == "Skull");
        Light sun = GameObject.FindObjectOfType<Light>()!;
        Vector3 falls = Light.DirectionFor(sun.transform.forward, skull, k.camera.transform.rotation);
        return Vector3.Dot(skull.transform.forward, -Vector3.Normalize(falls));
    }

    /// <summary>The mean over the frames in which <paramref name="during"/> holds, run until <paramref name="until"/>.</summary>
    private static float MeanWhile(PuppyRoomKit k, Func<bool> during, Func<bool> until, float limit)
    {
        var seen = new List<float>();
        k.RunUntil(until, limit, () =>
        {
            if (during()) seen.Add(FaceLight(k));
        });
        Assert.True(seen.Count > 30, $"only {seen.Count} frames in the state");
        return seen.Average();
    }

    /// <summary>Begging in close-up after a full heart meter, the camera settled in front of the face.</summary>
    private static float CloseUp()
    {
        var k = new PuppyRoomKit(seed: 3, fullness: 50f, daysRaised: DAYS_RAISED);
        k.PutPuppyInView();
        CallNear near = PuppyCallKit.FillMeter(k);
        k.RunUntil(() => near._faze == CallNear.Faze.SITHIGH, 10f);
        k.Run(1.5f);
        return MeanWhile(k, () => near._faze == CallNear.Faze.SITHIGH, () => near._faze != CallNear.Faze.SITHIGH, 20f);
    }

    private static PuppyRoomKit DayTwoHundred(float standAtZ)
    {
        var k = new PuppyRoomKit(seed: 7, fullness: 40f, daysRaised: DAYS_RAISED);
        // Where it stands when the meal or the toy comes decides from which side it is seen.
        for (int i = 0; i < 90; i++)
        {
            k.puppy.transform.position = new Vector3(0f, 0f, standAtZ);
            k.Step();
        }
        return k;
    }

    [Theory]
    // Waiting at the bowl, coming from the front of the room: it looks away from the sun and toward the camera.
    [InlineData("meal from the front", -0.6f)]
    [InlineData("meal from the back", 2.0f)]
    // Sitting where it dropped the toy, which lay at the front corner.
    [InlineData("toy brought back", 0.8f)]
    public void The_face_takes_the_light_as_in_the_close_up_whichever_side_the_camera_sees_it_from(string state, float standAtZ)
    {
        float closeUp = CloseUp();
        PuppyRoomKit k = DayTwoHundred(standAtZ);
        float face;
        if (state.StartsWith("meal", StringComparison.Ordinal))
        {
            GameObject.Find("Canvas/ButtonsView/MainRow/FoodButton")!.GetComponent<Button>()!.Press();
            Eat eat = Assert.IsType<Eat>(k.state);
            k.RunUntil(() => eat._faze == Eat.Faze.FOOD_WAIT, 10f);
            // The close camera has come round in front of the face.
            k.Run(2f);
            face = MeanWhile(k, () => eat._faze == Eat.Faze.FOOD_WAIT, () => eat._faze != Eat.Faze.FOOD_WAIT, 10f);
        }
        else
        {
            GameObject.FindObjectOfType<PuppyPlayItemManager>()!.createPlayItemObject(new Vector3(1.5f, 0.2f, -0.85f));
            k.RunUntil(() => k.state is ItemPlay, 1f);
            var play = (ItemPlay)k.state!;
            k.RunUntil(() => play._faze == ItemPlay.Faze.SIT_CRY, 20f);
            face = MeanWhile(k, () => play._faze == ItemPlay.Faze.SIT_CRY, () => play._faze != ItemPlay.Faze.SIT_CRY, 5f);
        }

        Assert.True(closeUp > 0.4f, $"the close-up face is not lit from the front ({closeUp:F2})");
        // The begging pose lifts the face a little further into the light than sitting does.
        Assert.True(MathF.Abs(face - closeUp) < 0.2f, $"{state}: the face takes {face:F2} of the light, in the close-up {closeUp:F2}");
    }

    [Theory]
    // The rooms' own view, and the same height seen from the side and from behind.
    [InlineData(20f, 0f)]
    [InlineData(20f, 90f)]
    [InlineData(20f, 180f)]
    // Level with the face at a meal or a toy brought back, and from above where the camera climbs over the puppy.
    [InlineData(8f, 180f)]
    [InlineData(6f, -60f)]
    [InlineData(33f, 30f)]
    public void What_is_lit_from_the_view_gets_the_light_as_the_rooms_view_does_and_the_rest_keeps_the_scene_light(float pitch, float heading)
    {
        Vector3 light = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(50f, 25f, 0f));
        Quaternion camera = MathUtil.Euler(pitch, heading, 0f);
        var host = new HeadlessHost(seed: 1);
        MeshRenderer faceOn = new GameObject(host.runtime, "Face").AddComponent<MeshRenderer>();
        faceOn.litFromView = true;
        MeshRenderer prop = new GameObject(host.runtime, "Prop").AddComponent<MeshRenderer>();

        // Faces looking back along the view, straight and up at it (as a begging puppy's does), against the same
        // faces looking back at the room's view (along +Z, 20 degrees down), which sees them under the scene's light.
        Quaternion room = MathUtil.Euler(20f, 0f, 0f);
        foreach (Vector3 face in new[] { -Vector3.UnitZ, Vector3.Normalize(new Vector3(0f, 0.5f, -1f)) })
        {
            float seen = Vector3.Dot(Vector3.Transform(face, camera), -Light.DirectionFor(light, faceOn, camera));
            Assert.Equal(Vector3.Dot(Vector3.Transform(face, room), -light), seen, 3);
        }
        Assert.Equal(light, Light.DirectionFor(light, prop, camera));
    }

    [Theory]
    // The close-up looks up at the begging face: the light stays above it as for a camera at 5 degrees.
    [InlineData(-17f, -135f, 5f)]
    [InlineData(-40f, 10f, 5f)]
    // Looking steeply down, it stays as for a camera at 35 degrees.
    [InlineData(60f, 30f, 35f)]
    public void The_light_follows_a_cameras_pitch_only_so_far(float pitch, float heading, float asAt)
    {
        Vector3 light = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(50f, 25f, 0f));
        var host = new HeadlessHost(seed: 1);
        MeshRenderer faceOn = new GameObject(host.runtime, "Face").AddComponent<MeshRenderer>();
        faceOn.litFromView = true;

        Vector3 at = Light.DirectionFor(light, faceOn, MathUtil.Euler(pitch, heading, 0f));
        Vector3 stopped = Light.DirectionFor(light, faceOn, MathUtil.Euler(asAt, heading, 0f));
        Assert.True(Vector3.Distance(at, stopped) < 1e-4f, $"at {pitch} degrees the light falls along {at}, at {asAt} along {stopped}");
        // So far it has turned with the camera, away from where it falls for the room's view.
        Vector3 room = Light.DirectionFor(light, faceOn, MathUtil.Euler(20f, heading, 0f));
        Assert.True(Vector3.Distance(stopped, room) > 0.1f, $"at {asAt} degrees the light falls along {stopped} as for the room's view");
        // Still from above: a face looking up at the close-up takes it from over the camera, not from below it.
        Assert.True(at.Y < -0.5f, $"the light rises to {at}");
    }

    [Theory]
    [InlineData("room")]
    [InlineData("park")]
    public void Every_part_of_the_puppy_and_what_it_wears_is_lit_from_the_view_and_the_room_is_not(string scene)
    {
        Action<ISettingsStore> wearing = store =>
        {
            store.SetInt("decoration_hat_master_id", 104);
            store.SetInt("decoration_bandana_master_id", 206);
        };
        GameObject puppy = scene == "room" ? new PuppyRoomKit(beforeLoad: wearing).puppy : new ParkKit(beforeLoad: wearing).puppy;
        PuppyBody body = puppy.GetComponent<PuppyBody>()!;
        Assert.NotEmpty(body.hatPoint.gameObject.GetComponentsInChildren<MeshRenderer>());
        Assert.NotEmpty(body.bandanaPoint.gameObject.GetComponentsInChildren<MeshRenderer>());

        MeshRenderer[] parts = puppy.GetComponentsInChildren<MeshRenderer>().ToArray();
        Assert.All(parts, r => Assert.True(r.litFromView, $"{r.gameObject.name} is lit by the scene's light alone"));
        MeshRenderer[] world = GameObject.FindObjectsOfType<MeshRenderer>().Except(parts).ToArray();
        Assert.NotEmpty(world);
        Assert.All(world, r => Assert.False(r.litFromView, $"{r.gameObject.name} of the {scene} turns its light with the camera"));
    }
}
