/*
 * Pins down which objects the static lookups of GameObject and the path walk of Transform can see.
 * BuildRoom sets up one hierarchy with active, inactive and kept objects, and the tests query it
 * by name, path, tag and type. Results are compared as root paths from getPathFromRoot, so a hit
 * on the wrong object of the same name would show. The static lookups skip inactive objects unless
 * asked to include them, whereas Transform.Find returns inactive children too.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

public sealed class FrameFindTests
{
    // Canvas/Panel/Label, Canvas/Panel/Off (inactive), Canvas/Button (tag "Player"),
    // Hidden (inactive root, tag "Player") with a Text child, Dog (tag "Player") kept across loads.
    private static HeadlessHost BuildRoom()
    {
        HeadlessHost host = FrameKit.Host();
        FrameKit.Load(host, "room", () =>
        {
            var canvas = new GameObject("Canvas");
            GameObject panel = FrameKit.Child(canvas.transform, "Panel");
            FrameKit.Child(panel.transform, "Label").AddComponent<Text>().text = "label";
            GameObject off = FrameKit.Child(panel.transform, "Off");
            off.AddComponent<Text>().text = "off";
            // Switched off by its own flag while its parent Panel stays active.
            off.SetActive(false);
            FrameKit.Child(canvas.transform, "Button").tag = "Player";

            var hidden = new GameObject("Hidden") { tag = "Player" };
            FrameKit.Child(hidden.transform, "HiddenLabel").AddComponent<Text>().text = "hidden";
            // Switching off the root hides HiddenLabel as well, though the child's own flag is not
            // touched.
            hidden.SetActive(false);
        });
        var dog = new GameObject("Dog") { tag = "Player" };
        // Moves Dog out of "room" to the objects that outlive a load, which also affects its place
        // in search results.
        GameObject.DontDestroyOnLoad(dog);
        host.Step();
        return host;
    }

    /// <summary>
    /// The null rows cover an object that is off itself, one under an inactive parent, a path with
    /// a missing last part, and "label", which differs from "Label" only in case.
    /// </summary>
    [Theory]
    [InlineData("Label", "Canvas/Panel/Label")]
    [InlineData("Canvas/Panel/Label", "Canvas/Panel/Label")]
    [InlineData("Canvas/Button", "Canvas/Button")]
    [InlineData("Panel", "Canvas/Panel")]
    [InlineData("Dog", "Dog")]
    [InlineData("Off", null)]
    [InlineData("Canvas/Panel/Off", null)]
    [InlineData("Hidden", null)]
    [InlineData("Hidden/HiddenLabel", null)]
    [InlineData("HiddenLabel", null)]
    [InlineData("Canvas/Nothing", null)]
    [InlineData("label", null)]
    public void Find_by_name_or_root_path_sees_only_active_objects(string query, string? expectedPath)
    {
        BuildRoom();
        GameObject? found = GameObject.Find(query);
        Assert.Equal(expectedPath, found == null ? null : QuobUtilityManager.getPathFromRoot(found.transform));
    }

    [Fact]
    public void Tags_and_types_are_found_among_active_objects_only_unless_asked()
    {
        HeadlessHost host = BuildRoom();
        // Dog comes before Button although it was created later, so kept objects are listed ahead
        // of those of the loaded scene. Hidden has the tag too but is inactive.
        Assert.Equal(new[] { "Dog", "Button" }, GameObject.FindGameObjectsWithTag("Player").Select(g => g.name));
        Assert.Equal("Dog", GameObject.FindWithTag("Player")?.name);
        Assert.Null(GameObject.FindWithTag("Enemy"));

        Assert.Equal("label", GameObject.FindObjectOfType<Text>()?.text);
        Assert.Equal(new[] { "label" }, GameObject.FindObjectsOfType<Text>().Select(t => t.text));
        // The order follows the hierarchy: Label and Off under Canvas, then the child of Hidden.
        Assert.Equal(new[] { "label", "off", "hidden" }, GameObject.FindObjectsOfType<Text>(includeInactive: true).Select(t => t.text));

        // Destroyed at the end of the frame: found until then, gone afterwards.
        GameObject.Destroy(GameObject.Find("Label"));
        Assert.Equal("label", GameObject.FindObjectOfType<Text>()?.text);
        host.Step();
        Assert.Null(GameObject.Find("Label"));
        // Two Text components still exist here, but both are inactive, so the search comes back
        // empty.
        Assert.Null(GameObject.FindObjectOfType<Text>());
    }

    /// <summary>
    /// A path starts at the direct children of the transform. "Label" is a grandchild of Canvas and
    /// gives null, while "Panel/Label" reaches it, and "Panel/Off" is found although it is
    /// inactive.
    /// </summary>
    [Theory]
    [InlineData("Panel", "Canvas/Panel")]
    [InlineData("Panel/Label", "Canvas/Panel/Label")]
    [InlineData("Panel/Off", "Canvas/Panel/Off")]
    [InlineData("Button", "Canvas/Button")]
    [InlineData("Label", null)]
    [InlineData("Panel/Nothing", null)]
    [InlineData("Nothing/Label", null)]
    public void Transform_find_walks_a_child_path_including_inactive_children(string path, string? expectedPath)
    {
        BuildRoom();
        Transform canvas = GameObject.Find("Canvas")!.transform;
        Transform? found = canvas.Find(path);
        Assert.Equal(expectedPath, found == null ? null : QuobUtilityManager.getPathFromRoot(found));
    }

    [Fact]
    public void Path_from_root_is_the_own_name_for_a_root_and_slash_joined_below()
    {
        BuildRoom();
        Transform canvas = GameObject.Find("Canvas")!.transform;
        Assert.Equal("Canvas", QuobUtilityManager.getPathFromRoot(canvas));
        Assert.Equal("Canvas/Panel", QuobUtilityManager.getPathFromRoot(canvas.Find("Panel")!));
        Assert.Equal("Canvas/Panel/Label", QuobUtilityManager.getPathFromRoot(canvas.Find("Panel/Label")!));

        // Re-parenting changes the path; names with spaces are kept as they are.
        Transform label = canvas.Find("Panel/Label")!;
        var other = new GameObject("Other Root");
        // The path is worked out from the present parents, so after the move the old Canvas/Panel
        // part is gone.
        label.SetParent(other.transform);
        Assert.Equal("Other Root/Label", QuobUtilityManager.getPathFromRoot(label));
    }
}
