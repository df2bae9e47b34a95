using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Desktop;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>
/// The puppy on a fake desktop in a headless runtime: the host's part is played by each frame sizing the runtime's
/// screen to the figure's window, as the desktop host resizes its window to the placements the game asks for.
/// </summary>
internal sealed class DesktopKit : PuppySceneKit<PuppyDesktopController>
{
    public DesktopKit(int seed = 12345, float? fullness = null, double daysRaised = 0, FakeDesktopScreen? screen = null,
        Action<ISettingsStore>? beforeLoad = null, ISettingsStore? store = null)
        : this(screen ?? new FakeDesktopScreen(), seed, fullness, daysRaised, beforeLoad, store)
    {
    }

    private DesktopKit(FakeDesktopScreen screen, int seed, float? fullness, double daysRaised, Action<ISettingsStore>? beforeLoad, ISettingsStore? given)
        : base(GrowScenes.DESKTOP, new HeadlessHost(store: given, seed: seed, desktopScreen: screen), daysRaised, store =>
        {
            if (fullness is float f) store.SetFloat(GrowSaveKey.FULLNESS_VALUE, f);
            beforeLoad?.Invoke(store);
        })
    {
        this.screen = screen;
        Fit();
    }

    public FakeDesktopScreen screen { get; }

    public PuppyDesktopUIManager ui => GameObject.FindObjectOfType<PuppyDesktopUIManager>()!;

    public override void Step(float seconds = FRAME)
    {
        Fit();
        base.Step(seconds);
    }

    /// <summary>The window the game asked for is the window there is.</summary>
    private void Fit()
    {
        runtime.screenWidth = Math.Max(1, screen.figureWindow.width);
        runtime.screenHeight = Math.Max(1, screen.figureWindow.height);
    }

    /// <summary>Where a world point shows on the desktop, screen pixels, y down.</summary>
    public Vector2 DesktopOf(Vector3 world)
    {
        Fit();
        Vector3 s = camera.WorldToScreenPoint(world);
        ScreenRect w = screen.figureWindow;
        return new Vector2(w.x + s.X, w.y + (w.height - s.Y));
    }

    /// <summary>The middle of the box the pointer tests hit, on the desktop.</summary>
    public Vector2 PuppyOnDesktop
    {
        get
        {
            BoxCollider box = puppy.GetComponent<BoxCollider>()!;
            return DesktopOf(puppy.transform.TransformPoint(box.center));
        }
    }

    /// <summary>The pointer at a desktop point, held or not, for one frame: the window's own pointer follows.</summary>
    public void PointerAt(Vector2 desktop, bool held, bool secondary = false)
    {
        screen.pointer = desktop;
        ScreenRect w = screen.figureWindow;
        runtime.input.SetPointer(held, new Vector2(desktop.X - w.x, w.height - (desktop.Y - w.y)));
        runtime.input.SetSecondaryButton(secondary);
        Step();
    }

    /// <summary>A short press on the puppy and its release.</summary>
    public void Tap()
    {
        Vector2 at = PuppyOnDesktop;
        PointerAt(at, true);
        PointerAt(at, false);
    }

    /// <summary>A right click on the puppy.</summary>
    public void RightClick()
    {
        Vector2 at = PuppyOnDesktop;
        PointerAt(at, false, secondary: true);
        PointerAt(at, false);
    }

    /// <summary>Picks the puppy up and carries it to <paramref name="to"/>, still held.</summary>
    public void Carry(Vector2 to)
    {
        Vector2 from = PuppyOnDesktop;
        PointerAt(from, true);
        for (int i = 1; i <= 10; i++) PointerAt(Vector2.Lerp(from, to, i / 10f), true);
    }

    /// <summary>Carries the puppy to <paramref name="to"/> and lets go there.</summary>
    public void Drop(Vector2 to)
    {
        Carry(to);
        PointerAt(to, false);
    }

    /// <summary>Clicks the interface element at <paramref name="path"/> under the canvas.</summary>
    public void Click(string path)
    {
        (Vector2 min, Vector2 max) = GameObject.Find("Canvas/" + path)!.GetComponent<RectTransform>()!.canvasRect;
        Vector2 screenAt = host.CanvasToScreen((min + max) / 2f);
        ScreenRect w = screen.figureWindow;
        Vector2 desktop = new(w.x + screenAt.X, w.y + (w.height - screenAt.Y));
        PointerAt(desktop, true);
        PointerAt(desktop, false);
    }

    /// <summary>Moves the pointer well away from the puppy (or off the screen's report).</summary>
    public void PointerAway()
    {
        screen.pointer = null;
        runtime.input.SetPointer(false, new Vector2(-100f, -100f));
    }

    /// <summary>Where the puppy stands on the first work area's bottom: a few pixels above it, so no paw is cut off.</summary>
    public float Bottom => screen.workAreas[0].y + screen.workAreas[0].height - 4f;
}
