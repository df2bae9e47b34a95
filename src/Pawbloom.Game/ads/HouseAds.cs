using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

namespace Pawbloom.Game.Ads;

/// <summary>
/// The desktop's ads SDK. There is no ad network on the desktop, so every ad is a house ad for this game drawn
/// with the interface toolkit (it also runs headless): a cream strip for banners, a card that can be closed
/// after <see cref="INTERSTITIAL_CLOSE_DELAY"/> for interstitials, and a "video" with a countdown for rewarded
/// ads that earns the reward when it reaches 0. Loads answer after <see cref="LOAD_DELAY"/> of game time. An ad
/// unit id that is empty fails every load at once with <see cref="EMPTY_UNIT_MESSAGE"/>, as a phone SDK fails a
/// bad unit, so a build without ad ids runs without ads. The views sit on top-sorting canvases that survive
/// scene loads.
/// </summary>
public sealed partial class HouseAds : SimulatedMobileAds
{
    public const float LOAD_DELAY = 1f;
    public const float INTERSTITIAL_CLOSE_DELAY = 2f;
    public const float REWARDED_DURATION = 5f;
    public const float BANNER_HEIGHT = 90f;
    public const int BANNER_SORTING_ORDER = 30000;
    public const int FULLSCREEN_SORTING_ORDER = 30010;
    public const string EMPTY_UNIT_MESSAGE = "Invalid request: the ad unit id is empty.";
    public const string AD_TAG = "広告";
    public const string HOUSE_COPY = "Pawbloom — こいぬと毎日いっしょ";
    public const string REWARD_TYPE = "house_reward";

    // The cards' dimmed backdrops reach past the canvas, so they catch presses in the window's letterbox bars too.
    private const float OVERSCAN = 2000f;

    private static readonly Vector4 Cream = Graphic.Rgb(255, 248, 232);
    private static readonly Vector4 Edge = Graphic.Rgb(236, 196, 160);
    private static readonly Vector4 Ink = Graphic.Rgb(110, 70, 52);
    // Both read at 4.5:1 or better on white and on the cream.
    private static readonly Vector4 Muted = Graphic.Rgb(122, 90, 74);
    private static readonly Vector4 Accent = Graphic.Rgb(184, 84, 34);

    private readonly List<(SimulatedAd ad, float remaining)> _loads = new();
    private readonly Dictionary<SimulatedAd, GameObject> _banners = new();
    private readonly List<FullScreenView> _screens = new();
    private readonly HashSet<Type> _warnedKinds = new();

    /// <summary>The views on screen now (for the host's checks and the tests).</summary>
    public IReadOnlyCollection<GameObject> bannerViews => _banners.Values;

    public IReadOnlyList<FullScreenView> fullScreenViews => _screens;

    protected override void OnLoadRequested(SimulatedAd ad)
    {
        _loads.RemoveAll(l => l.ad == ad);
        if (!string.IsNullOrWhiteSpace(ad.adUnitId))
        {
            _loads.Add((ad, LOAD_DELAY));
            return;
        }
        // Told once per kind of ad, as the game asks again at every room start.
        if (_warnedKinds.Add(ad.GetType()))
            Debug.LogWarning($"House ads: {ad.GetType().Name} has no ad unit id, so its loads fail and no such ad is shown (set the admob_… ids in assets/config.json).");
        ad.FailToLoad(EMPTY_UNIT_MESSAGE);
    }

    protected override void Advance(float deltaTime)
    {
        for (int i = _loads.Count - 1; i >= 0; i--)
        {
            (SimulatedAd ad, float remaining) = _loads[i];
            remaining -= deltaTime;
            if (remaining > 0f)
            {
                _loads[i] = (ad, remaining);
                continue;
            }
            _loads.RemoveAt(i);
            if (ad.isLoading) ad.Loaded();
        }
        foreach (FullScreenView view in _screens.ToArray()) view.Advance(deltaTime);
    }

