/*
 * Checks the interface toolkit on a headless host: rectangle geometry, canvas scaling, layout
 * groups, pointer hits, and the slider, toggle and text field. Tests build small trees with Node
 * under one shared canvas, change something, and usually call Step so that layout or input is
 * processed before they read the result. Pointer input is set first and takes effect in the next
 * Step, and positions given in canvas units go through CanvasToScreen on the way. Expected numbers
 * are in canvas units with the origin in the middle and y pointing up.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

public sealed class UIToolkitTests
{
    /// <summary>
    /// xUnit makes a new instance for each test and each data row, so host, canvas and pointer
    /// state start fresh and nothing carries over between cases.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas;

    public UIToolkitTests()
    {
        _host.runtime.rethrowExceptions = true;
        _canvas = new GameObject(_host.runtime, "Canvas").AddComponent<Canvas>();
    }

    /// <summary>
    /// Parents the object before placing it, so position and size are relative to that parent.
    /// Unless a test changes the anchors, the rectangle is centred: position (0, 0) puts its middle
    /// on the parent's middle.
    /// </summary>
    private RectTransform Node(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(_host.runtime, name);
        go.transform.SetParent(parent, false);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.Place(position, size);
        return rt;
    }

    /// <summary>
    /// The middle comes from the final rectangle on the canvas, after parents and scales are
    /// applied, so it can be passed straight to ClickCanvas or CanvasToScreen.
    /// </summary>
    private static Vector2 Centre(RectTransform rt)
    {
        (Vector2 min, Vector2 max) = rt.canvasRect;
        return (min + max) / 2f;
    }

    [Fact]
    public void Rectangles_follow_anchors_pivots_positions_and_scales()
    {
        RectTransform panel = Node(_canvas.transform, "Panel", new Vector2(0, 0), new Vector2(400, 300));
        RectTransform corner = Node(panel.transform, "Corner", new Vector2(10, -10), new Vector2(50, 20));
        // Anchor and pivot both move to the top left. The panel's corner is at (-200, 150), the
        // offset (10, -10) gives (-190, 140), and the 50 by 20 size extends right and down to
        // (-140, 120).
        corner.anchorMin = corner.anchorMax = corner.pivot = new Vector2(0, 1);
        Assert.Equal((new Vector2(-190, 120), new Vector2(-140, 140)), corner.canvasRect);

        // Stretching with a margin of 20 takes 40 off each dimension of the panel: 400 becomes 360
        // and 300 becomes 260.
        RectTransform fill = Node(panel.transform, "Fill", Vector2.Zero, Vector2.Zero).Stretch(20);
        Assert.Equal(new Vector2(360, 260), fill.size);
        Assert.Equal((new Vector2(-180, -130), new Vector2(180, 130)), fill.canvasRect);

        // The child is not touched, yet its rectangle must follow the parent. Half of 360 by 260
        // is 180 by 130, and centred on x = 100 that spans 10 to 190 and -65 to 65.
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        panel.anchoredPosition = new Vector2(100, 0);
        Assert.Equal((new Vector2(10, -65), new Vector2(190, 65)), fill.canvasRect);
        Assert.Equal(new Vector2(0.5f, 0.5f), fill.canvasScale);
    }

    /// <summary>
    /// The smaller of the two possible scales wins and the spare room is split evenly. With a
    /// reference width of 640, 540 / 640 = 0.84375. A window 1000 wide then uses 540 and leaves 230
    /// on each side, and one 1200 high uses 960 and leaves 120 above and below.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.84375f, 0f, 0f)]
    [InlineData(540, 1200, 0.84375f, 0f, 120f)]
    [InlineData(1000, 960, 0.84375f, 230f, 0f)]
    public void Canvas_is_letterboxed_into_any_window(int w, int h, float scale, float ox, float oy)
    {
        (float s, Vector2 offset) = Canvas.Fit(w, h, new Vector2(Canvas.REFERENCE_WIDTH, Canvas.REFERENCE_HEIGHT));
        Assert.Equal(scale, s, 3);
        Assert.Equal(ox, offset.X, 1);
        Assert.Equal(oy, offset.Y, 1);
        var reference = new Vector2(Canvas.REFERENCE_WIDTH, Canvas.REFERENCE_HEIGHT);
        // The two conversions must undo each other, offsets included, or clicks would land beside
        // what is drawn.
        Vector2 back = Canvas.ScreenToCanvas(Canvas.CanvasToScreen(new Vector2(123, -45), w, h, reference), w, h, reference);
        Assert.Equal(123f, back.X, 2);
        Assert.Equal(-45f, back.Y, 2);
    }

    [Fact]
    public void Horizontal_layout_shares_the_row_and_aligns_a_fixed_one()
    {
        RectTransform row = Node(_canvas.transform, "Buttons", Vector2.Zero, new Vector2(420, 80));
        HorizontalLayoutGroup group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 20;
        group.padding = new Padding(10);
        RectTransform a = Node(row.transform, "A", Vector2.Zero, new Vector2(10, 10));
        RectTransform b = Node(row.transform, "B", Vector2.Zero, new Vector2(10, 10));
        RectTransform hidden = Node(row.transform, "Hidden", Vector2.Zero, new Vector2(10, 10));
        // A hidden child takes neither a share nor a gap. The inner width is 420 - 20 = 400, less
        // one gap of 20, so A and B get 190 each; the height is 80 - 20 = 60.
        hidden.gameObject.SetActive(false);
        _host.Step();
        Assert.Equal((new Vector2(-200, -30), new Vector2(-10, 30)), a.canvasRect);
        Assert.Equal((new Vector2(10, -30), new Vector2(200, 30)), b.canvasRect);

        // Without forced expansion a child keeps its own size and the group only places it. A
        // alone, 100 by 40, ends up centred in the row.
        group.childForceExpandMain = false;
        group.childForceExpandCross = false;
        b.gameObject.SetActive(false);
        a.SetSize(new Vector2(100, 40));
        _host.Step();
        Assert.Equal((new Vector2(-50, -20), new Vector2(50, 20)), a.canvasRect);
    }

    /// <summary>
    /// Each name is used by both switches in the test below. A new one needs an entry in each: the
    /// first switch ignores an unknown name, the second throws.
    /// </summary>
    public static TheoryData<string> LayoutChanges() => new() { "preferred width", "hidden", "shown", "destroyed", "new child", "spacing", "padding", "row resized", "moved away" };

    [Theory]
    [MemberData(nameof(LayoutChanges))]
    public void A_settled_row_is_arranged_again_after_any_change_that_moves_it(string change)
    {
        RectTransform row = Node(_canvas.transform, "Row", Vector2.Zero, new Vector2(300, 50));
        HorizontalLayoutGroup group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        RectTransform a = Node(row.transform, "A", Vector2.Zero, new Vector2(10, 10));
        RectTransform b = Node(row.transform, "B", Vector2.Zero, new Vector2(10, 10));
        RectTransform c = Node(row.transform, "C", Vector2.Zero, new Vector2(10, 10));
        c.gameObject.SetActive(false);
        // With no values set, the element leaves the equal split alone. Only the preferred width
        // case fills it in.
        LayoutElement aSize = a.gameObject.AddComponent<LayoutElement>();
        // Several frames let the row settle, so that what is measured later comes from the change
        // and not from the first arrangement. C is hidden, so A and B share 300 as 150 each.
        for (int i = 0; i < 3; i++) _host.Step();
        Assert.Equal(150f, a.size.X, 3);
        Assert.Equal(150f, b.size.X, 3);

        // Someone moves a child by hand: the layout does not fight it until something changes.
        b.anchoredPosition = new Vector2(999, 0);
        _host.Step();
        // B staying at 999 shows that the settled row was not arranged again. It also puts B out
        // of place, so each case below proves a real new arrangement.
        Assert.Equal(999f, b.anchoredPosition.X);

        switch (change)
        {
            case "preferred width": aSize.preferredWidth = 100; aSize.flexibleWidth = 0; break;
            case "hidden": a.gameObject.SetActive(false); break;
            case "shown": c.gameObject.SetActive(true); break;
            case "destroyed": GameObject.Destroy(a.gameObject); break;
            case "new child": Node(row.transform, "D", Vector2.Zero, new Vector2(10, 10)); break;
            case "spacing": group.spacing = 30; break;
            case "padding": group.padding = new Padding(20f, 0f); break;
            case "row resized": row.sizeDelta = new Vector2(600, 50); break;
            case "moved away": a.transform.SetParent(_canvas.transform, false); break;
        }
        // Two frames pass before the check, so a change that reaches the layout one frame late is
        // accepted too.
        _host.Step();
        _host.Step();

        (float bWidth, float bLeft) = change switch
        {
            "preferred width" => (200f, -50f),
            "hidden" or "destroyed" or "moved away" => (300f, -150f),
            "shown" or "new child" => (100f, -50f),
            "spacing" => (135f, 15f),
            "padding" => (130f, 0f),
            "row resized" => (300f, 0f),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        // B is measured because it comes after A and feels both its size and its absence. The row
        // starts at -150. With a gap of 30 each child gets (300 - 30) / 2 = 135, and B starts at
        // -150 + 135 + 30 = 15. With a padding of 20 each gets 260 / 2 = 130, and B starts at -150
        // + 20 + 130 = 0.
        Assert.Equal(bWidth, b.size.X, 3);
        Assert.Equal(bLeft, b.canvasRect.min.X, 3);
    }

    [Fact]
    public void Vertical_layout_gives_preferred_heights_and_the_rest_to_flexible_children()
    {
        RectTransform frame = Node(_canvas.transform, "Frame", Vector2.Zero, new Vector2(300, 500));
        frame.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 10;
        RectTransform picture = Node(frame.transform, "Image", Vector2.Zero, new Vector2(10, 10));
        LayoutElement pictureSize = picture.gameObject.AddComponent<LayoutElement>();
        pictureSize.preferredHeight = 200;
        // No flexible share pins the picture at its preferred height. The message has no layout
        // element, so it takes what is left: 500 - 200 - 80 and two gaps of 10 make 200.
        pictureSize.flexibleHeight = 0;
        RectTransform message = Node(frame.transform, "MessageLabel", Vector2.Zero, new Vector2(10, 10));
        RectTransform buttons = Node(frame.transform, "Buttons", Vector2.Zero, new Vector2(10, 10));
        LayoutElement buttonsSize = buttons.gameObject.AddComponent<LayoutElement>();
        buttonsSize.preferredHeight = 80;
        buttonsSize.flexibleHeight = 0;
        _host.Step();
        Assert.Equal(200f, picture.size.Y, 3);
        Assert.Equal(500f - 200f - 80f - 20f, message.size.Y, 3);
        Assert.Equal(250f, picture.canvasRect.max.Y, 3);
        Assert.Equal(-250f, buttons.canvasRect.min.Y, 3);

        // A picture of height zero still counts as a child, so both gaps stay and the message
        // grows to 400, not 410.
        pictureSize.preferredHeight = 0;
        _host.Step();
        Assert.Equal(500f - 80f - 20f, message.size.Y, 3);
    }

    [Fact]
    public void A_click_on_a_button_is_the_interface_s_and_a_click_beside_it_is_not()
    {
        RectTransform rt = Node(_canvas.transform, "Button", new Vector2(0, 100), new Vector2(200, 80));
        rt.gameObject.AddComponent<Image>();
        Button button = rt.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Press and release are set in separate frames because the click counts only on release.
        // After the first step the button is pressed but the count is still 0.
        _host.runtime.input.SetPointer(true, _host.CanvasToScreen(Centre(rt)));
        _host.Step();
        Assert.True(_host.runtime.ui.pointerOverUI);
        Assert.True(_host.runtime.ui.pressStartedOverUI);
        Assert.True(button.isPressed);
        Assert.Equal(0, clicks);
        _host.runtime.input.SetPointer(false, _host.CanvasToScreen(Centre(rt)));
        _host.Step();
        Assert.Equal(1, clicks);

        // The button covers y from 60 to 140, so a click at -300 misses it and must not be
        // reported as over the interface.
        _host.ClickCanvas(new Vector2(0, -300));
        Assert.Equal(1, clicks);
        Assert.False(_host.runtime.ui.pointerOverUI);

        button.interactable = false;
        _host.ClickCanvas(Centre(rt));
        Assert.Equal(1, clicks);
        button.interactable = true;
        _host.runtime.input.SetPointer(true, _host.CanvasToScreen(Centre(rt)));
        // The press starts on the button, which is enabled again, so only the place of the release
        // can keep the count at 1.
        _host.Step();
        // Released elsewhere: no click.
        _host.runtime.input.SetPointer(false, _host.CanvasToScreen(new Vector2(0, -300)));
        _host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_topmost_graphic_and_canvas_win_and_groups_can_let_presses_through()
    {
        RectTransform under = Node(_canvas.transform, "Under", Vector2.Zero, new Vector2(300, 300));
        under.gameObject.AddComponent<Image>();
        int underClicks = 0;
        under.gameObject.AddComponent<Button>().onClick.AddListener(() => underClicks++);
        RectTransform over = Node(_canvas.transform, "Over", Vector2.Zero, new Vector2(100, 100));
        Image overImage = over.gameObject.AddComponent<Image>();

        // Over was added after Under and so lies on top. It has no button, yet its image swallows
        // the click and the button below gets nothing.
        Assert.Same(overImage, _host.runtime.ui.Raycast(Vector2.Zero));
        _host.ClickCanvas(Vector2.Zero);
        Assert.Equal(0, underClicks);

        // Over stays visible but no longer takes part in hit tests, so the same click now reaches
        // the button beneath.
        over.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        _host.ClickCanvas(Vector2.Zero);
        Assert.Equal(1, underClicks);

        Canvas top = new GameObject(_host.runtime, "Top").AddComponent<Canvas>();
        top.sortingOrder = 5;
        RectTransform cover = Node(top.transform, "Cover", Vector2.Zero, new Vector2(640, 1000));
        Image coverImage = cover.gameObject.AddComponent<Image>();
        Assert.Same(coverImage, _host.runtime.ui.Raycast(Vector2.Zero));
        // The canvas order decides before anything inside the canvases does: at 5 the cover is hit
        // first, at -5 the other canvas is in front of it.
        top.sortingOrder = -5;
        Assert.NotSame(coverImage, _host.runtime.ui.Raycast(Vector2.Zero));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_still_presses_the_button()
    {
        RectTransform rt = Node(_canvas.transform, "Button", Vector2.Zero, new Vector2(200, 80));
        rt.gameObject.AddComponent<Image>();
        int clicks = 0;
        rt.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        Vector2 at = _host.CanvasToScreen(Vector2.Zero);
        // The pointer is already up when the frame begins; only the two flags tell that a press
        // and release happened in between. Reading the current state alone would lose the click.
        _host.runtime.input.SetPointer(false, at, pressedSinceLastFrame: true, releasedSinceLastFrame: true);
        _host.Step();
        Assert.True(_host.runtime.input.GetMouseButton(0) || clicks == 0);
        // The release may need a frame of its own, so the click is only required after this second
        // step.
        _host.runtime.input.SetPointer(false, at);
        _host.Step();
        Assert.Equal(1, clicks);

        // Two such clicks in consecutive frames are two clicks: the second waits until the first has come up.
        _host.runtime.input.SetPointer(false, at, pressedSinceLastFrame: true, releasedSinceLastFrame: true);
        _host.Step();
        _host.runtime.input.SetPointer(false, at, pressedSinceLastFrame: true, releasedSinceLastFrame: true);
        _host.Step();
        // By now the first of the pair has come up, making 2 in total. The second is still waiting
        // and needs the idle frames below to finish.
        Assert.Equal(2, clicks);
        for (int i = 0; i < 3; i++)
        {
            _host.runtime.input.SetPointer(false, at);
            _host.Step();
        }
        Assert.Equal(3, clicks);
        // A held-back press must also be let go, or the button would read as down for good.
        Assert.False(_host.runtime.input.GetMouseButton(0));
    }

    [Fact]
    public void Slider_follows_a_drag_and_toggle_flips_on_click()
    {
        RectTransform track = Node(_canvas.transform, "Slider", Vector2.Zero, new Vector2(400, 40));
        track.gameObject.AddComponent<Image>();
        Slider slider = track.gameObject.AddComponent<Slider>();
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        // The track runs from -200 to 200, so x = -100 is 100 / 400 = 0.25 of the way.
        _host.runtime.input.SetPointer(true, _host.CanvasToScreen(new Vector2(-100, 0)));
        _host.Step();
        Assert.Equal(0.25f, slider.value, 3);
        // The pointer has left the track while held. The slider keeps following it and stops at
        // its maximum of 1.
        _host.runtime.input.SetPointer(true, _host.CanvasToScreen(new Vector2(500, 0)));
        _host.Step();
        Assert.Equal(1f, slider.value, 3);
        _host.runtime.input.SetPointer(false, _host.CanvasToScreen(new Vector2(500, 0)));
        _host.Step();
        // Just two entries: the release at the same spot changes no value and must not notify
        // again.
        Assert.Equal(new[] { 0.25f, 1f }, seen.Select(v => MathF.Round(v, 3)));

        RectTransform box = Node(_canvas.transform, "Toggle", new Vector2(0, 200), new Vector2(60, 60));
        box.gameObject.AddComponent<Image>();
        Toggle toggle = box.gameObject.AddComponent<Toggle>();
        var states = new List<bool>();
        toggle.onValueChanged.AddListener(states.Add);
        _host.ClickCanvas(Centre(box));
        _host.ClickCanvas(Centre(box));
        Assert.Equal(new[] { true, false }, states);
    }

    [Fact]
    public void Text_field_takes_typing_backspace_limit_and_enter()
    {
        RectTransform rt = Node(_canvas.transform, "Name", Vector2.Zero, new Vector2(300, 60));
        rt.gameObject.AddComponent<Image>();
        InputField field = rt.gameObject.AddComponent<InputField>();
        field.characterLimit = 5;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        // Nothing has focus yet, so typed text goes nowhere.
        _host.runtime.ui.TypeText("ignored");
        Assert.Equal("", field.text);

        _host.ClickCanvas(Centre(rt));
        Assert.True(field.isFocused);
        _host.runtime.ui.TypeText("ポチ🐶");
        // The dog emoji takes two UTF-16 units, and one backspace must remove both, or half a
        // character would stay behind.
        _host.runtime.ui.Backspace();
        Assert.Equal("ポチ", field.text);
        // Two characters are there and the limit is 5, so three more fit. The line break and the
        // rest do not get in.
        _host.runtime.ui.TypeText("たろう\nです");
        Assert.Equal("ポチたろう", field.text);
        _host.runtime.ui.Submit();
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "ポチたろう" }, ended);

        _host.ClickCanvas(Centre(rt));
        // Clicking elsewhere ends the edit just as Submit does, and it is reported even though the
        // text did not change.
        _host.ClickCanvas(new Vector2(0, -400));
        Assert.False(field.isFocused);
        Assert.Equal(2, ended.Count);
    }
}
