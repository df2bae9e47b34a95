/*
 * Checks which parts of the figure's window take clicks and are shown, as the X server holds them
 * after ApplyShape. Frame turns small drawings into RGBA pixels, and XTestClient reads the input
 * and bounding regions back as rectangles to compare with the expected bands. Whether a compositor
 * runs is noted when the view opens and again at Refresh, and ApplyShape goes by that, so a test
 * that starts or stops one calls Refresh before the next frame.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>
/// The figure's window cut to the puppy on a real X server: clicks go through beside it always, and without a
/// compositor the window shows nothing beside it either; with one, the window keeps its whole box to blend in.
/// </summary>
public sealed class X11FigureShapeTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private readonly XvfbDisplay _server;
    private readonly XTestClient _x;
    private readonly MemoryLog _log = new();

    public X11FigureShapeTests(XvfbDisplay server)
    {
        _server = server;
        _x = new XTestClient(server.name);
    }

    public void Dispose()
    {
        // The compositor belongs to the server that the tests share; left running, it would change
        // what the next test sees.
        _server.StopCompositor(_x);
        _x.Dispose();
    }

    private static ScreenRect R(int x, int y, int w, int h) => new(x, y, w, h);

    // An 8x6 frame: a head, a body, and a transparent gap between the legs.
    private static readonly string[] Puppy =
    {
        "..##....",
        "..####..",
        ".######.",
        ".######.",
        ".##..##.",
        "........",
    };

    /// <summary>
    /// Bands run from top to bottom, then left to right. Rows 2 and 3 have the same span and merge
    /// into one band 2 high, row 4 gives one band per leg, and the empty last row gives none.
    /// </summary>
    private static readonly ScreenRect[] PuppyBands =
    {
        R(2, 0, 2, 1), R(2, 1, 4, 1), R(1, 2, 6, 2), R(1, 4, 2, 1), R(5, 4, 2, 1),
    };

    private static byte[] Frame(string[] rows)
    {
        var rgba = new byte[rows.Length * rows[0].Length * 4];
        for (int y = 0; y < rows.Length; y++)
        {
            // Only the alpha byte, the fourth of each pixel, is set: x 2, y 0 goes to index 11.
            // The width comes from the first row, so the rows must be equally long.
            for (int x = 0; x < rows[0].Length; x++) rgba[(y * rows[0].Length + x) * 4 + 3] = rows[y][x] == '#' ? (byte)255 : (byte)0;
        }
        return rgba;
    }

    /// <summary>
    /// Opened by each test and not in the constructor, so that a test can start a compositor
    /// beforehand.
    /// </summary>
    private X11ScreenHandle Open() => X11ScreenHandle.TryOpen(_log, _server.name) ?? throw new InvalidOperationException(string.Join("\n", _log.Messages));

    [Fact]
    public void Without_a_compositor_both_input_and_bounding_are_the_silhouette_and_an_unchanged_frame_sends_nothing()
    {
        using X11ScreenHandle view = Open();
        Assert.True(view.hasShape);
        Assert.False(view.compositing);
        // The window has the size of the frame, so pixels and window coordinates match one to one.
        ulong figure = _x.Window(100, 100, 8, 6);
        view.Attach(figure);
        view.ApplyShape(Frame(Puppy), 8, 6);
        Assert.Equal(PuppyBands, _x.Shape(figure, input: true));
        Assert.Equal(PuppyBands, _x.Shape(figure, input: false));

        // Another program's change stays while the figure's frame is the same: the same silhouette is not sent again.
        _x.SetInputShape(figure, R(0, 0, 1, 1));
        // Frame builds a new array, so the repeat has to be recognised by its content. The 1x1
        // region set from outside would be overwritten if the silhouette were sent again.
        view.ApplyShape(Frame(Puppy), 8, 6);
        Assert.Equal(new[] { R(0, 0, 1, 1) }, _x.Shape(figure, input: true));

        // The puppy sits: the new outline goes out.
        string[] sitting = { "........", "........", "..##....", ".######.", ".######.", "........" };
        view.ApplyShape(Frame(sitting), 8, 6);
        ScreenRect[] sittingBands = { R(2, 2, 2, 1), R(1, 3, 6, 2) };
        Assert.Equal(sittingBands, _x.Shape(figure, input: true));
        Assert.Equal(sittingBands, _x.Shape(figure, input: false));

        Assert.Equal(new[] { "No compositing manager runs: the desktop figure's window is cut to the puppy's outline." },
            _log.Messages.Where(m => m.Contains("compositing", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_a_compositor_only_the_input_is_cut_and_the_window_keeps_its_whole_box()
    {
        // Started before the view opens, so the view must notice it without a Refresh.
        _server.StartCompositor(_x);
        using X11ScreenHandle view = Open();
        Assert.True(view.compositing);
        ulong figure = _x.Window(100, 100, 8, 6);
        view.Attach(figure);
        view.ApplyShape(Frame(Puppy), 8, 6);
        Assert.Equal(PuppyBands, _x.Shape(figure, input: true));
        Assert.Equal(new[] { R(0, 0, 8, 6) }, _x.Shape(figure, input: false));
        Assert.DoesNotContain(_log.Messages, m => m.Contains("compositing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_compositor_that_starts_or_stops_changes_the_cut_with_the_next_frame()
    {
        using X11ScreenHandle view = Open();
        ulong figure = _x.Window(100, 100, 8, 6);
        view.Attach(figure);
        view.Refresh();
        view.ApplyShape(Frame(Puppy), 8, 6);
        Assert.Equal(PuppyBands, _x.Shape(figure, input: false));

        _server.StartCompositor(_x);
        view.Refresh();
        Assert.True(view.compositing);
        // The pixels are the same as before, yet the bounding region must change: skipping an
        // unchanged frame must not hide a change of compositor.
        view.ApplyShape(Frame(Puppy), 8, 6);
        Assert.Equal(new[] { R(0, 0, 8, 6) }, _x.Shape(figure, input: false));
        Assert.Equal(PuppyBands, _x.Shape(figure, input: true));

        _server.StopCompositor(_x);
        view.Refresh();
        Assert.False(view.compositing);
        // Again the same pixels; the whole box has to be cut back to the silhouette.
        view.ApplyShape(Frame(Puppy), 8, 6);
        Assert.Equal(PuppyBands, _x.Shape(figure, input: false));
        // Said once, however often the compositor comes and goes.
        Assert.Single(_log.Messages, m => m.Contains("No compositing manager runs", StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_is_cut_before_a_window_is_attached_and_an_empty_frame_takes_no_clicks()
    {
        using X11ScreenHandle view = Open();
        ulong figure = _x.Window(100, 100, 8, 6);
        view.ApplyShape(Frame(Puppy), 8, 6);
        // A window without a shape reports its whole box, so this result means that ApplyShape
        // left it alone.
        Assert.Equal(new[] { R(0, 0, 8, 6) }, _x.Shape(figure, input: true));

        view.Attach(figure);
        // All alpha bytes are zero. The outcome must be an empty region, which takes no clicks,
        // and not a removed shape, which would let the whole box take them.
        view.ApplyShape(new byte[8 * 6 * 4], 8, 6);
        Assert.Empty(_x.Shape(figure, input: true));
    }
}
