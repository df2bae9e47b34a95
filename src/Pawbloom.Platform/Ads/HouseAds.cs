/*
 * Answers ad requests locally and builds the views that stand in for real ads. A request goes
 * through OnLoadRequested into the list of pending loads, and Advance counts each one down and
 * reports it as loaded. OnBannerVisible and OnShow build a canvas for the ad and record it, and
 * OnHide is the one place that destroys that canvas and forgets the record. Full-screen ads keep
 * their own clock in FullScreenView, which Advance drives after the loads. Results flow back
 * through the ad object: Loaded, FailToLoad, EarnReward and Closed. The static helpers lower down
 * only assemble interface objects and hold no state.
 */
using System.Numerics;
using Pawbloom.Platform.UI;

namespace Pawbloom.Platform.Ads;

/// <summary>
/// The desktop's ads SDK. There is no ad network on the desktop, so every ad is a house ad for this game drawn
/// with the interface toolkit (it also runs headless): a cream strip for banners, a card that can be closed
/// after <see cref="INTERSTITIAL_CLOSE_DELAY"/> for interstitials, and a "video" with a countdown for rewarded
/// ads that earns the reward when it reaches 0. Loads answer after <see cref="LOAD_DELAY"/> of game time. An ad
/// unit id that is empty fails every load at once with <see cref="EMPTY_UNIT_MESSAGE"/>, as a phone SDK fails a
/// bad unit, so a build without ad ids runs without ads. The views sit on top-sorting canvases that survive
/// scene loads.
/// </summary>
public sealed class HouseAds : SimulatedMobileAds
{
    public const float LOAD_DELAY = 1f;
    public const float INTERSTITIAL_CLOSE_DELAY = 2f;
    public const float REWARDED_DURATION = 5f;
    public const float BANNER_HEIGHT = 90f;
    public const int BANNER_SORTING_ORDER = 30000;
    /// <summary>
    /// Higher than the banner's order, so a full-screen ad covers a banner that is still up.
    /// </summary>
    public const int FULLSCREEN_SORTING_ORDER = 30010;
    public const string EMPTY_UNIT_MESSAGE = "Invalid request: the ad unit id is empty.";
    public const string AD_TAG = "広告";
    public const string HOUSE_COPY = "Pawbloom — こいぬと毎日いっしょ";
    public const string REWARD_TYPE = "house_reward";

    // The strip and cards reach past the canvas so the window's letterbox bars are dimmed too.
    private const float OVERSCAN = 2000f;

    private static readonly Vector4 Cream = Graphic.Rgb(255, 248, 232);
    private static readonly Vector4 Edge = Graphic.Rgb(236, 196, 160);
    private static readonly Vector4 Ink = Graphic.Rgb(110, 70, 52);
    private static readonly Vector4 Muted = Graphic.Rgb(168, 140, 120);
    private static readonly Vector4 Accent = Graphic.Rgb(246, 162, 96);

    /// <summary>
    /// Loads waiting for their answer, with the game seconds left. OnLoadRequested keeps it to one
    /// entry per ad.
    /// </summary>
    private readonly List<(SimulatedAd ad, float remaining)> _loads = new();
    private readonly Dictionary<SimulatedAd, GameObject> _banners = new();
    /// <summary>
    /// Views in the order they were shown. An entry stays until OnHide takes it out, even after its
    /// reward has been earned.
    /// </summary>
    private readonly List<FullScreenView> _screens = new();
    private readonly HashSet<Type> _warnedKinds = new();

    /// <summary>The views on screen now (for the host's checks and the tests).</summary>
    public IReadOnlyCollection<GameObject> bannerViews => _banners.Values;

    /// <summary>
    /// This is the live list, not a copy, so it changes as ads are shown and hidden; copy it before
    /// looping over code that may do either.
    /// </summary>
    public IReadOnlyList<FullScreenView> fullScreenViews => _screens;

    protected internal override void OnLoadRequested(SimulatedAd ad)
    {
        // A repeated request replaces the pending one, so the delay starts again and the ad is
        // answered once, not twice.
        _loads.RemoveAll(l => l.ad == ad);
        if (!string.IsNullOrWhiteSpace(ad.adUnitId))
        {
            // The answer comes later from Advance, so the caller has time to finish its own setup
            // after asking.
            _loads.Add((ad, LOAD_DELAY));
            return;
        }
        // Told once per kind of ad, as the game asks again at every room start.
        if (_warnedKinds.Add(ad.GetType()))
            Debug.LogWarning($"House ads: {ad.GetType().Name} has no ad unit id, so its loads fail and no such ad is shown (set the admob_… ids in assets/config.json).");
        // Runs inside the request itself, with no delay, so a failure handler may be called before
        // the code that asked for the load has moved on.
        ad.FailToLoad(EMPTY_UNIT_MESSAGE);
    }

