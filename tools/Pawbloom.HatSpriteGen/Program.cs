// Draws the dress-up menu's pictures from the game's own hat and bandana models, with the game's scene renderer:
// each model alone in a small scene, seen from the front and a little to the side and above, softly lit, on a
// transparent background, drawn large and scaled down so its edges are smooth.
// Run under a virtual display:
//   xvfb-run -a -s "-screen 0 1280x1100x24" dotnet run -c Release --project tools/Pawbloom.HatSpriteGen
//     [-- --out DIR]        the pictures go to DIR/<file>.png instead of assets/HatSprites
//     [-- --dressed DIR]    also draws, for each item, the puppy wearing it in its main poses at both growth scales
using System.Numerics;
using Pawbloom.Rendering;
using Pawbloom.Platform;
using Raylib_cs;
using PCamera = Pawbloom.Platform.Camera;
using Pawbloom.Game.Dressup;
using Pawbloom.Game.Puppy;

const int Size = 256, Supersample = 4;
string? outDir = null, dressedDir = null;
for (int a = 0; a < args.Length; a++)
{
    switch (args[a])
    {
        case "--out" when a + 1 < args.Length:
            outDir = args[++a];
            break;
        case "--dressed" when a + 1 < args.Length:
            dressedDir = args[++a];
            break;
        default:
            Console.Error.WriteLine($"Unknown argument \"{args[a]}\". Use: [--out DIR] [--dressed DIR]");
            return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
Raylib.InitWindow(Size, Size, "Pawbloom hat pictures");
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
runtime.screenWidth = Size * Supersample;
runtime.screenHeight = Size * Supersample;
// The repository's assets, not the copy beside the program that a build makes.
outDir ??= Path.Combine(RepositoryAssets(), "HatSprites");
Directory.CreateDirectory(outDir);

var scene = new SceneRenderer();
RenderTexture2D target = Raylib.LoadRenderTexture(Size * Supersample, Size * Supersample);

foreach ((string file, Func<GameObject> build) in DecorationTemplates.ALL)
{
    string path = Path.GetFullPath(Path.Combine(outDir, file + ".png"));
    // Hats from a little above; bandanas nearly level with the band, so their front (the cloth, the bell) faces us.
    Picture(() => build(), DecorationTemplates.isHat(file) ? 24f : -14f, path, Size);
    Console.WriteLine(path);
}

if (dressedDir != null)
{
    Directory.CreateDirectory(dressedDir);
    // All pictures on one sheet, over the menu's light card, to compare them side by side.
    Image all = Raylib.GenImageColor(Size * 6, Size * 2, new Color(255, 246, 236, 255));
    for (int i = 0; i < DecorationTemplates.ALL.Length; i++)
    {
        Image img = Raylib.LoadImage(Path.Combine(outDir, DecorationTemplates.ALL[i].file + ".png"));
        Raylib.ImageDraw(ref all, img, new Rectangle(0, 0, Size, Size), new Rectangle(i % 6 * Size, i / 6 * Size, Size, Size), Color.White);
        Raylib.UnloadImage(img);
    }
    Raylib.ExportImage(all, Path.Combine(dressedDir, "pictures.png"));
    Raylib.UnloadImage(all);
    (string trigger, string from)[] poses = { ("Idle", "Sit"), ("Sit", "Idle"), ("Walk", "Idle"), ("Eat", "Idle"), ("Sleep", "Idle"), ("Sithigh", "Sit") };
    foreach ((string file, Func<GameObject> build) in DecorationTemplates.ALL)
    {
        const int Cell = 256;
        Image sheet = Raylib.GenImageColor(Cell * poses.Length, Cell * 2, new Color(236, 228, 220, 255));
        for (int row = 0; row < 2; row++)
        {
            float growth = row == 0 ? 0.8f : 1.4f;
            for (int col = 0; col < poses.Length; col++)
            {
                string cell = Path.Combine(dressedDir, "cell.png");
                (string trigger, string from) = poses[col];
                Picture(() => DressedPuppy(build, DecorationTemplates.isHat(file), growth, trigger, from), 18f, cell, Cell, yaw: 40f);
                Image img = Raylib.LoadImage(cell);
                Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, Cell, Cell), new Rectangle(col * Cell, row * Cell, Cell, Cell), Color.White);
                Raylib.UnloadImage(img);
                File.Delete(cell);
            }
        }
        string sheetPath = Path.GetFullPath(Path.Combine(dressedDir, file + "-poses.png"));
        Raylib.ExportImage(sheet, sheetPath);
        Raylib.UnloadImage(sheet);
        Console.WriteLine(sheetPath);
    }
}

