/*
 * Checks the dress-up menu in the small DressupRoom scene, where a test picks the catalogue and
 * which items have pictures or models. A test sets ownership and worn items on the wardrobe, opens
 * the menu with show, acts through its buttons or the pointer, and runs enough frames for the
 * animation before reading index, labels and visibility. Index and worn state change at once,
 * while the frame and the picture move over several frames, so the waits between steps are part of
 * each check. A probe component records when the menu announces that it has opened.
 */
using System.Numerics;
using Decoration;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

/// <summary>Counts the "onStartDecorationMenu" posts and when they came.</summary>
public sealed class MenuStartProbe : Component
{
    public readonly List<float> times = new();

    /// <summary>
    /// The notification and this method share one name, which is all that ties them together, so
    /// renaming either one alone would leave the list empty.
    /// </summary>
    public void onStartDecorationMenu() => times.Add(runtime.time);

    /// <summary>
    /// Call it after the room is built and before the menu is shown; a post made earlier is not
    /// recorded.
    /// </summary>
    public static MenuStartProbe Listen()
    {
        var probe = new GameObject("menu start probe").AddComponent<MenuStartProbe>();
        NotificationCenter.DefaultCenter.AddObserver(probe, "onStartDecorationMenu");
        return probe;
    }
}

/// <summary>The dress-up menu: opening and closing, paging with wrap-around and its slide, the action button's three faces, and the remembered position.</summary>
public sealed class DressupMenuTests
{
    /// <summary>
    /// Three entries are enough to tell a wrap from a plain step: next from index 2 gives 0, and
    /// previous from 0 gives 2.
    /// </summary>
    private static readonly string ThreeHats = DressupRoom.Catalogue(
        DressupRoom.Item(1, "ハットA", "h_a", 10), DressupRoom.Item(2, "ハットB", "h_b", 10), DressupRoom.Item(3, "ハットC", "h_c", 10));

    private static string Title(DecorationUIManager m) => m.titleLabel!.GetComponent<Text>()!.text;

    private static void Press(GameObject button) => button.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>
    /// Hands the button object straight to the menu's click handler and does not go through
    /// onClick, so a button hidden during a page turn can still be "pressed".
    /// </summary>
    private static void Click(DecorationUIManager m, string name) => m.onClickButton(m.decorationView!.transform.Find("Frame/Card/" + name)!.gameObject);

    /// <summary>
    /// The parts that a page turn hides and brings back; the picture itself is not among them, as
    /// it is what slides.
    /// </summary>
    private static GameObject[] PagingParts(DecorationUIManager m) => new[] { m.nextButton!, m.prevButton!, m.titleLabel!, m.itemButton! };

    [Theory]
    [InlineData(2, "NextButton", 0, "ハットA")]
    [InlineData(0, "PrevButton", 2, "ハットC")]
    [InlineData(1, "NextButton", 2, "ハットC")]
    [InlineData(1, "PrevButton", 0, "ハットA")]
    public void Paging_wraps_round_both_ways(int start, string button, int expected, string title)
    {
        using var r = new DressupRoom(ThreeHats);
        DecorationUIManager m = r.menu;
        // Set before show, which keeps it here because no hat is worn; a worn hat would move the
        // index to its own position.
        m.index = start;
        m.show();
        // Opening takes about 0.4 s, so half a second leaves the menu settled before the click.
        r.Run(0.5f);

        Click(m, button);
        r.Run(0.7f);

        Assert.Equal(expected, m.index);
        Assert.Equal(title, Title(m));
        // The label counts from 1 while index counts from 0, so index 2 of three reads "3 / 3".
        Assert.Equal($"{expected + 1} / 3", m.positionLabel!.text);
    }

