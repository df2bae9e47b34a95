using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The room's non-modal message strip: a banner slides in from the right, shows one short text for a few
/// seconds, slides out and makes room for the next queued one. After 10 s with nothing to show it posts
/// "onNothingTicker". While a panel or a dialog lies over the room the strip holds: nothing new comes in, the
/// ticker on screen stays under the panel with its time stopped, and the idle count waits; all of it goes on
/// where it was once the room is clear again.
/// </summary>
public sealed class GrowTickerManager : SingletonComponent<GrowTickerManager>
{
    public const string VIEW_PATH = "UIs/TickerButton";
    public const float SLIDE_TIME = 0.5f;
    public const float HOLD_TIME = 3f;
    public const float AD_HOLD_TIME = 20f;
    public const float GAP_TIME = 1f;
    public const float IDLE_TIME = 10f;

    /// <summary>One message of the strip.</summary>
    public sealed class Ticker
    {
        public string? id;
        public Sprite? sprite;
        public string? message;
        public Action? onClick;
        public bool is_ad;
    }

    /// <summary>Width of the interface canvas in its own units.</summary>
    public float CANVAS_WIDTH = Canvas.REFERENCE_WIDTH;

    /// <summary>The banner's root; when assigned in the scene it is used instead of the resource.</summary>
    public GameObject? tickerButton;

    public readonly List<Ticker> tasks = new();

    public Ticker? current;

    public Transform? canvas;
    public GameObject? icon;
    public RectTransform? tickerButtonRect;
    public Vector3 tickerButtonPos;
    public Vector2 tickerButtonSize;
    public Button? tickerButtonUI;
    public Image? iconUI;
    public Text? tickerTextUI;
    public GameObject? normalView;
    public GameObject? nativeAdView;

    private float _elapsed_time;
    private bool _ready;
    private bool _hiding;
    /// <summary>Seconds the ticker on screen still slides in and stays, counted only while nothing covers it.</summary>
    private float _holdLeft;
    private GrowCoveringPanels? _covers;

    /// <summary>Seconds gathered toward the next "onNothingTicker".</summary>
    public float elapsedTime => _elapsed_time;

    public bool isReady => _ready;

    /// <summary>
    /// What else of the scene may lie over the strip's messages, for a scene that shows them its own way (the desktop's
    /// menu and heart meter over the puppy's bubble); null where only the panels and the dialogs cover it.
    /// </summary>
    public Func<bool>? coveredWhile;

    /// <summary>True while a panel or a dialog lies over the room and the strip waits for it.</summary>
    public bool isHeld => _covers?.anyShown == true || coveredWhile?.Invoke() == true;

    /// <summary>True from the moment the ticker on screen starts to slide out until the next one may come in.</summary>
    public bool isLeaving => _hiding;

    public static Ticker create() => new();

    public static void simpleMessage(string message, string? id = null)
    {
        Ticker ticker = create();
        ticker.message = message;
        if (id != null) ticker.id = id;
        Instance.addTail(ticker);
    }

    /// <summary>Withdraws every waiting ticker with this id; the one on screen stays.</summary>
    public static void cancel(string? id) => Instance.tasks.RemoveAll(t => string.Equals(t.id, id, StringComparison.Ordinal));

    public void addTail(Ticker ticker)
    {
        tasks.Add(ticker);
        _afterAdd();
    }

    public void addHead(Ticker ticker)
    {
        tasks.Insert(0, ticker);
        _afterAdd();
    }

    public void showAd()
    {
    }

