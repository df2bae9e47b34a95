/*
 * Checks which open panel or dialog a key press reaches when several lie on top of each other.
 * Each test enters a fresh room, opens panels or a dialog, runs frames until they have settled,
 * presses a key and then asks what is still shown. Open returns a probe for the panel it opened,
 * and ShowDialog returns a list that fills as buttons are clicked, so both can be read again after
 * every press. The order of opening matters, because the last one opened is on top.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>Esc and Enter in the real room, pressed through the runtime's input as the desktop host delivers them.</summary>
public sealed class BackKeyTests
{
    private static HeadlessHost Room() => SceneKit.Enter(new HeadlessHost(), seconds: 0.5);

    private static void Key(HeadlessHost host, KeyCode key)
    {
        // The key is set before the step so that this frame sees it; the run that follows gives
        // the closing animation its time.
        host.runtime.input.SetKeyDown(key);
        host.Step();
        // Long enough for every slide-out and a dialog's close to end.
        host.Run(1.0);
    }

    /// <summary>
    /// Hidden panels may be inactive, hence the wider search. The result is assumed to exist: a
    /// room without the component fails at the first use of the null.
    /// </summary>
    private static T Find<T>() where T : class => GameObject.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>
    /// Opens the named panel and returns a function that searches for it anew on each call, so the
    /// answer is the panel's state at that moment. An unknown name throws instead of letting a test
    /// pass with nothing open.
    /// </summary>
    private static Func<bool> Open(string panel)
    {
        switch (panel)
        {
            case "titles":
                Find<GrowDegreeListView>().show();
                return () => Find<GrowDegreeListView>().isShown;
            case "settings":
                Find<PuppySettingUIManager>().show();
                return () => Find<PuppySettingUIManager>().isShown;
            case "dress-up":
                Find<Decoration.DecorationUIManager>().show();
                return () => Find<Decoration.DecorationUIManager>().isShown;
            case "share":
                Find<GrowShareView>().show("hello", "https://example.com/", null);
                return () => Find<GrowShareView>().isShown;
            default:
                throw new ArgumentException(panel);
        }
    }

    [Theory]
    [InlineData("titles")]
    [InlineData("settings")]
    [InlineData("dress-up")]
    [InlineData("share")]
    public void Esc_closes_the_open_panel(string panel)
    {
        HeadlessHost host = Room();
        Func<bool> shown = Open(panel);
        host.Run(0.6);
        Assert.True(shown());

        Key(host, KeyCode.Escape);
        Assert.False(shown());
    }

    [Fact]
    public void Esc_closes_only_the_topmost_panel_per_press()
    {
        HeadlessHost host = Room();
        Func<bool> titles = Open("titles");
        host.Run(0.6);
        Func<bool> settings = Open("settings");
        host.Run(0.6);

        // Settings was opened last, so it takes the first press and titles the second.
        Key(host, KeyCode.Escape);
        Assert.False(settings());
        Assert.True(titles());
        Key(host, KeyCode.Escape);
        Assert.False(titles());
    }

    [Fact]
    public void A_second_Esc_while_the_first_panel_still_slides_out_closes_the_one_under_it()
    {
        HeadlessHost host = Room();
        Func<bool> titles = Open("titles");
        host.Run(0.6);
        Func<bool> settings = Open("settings");
        host.Run(0.6);

        host.runtime.input.SetKeyDown(KeyCode.Escape);
        host.Step();
        // Only a tenth of a second, against the full second that Key allows: settings must still
        // count as shown when the second press arrives, or the test would not cover overlapping
        // closes.
        host.Run(0.1);
        Assert.True(settings()); // still lifting out
        host.runtime.input.SetKeyDown(KeyCode.Escape);
        host.Step();
        // Long enough for both slide-outs, the second of which began about 0.1 s after the first.
        host.Run(1.0);
        Assert.False(settings());
        Assert.False(titles());
    }

    [Fact]
    public void Esc_in_the_album_goes_back_to_the_share_panel()
    {
        HeadlessHost host = Room();
        Func<bool> share = Open("share");
        host.Run(0.6);
        GrowPhotoAlbumView album = Find<GrowShareView>().album!;
        // The album is reached through the share view and opened above it, so the first press must
        // end the album alone and the second the share panel.
        album.show();
        host.Step();

        Key(host, KeyCode.Escape);
        Assert.False(album.isShown);
        Assert.True(share());
        Key(host, KeyCode.Escape);
        Assert.False(share());
    }

    /// <summary>
    /// Queues a dialog and returns the list its click handler adds to, still empty here and filled
    /// later by a key press. A cancel value of -1 means that no button is the cancel button.
    /// </summary>
    private static List<GrowDialogManager.Callback> ShowDialog(HeadlessHost host, string[] buttons, int cancel)
    {
        var pressed = new List<GrowDialogManager.Callback>();
        GrowDialogManager.Instance.addTail(GrowDialogManager.create().setMessage("?").setButtons(buttons).setCancelIndex(cancel).setOnClick(pressed.Add));
        host.Run(0.5);
        Assert.NotNull(GrowDialogManager.Instance.current);
        return pressed;
    }

    [Fact]
    public void Esc_presses_a_dialog_s_cancel_button_and_leaves_the_panel_under_it_open()
    {
        HeadlessHost host = Room();
        Func<bool> settings = Open("settings");
        host.Run(0.6);
        // Cancel index 1 points at "CANCEL", so Esc must report index 1 with the cancel flag set.
        List<GrowDialogManager.Callback> pressed = ShowDialog(host, new[] { "OK", "CANCEL" }, 1);

        Key(host, KeyCode.Escape);
        GrowDialogManager.Callback c = Assert.Single(pressed);
        Assert.Equal(1, c.index);
        Assert.True(c.is_cancel);
        Assert.Null(GrowDialogManager.Instance.current);
        Assert.True(settings());
    }

    [Fact]
    public void Enter_presses_a_one_button_dialog_s_button()
    {
        HeadlessHost host = Room();
        // No cancel button is named, but with one button there is only one possible answer, and
        // Enter may give it.
        List<GrowDialogManager.Callback> pressed = ShowDialog(host, new[] { "OK" }, -1);

        Key(host, KeyCode.Return);
        Assert.Equal("OK", Assert.Single(pressed).title);
        Assert.Null(GrowDialogManager.Instance.current);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Return)]
    public void A_two_button_dialog_without_cancel_takes_neither_key_and_nothing_under_it_closes(KeyCode key)
    {
        HeadlessHost host = Room();
        Func<bool> titles = Open("titles");
        host.Run(0.6);
        List<GrowDialogManager.Callback> pressed = ShowDialog(host, new[] { "A", "B" }, -1);

        Key(host, key);
        // With two buttons and no cancel the choice is the player's: the dialog ignores the key,
        // yet still keeps it from the titles panel below.
        Assert.Empty(pressed);
        Assert.NotNull(GrowDialogManager.Instance.current);
        Assert.True(titles());
    }

    [Fact]
    public void With_nothing_open_Esc_and_Enter_do_nothing()
    {
        HeadlessHost host = Room();
        var back = Find<GrowBackKey>();
        // Remembers how many events there are already, so that Skip leaves only the sounds made
        // after this point.
        int sounds = ((RecordingAudioOutput)host.runtime.audio).events.Count;

        // Called directly first, because the return value tells whether a key was used; the press
        // through the input afterwards checks the visible result.
        Assert.False(back.handle(escape: true, enter: false));
        Assert.False(back.handle(escape: false, enter: true));
        Key(host, KeyCode.Escape);
        Assert.Equal(GrowScenes.ROOM, host.runtime.scenes.activeScene.name);
        // No panel's open or close sound: the footsteps of the puppy walking about are all there is.
        Assert.DoesNotContain(((RecordingAudioOutput)host.runtime.audio).events.Skip(sounds), e => e.clip is "DM-CGS-21" or "DM-CGS-32");
        Assert.False(Find<GrowDegreeListView>().isShown);
        Assert.False(Find<PuppySettingUIManager>().isShown);
    }
}
