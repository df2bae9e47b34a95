// The game's frame (one logic step, then the scene and the interface drawn by the game's renderers) against a
// baseline that replays, with raylib's own calls, exactly the draw list the game's renderers handed to raylib
// in the frame just before. The two alternate frame by frame, so both see the same load on the machine.
// Run under a virtual display: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Pawbloom.RenderBench
//   [-- FRAMES] [--shots DIR] [--list]      FRAMES measured pairs (default 600); DIR gets game.png and replay.png
//   [--dressed [HAT,BANDANA]]                the puppy wears a hat and a bandana (by id; default the two with the most
//                                            parts); also times the frames in which they change
//   [--menu]                                 also times the room with the dress-up menu open and paging, against it closed
//   [--album [N]]                            N photos (default 5,000) in a scratch pictures folder: the album's opening, its
//                                            frames while scrolling against the room's, and the process's memory
//   [--diary]                                a day-365 puppy with a year of diary: the frames the diary opens in over the room
//   [--no-layer]                             the interface and the scene drawn straight every frame, kept in no layer
//   [--no-scene-layer]                       the 3D scene drawn in full every frame (the interface still in its layer)
//   [--layer-floor]                          also times frames that only clear and lay the still layer down
//                                            (with --shots or this, the camera is held still at the end, so the
//                                            pictures are of a frame that kept the still layer)
//   [-- compare A.png B.png]                 pixel comparison of two pictures
// With GALLIUM_HUD=ps-invocations GALLIUM_HUD_VISIBLE=false GALLIUM_HUD_DUMP_DIR=DIR (an empty DIR) it also reports the
// fragments shaded per frame.
using System.Diagnostics;
using Pawbloom.Rendering;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Adapters;
using Pawbloom.Platform.Testing;
using Pawbloom.RenderBench;
using Raylib_cs;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

