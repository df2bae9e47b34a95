// Frame work time of the game's renderer against a bare raylib loop drawing as much, in one window.
// Run under a virtual display: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Pawbloom.RenderBench
using System.Diagnostics;
using System.Numerics;
using Pawbloom.Desktop;
using Pawbloom.Platform;
using Raylib_cs;

const int Width = 540, Height = 960;
int warmup = 60, frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 600;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// No MSAA: the 3D view is drawn off screen, where it would not apply.
Raylib.InitWindow(Width, Height, "Pawbloom render bench");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("No display: run under xvfb-run.");
    return 3;
}
Raylib.SetTargetFPS(0);

string data = Path.Combine(Path.GetTempPath(), "pawbloom-renderbench-" + Environment.ProcessId);
var log = new MemoryLog();
var store = new MemorySettingsStore();
var runtime = new Runtime(new RuntimeServices
{
    clock = new SystemClock(),
    random = new SeededRandom(7),
    log = log,
    store = store,
    systemInfo = new SystemInfo { language = SystemLanguage.Japanese },
});
runtime.screenWidth = Width;
runtime.screenHeight = Height;
GrowScenes.register(runtime);
runtime.scenes.LoadScene(GrowScenes.FIRST_SCENE);
runtime.Step(1 / 60f);
// With the message systems on screen: a dialog, the ticker and the heart meter.
GrowShowcase.queueSamples();

string fonts = Path.Combine(runtime.resources.assetsRoot, "fonts");
var regular = new FontCache(Path.Combine(fonts, "MPLUSRounded1c-Regular.ttf"));
var bold = new FontCache(Path.Combine(fonts, "MPLUSRounded1c-Bold.ttf"));
var canvas = new CanvasRenderer(regular, bold);
var scene = new SceneRenderer();

// The game: one runtime step and the full draw per frame.
var game = new List<double>();
int meshes = 0, shadows = 0, images = 0;
string[] texts = Array.Empty<string>();
for (int i = 0; i < warmup + frames; i++)
{
    long t0 = Stopwatch.GetTimestamp();
    runtime.Step(1 / 60f);
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    if (Environment.GetEnvironmentVariable("BENCH_NO3D") == null) scene.Draw(runtime, Width, Height);
    if (Environment.GetEnvironmentVariable("BENCH_NOUI") == null) canvas.Draw(runtime, Width, Height);
    Raylib.EndDrawing();
    if (i >= warmup) game.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    meshes = scene.lastMeshCount;
    shadows = scene.lastShadowCount;
    images = canvas.lastImageCount;
    texts = canvas.lastTexts.ToArray();
}

// The same number of shapes and texts with raylib's own drawing, nothing else.
Font font = bold.Get();
var camera = new Camera3D(new Vector3(0, 2.1f, -3.6f), new Vector3(0, 0.35f, 0.6f), Vector3.UnitY, 50f, CameraProjection.Perspective);
var bare = new List<double>();
RenderTexture2D target = Raylib.LoadRenderTexture(Width, Height);
for (int i = 0; i < warmup + frames; i++)
{
    long t0 = Stopwatch.GetTimestamp();
    Raylib.BeginTextureMode(target);
    Raylib.ClearBackground(Color.Beige);
    Raylib.BeginMode3D(camera);
    for (int m = 0; m < meshes; m++) Raylib.DrawSphere(new Vector3(m * 0.1f - 1f, 0.3f, 1f), 0.3f, Color.White);
    for (int s = 0; s < shadows; s++) Raylib.DrawCircle3D(new Vector3(s * 0.1f, 0.01f, 1f), 0.3f, Vector3.UnitX, 90f, new Color(0, 0, 0, 80));
    Raylib.EndMode3D();
    Raylib.EndTextureMode();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0f, Color.White);
    for (int k = 0; k < images; k++) Raylib.DrawRectangleRounded(new Rectangle(20 + k * 4, 40 + k * 6, 500, 280), 0.1f, 12, new Color(255, 250, 240, 240));
    for (int k = 0; k < texts.Length; k++) Raylib.DrawTextEx(font, texts[k], new Vector2(40, 60 + k * 40), 24f, 0.5f, Color.DarkBrown);
    Raylib.EndDrawing();
    if (i >= warmup) bare.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
}

static double Percentile(List<double> v, double p)
{
    double[] s = v.OrderBy(x => x).ToArray();
    return s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
}

double gm = Percentile(game, 0.5), g99 = Percentile(game, 0.99), bm = Percentile(bare, 0.5), b99 = Percentile(bare, 0.99);
Console.WriteLine($"frames measured: {frames} each, {Width}x{Height}; drawn per frame: {meshes} meshes, {shadows} shadows, {images} images, {texts.Length} texts");
Console.WriteLine($"game renderer : median {gm:F2} ms, p99 {g99:F2} ms");
Console.WriteLine($"bare raylib   : median {bm:F2} ms, p99 {b99:F2} ms");
Console.WriteLine($"ratio (median): {gm / bm:F2}; ratio (p99): {g99 / b99:F2}");

Raylib.UnloadRenderTexture(target);
scene.Dispose();
canvas.Dispose();
regular.Dispose();
bold.Dispose();
Raylib.CloseWindow();
return 0;
