/*
 * Plays the game's opening scene through OpeningStage and checks that it is shown once per
 * install. The rule rests on the stored key grow_opening_first_boot: without it the cut scene
 * plays, and with it set to 1 loading passes straight on to the room. The tests step frames and
 * then compare what the stage has recorded: scenes loaded, analytics events and audio events. A
 * natural end, a skip and a late skip must all come to a single room load. Tests that depend on
 * saved state pass in their own settings store, and the last one shares a folder on disk between
 * two launches.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>The opening once per install: played to its end, skipped, not shown again, and the room after it.</summary>
public sealed class OpeningManagerTests
{
    /// <summary>
    /// Compared whole with the dialog's message, so the {br} markers stay as they are and a change
    /// to the game's wording has to be repeated here.
    /// </summary>
    private const string WELCOME = "おめでとう！こいぬがあなたの家にやってきました！{br}{br}こいぬは少しずつ大きくなります。{br}{br}ご飯をあげたり、一緒に遊んであげたりしながら健やかに育ててください。";

    /// <summary>
    /// Gives null both when there is no dialog manager and when it has no current dialog, so a
    /// missing welcome fails the comparison instead of throwing.
    /// </summary>
    private static string? Dialog() => GameObject.FindObjectOfType<GrowDialogManager>()?.current?.message;

    [Fact]
    public void A_first_launch_plays_the_opening_to_its_end_then_the_room_welcomes_the_new_puppy()
    {
        // Kept in a local so the test can read the stored flag directly, beside the game that
        // writes it.
        var store = new MemorySettingsStore();
        using OpeningStage stage = OpeningStage.Shipped(store).Load();
        // Stored, and written out, before a frame of the opening has run.
        Assert.Equal(1, store.GetInt("grow_opening_first_boot"));
        Assert.Equal(GrowScenes.OPENING, stage.scene);

        stage.Step();
        Assert.Equal(new[] { "OpeningStart" }, stage.openingEvents);
        Assert.Contains(stage.audio.events, e => e.kind == AudioEventKind.Play && e.clip == "opening_arrival");

        // Still playing well into it; then the room, with the end sent after the start and nothing else.
        stage.Run(20f);
        Assert.Equal(GrowScenes.OPENING, stage.scene);
        // RunToRoom counts only from its own call, so the 20 s already run are added below. A room
        // reached 5 s later gives 25, within 15 to 30; one reached after 12 s more passes this
        // limit but fails the range at 32.
        float took = stage.RunToRoom(15f);
        Assert.InRange(20f + took, 15f, 30f);
        Assert.Equal(new[] { "OpeningStart", "OpeningEnd" }, stage.openingEvents);
        Assert.Equal(1, stage.roomLoads);

        // The room's music takes over and the tutorial's welcome comes up.
        stage.Run(3f);
        Assert.Equal(WELCOME, Dialog());
        Assert.Contains(stage.audio.events, e => e.kind == AudioEventKind.Play && e.clip == "dova5422_room");
        Assert.Equal(new[] { "OpeningStart", "OpeningEnd" }, stage.openingEvents);
    }

    public enum SkipBy { Button, Escape, Enter }

    /// <summary>
    /// The button's handler is called directly and no frame runs, while a key is only registered as
    /// input and needs the step to be read. After a key skip one frame has therefore already passed
    /// when the caller goes on.
    /// </summary>
    private static void Skip(OpeningStage stage, SkipBy how)
    {
        switch (how)
        {
            case SkipBy.Button:
                GameObject.Find("OpeningCanvas/SkipButton")!.GetComponent<Button>()!.Press();
                break;
            case SkipBy.Escape:
                stage.runtime.input.SetKeyDown(KeyCode.Escape);
                stage.Step();
                break;
            case SkipBy.Enter:
                stage.runtime.input.SetKeyDown(KeyCode.Return);
                stage.Step();
                break;
        }
    }

    [Theory]
    [InlineData(SkipBy.Button)]
    [InlineData(SkipBy.Escape)]
    [InlineData(SkipBy.Enter)]
    public void A_skip_sends_skip_then_end_and_loads_the_room_once_however_often_it_is_pressed(SkipBy how)
    {
        using OpeningStage stage = OpeningStage.Shipped().Start();
        stage.Run(3f);
        // Button and manager are both fetched before the skip, because the later presses must
        // reach the same objects that handled the first one.
        Button button = GameObject.Find("OpeningCanvas/SkipButton")!.GetComponent<Button>()!;
        Assert.True(button.gameObject.activeInHierarchy);
        Assert.Equal("スキップ", button.gameObject.GetComponentInChildren<Text>()!.text);

        PuppyOpeningManager manager = GameObject.FindObjectOfType<PuppyOpeningManager>()!;
        Skip(stage, how);
        // Pressed again before the room has come, and once more by the other way.
        button.Press();
        // With this the skip has been asked for three times, yet the exact event list below allows
        // one OpeningSkip and one OpeningEnd.
        manager.skip();
        stage.Step();
        Assert.True(stage.inRoom);
        Assert.Equal(new[] { "OpeningStart", "OpeningSkip", "OpeningEnd" }, stage.openingEvents);

        // After the hand-over a late skip (a press queued on the old scene) changes nothing.
        manager.skip();
        // Sixty more frames, so that a second room load or a late event would have time to show.
        stage.Run(1f);
        Assert.Equal(1, stage.roomLoads);
        Assert.Equal(new[] { "OpeningStart", "OpeningSkip", "OpeningEnd" }, stage.openingEvents);
    }

    [Fact]
    public void A_skip_after_the_end_loads_nothing_more()
    {
        using OpeningStage stage = OpeningStage.Shipped().Start();
        PuppyOpeningManager manager = GameObject.FindObjectOfType<PuppyOpeningManager>()!;
        // Nothing is skipped here, so OpeningEnd comes from the cut scene running out and no
        // OpeningSkip may appear in the list.
        stage.RunToRoom(30f);
        manager.skip();
        stage.Run(1f);
        Assert.Equal(1, stage.roomLoads);
        Assert.Equal(new[] { "OpeningStart", "OpeningEnd" }, stage.openingEvents);
    }

    [Fact]
    public void The_skip_button_stays_in_the_top_right_corner_clear_of_the_lines()
    {
        using OpeningStage stage = OpeningStage.Shipped().Start();
        RectTransform skip = GameObject.Find("OpeningCanvas/SkipButton")!.GetComponent<RectTransform>()!;
        (System.Numerics.Vector2 min, System.Numerics.Vector2 max) = skip.canvasRect;
        Canvas canvas = GameObject.Find("OpeningCanvas")!.GetComponent<Canvas>()!;
        (System.Numerics.Vector2 low, System.Numerics.Vector2 high) = canvas.GetComponent<RectTransform>()!.canvasRect;
        System.Numerics.Vector2 centre = (low + high) / 2f;
        // Y grows upwards on the canvas. Testing the button's lower left corner against the centre
        // puts the whole button in the top right quarter, and the upper bounds keep it inside the
        // canvas.
        Assert.True(min.X > centre.X && min.Y > centre.Y && max.X <= high.X && max.Y <= high.Y, $"skip button at {min}–{max} in a canvas of {low}–{high}");

        // Drawn after the curtain (over it), and never overlapping a line, the heart or the title.
        Transform parent = skip.transform.parent!;
        // Later siblings are drawn over earlier ones, so the button must stay the last child;
        // anything added to this parent after it breaks the check.
        Assert.Equal(parent.childCount - 1, skip.transform.GetSiblingIndex());
        foreach (string name in new[] { "Line1", "Line2", "Line3", "Heart", "Title" })
        {
            (System.Numerics.Vector2 a, System.Numerics.Vector2 b) = parent.Find(name)!.gameObject.GetComponent<RectTransform>()!.canvasRect;
            // Two rectangles are apart when one ends, on either axis, before the other begins.
            // Touching edges count as apart: a line ending at x = 600 is clear of a button
            // starting at 600.
            bool apart = b.X <= min.X || a.X >= max.X || b.Y <= min.Y || a.Y >= max.Y;
            Assert.True(apart, $"{name} at {a}–{b} overlaps the skip button at {min}–{max}");
        }
        // Always visible: nothing in the cut scene touches it.
        stage.Run(20f);
        Assert.True(skip.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_later_launch_goes_to_the_room_at_once_and_builds_no_opening_stage()
    {
        var store = new MemorySettingsStore();
        // The same key and value that the first launch test finds stored after its load.
        store.SetInt("grow_opening_first_boot", 1);
        using OpeningStage stage = OpeningStage.Shipped(store).Load();

        // Before any frame: the room is already built, and the opening held nothing but its manager.
        Assert.True(stage.inRoom);
        (string name, string[] roots) opening = Assert.Single(stage.loaded, l => l.name == GrowScenes.OPENING);
        // The root names were copied by the stage's sceneLoaded handler, so they can still be read
        // now that the room has replaced the opening.
        Assert.Equal(new[] { "PuppyOpeningManager" }, opening.roots);
        stage.Run(2f);
        Assert.Empty(stage.openingEvents);
        Assert.DoesNotContain(stage.audio.events, e => e.clip == "opening_arrival");
        Assert.Equal(1, stage.roomLoads);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Going_to_the_background_or_closing_during_the_opening_keeps_the_weight_and_sets_the_reminders_as_the_room_does(bool close)
    {
        var store = new MemorySettingsStore();
        // Dates the start DAYS_RAISED days before the host's clock, so the puppy already has an
        // age. The opening's own key is left unset, which is why the opening still plays.
        store.SetString("grow_start_time", DateUtil.toBinaryStr(HeadlessHost.DefaultStartUtc.AddDays(-BackgroundKit.DAYS_RAISED)));
        BackgroundKit.StoreThePuppy(store);
        using OpeningStage stage = OpeningStage.Shipped(store).Start();
        // Planted so that the exact comparison of reminders at the end fails if an old one
        // survives.
        BackgroundKit.LeaveAStaleReminder(stage.runtime);
        // Start has already run one frame, so 119 more make 120, exactly the 2 s handed to
        // RoomReminders below.
        stage.Run(2f - OpeningStage.FRAME);
        Assert.Equal(GrowScenes.OPENING, stage.scene);

        BackgroundKit.GoAway(stage.runtime, close);

        float weight = store.GetFloat("grow_last_size_value");
        Assert.True(weight > 1000f, $"the weight kept is {weight}");
        string[] reminders = BackgroundKit.Reminders(stage.host);
        // The third field of a reminder holds its minutes. The cast drops the fraction, so 59.9 is
        // compared as 59.
        Assert.Equal(BackgroundKit.MINUTES, reminders.Select(r => (int)double.Parse(r.Split('|')[2], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(BackgroundKit.RoomReminders(2f, close), reminders);
    }

    [Fact]
    public void Closing_the_game_during_the_opening_does_not_play_it_again()
    {
        // A new folder for each run, so no flag left by an earlier run can make the first launch
        // skip the opening.
        string data = Path.Combine(Path.GetTempPath(), "pawbloom-opening-close", Guid.NewGuid().ToString("N"));
        try
        {
            var first = new FileSettingsStore(data, new MemoryLog(), GrowSaveKey.isPlausible);
            using (OpeningStage stage = OpeningStage.Shipped(first).Start())
            {
                stage.Run(4f);
                Assert.Equal(GrowScenes.OPENING, stage.scene);
                // Already on disk while the opening plays, before any quit path has run.
                Assert.True(first.WaitForIdle(TimeSpan.FromSeconds(30)));
                Assert.Contains("grow_opening_first_boot", File.ReadAllText(Path.Combine(data, FileSettingsStore.FILE_NAME)));
                first.Close();
            }

            // A second store on the same folder shares no memory with the first, so it knows only
            // what reached the disk, as a real relaunch would.
            var again = new FileSettingsStore(data, new MemoryLog(), GrowSaveKey.isPlausible);
            using OpeningStage next = OpeningStage.Shipped(again).Load();
            Assert.True(next.inRoom);
            (string name, string[] roots) opening = Assert.Single(next.loaded, l => l.name == GrowScenes.OPENING);
            Assert.Equal(new[] { "PuppyOpeningManager" }, opening.roots);
            again.Close();
        }
        finally
        {
            // A folder that cannot be removed, or was never created, must not hide the test's own
            // result. A missing directory is also an IOException.
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
