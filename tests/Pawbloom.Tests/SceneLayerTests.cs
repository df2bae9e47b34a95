using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;
using Pawbloom.Rendering;

namespace Pawbloom.Tests;

/// <summary>
/// The still part of the scene is drawn into its layer once and laid down under the moving meshes after: again only
/// when the camera moves, the window is resized, the light changes, or a still mesh is added, taken away, moved or
/// recoloured; a mesh that comes to rest joins it, one that moves again leaves it. A frame laid over the layer draws
/// the same meshes, in the same state, as the whole scene drawn straight.
/// </summary>
public sealed class SceneLayerTests
{
    private const int W = 540, H = 960;

    // A small room: a floor, a wall and a sofa that never move, a ball that rolls, a glass that stands still but is
    // see-through (never in the layer), and a sun.
    public sealed class Room : IDisposable
    {
        public readonly HeadlessHost host = FrameKit.Host();
        public readonly SceneRenderer renderer = SceneRenderer.WithoutGl();
        public GameObject camera = null!, sofa = null!, ball = null!, glass = null!, sun = null!;
        public bool ballRolls = true;
        public int width = W, frame;

        public Room()
        {
            renderer.layered = true;
            FrameKit.Load(host, "still layer", () =>
            {
                camera = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
                camera.AddComponent<Camera>();
                camera.transform.position = new Vector3(0f, 1.2f, -4f);
                sun = new GameObject("Sun");
                sun.AddComponent<Light>();
                sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.9f, 0f);
                Mesh("floor", PrimitiveShape.Cube, new Vector3(0f, -0.05f, 0f), new Vector3(6f, 0.1f, 6f), 1f);
                Mesh("wall", PrimitiveShape.Cube, new Vector3(0f, 1.5f, 3f), new Vector3(6f, 3f, 0.1f), 1f);
                sofa = Mesh("sofa", PrimitiveShape.Cube, new Vector3(-1.5f, 0.4f, 1.5f), new Vector3(1.6f, 0.8f, 0.7f), 1f);
                ball = Mesh("ball", PrimitiveShape.Sphere, new Vector3(0.5f, 0.15f, 0f), new Vector3(0.3f), 1f);
                ball.GetComponent<MeshRenderer>()!.castShadow = true;
                glass = Mesh("glass", PrimitiveShape.Cylinder, new Vector3(1.5f, 0.2f, 1f), new Vector3(0.2f, 0.4f, 0.2f), 0.5f);
            });
        }

        public static GameObject Mesh(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, float alpha)
        {
            var go = new GameObject(name);
            go.transform.position = position;
            go.transform.localScale = scale;
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.shape = shape;
            r.color = new Vector4(0.8f, 0.6f, 0.5f, alpha);
            return go;
        }

        /// <summary>Runs frames; returns how each used the layer.</summary>
        public List<SceneLayerUse> Run(int frames, Action<int>? each = null)
        {
            var uses = new List<SceneLayerUse>();
            for (int i = 0; i < frames; i++)
            {
                each?.Invoke(i);
                if (ballRolls) ball.transform.position = new Vector3(0.5f + 0.4f * MathF.Sin(frame * 0.05f), 0.15f, 0f);
                host.runtime.Step(1 / 60f);
                renderer.Build(host.runtime, width, H);
                uses.Add(renderer.lastLayerUse);
                frame++;
            }
            return uses;
        }