    [Fact]
    public void A_page_turn_slides_the_picture_out_and_in_with_the_parts_hidden_and_ignores_presses_meanwhile()
    {
        using var r = new DressupRoom(ThreeHats);
        DecorationUIManager m = r.menu;
        m.show();
        r.Run(0.5f);
        Transform picture = m.itemImage!.transform;
        // Read after the menu has settled, to show later that the turn moves the picture sideways
        // only.
        float restY = picture.localPosition.Y;

        Click(m, "NextButton");
        // Nine frames in, the picture is on its way out and the title still names the old item.
        r.Run(0.15f);
        Assert.All(PagingParts(m), p => Assert.False(p.activeSelf, p.name));
        Assert.True(picture.localPosition.X < -100f, "the old item leaves to the left");
        Assert.Equal("ハットA", Title(m));
        // Pressed again and swapped back mid-turn: neither may start a second turn.
        Click(m, "NextButton");
        Click(m, "PrevButton");
        // At 0.4 s after the first click the title has been swapped and the picture is on the
        // opposite side, still moving towards the centre.
        r.Run(0.25f);
        Assert.True(picture.localPosition.X > 100f, "the new item comes in from the right");
        Assert.Equal("ハットB", Title(m));
        r.Run(0.3f);

        // One step from 0, so the two extra presses were dropped and not saved up for after the
        // turn.
        Assert.Equal(1, m.index);
        Assert.Equal(0f, picture.localPosition.X, 3);
        Assert.Equal(restY, picture.localPosition.Y, 3);
        Assert.All(PagingParts(m), p => Assert.True(p.activeSelf, p.name));
        Assert.False(m.isSliding);
    }

    [Fact]
    public void Prev_sends_the_old_item_right_and_brings_the_new_one_from_the_left()
    {
        using var r = new DressupRoom(ThreeHats);
        DecorationUIManager m = r.menu;
        m.show();
        r.Run(0.5f);
        Transform picture = m.itemImage!.transform;
        Click(m, "PrevButton");
        r.Run(0.15f);
        Assert.True(picture.localPosition.X > 100f);
        r.Run(0.25f);
        Assert.True(picture.localPosition.X < -100f);
        Assert.Equal("ハットC", Title(m));
    }

    [Fact]
    public void Not_owned_shows_motteimasen_and_its_button_does_nothing()
    {
        using var r = new DressupRoom(DressupRoom.FourItems);
        DecorationUIManager m = r.menu;
        m.show();
        r.Run(0.5f);

        Assert.Equal("持っていません", m.actionLabel);
        Assert.False(m.ownedMark!.activeSelf);
        Press(m.itemButton!);
        // Long enough for a closing menu to disappear, so a button that wrongly closed it would be
        // caught below.
        r.Run(0.7f);
        Assert.Null(r.wardrobe.getHatMaster());
        Assert.True(m.is_showing);
        Assert.True(m.decorationView!.activeSelf);
        // The key must be absent altogether; a stored 0 would mean that something had been
        // written.
        Assert.False(r.store.HasKey(GrowSaveKey.DECORATION_HAT_MASTER_ID));
    }

    [Fact]
    public void An_owned_item_is_worn_with_kisekae_and_taken_off_with_hazusu_each_closing_the_menu()
    {
        using var r = new DressupRoom(DressupRoom.FourItems);
        r.wardrobe.setHasItem(1, true);
        r.wardrobe.setHasItem(2, true);
        r.wardrobe.setItemMaster(r.item(2));
        DecorationUIManager m = r.menu;
        // Deliberately not the worn hat's position, so the 1 found after show can only come from
        // show looking up hat 2.
        m.index = 0;
        m.show();
        // The worn hat is shown on opening.
        Assert.Equal(1, m.index);
        Assert.Equal("外す", m.actionLabel);
        r.Run(0.5f);
        Click(m, "PrevButton");
        r.Run(0.7f);

        Assert.Equal("着せ替え", m.actionLabel);
        Assert.True(m.ownedMark!.activeSelf);
        Press(m.itemButton!);
        // Wearing takes effect within the press, with no frame in between, and hat 1 takes the
        // place of hat 2.
        Assert.Same(r.item(1), r.wardrobe.getHatMaster());
        Assert.Equal(1, r.store.GetInt(GrowSaveKey.DECORATION_HAT_MASTER_ID));
        // The showing flag drops at once, whereas the view stays active until the closing movement
        // has finished.
        Assert.False(m.is_showing);
        r.Run(0.7f);
        Assert.False(m.decorationView!.activeSelf);

        m.show();
        r.Run(0.5f);
        Assert.Equal("外す", m.actionLabel);
        Press(m.itemButton!);
        Assert.Null(r.wardrobe.getHatMaster());
        // Taking a hat off stores 0 and keeps the key. The default of -1 tells that apart from a
        // missing key.
        Assert.Equal(0, r.store.GetInt(GrowSaveKey.DECORATION_HAT_MASTER_ID, -1));
        Assert.False(m.is_showing);
        r.Run(0.7f);
        Assert.False(m.decorationView!.activeSelf);
    }

