using System.Collections;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Notify;

namespace Pawbloom.Game.Screens;

/// <summary>
/// What the room tells the player on its own: at boot the growth while the game was closed and the hunger (or a
/// hint), after a full meal that the puppy is full (and from day 2 a short interstitial break), now and then a
/// hint, and once per boot the maker's server notice as a dialog with a link. Only reacts to events; the
/// shown-counts of the notices live in the store.
/// </summary>
public sealed class GrowNoticeManager : Component
{
    public const string HINT_ID = "NOTICE_HINT";

    /// <summary>Setting with the notice server's base address (scheme and host); empty: no notices are fetched.</summary>
    public const string BASE_URL_SETTING = "notice_server_base";

    public const string GROWTH_BEFORE = "あなたが見ていなかった間に";
    public const string GROWTH_AFTER = "成長しました！";

    public static readonly string[] HUNGRY_TEXTS = { "おなかが空いているみたいです。", "ごはんを食べたそうにしています。" };
    public static readonly string[] FULL_TEXTS = { "おなかいっぱいになって喜んでいますね！", "ごはんを食べて嬉しそうですね！" };

    public static readonly string[] HINT_TEXTS =
    {
        "床をタップするとおもちゃが置けます。",
        "犬をタップするとあなたのそばにかけ寄ってきます。",
        "マイクを許可しておくと、あなたの声でそばにかけ寄ってきます。",
        "成長した姿をカメラで撮影してシェアしよう！",
    };

    public const string STORE_BUTTON = "Store";
    public const string CANCEL_BUTTON = "Cancel";

    /// <summary>The smallest growth worth a word: a hundredth of a gram, the last digit the status card shows.</summary>
    public const float MIN_GROWTH = 0.01f;

    public const float HUNGRY_FULLNESS = 50f;
    public const float FULL_FULLNESS = 99f;
    public const int INTERSTITIAL_FROM_DAY = 2;
    public const float INTERSTITIAL_DELAY = 3f;
    public const int HINT_ODDS = 9;

    /// <summary>
    /// The longest notice text shown. The dialog's card holds about this much at its font size; past it the text
    /// would run off the card and over the buttons, so it is cut and ends in "…".
    /// </summary>
    public const int MAX_NOTICE_CHARS = 80;

    /// <summary>The most lines a notice may take (its "{br}" breaks count), for the same reason.</summary>
    public const int MAX_NOTICE_LINES = 4;

    public GrowModel? growModel;
    public PuppyController? animalController;
    private LoadingView? _loading;

    protected override void Awake()
    {
        growModel = SceneLookup.require<GrowModel>(this);
        animalController = SceneLookup.requireObject(this, "Puppy")?.GetComponent<PuppyController>();
        // The curtain for the break after a meal is built before the notices; kept from here.
        _loading = SceneLookup.require<LoadingView>(this);
        NotificationCenter center = NotificationCenter.DefaultCenter;
        center.AddObserver(this, GrowEventName.onBoot);
        center.AddObserver(this, GrowEventName.onFinishEat);
        center.AddObserver(this, GrowEventName.onFinishPlay);
        center.AddObserver(this, GrowEventName.onChangeAnimalState);
        center.AddObserver(this, GrowEventName.onNothingTicker);
    }

    [Observes(GrowEventName.onBoot)]
    private void onBoot()
    {
        // Switched off, it says nothing of its own (events reach disabled components too).
        if (!enabled) return;
        if (growModel == null)
        {
            Debug.LogError("GrowNoticeManager: no GrowModel in the scene; no notices at boot.");
            return;
        }
        GrowModel.Param p = growModel.param;
        // The runaway story has the floor.
        if (p.isDead) return;

        if (p.last_size > 0f && growthText(p.size - p.last_size) is string growth) _addHead(growth);

        if (p.fullness <= HUNGRY_FULLNESS) _addHead(_pick(HUNGRY_TEXTS));
        else _hint();

        _requestServerNotice();
    }

    /// <summary>
    /// The welcome-back line for a growth while the game was closed, in grams as the status card writes them; none
    /// for less than the card's smallest step, which would read as growing "0.00g".
    /// </summary>
    public static string? growthText(float growth) =>
        growth >= MIN_GROWTH ? GROWTH_BEFORE + PuppyRoomUIManager.sizeText(growth) + GROWTH_AFTER : null;

    [Observes(GrowEventName.onFinishEat)]
    private void onFinishEat()
    {
        if (!enabled || growModel == null || growModel.param.fullness <= FULL_FULLNESS) return;
        _addHead(_pick(FULL_TEXTS));
        if (growModel.param.days >= INTERSTITIAL_FROM_DAY) StartCoroutine(_breakLater());
    }