    protected override void Advance(float deltaTime)
    {
        // Runs backwards because answered entries are removed on the way. A load that a handler
        // adds during the loop lands at the end, behind the index, and does not lose any of its
        // delay to this step.
        for (int i = _loads.Count - 1; i >= 0; i--)
        {
            (SimulatedAd ad, float remaining) = _loads[i];
            remaining -= deltaTime;
            if (remaining > 0f)
            {
                // Tuples are values, so the reduced time has to be written back. With steps of
                // 0.25 s, a delay of 1 s goes 0.75, 0.5, 0.25 and is answered on the fourth step,
                // when it reaches 0.
                _loads[i] = (ad, remaining);
                continue;
            }
            // Removed before the ad is told, because its handler may ask for a new load and change
            // the list; removing by index afterwards could take out the wrong entry. An ad that is
            // no longer loading by now is dropped without an answer.
            _loads.RemoveAt(i);
            if (ad.isLoading) ad.Loaded();
        }
        // Loops over a copy, since earning a reward calls game code that may show or close an ad
        // and so change the list in the middle of the loop.
        foreach (FullScreenView view in _screens.ToArray()) view.Advance(deltaTime);
    }

    protected internal override void OnBannerVisible(SimulatedBannerView banner)
    {
        // A banner that is reported visible again keeps the strip it has. Position and size are
        // read only while building, so a change to either shows up only after OnHide and a new
        // strip.
        if (!_banners.ContainsKey(banner)) _banners[banner] = BuildBanner(banner);
    }

    protected internal override void OnShow(SimulatedAd ad)
    {
        Runtime runtime = Runtime.Require();
        // Any ad that is not a rewarded one gets the interstitial card.
        _screens.Add(ad is SimulatedRewardedAd rewarded ? FullScreenView.Rewarded(runtime, rewarded) : FullScreenView.Interstitial(runtime, ad));
    }

    protected internal override void OnHide(SimulatedAd ad)
    {
        // Called for banners and full-screen ads alike; the ad is looked up in both collections,
        // and one found in neither changes nothing.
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
        // 1 is the top of the screen and 0 the bottom. Used as both anchor and pivot, it sets the
        // strip flush against that side.
        float edge = top ? 1f : 0f;
        // A smart banner spans the screen; the standard one is 320×50 points, scaled to a 360-point-wide phone.
        float width = banner.size == AdSize.SmartBanner ? 0f : Canvas.REFERENCE_WIDTH * 320f / 360f;

        RectTransform strip = Node(runtime, canvas.transform, "Strip", new Vector2(0.5f, edge), Vector2.Zero, new Vector2(width, BANNER_HEIGHT));
        if (banner.size == AdSize.SmartBanner)
        {
            // The anchors now span the full width of the parent, and the width of 0 given above
            // adds nothing to it.
            strip.anchorMin = new Vector2(0f, edge);
            strip.anchorMax = new Vector2(1f, edge);
        }
        Image face = strip.gameObject.AddComponent<Image>();
        face.color = Cream;

        // The line goes on the side facing the game, hence 1 - edge: the bottom of a top banner,
        // the top of a bottom one.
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
        // A scene change no longer removes the canvas, so whoever builds one must see that it is
        // destroyed; here OnHide does it through the recorded object.
        GameObject.DontDestroyOnLoad(go);
        return canvas;
    }

    /// <summary>A rectangle anchored and pivoted at <paramref name="anchor"/> of its parent.</summary>
    private static RectTransform Node(Runtime runtime, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(runtime, name);
        go.transform.SetParent(parent, false);
        RectTransform rt = go.AddComponent<RectTransform>();
        // With anchor and pivot at the same point, the position is the offset between that point
        // of the parent and the same point of the child. The close button at anchor (1, 1) and
        // position (-20, -20) has its top right corner 20 units inside the card's.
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
        // Labels take no presses, so one on the close button's text reaches the button's face
        // behind it.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>The small "広告" mark every ad carries.</summary>
    private static void Tag(Runtime runtime, Transform parent, Vector2 anchor, Vector2 position)
    {
        Image tag = Panel(runtime, parent, "AdTag", anchor, position, new Vector2(64f, 32f), Graphic.Rgb(255, 255, 255), 8f);
        tag.outlineWidth = 2f;
        tag.outlineColor = Muted;
        tag.raycastTarget = false;
        Label(runtime, tag.transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 32f), AD_TAG, 18f, Muted);
    }

