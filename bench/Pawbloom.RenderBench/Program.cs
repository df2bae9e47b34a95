// The game's frame (one logic step, then the scene and the interface drawn by the desktop renderers) against a
// baseline that replays, with raylib's own calls, exactly the draw list the game's renderers handed to raylib
// in the frame just before. The two alternate frame by frame, so both see the same load on the machine.
// Run under a virtual display: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Pawbloom.RenderBench
//   [-- FRAMES] [--shots DIR] [--list]      FRAMES measured pairs (default 600); DIR gets game.png and replay.png
//   [--dressed [HAT,BANDANA]]                the puppy wears a hat and a bandana (by id; default the two with the most
//                                            parts); also times the frames in which they change
//   [--menu]                                 also times the room with the dress-up menu open and paging, against it closed
//   [-- compare A.png B.png]                 pixel comparison of two pictures
using System.Diagnostics;
using Pawbloom.Desktop;
using Pawbloom.Platform;
using Pawbloom.RenderBench;
using Raylib_cs;

const int Width = 540, Height = 960;
const int Warmup = 60;
int frames = 600;
string? shots = null;
bool list = false;
bool dressed = false;
bool menu = false;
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
        case "--menu":
            menu = true;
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
                Console.Error.WriteLine($"Unknown argument \"{args[a]}\". Use: [FRAMES] [--scene room|park|opening] [--dressed [HAT,BANDANA]] [--menu] [--shots DIR] [--list] | compare A.png B.png");
                return 2;
            }
            break;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// No MSAA, as in the game's window.
Raylib.InitWindow(Width, Height, "Pawbloom render bench");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("No display: run under xvfb-run.");
    return 3;
}
Raylib.SetTargetFPS(0);

// A clock that moves with the logic steps from a fixed moment: the same frames, the same pictures, every run.
var clock = new ManualClock(new DateTime(2025, 6, 1, 9, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc);
var store = new MemorySettingsStore();
// By default the flower crown and the medal: the hat and the bandana with the most parts.
if (dressed)
{
    store.SetInt(GrowSaveKey.DECORATION_HAT_MASTER_ID, outfit.hat);
    store.SetInt(GrowSaveKey.DECORATION_BANDANA_MASTER_ID, outfit.bandana);
}
var runtime = new Runtime(new RuntimeServices
{
    clock = clock,
    random = new SeededRandom(7),
    log = new MemoryLog(),
    store = store,
    systemInfo = new SystemInfo { language = SystemLanguage.Japanese },
});
runtime.screenWidth = Width;
runtime.screenHeight = Height;
GrowScenes.register(runtime);
runtime.scenes.LoadScene(sceneName);
clock.AdvanceSeconds(1 / 60.0);
runtime.Step(1 / 60f);
// With the message systems on screen: a dialog, the ticker and the heart meter (the room's; the opening has none).
if (sceneName != GrowScenes.OPENING) GrowShowcase.queueSamples();

string fonts = Path.Combine(runtime.resources.assetsRoot, "fonts");
var regular = new FontCache(Path.Combine(fonts, "MPLUSRounded1c-Regular.ttf"));
var bold = new FontCache(Path.Combine(fonts, "MPLUSRounded1c-Bold.ttf"));
var canvas = new CanvasRenderer(regular, bold);
var scene = new SceneRenderer();
var recorded = new DrawList();

Action? beforeStep = null;
var game = new List<double>();
var replay = new List<double>();
var outsideGl = new List<double>();
var logic = new List<double>();
var build = new List<double>();
var sceneBuild = new List<double>();
long allocatedStep = 0, allocatedBuild = 0;

for (int i = 0; i < Warmup + frames; i++)
{
    bool measured = i >= Warmup;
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

string? gameShot = null, replayShot = null;
if (shots != null)
{
    Directory.CreateDirectory(shots);
    gameShot = Path.GetFullPath(Path.Combine(shots, "game.png"));
    replayShot = Path.GetFullPath(Path.Combine(shots, "replay.png"));
}
// One more pair, untimed: the picture of a game frame and of its replay.
GameFrame(out _, out _, out _, out _, out _, out _, gameShot);
RecordLastFrame();
ReplayFrame(replayShot);

Describe(recorded);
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
Console.WriteLine($"  allocated       : {allocatedStep / frames} bytes a frame by the step, {allocatedBuild / frames} by the draw list");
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
if (gameShot != null && replayShot != null) Console.WriteLine($"pictures: {gameShot}, {replayShot}: {ImageDiff.Compare(gameShot, replayShot)}");

scene.Dispose();
canvas.Dispose();
regular.Dispose();
bold.Dispose();
Raylib.CloseWindow();
return 0;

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
    canvas.Build(runtime, Width, Height);
    long t2 = Stopwatch.GetTimestamp();
    long a2 = GC.GetAllocatedBytesForCurrentThread();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    scene.drawList.Submit();
    canvas.drawList.Submit();
    if (capture != null) Capture(capture);
    Raylib.EndDrawing();
    long t3 = Stopwatch.GetTimestamp();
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
    recorded.AddRange(canvas.drawList);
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
            DrawOp.BackfaceCulling or DrawOp.DepthMask => c.enable ? "on" : "off",
            _ => "",
        };
        Console.WriteLine($"  {n++,4} {c.op,-16} {what}");
    }
}

static string Names(Pawbloom.Platform.Transform point) => point.childCount == 0 ? "none" : string.Join(", ", point.children.Select(c => c.name));

static string Col(Color c) => $"#{c.R:x2}{c.G:x2}{c.B:x2}{c.A:x2}";

static double Percentile(List<double> v, double p)
{
    double[] s = v.OrderBy(x => x).ToArray();
    return s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
}
