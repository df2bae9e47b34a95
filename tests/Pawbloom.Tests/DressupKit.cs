using Decoration;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Dressup;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>Integer draws answered from a script, so a test chooses what the gacha draws; float draws are their lower bound.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _ints = new();

    /// <summary>Every integer draw asked for, as (min, max exclusive).</summary>
    public readonly List<(int min, int max)> asked = new();

    public void Push(params int[] values)
    {
        foreach (int v in values) _ints.Enqueue(v);
    }

    public int left => _ints.Count;

    public int Range(int minInclusive, int maxExclusive)
    {
        // Recorded before the script is consulted, so draws answered by the fallback are listed
        // too.
        asked.Add((minInclusive, maxExclusive));
        // An empty script answers with the lower bound. A test that pushes too few numbers does
        // not fail here but gets the first item with any weight.
        if (_ints.Count == 0) return minInclusive;
        int v = _ints.Dequeue();
        // A scripted number outside the requested range fails the test at the draw instead of
        // picking something impossible. For a range of 0 to 5 the highest number accepted is 4.
        Assert.InRange(v, minInclusive, maxExclusive - 1);
        return v;
    }

    public float Range(float minInclusive, float maxInclusive) => minInclusive;

    public float Value => 0f;
}

/// <summary>
/// A small dress-up scene on a scratch assets folder: the canvas, the wardrobe, the gacha, the dress-up menu and
/// the dialog queue, with a catalogue, pictures and models of the test's choosing and a scripted random source.
/// </summary>
internal sealed class DressupRoom : IDisposable
{
    public const float FRAME = 1f / 60f;

    /// <summary>Three hats: "h_a" and "h_b" with pictures and models, "h_c" with neither; and one bandana with both.</summary>
    public static readonly string FourItems = Catalogue(
        Item(1, "ハットA", "h_a", 60),
        Item(2, "ハットB", "h_b", 30),
        Item(3, "ハットC", "h_c", 10),
        Item(4, "バンダナD", "b_d", 10, slot: "bandana"));

    /// <summary>
    /// The weight goes into condition_value, and it counts in the draw only when condition is
    /// "gacha". Titles and file names are inserted unescaped, so a quotation mark in one would
    /// break the JSON.
    /// </summary>
    public static string Item(int id, string title, string file, int weight, string condition = "gacha", string slot = "hat") =>
        $$"""{ "master_id": {{id}}, "title": "{{title}}", "file": "{{file}}", "condition_value": {{weight}}, "condition_type": "{{condition}}", "decoration_type": "{{slot}}", "status": 1 }""";

    public static string Catalogue(params string[] items) => "[" + string.Join(",", items) + "]";

    private readonly ScratchFolder _assets = new("dressup-tests");

    /// <summary>
    /// Assets in <paramref name="folder"/> holding a dress-up catalogue (none: the file is missing), a picture for each of
    /// <paramref name="pictures"/> and a model template for each of <paramref name="models"/>.
    /// </summary>
    public static ResourceStore Wardrobe(ScratchFolder folder, string? catalogue, IEnumerable<string> pictures, IEnumerable<string> models)
    {
        Directory.CreateDirectory(folder["Jsons"]);
        Directory.CreateDirectory(folder["HatSprites"]);
        if (catalogue != null) File.WriteAllText(Path.Combine(folder["Jsons"], "decoration_item_master.json"), catalogue);
        foreach (string p in pictures)
            File.WriteAllBytes(Path.Combine(folder["HatSprites"], p + ".png"), new byte[] { 0x89, 0x50, 0x4E, 0x47 });
        var resources = new ResourceStore(folder.path);
        foreach (string m in models)
            resources.RegisterTemplate("HatPrefabs/" + m, () => new GameObject(m));
        return resources;
    }

    public DressupRoom(string catalogue, string[]? pictures = null, string[]? models = null)
    {
        ResourceStore resources = Wardrobe(_assets, catalogue, pictures ?? new[] { "h_a", "h_b", "b_d" }, models ?? new[] { "h_a", "h_b", "b_d" });
        clock = new ManualClock(HeadlessHost.DefaultStartUtc, GrowthWorld.Zone);
        runtime = new Runtime(new RuntimeServices
        {
            clock = clock,
            random = random,
            log = log,
            store = store,
            resources = resources,
        });
        runtime.rethrowExceptions = true;
        GrowTemplates.register(runtime);
        runtime.scenes.Register("dressup", () =>
        {
            Canvas canvas = UIBuild.canvas("Canvas");
            new GameObject("DecorationModel").AddComponent<DecorationModel>();
            new GameObject("DecorationGachaManager").AddComponent<DecorationGachaManager>();
            DecorationMenuBuilder.build(canvas.transform);
            new GameObject("GrowTickerManager").AddComponent<GrowTickerManager>();
            new GameObject("GrowDialogManager").AddComponent<GrowDialogManager>();
            new GameObject("GrowBackKey").AddComponent<GrowBackKey>();
        });
        runtime.scenes.LoadScene("dressup");
        Step();
    }

    public Runtime runtime { get; }

    public ManualClock clock { get; }

    public ScriptedRandom random { get; } = new();

    public MemoryLog log { get; } = new();

    public MemorySettingsStore store { get; } = new();

    public DecorationModel wardrobe => GameObject.FindObjectOfType<DecorationModel>()!;

    public DecorationGachaManager gacha => GameObject.FindObjectOfType<DecorationGachaManager>()!;

    public DecorationUIManager menu => GameObject.FindObjectOfType<DecorationUIManager>(includeInactive: true)!;

    public GrowDialogManager dialogs => GrowDialogManager.Instance;

    public DecorationItemMaster item(int id) => DecorationItemMasterService.Instance.getDecorationItemMaster(id)!;

    public void Step(float seconds = FRAME)
    {
        // The clock moves first, so code running in the frame already reads the new time.
        clock.AdvanceSeconds(seconds);
        runtime.Step(seconds);
    }

    public void Run(float seconds)
    {
        // Rounded to whole frames of 1/60 s: 0.15 s is 9 frames and 0.5 s is 30. Anything under
        // half a frame runs nothing.
        int frames = (int)MathF.Round(seconds / FRAME);
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>The labels of the buttons of the dialog on screen.</summary>
    public string[] DialogButtons() =>
        dialogs.buttons!.children.Select(c => c.gameObject)
            .Where(g => g.activeSelf && g != dialogs.baseButton)
            .Select(g => g.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text)
            .ToArray();

    /// <summary>Presses the button of the dialog on screen that carries <paramref name="label"/>.</summary>
    public void PressDialog(string label)
    {
        GameObject button = dialogs.buttons!.children.Select(c => c.gameObject)
            .Single(g => g.activeSelf && g != dialogs.baseButton && g.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text == label);
        button.GetComponent<Button>()!.onClick.Invoke();
    }

    /// <summary>One press of a key, as the desktop host delivers it, and a second for what it starts to play out.</summary>
    public void Key(KeyCode key)
    {
        runtime.input.SetKeyDown(key);
        Step();
        Run(1f);
    }

    public void Dispose() => _assets.Dispose();
}
