/*
 * Builds and runs the on-screen card of a simulated full-screen ad, in two kinds: an interstitial
 * whose close button waits, and a rewarded video with a countdown and a progress bar. A factory
 * builds the canvas and card, wraps them in a view and draws the first state. After that, Advance
 * moves the time on, pays the reward once when the video has run its length, and redraws through
 * Refresh. Closing goes through the close button to the ad's Closed, whether by click or by back
 * key. Whether _countdown is null tells the two kinds apart throughout.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

namespace Pawbloom.Game.Ads;

public sealed partial class HouseAds
{
    /// <summary>An interstitial card or a rewarded "video" on screen, with its close button and timer.</summary>
    public sealed class FullScreenView
    {
        /// <summary>
        /// Rewritten by Refresh for an interstitial only; on a rewarded video it keeps the mark
        /// CloseButton gave it.
        /// </summary>
        private readonly Text _closeLabel;
        /// <summary>
        /// Null for an interstitial, set for a rewarded video; countdownOver, Advance and Refresh
        /// all branch on it.
        /// </summary>
        private readonly Text? _countdown;
        /// <summary>
        /// Set exactly when _countdown is, which is why Refresh may use it without a null check of
        /// its own.
        /// </summary>
        private readonly Image? _progress;

        /// <summary>
        /// Private so that the factories keep the arguments consistent: a countdown and a progress
        /// image come together, and only with a SimulatedRewardedAd, since Advance casts the ad to
        /// that type when a countdown exists.
        /// </summary>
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
        /// Running time, added up by Advance alone; it keeps growing after the countdown has ended.
        /// </summary>
        public float elapsed { get; private set; }

        /// <summary>
        /// Turns true once, in Advance, and never goes back, so the reward can't be paid twice.
        /// </summary>
        public bool rewarded { get; private set; }

        public string? countdownText => _countdown?.text;

        /// <summary>The card's countdown has ended: the interstitial's wait, or the video's run to its reward.</summary>
        public bool countdownOver => _countdown == null ? elapsed >= INTERSTITIAL_CLOSE_DELAY : rewarded;

        /// <summary>
        /// The back key (Esc): once the countdown has ended, presses the close button, so it does exactly what a
        /// click does; before then nothing (a video is not given up by a stray key). True when it closed the ad.
        /// </summary>
        public bool pressBack()
        {
            // Refresh never touches the rewarded close button's interactable flag, so
            // countdownOver is what holds the back key off while a video runs. The isShowing test
            // keeps the key from reporting a press on an ad that has already closed.
            if (!countdownOver || !ad.isShowing || !close.isInteractable) return false;
            close.Press();
            return true;
        }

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
            // Draws the waiting state before the first Advance; without it the button would start
            // with the close mark and not yet be disabled.
            view.Refresh();
            return view;
        }

        internal static FullScreenView Rewarded(Runtime runtime, SimulatedRewardedAd ad)
        {
            (Canvas canvas, Image card) = Card(runtime, "HouseAdRewarded");
            Image screen = Panel(runtime, card.transform, "Video", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(460f, 420f), Graphic.Rgb(255, 232, 214), 24f);
            // Decoration takes no presses, so the picture can't get in the way of the controls.
            screen.raycastTarget = false;
            Label(runtime, screen.transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(420f, 60f), "Pawbloom", 44f, Accent, bold: true);
            Puppy(runtime, screen.transform, new Vector2(0f, -30f));
            Label(runtime, screen.transform, "Copy", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(420f, 44f), "こいぬと毎日いっしょ", 28f, Ink, bold: true);

            Image track = Panel(runtime, card.transform, "Track", new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(420f, 18f), Graphic.Rgb(246, 226, 206), 9f);
            track.raycastTarget = false;
            // Has the same anchor, offset and size as the track and is made after it, so the fill
            // lies exactly over the groove. Change both together.
            Image bar = Panel(runtime, card.transform, "Progress", new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(420f, 18f), Accent, 9f);
            bar.raycastTarget = false;
            // The filled type makes fillAmount decide how much of the bar is drawn; it starts
            // empty.
            bar.type = ImageType.Filled;
            bar.fillAmount = 0f;
            // Created empty because the Refresh call below writes the first text.
            Text countdown = Label(runtime, card.transform, "Countdown", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(460f, 70f), "", 28f, Ink);
            (Button close, Text label) = CloseButton(runtime, card.transform);
            var view = new FullScreenView(ad, canvas.gameObject, close, label, countdown, bar);
            view.Refresh();
            return view;
        }

        /// <summary>
        /// Moves the view on by one step. The reward check comes before the redraw, so the step
        /// that reaches the end already shows the reward text.
        /// </summary>
        internal void Advance(float deltaTime)
        {
            elapsed += deltaTime;
            // The rewarded test limits the payment to one, even though elapsed stays past the
            // duration on every later step. A single long step that jumps over the end still pays.
            if (_countdown != null && !rewarded && elapsed >= REWARDED_DURATION)
            {
                // Set before the reward event is raised, so a handler that looks at this view
                // already finds it rewarded and the countdown over.
                rewarded = true;
                ((SimulatedRewardedAd)ad).EarnReward(new Reward(REWARD_TYPE, 1));
            }
            Refresh();
        }

        /// <summary>
        /// Derives everything shown from elapsed and rewarded, so it can be called at any time and
        /// repeated without harm.
        /// </summary>
        private void Refresh()
        {
            if (_countdown == null)
            {
                // The interstitial's close button counts down its wait, then becomes the close mark.
                float wait = INTERSTITIAL_CLOSE_DELAY - elapsed;
                // Uses the same limit as countdownOver, so the button opens at the moment the back
                // key starts to work.
                close.interactable = wait <= 0f;
                // Rounds up so that 0 is never shown while the button is still shut: with 2.6 left
                // it reads 3, with 0.2 left it reads 1, and at 0 the mark appears.
                _closeLabel.text = wait > 0f ? ((int)MathF.Ceiling(wait)).ToString(System.Globalization.CultureInfo.InvariantCulture) : "×";
                return;
            }
            // Stops at zero, as elapsed may run past the duration.
            float left = MathF.Max(0f, REWARDED_DURATION - elapsed);
            _progress!.fillAmount = elapsed / REWARDED_DURATION;
            // Rounded up like the interstitial's wait: 7.2 left reads as 8. The text changes on
            // rewarded rather than on the time left, so it announces the reward only once it has
            // been granted.
            _countdown.text = rewarded
                ? "特典をゲットしました！ ×でとじてね"
                : $"あと {(int)MathF.Ceiling(left)} 秒で特典がもらえます";
        }

        private static (Canvas canvas, Image card) Card(Runtime runtime, string name)
        {
            // Both kinds share this sorting order; the name only labels the canvas.
            Canvas canvas = SurvivingCanvas(runtime, name, FULLSCREEN_SORTING_ORDER);
            // The dim catches every press: nothing under a full-screen ad can be touched.
            RectTransform dim = Node(runtime, canvas.transform, "Dim", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch(-OVERSCAN);
            // Unlike the decorative panels, this image does not have raycastTarget switched off,
            // because it has to receive the presses. It is made before the card so that the card
            // and its button lie above it.
            dim.gameObject.AddComponent<Image>().color = Graphic.Rgb(30, 20, 14, 190);
            Image card = Panel(runtime, canvas.transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 780f), Cream, 36f);
            card.outlineWidth = 4f;
            card.outlineColor = Edge;
            Tag(runtime, card.transform, new Vector2(0f, 1f), new Vector2(28f, -28f));
            return (canvas, card);
        }

        /// <summary>
        /// Builds the button's looks only; the press is connected in the constructor, where the ad
        /// is known.
        /// </summary>
        private static (Button button, Text label) CloseButton(Runtime runtime, Transform card)
        {
            // The radius of 36 is half of the 72 side, which makes the square panel a circle.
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
            // The parts are listed from back to front. Each ear spans 46 to 110 sideways from the
            // centre and the head reaches 90, so the head, made later, hides the ears' inner
            // edges, and the eyes and nose come on top of it.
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
            // Offsets are relative to the given centre: with the interstitial's (0, -20), the left
            // eye at (-38, 18) lands at (-38, -2). Moving the face therefore needs only a new
            // centre.
            foreach ((string name, Vector2 at, Vector2 size, Vector4 color, float radius) in parts)
                Panel(runtime, parent, name, mid, centre + at, size, color, radius).raycastTarget = false;
        }
    }
}