Raylib.UnloadRenderTexture(target);
scene.Dispose();
Raylib.CloseWindow();
return 0;

// Builds a fresh scene around what make() returns, frames it and writes the picture.
void Picture(Func<GameObject> make, float elevation, string path, int size, float yaw = 32f)
{
    GameObject? subject = null;
    string name = "picture-" + Path.GetFileNameWithoutExtension(path);
    runtime.scenes.Register(name, () =>
    {
        runtime.renderSettings.ambientLight = new Vector4(0.6f, 0.58f, 0.6f, 1f);
        var sun = new GameObject("Light");
        Light light = sun.AddComponent<Light>();
        light.color = new Vector4(1f, 0.97f, 0.92f, 1f);
        light.intensity = 0.62f;
        sun.transform.rotation = MathUtil.Euler(50f, 150f, 0f);
        var camObject = new GameObject("Camera") { tag = PCamera.MAIN_CAMERA_TAG };
        PCamera cam = camObject.AddComponent<PCamera>();
        cam.fieldOfView = 30f;
        cam.nearClipPlane = 0.01f;
        cam.backgroundColor = new Vector4(1f, 1f, 1f, 0f);
        subject = make();
    });
    runtime.scenes.LoadScene(name);
    runtime.Step(1 / 60f);
    // What make() asked for may need frames to settle (a pose easing in).
    for (int i = 0; i < 120 && subject!.name == DRESSED; i++) runtime.Step(1 / 60f);

    (Vector3 centre, float radius) = Bounds(subject!);
    PCamera camera = PCamera.main!;
    float el = elevation * MathUtil.Deg2Rad, yw = yaw * MathUtil.Deg2Rad;
    var dir = new Vector3(MathF.Sin(yw) * MathF.Cos(el), MathF.Sin(el), MathF.Cos(yw) * MathF.Cos(el));
    float distance = radius / MathF.Sin(camera.fieldOfView * 0.5f * MathUtil.Deg2Rad) * 1.02f;
    camera.transform.position = centre + dir * distance;
    camera.transform.LookAt(centre);
    camera.farClipPlane = distance * 4f;

    scene.Build(runtime, Size * Supersample, Size * Supersample);
    Raylib.BeginDrawing();
    Raylib.BeginTextureMode(target);
    scene.drawList.Submit();
    Raylib.EndTextureMode();
    Raylib.EndDrawing();
    Image image = Raylib.LoadImageFromTexture(target.Texture);
    Raylib.ImageFlipVertical(ref image);
    Raylib.ImageResize(ref image, size, size);
    Raylib.ExportImage(image, path);
    Raylib.UnloadImage(image);
}

static string RepositoryAssets()
{
    for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Pawbloom.sln"))) return Path.Combine(d.FullName, "assets");
    throw new DirectoryNotFoundException("Run from inside the repository, or pass --out DIR.");
}

// The centre and radius of a sphere round every drawn part (each part's unit box, placed in the world).
static (Vector3 centre, float radius) Bounds(GameObject root)
{
    Vector3 min = new(float.MaxValue), max = new(float.MinValue);
    foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
    {
        Matrix4x4 m = r.transform.localToWorldMatrix;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
            Vector3 p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }
    // Boxes overstate round parts: the sphere through the box's corners is a little generous, which leaves a margin.
    return ((min + max) / 2f, (max - min).Length() / 2f * 0.85f);
}

// The real puppy model at a growth scale, wearing one item at its point, posed by the animator's triggers.
static GameObject DressedPuppy(Func<GameObject> build, bool hat, float growth, string trigger, string from)
{
    var puppy = new GameObject(DRESSED);
    puppy.transform.localScale = new Vector3(growth);
    PuppyBody body = PuppyModelBuilder.build(puppy.transform);
    build().transform.SetParent(hat ? body.hatPoint : body.bandanaPoint, false);
    Animator animator = puppy.GetComponent<Animator>()!;
    animator.SetTrigger(from);
    // The pose eases in over the settling frames; the trigger goes in on the next frame, after "from".
    puppy.AddComponent<PoseLater>().trigger = trigger;
    return puppy;
}

internal partial class Program
{
    private const string DRESSED = "DressedPuppy";
}

/// <summary>Fires a trigger a few frames after the scene starts, once the first pose has been taken.</summary>
internal sealed class PoseLater : Component
{
    public string trigger = "";
    private int _frames;

    protected override void Update()
    {
        if (++_frames == 20) gameObject.GetComponent<Animator>()!.SetTrigger(trigger);
    }
}
