/*
 * Sets up one small scene of eight meshes, runs a frame, lets a SceneRenderer made without GL
 * build its draw list, and replays that list to learn which mesh was drawn when and under which
 * culling. DrawnMeshes does this afresh on each call, and the three tests look at different parts
 * of its result: the order of the names, the culling of one named mesh, and the state left at the
 * end. Meshes are recognised by colour, so the red written into the scene and the red read back
 * must stay in step.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;
using Pawbloom.Rendering;

namespace Pawbloom.Tests;

/// <summary>
/// The scene's draw list, worked out without GL: closed meshes are drawn with their back faces culled (the front ones
/// for a mirrored mesh), two-sided ones with culling off, opaque meshes nearest first and see-through ones after them,
/// farthest first; raylib's own culling is back on after the scene.
/// </summary>
public sealed class SceneDrawOrderTests
{
    // Each mesh carries its own red level, to find it again in the list.
    private static readonly (string name, PrimitiveShape shape, Vector3 position, Vector3 scale, float alpha, bool twoSided)[] Fixture =
    {
        ("far cylinder", PrimitiveShape.Cylinder, new(0f, 0f, 6f), Vector3.One, 1f, false),
        ("near cube", PrimitiveShape.Cube, new(0f, 0f, -2f), Vector3.One, 1f, false),
        ("glass near", PrimitiveShape.Sphere, new(0.5f, 0f, -1f), Vector3.One, 0.5f, false),
        ("mirrored cube", PrimitiveShape.Cube, new(1f, 0f, 2f), new(-1f, 1f, 1f), 1f, false),
        ("mid sphere", PrimitiveShape.Sphere, new(0f, 0f, 0f), Vector3.One, 1f, false),
        ("plane seen from below", PrimitiveShape.Plane, new(0f, 2f, 4f), Vector3.One, 1f, true),
        ("glass far", PrimitiveShape.Cube, new(-0.5f, 0f, 5f), Vector3.One, 0.5f, false),
        ("cone", PrimitiveShape.Cone, new(-1f, 0f, 3f), new(0.5f, 1f, 0.5f), 1f, false),
    };

    /// <summary>
    /// The faces left out while a mesh is drawn, worked out from the replayed commands rather than
    /// read from the renderer.
    /// </summary>
    public enum Culled { None, Back, Front }

    private static List<(string name, Culled culled)> DrawnMeshes(out bool cullingOnAfter, out bool backAfter)
    {
        HeadlessHost host = FrameKit.Host();
        FrameKit.Load(host, "draw order", () =>
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 0.5f, -5f);
            for (int i = 0; i < Fixture.Length; i++)
            {
                var (name, shape, position, scale, alpha, twoSided) = Fixture[i];
                var go = new GameObject(name);
                go.transform.position = position;
                go.transform.localScale = scale;
                MeshRenderer r = go.AddComponent<MeshRenderer>();
                r.shape = shape;
                // Red runs from 20 for the first entry to 160 for the eighth. Steps of 20 fit
                // below 255 for up to twelve entries (240); a thirteenth would need 260.
                r.color = new Vector4((i + 1) * 20 / 255f, 0.5f, 0.5f, alpha);
                r.twoSided = twoSided;
            }
        });
        host.runtime.Step(1 / 60f);
        using SceneRenderer renderer = SceneRenderer.WithoutGl();
        renderer.Build(host.runtime, 540, 960);

        var drawn = new List<(string, Culled)>();
        // The replay starts with culling on and back faces chosen, so a list without culling
        // commands would read as Back throughout.
        bool on = true, front = false;
        foreach (ref readonly DrawCommand c in renderer.drawList.commands)
        {
            // A culling command holds for the meshes after it until the next one. Red 80 gives 80
            // / 20 - 1 = 3, the mirrored cube. The front flag counts only while culling is on, so
            // None is decided first.
            if (c.op == DrawOp.BackfaceCulling) on = c.enable;
            else if (c.op == DrawOp.CullFront) front = c.enable;
            else if (c.op == DrawOp.Mesh && c.meshKind != "shadow") drawn.Add((Fixture[c.color.R / 20 - 1].name, !on ? Culled.None : front ? Culled.Front : Culled.Back));
        }
        cullingOnAfter = on;
        backAfter = !front;
        return drawn;
    }

    [Fact]
    public void Opaque_meshes_are_drawn_nearest_first_then_see_through_ones_farthest_first()
    {
        string[] order = DrawnMeshes(out _, out _).Select(d => d.name).ToArray();
        // From the camera at z -5 the opaque meshes lie 3, 5, 7, 8, 9 and 11 units away along z.
        // The glasses, at 10 and 4, come last although "glass near" is closer than the mid sphere.
        Assert.Equal(new[] { "near cube", "mid sphere", "mirrored cube", "cone", "plane seen from below", "far cylinder", "glass far", "glass near" }, order);
    }

    [Theory]
    [InlineData("near cube", Culled.Back)]
    [InlineData("mid sphere", Culled.Back)]
    [InlineData("cone", Culled.Back)]
    [InlineData("far cylinder", Culled.Back)]
    [InlineData("glass near", Culled.Back)]
    [InlineData("mirrored cube", Culled.Front)]
    [InlineData("plane seen from below", Culled.None)]
    public void A_closed_mesh_is_drawn_with_its_hidden_side_culled_and_a_two_sided_one_whole(string name, Culled expected)
    {
        // Assert.Single also fails if the mesh is missing or drawn twice.
        Assert.Equal(expected, Assert.Single(DrawnMeshes(out _, out _), d => d.name == name).culled);
    }

    [Fact]
    public void After_the_scene_raylib_culls_back_faces_again()
    {
        DrawnMeshes(out bool on, out bool back);
        Assert.True(on && back, $"culling {(on ? "on" : "off")}, {(back ? "back" : "front")} faces");
    }
}
