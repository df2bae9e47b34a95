using System.Numerics;
using Pawbloom.Rendering;
using Raylib_cs;

namespace Pawbloom.Tests;

/// <summary>
/// The interface layer is drawn again exactly when what the canvases would draw changes: a label, an image (its
/// rectangle, colour, picture or fill), a tween moving something, a graphic shown or hidden, the window size, a
/// picture reloaded or the font atlas rebuilt; and never on a frame like the last.
/// </summary>
public sealed class InterfaceLayerTests
{
    private const int W = 540, H = 960;

    // A small room interface: a status card with a day label, a fullness bar (a filled image), a photo, and a ticker.
    public sealed record Room(string day = "1日目", float cardY = 14f, float fill = 0.5f, uint photo = 7, byte cardAlpha = 230,
        bool dialog = false, float tickerX = 20f, uint atlas = 3, float fontSize = 22f);

    private static DrawList Draw(Room r)
    {
        var list = new DrawList();
        var font = new Font { Texture = new Texture2D { Id = r.atlas, Width = 1024, Height = 1024 }, GlyphCount = 300 };
        list.BeginScissor(0, 0, W, H);
        list.RectRounded(new Rectangle(14, r.cardY, 512, 200), 0.2f, 12, new Color((byte)255, (byte)250, (byte)240, r.cardAlpha));
        list.RectRoundedLines(new Rectangle(14, r.cardY, 512, 200), 0.2f, 12, 2f, new Color(220, 170, 130, 255));
        list.Text(font, "にっすう", new Vector2(46, r.cardY + 100), 16f, 0.32f, new Color(120, 80, 60, 255));
        list.Text(font, r.day, new Vector2(46, r.cardY + 124), r.fontSize, 0.44f, new Color(90, 60, 40, 255));
        list.Rect(new Rectangle(372, r.cardY + 146, 120 * r.fill, 8), new Color(230, 170, 60, 255));
        list.Texture(new Texture2D { Id = r.photo, Width = 256, Height = 256 }, new Rectangle(0, 0, 256, 256), new Rectangle(400, 700, 96, 96), Color.White);
        if (r.dialog)
        {
            list.RectRounded(new Rectangle(40, 228, 460, 470), 0.1f, 12, new Color(255, 250, 240, 255));
            list.Text(font, "OK", new Vector2(258, 616), 20f, 0.4f, new Color(90, 60, 40, 255));
        }
        list.EndScissor();
        list.BeginScissor(20, 230, 500, 40);
        list.Text(font, "おなかがすいています。ごはんをあげてね", new Vector2(r.tickerX, 240), 18f, 0.36f, new Color(90, 60, 40, 255));
        list.EndScissor();
        return list;
    }

    private static bool Changed(LayerCheck check, Room r, int w = W, int h = H, long stamp = 0) => check.Changed(Draw(r).commands, w, h, stamp);

