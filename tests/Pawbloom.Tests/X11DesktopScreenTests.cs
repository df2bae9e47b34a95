/*
 * Checks the X11 view from the other side of the protocol: an XTestClient on the same server makes
 * windows, writes properties and plays the window manager, and the tests compare what
 * X11ScreenHandle sends to the server or reads from it. Attach names the figure's window and sets
 * it up. Refresh takes a new reading, so a test changes the server first, calls Refresh, then
 * looks at the view's screen. The server is shared by the tests of the class, while the client,
 * log and view are made anew for each.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>
/// The desktop figure's view of a real X server (a virtual one of this class's own): its window set up to float
/// above the others unframed, and the screen read as a window manager describes it on the root.
/// </summary>
public sealed class X11DesktopScreenTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private readonly XvfbDisplay _server;
    private readonly XTestClient _x;
    private readonly MemoryLog _log = new();
    private readonly X11ScreenHandle _view;

    public X11DesktopScreenTests(XvfbDisplay server)
    {
        _server = server;
        _x = new XTestClient(server.name);
        // A property on the root is not tied to the client that set it, so one left by an earlier
        // test would be read as this test's desktop. They go before the view opens.
        foreach (string p in new[] { "_NET_CLIENT_LIST_STACKING", "_NET_WORKAREA", "_NET_CURRENT_DESKTOP" }) _x.Delete(_x.root, p);
        // TryOpen reports failure by null and a log line; the exception carries the logged lines
        // into the test result.
        _view = X11ScreenHandle.TryOpen(_log, server.name) ?? throw new InvalidOperationException(string.Join("\n", _log.Messages));
    }

    public void Dispose()
    {
        _view.Dispose();
        // Given up here as well, for a test that failed between taking the manager's role and
        // returning it.
        _x.ActAsWindowManager(false);
        _x.Dispose();
    }

    private static ScreenRect R(int x, int y, int w, int h) => new(x, y, w, h);

    [Theory]
    [InlineData("", "No X display (DISPLAY is not set): the puppy cannot step onto the desktop.")]
    [InlineData(":1987", "The X display :1987 could not be opened: the puppy cannot step onto the desktop.")] // no server listens there
    public void No_display_is_one_log_line_and_no_view(string display, string line)
    {
        // A separate log, because the constructor's view writes to the shared field and the lines
        // are compared exactly.
        var log = new MemoryLog();
        Assert.Null(X11ScreenHandle.TryOpen(log, display));
        Assert.Equal(new[] { line }, log.Messages);
    }

    [Fact]
    public void A_hidden_window_gets_the_states_and_the_type_as_properties_keeping_its_own_state()
    {
        ulong figure = _x.Window(0, 0, 260, 260, mapped: false);
        // Two states are there beforehand. ABOVE is also one the view adds, so the result below
        // shows that the lists are merged without a double and that STICKY survives.
        _x.SetAtoms(figure, "_NET_WM_STATE", "_NET_WM_STATE_STICKY", "_NET_WM_STATE_ABOVE");
        _view.Attach(figure);
        Assert.Equal(
            new[] { "_NET_WM_STATE_ABOVE", "_NET_WM_STATE_SKIP_PAGER", "_NET_WM_STATE_SKIP_TASKBAR", "_NET_WM_STATE_STICKY" },
            _x.AtomNames(figure, "_NET_WM_STATE")!.Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "_NET_WM_WINDOW_TYPE_UTILITY" }, _x.AtomNames(figure, "_NET_WM_WINDOW_TYPE"));
        Assert.DoesNotContain(_log.Messages, m => m.Contains("could not be set up", StringComparison.Ordinal));
    }

    [Fact]
    public void A_shown_window_asks_the_window_manager_on_the_root_and_leaves_the_state_to_it()
    {
        ulong figure = _x.Window(50, 60, 260, 260);
        // The role must be taken before Attach: X delivers an event to the clients listening when
        // it is sent, so a later listener would miss the requests.
        _x.ActAsWindowManager(true);
        _view.Attach(figure);
        var messages = _x.ClientMessages();
        _x.ActAsWindowManager(false);

        // Each request holds the action in data[0], up to two states in data[1] and data[2], and
        // the kind of sender in data[3].
        long add = 1, application = 1;
        // An empty name stands for the atom 0, an unused state slot.
        long[] Atoms(params string[] names) => names.Select(n => n == "" ? 0L : (long)_x.Atom(n)).ToArray();
        // Three states at two to a message need two messages, with one slot left over.
        Assert.Equal(2, messages.Count);
        Assert.All(messages, m => Assert.Equal((figure, "_NET_WM_STATE"), (m.window, m.type)));
        long[] first = messages[0].data, second = messages[1].data;
        Assert.Equal(new[] { add, application }, new[] { first[0], first[3] });
        Assert.Equal(new[] { add, application }, new[] { second[0], second[3] });
        // Both sides are sorted, so the test does not fix which state travels in which message.
        Assert.Equal(
            Atoms("_NET_WM_STATE_ABOVE", "_NET_WM_STATE_SKIP_TASKBAR", "_NET_WM_STATE_SKIP_PAGER", "").Order(),
            new[] { first[1], first[2], second[1], second[2] }.Order());
        // The test client records requests without acting on them, so a missing property shows
        // that the view did not write the state itself. The type below is written directly even on
        // a shown window.
        Assert.Null(_x.AtomNames(figure, "_NET_WM_STATE"));
        Assert.Equal(new[] { "_NET_WM_WINDOW_TYPE_UTILITY" }, _x.AtomNames(figure, "_NET_WM_WINDOW_TYPE"));
    }

    [Fact]
    public void The_own_window_is_found_by_this_process_s_id_and_its_title_also_inside_a_frame()
    {
        int pid = Environment.ProcessId;
        // Two decoys: the right title with another process id, then the right id with another
        // title. Neither may match a search for the desktop window.
        ulong other = _x.Window(0, 0, 10, 10, mapped: false);
        _x.SetText(other, "_NET_WM_NAME", "Pawbloom desktop");
        _x.SetCardinals(other, "_NET_WM_PID", pid + 100000);
        ulong otherTitle = _x.Window(0, 0, 10, 10, mapped: false);
        _x.SetText(otherTitle, "_NET_WM_NAME", "Pawbloom room");
        _x.SetCardinals(otherTitle, "_NET_WM_PID", pid);
        Assert.Null(_view.FindOwnWindow("Pawbloom desktop"));

        ulong frame = _x.Window(0, 0, 300, 300);
        // The window sits one level below the root's children, as under a reparenting manager, so
        // a search of the top level alone would miss it.
        ulong ours = _x.Window(5, 20, 260, 260, parent: frame);
        _x.SetText(ours, "_NET_WM_NAME", "Pawbloom desktop");
        _x.SetCardinals(ours, "_NET_WM_PID", pid);
        Assert.Equal(ours, _view.FindOwnWindow("Pawbloom desktop"));
        // This window was never mapped: being hidden does not keep a window from being found.
        Assert.Equal(otherTitle, _view.FindOwnWindow("Pawbloom room"));
    }

    [Fact]
    public void Other_windows_are_the_shown_ones_of_the_stacking_list_as_their_frames_cover_the_screen()
    {
        ulong figure = _x.Window(300, 700, 260, 260);
        _view.Attach(figure);
        ulong plain = _x.Window(10, 20, 400, 300);
        // The border lies outside the 200x100 size, so 3 pixels on both sides make 206x106, and
        // the position is already the outer corner.
        ulong bordered = _x.Window(500, 40, 200, 100, border: 3);
        ulong framed = _x.Window(100, 500, 640, 480);
        // The extents are left, right, top, bottom. The frame therefore starts at 100 - 2, 500 -
        // 28 and measures 640 + 2 + 3 by 480 + 28 + 4.
        _x.SetCardinals(framed, "_NET_FRAME_EXTENTS", 2, 3, 28, 4);
        ulong minimised = _x.Window(0, 0, 50, 50);
        _x.SetAtoms(minimised, "_NET_WM_STATE", "_NET_WM_STATE_STICKY", "_NET_WM_STATE_HIDDEN");
        ulong unmapped = _x.Window(0, 0, 50, 50, mapped: false);
        ulong gone = _x.Window(0, 0, 50, 50);
        // The id stays in the list below although the window is gone, as when a window closes
        // before the manager updates its list. The view has to pass over it.
        _x.Destroy(gone);
        // A reparenting manager that announces no extents: the frame is the client's ancestor below the root.
        ulong wmFrame = _x.Window(800, 100, 310, 230);
        ulong client = _x.Window(5, 25, 300, 200, parent: wmFrame);
        // The list runs from lowest to highest, and the result keeps that order. Of the eight
        // entries, the figure and the minimised, destroyed and unmapped windows drop out.
        _x.SetWindows(_x.root, "_NET_CLIENT_LIST_STACKING", plain, minimised, figure, gone, bordered, unmapped, client, framed);

        _view.Refresh();
        Assert.Equal(new DesktopWindow[]
        {
            new(plain, R(10, 20, 400, 300)),
            new(bordered, R(500, 40, 206, 106)),
            new(client, R(800, 100, 310, 230)),
            new(framed, R(98, 472, 645, 512)),
        }, _view.screen.windows);

        // Raised and closed windows: the manager rewrites the list on the root, and the next frame sees it.
        _x.Destroy(plain);
        _x.SetWindows(_x.root, "_NET_CLIENT_LIST_STACKING", framed, plain, bordered);
        _view.Refresh();
        Assert.Equal(new[] { framed, bordered }, _view.screen.windows.Select(w => w.id));
    }

    [Fact]
    public void Without_a_stacking_list_the_root_s_shown_children_are_the_windows_lowest_first()
    {
        // No window manager keeps the list (twm, or none): the figure sits in a frame of the manager's own.
        ulong frame = _x.Window(290, 680, 270, 290);
        // The figure is not itself a child of the root here, so its frame has to be recognised as
        // the figure's own and left out.
        ulong figure = _x.Window(5, 20, 260, 260, parent: frame);
        _view.Attach(figure);
        ulong low = _x.Window(10, 20, 400, 300, border: 2);
        _x.Window(30, 30, 100, 200, overrideRedirect: true); // a menu
        // An input-only window draws nothing; counted as a window, it would cover all the others
        // in this test.
        _x.Window(0, 0, 1280, 1024, inputOnly: true);
        _x.Window(0, 0, 50, 50, mapped: false);
        // A new X window is placed on top of its siblings, so creation order gives the expected
        // stacking order.
        ulong high = _x.Window(700, 40, 300, 200);
        _view.Refresh();
        Assert.Equal(new DesktopWindow[] { new(low, R(10, 20, 404, 304)), new(high, R(700, 40, 300, 200)) }, _view.screen.windows);
    }

    [Fact]
    public void The_own_frame_and_the_pointer_are_read_each_frame_and_a_placement_is_taken_once()
    {
        ulong figure = _x.Window(300, 700, 260, 260);
        _view.Attach(figure);
        _x.WarpPointer(123, 456);
        _view.Refresh();
        Assert.Equal(R(300, 700, 260, 260), _view.screen.figureWindow);
        Assert.Equal(new Vector2(123, 456), _view.screen.pointer);

        _x.WarpPointer(7, 1000);
        _view.Refresh();
        Assert.Equal(new Vector2(7, 1000), _view.screen.pointer);

        Assert.Null(_view.TakePlacement());
        _view.screen.placeFigure(R(40, 764, 260, 260));
        // A second request before the first is taken replaces it. Taking it clears it, so the next
        // call gives null.
        _view.screen.placeFigure(R(50, 764, 260, 260));
        Assert.Equal(R(50, 764, 260, 260), _view.TakePlacement());
        Assert.Null(_view.TakePlacement());
    }

    [Fact]
    public void The_work_area_is_the_current_desktop_s_and_an_absurd_one_is_ignored_with_one_line()
    {
        // With no work area on the root, the whole screen is the fallback.
        ScreenRect whole = R(0, 0, XvfbDisplay.WIDTH, XvfbDisplay.HEIGHT);
        _view.Refresh();
        Assert.Equal(new[] { whole }, _view.screen.workAreas);

        // Four numbers per desktop: desktop 0 has the first four, desktop 1 the next, starting 24
        // pixels down.
        _x.SetCardinals(_x.root, "_NET_WORKAREA", 0, 0, 1280, 1000, 0, 24, 1280, 960);
        _x.SetCardinals(_x.root, "_NET_CURRENT_DESKTOP", 1);
        _view.Refresh();
        Assert.Equal(new[] { R(0, 24, 1280, 960) }, _view.screen.workAreas);

        _x.SetCardinals(_x.root, "_NET_CURRENT_DESKTOP", 0);
        _view.Refresh();
        Assert.Equal(new[] { R(0, 0, 1280, 1000) }, _view.screen.workAreas);

        // A desktop beyond the announced areas: the first one.
        _x.SetCardinals(_x.root, "_NET_CURRENT_DESKTOP", 5);
        _view.Refresh();
        Assert.Equal(new[] { R(0, 0, 1280, 1000) }, _view.screen.workAreas);
        // Neither a missing work area nor a desktop number out of range counts as a fault worth a
        // line.
        Assert.DoesNotContain(_log.Messages, m => m.Contains("work area", StringComparison.Ordinal));

        _x.SetCardinals(_x.root, "_NET_WORKAREA", 0, 0, 0, 0);
        _view.Refresh();
        // A second refresh over the same empty area: the log must still hold a single line about
        // it.
        _x.SetCardinals(_x.root, "_NET_CURRENT_DESKTOP", 0);
        _view.Refresh();
        Assert.Equal(new[] { whole }, _view.screen.workAreas);
        Assert.Equal(
            new[] { "The window manager's work area is not used (the work area 0x0 at 0,0 is empty): the puppy walks on the whole monitors." },
            _log.Messages.Where(m => m.Contains("work area", StringComparison.Ordinal)));
    }
}
