using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Notify;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>
/// The real room for the tutorial: analytics hits answered by a recording collector, reminders recorded, and every
/// dialog noted as it comes on screen. Dialogs are answered through their buttons.
/// </summary>
internal sealed class TutorialRoom
{
    public const float FRAME = 1f / 60f;

    public TutorialRoom(Action<ISettingsStore>? beforeLoad = null, ISettingsStore? store = null, ResourceStore? resources = null,
        ILocalNotifications? notifications = null)
    {
        var config = new AppConfig(new Dictionary<string, string>
        {
            ["analytics_endpoint"] = "http://collector.test/collect",
            ["analytics_tracking_id"] = "UA-1-1",
            ["analytics_app_name"] = "Pawbloom",
        }, _ => null);
        host = new HeadlessHost(store: store, config: config, resources: resources, notifications: notifications ?? notes,
            http: new RecordingHttpPort(responder: _ => HttpResult.Answer(200, Array.Empty<byte>())));
        beforeLoad?.Invoke(host.store);
        SceneKit.Prepare(host, tutorialSeen: false);
        Load();
    }

    public HeadlessHost host { get; }

    public Runtime runtime => host.runtime;

    /// <summary>The reminders asked for, unless the room was given a notification service of its own.</summary>
    public RecordingLocalNotifications notes { get; } = new();

    /// <summary>Each dialog message in the order the dialogs came on screen, with the game time it did.</summary>
    public readonly List<(float time, string message)> seen = new();

    private GrowDialogManager.Dialog? _lastSeen;
    private GrowDialogManager.Dialog? _pressed;

    public float now => runtime.time;

    public GrowDialogManager dialogs => GrowDialogManager.Instance;

    public GrowModel model => GameObject.FindObjectOfType<GrowModel>()!;

    public PuppyController puppy => GameObject.Find("Puppy")!.GetComponent<PuppyController>()!;

    /// <summary>(Re)builds the room on the same store, as a later start of the game would.</summary>
    public void Load()
    {
        runtime.scenes.LoadScene(GrowScenes.ROOM);
        Step();
    }

    /// <summary>The analytics events sent so far (the event hits' categories), in order.</summary>
    public List<string> events => AnalyticsHits.Categories(runtime);

    public List<string> tutorialEvents => events.Where(e => e.StartsWith("Tutorial", StringComparison.Ordinal)).ToList();

    public PushNotificationManager[] pushManagers =>
        GameObject.FindObjectsOfType<PushNotificationManager>(includeInactive: true).Where(m => !m.isDestroyed).ToArray();

    public void Step()
    {
        host.Step(FRAME);
        GrowDialogManager.Dialog? current = dialogs.current;
        if (current != null && current != _lastSeen) seen.Add((now, current.message ?? ""));
        _lastSeen = current;
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FRAME);
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps frames, letting real time pass between them for workers, until <paramref name="done"/> holds (at most 30 s: a loaded test run is slow to schedule).</summary>
    public void StepUntilReal(Func<bool> done)
    {
        DateTime until = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "not within 30 s");
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs until a dialog other than the last one answered is up and open; its message.</summary>
    public string WaitForDialog(float limit = 10f)
    {
        float end = now + limit;
        while (dialogs.current == null || dialogs.current == _pressed || dialogs.isClosing)
        {
            Assert.True(now < end, $"no dialog within {limit} s");
            Step();
        }
        return dialogs.current.message ?? "";
    }

    /// <summary>The labels of the buttons of the dialog on screen.</summary>
    public string[] Buttons() =>
        dialogs.buttons!.children.Select(c => c.gameObject)
            .Where(g => g.activeSelf && g != dialogs.baseButton)
            .Select(g => g.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text)
            .ToArray();

    /// <summary>Presses the button of the dialog on screen that carries <paramref name="label"/>.</summary>
    public void Press(string label = "OK")
    {
        GameObject button = dialogs.buttons!.children.Select(c => c.gameObject)
            .Single(g => g.activeSelf && g != dialogs.baseButton && g.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text == label);
        _pressed = dialogs.current;
        button.GetComponent<Button>()!.Press();
    }

    /// <summary>Waits for the next dialog, checks its message and presses "OK" on it.</summary>
    public void Answer(string message)
    {
        Assert.Equal(message, WaitForDialog());
        Press();
    }

    /// <summary>Serves a meal with the food button once the puppy is free for it (a nap lasts up to a minute) and runs until it strolls again.</summary>
    public void Feed(float limit = 60f)
    {
        float awake = now + 90f;
        while (puppy.getAnimalState() is PrimaryState)
        {
            Assert.True(now < awake, "the puppy stayed busy");
            Step();
        }
        GameObject.Find("Canvas/ButtonsView/MainRow/FoodButton")!.GetComponent<Button>()!.Press();
        Assert.IsType<Eat>(puppy.getAnimalState());
        float end = now + limit;
        while (puppy.getAnimalState() is not Puppy.Room.Drift)
        {
            Assert.True(now < end, "the meal did not end");
            Step();
        }
    }
}

/// <summary>
/// A save in which the opening and the first-time dialogs have all been seen and the device is registered: for room tests about
/// something else, which would otherwise find the welcome's overlay over the room.
/// </summary>
internal static class TutorialSeen
{
    public static void Mark(ISettingsStore store)
    {
        store.SetInt("grow_tuto_first_desc", 1);
        store.SetInt("grow_tuto_first_full", 1);
        store.SetInt("grow_tuto_first_decoration_menu", 1);
        store.SetInt("register_key", 1);
        store.SetInt("grow_opening_first_boot", 1);
    }

    public static readonly KeyValuePair<string, StoreValue>[] Entries =
    {
        new("grow_tuto_first_desc", StoreValue.Of(1)),
        new("grow_tuto_first_full", StoreValue.Of(1)),
        new("grow_tuto_first_decoration_menu", StoreValue.Of(1)),
        new("register_key", StoreValue.Of(1)),
        new("grow_opening_first_boot", StoreValue.Of(1)),
    };

    /// <summary>The same save for the real program: a settings file in <paramref name="dataDir"/>, which is made if needed.</summary>
    public static void WriteSave(string dataDir) => SignedSave.Write(dataDir, Entries);
}
