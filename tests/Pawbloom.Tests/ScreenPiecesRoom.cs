using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// The real room in a headless runtime, with a scratch assets folder that holds the interface sounds (and
/// one extra effect), so played sounds show up in the recording output, and the phrase model, so texts break
/// where the game breaks them. Presses go through the pointer.
/// </summary>
internal sealed class ScreenPiecesRoom : IDisposable
{
    public const string EXTRA_SE = "fanfare";

    private readonly ScratchFolder _assets = new("screen-tests");

    /// <param name="roomNotices">Whether the room's own notices (boot tickers, hints, the server notice) speak; off,
    /// the strip and the dialogs carry only what a test puts there.</param>
    public ScreenPiecesRoom(bool loadRoom = true, bool roomNotices = false)
    {
        Sounds(_assets, GrowDialogManager.SE_CONFIRM, GrowDialogManager.SE_CANCEL, EXTRA_SE);
        Directory.CreateDirectory(_assets["budoux"]);
        File.Copy(Path.Combine(ResourceStore.DefaultAssetsRoot(), PhraseBreaks.MODEL_FILE), _assets[PhraseBreaks.MODEL_FILE]);
        host = FrameKit.Host(resources: new ResourceStore(_assets.path));
        if (!loadRoom) return;
        SceneKit.Prepare(host);
        host.runtime.scenes.LoadScene(GrowScenes.ROOM);
        if (!roomNotices && GameObject.FindObjectOfType<GrowNoticeManager>() is { } notices) notices.enabled = false;
        host.Step();
    }

    /// <summary>Puts a placeholder effect for each of <paramref name="names"/> in the assets of <paramref name="folder"/> (Audio/SE), so that playing it is recorded.</summary>
    public static void Sounds(ScratchFolder folder, params string[] names)
    {
        string se = Path.Combine(folder.path, "Audio", "SE");
        Directory.CreateDirectory(se);
        foreach (string name in names)
            File.WriteAllBytes(Path.Combine(se, name + ".wav"), new byte[] { 0 });
    }

    public HeadlessHost host { get; }

    public Runtime runtime => host.runtime;

    public float now => runtime.time;

    /// <summary>Effects played once, in order.</summary>
    public List<string?> oneShots =>
        ((RecordingAudioOutput)runtime.audio).events.Where(e => e.kind == AudioEventKind.OneShot).Select(e => e.clip).ToList();

    public static Vector2 Centre(RectTransform rt)
    {
        (Vector2 min, Vector2 max) = rt.canvasRect;
        return (min + max) / 2f;
    }

    /// <summary>A full press and release at the centre of an interface rectangle, through the ray cast.</summary>
    public void Press(Component target) => host.ClickCanvas(Centre(target.gameObject.GetComponent<RectTransform>()!));

    /// <summary>Runs frames until <paramref name="done"/> holds; the game time when it did, or fails after <paramref name="limit"/> s.</summary>
    public float RunUntil(Func<bool> done, float limit)
    {
        float end = now + limit;
        while (!done())
        {
            Assert.True(now < end, $"condition not met within {limit} s");
            host.Step();
        }
        return now;
    }

    public void Dispose() => _assets.Dispose();
}

/// <summary>Counts presses that the 3D scene would take: those that did not start over the interface.</summary>
public sealed class ScenePressProbe : Component
{
    internal int scenePresses;
    internal int uiPresses;

    protected override void Update()
    {
        if (!runtime.input.GetMouseButtonDown(0)) return;
        if (runtime.ui.pressStartedOverUI) uiPresses++;
        else scenePresses++;
    }
}

/// <summary>Notes the time of every "onNothingTicker".</summary>
public sealed class NothingTickerProbe : Component
{
    internal readonly List<float> times = new();

    protected override void Awake() => NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onNothingTicker);

    private void onNothingTicker() => times.Add(runtime.time);
}