    public static TheoryData<string, Room> Changes => new()
    {
        { "the day label's text", new Room(day: "2日目") },
        { "a label's font size", new Room(fontSize: 24f) },
        { "the card moved by a tween", new Room(cardY: 15f) },
        { "the card fading", new Room(cardAlpha: 229) },
        { "the fullness bar's fill", new Room(fill: 0.55f) },
        { "another picture in the photo", new Room(photo: 8) },
        { "the font atlas texture", new Room(atlas: 4) },
        { "a dialog shown", new Room(dialog: true) },
        { "the ticker scrolled a pixel", new Room(tickerX: 19f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_in_the_interface_draws_the_layer_once_and_then_no_more(string what, Room changed)
    {
        var check = new LayerCheck();
        Assert.True(Changed(check, new Room()), "the first frame draws the layer");
        Assert.False(Changed(check, new Room()), "an unchanged frame");
        Assert.True(Changed(check, changed), what);
        Assert.False(Changed(check, changed), what + ", the frame after");
        Assert.True(Changed(check, new Room()), what + ", undone");
        Assert.Equal(3, check.redraws);
        Assert.Equal(5, check.frames);
    }

    [Theory]
    [InlineData(W + 1, H, 0)]
    [InlineData(W, H - 1, 0)]
    [InlineData(W, H, 1)]
    public void The_window_size_or_a_reloaded_picture_or_atlas_draws_the_layer_again(int width, int height, long stamp)
    {
        // The same calls: a texture id can come back for another picture, and a resized window needs a new target.
        var check = new LayerCheck();
        Changed(check, new Room());
        Assert.True(Changed(check, new Room(), width, height, stamp));
        Assert.False(Changed(check, new Room(), width, height, stamp));
    }

    public static TheoryData<string, Room, int> FirstChanged => new()
    {
        { "nothing", new Room(), -1 },
        { "the day label", new Room(day: "2日目"), 4 },
        { "the card", new Room(cardY: 15f), 1 },
        { "the photo", new Room(photo: 9), 6 },
        { "a dialog shown", new Room(dialog: true), 7 },
        { "the ticker", new Room(tickerX: 10f), 9 },
    };

    [Theory]
    [MemberData(nameof(FirstChanged))]
    public void A_redraw_names_the_first_call_that_changed(string what, Room changed, int index)
    {
        // It tells which canvas made the layer be drawn again (the ticker, the heart meter, a dialog...).
        var check = new LayerCheck();
        Changed(check, new Room());
        Changed(check, changed);
        Assert.True(check.firstDifference == index, $"{what}: {check.firstDifference}");
        Changed(check, new Room(), W + 10);
        Assert.Equal(-1, check.firstDifference);
    }

    public static TheoryData<string, Room> Moving => new()
    {
        { "the card fading", new Room(cardAlpha: 229) },
        { "the card moved by a tween", new Room(cardY: 15f) },
        { "another picture in the photo", new Room(photo: 8) },
        { "a dialog shown", new Room(dialog: true) },
    };

    [Theory]
    [MemberData(nameof(Moving))]
    public void Checking_a_frame_allocates_nothing_whether_the_layer_is_kept_or_drawn_again(string what, Room other)
    {
        // It runs every frame the game is open: every colour and rectangle it compares must stay unboxed.
        // The lists are built before the counter is read, and the check's own copy is warm from the first rounds.
        var check = new LayerCheck();
        DrawList still = Draw(new Room()), moved = Draw(other);
        for (int i = 0; i < 4; i++)
        {
            check.Changed(still.commands, W, H, 0);
            check.Changed(moved.commands, W, H, 0);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool kept = !check.Changed(moved.commands, W, H, 0);
        bool drawn = check.Changed(still.commands, W, H, 0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(kept && drawn, what);
        Assert.True(allocated == 0, $"{what}: {allocated} bytes allocated by two checks");
    }

    [Fact]
    public void A_lost_target_draws_the_layer_again_although_nothing_changed()
    {
        var check = new LayerCheck();
        Changed(check, new Room());
        check.Invalidate();
        Assert.True(Changed(check, new Room()));
        Assert.False(Changed(check, new Room()));
    }

    [Fact]
    public void A_scripted_minute_of_the_room_draws_the_layer_when_something_changes_and_only_then()
    {
        // 60 frames a second for a minute: the day label turns at 10 s, the card slides in a tween over half a
        // second at 20 s, a dialog comes and goes, the ticker scrolls for two seconds, the fullness bar fills in
        // steps, the window is resized at 40 s and a photo reloaded at 50 s. Everything else stays still.
        var check = new LayerCheck();
        var expected = new List<int>();
        var redrawn = new List<int>();
        int width = W;
        long stamp = 0;
        Room last = new();
        for (int f = 0; f < 3600; f++)
        {
            Room r = new(
                day: f >= 600 ? "2日目" : "1日目",
                cardY: f is >= 1200 and < 1230 ? 14f + (1230 - f) * 2f : 14f,
                fill: f >= 1500 ? 0.75f : f >= 900 ? 0.6f : 0.5f,
                dialog: f is >= 1800 and < 2100,
                tickerX: f is >= 2700 and < 2820 ? 20f - (f - 2700) : 20f);
            if (f == 2400) width = 600;
            if (f == 3000) stamp++;
            bool differs = f == 0 || r != last || f == 2400 || f == 3000;
            if (differs) expected.Add(f);
            if (check.Changed(Draw(r).commands, width, H, stamp)) redrawn.Add(f);
            last = r;
        }
        Assert.Equal(expected, redrawn);
        // The first frame, the label, the tween's 30 frames and the one it ends on, two fill steps, the dialog in and
        // out, 119 frames of the ticker moving (its first is still at the start) and its return, the resize and the
        // photo: 159 of the 3,600.
        Assert.Equal(159, check.redraws);
        Assert.Equal(3600, check.frames);
    }
}
