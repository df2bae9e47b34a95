using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>
/// The real room on a fixed time zone (no daylight saving) and a chosen language, with exceptions surfacing in
/// the test. It runs on the game's assets, or on a scratch assets folder that holds the game's sounds and the
/// given titles catalogue (none: the file is missing). A probe notes the title and growth posts and every
/// ticker that was ever waiting or on screen.
/// </summary>
internal sealed class TitleRoom : IDisposable
{
    public const float FRAME = 1f / 60f;

    /// <summary>A small catalogue: thresholds one meal, day or gram away. "m2" has a kind the game does not know.</summary>
    public const string FIXTURE = """
        [
          { "id": "d1", "type": "days", "value": 1, "title": "はじまり", "description": "1日目をむかえた" },
          { "id": "f1", "type": "food", "value": 1, "title": "はじめてのごはん", "description": "ごはんを1回あげた" },
          { "id": "m2", "type": "treat", "value": 2, "title": "おかわり", "description": "ごはんを2回あげた" },
          { "id": "c2", "type": "continue", "value": 2, "title": "ふつかつづけて", "description": "2日つづけてごはんをあげた" },
          { "id": "d3", "type": "days", "value": 3, "title": "みっかめ", "description": "3日目をむかえた" },
          { "id": "s1001", "type": "size", "value": 1001, "title": "ちょっぴり成長", "description": "1グラムふえた" },
          { "id": "f3", "type": "food", "value": 3, "title": "ごはん係", "description": "ごはんを3回あげた" },
          { "id": "p1", "type": "capture", "value": 1, "title": "はじめての一枚", "description": "写真を1枚とった" }
        ]
        """;

    private readonly ScratchFolder? _assets;

    public static TitleRoom Fixture(float? fullness = null, Action<ISettingsStore>? prepare = null, SystemLanguage language = SystemLanguage.Japanese) =>
        new(FIXTURE, scratch: true, language, fullness, prepare);

    /// <summary>A scratch catalogue of the given text; null leaves the file out.</summary>
    public static TitleRoom WithCatalogue(string? catalogue, Action<ISettingsStore>? prepare = null) =>
        new(catalogue, scratch: true, SystemLanguage.Japanese, null, prepare);

    public static TitleRoom Game(SystemLanguage language = SystemLanguage.Japanese, float? fullness = null, Action<ISettingsStore>? prepare = null) =>
        new(null, scratch: false, language, fullness, prepare);

