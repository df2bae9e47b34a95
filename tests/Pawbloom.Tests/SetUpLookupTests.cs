/*
 * Each case breaks one dependency in a running room, adds a component that needs it, and expects
 * an error in the log naming the missing piece and the scene. The breaking steps live in a
 * dictionary keyed by case name, and the theory's data pairs the same names with the expected
 * messages. The test builds a fresh room kit, lets it settle, notes the length of the log, runs
 * the case, and searches only the lines added after that. It then keeps the room running to show
 * that the missing piece does not stop it.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// A piece a component needs from the scene and does not find is an error at the component's set-up that names
/// the piece and the scene, and the room goes on. Each case takes one piece out of the real room (renamed,
/// retagged or destroyed), then sets up a fresh copy of the component that needs it.
/// </summary>
public sealed class SetUpLookupTests
{
    /// <summary>
    /// The keys must match the names in the theory's data exactly, or the look-up in the test
    /// throws. An action must take its piece away before it adds the component, because the
    /// component may search as soon as it is added.
    /// </summary>
    private static readonly Dictionary<string, Action<PuppyRoomKit>> Cases = new()
    {
        ["hud without its canvas"] = k =>
        {
            // Renaming is enough for a piece found by name: the canvas and its children stay in
            // the scene, but the path no longer leads to them.
            GameObject.Find("Canvas")!.name = "Elsewhere";
            new GameObject("HUD").AddComponent<PuppyRoomUIManager>();
        },
        ["hud without its status view"] = k =>
        {
            GameObject.Find("Canvas/StatusView")!.name = "Gone";
            new GameObject("HUD").AddComponent<PuppyRoomUIManager>();
        },
        ["hud without its food button"] = k =>
        {
            // The button is searched for by name below the canvas, so this case does not depend on
            // how deep it sits.
            _rename(GameObject.Find("Canvas")!.transform, "FoodButton", "Gone");
            new GameObject("HUD").AddComponent<PuppyRoomUIManager>();
        },
        ["hud without the food manager"] = k =>
        {
            // A piece found by its type cannot be hidden by renaming, so the component itself is
            // destroyed.
            _gone(k, GameObject.FindObjectOfType<GrowFoodManager>()!);
            new GameObject("HUD").AddComponent<PuppyRoomUIManager>();
        },
        ["food manager without the growth model"] = k =>
        {
            _gone(k, GameObject.FindObjectOfType<GrowModel>()!);
            new GameObject("Food").AddComponent<GrowFoodManager>();
        },
        ["lifecycle without the puppy"] = k =>
        {
            k.puppy.name = "Stray";
            // The new component is switched off before the next frame, so the second lifecycle
            // does not run enabled beside the room's own. Its error is expected all the same.
            new GameObject("Lifecycle").AddComponent<GrowAppManager>().enabled = false;
        },
        ["lifecycle without the curtain"] = k =>
        {
            _gone(k, GameObject.FindObjectOfType<LoadingView>()!);
            new GameObject("Lifecycle").AddComponent<GrowAppManager>().enabled = false;
        },
        ["notices without the puppy"] = k =>
        {
            k.puppy.name = "Stray";
            new GameObject("Notices").AddComponent<GrowNoticeManager>();
        },
        ["area without its box"] = k =>
        {
            // The box is looked up by tag, so the tag is changed and the name left alone.
            GameObject.FindWithTag("AreaSizeSupporter")!.tag = "Untagged";
            new GameObject("Area").AddComponent<GrowAreaManager>();
        },
        ["camera without the puppy"] = k =>
        {
            k.puppy.name = "Stray";
            new GameObject("Camera").AddComponent<PuppyCamera>();
        },
        ["dialogs without the canvas"] = k =>
        {
            GameObject.Find("Canvas")!.name = "Elsewhere";
            new GameObject("Dialogs").AddComponent<GrowDialogManager>();
        },
        ["ticker without the canvas"] = k =>
        {
            GameObject.Find("Canvas")!.name = "Elsewhere";
            new GameObject("Ticker").AddComponent<GrowTickerManager>();
        },
        ["heart meter without its fill"] = k =>
        {
            PuppyReactionUIManager meter = new GameObject("Reaction").AddComponent<PuppyReactionUIManager>();
            // The meter is assigned but has no child, so the look-up fails one level down and the
            // message names the path "EmptyMeter/Content".
            meter.meter = new GameObject("EmptyMeter");
        },
        ["room controller without the heart meter"] = k =>
        {
            // Inactive objects are included in the search, so the meter is found even while it is
            // not on display.
            _gone(k, GameObject.FindObjectOfType<PuppyReactionUIManager>(includeInactive: true)!);
            GameObject stray = GrowRoomBuilder.buildPuppy(1f);
            // The second puppy is renamed before it gets its behaviour, so it does not answer to
            // "Puppy" and only the heart meter is missing when its controller is set up.
            stray.name = "SecondPuppy";
            GrowRoomBuilder.addPuppyBehaviour(stray);
        },
        ["voice input without the puppy"] = k =>
        {
            // Only the controller component goes; the puppy object keeps its name. The expected
            // message therefore names the type and not an object.
            _gone(k, k.controller);
            new GameObject("Mic").AddComponent<MicInput>();
        },
    };

    // Destroyed at the end of a frame, as the platform destroys.
    private static void _gone(PuppyRoomKit k, Component c)
    {
        GameObject.Destroy(c);
        // Without this frame the destroyed component would still be there when the new one
        // searches, and no error would come.
        k.Step();
    }

    /// <summary>
    /// Walks the tree depth first and renames each match, in whatever branch it lies. It does not
    /// look below a match, so children of a renamed object keep their names.
    /// </summary>
    private static void _rename(Transform root, string name, string to)
    {
        foreach (Transform child in root.children)
        {
            if (child.name == name) child.gameObject.name = to;
            else _rename(child, name, to);
        }
    }

    /// <summary>
    /// The message shows how a piece was looked up: a quoted path for a search by name, a bare type
    /// name for a search by component, and "object tagged" for a search by tag.
    /// </summary>
    [Theory]
    [InlineData("hud without its canvas", "PuppyRoomUIManager: no \"Canvas\" in scene room_for_release")]
    [InlineData("hud without its status view", "PuppyRoomUIManager: no \"Canvas/StatusView\" in scene room_for_release")]
    [InlineData("hud without its food button", "PuppyRoomUIManager: no \"Canvas/ButtonsView/FoodButton\" in scene room_for_release")]
    [InlineData("hud without the food manager", "PuppyRoomUIManager: no GrowFoodManager in scene room_for_release")]
    [InlineData("food manager without the growth model", "GrowFoodManager: no GrowModel in scene room_for_release")]
    [InlineData("lifecycle without the puppy", "GrowAppManager: no \"Puppy\" in scene room_for_release")]
    [InlineData("lifecycle without the curtain", "GrowAppManager: no LoadingView in scene room_for_release")]
    [InlineData("notices without the puppy", "GrowNoticeManager: no \"Puppy\" in scene room_for_release")]
    [InlineData("area without its box", "GrowAreaManager: no object tagged \"AreaSizeSupporter\" in scene room_for_release")]
    [InlineData("camera without the puppy", "PuppyCamera: no \"Puppy\" in scene room_for_release")]
    [InlineData("dialogs without the canvas", "GrowDialogManager: no \"Canvas\" in scene room_for_release")]
    [InlineData("ticker without the canvas", "GrowTickerManager: no \"Canvas\" in scene room_for_release")]
    [InlineData("heart meter without its fill", "PuppyReactionUIManager: no \"EmptyMeter/Content\" in scene room_for_release")]
    [InlineData("room controller without the heart meter", "PuppyRoomController: no PuppyReactionUIManager in scene room_for_release")]
    [InlineData("voice input without the puppy", "MicInput: no PuppyController in scene room_for_release")]
    public void A_missing_piece_is_an_error_at_set_up_naming_it_and_the_scene_and_the_room_goes_on(string name, string expected)
    {
        var k = new PuppyRoomKit();
        k.Run(1f);
        // Lines logged while the room started are skipped by this count, so an earlier error
        // cannot satisfy the check.
        int before = k.host.log.Lines.Count;

        Cases[name](k);
        // Look-ups made once the scene has started happen in the next frame.
        k.Step();
        List<string> errors = k.host.log.Lines.Skip(before).Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // Other errors may appear beside the expected one, since a removed piece can be missed by
        // more than one look-up; the expected text must match a whole message.
        Assert.Contains(expected, errors);

        // Exceptions are rethrown in this kit: a null met later would fail here.
        k.Run(5f);
        // The two longer runs add up to six seconds, about 360 frames at 60 a second, so passing
        // 300 shows that frames kept coming after the error.
        Assert.True(k.runtime.frameCount > 300);
    }
}
