/*
 * Checks the picture quality choice from the button press to the value a starting host gets. The
 * panel tests build a SettingRoom and compare button colours, captions and canvas rectangles,
 * while the start tests hand a store to a bare HeadlessHost and let GrowScenes.register read it.
 * The key "grow_render_quality" in the store links the two sides, and the runtime's renderQuality
 * stands for what the current window was opened with. The note about the next start depends on
 * these two values, so the tests set them before the panel is opened.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Adapters;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// The settings panel's picture row: the three choices, the note while a choice waits for the next start, and
/// the choice reaching the host before its window opens on the next start and through a restart of raising.
/// </summary>
public sealed class SettingQualityRowTests
{
    /// <summary>
    /// The order is that of the captions expected below, and each index equals the number stored
    /// for that button: automatic 0, fine 1, light 2.
    /// </summary>
    private static readonly string[] Buttons = { "QualityAutoButton", "QualityFineButton", "QualityLightButton" };

    private static string FaceText(SettingRoom room, string button) =>
        room.Part(button).transform.Find("Text")!.gameObject.GetComponent<Text>()!.text;

    /// <summary>
    /// Goes through all three buttons, so the check also fails when the earlier choice stays lit
    /// beside the new one.
    /// </summary>
    private static void AssertChosen(SettingRoom room, string chosen)
    {
        foreach (string b in Buttons)
            Assert.Equal(b == chosen ? GrowSettingBuilder.FILL : GrowSettingBuilder.TRACK, room.Part(b).GetComponent<Image>()!.color);
    }

    [Theory]
    [InlineData("QualityFineButton", 1)]
    [InlineData("QualityLightButton", 2)]
    [InlineData("QualityAutoButton", 0)]
    public void A_choice_is_stored_shown_and_handed_to_the_next_start_before_its_window_opens(string button, int stored)
    {
        var store = new MemorySettingsStore();
        // The first room is closed before the second is built; only the store passes from one to
        // the other.
        using (var room = new SettingRoom(store: store))
        {
            room.Open();
            Assert.Equal("画質", room.Part("QualityCaption").GetComponent<Text>()!.text);
            Assert.Equal(new[] { "じどう", "きれい", "かるい" }, Buttons.Select(b => FaceText(room, b)));
            // Nothing stored: the renderer decides.
            AssertChosen(room, "QualityAutoButton");

            room.Press(room.Part(button));
            // The fallback of -1 tells a missing key from the automatic choice, which is stored as
            // 0.
            Assert.Equal(stored, store.GetInt("grow_render_quality", -1));
            AssertChosen(room, button);
        }
        using (var again = new SettingRoom(store: store))
        {
            again.Open();
            AssertChosen(again, button);
        }

        // No panel and no frame is needed here: registering the scenes must already set the
        // quality, because the window is opened after that.
        var next = new HeadlessHost(store: store);
        GrowScenes.register(next.runtime);
        // The stored number is cast straight to the enum, so the enum's numeric values are part of
        // the save format; reordering its members would change what existing saves mean.
        Assert.Equal((RenderQuality)stored, next.runtime.renderQuality);
    }

    [Fact]
    public void The_note_shows_while_the_choice_differs_from_the_window_s_and_goes_when_it_is_chosen_back()
    {
        var store = new MemorySettingsStore();
        // 2 is the light choice. Store and runtime are made to agree before the panel opens, so
        // the note has to start hidden.
        store.SetInt("grow_render_quality", 2);
        using var room = new SettingRoom(store: store);
        // The window of this run was opened light.
        room.runtime.renderQuality = RenderQuality.Light;
        room.Open();
        GameObject note = room.Part("QualityNote");
        Assert.Equal("つぎの起動で切りかわります", note.GetComponent<Text>()!.text);
        Assert.False(note.activeInHierarchy);

        room.Press(room.Part("QualityFineButton"));
        Assert.True(note.activeInHierarchy);
        // Nothing about this window changes: it keeps what it was opened with.
        Assert.Equal(RenderQuality.Light, room.runtime.renderQuality);
        // Automatic differs from light as well, so the note stays; only the very choice the window
        // was opened with takes it away.
        room.Press(room.Part("QualityAutoButton"));
        Assert.True(note.activeInHierarchy);
        room.Press(room.Part("QualityLightButton"));
        Assert.False(note.activeInHierarchy);
    }

    [Fact]
    public void The_row_sits_between_the_frame_rate_and_the_start_at_login_and_every_row_below_stays_in_the_card()
    {
        // The installation is needed so that the login row is shown and takes its place in the
        // column.
        using var room = new SettingRoom(installation: new FixedInstallation("/home/player/.local/bin/pawbloom"));
        // Nothing is stored, so the choice is automatic while the window counts as fine; the
        // difference makes the note visible for the checks at the end.
        room.runtime.renderQuality = RenderQuality.Fine;
        room.Open();
        (Vector2 min, Vector2 max) Rect(string part) => room.Part(part).GetComponent<RectTransform>()!.canvasRect;
        // Listed from top to bottom. Y grows upwards on the canvas, so each part's upper edge may
        // be no higher than the lower edge of the part before it.
        string[] column = { "FrameRateRow", "QualityRow", "LoginStartRow", "ResetButton", "Links", "AppLinks", "CloseButton" };
        // Each below the one before without touching it.
        for (int i = 1; i < column.Length; i++)
            Assert.True(Rect(column[i]).max.Y <= Rect(column[i - 1]).min.Y, $"{column[i]} {Rect(column[i])} overlaps {column[i - 1]} {Rect(column[i - 1])}");
        (Vector2 min, Vector2 max) card = Rect("Frame");
        foreach (string part in column)
            Assert.True(Rect(part).min.Y >= card.min.Y && Rect(part).max.Y <= card.max.Y, $"{part} {Rect(part)} is outside the card {card}");
        // The note, shown, sits under the caption inside the row and clear of the first button.
        Assert.True(room.Part("QualityNote").activeInHierarchy);
        (Vector2 min, Vector2 max) row = Rect("QualityRow"), caption = Rect("QualityCaption"), note = Rect("QualityNote"), first = Rect("QualityAutoButton");
        // Vertically the note has to fit between the bottom of the caption and the bottom of the
        // row.
        Assert.True(note.max.Y <= caption.min.Y && note.min.Y >= row.min.Y, $"note {note} caption {caption} row {row}");
        // Sideways both texts must end before the first button begins, or the longer one would run
        // under it.
        Assert.True(caption.max.X <= first.min.X && note.max.X <= first.min.X, $"caption {caption} note {note} first button {first}");
    }

    /// <summary>
    /// Takes one value above and one below the valid range of 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    public void A_stored_value_that_is_no_choice_lets_the_renderer_decide_is_said_once_and_is_left_in_the_save(int stored)
    {
        var store = new MemorySettingsStore();
        store.SetInt("grow_render_quality", stored);
        var host = new HeadlessHost(store: store);
        GrowScenes.register(host.runtime);

        Assert.Equal(RenderQuality.Auto, host.runtime.renderQuality);
        // Exactly one log line may name both the key and the bad value, so a warning repeated at
        // each read would fail here.
        Assert.Single(host.log.Lines, l => l.Message.Contains("grow_render_quality", StringComparison.Ordinal) && l.Message.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        // Falling back to automatic must not overwrite the save; the odd number stays as it was.
        Assert.Equal(stored, store.GetInt("grow_render_quality", 0));
    }
}
