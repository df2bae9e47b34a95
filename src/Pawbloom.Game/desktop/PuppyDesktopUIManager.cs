using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Screens;

namespace Pawbloom.Game.Desktop;

/// <summary>
/// What the figure's window shows besides the puppy: the small menu over it (a meal, home to the room, good night,
/// and the status card's line on when it gets hungry), the bowl bubble of a hungry puppy, the heart meter, and the
/// message strip's texts (a title earned) as a speech bubble, each laid out in window pixels around the puppy
/// wherever the window has had to stand. The messages come from the room's own strip, with its queue and timing:
/// only the view differs, as the room's full-width banner would not fit the figure's window.
/// </summary>
public sealed class PuppyDesktopUIManager : Component
{
    public const string MENU = "Menu";
    public const string FOOD_BUTTON = "FoodButton";
    public const string HOME_BUTTON = "HomeButton";
    public const string SLEEP_BUTTON = "SleepButton";
    public const string FORECAST = "Forecast";
    public const string BUBBLE = "HungryBubble";
    public const string TICKER_BUBBLE = "TickerBubble";
    public const string TICKER_TEXT = "Text";

    // The message bubble, pixels: a few short lines of small type.
    public const float TICKER_WIDTH = 220f;
    public const float TICKER_PADDING_X = 12f;
    public const float TICKER_PADDING_Y = 8f;
    public const float TICKER_FONT_SIZE = 13f;
    public const float TICKER_LINE_SPACING = 1.3f;

    /// <summary>Seconds the menu stays open without a choice.</summary>
    public const float MENU_TIMEOUT = 20f;

    /// <summary>Gap between the top of the puppy and what shows over it, pixels.</summary>
    public const float ABOVE_HEAD = 6f;

    public GameObject? menu;
    public Text? forecast;
    public GameObject? bubble;
    public GameObject? tickerBubble;
    public Text? tickerText;
    public GrowTickerManager? ticker;
    public RectTransform? reactionView;
    public GrowModel? growModel;
    public PuppyDesktopController? puppyController;

    private float _menuTime;
    private string _forecastText = "";
    private string? _tickerShown;
    private Vector2 _tickerSize;

    /// <summary>Something on the interface moved, showed or changed its text this frame.</summary>
    public bool changedThisFrame { get; private set; }

    public bool isMenuOpen => menu != null && menu.activeSelf;

    protected override void Awake()
    {
        growModel = SceneLookup.require<GrowModel>(this);
        puppyController = SceneLookup.require<PuppyDesktopController>(this);
    }

    protected override void Start()
    {
        // The strip's clock stops while the menu or the meter has the place over the head, so a message waits for it.
        if (ticker != null) ticker.coveredWhile = () => isMenuOpen || isMeterShown;
    }

    public bool isMeterShown => reactionView != null && reactionView.gameObject.activeSelf;

    /// <summary>
    /// The strip's message to show over the puppy now, or null: none on (or it is leaving), an ad (the desktop shows
    /// none), or the menu or the heart meter has the place over the head.
    /// </summary>
    public string? tickerMessage
    {
        get
        {
            if (ticker == null || ticker.isDestroyed || ticker.current is not { is_ad: false } t || ticker.isLeaving) return null;
            if (isMenuOpen || isMeterShown) return null;
            return t.message is { Length: > 0 } m ? m : null;
        }
    }

    /// <summary>The message bubble's size for <see cref="tickerMessage"/>, pixels; zero while none shows.</summary>
    public Vector2 tickerBubbleSize
    {
        get
        {
            string? m = tickerMessage;
            if (m == null) return Vector2.Zero;
            if (!ReferenceEquals(m, _tickerShown))
            {
                _tickerShown = m;
                _tickerSize = tickerSizeFor(m, runtime.phrases);
            }
            return _tickerSize;
        }
    }

    /// <summary>The bubble that holds <paramref name="message"/> whole, wrapped to its width.</summary>
    public static Vector2 tickerSizeFor(string message, PhraseBreaks phrases)
    {
        float inner = TICKER_WIDTH - 2f * TICKER_PADDING_X;
        int lines = Math.Max(1, GrowDialogManager.estimateLines(message, TICKER_FONT_SIZE, inner, phrases));
        return new Vector2(TICKER_WIDTH, MathF.Ceiling(lines * TICKER_FONT_SIZE * TICKER_LINE_SPACING + 2f * TICKER_PADDING_Y));
    }

    /// <summary>Wires a button's clicks to <see cref="onClickButton"/>.</summary>
    public void bind(Button button) => button.onClick.AddListener(() => onClickButton(button));

    public void openMenu()
    {
        if (menu == null || menu.activeSelf) return;
        menu.SetActive(true);
        _menuTime = 0f;
        _renderForecast();
        AudioService.Instance.PlaySe(PuppyRoomUIManager.BUTTON_SOUND, 1f);
    }

    public void closeMenu()
    {
        if (menu != null && menu.activeSelf) menu.SetActive(false);
    }

    public void toggleMenu()
    {
        if (isMenuOpen) closeMenu();
        else openMenu();
    }