const int Width = 540, Height = 960;
const int Warmup = 60;
int frames = 600;
string? shots = null;
bool list = false;
bool dressed = false;
bool menu = false;
bool diary = false;
int albumCount = 0;
(int hat, int bandana) outfit = (104, 206);
string sceneName = GrowScenes.ROOM;
for (int a = 0; a < args.Length; a++)
{
    switch (args[a])
    {
        case "compare" when a + 2 < args.Length:
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Console.WriteLine(ImageDiff.Compare(args[a + 1], args[a + 2]));
            return 0;
        case "--shots" when a + 1 < args.Length:
            shots = args[++a];
            break;
        case "--list":
            list = true;
            break;
        case "--no-layer" or "--no-scene-layer" or "--layer-floor":
            break;
        case "--menu":
            menu = true;
            break;
        case "--diary":
            diary = true;
            break;
        case "--album":
            albumCount = 5000;
            if (a + 1 < args.Length && int.TryParse(args[a + 1], out int n) && n > 0)
            {
                albumCount = n;
                a++;
            }
            break;
        case "--dressed":
            dressed = true;
            if (a + 1 < args.Length && args[a + 1].Split(',') is [string h, string b] && int.TryParse(h, out int hatId) && int.TryParse(b, out int bandanaId))
            {
                outfit = (hatId, bandanaId);
                a++;
            }
            break;
        case "--scene" when a + 1 < args.Length:
            sceneName = GrowSceneChanger.resolve(args[++a]);
            break;
        default:
            if (!int.TryParse(args[a], out frames) || frames < 1)
            {
                Console.Error.WriteLine($"Unknown argument \"{args[a]}\". Use: [FRAMES] [--scene room|park|opening] [--dressed [HAT,BANDANA]] [--menu] [--album [N]] [--diary] [--shots DIR] [--list] [--no-layer] [--no-scene-layer] [--layer-floor] | compare A.png B.png");
                return 2;
            }
            break;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// The game's own window, opened as the game opens it: multisampling as the renderer and the default choice call for.
OpenedWindow window = WindowSettings.Open(Width, Height, "Pawbloom render bench", RenderQuality.Auto);
if (!window.ready)
{
    Console.Error.WriteLine("No display: run under xvfb-run.");
    return 3;
}
Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
Console.WriteLine($"window: GL renderer \"{window.renderer}\", {(window.samples > 1 ? $"{window.samples}x multisampling" : "no multisampling")}, as the game's own with the default picture choice");
Raylib.SetTargetFPS(0);

// A clock that moves with the logic steps from a fixed moment: the same frames, the same pictures, every run.
var clock = new ManualClock(new DateTime(2025, 6, 1, 9, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc);
var store = new MemorySettingsStore();
string? albumRoot = albumCount > 0 ? Path.Combine(Path.GetTempPath(), "pawbloom-album-bench-" + Environment.ProcessId) : null;
// By default the flower crown and the medal: the hat and the bandana with the most parts.
if (dressed)
{
    store.SetInt(GrowSaveKey.DECORATION_HAT_MASTER_ID, outfit.hat);
    store.SetInt(GrowSaveKey.DECORATION_BANDANA_MASTER_ID, outfit.bandana);
}
RuntimeServices services = FakeDevices.Services(clock, new SeededRandom(7), new MemoryLog(), store) with { systemInfo = new SystemInfo { language = SystemLanguage.Japanese } };
if (albumRoot != null) services = services with { picturesFolder = new FixedPicturesFolder(albumRoot) };
var runtime = new Runtime(services);
runtime.screenWidth = Width;
runtime.screenHeight = Height;
if (diary) DiaryYear(runtime, store);
GrowScenes.register(runtime);
runtime.scenes.LoadScene(sceneName);
clock.AdvanceSeconds(1 / 60.0);
runtime.Step(1 / 60f);
// With the message systems on screen: a dialog, the ticker and the heart meter (the room's; the opening has none).
if (sceneName != GrowScenes.OPENING) GrowShowcase.queueSamples();

string fonts = Path.Combine(runtime.resources.assetsRoot, "fonts");
// The game's own faces, with what it ships baked from the start as the game bakes it.
(FontCache regular, FontCache bold) = FontCache.ForGame(fonts, runtime.texts.knownTexts());
// The interface kept in a layer as the game keeps it in a window without multisampling.
var canvas = new CanvasRenderer(regular, bold) { layered = !Raylib.IsWindowState(ConfigFlags.Msaa4xHint) && !args.Contains("--no-layer") };
// The still part of the scene kept in a layer likewise (`--no-scene-layer` draws it in full every frame).
var scene = new SceneRenderer { layered = canvas.layered && !args.Contains("--no-scene-layer") };
var recorded = new DrawList();
// What the interface handed to raylib in the last game frame: the layer (drawn again or only laid over) or the plain list.
DrawList canvasSubmitted = canvas.drawList;

Action? beforeStep = null;
var game = new List<double>();
// Game frames in which the interface layer was drawn again, and those in which it was only laid over the scene.
var layerDrawn = new List<double>();
var layerKept = new List<double>();
// The time canvas.Compose takes (the check, and the layer's calls worked out when it is drawn again).
var layerCheck = new List<double>();
var replay = new List<double>();
var outsideGl = new List<double>();
var logic = new List<double>();
var build = new List<double>();
var sceneBuild = new List<double>();
long allocatedStep = 0, allocatedBuild = 0;
// Handing the lists to raylib, over every game frame of the run (the measured ones are the bulk); the first frame,
// which sizes the lists and the layer's copy once, apart.
long allocatedSubmit = 0, allocatedFirstSubmit = 0, allocatedSceneBuild = 0;
int submitted = 0;

for (int i = 0; i < Warmup + frames; i++)
{
    bool measured = i >= Warmup;
    int redrawsBefore = canvas.layerRedraws;
    GameFrame(out double total, out double step, out double built, out double sceneBuilt, out long stepBytes, out long buildBytes, capture: null);
    RecordLastFrame();
    double again = ReplayFrame(capture: null);
    if (!measured) continue;
    game.Add(total);
    logic.Add(step);
    build.Add(built);
    sceneBuild.Add(sceneBuilt);
    outsideGl.Add(step + built);
    replay.Add(again);
    (canvas.layerRedraws != redrawsBefore ? layerDrawn : layerKept).Add(total);
    allocatedStep += stepBytes;
    allocatedBuild += buildBytes;
}

// Frames in which the worn hat and bandana change (the old models go, the new ones are built), each against the
// plain frame after it.
var changed = new List<double>();
var plain = new List<double>();
var changedStep = new List<double>();
var plainStep = new List<double>();
// The same room, same moment, with the worn models shown and hidden in alternate frames (switched outside the timing,
// in the order shown-hidden-hidden-shown so neither always comes first), so machine load falls on both alike.
var shown = new List<double>();
var hidden = new List<double>();
if (dressed)
{
    PuppyBody body = GameObject.FindObjectOfType<PuppyBody>()!;
    GameObject[] worn = body.hatPoint.children.Concat(body.bandanaPoint.children).Select(t => t.gameObject).ToArray();
    for (int i = 0; i < 2 * (Warmup + frames); i++)
    {
        bool show = (i % 4) is 0 or 3;
        foreach (GameObject w in worn) w.SetActive(show);
        GameFrame(out double total, out _, out _, out _, out _, out _, capture: null);
        if (i < 2 * Warmup) continue;
        (show ? shown : hidden).Add(total);
    }
    foreach (GameObject w in worn) w.SetActive(true);

    Decoration.DecorationModel wardrobe = GameObject.FindObjectOfType<Decoration.DecorationModel>()!;
    Decoration.DecorationItemMasterService catalogue = Decoration.DecorationItemMasterService.Instance;
    int[][] outfits = { new[] { 101, 201 }, new[] { 104, 206 }, new[] { 105, 203 }, new[] { 106, 205 } };
    for (int i = 0; i < 40 + 200; i++)
    {
        int[] next = outfits[i % outfits.Length];
        beforeStep = () =>
        {
            wardrobe.setItemMaster(catalogue.getDecorationItemMaster(next[0])!);
            wardrobe.setItemMaster(catalogue.getDecorationItemMaster(next[1])!);
        };
        GameFrame(out double withChange, out double changeStep, out _, out _, out _, out _, capture: null);
        GameFrame(out double without, out double plainStepTime, out _, out _, out _, out _, capture: null);
        if (i < 40) continue;
        changed.Add(withChange);
        plain.Add(without);
        changedStep.Add(changeStep);
        plainStep.Add(plainStepTime);
    }
    // Back to the outfit of the main run for the pictures.
    beforeStep = () =>
    {
        wardrobe.setItemMaster(catalogue.getDecorationItemMaster(outfit.hat)!);
        wardrobe.setItemMaster(catalogue.getDecorationItemMaster(outfit.bandana)!);
    };
}

// Blocks of frames with the dress-up menu closed, open and still, and open and paging (a page every 24 frames, so a slide
// is nearly always under way), in turns, so machine load falls on both alike.
var menuClosed = new List<double>();
var menuPaging = new List<double>();
var menuOpen = new List<double>();
if (menu)
{
    Decoration.DecorationUIManager ui = GameObject.FindObjectOfType<Decoration.DecorationUIManager>(includeInactive: true)!;
    void Untimed(int n)
    {
        for (int k = 0; k < n; k++) GameFrame(out _, out _, out _, out _, out _, out _, capture: null);
    }
    for (int round = 0; round < 6; round++)
    {
        Untimed(60);
        for (int k = 0; k < frames / 4; k++)
        {
            GameFrame(out double total, out _, out _, out _, out _, out _, capture: null);
            menuClosed.Add(total);
        }
        ui.show();
        Untimed(40);
        for (int k = 0; k < frames / 4; k++)
        {
            GameFrame(out double total, out _, out _, out _, out _, out _, capture: null);
            menuOpen.Add(total);
        }
        for (int k = 0; k < frames / 4; k++)
        {
            if (k % 24 == 0) beforeStep = () => ui.onClickButton(ui.nextButton!);
            GameFrame(out double total, out _, out _, out _, out _, out _, capture: null);
            menuPaging.Add(total);
        }
        ui.hide();
    }
    Untimed(60);
}

// The album over the room with thousands of photos: blocks of the room alone and of the album opened (that frame
// timed on its own) and scrolled by the wheel a notch a frame, in turns; the process's memory after each; then one
// fast pass to the last photo, eight notches a frame.
var albumOpenCall = new List<double>();
var albumOpenFrame = new List<double>();
var albumListed = new List<double>();
var albumBuildFrame = new List<double>();
var albumWaitFrames = new List<double>();
var albumScroll = new List<double>();
var albumScrollOutside = new List<double>();
var albumStill = new List<double>();
var albumRoom = new List<double>();
var albumFast = new List<double>();
var roomRss = new List<long>();
var albumRss = new List<long>();
long roomHeap = 0, albumHeap = 0;
(double anonymous, double files) roomResident = default, albumResident = default;
int albumCells = 0, albumTextures = 0, lastShown = -1;
int fastFrames = 0;
if (albumRoot != null)
{
    string folder = GrowPhotoFile.folderIn(albumRoot);
    Directory.CreateDirectory(folder);
    string source = Path.Combine(albumRoot, "source.png");
    GameFrame(out _, out _, out _, out _, out _, out _, capture: source);
    byte[] photo = File.ReadAllBytes(source);
    File.Delete(source);
    var newest = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
    for (int k = 0; k < albumCount; k++)
    {
        string path = Path.Combine(folder, $"pawbloom-2026-12-24-day{k:D4}-{1000 + k}.00g.png");
        File.WriteAllBytes(path, photo);
        File.SetLastWriteTimeUtc(path, newest.AddMinutes(-k));
    }
    Console.WriteLine($"album: {albumCount} photos of {photo.Length} bytes each in {folder}");

    GrowShareView share = GameObject.FindObjectOfType<GrowShareView>(includeInactive: true)!;
    GrowPhotoAlbumView album = share.album!;
    var reference = new System.Numerics.Vector2(Pawbloom.Platform.UI.Canvas.REFERENCE_WIDTH, Pawbloom.Platform.UI.Canvas.REFERENCE_HEIGHT);
    (System.Numerics.Vector2 vMin, System.Numerics.Vector2 vMax) = album.viewport!.canvasRect;
    System.Numerics.Vector2 topLeft = Pawbloom.Platform.UI.Canvas.CanvasToScreen((vMin + vMax) / 2f, Width, Height, reference);
    var overList = new System.Numerics.Vector2(topLeft.X, Height - topLeft.Y);
    void Wheel(float notches)
    {
        beforeStep = () =>
        {
            runtime.input.SetPointer(false, overList);
            runtime.input.SetMouseScrollDelta(new System.Numerics.Vector2(0, notches));
        };
    }
    void Untimed(int n)
    {
        for (int k = 0; k < n; k++) GameFrame(out _, out _, out _, out _, out _, out _, capture: null);
    }
    for (int round = 0; round < 4; round++)
    {
        Untimed(60);
        for (int k = 0; k < frames / 4; k++)
        {
            GameFrame(out double total, out _, out _, out _, out _, out _, capture: null);
            albumRoom.Add(total);
        }
        roomRss.Add(Rss());
        if (round == 0)
        {
            roomHeap = GC.GetTotalMemory(false);
            roomResident = Resident();
        }
        long openedAt = 0;
        beforeStep = () =>
        {
            openedAt = Stopwatch.GetTimestamp();
            album.show();
            albumOpenCall.Add(Stopwatch.GetElapsedTime(openedAt).TotalMilliseconds);
        };
        GameFrame(out double opened, out _, out _, out _, out _, out _, capture: null);
        albumOpenFrame.Add(opened);
        // The folder is listed off the frame thread; the grid is built in the frame that finds the listing back.
        int waited = 0;
        double buildFrame = 0;
        while (album.isListing && waited < 600)
        {
            GameFrame(out buildFrame, out _, out _, out _, out _, out _, capture: null);
            waited++;
        }
        albumListed.Add(Stopwatch.GetElapsedTime(openedAt).TotalMilliseconds);
        albumBuildFrame.Add(buildFrame);
        albumWaitFrames.Add(waited);
        if (album.entries.Count != albumCount) Console.WriteLine($"album: {album.entries.Count} photos listed, not {albumCount}");
        Untimed(30);
        for (int k = 0; k < frames / 8; k++)
        {
            GameFrame(out double total, out _, out _, out _, out _, out _, capture: null);
            albumStill.Add(total);
        }
        for (int k = 0; k < frames / 4; k++)
        {
            Wheel(-1f);
            GameFrame(out double total, out double step, out double built, out _, out _, out _, capture: null);
            albumScroll.Add(total);
            albumScrollOutside.Add(step + built);
            if (k % 20 == 0)
            {
                long now = Rss();
                if (albumRss.Count == 0 || now > albumRss.Max()) albumResident = Resident();
                albumRss.Add(now);
            }
            albumCells = Math.Max(albumCells, album.content!.transform.childCount);
            albumTextures = Math.Max(albumTextures, canvas.loadedTextureCount);
        }
        albumHeap = Math.Max(albumHeap, GC.GetTotalMemory(false));
        album.hide();
    }
    Untimed(60);
    roomRss.Add(Rss());
    album.show();
    while (fastFrames < 20000 && !album.shownIndices.Contains(albumCount - 1))
    {
        Wheel(-8f);
        GameFrame(out double total, out _, out _, out _, out _, out _, capture: null);
        albumFast.Add(total);
        fastFrames++;
        if (fastFrames % 50 == 0) albumRss.Add(Rss());
        albumTextures = Math.Max(albumTextures, canvas.loadedTextureCount);
    }
    Untimed(30);
    lastShown = album.shownIndices.LastOrDefault(-1);
    album.hide();
    Untimed(60);
    try
    {
        Directory.Delete(albumRoot, recursive: true);
    }
    catch (IOException)
    {
    }
}

// The diary of a day-365 puppy opened over the room: the frame it opens in (opening it, the step, both renderers'
// draw lists, drawing and showing the frame), the first in the process apart; each opening builds it anew.
var diaryFrames = new List<double>();
double diaryFirst = 0;
if (diary)
{
    GrowDiaryView view = GameObject.FindObjectOfType<GrowDiaryView>(includeInactive: true)!;
    for (int round = 0; round <= 20; round++)
    {
        for (int k = 0; k < 30; k++) GameFrame(out _, out _, out _, out _, out _, out _, capture: null);
        beforeStep = view.show;
        GameFrame(out double opened, out double openStep, out double openBuilt, out _, out _, out _, capture: null);
        if (round == 0)
        {
            diaryFirst = opened;
            Console.WriteLine($"diary: the first opening's frame {opened:F1} ms: opening and the step {openStep:F1} ms, the draw lists {openBuilt:F1} ms, drawing {opened - openStep - openBuilt:F1} ms");
        }
        else
        {
            diaryFrames.Add(opened);
        }
        for (int k = 0; k < 10; k++) GameFrame(out _, out _, out _, out _, out _, out _, capture: null);
        view.hide();
    }
    diaryFrames.Sort();
    Console.WriteLine($"diary: {view.book.lastDay} days; the frame it opens in: first {diaryFirst:F1} ms, then median {Percentile(diaryFrames, 0.5):F1} ms, slowest {diaryFrames[^1]:F1} ms ({diaryFrames.Count} openings)");
}

string? gameShot = null, replayShot = null;
if (shots != null)
{
    Directory.CreateDirectory(shots);
    gameShot = Path.GetFullPath(Path.Combine(shots, "game.png"));
    replayShot = Path.GetFullPath(Path.Combine(shots, "replay.png"));
}
// With the still layer on, the camera is held where it is for the pictures, so that they are of a frame that laid the
// still room down from an earlier one (the room's camera follows the puppy and rarely rests for long in a run).
if ((shots != null || args.Contains("--layer-floor")) && scene.layered)
{
    foreach (Pawbloom.Game.Puppy.PuppyCamera c in GameObject.FindObjectsOfType<Pawbloom.Game.Puppy.PuppyCamera>()) c.enabled = false;
    for (int k = 0; k < StillTracker.STILL_FRAMES + 60 && scene.lastLayerUse != SceneLayerUse.Kept; k++)
        GameFrame(out _, out _, out _, out _, out _, out _, capture: null);
}
// One more pair, untimed: the picture of a game frame and of its replay.
// With the layer on, the picture is of a frame that kept the layer from an earlier one, when one comes soon.
bool shotKeptLayer = false;
for (int k = 0; k < (canvas.layered && gameShot != null ? 300 : 1) && !shotKeptLayer; k++)
{
    int redrawsBeforeShot = canvas.layerRedraws;
    GameFrame(out _, out _, out _, out _, out _, out _, gameShot);
    shotKeptLayer = canvas.layerRedraws == redrawsBeforeShot;
}
RecordLastFrame();
ReplayFrame(replayShot);
// The same frame with the layer drawn anew, and with the interface drawn straight over the scene: a layer kept
// from an earlier frame must give the first picture exactly, and the second to the rounding of 8-bit blending.
string? redrawnShot = null, straightShot = null;
if (shots != null && canvas.layered)
{
    redrawnShot = Path.GetFullPath(Path.Combine(shots, "layer-redrawn.png"));
    straightShot = Path.GetFullPath(Path.Combine(shots, "straight.png"));
    canvas.InvalidateLayer();
    recorded.Clear();
    recorded.AddRange(scene.drawList);
    recorded.AddRange(canvas.Compose(Width, Height));
    ReplayFrame(redrawnShot);
    recorded.Clear();
    recorded.AddRange(scene.drawList);
    recorded.AddRange(canvas.drawList);
    ReplayFrame(straightShot);
}

// The same frame with the scene drawn in full: a still layer kept from an earlier frame must give its picture.
string? fullSceneShot = null;
SceneLayerUse shotSceneUse = scene.lastLayerUse;
int shotLayerMeshes = scene.lastLayerMeshCount;
if (shots != null && scene.layered)
{
    fullSceneShot = Path.GetFullPath(Path.Combine(shots, "scene-full.png"));
    DrawList shotCanvas = new();
    shotCanvas.AddRange(canvasSubmitted);
    scene.layered = false;
    scene.Build(runtime, Width, Height);
    recorded.Clear();
    recorded.AddRange(scene.drawList);
    recorded.AddRange(shotCanvas);
    ReplayFrame(fullSceneShot);
    scene.layered = true;
}

// What laying the still layer down costs by itself: frames that only clear and lay it down, against frames that only
// clear, and frames that draw its colour as a plain texture.
if (args.Contains("--layer-floor") && scene.layer.target.Id != 0)
{
    var lay = new DrawList();
    RenderTexture2D t = scene.layer.target;
    lay.LayerWithDepth(t, scene.layer.shader, scene.layer.depthLocation, new Rectangle(0, 0, t.Texture.Width, -t.Texture.Height), new Rectangle(0, 0, Width, Height));
    var floors = new Dictionary<string, List<double>> { ["clear"] = new(), ["clear + layer laid down"] = new(), ["clear + plain texture"] = new() };
    var cpu0 = new Dictionary<string, TimeSpan>();
    foreach (string k in floors.Keys) cpu0[k] = TimeSpan.Zero;
    for (int i = 0; i < 1200; i++)
    {
        string k = floors.Keys.ElementAt(i % 3);
        TimeSpan c0 = Process.GetCurrentProcess().TotalProcessorTime;
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (k == "clear + layer laid down") lay.Submit();
        else if (k == "clear + plain texture") Raylib.DrawTexturePro(t.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height), System.Numerics.Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
        if (i >= 40) { floors[k].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds); cpu0[k] += Process.GetCurrentProcess().TotalProcessorTime - c0; }
    }
    foreach ((string k, List<double> v) in floors)
        Console.WriteLine($"floor {k,-24}: median {Percentile(v, 0.5):F2} ms, process CPU {cpu0[k].TotalMilliseconds / v.Count:F2} ms a frame");
}

Describe(recorded);
if (scene.layered)
{
    SceneLayer l = scene.layer;
    Console.WriteLine(l.available
        ? $"still layer: drawn {l.redraws} times, laid down in {l.frames} frames, the scene drawn straight in {l.straightFrames} (its still part had just changed); {(fullSceneShot != null ? shotLayerMeshes : scene.lastLayerMeshCount)} of {scene.lastMeshCount} meshes from it in the last frame"
        : $"still layer: not available ({l.failure})");
}
if (canvas.layered)
{
    Console.WriteLine($"interface layer: drawn {canvas.layerRedraws} times in {canvas.layerFrames} frames ({layerDrawn.Count} of the {frames} measured); by the canvas that changed first: {string.Join(", ", canvas.layerRedrawsByCanvas.OrderByDescending(p => p.Value).Select(p => $"{(p.Key.Length == 0 ? "(window, picture or atlas)" : p.Key)} {p.Value}"))}");
    Console.WriteLine($"  the check (this frame's interface calls against the layer's): median {Percentile(layerCheck, 0.5) * 1000:F1} µs, p99 {Percentile(layerCheck, 0.99) * 1000:F1} µs");
    if (layerDrawn.Count > 0 && layerKept.Count > 0)
        Console.WriteLine($"  game frame with the layer drawn again / only laid over: median {Percentile(layerDrawn, 0.5):F2} / {Percentile(layerKept, 0.5):F2} ms");
}
Console.WriteLine($"  scene: {scene.lastMeshCount} meshes, {scene.lastShadowCount} shadows; interface: {canvas.lastImageCount} images, {canvas.lastTexts.Count} texts");
if (list) PrintList(recorded);
double gm = Percentile(game, 0.5), g99 = Percentile(game, 0.99), rm = Percentile(replay, 0.5), r99 = Percentile(replay, 0.99);
Console.WriteLine($"frames measured: {frames} pairs (after {Warmup} warm-up pairs), {Width}x{Height}");
Console.WriteLine($"game frame        : median {gm:F2} ms, p99 {g99:F2} ms");
Console.WriteLine($"replayed draw list: median {rm:F2} ms, p99 {r99:F2} ms");
Console.WriteLine($"ratio game/replay : median {gm / rm:F3}, p99 {g99 / r99:F3}");
Console.WriteLine($"outside GL (step + draw list): median {Percentile(outsideGl, 0.5):F3} ms, p99 {Percentile(outsideGl, 0.99):F3} ms");
Console.WriteLine($"  logic step      : median {Percentile(logic, 0.5):F3} ms, p99 {Percentile(logic, 0.99):F3} ms");
Console.WriteLine($"  draw list       : median {Percentile(build, 0.5):F3} ms, p99 {Percentile(build, 0.99):F3} ms");
Console.WriteLine($"    of it the 3D scene: median {Percentile(sceneBuild, 0.5):F3} ms, p99 {Percentile(sceneBuild, 0.99):F3} ms");
Console.WriteLine($"  allocated       : {allocatedStep / frames} bytes a frame by the step, {allocatedBuild / frames} by the draw list; over every game frame of the run, the scene's list {allocatedSceneBuild / Math.Max(1, submitted)}; handing the lists to raylib (the layer's check in it) {allocatedSubmit / Math.Max(1, submitted - 1)} after the first frame, {allocatedFirstSubmit} in it");
if (dressed)
{
    Console.WriteLine($"dressed: hat {Names(GameObject.FindObjectOfType<PuppyBody>()!.hatPoint)}, bandana {Names(GameObject.FindObjectOfType<PuppyBody>()!.bandanaPoint)}");
    double cm = Percentile(changed, 0.5), pm = Percentile(plain, 0.5);
    double sm = Percentile(shown, 0.5), hm = Percentile(hidden, 0.5);
    Console.WriteLine($"worn models shown / hidden, alternating: median {sm:F2} / {hm:F2} ms, p99 {Percentile(shown, 0.99):F2} / {Percentile(hidden, 0.99):F2} ms; ratio {sm / hm:F3}");
    Console.WriteLine($"frame changing hat and bandana: median {cm:F2} ms, p99 {Percentile(changed, 0.99):F2} ms; the plain frame after it: median {pm:F2} ms; extra {cm - pm:F2} ms ({changed.Count} changes)");
    double cs = Percentile(changedStep, 0.5), ps = Percentile(plainStep, 0.5);
    Console.WriteLine($"  its logic step (the change included): median {cs:F3} ms, p99 {Percentile(changedStep, 0.99):F3} ms, against {ps:F3} ms; extra {cs - ps:F3} ms");
}
if (menu)
{
    double om = Percentile(menuPaging, 0.5), cm = Percentile(menuClosed, 0.5);
    Console.WriteLine($"dress-up menu open and paging / closed, in turns: median {om:F2} / {cm:F2} ms, p99 {Percentile(menuPaging, 0.99):F2} / {Percentile(menuClosed, 0.99):F2} ms; ratio {om / cm:F3}");
    double im = Percentile(menuOpen, 0.5);
    Console.WriteLine($"  open and still: median {im:F2} ms, p99 {Percentile(menuOpen, 0.99):F2} ms; paging / still {om / im:F3}, still / closed {im / cm:F3}");
}
if (albumRoot != null)
{
    double roomMedian = Percentile(albumRoom, 0.5), sm = Percentile(albumScroll, 0.5);
    Console.WriteLine($"album of {albumCount} photos ({albumOpenCall.Count} openings): the frame it opens in median {Percentile(albumOpenFrame, 0.5):F2} ms, max {albumOpenFrame.Max():F2} ms (of it show() {Percentile(albumOpenCall, 0.5):F3} ms); the folder listed off the frame thread {Percentile(albumListed, 0.5):F1} ms after (first {albumListed[0]:F1} ms, max {albumListed.Max():F1} ms), {Percentile(albumWaitFrames, 0.5):F0} frames later; the frame that builds the grid median {Percentile(albumBuildFrame, 0.5):F2} ms, max {albumBuildFrame.Max():F2} ms");
    Console.WriteLine($"  scrolling a notch a frame / the room, in turns: median {sm:F2} / {roomMedian:F2} ms, p99 {Percentile(albumScroll, 0.99):F2} / {Percentile(albumRoom, 0.99):F2} ms, max {albumScroll.Max():F2} / {albumRoom.Max():F2} ms; ratio {sm / roomMedian:F3}");
    Console.WriteLine($"  of a scrolling frame outside GL (step + draw list): median {Percentile(albumScrollOutside, 0.5):F3} ms, p99 {Percentile(albumScrollOutside, 0.99):F3} ms; the album open and still: median {Percentile(albumStill, 0.5):F2} ms, p99 {Percentile(albumStill, 0.99):F2} ms (scrolling / still {sm / Percentile(albumStill, 0.5):F3})");
    Console.WriteLine($"  fast pass to the last photo (eight notches a frame, {fastFrames} frames): median {Percentile(albumFast, 0.5):F2} ms, p99 {Percentile(albumFast, 0.99):F2} ms, max {albumFast.Max():F2} ms; last photo shown: {lastShown == albumCount - 1} ({lastShown})");
    Console.WriteLine($"  at most {albumCells} cells, {albumTextures} textures loaded (all pictures, the room's own included)");
    Console.WriteLine($"  memory (RSS): the room {roomRss[0] / 1048576.0:F1} MB before any album, {roomRss[^1] / 1048576.0:F1} MB after; with the album open at most {albumRss.Max() / 1048576.0:F1} MB (+{(albumRss.Max() - roomRss[0]) / 1048576.0:F1} MB); the managed heap {roomHeap / 1048576.0:F1} MB against at most {albumHeap / 1048576.0:F1} MB; anonymous / file-mapped {roomResident.anonymous:F1} / {roomResident.files:F1} MB against {albumResident.anonymous:F1} / {albumResident.files:F1} MB at the album's highest");
}
if (gameShot != null && replayShot != null) Console.WriteLine($"pictures: {gameShot}, {replayShot}: {ImageDiff.Compare(gameShot, replayShot)}");
if (gameShot != null && fullSceneShot != null)
    Console.WriteLine($"  the game's picture (its still layer {shotSceneUse.ToString().ToLowerInvariant()}) against the scene drawn in full: {ImageDiff.Compare(gameShot, fullSceneShot)}");
if (gameShot != null && redrawnShot != null && straightShot != null)
{
    Console.WriteLine($"  the game's picture (its layer {(shotKeptLayer ? "kept from an earlier frame" : "drawn in that frame")}) against the layer drawn anew: {ImageDiff.Compare(gameShot, redrawnShot)}");
    Console.WriteLine($"  against the interface drawn straight over the scene: {ImageDiff.Compare(gameShot, straightShot)}");
}

scene.Dispose();
canvas.Dispose();
regular.Dispose();
bold.Dispose();
Raylib.CloseWindow();
ReportShadedFragments();
return 0;

// Mesa's heads-up display, when asked for its "ps-invocations" counter with GALLIUM_HUD_DUMP_DIR, writes the fragments
// shaded per frame, averaged over each period, into the file ps_invocations (complete once the window is closed). The
// first two periods take in the start and the warm-up.
// A year of days played, written where the room's diary reads it, and the save's start a year back.
static void DiaryYear(Runtime runtime, MemorySettingsStore store)
{
    const int days = 365;
    DateTime now = DateUtil.getNow();
    store.SetString(GrowSaveKey.START_TIME, DateUtil.toBinaryStr(now.AddSeconds(-(days - 0.5) * GrowDefine.ONEDAY_TIME)));
    store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 80f);
    store.SetString(GrowSaveKey.FULLNESS_MODIFIED, DateUtil.toBinaryStr(now));
    var book = new DiaryBook();
    for (int d = 1; d <= days; d++)
    {
        double life = (d - 0.5) * GrowDefine.ONEDAY_TIME;
        book.sample(d, life, 30f + d * 37 % 60, DiaryBook.weightAtEndOfDay(d));
        for (int k = 0; k < d % 4; k++) book.note(d, DiaryCount.Meal);
        if (d % 9 == 0) book.note(d, DiaryCount.Photo);
    }
    Directory.CreateDirectory(runtime.dataFolder);
    File.WriteAllText(Path.Combine(runtime.dataFolder, DiaryFile.FILE_NAME), book.toJson());
}

static void ReportShadedFragments()
{
    string? dir = Environment.GetEnvironmentVariable("GALLIUM_HUD_DUMP_DIR");
    string? file = dir == null ? null : Path.Combine(dir, "ps_invocations");
    if (file == null || !File.Exists(file)) return;
    List<double> values = File.ReadLines(file).Skip(2).Select(l => double.TryParse(l, System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : double.NaN).Where(v => !double.IsNaN(v)).ToList();
    if (values.Count == 0) return;
    Console.WriteLine($"fragments shaded per frame (Mesa's ps-invocations, {values.Count} periods): median {Percentile(values, 0.5) / 1e6:F2} M, min {values.Min() / 1e6:F2} M, max {values.Max() / 1e6:F2} M");
}

// The game's frame as the host makes it: a logic step, then the renderers' draw. Each renderer's Draw is its
// Build (worked out into its draw list, no GL) and the list's Submit; the bench calls the two halves itself to
// time the part outside GL.
void GameFrame(out double total, out double step, out double built, out double sceneBuilt, out long stepBytes, out long buildBytes, string? capture)
{
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    clock.AdvanceSeconds(1 / 60.0);
    long t0 = Stopwatch.GetTimestamp();
    // A change asked for in this frame runs inside it, as a menu click would.
    Action? change = beforeStep;
    beforeStep = null;
    change?.Invoke();
    runtime.Step(1 / 60f);
    long t1 = Stopwatch.GetTimestamp();
    long a1 = GC.GetAllocatedBytesForCurrentThread();
    scene.Build(runtime, Width, Height);
    long ts = Stopwatch.GetTimestamp();
    allocatedSceneBuild += GC.GetAllocatedBytesForCurrentThread() - a1;
    canvas.Build(runtime, Width, Height);
    long t2 = Stopwatch.GetTimestamp();
    long a2 = GC.GetAllocatedBytesForCurrentThread();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    scene.drawList.Submit();
    long tc = Stopwatch.GetTimestamp();
    canvasSubmitted = canvas.Compose(Width, Height);
    double checkMs = Stopwatch.GetElapsedTime(tc).TotalMilliseconds;
    canvasSubmitted.Submit();
    if (capture != null) Capture(capture);
    Raylib.EndDrawing();
    long t3 = Stopwatch.GetTimestamp();
    // The bench's own lists grow outside the count.
    long submitBytes = GC.GetAllocatedBytesForCurrentThread() - a2;
    if (submitted == 0) allocatedFirstSubmit = submitBytes;
    else allocatedSubmit += submitBytes;
    submitted++;
    if (capture == null) layerCheck.Add(checkMs);
    total = Stopwatch.GetElapsedTime(t0, t3).TotalMilliseconds;
    step = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
    built = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
    sceneBuilt = Stopwatch.GetElapsedTime(t1, ts).TotalMilliseconds;
    stepBytes = a1 - a0;
    buildBytes = a2 - a1;
}

void RecordLastFrame()
{
    recorded.Clear();
    recorded.AddRange(scene.drawList);
    recorded.AddRange(canvasSubmitted);
}

double ReplayFrame(string? capture)
{
    long t0 = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    DrawListReplay.Replay(recorded.commands);
    if (capture != null) Capture(capture);
    Raylib.EndDrawing();
    return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
}

static void Capture(string file)
{
    Rlgl.DrawRenderBatchActive(); // draws are batched until the end of the frame
    Image image = Raylib.LoadImageFromScreen();
    Raylib.ExportImage(image, file);
    Raylib.UnloadImage(image);
}

static void Describe(DrawList l)
{
    var ops = new SortedDictionary<string, int>();
    var kinds = new SortedDictionary<string, int>();
    foreach (ref readonly DrawCommand c in l.commands)
    {
        string op = c.op.ToString();
        ops[op] = ops.GetValueOrDefault(op) + 1;
        if (c.op == DrawOp.Mesh) kinds[c.meshKind ?? "?"] = kinds.GetValueOrDefault(c.meshKind ?? "?") + 1;
    }
    Console.WriteLine($"recorded frame: {l.count} commands: {string.Join(", ", ops.Select(p => $"{p.Value} {p.Key}"))}");
    Console.WriteLine($"  meshes: {string.Join(", ", kinds.Select(p => $"{p.Value} {p.Key}"))}");
}

static void PrintList(DrawList l)
{
    int n = 0;
    foreach (ref readonly DrawCommand c in l.commands)
    {
        string what = c.op switch
        {
            DrawOp.Mesh => $"{c.meshKind} shader {c.material.Shader.Id} colour {Col(c.color)} at ({c.transform.M14:F3}, {c.transform.M24:F3}, {c.transform.M34:F3})",
            DrawOp.Text => $"\"{c.text}\" font tex {c.font.Texture.Id} size {c.fontSize:F2} at ({c.position.X}, {c.position.Y}) colour {Col(c.color)}",
            DrawOp.RectRounded or DrawOp.RectRoundedLines or DrawOp.Rect or DrawOp.RectLines =>
                $"({c.rect.X:F1}, {c.rect.Y:F1}, {c.rect.Width:F1}x{c.rect.Height:F1}) roundness {c.roundness:F3} line {c.lineWidth:F2} colour {Col(c.color)}",
            DrawOp.Texture => $"texture {c.texture.Id} {c.texture.Width}x{c.texture.Height} into ({c.rect.X:F1}, {c.rect.Y:F1}, {c.rect.Width:F1}x{c.rect.Height:F1}) colour {Col(c.color)}",
            DrawOp.ShaderFloat => $"location {c.location} = {c.shaderValue.X}",
            DrawOp.ShaderVec3 => $"location {c.location} = {c.shaderValue}",
            DrawOp.Clear => $"colour {Col(c.color)}",
            DrawOp.BeginScissor => $"({c.rect.X}, {c.rect.Y}, {c.rect.Width}x{c.rect.Height})",
            DrawOp.BackfaceCulling or DrawOp.DepthMask or DrawOp.CullFront => c.enable ? "on" : "off",
            _ => "",
        };
        Console.WriteLine($"  {n++,4} {c.op,-16} {what}");
    }
}

// Resident memory by kind from /proc/self/smaps, in MB: the C heap and anonymous mappings, and the files mapped.
static (double anonymous, double files) Resident()
{
    double anon = 0, file = 0;
    bool isFile = false;
    foreach (string line in File.ReadLines("/proc/self/smaps"))
    {
        string[] f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (f.Length >= 5 && f[0].Contains('-') && !f[0].EndsWith(':')) isFile = f.Length >= 6 && f[5].StartsWith('/');
        else if (f.Length >= 2 && f[0] == "Rss:") (isFile ? ref file : ref anon) += long.Parse(f[1]) / 1024.0;
    }
    return (anon, file);
}

static long Rss()
{
    using Process self = Process.GetCurrentProcess();
    return self.WorkingSet64;
}

static string Names(Pawbloom.Platform.Transform point) => point.childCount == 0 ? "none" : string.Join(", ", point.children.Select(c => c.name));

static string Col(Color c) => $"#{c.R:x2}{c.G:x2}{c.B:x2}{c.A:x2}";

static double Percentile(List<double> v, double p)
{
    double[] s = v.OrderBy(x => x).ToArray();
    return s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
}