    private TitleRoom(string? catalogue, bool scratch, SystemLanguage language, float? fullness, Action<ISettingsStore>? prepare)
    {
        ResourceStore? resources = null;
        if (scratch)
        {
            _assets = new ScratchFolder("title-tests");
            CopyFolder(Path.Combine(ResourceStore.DefaultAssetsRoot(), "Audio"), _assets["Audio"]);
            Directory.CreateDirectory(_assets["Jsons"]);
            if (catalogue != null) File.WriteAllText(Path.Combine(_assets["Jsons"], "degree_master.json"), catalogue);
            resources = new ResourceStore(_assets.path);
        }
        host = new HeadlessHost(startUtc: HeadlessHost.DefaultStartUtc, zone: GrowthWorld.Zone, language: language, resources: resources);
        // No time of change stored: the model takes the value as of now.
        if (fullness is float f) host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, f);
        prepare?.Invoke(host.store);
        SceneKit.Prepare(host);
        Load();
    }

    /// <summary>Loads the room (again) and looks up its pieces; the probe of the new scene starts empty.</summary>
    public void Load()
    {
        runtime.scenes.LoadScene(GrowScenes.ROOM);
        puppy = runtime.FindObject("Puppy")!;
        controller = puppy.GetComponent<PuppyRoomController>()!;
        model = GameObject.FindObjectOfType<GrowModel>()!;
        ui = GameObject.FindObjectOfType<PuppyRoomUIManager>()!;
        food = GameObject.FindObjectOfType<GrowFoodManager>()!;
        titles = GameObject.FindObjectOfType<GrowDegreeListView>(includeInactive: true)!;
        probe = new GameObject(runtime, "TitleProbe").AddComponent<TitleProbe>();
        probe.model = model;
        host.Step(FRAME);
    }

    public HeadlessHost host { get; }

    public Runtime runtime => host.runtime;

    public ISettingsStore store => host.store;

    public GameObject puppy { get; private set; } = null!;

    public PuppyRoomController controller { get; private set; } = null!;

    public GrowModel model { get; private set; } = null!;

    public PuppyRoomUIManager ui { get; private set; } = null!;

    public GrowFoodManager food { get; private set; } = null!;

    public GrowDegreeListView titles { get; private set; } = null!;

    public TitleProbe probe { get; private set; } = null!;

    public float now => runtime.time;

    public IState? state => controller.getAnimalState();

    public bool busy => state is PrimaryState;

    public void Step(float seconds = FRAME) => host.Step(seconds);

    public void Run(float seconds)
    {
        float end = now + seconds - FRAME / 2f;
        while (now < end) Step();
    }

    public float RunUntil(Func<bool> done, float limit)
    {
        float end = now + limit;
        while (!done())
        {
            Assert.True(now < end, $"condition not met within {limit} s");
            Step();
        }
        return now;
    }

    /// <summary>Moves the wall clock, then lets the model recompute.</summary>
    public void PassTime(TimeSpan span)
    {
        host.PassWallTime(span);
        Step(0.2f);
    }

    public static Vector2 Centre(GameObject o)
    {
        (Vector2 min, Vector2 max) = o.GetComponent<RectTransform>()!.canvasRect;
        return (min + max) / 2f;
    }

    /// <summary>A press and release at the centre of an interface object, through the pointer.</summary>
    public void Click(GameObject o) => host.ClickCanvas(Centre(o));

    public GameObject Hud(string name) =>
        ui._transformList.TryGetValue(name, out GameObject? o) ? o : throw new InvalidOperationException($"no HUD object {name}");

    /// <summary>Presses the food button through the pointer and waits until the meal is over.</summary>
    public void Meal()
    {
        Assert.False(busy, "the puppy is busy: no meal would start");
        Click(Hud("FoodButton"));
        Assert.IsType<Eat>(state);
        RunUntil(() => !busy, 60f);
    }

    public int bowls => GameObject.FindObjectsOfType<PuppyFood>().Count;

    public static bool Earned(string id) => SaveWrapper.getBool(GrowSaveKey._DEGREE_ID_ + id);

    public int? StoredInt(string key) => store.HasKey(key) ? store.GetInt(key, 0) : null;

    public void Dispose() => _assets?.Dispose();

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}

/// <summary>Notes the title and growth posts, and every ticker seen waiting or on screen, once each.</summary>
internal sealed class TitleProbe : Component
{
    public GrowModel? model;

    /// <summary>Times of "onChangeDegree".</summary>
    public readonly List<float> degreePosts = new();

    /// <summary>At each post of the model: its weight, and which titles were earned by then.</summary>
    public readonly List<(float size, int days, HashSet<string> earned)> recomputations = new();

    private readonly HashSet<GrowTickerManager.Ticker> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<string?> _messages = new();

    protected override void Awake()
    {
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onChangeDegree);
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onChangeGrowModel);
    }

    protected override void Update() => Refresh();

    public void onChangeDegree() => degreePosts.Add(runtime.time);

    public void onChangeGrowModel(Notification n)
    {
        if (n.sender != model || model == null) return;
        var earned = new HashSet<string>();
        foreach (GrowMasterService.DegreeMaster m in GrowMasterService.Instance.degreeMasterList)
            if (TitleRoom.Earned(m.id)) earned.Add(m.id);
        recomputations.Add((model.param.size, model.param.days, earned));
    }

    public void Refresh()
    {
        GrowTickerManager tm = GrowTickerManager.Instance;
        if (tm.current != null && _seen.Add(tm.current)) _messages.Add(tm.current.message);
        foreach (GrowTickerManager.Ticker t in tm.tasks)
            if (_seen.Add(t)) _messages.Add(t.message);
    }

    /// <summary>Every ticker message seen so far, in the order the tickers turned up.</summary>
    public List<string?> messages
    {
        get
        {
            Refresh();
            return new List<string?>(_messages);
        }
    }

    public int Count(string message) => messages.Count(m => m == message);
}
