using MovieMaker;
using Pawbloom.Platform;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>
/// The game started headless in its first scene, with analytics hits answered by a recording collector. It runs
/// on the shipped assets, or on a copy of them (linked) whose opening file is replaced or missing.
/// </summary>
internal sealed class OpeningStage : IDisposable
{
    public const float FRAME = 1f / 60f;
    public const string FILE = "CutScenes/opening";

    private readonly string? _assets;

    private OpeningStage(string? assets, ISettingsStore? store)
    {
        _assets = assets;
        var config = new AppConfig(new Dictionary<string, string>
        {
            ["analytics_endpoint"] = "http://collector.test/collect",
            ["analytics_tracking_id"] = "UA-1-1",
            ["analytics_app_name"] = "Pawbloom",
        }, _ => null);
        host = new HeadlessHost(store: store, config: config,
            resources: assets == null ? null : new ResourceStore(assets),
            http: new RecordingHttpPort(responder: _ => HttpResult.Answer(200, Array.Empty<byte>())));
        host.runtime.rethrowExceptions = true;
        GrowScenes.register(host.runtime);
        host.runtime.scenes.sceneLoaded += name => loaded.Add((name, host.runtime.scenes.activeScene.rootObjects.Select(o => o.name).ToArray()));
    }

    /// <summary>On the shipped assets.</summary>
    public static OpeningStage Shipped(ISettingsStore? store = null) => new(null, store);

    /// <summary>On the shipped assets but for the opening's file: <paramref name="json"/>, or none at all.</summary>
    public static OpeningStage WithFile(string? json, ISettingsStore? store = null)
    {
        string real = ResourceStore.DefaultAssetsRoot();
        string assets = Path.Combine(Path.GetTempPath(), "pawbloom-opening-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(assets);
        foreach (string entry in Directory.EnumerateFileSystemEntries(real))
        {
            string name = Path.GetFileName(entry);
            if (name == "CutScenes") continue;
            string link = Path.Combine(assets, name);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        if (json != null)
        {
            Directory.CreateDirectory(Path.Combine(assets, "CutScenes"));
            File.WriteAllText(Path.Combine(assets, "CutScenes", "opening.json"), json);
        }
        return new OpeningStage(assets, store);
    }

    public HeadlessHost host { get; }

    public Runtime runtime => host.runtime;

    /// <summary>Each scene built, with the names of its root objects right after its build.</summary>
    public readonly List<(string name, string[] roots)> loaded = new();

    public string scene => runtime.scenes.activeScene.name;

    public bool inRoom => scene == GrowScenes.ROOM;

    public int roomLoads => loaded.Count(l => l.name == GrowScenes.ROOM);

    public float now => runtime.time;

    public RecordingAudioOutput audio => (RecordingAudioOutput)runtime.audio;

    /// <summary>The analytics events sent so far (the event hits' categories), in order.</summary>
    public List<string> events => AnalyticsHits.Categories(runtime);

    public List<string> openingEvents => events.Where(e => e.StartsWith("Opening", StringComparison.Ordinal)).ToList();

    /// <summary>Log lines that name the opening's file.</summary>
    public List<string> fileLines => host.log.Messages.Where(m => m.Contains("\"" + FILE + "\"", StringComparison.Ordinal)).ToList();

    public CutSceneManager? cutScene => GameObject.FindObjectOfType<CutSceneManager>();

    /// <summary>Builds the game's first scene, before any frame has run.</summary>
    public OpeningStage Load()
    {
        runtime.scenes.LoadScene(GrowScenes.FIRST_SCENE);
        return this;
    }

    /// <summary>Starts the game in its first scene and runs the first frame.</summary>
    public OpeningStage Start()
    {
        Load();
        Step();
        return this;
    }

    public void Step() => host.Step(FRAME);

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FRAME);
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs until the room is up (at most <paramref name="limit"/> s of game time); the game time it took.</summary>
    public float RunToRoom(float limit)
    {
        float start = now;
        while (!inRoom)
        {
            Assert.True(now - start < limit, $"not in the room within {limit} s");
            Step();
        }
        return now - start;
    }

    public void Dispose()
    {
        if (_assets == null) return;
        try
        {
            // The links first, on their own, so nothing of the real assets is ever followed into.
            foreach (string entry in Directory.EnumerateFileSystemEntries(_assets))
            {
                var info = new FileInfo(entry);
                if (info.LinkTarget == null) continue;
                if (Directory.Exists(entry)) Directory.Delete(entry, recursive: false);
                else File.Delete(entry);
            }
            Directory.Delete(_assets, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