    /// <summary>An interstitial card or a rewarded "video" on screen, with its close button and timer.</summary>
    public sealed class FullScreenView
    {
        private readonly Text _closeLabel;
        /// <summary>
        /// Null for an interstitial. Advance and Refresh tell the two kinds of view apart by this
        /// field alone.
        /// </summary>
        private readonly Text? _countdown;
        /// <summary>
        /// Set exactly when _countdown is; Refresh relies on that when it uses the bar without a
        /// null check.
        /// </summary>
        private readonly Image? _progress;

        private FullScreenView(SimulatedAd ad, GameObject root, Button close, Text closeLabel, Text? countdown, Image? progress)
        {
            this.ad = ad;
            this.root = root;
            this.close = close;
            _closeLabel = closeLabel;
            _countdown = countdown;
            _progress = progress;
            // A second press in the frame before the card goes away must not close it twice.
            close.onClick.AddListener(() =>
            {
                if (ad.isShowing) ad.Closed();
            });
        }

        public SimulatedAd ad { get; }

        public GameObject root { get; }

        public Button close { get; }

        /// <summary>
        /// Game seconds since the view was built. It keeps growing after the reward or the close
        /// delay.
        /// </summary>
        public float elapsed { get; private set; }

        /// <summary>
        /// Turns true once, in Advance, and is not set back; it keeps the reward from being paid
        /// again.
        /// </summary>
        public bool rewarded { get; private set; }

        public string? countdownText => _countdown?.text;

        internal static FullScreenView Interstitial(Runtime runtime, SimulatedAd ad)
        {
            (Canvas canvas, Image card) = Card(runtime, "HouseAdInterstitial");
            Label(runtime, card.transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(460f, 80f), "Pawbloom", 60f, Accent, bold: true);
            Label(runtime, card.transform, "Subtitle", new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(460f, 50f), "こいぬと毎日いっしょ", 32f, Ink, bold: true);
            Puppy(runtime, card.transform, new Vector2(0f, -20f));
            Label(runtime, card.transform, "Body", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(460f, 110f),
                "ごはん、おさんぽ、なでなで。\nきょうも いっしょに すごそう。", 26f, Ink);
            (Button close, Text label) = CloseButton(runtime, card.transform);
            var view = new FullScreenView(ad, canvas.gameObject, close, label, null, null);
            // Fills in the first frame before any time has passed: the close button is off and
            // reads "2".
            view.Refresh();
            return view;
        }

        internal static FullScreenView Rewarded(Runtime runtime, SimulatedRewardedAd ad)
        {
            (Canvas canvas, Image card) = Card(runtime, "HouseAdRewarded");
            Image screen = Panel(runtime, card.transform, "Video", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(460f, 420f), Graphic.Rgb(255, 232, 214), 24f);
            screen.raycastTarget = false;
            Label(runtime, screen.transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(420f, 60f), "Pawbloom", 44f, Accent, bold: true);
            Puppy(runtime, screen.transform, new Vector2(0f, -30f));
            Label(runtime, screen.transform, "Copy", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(420f, 44f), "こいぬと毎日いっしょ", 28f, Ink, bold: true);

            Image track = Panel(runtime, card.transform, "Track", new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(420f, 18f), Graphic.Rgb(246, 226, 206), 9f);
            track.raycastTarget = false;
            // Same place and size as the track and created after it, so the filled part covers the
            // track from above.
            Image bar = Panel(runtime, card.transform, "Progress", new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(420f, 18f), Accent, 9f);
            bar.raycastTarget = false;
            bar.type = ImageType.Filled;
            bar.fillAmount = 0f;
            Text countdown = Label(runtime, card.transform, "Countdown", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(460f, 70f), "", 28f, Ink);
            (Button close, Text label) = CloseButton(runtime, card.transform);
            var view = new FullScreenView(ad, canvas.gameObject, close, label, countdown, bar);
            // Sets the countdown text, which was created empty, to its starting 5 seconds. The
            // close button keeps its "×" throughout, as Refresh changes it only for interstitials.
            view.Refresh();
            return view;
        }