        public void Dispose() => renderer.Dispose();
    }

    public static TheoryData<string, Action<Room, int>, int, int> Changes => new()
    {
        // What changes, done on frame i of the frames of the event, over how many of them, and the redraws it costs.
        { "the camera moved", (r, i) => r.camera.transform.position += new Vector3(0.01f, 0f, 0f), 20, 1 },
        { "the camera turned", (r, i) => r.camera.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.002f * (i + 1), 0f, 0f), 10, 1 },
        { "the window resized", (r, i) => r.width = W + 60, 1, 1 },
        { "the light turned", (r, i) => r.sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.9f, 0f), 1, 1 },
        { "a still mesh added", (r, i) => Room.Mesh("lamp", PrimitiveShape.Cylinder, new Vector3(2f, 0.6f, 2f), new Vector3(0.2f, 1.2f, 0.2f), 1f), 1, 1 },
        { "a still mesh taken away", (r, i) => GameObject.Destroy(r.sofa), 1, 1 },
        { "a still mesh hidden", (r, i) => r.sofa.SetActive(false), 1, 1 },
        // The mesh leaves the layer when it changes and comes back once it has held still again.
        { "a still mesh moved once", (r, i) => r.sofa.transform.position += new Vector3(0.2f, 0f, 0f), 1, 2 },
        { "a still mesh recoloured", (r, i) => r.sofa.GetComponent<MeshRenderer>()!.color = new Vector4(0.5f, 0.7f, 0.9f, 1f), 1, 2 },
    };

    [Fact]
    public void Nothing_changing_never_draws_the_layer_again()
    {
        using var room = new Room();
        room.Run(120);
        int before = room.renderer.layer.redraws;
        Assert.All(room.Run(600), u => Assert.Equal(SceneLayerUse.Kept, u));
        Assert.Equal(before, room.renderer.layer.redraws);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_the_still_part_draws_the_layer_again_and_then_keeps_it(string what, Action<Room, int> change, int frames, int redraws)
    {
        using var room = new Room();
        room.Run(120);
        Assert.All(room.Run(60), u => Assert.Equal(SceneLayerUse.Kept, u));
        int before = room.renderer.layer.redraws;

        List<SceneLayerUse> during = room.Run(40 + StillTracker.STILL_FRAMES, i => { if (i < frames) change(room, i); });
        List<SceneLayerUse> after = room.Run(120);

        Assert.True(room.renderer.layer.redraws == before + redraws, $"{what}: drawn again {room.renderer.layer.redraws - before} times, not {redraws} ({string.Join(",", during)})");
        Assert.Contains(SceneLayerUse.Redrawn, during);
        Assert.All(after, u => Assert.Equal(SceneLayerUse.Kept, u));
    }

    [Fact]
    public void Frames_like_the_last_keep_the_layer_and_a_rolling_ball_or_a_see_through_glass_never_enters_it()
    {
        using var room = new Room();
        List<SceneLayerUse> uses = room.Run(600);
        // Nothing is still before its first STILL_FRAMES frames; then one frame drawn straight, one drawing the layer.
        Assert.All(uses.Take(StillTracker.STILL_FRAMES), u => Assert.Equal(SceneLayerUse.None, u));
        Assert.Equal(1, room.renderer.layer.redraws);
        Assert.All(uses.Skip(StillTracker.STILL_FRAMES + 2), u => Assert.Equal(SceneLayerUse.Kept, u));
        Assert.Equal(3, room.renderer.lastLayerMeshCount); // floor, wall, sofa

        // In a kept frame only the ball and the glass are drawn; the layer is laid down before them.
        List<DrawCommand> kept = room.renderer.drawList.commands.ToArray().ToList();
        int laid = kept.FindIndex(c => c.op == DrawOp.LayerWithDepth);
        Assert.True(laid >= 0, "the layer is laid down");
        Assert.DoesNotContain(kept, c => c.op == DrawOp.BeginTextureMode);
        Assert.Equal(new[] { "sphere 16x24", "cylinder", "shadow" }.Order(), kept.Where(c => c.op == DrawOp.Mesh).Select(c => c.meshKind!).Order());
        Assert.True(kept.FindIndex(c => c.op == DrawOp.Mesh) > laid, "the moving meshes are drawn over the layer");
    }

    [Fact]
    public void A_ball_that_comes_to_rest_joins_the_layer_and_leaves_it_when_it_rolls_again()
    {
        using var room = new Room();
        room.Run(120);
        room.ballRolls = false;
        room.Run(StillTracker.STILL_FRAMES + 10);
        Assert.Equal(4, room.renderer.lastLayerMeshCount);
        Assert.Equal(SceneLayerUse.Kept, room.renderer.lastLayerUse);
        room.ballRolls = true;
        room.Run(10);
        Assert.Equal(3, room.renderer.lastLayerMeshCount);
        Assert.Equal(3, room.renderer.layer.redraws); // at first, when the ball joined, when it left
    }

    [Fact]
    public void A_window_dragged_through_sizes_makes_one_target_when_it_rests_not_one_for_each_size()
    {
        using var room = new Room();
        room.Run(120);
        int made = room.renderer.layer.targetsMade;
        List<SceneLayerUse> dragging = room.Run(30, i => room.width = W + 2 * (i + 1));
        Assert.All(dragging, u => Assert.Equal(SceneLayerUse.None, u));
        Assert.Equal(made, room.renderer.layer.targetsMade);
        room.Run(5);
        Assert.Equal(made + 1, room.renderer.layer.targetsMade);
        Assert.Equal(SceneLayerUse.Kept, room.renderer.lastLayerUse);
    }

    [Fact]
    public void A_camera_that_never_rests_draws_straight_without_ever_drawing_the_layer()
    {
        using var room = new Room();
        List<SceneLayerUse> uses = room.Run(300, i => room.camera.transform.position += new Vector3(0.001f, 0f, 0f));
        Assert.All(uses, u => Assert.Equal(SceneLayerUse.None, u));
        Assert.Equal(0, room.renderer.layer.redraws);
    }

    // Each mesh call with the culling it is drawn under, in a form two lists can be compared by.
    private static List<string> MeshCalls(ReadOnlySpan<DrawCommand> commands)
    {
        var calls = new List<string>();
        bool cull = true, front = false;
        foreach (ref readonly DrawCommand c in commands)
        {
            if (c.op == DrawOp.BackfaceCulling) cull = c.enable;
            else if (c.op == DrawOp.CullFront) front = c.enable;
            else if (c.op == DrawOp.Mesh) calls.Add($"{c.meshKind} {c.transform} {c.color} cull {cull} front {front}");
        }
        calls.Sort(StringComparer.Ordinal);
        return calls;
    }

    [Fact]
    public void Over_a_scripted_minute_every_frame_draws_what_the_whole_scene_drawn_straight_draws()
    {
        using var room = new Room();
        using SceneRenderer straight = SceneRenderer.WithoutGl();
        // The layer's contents as they stand, kept from the frame that drew it.
        List<string> layerMeshes = new();
        var uses = new Dictionary<SceneLayerUse, int>();
        for (int f = 0; f < 3600; f++)
        {
            // A minute of a room: the camera eases to a new spot now and then, a lamp is put down and taken away,
            // the ball rests for a while, the window is resized once.
            if (f % 900 is >= 300 and < 330) room.camera.transform.position += new Vector3(0.004f, 0f, 0.002f);
            if (f == 1200) Room.Mesh("lamp", PrimitiveShape.Cylinder, new Vector3(2f, 0.6f, 2f), new Vector3(0.2f, 1.2f, 0.2f), 1f);
            if (f == 2000) GameObject.Destroy(GameObject.Find("lamp")!);
            if (f == 2400) room.width = W + 60;
            room.ballRolls = f is < 1500 or > 1900;
            room.Run(1);
            SceneLayerUse use = room.renderer.lastLayerUse;
            uses[use] = uses.GetValueOrDefault(use) + 1;

            ReadOnlySpan<DrawCommand> frame = room.renderer.drawList.commands;
            if (use == SceneLayerUse.Redrawn)
            {
                int end = frame.ToArray().ToList().FindIndex(c => c.op == DrawOp.EndTextureMode);
                layerMeshes = MeshCalls(frame[..end]);
                frame = frame[(end + 1)..];
            }
            List<string> drawn = MeshCalls(frame);
            if (use != SceneLayerUse.None) drawn = drawn.Concat(layerMeshes).Order(StringComparer.Ordinal).ToList();
            straight.Build(room.host.runtime, room.width, H);
            List<string> whole = MeshCalls(straight.drawList.commands);
            Assert.True(whole.SequenceEqual(drawn), $"frame {f} ({use}): {whole.Except(drawn).FirstOrDefault()} / {drawn.Except(whole).FirstOrDefault()}");
        }
        // Most of the minute keeps the layer.
        Assert.True(uses.GetValueOrDefault(SceneLayerUse.Kept) > 3000, string.Join(", ", uses));
    }
}