    private IEnumerator _breakLater()
    {
        yield return new WaitForSeconds(INTERSTITIAL_DELAY);
        if (_loading == null || _loading.isDestroyed) Debug.LogWarning("GrowNoticeManager: no LoadingView in scene " + runtime.scenes.activeScene.name + "; no break after the meal.");
        else _loading.auto();
    }

    [Observes(GrowEventName.onFinishPlay)]
    private void onFinishPlay()
    {
    }

    [Observes(GrowEventName.onChangeAnimalState)]
    private void onChangeAnimalState()
    {
        // A hint already on screen finishes; only the waiting ones go.
        if (animalController?.getAnimalState() is PrimaryState) GrowTickerManager.cancel(HINT_ID);
    }

    [Observes(GrowEventName.onNothingTicker)]
    private void onNothingTicker()
    {
        if (enabled && GameRandom.Range(0, HINT_ODDS) == 0) _hint();
    }

    private void _requestServerNotice()
    {
        string baseUrl = runtime.config.Get(BASE_URL_SETTING).Trim().TrimEnd('/');
        if (baseUrl.Length == 0)
        {
            Debug.Log("GrowNoticeManager: no notice server is set (notice_server_base); no notice is fetched.");
            return;
        }
        var req = new GrowServerNotifyModel.Request
        {
            app_id = GrowDefine.APP_UNIQ_ID,
            api_url = baseUrl + "/json/" + GrowDefine.APP_UNIQ_ID + "_admob.json",
        };
        GrowServerNotifyModel.Instance.request(req);
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onServerNotifyModel);
    }

    [Observes(GrowEventName.onServerNotifyModel)]
    private void onServerNotifyModel(Notification n)
    {
        if (n.data == null || !n.data.TryGetValue("response", out object? entry) || entry is not GrowServerNotifyModel.Response res) return;

        QuobAD.ADService.admob_start = res.admob_start;
        QuobAD.ADService.admob_interval = res.admob_interval;

        GrowServerNoticeCounts.received(res.id);
        if (GrowServerNoticeCounts.shown(res.id) >= res.show_count) return;
        GrowServerNoticeCounts.countShowing(res.id);

        string link = res.url;
        GrowDialogManager.Instance.addTail(GrowDialogManager.create()
            .setMessage(fitNotice(res.message))
            .setButtons(new[] { STORE_BUTTON, CANCEL_BUTTON })
            .setCancelIndex(1)
            .setOnClick(c =>
            {
                if (c.title == STORE_BUTTON) _open(link);
            }));
    }

    /// <summary>Opens web links only: a notice comes from outside, and no other kind of address is handed to the system.</summary>
    private void _open(string link)
    {
        if (!HttpAddress.IsAllowed(link, out _))
        {
            Debug.LogWarning($"GrowNoticeManager: the notice's link \"{_shorten(link, 200)}\" is not an http or https address; not opened.");
            return;
        }
        runtime.urlOpener.Open(link);
    }

    /// <summary>The notice text cut to what the dialog's card holds, ending in "…" when anything was left out.</summary>
    public static string fitNotice(string message)
    {
        string[] lines = message.Split("{br}");
        bool cut = lines.Length > MAX_NOTICE_LINES;
        var kept = new List<string>();
        int chars = 0;
        foreach (string line in lines.Take(MAX_NOTICE_LINES))
        {
            int room = MAX_NOTICE_CHARS - chars;
            if (room <= 0)
            {
                cut = true;
                break;
            }
            if (line.Length > room)
            {
                kept.Add(_shorten(line, room));
                cut = true;
                break;
            }
            kept.Add(line);
            chars += line.Length;
        }
        string text = string.Join("{br}", kept);
        return cut && !text.EndsWith('…') ? text + "…" : text;
    }

    /// <summary>At most <paramref name="length"/> characters, never splitting a surrogate pair.</summary>
    private static string _shorten(string s, int length)
    {
        if (s.Length <= length) return s;
        int end = length;
        if (end > 0 && char.IsHighSurrogate(s[end - 1])) end--;
        return s[..end];
    }

    private static void _addHead(string message)
    {
        GrowTickerManager.Ticker ticker = GrowTickerManager.create();
        ticker.message = message;
        GrowTickerManager.Instance.addHead(ticker);
    }

    private static void _hint() => GrowTickerManager.simpleMessage(_pick(HINT_TEXTS), HINT_ID);

    private static string _pick(string[] texts) => texts[GameRandom.Range(0, texts.Length)];
}