    protected override void OnBannerVisible(SimulatedBannerView banner)
    {
        if (!_banners.ContainsKey(banner)) _banners[banner] = BuildBanner(banner);
    }

    protected override void OnShow(SimulatedAd ad)
    {
        Runtime runtime = Runtime.Require();
        _screens.Add(ad is SimulatedRewardedAd rewarded ? FullScreenView.Rewarded(runtime, rewarded) : FullScreenView.Interstitial(runtime, ad));
    }

    protected override void OnHide(SimulatedAd ad)
    {
        if (_banners.Remove(ad, out GameObject? strip)) GameObject.Destroy(strip);
        for (int i = _screens.Count - 1; i >= 0; i--)
        {
            if (_screens[i].ad != ad) continue;
            GameObject.Destroy(_screens[i].root);
            _screens.RemoveAt(i);
        }
    }

    private static GameObject BuildBanner(SimulatedBannerView banner)
    {
        Runtime runtime = Runtime.Require();
        Canvas canvas = SurvivingCanvas(runtime, "HouseAdBanner", BANNER_SORTING_ORDER);
        bool top = banner.position == AdPosition.Top;
        float edge = top ? 1f : 0f;
        // A smart banner spans the screen; the standard one is 320×50 points, scaled to a 360-point-wide phone.
        float width = banner.size == AdSize.SmartBanner ? 0f : Canvas.REFERENCE_WIDTH * 320f / 360f;

        RectTransform strip = Node(runtime, canvas.transform, "Strip", new Vector2(0.5f, edge), Vector2.Zero, new Vector2(width, BANNER_HEIGHT));
        if (banner.size == AdSize.SmartBanner)
        {
            strip.anchorMin = new Vector2(0f, edge);
            strip.anchorMax = new Vector2(1f, edge);
        }
        Image face = strip.gameObject.AddComponent<Image>();
        face.color = Cream;

        RectTransform line = Node(runtime, strip.transform, "Edge", new Vector2(0.5f, 1f - edge), Vector2.Zero, new Vector2(0f, 3f));
        line.anchorMin = new Vector2(0f, 1f - edge);
        line.anchorMax = new Vector2(1f, 1f - edge);
        Image lineImage = line.gameObject.AddComponent<Image>();
        lineImage.color = Edge;
        lineImage.raycastTarget = false;

        Tag(runtime, strip.transform, new Vector2(0f, 0.5f), new Vector2(18f, 0f));
        Label(runtime, strip.transform, "Copy", new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(500f, BANNER_HEIGHT), HOUSE_COPY, 26f, Ink, bold: true);
        return canvas.gameObject;
    }

    // --- Building blocks ---

    private static Canvas SurvivingCanvas(Runtime runtime, string name, int sortingOrder)
    {
        var go = new GameObject(runtime, name);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // A phone's ads are the network's own views over the game: a photo of the game never holds them.
        canvas.excludeFromCapture = true;
        GameObject.DontDestroyOnLoad(go);
        return canvas;
    }

    /// <summary>A rectangle anchored and pivoted at <paramref name="anchor"/> of its parent.</summary>
    private static RectTransform Node(Runtime runtime, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(runtime, name);
        go.transform.SetParent(parent, false);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.Place(position, size);
        return rt;
    }

    private static Image Panel(Runtime runtime, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color, float radius)
    {
        Image image = Node(runtime, parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    private static Text Label(Runtime runtime, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Vector4 color, bool bold = false)
    {
        Text label = Node(runtime, parent, name, anchor, position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.bold = bold;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>The small "広告" mark every ad carries.</summary>
    private static void Tag(Runtime runtime, Transform parent, Vector2 anchor, Vector2 position)
    {
        Image tag = Panel(runtime, parent, "AdTag", anchor, position, new Vector2(72f, 36f), Graphic.Rgb(255, 255, 255), 8f);
        tag.outlineWidth = 2f;
        tag.outlineColor = Muted;
        tag.raycastTarget = false;
        Label(runtime, tag.transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 36f), AD_TAG, 22f, Muted);
    }
}
