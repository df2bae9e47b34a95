using System.Globalization;
using Pawbloom.Platform;
using QuobAD;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Notify;
using Pawbloom.Game.Screens;

namespace Pawbloom.Game.Growth;

/// <summary>
/// The root of the room: frame pacing, the start-up of music, analytics and ads, the runaway story when the
/// puppy was left unfed, "onBoot", the interstitial after a minute without a tap, and what happens when the
/// app comes back from the background (after two minutes away the loading curtain covers the room while an
/// interstitial is shown). A clock far from the puppy's last moment is put to the player first (<see cref="GrowClock"/>):
/// until the answer, the runaway check and "onBoot" wait, so nothing is judged or told from a wrong clock.
/// </summary>
public sealed class GrowAppManager : Component
{
    public const string ROOM_BGM = "dova5422_room";
    public const float IDLE_INTERSTITIAL_TIME = 60f;
    public const double CURTAIN_AFTER_SECONDS = 120;
    public const float RUNAWAY_DELAY = 3f;

    public const string CLOCK_RIGHT_BUTTON = "正しいです";
    public const string CLOCK_WRONG_BUTTON = "ちがいます";

    public GameObject? animal;
    public GrowModel? growModel;

    private float _idle_time;
    private LoadingView? _curtain;
    private DateTime _pauseDate;
    public bool hasBooted;

    public float idleTime => _idle_time;

    /// <summary>
    /// The room started with the puppy run away: its story is waiting or being told, and raising restarts at its end.
    /// Running out of food while the room stays open is not this: the puppy can still be fed until the next start.
    /// </summary>
    public bool isRunningAway { get; private set; }

    /// <summary>The question about the clock is queued or on screen.</summary>
    public bool isAskingClock { get; private set; }

    /// <summary>"onBoot" has been posted for this room load.</summary>
    public bool hasPostedBoot { get; private set; }