    [Fact]
    public void The_bandana_slot_is_read_for_a_bandana_and_wearing_it_leaves_the_hat_on()
    {
        using var r = new DressupRoom(DressupRoom.FourItems);
        r.wardrobe.setHasItem(1, true);
        r.wardrobe.setHasItem(4, true);
        r.wardrobe.setItemMaster(r.item(1));
        DecorationUIManager m = r.menu;
        m.show();
        r.Run(0.5f);
        // The worn hat sits at index 0, so one step back wraps to index 3, the bandana.
        Click(m, "PrevButton");
        r.Run(0.7f);

        Assert.Equal("バンダナD", Title(m));
        Assert.Equal("着せ替え", m.actionLabel);
        Press(m.itemButton!);
        Assert.Same(r.item(4), r.wardrobe.getBandanaMaster());
        Assert.Same(r.item(1), r.wardrobe.getHatMaster());
    }

    [Fact]
    public void An_owned_item_without_its_model_cannot_be_worn_and_one_without_its_picture_shows_the_placeholder()
    {
        using var r = new DressupRoom(DressupRoom.FourItems);
        r.wardrobe.setHasItem(3, true);
        DecorationUIManager m = r.menu;
        // Starts on an item that has a picture, so the placeholder is seen to be off before it is
        // seen to come on.
        m.index = 0;
        m.show();
        r.Run(0.5f);
        Assert.False(m.placeholder!.activeSelf);
        Assert.True(m.itemImage!.GetComponent<Image>()!.enabled);

        // Calling show on a menu that is already open redraws it at the new index.
        m.index = 2;
        m.show();
        r.Run(0.5f);
        Assert.Equal("ハットC", Title(m));
        Assert.True(m.placeholder.activeSelf);
        Assert.False(m.itemImage.GetComponent<Image>()!.enabled);
        // Only the two working labels are ruled out; the text actually shown is left open.
        Assert.NotEqual("着せ替え", m.actionLabel);
        Assert.NotEqual("外す", m.actionLabel);
        Press(m.itemButton!);
        Assert.Null(r.wardrobe.getHatMaster());
        Assert.True(m.is_showing);
    }

    [Fact]
    public void The_position_is_kept_between_openings_and_a_bandana_alone_does_not_move_it()
    {
        using var r = new DressupRoom(DressupRoom.FourItems);
        // The bandana is at index 3. Had it moved the opening position, two steps forward would
        // end on 1 and not on the expected 2.
        r.wardrobe.setItemMaster(r.item(4));
        DecorationUIManager m = r.menu;
        m.show();
        r.Run(0.5f);
        Click(m, "NextButton");
        r.Run(0.7f);
        Click(m, "NextButton");
        r.Run(0.7f);
        Click(m, "CloseButton");
        r.Run(0.7f);
        Assert.False(m.decorationView!.activeSelf);

        m.show();
        Assert.Equal(2, m.index);
        Assert.Equal("ハットC", Title(m));
    }

