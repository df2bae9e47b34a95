// Draws the game's icon from the real puppy model with the game's scene renderer: the puppy's face seen from the
// front, framed on the head, over a soft round warm background. Each size is drawn large and scaled down in one
// step, so the small ones keep the eyes and nose readable instead of losing them to repeated halving.
// Run under a virtual display:
//   xvfb-run -a dotnet run -c Release --project tools/Pawbloom.IconGen [-- --out DIR]
// The pictures go to assets/icons/pawbloom-<N>.png (or DIR/pawbloom-<N>.png).
using System.Numerics;
using Pawbloom.Rendering;
using Pawbloom.Platform;
using Raylib_cs;
using PCamera = Pawbloom.Platform.Camera;
using Pawbloom.Game.Puppy;

const int Render = 1024;
int[] sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };
string? outDir = null;
for (int a = 0; a < args.Length; a++)
{
    if (args[a] == "--out" && a + 1 < args.Length)
    {
        outDir = args[++a];
        continue;
    }
    Console.Error.WriteLine($"Unknown argument \"{args[a]}\". Use: [--out DIR]");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
Raylib.InitWindow(256, 256, "Pawbloom icon");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("No display: run under xvfb-run.");
    return 3;
}

var runtime = new Runtime(new RuntimeServices
{
    clock = new ManualClock(new DateTime(2025, 6, 1, 9, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc),
    random = new SeededRandom(7),
    log = new MemoryLog(),
    store = new MemorySettingsStore(),
    systemInfo = new SystemInfo { language = SystemLanguage.Japanese },
});
runtime.screenWidth = Render;
runtime.screenHeight = Render;
outDir ??= Path.Combine(RepositoryAssets(), "icons");
Directory.CreateDirectory(outDir);

PuppyBody? body = null;
runtime.scenes.Register("icon", () =>
{
    runtime.renderSettings.ambientLight = new Vector4(0.62f, 0.6f, 0.62f, 1f);
    var sun = new GameObject("Light");
    Light light = sun.AddComponent<Light>();
    light.color = new Vector4(1f, 0.97f, 0.92f, 1f);
    light.intensity = 0.6f;
    // From above and a little to the side, behind the camera: the face is lit, the chin and ears shade softly.
    sun.transform.rotation = MathUtil.Euler(40f, 165f, 0f);
    var camObject = new GameObject("Camera") { tag = PCamera.MAIN_CAMERA_TAG };
    PCamera cam = camObject.AddComponent<PCamera>();
    cam.fieldOfView = 24f;
    cam.nearClipPlane = 0.01f;
    cam.backgroundColor = new Vector4(1f, 1f, 1f, 0f);
    var puppy = new GameObject("Puppy");
    body = PuppyModelBuilder.build(puppy.transform);
});
runtime.scenes.LoadScene("icon");
// Let the idle pose settle; the first blink comes later than this.
for (int i = 0; i < 30; i++) runtime.Step(1 / 60f);

(Vector3 centre, float radius) = Bounds(body!.head);
PCamera camera = PCamera.main!;
var scene = new SceneRenderer();
RenderTexture2D target = Raylib.LoadRenderTexture(Render, Render);
// The larger sizes show the whole head with its ears; the small ones come closer, so the eyes and nose that make
// it a puppy's face stay a few pixels each.
Image whole = Compose(Face(1.22f));
Image close = Compose(Face(0.92f));
foreach (int n in sizes)
{
    Image copy = Raylib.ImageCopy(n <= 32 ? close : whole);
    Raylib.ImageResize(ref copy, n, n);
    string path = Path.GetFullPath(Path.Combine(outDir, $"pawbloom-{n}.png"));
    Raylib.ExportImage(copy, path);
    Raylib.UnloadImage(copy);
    Console.WriteLine(path);
}
Raylib.UnloadImage(whole);
Raylib.UnloadImage(close);
Raylib.UnloadRenderTexture(target);
scene.Dispose();
Raylib.CloseWindow();
return 0;

// The head seen from the front, nearly level and a touch from above, at a distance of `margin` times the one that
// just fits it.
Image Face(float margin)
{
    float el = 6f * MathUtil.Deg2Rad;
    var dir = new Vector3(0f, MathF.Sin(el), MathF.Cos(el));
    float distance = radius / MathF.Sin(camera.fieldOfView * 0.5f * MathUtil.Deg2Rad) * margin;
    camera.transform.position = centre + dir * distance;
    camera.transform.LookAt(centre);
    camera.farClipPlane = distance * 4f;
    scene.Build(runtime, Render, Render);
    Raylib.BeginDrawing();
    Raylib.BeginTextureMode(target);
    scene.drawList.Submit();
    Raylib.EndTextureMode();
    Raylib.EndDrawing();
    Image face = Raylib.LoadImageFromTexture(target.Texture);
    Raylib.ImageFlipVertical(ref face);
    return face;
}

// The face over the backdrop, cut to the disc: the neck and ears never spill past its rim.
static Image Compose(Image face)
{
    Image img = Backdrop(Render);
    for (int y = 0; y < Render; y++)
    {
        for (int x = 0; x < Render; x++)
        {
            Color b = Raylib.GetImageColor(img, x, y);
            if (b.A == 0) continue;
            Color f = Raylib.GetImageColor(face, x, y);
            float a = f.A / 255f * (b.A / 255f);
            if (a <= 0f) continue;
            Raylib.ImageDrawPixel(ref img, x, y, new Color(
                (byte)(f.R * a + b.R * (1f - a)), (byte)(f.G * a + b.G * (1f - a)), (byte)(f.B * a + b.B * (1f - a)), b.A));
        }
    }
    Raylib.UnloadImage(face);
    return img;
}

// A round disc, light peach in the middle warming to coral at the rim, with a smooth edge and clear corners.
static Image Backdrop(int size)
{
    Image img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
    float c = (size - 1) / 2f, r = size * 0.49f;
    for (int y = 0; y < size; y++)
    {
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            float alpha = Math.Clamp(r - d + 0.5f, 0f, 1f);
            if (alpha <= 0f) continue;
            float t = Math.Clamp(d / r, 0f, 1f);
            t *= t;
            var inner = new Vector3(255, 224, 206);
            var outer = new Vector3(244, 150, 128);
            Vector3 col = Vector3.Lerp(inner, outer, t);
            Raylib.ImageDrawPixel(ref img, x, y, new Color((byte)col.X, (byte)col.Y, (byte)col.Z, (byte)(alpha * 255)));
        }
    }
    return img;
}

static string RepositoryAssets()
{
    for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Pawbloom.sln"))) return Path.Combine(d.FullName, "assets");
    throw new DirectoryNotFoundException("Run from inside the repository, or pass --out DIR.");
}

// The centre and radius of a sphere round the head's drawn parts (each part's unit box, placed in the world).
static (Vector3 centre, float radius) Bounds(Pawbloom.Platform.Transform head)
{
    Vector3 min = new(float.MaxValue), max = new(float.MinValue);
    foreach (MeshRenderer r in head.gameObject.GetComponentsInChildren<MeshRenderer>())
    {
        Matrix4x4 m = r.transform.localToWorldMatrix;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f);
            Vector3 p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }
    // Seen from the front only width and height matter; boxes overstate round parts, which leaves a margin.
    Vector3 size = max - min;
    return ((min + max) / 2f, MathF.Max(size.X, size.Y) / 2f * 0.95f);
}