    protected override void Start()
    {
        canvas = SceneLookup.requireObject(this, GrowDialogManager.CANVAS_NAME)?.transform;
        if (tickerButton == null)
        {
            Prefab? prefab = PrefabFinder.getPrefab(VIEW_PATH);
            if (prefab == null)
            {
                Debug.LogError("TickerButtonPrefab Not Found.");
                return;
            }
            tickerButton = prefab.Instantiate(canvas);
            tickerButton.SetActive(false);
        }

        Transform root = tickerButton.transform;
        normalView = SceneLookup.requireChild(this, root, "NormalView")?.gameObject;
        nativeAdView = SceneLookup.requireChild(this, root, "NativeAdView")?.gameObject;
        icon = normalView == null ? null : SceneLookup.requireChild(this, root, "NormalView/Icon")?.gameObject;
        iconUI = icon?.GetComponent<Image>();
        tickerTextUI = normalView == null ? null : SceneLookup.requireChild(this, root, "NormalView/Text")?.gameObject.GetComponent<Text>();
        tickerButtonUI = tickerButton.GetComponent<Button>();
        tickerButtonRect = tickerButton.GetComponent<RectTransform>();

        root.localPosition = new Vector3(CANVAS_WIDTH, root.localPosition.Y, 0f);
        tickerButtonPos = root.localPosition;
        tickerButtonSize = tickerButtonRect?.size ?? Vector2.Zero;
        // The scene is built by now: every panel that can cover the strip is there to be found.
        _covers = GrowCoveringPanels.find();
        _ready = true;
        _check();
    }

    protected override void Update()
    {
        bool held = isHeld;
        if (current != null)
        {
            if (_hiding || held) return;
            _holdLeft -= Time.deltaTime;
            if (_holdLeft <= 0f) _hide();
            return;
        }
        if (tasks.Count > 0)
        {
            // What waited under a panel comes in as soon as the room is clear.
            _check();
            return;
        }
        if (held) return;
        _elapsed_time += Time.deltaTime;
        if (_elapsed_time >= IDLE_TIME)
        {
            _elapsed_time = 0f;
            NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onNothingTicker);
        }
    }

    private void _afterAdd()
    {
        // An ad gives way at once to any real message.
        if (current is { is_ad: true }) _hide();
        _check();
    }

    private void _check()
    {
        if (!_ready || current != null || tasks.Count == 0 || isHeld) return;
        Ticker next = tasks[0];
        tasks.RemoveAt(0);
        current = next;
        _show(next);
    }

    private void _show(Ticker ticker)
    {
        _hiding = false;
        tickerButton!.SetActive(true);
        normalView?.SetActive(!ticker.is_ad);
        nativeAdView?.SetActive(ticker.is_ad);

        if (tickerTextUI != null) tickerTextUI.text = ticker.message ?? "";
        if (iconUI != null) iconUI.sprite = ticker.sprite;
        icon?.SetActive(ticker.sprite != null);

        if (tickerButtonUI != null)
        {
            // Only the action of the ticker on screen may answer a tap.
            tickerButtonUI.onClick.RemoveAllListeners();
            if (ticker.onClick != null) tickerButtonUI.onClick.AddListener(ticker.onClick);
            tickerButtonUI.interactable = ticker.onClick != null;
        }
        // A banner with nothing to do lets presses through, so strokes on the puppy behind it still count.
        if (tickerButton.GetComponent<Image>() is Image face) face.raycastTarget = ticker.onClick != null;

        float hold = ticker.is_ad ? AD_HOLD_TIME : HOLD_TIME;
        Transform t = tickerButton.transform;
        t.DOKill();
        t.DOLocalMoveX(CANVAS_WIDTH * 0.5f - tickerButtonSize.X * 0.5f, SLIDE_TIME);
        _holdLeft = SLIDE_TIME + hold;
    }

    private void _hide()
    {
        if (current == null || _hiding) return;
        _hiding = true;

        Transform t = tickerButton!.transform;
        t.DOKill();
        t.DOLocalMoveX(tickerButtonPos.X, SLIDE_TIME);
        QuobUtilityManager.Instance.wait(SLIDE_TIME + GAP_TIME, () =>
        {
            if (tickerButton != null && !tickerButton.isDestroyed) tickerButton.SetActive(false);
            tickerButtonUI?.onClick.RemoveAllListeners();
            current = null;
            _hiding = false;
            _check();
        });
    }
}