        internal void Advance(float deltaTime)
        {
            elapsed += deltaTime;
            // Only a view with a countdown can pay, and only once. The cast below holds because
            // the Rewarded factory, which takes a SimulatedRewardedAd, is the only one that passes
            // a countdown.
            if (_countdown != null && !rewarded && elapsed >= REWARDED_DURATION)
            {
                // Set before the ad is told, so a handler that looks at this view or advances it
                // again finds the reward already given.
                rewarded = true;
                ((SimulatedRewardedAd)ad).EarnReward(new Reward(REWARD_TYPE, 1));
            }
            // Comes after the reward check, so the text changes to the reward message in the same
            // step.
            Refresh();
        }

        private void Refresh()
        {
            if (_countdown == null)
            {
                // The interstitial's close button counts down its wait, then becomes the close mark.
                float wait = INTERSTITIAL_CLOSE_DELAY - elapsed;
                close.interactable = wait <= 0f;
                // Rounding up keeps "0" from appearing: 1.5 s left reads "2", 0.2 s reads "1", and
                // at exactly 0 the mark replaces the number as the button starts to work.
                _closeLabel.text = wait > 0f ? ((int)MathF.Ceiling(wait)).ToString(System.Globalization.CultureInfo.InvariantCulture) : "×";
                return;
            }
            float left = MathF.Max(0f, REWARDED_DURATION - elapsed);
            // At 3.2 s the bar is 0.64 full and 1.8 s are left, which the text rounds up to 2.
            // Advance sets rewarded before the time left can show as 0.
            _progress!.fillAmount = elapsed / REWARDED_DURATION;
            _countdown.text = rewarded
                ? "特典をゲットしました！ ×でとじてね"
                : $"あと {(int)MathF.Ceiling(left)} 秒で特典がもらえます";
        }

        private static (Canvas canvas, Image card) Card(Runtime runtime, string name)
        {
            // The dim is created before the card so that it lies behind it. Its negative inset
            // pushes it past the canvas on all sides.
            Canvas canvas = SurvivingCanvas(runtime, name, FULLSCREEN_SORTING_ORDER);
            // The dim catches every press: nothing under a full-screen ad can be touched.
            RectTransform dim = Node(runtime, canvas.transform, "Dim", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch(-OVERSCAN);
            dim.gameObject.AddComponent<Image>().color = Graphic.Rgb(30, 20, 14, 190);
            Image card = Panel(runtime, canvas.transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 780f), Cream, 36f);
            card.outlineWidth = 4f;
            card.outlineColor = Edge;
            Tag(runtime, card.transform, new Vector2(0f, 1f), new Vector2(28f, -28f));
            return (canvas, card);
        }

        private static (Button button, Text label) CloseButton(Runtime runtime, Transform card)
        {
            // A radius of half the side makes the 72-unit square a circle. Both factories add the
            // button last, so it lies above the rest of the card.
            Image face = Panel(runtime, card, "CloseButton", new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(72f, 72f), Graphic.Rgb(255, 255, 255), 36f);
            face.outlineWidth = 3f;
            face.outlineColor = Edge;
            Button button = face.gameObject.AddComponent<Button>();
            Text label = Label(runtime, face.transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f), "×", 40f, Ink, bold: true);
            return (button, label);
        }

        /// <summary>A round puppy face made of shapes: ears, head, eyes, nose. It only decorates.</summary>
        private static void Puppy(Runtime runtime, Transform parent, Vector2 centre)
        {
            Vector4 fur = Graphic.Rgb(250, 236, 214);
            Vector4 ear = Graphic.Rgb(196, 140, 100);
            Vector4 dark = Graphic.Rgb(80, 52, 40);
            var mid = new Vector2(0.5f, 0.5f);
            (string name, Vector2 at, Vector2 size, Vector4 color, float radius)[] parts =
            {
                ("EarL", new Vector2(-78f, 40f), new Vector2(64f, 110f), ear, 32f),
                ("EarR", new Vector2(78f, 40f), new Vector2(64f, 110f), ear, 32f),
                ("Head", Vector2.Zero, new Vector2(180f, 170f), fur, 85f),
                ("EyeL", new Vector2(-38f, 18f), new Vector2(20f, 24f), dark, 10f),
                ("EyeR", new Vector2(38f, 18f), new Vector2(20f, 24f), dark, 10f),
                ("Nose", new Vector2(0f, -16f), new Vector2(30f, 20f), dark, 10f),
            };
            // The array order is the drawing order. The ears reach inwards to 46 from the centre
            // while the head reaches out to 90, so the head, drawn later, hides their inner parts,
            // and the eyes and nose go on top of it.
            foreach ((string name, Vector2 at, Vector2 size, Vector4 color, float radius) in parts)
                Panel(runtime, parent, name, mid, centre + at, size, color, radius).raycastTarget = false;
        }
    }
}