    protected override void Awake()
    {
        runtime.vSyncCount = 0;
        runtime.targetFrameRate = 60;
        animal = SceneLookup.requireObject(this, "Puppy");
        growModel = SceneLookup.require<GrowModel>(this);
        // The curtain for a return after a long absence: built before the lifecycle, kept from here.
        _curtain = SceneLookup.require<LoadingView>(this);
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onServerSwitchModel);
    }

    protected override void Start()
    {
        AudioService.Instance.PlayBgm(ROOM_BGM);
        Quob.GoogleAnalyticsService.Instance.init();
        ServerSwitchModel.Instance.init();
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onServerSwitchModel);

        ADService ads = ADService.Instance;
        ads.useBanner(ADService.TYPE.ADMOB);
        ads.initAdmobInterstitial();
        ads.useMovie(ADService.TYPE.ADMOB);
        ads.showBanner();

        if (GrowClock.needsAnswer) _askClock();
        else _boot();
    }

    private void _boot()
    {
        if (hasPostedBoot) return;
        hasPostedBoot = true;
        if (growModel != null && growModel.param.isDead) _dead();

        NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onBoot);
    }

    protected override void Update()
    {
        // A clock that jumps far while the room is open is asked about too.
        if (!isAskingClock && GrowClock.needsAnswer) _askClock();

        _idle_time += Time.deltaTime;
        if (runtime.input.GetMouseButtonDown(0))
        {
            _idle_time = 0f;
        }
        else if (_idle_time >= IDLE_INTERSTITIAL_TIME)
        {
            _idle_time = 0f;
            ADService.Instance.showInterstitial();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // The weight and the reminders are kept by the scene's GrowBackgroundSaver, as in every scene with the puppy.
        if (paused)
        {
            _pauseDate = DateUtil.getNow();
            hasBooted = true;
            return;
        }

        Debug.Log("GrowAppManager: back from the background; paused at " + _pauseDate.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        if (!hasBooted || DateUtil.getPassedTime(_pauseDate) < CURTAIN_AFTER_SECONDS) return;
        if (_curtain == null || _curtain.isDestroyed)
        {
            Debug.LogError("GrowAppManager: no LoadingView in scene " + runtime.scenes.activeScene.name + "; the curtain is not shown.");
            return;
        }
        _curtain.auto();
    }

    // The server switch answers nothing the room acts on.
    [Observes(GrowEventName.onServerSwitchModel)]
    private void onServerSwitchModel() { }

    /// <summary>Percentage for an interstitial by raising day.</summary>
    public static int makeAdRate(int days)
    {
        if (days < 2) return 10;
        if (days == 2) return 15;
        if (days <= 5) return 20;
        if (days <= 30) return 30;
        return 50;
    }

    public static string clockQuestion(DateTime clock, DateTime? previous) =>
        "パソコンの時計が " + _day(clock) + " になっています。{br}" + _previous(previous) + "この時計は正しいですか？{br}{br}ちがうときは、時計が直るまで、こいぬの時間を止めておきますね。";

    /// <summary>For a clock whose date no save can hold: it cannot be right, so the player is only told.</summary>
    public static string clockUnusable(DateTime clock, DateTime? previous) =>
        "パソコンの時計が " + _day(clock) + " になっています。{br}" + _previous(previous) + "{br}この日付ではこいぬの記録ができないので、時計が直るまで、こいぬの時間を止めておきますね。";

    private static string _previous(DateTime? previous) => previous is DateTime p ? "前回は " + _day(p) + " でした。{br}" : "";

    private static string _day(DateTime d) => d.ToString("yyyy/MM/dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Asks whether the clock is right, ahead of every other dialog. The safe answer, "wrong", is the one Enter and Esc
    /// give: it only stops the puppy's time for this session. After the answer the model is recomputed and the boot
    /// that waited goes on.
    /// </summary>
    private void _askClock()
    {
        isAskingClock = true;
        bool canBeRight = GrowClock.canBeRight;
        DateTime clock = GrowClock.clockWhenAsked;
        DateTime? previous = GrowClock.previous;
        GrowDialogManager.Dialog dialog = GrowDialogManager.create();
        if (canBeRight)
            dialog.setMessage(clockQuestion(clock, previous)).setButtons(new[] { CLOCK_RIGHT_BUTTON, CLOCK_WRONG_BUTTON }).setCloseIndex(1);
        else
            dialog.setMessage(clockUnusable(clock, previous));
        dialog.setOnClick(c =>
        {
            GrowClock.answer(canBeRight && c.index == 0);
            isAskingClock = false;
            growModel?.updateParam();
            _boot();
        });
        GrowDialogManager.Instance.addHead(dialog);
    }

    public static string runawayMessage1(string name) => "お世話をしなかったため、" + name + "は家出してしまいました・・・。";

    public static string runawayMessage2(string name) => name + "はきっと新しい飼い主に出会えて幸せに暮らしているはずです。{br}{br}だから心配しないでくださいね。";

    public static string runawayMessage3(string name) =>
        "おや？そんなあなたの元に迷子のこいぬがやってきたみたいです。{br}{br}" + name + "にそっくりなこいぬです。{br}{br}もう一度育成を再開してみましょう。今度は手離さないであげてくださいね。";

    /// <summary>The puppy ran away: an empty room, three dialogs at the head of the queue, then raising starts over.</summary>
    private void _dead()
    {
        isRunningAway = true;
        animal?.SetActive(false);
        QuobUtilityManager.Instance.wait(RUNAWAY_DELAY, () =>
            _headDialog(runawayMessage1, () =>
                _headDialog(runawayMessage2, () =>
                    _headDialog(runawayMessage3, () =>
                    {
                        growModel?.reset();
                        GrowSceneChanger.load("room");
                    }))));
    }

    // Each message takes the name as it is when that dialog is made; the actions ignore which button was pressed.
    private void _headDialog(Func<string, string> message, Action then)
    {
        string name = GrowNameText.shown(growModel?.param.name ?? GrowDefine.DEFAULT_NAME);
        GrowDialogManager.Instance.addHead(GrowDialogManager.create().setMessage(message(name)).setOnClick(_ => then()));
    }
}
