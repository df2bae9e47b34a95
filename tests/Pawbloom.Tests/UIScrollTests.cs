using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>
/// A titles list as the game builds one: a 560 x 700 viewport (transparent image, mask, scroll rect) at the
/// canvas centre over a full-canvas background, holding 20 rows 110 apart (100 tall, 10 of gap). Row 1 is a
/// toggle, the others buttons. The content's top starts at the viewport's top (y 350); it can rise by 1500.
/// </summary>
public sealed class UIScrollTests
{
    private const int ROWS = 20;
    private const float PITCH = 110f;
    private const float VIEW_TOP = 350f;
    private const float RANGE = ROWS * PITCH - 700f;

    private readonly HeadlessHost _host = new();
    private readonly RectTransform _viewport;
    private readonly RectTransform _content;
    private readonly ScrollRect _list;
    private readonly RectTransform[] _rows = new RectTransform[ROWS];
    private readonly int[] _activations = new int[ROWS];
    private float _frame = 1f / 60f;

    public UIScrollTests()
    {
        _host.runtime.rethrowExceptions = true;
        Canvas canvas = new GameObject(_host.runtime, "Canvas").AddComponent<Canvas>();
        Node(canvas.transform, "Background", Vector2.Zero, new Vector2(640, 1200)).gameObject.AddComponent<Image>();

        _viewport = Node(canvas.transform, "Viewport", Vector2.Zero, new Vector2(560, 700));
        _viewport.gameObject.AddComponent<Image>().color = Vector4.Zero;
        _viewport.gameObject.AddComponent<RectMask2D>();
        _list = _viewport.gameObject.AddComponent<ScrollRect>();
        _list.inertia = false;

        _content = Node(_viewport.transform, "Content", Vector2.Zero, new Vector2(0, ROWS * PITCH));
        _content.anchorMin = new Vector2(0, 1);
        _content.anchorMax = new Vector2(1, 1);
        _content.pivot = new Vector2(0.5f, 1);
        _list.content = _content;

        for (int i = 0; i < ROWS; i++)
        {
            RectTransform row = Node(_content.transform, $"Row{i}", new Vector2(0, -i * PITCH), new Vector2(540, 100));
            row.anchorMin = row.anchorMax = row.pivot = new Vector2(0.5f, 1);
            row.gameObject.AddComponent<Image>();
            int index = i;
            if (i == 1) row.gameObject.AddComponent<Toggle>().onValueChanged.AddListener(_ => _activations[index]++);
            else row.gameObject.AddComponent<Button>().onClick.AddListener(() => _activations[index]++);
            _rows[i] = row;
        }
        _host.Step();
    }