    [Fact]
    public void Opening_drops_the_frame_in_and_posts_onStartDecorationMenu_after_0_4_s_closing_lifts_it_and_hides_the_view()
    {
        using var r = new DressupRoom(DressupRoom.FourItems);
        MenuStartProbe probe = MenuStartProbe.Listen();
        DecorationUIManager m = r.menu;
        Transform frame = m.decorationView!.transform.Find("Frame")!;
        float opened = r.runtime.time;

        m.show();
        Assert.True(m.decorationView.activeSelf);
        // Checked before any frame has run: show itself puts the frame at its starting height.
        Assert.Equal(1000f, frame.localPosition.Y, 3);
        r.Run(0.3f);
        Assert.Empty(probe.times);
        Assert.InRange(frame.localPosition.Y, 0.1f, 999f);
        r.Run(0.15f);
        Assert.Equal(0f, frame.localPosition.Y, 3);
        float at = Assert.Single(probe.times);
        // The post is due at 0.4 s, which is 24 frames; the range leaves room for it to land about
        // a frame to either side.
        Assert.InRange(at - opened, 0.39f, 0.43f);

        m.hide();
        // The view is still active half a second after hide and gone by 0.65 s, so it is switched
        // off only at the end of the lift.
        r.Run(0.5f);
        Assert.True(m.decorationView.activeSelf);
        r.Run(0.15f);
        Assert.Equal(1000f, frame.localPosition.Y, 3);
        Assert.False(m.decorationView.activeSelf);
    }

    [Fact]
    public void An_empty_catalogue_shows_a_message_and_paging_does_nothing()
    {
        // Text that cannot be parsed stands for the empty catalogue, so the menu has to open,
        // ignore paging and close with no items at all.
        using var r = new DressupRoom("not json at all");
        DecorationUIManager m = r.menu;
        m.show();
        r.Run(0.5f);
        Assert.True(m.emptyLabel!.gameObject.activeSelf);
        Assert.False(string.IsNullOrWhiteSpace(m.emptyLabel.text));
        Assert.False(m.itemButton!.activeSelf);
        Click(m, "NextButton");
        Click(m, "PrevButton");
        r.Run(0.7f);
        Assert.Equal(0, m.index);
        Click(m, "CloseButton");
        r.Run(0.7f);
        Assert.False(m.decorationView!.activeSelf);
    }
    // ---- swipes ----

    /// <summary>Presses at <paramref name="from"/> of the window's width, drags there in steps at mid height and lets go.</summary>
    private static void Swipe(DressupRoom r, float from, float to)
    {
        // Fractions are of the whole window, side bars included, and are turned into pixels with
        // the size set at the time of the call.
        Vector2 At(float x) => new(x * r.runtime.screenWidth, r.runtime.screenHeight / 2f);
        r.runtime.input.SetPointer(true, At(from));
        r.Step();
        for (int i = 1; i <= 10; i++)
        {
            // From 0.66 to 0.32 each step is 0.034. Nine steps make 0.306, still under a third,
            // and only the tenth, at 0.34, crosses it.
            r.runtime.input.SetPointer(true, At(from + (to - from) * i / 10f));
            r.Step();
        }
        r.runtime.input.SetPointer(false, At(to));
        r.Step();
    }

    [Theory]
    // Full screen on a wide monitor: the picture is letterboxed to a third of the width, with bars at the sides.
    [InlineData(1920, 1080, 0.6f, 0.4f, 0)]
    [InlineData(1920, 1080, 0.66f, 0.32f, 1)]
    [InlineData(1920, 1080, 0.32f, 0.66f, 2)]
    // The portrait window, no bars.
    [InlineData(540, 960, 0.6f, 0.4f, 0)]
    [InlineData(540, 960, 0.66f, 0.32f, 1)]
    public void A_swipe_pages_once_it_crosses_a_third_of_the_window_whatever_the_bars(int width, int height, float from, float to, int expected)
    {
        using var r = new DressupRoom(ThreeHats);
        // The window size is set before the camera is added, so its first fit already uses it.
        r.runtime.screenWidth = width;
        r.runtime.screenHeight = height;
        var eye = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        Camera camera = eye.AddComponent<Camera>();
        eye.AddComponent<Quob.AspectFitCamera>();
        DecorationUIManager m = r.menu;
        m.show();
        r.Run(0.5f);
        // A 540 by 960 shape at 1080 high is 607.5 wide, and 607.5 / 1920 is 0.316. The portrait
        // window has that shape already and is filled.
        Assert.Equal(width > height ? 0.316f : 1f, camera.rect.width, 3);

        // On the wide window 0.6 to 0.4 is 384 pixels, more than half of the picture, and still
        // must not page, because the third is taken from the window.
        Swipe(r, from, to);
        r.Run(0.7f);
        Assert.Equal(expected, m.index);
    }
}