    public void onClickButton(Button button)
    {
        switch (button.gameObject.name)
        {
            case FOOD_BUTTON:
                if (puppyController != null && puppyController.serveMeal()) AudioService.Instance.PlaySe(PuppyRoomUIManager.BUTTON_SOUND, 1f);
                closeMenu();
                break;
            case HOME_BUTTON:
                closeMenu();
                GrowPlayMode.goToRoom(runtime);
                break;
            case SLEEP_BUTTON:
                closeMenu();
                runtime.hostRequest = HostRequest.Quit;
                break;
        }
    }

    protected override void Update()
    {
        if (!isMenuOpen) return;
        _menuTime += Time.deltaTime;
        if (_menuTime >= MENU_TIMEOUT) closeMenu();
    }

    /// <summary>The status card's line under the fullness, as the room writes it.</summary>
    public static string forecastText(float fullness) => GrowHungerForecast.text(fullness);

    private bool _renderForecast()
    {
        if (forecast == null || growModel == null) return false;
        // Written into the stack and compared first: the line changes about once a minute, the frames many times more.
        Span<char> line = stackalloc char[GrowHungerForecast.MAX_LENGTH];
        int n = GrowHungerForecast.write(line, growModel.param.fullness);
        if (line[..n].SequenceEqual(_forecastText)) return false;
        _forecastText = new string(line[..n]);
        forecast.text = _forecastText;
        return true;
    }

    /// <summary>Places the menu, the bubble and the meter over the puppy in the window <paramref name="w"/> (canvas units are its pixels).</summary>
    public void layout(PuppyDesktopController c, ScreenRect w)
    {
        bool changed = false;
        // The puppy's feet in canvas units: the origin at the window's middle, y up.
        var feet = new Vector2(c.feet.X - w.x - w.width / 2f, w.height / 2f - (c.feet.Y - w.y));
        float headTop = feet.Y + c.heightPx + ABOVE_HEAD;
        float halfWidth = w.width / 2f;

        if (menu != null && menu.activeSelf)
        {
            changed |= _renderForecast();
            RectTransform rt = menu.GetComponent<RectTransform>()!;
            Vector2 size = rt.sizeDelta;
            float x = Math.Clamp(feet.X, -halfWidth + size.X / 2f, halfWidth - size.X / 2f);
            float y = MathF.Min(headTop + size.Y / 2f, w.height / 2f - size.Y / 2f);
            changed |= _move(rt, new Vector2(x, y));
        }

        // Over the head there is room for one thing: the menu and the heart meter go before a message, a message
        // before the bowl bubble.
        string? message = tickerMessage;
        if (tickerBubble != null)
        {
            bool show = message != null;
            if (tickerBubble.activeSelf != show)
            {
                tickerBubble.SetActive(show);
                changed = true;
            }
            if (show)
            {
                Vector2 size = tickerBubbleSize;
                RectTransform rt = tickerBubble.GetComponent<RectTransform>()!;
                if (rt.sizeDelta != size)
                {
                    rt.sizeDelta = size;
                    changed = true;
                }
                if (tickerText != null && !ReferenceEquals(tickerText.text, message))
                {
                    tickerText.text = message!;
                    changed = true;
                }
                // In a work area narrower than the bubble it stands in the middle.
                float x = size.X >= w.width ? 0f : Math.Clamp(feet.X, -halfWidth + size.X / 2f, halfWidth - size.X / 2f);
                changed |= _move(rt, new Vector2(x, MathF.Min(headTop + size.Y / 2f, w.height / 2f - size.Y / 2f)));
            }
        }

        bool meterShown = isMeterShown;
        bool hungry = c.isHungry && !isMenuOpen && !meterShown && message == null && c.getAnimalState() is not Pawbloom.Game.Puppy.Eat;
        if (bubble != null)
        {
            if (bubble.activeSelf != hungry)
            {
                bubble.SetActive(hungry);
                changed = true;
            }
            if (hungry)
            {
                RectTransform rt = bubble.GetComponent<RectTransform>()!;
                // Over the head, on the side it faces.
                float side = c.lookYaw != null ? 0.25f : c.facing * 0.3f;
                float x = Math.Clamp(feet.X + c.lengthPx * side, -halfWidth + rt.sizeDelta.X / 2f, halfWidth - rt.sizeDelta.X / 2f);
                changed |= _move(rt, new Vector2(x, MathF.Min(headTop + rt.sizeDelta.Y / 2f, w.height / 2f - rt.sizeDelta.Y / 2f)));
            }
        }

        if (reactionView != null)
        {
            float x = Math.Clamp(feet.X, -halfWidth + reactionView.sizeDelta.X / 2f, halfWidth - reactionView.sizeDelta.X / 2f);
            changed |= _move(reactionView, new Vector2(x, MathF.Min(headTop + reactionView.sizeDelta.Y / 2f, w.height / 2f - reactionView.sizeDelta.Y / 2f)));
        }
        changedThisFrame = changed;
    }

    private static bool _move(RectTransform rt, Vector2 to)
    {
        to = new Vector2(MathF.Round(to.X), MathF.Round(to.Y));
        if (rt.anchoredPosition == to) return false;
        rt.anchoredPosition = to;
        return true;
    }
}