    private RectTransform Node(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(_host.runtime, name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>().Place(position, size);
    }

    /// <summary>How far the content has risen from its top position.</summary>
    private float Offset => _content.canvasRect.max.Y - VIEW_TOP;

    private void Hold(Vector2 canvasPoint)
    {
        _host.runtime.input.SetPointer(true, _host.CanvasToScreen(canvasPoint));
        _host.Step(_frame);
    }

    private void Release(Vector2 canvasPoint)
    {
        _host.runtime.input.SetPointer(false, _host.CanvasToScreen(canvasPoint));
        _host.Step(_frame);
    }

    private void Move(Vector2 from, Vector2 to, int steps = 4)
    {
        for (int i = 1; i <= steps; i++) Hold(Vector2.Lerp(from, to, i / (float)steps));
    }

    private static Vector2 Centre(RectTransform rt)
    {
        (Vector2 min, Vector2 max) = rt.canvasRect;
        return (min + max) / 2f;
    }

    [Theory]
    [InlineData(1f, 0f, 300f, 300f)]     // on a row
    [InlineData(1f, 245f, 300f, 300f)]   // in the gap between rows 0 and 1: the viewport's image
    [InlineData(1f, 0f, -300f, 0f)]      // the top cannot come below the viewport's top
    [InlineData(1f, 0f, 5000f, RANGE)]   // nor the bottom above the viewport's bottom
    [InlineData(0f, 0f, 200f, RANGE)]
    [InlineData(0f, 0f, -200f, RANGE - 200f)]
    [InlineData(1f, 450f, 300f, 0f)]     // pressed above the list
    public void Dragging_moves_the_content_with_the_pointer_within_its_ends(float start, float pressY, float dy, float expected)
    {
        _list.verticalNormalizedPosition = start;
        var from = new Vector2(0, pressY);
        Hold(from);
        Move(from, from + new Vector2(0, dy), steps: 8);
        Release(from + new Vector2(0, dy));
        _host.Run(0.5);

        Assert.Equal(expected, Offset, 2);
        Assert.Equal(1f - expected / RANGE, _list.verticalNormalizedPosition, 4);
        Assert.All(_activations, n => Assert.Equal(0, n));
    }

    [Theory]
    [InlineData(0, 0f, 0f, false, true, 0f)]      // a tap
    [InlineData(0, 0f, 6f, false, true, 0f)]      // a wobbly tap: under the threshold
    [InlineData(0, 0f, 15f, false, false, 15f)]
    [InlineData(0, 0f, -15f, false, false, 0f)]   // at the top nothing moves, and still no click
    [InlineData(0, 30f, 0f, false, false, 0f)]    // sideways: not a tap either
    [InlineData(0, 0f, 40f, true, false, 0f)]     // out and back onto the button
    [InlineData(1, 0f, 0f, false, true, 0f)]      // the toggle row
    [InlineData(1, 0f, 40f, false, false, 40f)]
    public void A_tap_on_a_row_activates_it_and_a_drag_from_it_scrolls_instead(int row, float dx, float dy, bool back, bool activated, float expected)
    {
        Selectable selectable = _rows[row].GetComponent<Selectable>()!;
        Vector2 at = Centre(_rows[row]);
        Vector2 to = at + new Vector2(dx, dy);
        Hold(at);
        Move(at, to);
        if (back) Move(to, at);
        Assert.Equal(activated, selectable.isPressed);
        Release(back ? at : to);

        Assert.Equal(activated ? 1 : 0, _activations[row]);
        Assert.Equal(activated ? 1 : 0, _activations.Sum());
        Assert.False(selectable.isPressed);
        Assert.Equal(expected, Offset, 2);
    }

    [Fact]
    public void A_slider_in_a_row_keeps_its_own_drag()
    {
        RectTransform track = Node(_rows[0].transform, "Volume", Vector2.Zero, new Vector2(400, 40));
        track.gameObject.AddComponent<Image>();
        Slider slider = track.gameObject.AddComponent<Slider>();
        Vector2 centre = Centre(track);

        Hold(centre + new Vector2(-100, 0));
        Move(centre + new Vector2(-100, 0), centre + new Vector2(100, 40));
        Release(centre + new Vector2(100, 40));

        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal(0f, Offset, 2);
    }

    [Theory]
    [InlineData(1f, 0f, -330f, "Row6", true)]             // the visible top of a row cut by the viewport's bottom
    [InlineData(1f, 0f, -380f, "Background", false)]      // the same row below the viewport
    [InlineData(1f, 0f, -450f, "Background", false)]      // a row wholly out of view
    [InlineData(1f, 0f, 245f, "Viewport", false)]         // a gap between rows
    [InlineData(1f, 265f, -330f, "Badge", true)]          // inside the row's own mask and the viewport's: presses the row
    [InlineData(1f, 275f, -330f, "Viewport", false)]      // inside the viewport, outside the row's mask
    [InlineData(1f, 300f, -330f, "Background", false)]    // outside both
    [InlineData(2f / 3f, 0f, 30f, "Row7", true)]          // scrolled by 500: row 7 in view
    [InlineData(2f / 3f, 0f, 450f, "Background", false)]  // and row 3 above the viewport
    public void The_pointer_reaches_a_row_only_where_it_is_shown(float position, float x, float y, string expected, bool activates)
    {
        // Row 6 clips its own badge, which sticks out past the row's right edge.
        _rows[6].gameObject.AddComponent<RectMask2D>();
        Node(_rows[6].transform, "Badge", new Vector2(285, 30), new Vector2(70, 20)).gameObject.AddComponent<Image>();
        _list.verticalNormalizedPosition = position;

        var at = new Vector2(x, y);
        Assert.Equal(expected, _host.runtime.ui.Raycast(at)?.gameObject.name);
        _host.ClickCanvas(at);
        Assert.Equal(activates ? 1 : 0, _activations.Sum());
    }

    [Fact]
    public void Nested_masks_clip_to_their_overlap_and_disjoint_ones_to_nothing()
    {
        _rows[6].gameObject.AddComponent<RectMask2D>();
        RectTransform badge = Node(_rows[6].transform, "Badge", new Vector2(285, 30), new Vector2(70, 20));
        Image badgeImage = badge.gameObject.AddComponent<Image>();
        Assert.Equal((new Vector2(-270, -350), new Vector2(270, -310)), RectMask2D.ClipRect(badgeImage));
        Assert.Equal((new Vector2(-280, -350), new Vector2(280, 350)), RectMask2D.ClipRect(_rows[0].GetComponent<Image>()!));
        Assert.Null(RectMask2D.ClipRect(_host.runtime.ui.Raycast(new Vector2(0, 500))!));

        // Row 8 lies wholly below the viewport: with a mask of its own, nothing of it is anywhere.
        _rows[8].gameObject.AddComponent<RectMask2D>();
        Image row8 = _rows[8].GetComponent<Image>()!;
        Assert.False(RectMask2D.IsUnclipped(row8, Centre(_rows[8])));
        Assert.False(RectMask2D.IsUnclipped(row8, new Vector2(0, -349)));

        _viewport.GetComponent<RectMask2D>()!.enabled = false;
        Assert.Equal(_rows[8].canvasRect, RectMask2D.ClipRect(row8));
    }

    [Theory]
    [InlineData(1f, -2f, 0f, 100f)]      // towards the user: on down the list
    [InlineData(1f, 2f, 0f, 0f)]         // away at the top: nothing
    [InlineData(0f, 1f, 0f, RANGE - 50f)]
    [InlineData(1f, -100f, 0f, RANGE)]
    [InlineData(1f, -2f, 245f, 100f)]    // over a gap between rows
    [InlineData(1f, -2f, 450f, 0f)]      // over the background above the list
    public void The_wheel_scrolls_the_list_under_the_pointer(float start, float notches, float pointerY, float expected)
    {
        _list.scrollSensitivity = 50f;
        _list.verticalNormalizedPosition = start;
        _host.runtime.input.SetPointer(false, _host.CanvasToScreen(new Vector2(0, pointerY)));
        _host.runtime.input.SetMouseScrollDelta(new Vector2(0, notches));
        _host.Step();
        Assert.Equal(expected, Offset, 2);

        // A turn of the wheel counts in its own frame only.
        _host.Run(0.25);
        Assert.Equal(expected, Offset, 2);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.75f, 375f)]
    [InlineData(0.5f, 750f)]
    [InlineData(0f, RANGE)]
    [InlineData(-0.5f, RANGE)]
    [InlineData(2f, 0f)]
    public void Normalized_position_places_the_content_and_reads_back(float set, float expectedOffset)
    {
        _list.verticalNormalizedPosition = set;
        _host.Run(0.25);
        Assert.Equal(expectedOffset, Offset, 2);
        Assert.Equal(Math.Clamp(set, 0f, 1f), _list.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void Content_shorter_than_the_viewport_stays_at_the_top()
    {
        _content.sizeDelta = new Vector2(0, 300);
        _content.anchoredPosition = new Vector2(0, -100);
        _host.Step();
        Assert.Equal(0f, Offset, 2);
        Assert.Equal(1f, _list.verticalNormalizedPosition);

        _list.verticalNormalizedPosition = 0f;
        Hold(new Vector2(0, 200));
        Move(new Vector2(0, 200), new Vector2(0, 400));
        Release(new Vector2(0, 400));
        _host.runtime.input.SetMouseScrollDelta(new Vector2(0, -3));
        _host.Step();
        Assert.Equal(0f, Offset, 2);

        // Grown, scrolled to the end, then shrunk: the bottom is brought back to the viewport's bottom.
        _content.sizeDelta = new Vector2(0, ROWS * PITCH);
        _list.verticalNormalizedPosition = 0f;
        _content.sizeDelta = new Vector2(0, 1000);
        _host.Step();
        Assert.Equal(300f, Offset, 2);
        Assert.Equal(0f, _list.verticalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(1f / 30f, true, 190f, 206f)]
    [InlineData(1f / 120f, true, 190f, 206f)]
    [InlineData(1f / 60f, false, 0f, 0f)]
    public void A_drag_let_go_coasts_a_little_and_as_far_at_any_frame_rate(float frame, bool inertia, float minCoast, float maxCoast)
    {
        _frame = frame;
        _list.inertia = inertia;
        // 600 units a second for half a second, let go while moving.
        var from = new Vector2(0, -100);
        int steps = (int)MathF.Round(0.5f / frame);
        Hold(from);
        Move(from, from + new Vector2(0, 300), steps);
        Assert.Equal(300f, Offset, 1); // the content kept to the pointer, threshold included
        Release(from + new Vector2(0, 300));

        _host.Run(3, frame);
        float coast = Offset - 300f;
        Assert.InRange(coast, minCoast, maxCoast);
        Assert.Equal(0f, _list.velocity);
        Assert.All(_activations, n => Assert.Equal(0, n));
    }

    [Fact]
    public void A_press_on_a_coasting_list_stops_it()
    {
        _list.inertia = true;
        var from = new Vector2(0, -100);
        Hold(from);
        Move(from, from + new Vector2(0, 300), 10);
        Release(from + new Vector2(0, 300));
        _host.Step();
        Assert.True(_list.velocity > 100f, $"no coast to stop ({_list.velocity})");

        Hold(from);
        float held = Offset;
        _host.Run(0.5);
        Assert.Equal(held, Offset, 2);
        Release(from);
        _host.Run(0.5);
        Assert.Equal(held, Offset, 2);
    }
}
