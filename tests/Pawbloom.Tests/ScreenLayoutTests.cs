/*
 * Opens a named screen of the game in a headless host and checks what it shows for covered
 * controls, small text and weak contrast. Each theory runs over the names in Screens: Open builds
 * a host, brings the banner up, opens the screen and lets Settle wait until the layout stops
 * moving, then ScreenCensus.Take lists the texts and controls of that frame. The checks work on
 * this one census; the window sizes are applied to it by calculation, without opening the screen
 * again. Faults are gathered and reported together, so one failure shows the whole extent.
 */
using System.Numerics;
using Decoration;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using QuobAD;
using Pawbloom.Game.Ads;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// Every screen of the game as a player meets it, with the desktop's advert strip up: no control or text lies
/// under the strip or in the window's letterbox bars, every text is drawn big enough to read in the window a
/// laptop screen gets, and every label stands out from what is behind it.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    // The window sizes players meet: what a 1366×768 screen gets, the default, and full screen on 1920×1080.
    public static readonly (int width, int height, float minTextPixels)[] Windows =
    {
        (389, 691, 13f),
        (540, 960, 16f),
        (1920, 1080, 16f),
    };

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case has a folder to itself
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly ScratchFolder _scratch = new("layout-tests");

    private string _dir => _scratch.path;

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// The names are the keys that Open tests for. A name without a case in its switch leaves the
    /// room as it was loaded: "room" is meant so, and "tutorial" differs by not having the tutorial
    /// marked as seen.
    /// </summary>
    public static IEnumerable<object[]> Screens() => new[]
    {
        "room", "watch", "titles", "titles-chosen", "settings", "settings-voice", "settings-no-mic", "dressup-unowned", "dressup-owned",
        "dressup-worn", "share", "share-text-only", "album", "album-photo", "dialog", "dialog-question", "tutorial",
        "loading", "heart-meter", "ticker", "park", "opening-line", "opening-title", "save-notice", "interstitial",
    }.Select(s => new object[] { s });

    /// <summary>The room (or the park, or the opening) with the banner up and one screen open, settled.</summary>
    private HeadlessHost Open(string screen)
    {
        // The two microphone screens, "settings-voice" and "settings-no-mic", differ in this flag
        // alone; both turn the microphone setting on further down.
        var mic = new ScriptedMicrophone { hasDevice = screen != "settings-no-mic" };
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var sdk = new HouseAds();
        // The long share link gives the share screens a demanding text to lay out. The store is
        // replaced just for "save-notice", whose screen comes from the problems that store
        // reports.
        var host = new HeadlessHost(config: AdsKit.Config(("share_url", "https://pawbloom.example/share/a-rather-long-link-to-the-puppy")),
            ads: sdk, microphone: mic, dataFolder: data, store: screen == "save-notice" ? new FailingStore() : null);
        host.runtime.rethrowExceptions = true;
        string pictures = Path.Combine(_dir, "Pictures");
        ((FixedPicturesFolder)host.runtime.picturesFolder).path = pictures;
        // Marked before a scene is loaded, so that the first-time dialogs do not cover the screen
        // under test.
        if (screen != "tutorial") TutorialSeen.Mark(host.runtime.store);
        GrowScenes.register(host.runtime);
        if (screen.StartsWith("opening", StringComparison.Ordinal))
        {
            // Stored before LoadScene, so the value is in place when the scene starts.
            host.store.SetInt("grow_opening_first_boot", 0);
            // The banner is the room's; here it stands over the opening as it would after a return to it.
            host.runtime.scenes.LoadScene(GrowScenes.OPENING);
            host.Step();
            ADService.Instance.useBanner(ADService.TYPE.ADMOB);
            ADService.Instance.showBanner();
            // The time run picks the moment of the opening: 9 seconds for the line, 21.5 for the
            // title. This branch returns early because what follows works on the room.
            host.Run(screen == "opening-line" ? 9.0 : 21.5);
            Settle(host);
            return host;
        }
        host.runtime.scenes.LoadScene(GrowScenes.ROOM);
        // Notices could put a text of their own over the screen being checked, so the component is
        // turned off except for "ticker".
        if (GameObject.FindObjectOfType<GrowNoticeManager>() is { } notices && screen != "ticker") notices.enabled = false;
        // Half a second past the load delay the banner has to be there; the assertion stops the
        // case here if it is not, before a screen is opened over a room without it.
        host.Run(HouseAds.LOAD_DELAY + 0.5);
        Assert.Single(sdk.bannerViews);

        switch (screen)
        {
            case "watch":
                GameObject.FindObjectOfType<PuppyRoomUIManager>()!.onClickButton(GameObject.Find("WatchButton")!);
                break;
            case "titles":
            case "titles-chosen":
                // The search includes inactive objects, so the view is found even if it is
                // inactive until show is called.
                GrowDegreeListView titles = GameObject.FindObjectOfType<GrowDegreeListView>(includeInactive: true)!;
                titles.show();
                if (screen == "titles-chosen")
                {
                    // The list gets a second to open before its first entry is pressed; the click
                    // handler is invoked directly, without a pointer.
                    host.Run(1.0);
                    titles.nodes[0].transform.Find("Toggle")!.gameObject.GetComponent<Button>()!.onClick.Invoke();
                }
                break;
            case "settings":
            case "settings-voice":
            case "settings-no-mic":
                // Set before show, so the settings screen opens with the microphone already
                // allowed.
                if (screen != "settings") GrowSettingManager.Instance.setCanMic(true);
                GameObject.FindObjectOfType<PuppySettingUIManager>()!.show();
                break;
            case "dressup-unowned":
            case "dressup-owned":
            case "dressup-worn":
                DecorationModel wardrobe = GameObject.FindObjectOfType<DecorationModel>()!;
                DecorationItemMaster first = DecorationItemMasterService.Instance.getDecorationItemMasterList()[0];
                // The three cases build on each other: unowned changes nothing, owned grants the
                // first item, worn grants it and puts it on. This happens before show, so the
                // screen opens on the finished state.
                if (screen != "dressup-unowned") wardrobe.setHasItem(first.master_id, true);
                if (screen == "dressup-worn") wardrobe.setItemMaster(first);
                GameObject.FindObjectOfType<DecorationUIManager>()!.show();
                break;
            case "share":
            case "share-text-only":
                // Stays null for "share-text-only", which shares the text and link without a
                // picture.
                string? photo = null;
                if (screen == "share")
                {
                    photo = Path.Combine(data, "photo.png");
                    File.WriteAllBytes(photo, PngWriter.Solid(9, 16, 90, 120, 200));
                }
                Quob.ShareWrapper.share("ポチが1016.46gに成長しました。#こいぬ #ぽーぶるーむ", "https://pawbloom.example/share/a-rather-long-link-to-the-puppy", photo);
                break;
            case "album":
            case "album-photo":
                string album = GrowPhotoFile.folderIn(pictures);
                Directory.CreateDirectory(album);
                // The seven files differ in minute, number and weight, so no name repeats and none
                // overwrites another. They are written before the album is shown, because showing
                // it starts the listing.
                for (int i = 0; i < 7; i++)
                    File.WriteAllBytes(Path.Combine(album, GrowPhotoFile.baseName(new DateTime(2026, 12, 24, 12, i, 0), 100 + i, 1016.46f + i) + GrowPhotoFile.EXTENSION), PngWriter.Solid(9, 16, 90, 120, 200));
                GrowShareView share = GameObject.FindObjectOfType<GrowShareView>(includeInactive: true)!;
                // The album is reached through the share view, so that view is opened first and
                // given 0.6 seconds.
                share.show("みてね", "https://pawbloom.example/", null);
                host.Run(0.6);
                share.album!.show();
                // The folder is listed off the frame thread; the grid is built once it is back.
                for (var listing = System.Diagnostics.Stopwatch.StartNew(); share.album.isListing && listing.Elapsed < TimeSpan.FromSeconds(10);)
                {
                    host.Step();
                    // The listing runs in real time while a headless frame may take hardly any, so
                    // the loop sleeps between frames and its ten-second limit is measured by a
                    // stopwatch, not in frames.
                    Thread.Sleep(1);
                }
                if (screen == "album-photo")
                {
                    // The grid needs its moment too before photo 0, the first in it, can be
                    // opened.
                    host.Run(0.6);
                    share.album.open(0);
                }
                break;
            case "dialog":
                GrowDialogManager.simpleMessage(GrowTutorialManager.WELCOME_MESSAGE);
                break;
            case "dialog-question":
                // Index 1 is the second button, CANCEL; the index has to follow if the buttons are
                // reordered.
                GrowDialogManager.Instance.addTail(GrowDialogManager.create().setMessage("リセットしてもよろしいですか？").setButtons(new[] { "OK", "CANCEL" }).setCancelIndex(1));
                break;
            case "loading":
                GameObject.FindObjectOfType<LoadingView>()!.show();
                break;
            case "heart-meter":
                GameObject.FindObjectOfType<PuppyReactionUIManager>()!.show();
                break;
            case "ticker":
                GrowTickerManager.simpleMessage("しょうごう「はじめての一日」をかくとくしました！");
                break;
            case "park":
                GrowSceneChanger.load("park");
                break;
            case "save-notice":
                // Nothing to open: the store handed to the host above makes the difference.
                break;
            case "interstitial":
                ADService.Instance.showAdmobInterstitial();
                break;
        }
        Settle(host);
        return host;
    }

    /// <summary>Runs frames until nothing on the interface has moved for a third of a second: slides and pops are over.</summary>
    private static void Settle(HeadlessHost host)
    {
        string last = "";
        int still = 0;
        // Needs 20 comparisons in a row without a change; a single difference sets the count back
        // to 0. After 600 frames it gives up, so an endless animation fails the test instead of
        // hanging it.
        for (int frame = 0; frame < 600 && still < 20; frame++)
        {
            host.Step();
            // The rectangles are joined in draw order, so a graphic that appears or vanishes
            // counts as movement as well. A change of colour or wording that leaves the rectangles
            // alone does not.
            string now = string.Join(";", host.runtime.ui.CollectDrawList().Select(g => g.rectTransform.canvasRect.ToString()));
            still = now == last ? still + 1 : 0;
            last = now;
        }
        Assert.True(still >= 20, "the interface never came to rest");
    }

    /// <summary>A store that had to fall back to the previous save and now fails every write.</summary>
    private sealed class FailingStore : MemorySettingsStore, ISettingsStore
    {
        /// <summary>
        /// Naming ISettingsStore again on the class lets these two members answer for calls made
        /// through the interface; the rest is inherited. The store merely reports trouble: it
        /// overrides no write.
        /// </summary>
        StoreProblems ISettingsStore.startProblems => StoreProblems.RestoredFromPrevious | StoreProblems.ValuesRepaired;

        bool ISettingsStore.isWriteFailing => true;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_to_press_or_read_lies_under_the_advert_strip_or_in_the_bars(string screen)
    {
        HeadlessHost host = Open(screen);
        ScreenCensus census = ScreenCensus.Take(host.runtime);
        // Without a strip the overlap check would have nothing to compare with, and an empty
        // screen would pass unnoticed, so both are ruled out first.
        Assert.True(census.banner != null, "the advert strip is not up");
        Assert.True(census.controls.Count > 0 || census.texts.Count > 0, "nothing on screen");
        var faults = new List<string>();
        foreach ((int width, int height, _) in Windows)
        {
            (Vector2 min, Vector2 max) banner = ScreenCensus.ToWindow(census.banner.Value, width, height);
            (Vector2 min, Vector2 max) picture = ScreenCensus.Viewport(width, height);
            (Vector2 min, Vector2 max) screenRect = (Vector2.Zero, new Vector2(width, height));
            foreach (ScreenCensus.Item item in census.controls.Concat(census.texts))
            {
                // The strip itself, and what is drawn over it (a full-screen advert), are not covered by it.
                if (item.order >= census.bannerOrder) continue;
                (Vector2 min, Vector2 max) r = ScreenCensus.ToWindow(item.rect, width, height);
                // A press-anywhere catcher (the large photo) fills the whole picture on purpose; what rests out of
                // the window (the curtain below it) is not seen at all.
                if (item.text == null && ScreenCensus.Inside(picture, r)) continue;
                // An item partly in the window goes on to the checks below, where the part outside
                // the picture is a fault.
                if (!ScreenCensus.Overlap(r, screenRect)) continue;
                string what = item.text ?? item.path;
                // The strip is tested first, so an item is reported once per window. Overlap
                // ignores 0.01 pixel and Inside allows half a pixel, so edges that merely touch
                // are no fault.
                if (ScreenCensus.Overlap(r, banner)) faults.Add($"{width}x{height}: {what} ({item.path}) {Describe(r)} under the strip {Describe(banner)}");
                else if (!ScreenCensus.Inside(r, picture)) faults.Add($"{width}x{height}: {what} ({item.path}) {Describe(r)} outside the picture {Describe(picture)}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_is_drawn_big_enough_to_read_at_every_window_size(string screen)
    {
        HeadlessHost host = Open(screen);
        ScreenCensus census = ScreenCensus.Take(host.runtime);
        Assert.NotEmpty(census.texts);
        var faults = new List<string>();
        foreach ((int width, int height, float minimum) in Windows)
        {
            float scale = ScreenCensus.Scale(width, height);
            foreach (ScreenCensus.Item t in census.texts)
            {
                // The font size already includes the text's own canvas scale; this adds the
                // window's. A text 16 px high at 540x960 comes to about 11.5 px at 389x691 and
                // fails the 13 px asked there, so the smallest window is the stricter one.
                float pixels = t.fontUnits * scale;
                if (pixels < minimum - 0.01f) faults.Add($"{width}x{height}: \"{t.text}\" ({t.path}) {pixels:F1} px, under {minimum} px");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_label_stands_out_from_what_is_behind_it(string screen)
    {
        HeadlessHost host = Open(screen);
        ScreenCensus census = ScreenCensus.Take(host.runtime);
        var faults = new List<string>();
        foreach (ScreenCensus.Item t in census.texts)
        {
            // Null means the colour behind is unknown, over the 3D view or a picture, so there is
            // no ratio to work out.
            if (t.behind is not { } back) continue;
            // A text drawn see-through shows partly the colour behind it.
            Vector4 ink = t.color * t.color.W + back * (1f - t.color.W);
            // White at half strength over black becomes mid grey, which gives about 5.3:1 instead
            // of 21:1 and still passes 4.5. The blend also mixes the alpha (to 0.75 here), so it
            // is put back to 1 for an opaque colour.
            double ratio = ScreenCensus.Contrast(ink with { W = 1f }, back);
            if (ratio < 4.5) faults.Add($"\"{t.text}\" ({t.path}) {ratio:F2}:1 against {Rgb(back)} in {Rgb(t.color)}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Rounded to whole pixels, so a fault smaller than a pixel can show edges with equal numbers.
    /// </summary>
    private static string Describe((Vector2 min, Vector2 max) r) => $"[{r.min.X:F0},{r.min.Y:F0}–{r.max.X:F0},{r.max.Y:F0}]";

    /// <summary>
    /// Leaves the alpha out: for a see-through text the message gives its own colour, not the
    /// blended one that was measured.
    /// </summary>
    private static string Rgb(Vector4 c) => $"rgb({c.X * 255:F0},{c.Y * 255:F0},{c.Z * 255:F0})";
}
