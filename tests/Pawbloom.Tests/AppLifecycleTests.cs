/*
 * Exercises the app's course from boot to resume: the order in which the room starts its services,
 * when interstitial ads and the loading curtain appear, what happens after a runaway, and how
 * scenes replace one another. Most tests enter a room on a headless host, then drive it by running
 * frames, moving the wall clock with PassWallTime, or pausing and resuming the app. Frame time and
 * wall time are separate inputs here: idle periods are run as frames, while time away passes on
 * the clock between pause and resume. Results are read from the log, the scripted ads, the
 * settings store and the scene's objects.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using QuobAD;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Park;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

public sealed class AppLifecycleTests
{
    private static readonly Dictionary<string, string> AdIds = new()
    {
        ["admob_banner_id"] = "banner-unit",
        ["admob_interstitial_id"] = "interstitial-unit",
        ["admob_rewarded_id"] = "rewarded-unit",
    };

    /// <summary>
    /// Enters the room on a new host with the ad ids configured. Saved values have to be put in the
    /// store before this call, as the room reads them while it starts.
    /// </summary>
    private static HeadlessHost Room(MemorySettingsStore? store = null) =>
        SceneKit.Enter(new HeadlessHost(store: store, config: new AppConfig(AdIds, _ => null)));

    /// <summary>Records what reaches the music and the log (analytics, server switch, ads) in one timeline.</summary>
    private sealed class Timeline : ILog, IAudioOutput
    {
        public readonly List<string> events = new();
        private readonly RecordingAudioOutput _audio = new();

        /// <summary>
        /// Translates chosen log texts into short event names and drops everything else. The start
        /// order test depends on these exact wordings, so changing a message at its source makes
        /// its event vanish from the timeline.
        /// </summary>
        public void Write(LogLevel level, string message)
        {
            if (message.StartsWith("ServerSwitchModel", StringComparison.Ordinal)) events.Add("server switch");
            if (message == "REQUEST INTERSTITIAL") events.Add("ads");
            // With no collector set, the first hit says so at once, on the frame thread.
            if (message.StartsWith("Analytics: no collector", StringComparison.Ordinal)) events.Add("analytics");
        }

        public IAudioChannel CreateChannel(string name) => new Channel(_audio.CreateChannel(name), this);

        public void Update() { }

        /// <summary>
        /// Passes everything on to the recording channel and notes Play on the way. One-shot sounds
        /// are left out of the timeline, so effects cannot disturb the expected order.
        /// </summary>
        private sealed class Channel(IAudioChannel inner, Timeline line) : IAudioChannel
        {
            public float volume { get => inner.volume; set => inner.volume = value; }

            public bool isPlaying => inner.isPlaying;

            public void Play(AudioClip clip, bool loop)
            {
                line.events.Add("music " + clip.name);
                inner.Play(clip, loop);
            }

            public void Stop() => inner.Stop();

            public void PlayOneShot(AudioClip clip, float volumeScale) => inner.PlayOneShot(clip, volumeScale);

            public void Dispose() => inner.Dispose();
        }
    }

    /// <summary>
    /// Lets a test run code at the moment the boot notification arrives. The subscription hands
    /// over just the component and the event name, so the handler is found by name and renaming
    /// onBoot would silence it.
    /// </summary>
    private sealed class BootProbe : Component
    {
        public Action? onBootSeen;

        protected override void Awake() => NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onBoot);

        private void onBoot() => onBootSeen?.Invoke();
    }

    [Fact]
    public void Room_starts_music_then_analytics_then_server_switch_then_ads_then_the_runaway_check_then_boots()
    {
        var line = new Timeline();
        var store = new MemorySettingsStore();
        // Zero fullness is what makes the puppy run away, so the runaway check leaves a visible
        // trace for the probe below.
        store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 0f);
        var config = new Dictionary<string, string>(AdIds);
        var clock = new ManualClock(HeadlessHost.DefaultStartUtc);
        // The same Timeline serves as log and as audio output. That is what puts music and logged
        // events into one list whose order can be compared.
        var runtime = new Runtime(new RuntimeServices
        {
            clock = clock,
            random = new SeededRandom(1),
            log = line,
            store = store,
            audio = line,
            config = new AppConfig(config, _ => null),
            resources = new ResourceStore(ResourceStore.DefaultAssetsRoot()),
        });
        // Makes an exception inside the runtime fail the test directly.
        runtime.rethrowExceptions = true;
        TutorialSeen.Mark(runtime.store);
        GrowScenes.register(runtime);
        runtime.scenes.Register("probe", () => { });
        // Subscribed before LoadScene so that the probe exists by the time the room boots. Looking
        // for the puppy inside the boot callback shows whether the runaway check has already
        // happened.
        runtime.scenes.sceneLoaded += name =>
        {
            if (name != GrowScenes.ROOM) return;
            var probe = new GameObject(runtime, "probe").AddComponent<BootProbe>();
            probe.onBootSeen = () => line.events.Add(GameObject.Find("Puppy") == null ? "boot with the puppy gone" : "boot");
        };
        runtime.scenes.LoadScene(GrowScenes.ROOM);
        // A single frame after loading must be enough for the whole sequence, including boot.
        runtime.Step(1f / 60f);

        Assert.Equal(new[] { "music dova5422_room", "analytics", "server switch", "ads", "boot with the puppy gone" }, line.events);
    }

    [Fact]
    public void Frame_pacing_is_sixty_without_vertical_sync()
    {
        HeadlessHost host = Room();
        Assert.Equal(60, host.runtime.targetFrameRate);
        Assert.Equal(0, host.runtime.vSyncCount);
    }

    /// <summary>
    /// Counts log lines, which means requests to show an ad. Whether one really appeared is read
    /// from the scripted ads' showing and showCount in the tests below.
    /// </summary>
    private static int Interstitials(HeadlessHost host) => host.log.Messages.Count(m => m == "Show Interstitial");

    [Fact]
    public void Sixty_seconds_without_a_press_ask_for_an_interstitial_and_the_count_restarts()
    {
        HeadlessHost host = Room();
        // On the first day no interstitial is asked for, so the puppy has to be older for the idle
        // count to have any effect.
        AdsKit.RaisedFor(host, AdsKit.PastFirstDay);
        Vector2 corner = new(5, 5);
        host.Run(59.9 - 1 / 60.0, 0.05f);
        // The press comes just before the minute is full and restarts the count. Afterwards 59.5
        // seconds bring nothing, and 0.6 more make 60.1 and the first request. The second needs
        // another full minute: nothing at 59.0, one at 60.2.
        host.runtime.input.SetPointer(true, corner);
        host.Step(0.05f);
        host.runtime.input.SetPointer(false, corner);
        Assert.Equal(0, Interstitials(host));

        host.Run(59.5, 0.05f);
        Assert.Equal(0, Interstitials(host));
        host.Run(0.6, 0.05f);
        Assert.Equal(1, Interstitials(host));
        host.Run(59.0, 0.05f);
        Assert.Equal(1, Interstitials(host));
        host.Run(1.2, 0.05f);
        Assert.Equal(2, Interstitials(host));
    }

    [Fact]
    public void The_minute_without_a_tap_asks_for_no_ad_on_the_first_day_and_does_from_the_second()
    {
        HeadlessHost host = Room();
        host.Run(61, 0.05f);
        Assert.Equal(0, Interstitials(host));

        // Moves the calendar by a day without running frames, so the second idle minute differs
        // from the first in nothing but the puppy's age.
        host.PassWallTime(TimeSpan.FromDays(1));
        host.Run(61, 0.05f);
        Assert.Equal(1, Interstitials(host));
    }

    /// <summary>
    /// The limit is inclusive: 119 seconds away do nothing, 120 bring the curtain and the ad.
    /// </summary>
    [Theory]
    [InlineData(119, false)]
    [InlineData(120, true)]
    [InlineData(3600, true)]
    public void Coming_back_after_two_minutes_covers_the_room_and_shows_an_interstitial_a_second_later(int away, bool curtain)
    {
        HeadlessHost host = Room();
        AdsKit.RaisedFor(host, AdsKit.PastFirstDay);
        var ads = (ScriptedMobileAds)host.runtime.ads;
        // Scripted ads finish loading when told to. Without this call no ad would be ready, and
        // the cases that expect one could not show it.
        ads.LoadAllPending();
        host.Run(0.5);
        LoadingView cover = GameObject.FindObjectOfType<LoadingView>()!;
        Assert.Equal(LoadingView.START_Y, cover.transform.localPosition.Y);

        // The clock has to move between pause and resume, since that gap is the time away being
        // judged.
        host.runtime.SetApplicationPaused(true);
        host.PassWallTime(TimeSpan.FromSeconds(away));
        host.runtime.SetApplicationPaused(false);
        host.Run(0.6);
        // At 0.6 seconds the curtain is already fully down at 0, yet no ad shows; at 1.1 seconds
        // the ad is up. The room is thus covered before the ad opens.
        Assert.Equal(curtain ? 0f : LoadingView.START_Y, cover.transform.localPosition.Y, 2);
        Assert.Null(ads.showing);
        host.Run(0.5);
        Assert.Equal(curtain, ads.showing is SimulatedInterstitialAd);
    }

    [Theory]
    [InlineData("first day")]
    [InlineData("ten minutes after the last ad")]
    [InlineData("ads switched off by a notice")]
    public void Coming_back_when_no_ad_may_come_leaves_the_room_uncovered(string why)
    {
        HeadlessHost host = Room();
        var ads = (ScriptedMobileAds)host.runtime.ads;
        ads.LoadAllPending();
        // The later cases are taken past the first day so that the named reason alone can hold the
        // ad back.
        if (why != "first day") AdsKit.RaisedFor(host, AdsKit.PastFirstDay);
        // Five minutes before the five minutes away.
        if (why == "ten minutes after the last ad") host.store.SetString("ad_interstitial_last_date", GrowthWorld.Ago(5 * 60));
        if (why == "ads switched off by a notice") ADService.admob_start = -1;
        try
        {
            host.Run(0.5);
            LoadingView cover = GameObject.FindObjectOfType<LoadingView>()!;

            host.runtime.SetApplicationPaused(true);
            host.PassWallTime(TimeSpan.FromMinutes(5));
            host.runtime.SetApplicationPaused(false);
            // The position is checked after each of the 300 steps, because a curtain that came
            // down and left again would escape a single check at the end.
            for (int i = 0; i < 5 * 60; i++)
            {
                host.Step();
                Assert.Equal(LoadingView.START_Y, cover.transform.localPosition.Y);
            }
            Assert.Equal(0, ads.interstitials.Sum(a => a.showCount));
        }
        finally
        {
            // The switch is static and outlives this host, so it is put back even when an
            // assertion fails; otherwise later tests would run with ads off.
            ADService.admob_start = 0;
        }
    }

    /// <summary>
    /// Two causes for an ad meet here: the return after five minutes, and the break that follows a
    /// meal. The return's ad must use up the occasion for both.
    /// </summary>
    [Fact]
    public void One_return_brings_one_ad_even_when_the_meal_s_break_falls_due_with_it()
    {
        HeadlessHost host = Room();
        AdsKit.RaisedFor(host, AdsKit.PastFirstDay);
        var ads = (ScriptedMobileAds)host.runtime.ads;
        ads.LoadAllPending();
        host.Run(0.5);
        LoadingView cover = GameObject.FindObjectOfType<LoadingView>()!;
        GrowModel model = GameObject.FindObjectOfType<GrowModel>()!;

        // Fed full, and away before the meal's break comes three seconds later.
        model.attachFullness(100f);
        NotificationCenter.DefaultCenter.PostNotification(null, GrowEventName.onFinishEat);
        // One of the break's three seconds passes before the pause, so about two remain when the
        // app returns and the break falls due close to the return's ad.
        host.Run(1.0);
        host.runtime.SetApplicationPaused(true);
        host.PassWallTime(TimeSpan.FromMinutes(5));
        host.runtime.SetApplicationPaused(false);

        // The return's ad; the player closes it at once and the next one loads.
        host.Run(1.1);
        var first = Assert.IsType<SimulatedInterstitialAd>(ads.showing);
        first.Closed();
        host.Step();
        // A second ad is made ready on purpose. If none were loaded, the count of one would prove
        // nothing about the meal's break.
        ads.LoadAllPending();
        host.Run(10);

        Assert.Equal(1, ads.interstitials.Sum(a => a.showCount));
        Assert.Null(ads.showing);
        // A curtain that has covered the room and left comes to rest at HIDDEN_Y, unlike the
        // unused one, which the other tests find at START_Y.
        Assert.Equal(LoadingView.HIDDEN_Y, cover.transform.localPosition.Y, 2);
    }

    [Fact]
    public void A_resume_without_a_pause_before_it_does_nothing_and_pausing_remembers_the_weight()
    {
        HeadlessHost host = Room();
        host.PassWallTime(TimeSpan.FromHours(1));
        host.runtime.SetApplicationPaused(true);
        float weight = GameObject.FindObjectOfType<GrowModel>()!.param.size;
        Assert.Equal(weight, host.store.GetFloat(GrowSaveKey.SIZE_VALUE));
        Assert.True(host.store.HasKey(GrowSaveKey.SIZE_MODIFIED));

        // A second room gets the same hour on the clock but no pause. An hour is far beyond the
        // two-minute limit, so a resume that measured time from anything other than a pause would
        // bring the curtain down.
        HeadlessHost fresh = Room();
        fresh.PassWallTime(TimeSpan.FromHours(1));
        fresh.runtime.SetApplicationPaused(false);
        fresh.Run(2);
        Assert.Equal(LoadingView.START_Y, GameObject.FindObjectOfType<LoadingView>()!.transform.localPosition.Y);
    }

    [Fact]
    public void Without_a_curtain_in_the_scene_only_that_resume_fails()
    {
        HeadlessHost host = Room();
        GameObject.Destroy(GameObject.FindObjectOfType<LoadingView>()!.gameObject);
        // Gives the destruction a frame to take effect before the resume looks for the curtain.
        host.Step();
        host.runtime.SetApplicationPaused(true);
        host.PassWallTime(TimeSpan.FromMinutes(5));
        host.runtime.SetApplicationPaused(false);
        host.Run(2);
        // The failure ends up in the log as an error, and the two seconds of frames before this
        // line show that the room keeps running.
        Assert.Contains(host.log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no LoadingView", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows mark where the rate changes: day 5 gives 20 and day 6 gives 30, day 30 still gives
    /// 30 and day 31 gives 50. Zero and negative days count like day 1.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 15)]
    [InlineData(5, 20)]
    [InlineData(6, 30)]
    [InlineData(30, 30)]
    [InlineData(31, 50)]
    [InlineData(0, 10)]
    [InlineData(-3, 10)]
    public void Interstitial_rate_by_raising_day(int days, int rate) => Assert.Equal(rate, GrowAppManager.makeAdRate(days));

    /// <summary>
    /// Clicks the centre of the first visible dialog button as a player would. The dialog's
    /// baseButton sits among the same children and is skipped. With no dialog button on screen
    /// First throws, so a missing dialog fails here.
    /// </summary>
    private static void PressFirstButton(HeadlessHost host)
    {
        GrowDialogManager dialogs = GrowDialogManager.Instance;
        Button button = dialogs.buttons!.children.Select(t => t.gameObject)
            .Where(g => g.activeInHierarchy && g != dialogs.baseButton)
            .Select(g => g.GetComponent<Button>()!)
            .First();
        (Vector2 min, Vector2 max) = button.GetComponent<RectTransform>()!.canvasRect;
        host.ClickCanvas((min + max) / 2f);
    }

    /// <summary>
    /// Null when no dialog is up, so a comparison with an expected text then fails with a readable
    /// difference.
    /// </summary>
    private static string? Showing(HeadlessHost host) => GrowDialogManager.Instance.current?.message;

    [Fact]
    public void A_runaway_puppy_tells_its_story_ahead_of_other_dialogs_and_raising_starts_over_keeping_titles_items_and_settings()
    {
        var store = new MemorySettingsStore();
        store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 0f);
        store.SetString(GrowSaveKey.NAME, "ポチ");
        store.SetString(GrowSaveKey.START_TIME, "-8584419622999999999");
        // The title, the decoration and the volume seeded here must survive the restart, while the
        // food count must not; the end of the test checks all four.
        store.SetInt(GrowSaveKey._DEGREE_ID_ + "days_1", 1);
        store.SetInt(GrowSaveKey._DECORATION_HAS_MASTER_ID_ + "3", 1);
        store.SetFloat(GrowSaveKey._SOUND_VOLUME_SETTING, 0.3f);
        store.SetInt(GrowSaveKey.FOOD_COUNT, 12);
        HeadlessHost host = Room(store);

        Assert.Null(GameObject.Find("Puppy"));
        host.Run(1);
        // Queued while the story is still to come, this dialog is shown first and has to be
        // pressed away before the story starts.
        GrowDialogManager.Instance.addTail(GrowDialogManager.create().setMessage("チュートリアル"));
        host.Run(0.9);
        Assert.Equal("チュートリアル", Showing(host));
        PressFirstButton(host);
        host.Run(1.5);

        string[] expected =
        {
            "お世話をしなかったため、ポチは家出してしまいました・・・。",
            "ポチはきっと新しい飼い主に出会えて幸せに暮らしているはずです。{br}{br}だから心配しないでくださいね。",
            "おや？そんなあなたの元に迷子のこいぬがやってきたみたいです。{br}{br}ポチにそっくりなこいぬです。{br}{br}もう一度育成を再開してみましょう。今度は手離さないであげてくださいね。",
        };
        GrowDialogManager.Instance.addTail(GrowDialogManager.create().setMessage("おしらせ"));
        // The notice was queued just before this loop, so finding the three story messages one
        // after another shows that it did not slip in between. Each press is needed to bring up
        // the next message.
        foreach (string message in expected)
        {
            host.Run(0.6);
            Assert.Equal(message, Showing(host));
            PressFirstButton(host);
        }
        host.Run(1);

        // The room came back with a new day-1 puppy; earned and owned things stayed.
        GrowModel model = GameObject.FindObjectOfType<GrowModel>()!;
        Assert.Equal(1, model.param.days);
        Assert.Equal("あなたのこいぬ", model.param.name);
        // Back at 50 from the 0 seeded above, so the new puppy does not run away at once.
        Assert.Equal(50f, model.param.fullness, 1);
        Assert.NotNull(GameObject.Find("Puppy"));
        Assert.Equal(1, store.GetInt(GrowSaveKey._DEGREE_ID_ + "days_1"));
        Assert.Equal(1, store.GetInt(GrowSaveKey._DECORATION_HAS_MASTER_ID_ + "3"));
        Assert.Equal(0.3f, store.GetFloat(GrowSaveKey._SOUND_VOLUME_SETTING));
        Assert.False(store.HasKey(GrowSaveKey.FOOD_COUNT));
    }

    [Fact]
    public void The_opening_hands_over_to_the_room_and_the_park_s_home_button_leads_back()
    {
        HeadlessHost host = Room();
        // Nothing is pressed in the opening: within two frames it must have moved on to the room
        // by itself.
        GrowSceneChanger.load("opening");
        host.Step();
        host.Step();
        Assert.Equal(GrowScenes.ROOM, host.runtime.scenes.activeScene.name);
        Assert.NotNull(GameObject.Find("Puppy"));

        GrowSceneChanger.load("park");
        host.Step();
        host.Step();
        Assert.Equal(GrowScenes.PARK, host.runtime.scenes.activeScene.name);
        Assert.NotNull(GameObject.FindObjectOfType<GrowModel>());
        RectTransform home = GameObject.Find("Canvas/" + GrowParkBuilder.HOME_BUTTON)!.GetComponent<RectTransform>()!;
        (Vector2 min, Vector2 max) = home.canvasRect;
        host.ClickCanvas((min + max) / 2f);
        host.Step();
        Assert.Equal(GrowScenes.ROOM, host.runtime.scenes.activeScene.name);
    }

    /// <summary>
    /// Scene a asks for b in the middle of its own build. The builder of a still runs to its end
    /// and a is reported as loaded before b is built, all inside the one LoadScene call, with no
    /// frame in between.
    /// </summary>
    [Fact]
    public void A_load_asked_for_while_a_scene_is_built_runs_after_that_build()
    {
        var host = new HeadlessHost();
        var built = new List<string>();
        host.runtime.scenes.Register("a", () =>
        {
            built.Add("a");
            host.runtime.scenes.LoadScene("b");
            new GameObject("in a");
        });
        host.runtime.scenes.Register("b", () => built.Add("b"));
        var loaded = new List<string>();
        host.runtime.scenes.sceneLoaded += loaded.Add;
        host.runtime.scenes.LoadScene("a");
        Assert.Equal(new[] { "a", "b" }, built);
        // This list tells the two orders apart: a nested build of b would still give a, b in
        // built, but would report b as loaded before a.
        Assert.Equal(new[] { "a", "b" }, loaded);
        Assert.Equal("b", host.runtime.scenes.activeScene.name);
        // The object was created after b had been requested, yet it belongs to a and goes away
        // with it.
        Assert.Null(GameObject.Find("in a"));
    }
}
