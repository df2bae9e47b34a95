/*
 * Assembles the room's interface from code, with positions and sizes in canvas units and y
 * pointing up, so offsets from a top edge are negative. The public build methods create trees of
 * named objects and hand back a root or component for the caller to keep; value labels start empty
 * and are filled elsewhere. The private helpers draw the round and pill-shaped buttons and their
 * icons. Object names are part of the contract: bind walks the buttons already under a canvas and
 * picks them by name, so it has to run after they are built. No mutable state is kept here, just
 * shared colours and sizes.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Growth;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The room's head-up display: the status card at the top (name, chosen title, days, weight, fullness with
/// its bar), a row of small buttons under it (and the diary and desktop buttons below that), four large care buttons at the bottom above the banner, the
/// watch-mode canvas and the titles screen.
/// </summary>
public static class GrowHudBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent, (0, 0) at the lower left and (1, 1) at the upper right,
    /// so offsets from this corner are negative to stay inside.
    /// </summary>
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);

    public static readonly Vector4 INK = GrowTemplates.INK;
    // Both read at 4.5:1 or better on the cream card and its tiles.
    public static readonly Vector4 SOFT_INK = Graphic.Rgb(122, 90, 74);
    public static readonly Vector4 ACCENT = Graphic.Rgb(180, 76, 46);
    /// <summary>
    /// The fourth number is the opacity out of 255: 242 is about 0.95, so a little of the room
    /// shows through.
    /// </summary>
    public static readonly Vector4 CARD = Graphic.Rgb(255, 252, 247, 242);
    public static readonly Vector4 TILE = Graphic.Rgb(255, 240, 226);

    /// <summary>
    /// Also places what hangs below the card: buildButtons derives the small row (-20 - 232 - 14 =
    /// -266) and the diary and desktop buttons (-336) from it. The card's contents use fixed
    /// offsets and do not follow it; the lowest, the forecast line, ends at -222, 10 above the
    /// card's bottom edge.
    /// </summary>
    public const float CARD_HEIGHT = 232f;
    /// <summary>
    /// Diameter of a care button; bigButton uses half of it as the corner radius, which makes the
    /// face a circle.
    /// </summary>
    public const float BIG_BUTTON = 104f;

    public const string DESKTOP_CAPTION = "デスクトップへ";
    public const float DESKTOP_BUTTON_WIDTH = 200f;
    public const string DIARY_CAPTION = "にっき";
    /// <summary>The big buttons' row sits above the advert strip; their captions hang below the faces.</summary>
    public const float MAIN_ROW_BOTTOM = UIBuild.SAFE_BOTTOM - 2f;

    /// <summary>
    /// Lays the card out from the top down: name, chosen title, three tiles, forecast line.
    /// Children made later draw over earlier ones, so tiles come before their labels and the bar's
    /// track before its fill. The titles button is handed out separately because the return value
    /// is the card itself.
    /// </summary>
    public static Image buildStatusView(Transform canvas, out Button degreeButton)
    {
        Image card = UIBuild.panel(canvas, PuppyRoomUIManager.STATUS_VIEW, UIBuild.TopCenter, new Vector2(0f, -20f), new Vector2(600f, CARD_HEIGHT), CARD, radius: 30f);
        card.outlineWidth = 3f;
        card.outlineColor = Graphic.Rgb(232, 180, 146);

        // Tapping the name opens the screen where it is changed.
        Image nameButton = UIBuild.panel(card.transform, "NameButton", UIBuild.TopLeft, new Vector2(16f, -10f), new Vector2(390f, 88f), new Vector4(1f, 1f, 1f, 0f), radius: 20f);
        // The face has zero opacity, so it takes presses without being seen. It covers the name
        // and the title line, from 10 to 98 below the card's top, and stops short of the tiles at
        // 104. bind accepts its name explicitly.
        nameButton.gameObject.AddComponent<Button>();

        string[] headers = { "にっすう", "たいじゅう", "まんぷく" };
        // Left edges, 194 apart: a tile of 172 and a gap of 22. The last one ends at 408 + 172 =
        // 580, leaving the same margin of 20 as on the left of the 600 wide card.
        float[] tileX = { 20f, 214f, 408f };
        const float tileY = -104f, tileW = 172f, tileH = 82f;
        // Stretched over the whole card, so children anchored to its top left use the same
        // coordinates as children of the card. The two label groups below rely on this too.
        RectTransform tiles = UIBuild.node(card.transform, "StatTiles", UIBuild.Center, Vector2.Zero, Vector2.Zero).Stretch();
        for (int i = 0; i < 3; i++)
        {
            Image tile = UIBuild.panel(tiles.transform, "Tile" + i, UIBuild.TopLeft, new Vector2(tileX[i], tileY), new Vector2(tileW, tileH), TILE, radius: 18f);
            tile.raycastTarget = false;
        }

        RectTransform headerLabels = UIBuild.node(card.transform, PuppyRoomUIManager.HEADER_LABELS, UIBuild.Center, Vector2.Zero, Vector2.Zero).Stretch();
        for (int i = 0; i < 3; i++)
        {
            // Inset by 14 on both sides of the tile, hence 172 - 28 = 144 wide; the values below
            // use the same inset and so line up with their headers.
            Text h = UIBuild.label(headerLabels.transform, "HeaderLabel" + i, UIBuild.TopLeft, new Vector2(tileX[i] + 14f, tileY - 8f), new Vector2(tileW - 28f, 28f), headers[i], 22f, bold: true);
            h.color = SOFT_INK;
        }

        RectTransform values = UIBuild.node(card.transform, PuppyRoomUIManager.VALUE_LABELS, UIBuild.Center, Vector2.Zero, Vector2.Zero).Stretch();
        // Ends at 30 + 380 = 410, just before the titles button, whose left edge is at 600 - 20 -
        // 164 = 416. Widening one means moving the other.
        Text name = UIBuild.label(values.transform, "NameValueLabel", UIBuild.TopLeft, new Vector2(30f, -16f), new Vector2(380f, 46f), "", 34f, bold: true);
        name.color = INK;
        // One line: a name longer than the label ends in "…" instead of running over the title below.
        name.overflow = TextOverflow.Ellipsis;
        // Same order as the headers and tileX: one index stands for one column in all three
        // arrays.
        string[] valueNames = { "DaysValueLabel", "SizeValueLabel", "FullnessValueLabel" };
        for (int i = 0; i < 3; i++)
        {
            Text v = UIBuild.label(values.transform, valueNames[i], UIBuild.TopLeft, new Vector2(tileX[i] + 14f, tileY - 34f), new Vector2(tileW - 28f, 38f), "", 29f, bold: true);
            v.color = INK;
        }
        // Looks up the label the loop has just made. The null-forgiving marks hold as long as this
        // string matches the last entry of valueNames, so rename both together.
        Text fullness = values.transform.Find("FullnessValueLabel")!.gameObject.GetComponent<Text>()!;
        // Raised by 4 and made 4 shorter than the other values to make room for the bar: it now
        // ends at -134 - 34 = -168, 2 above the bar's top at -170, where the loop's placement
        // would have ended at -176.
        fullness.rectTransform.Place(new Vector2(tileX[2] + 14f, tileY - 30f), new Vector2(tileW - 28f, 34f));

        // The fullness bar under its value: a soft track and a fill that turns amber, then red, as it empties.
        UIBuild.panel(card.transform, "FullnessTrack", UIBuild.TopLeft, new Vector2(tileX[2] + 14f, tileY - 66f), new Vector2(tileW - 28f, 10f), Graphic.Rgb(236, 222, 210), radius: 5f).raycastTarget = false;
        // Exactly the track's rectangle, and made after it, so the track shows where the fill has
        // been cut away.
        Image bar = UIBuild.panel(card.transform, PuppyRoomUIManager.FULLNESS_BAR, UIBuild.TopLeft, new Vector2(tileX[2] + 14f, tileY - 66f), new Vector2(tileW - 28f, 10f), Graphic.Rgb(122, 196, 120), radius: 5f);
        bar.raycastTarget = false;
        // A filled image is cropped by its fill amount, so showing a new fullness needs no change
        // to the bar's size or position.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;

        // Under the tiles, ending under the fullness: how long until the puppy is hungry, or would run away.
        Text forecast = UIBuild.label(card.transform, PuppyRoomUIManager.HUNGER_LABEL, UIBuild.TopLeft, new Vector2(20f, tileY - 88f), new Vector2(560f, 30f), "", 22f, bold: true);
        // The label runs from 20 to 580, so text aligned right ends at the right edge of the
        // fullness tile whatever its length.
        forecast.alignment = TextAnchor.MiddleRight;
        forecast.color = SOFT_INK;
        forecast.raycastTarget = false;

        Text degree = UIBuild.label(card.transform, PuppyRoomUIManager.DEGREE_LABEL, UIBuild.TopLeft, new Vector2(30f, -62f), new Vector2(380f, 30f), "", 22f, bold: true);
        degree.color = ACCENT;

        Image titles = UIBuild.panel(card.transform, "DegreeButton", TopRight, new Vector2(-20f, -22f), new Vector2(164f, 58f), Graphic.Rgb(255, 214, 120), radius: 29f);
        titles.outlineWidth = 3f;
        titles.outlineColor = Graphic.Rgb(236, 170, 72);
        degreeButton = titles.gameObject.AddComponent<Button>();
        Text titlesText = UIBuild.label(titles.transform, "Text", UIBuild.Center, Vector2.Zero, Vector2.Zero, "★ しょうごう", 22f, bold: true);
        // Fills the button, replacing the zero size given at creation; the centred text then
        // follows the button's size.
        titlesText.rectTransform.Stretch();
        titlesText.alignment = TextAnchor.MiddleCenter;
        titlesText.color = Graphic.Rgb(120, 70, 20);
        return card;
    }

    /// <summary>All the HUD's buttons under "ButtonsView"; the review button starts hidden.</summary>
    public static RectTransform buildButtons(Transform canvas)
    {
        // Covers the whole canvas, so the anchors of the rows and buttons inside refer to the
        // canvas edges.
        RectTransform view = UIBuild.node(canvas, PuppyRoomUIManager.BUTTONS_VIEW, UIBuild.Center, Vector2.Zero, Vector2.Zero).Stretch();

        // The 150 of height holds a face of 104 and the caption under it: the caption reaches 40
        // below the face, which leaves 6 above the row's bottom edge.
        RectTransform main = UIBuild.node(view.transform, "MainRow", BottomCenter, new Vector2(0f, MAIN_ROW_BOTTOM), new Vector2(620f, 150f));
        HorizontalLayoutGroup mainLine = main.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Extra room is not shared out among the children, so the faces keep their size and the
        // gap stays at the spacing set below. Four faces and three gaps take 4 × 104 + 3 × 46 =
        // 554 of the 620.
        mainLine.childForceExpandMain = false;
        mainLine.childForceExpandCross = false;
        // Faces hang from the top of the row, which keeps the space for the captions below them.
        mainLine.childAlignment = TextAnchor.UpperCenter;
        // Captions are 112 wide on faces of 104 and stick out by 4 on each side, so 46 between
        // faces leaves 38 between captions.
        mainLine.spacing = 46f;
        bigButton(main.transform, "FoodButton", "ごはん", Graphic.Rgb(246, 162, 96), foodIcon);
        bigButton(main.transform, "PlayItemButton", "おもちゃ", Graphic.Rgb(238, 112, 118), ballIcon);
        bigButton(main.transform, "ParkButton", "さんぽ", Graphic.Rgb(112, 186, 120), pawIcon);
        bigButton(main.transform, "PictureButton", "しゃしん", Graphic.Rgb(112, 164, 226), cameraIcon);

        // Starts 14 below the card. The four buttons visible at first take 4 × 138 + 3 × 12 = 588
        // of the 600.
        RectTransform sub = UIBuild.node(view.transform, "SubRow", UIBuild.TopCenter, new Vector2(0f, -20f - CARD_HEIGHT - 14f), new Vector2(600f, 58f));
        HorizontalLayoutGroup subLine = sub.gameObject.AddComponent<HorizontalLayoutGroup>();
        subLine.childForceExpandMain = false;
        subLine.childForceExpandCross = false;
        subLine.spacing = 12f;
        smallButton(sub.transform, "DecorationButton", "きせかえ", Graphic.Rgb(244, 150, 180));
        smallButton(sub.transform, "ADButton", "ガチャ", Graphic.Rgb(250, 190, 80));
        smallButton(sub.transform, "WatchButton", "ながめる", Graphic.Rgb(130, 190, 220));
        smallButton(sub.transform, "SettingButton", "せってい", Graphic.Rgb(170, 160, 150));
        // Inactive from the start, yet still wired, because bind includes inactive buttons in its
        // search.
        smallButton(sub.transform, "ReviewButton", "レビュー", Graphic.Rgb(150, 200, 130)).SetActive(false);

        // Out onto the desktop: at the right under the small buttons, clear of the ticker and the puppy's middle of the room.
        Image desktop = UIBuild.panel(view.transform, PuppyRoomUIManager.DESKTOP_BUTTON, new Vector2(1f, 1f), new Vector2(-20f, -20f - CARD_HEIGHT - 14f - 58f - 12f),
            new Vector2(DESKTOP_BUTTON_WIDTH, 56f), Graphic.Rgb(255, 252, 246, 240), radius: 28f);
        desktop.outlineWidth = 3f;
        desktop.outlineColor = Graphic.Rgb(168, 150, 220);
        desktop.gameObject.AddComponent<Button>();
        // Narrower than the button by 10 on each side, so the caption keeps off the rounded ends.
        Text label = UIBuild.label(desktop.transform, "Caption", UIBuild.Center, Vector2.Zero, new Vector2(DESKTOP_BUTTON_WIDTH - 20f, 50f), DESKTOP_CAPTION, 22f, bold: true);
        label.alignment = TextAnchor.MiddleCenter;
        label.color = INK;

        // The diary: at the left, across from the desktop button.
        GameObject diary = smallButton(view.transform, PuppyRoomUIManager.DIARY_BUTTON, DIARY_CAPTION, Graphic.Rgb(200, 150, 110));
        // smallButton leaves the placing to a row's layout group. The parent here is the plain
        // view, so the button has to be anchored and positioned by hand.
        RectTransform diaryRect = diary.GetComponent<RectTransform>()!;
        // Anchors and pivot go together: with all three at the top left, the position below is
        // that of the button's own top left corner.
        diaryRect.anchorMin = diaryRect.anchorMax = diaryRect.pivot = UIBuild.TopLeft;
        // Comes to -336, the same height as the desktop button; change both sums together.
        diaryRect.anchoredPosition = new Vector2(20f, -20f - CARD_HEIGHT - 14f - 58f - 12f);
        return view;
    }

    /// <summary>
    /// The button component and the name sit on the face itself, which is the object bind matches.
    /// The position is left at zero because the row's layout group sets it. The accent colour goes
    /// to the outline, the caption's back and the icon callback.
    /// </summary>
    private static GameObject bigButton(Transform row, string name, string caption, Vector4 color, Action<Transform, Vector4> icon)
    {
        Image face = UIBuild.panel(row, name, UIBuild.Center, Vector2.Zero, new Vector2(BIG_BUTTON, BIG_BUTTON), Graphic.Rgb(255, 252, 246), radius: BIG_BUTTON / 2f);
        face.outlineWidth = 6f;
        face.outlineColor = color;
        face.gameObject.AddComponent<Button>();
        // Tells the row's layout group how wide the button wants to be.
        face.gameObject.AddComponent<LayoutElement>().preferredWidth = BIG_BUTTON;
        RectTransform art = UIBuild.node(face.transform, "Icon", UIBuild.Center, new Vector2(0f, 2f), new Vector2(70f, 70f));
        icon(art.transform, color);

        // Its bottom edge is 40 below the face and it is 36 high, so a gap of 4 stays between face
        // and caption.
        Image pill = UIBuild.panel(face.transform, "CaptionBack", new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(112f, 36f), color, radius: 18f);
        Text text = UIBuild.label(pill.transform, "Caption", UIBuild.Center, Vector2.Zero, Vector2.Zero, caption, 22f, bold: true);
        text.rectTransform.Stretch();
        text.alignment = TextAnchor.MiddleCenter;
        // White on these pastel faces measured 2.0–2.9:1; the deep brown reads on every one of them.
        text.color = GrowTemplates.LABEL_INK;
        return face.gameObject;
    }

    /// <summary>
    /// Serves both as a member of the small row, where the layout group places it, and on its own
    /// for the diary button, whose caller then repositions it.
    /// </summary>
    private static GameObject smallButton(Transform row, string name, string caption, Vector4 color)
    {
        Image pill = UIBuild.panel(row, name, UIBuild.Center, Vector2.Zero, new Vector2(138f, 56f), Graphic.Rgb(255, 252, 246, 240), radius: 28f);
        pill.outlineWidth = 3f;
        pill.outlineColor = color;
        pill.gameObject.AddComponent<Button>();
        pill.gameObject.AddComponent<LayoutElement>().preferredWidth = 138f;
        Image dot = UIBuild.panel(pill.transform, "Dot", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(18f, 18f), color, radius: 9f);
        // With the pivot at the middle of the left edge, x is where the dot starts: it covers 14
        // to 32, and the caption follows from 36 to 134 in a pill of 138.
        dot.rectTransform.pivot = new Vector2(0f, 0.5f);
        dot.raycastTarget = false;
        Text text = UIBuild.label(pill.transform, "Caption", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(98f, 50f), caption, 22f, bold: true);
        text.rectTransform.pivot = new Vector2(0f, 0.5f);
        text.alignment = TextAnchor.MiddleCenter;
        text.color = INK;
        return pill.gameObject;
    }

    /// <summary>
    /// One piece of an icon, centred on the icon's middle. It ignores presses so that the button's
    /// face behind it receives them. A radius of half the shorter side gives fully rounded ends,
    /// and a circle when both sides are equal.
    /// </summary>
    private static Image shape(Transform parent, string name, Vector2 at, Vector2 size, Vector4 color, float radius)
    {
        Image i = UIBuild.panel(parent, name, UIBuild.Center, at, size, color, radius);
        i.raycastTarget = false;
        return i;
    }

    /// <summary>
    /// Keeps its own colours whatever accent is passed; the parameter is there because bigButton
    /// calls each icon through the same delegate type.
    /// </summary>
    private static void foodIcon(Transform t, Vector4 color)
    {
        Vector4 kibble = Graphic.Rgb(186, 116, 64);
        shape(t, "Kibble0", new Vector2(-14f, 6f), new Vector2(20f, 18f), kibble, 9f);
        shape(t, "Kibble1", new Vector2(12f, 6f), new Vector2(20f, 18f), kibble, 9f);
        shape(t, "Kibble2", new Vector2(-1f, 14f), new Vector2(20f, 18f), Graphic.Rgb(206, 140, 82), 9f);
        // Made after the kibble so that it hides the lower edge: the front pieces reach down to
        // -3, while the rim covers -7 to 3. The food then seems to lie inside the bowl.
        shape(t, "Rim", new Vector2(0f, -2f), new Vector2(62f, 10f), Graphic.Rgb(120, 178, 228), 5f);
        shape(t, "Bowl", new Vector2(0f, -16f), new Vector2(50f, 22f), Graphic.Rgb(120, 178, 228), 11f);
    }

    private static void ballIcon(Transform t, Vector4 color)
    {
        shape(t, "Ball", Vector2.Zero, new Vector2(52f, 52f), Graphic.Rgb(236, 76, 82), 26f);
        // Slightly narrower than the ball's 52, so its ends stay within the round outline.
        shape(t, "Stripe", Vector2.Zero, new Vector2(50f, 10f), Graphic.Rgb(255, 236, 200), 5f);
        shape(t, "Shine", new Vector2(-11f, 12f), new Vector2(12f, 10f), new Vector4(1f, 1f, 1f, 0.75f), 5f);
    }

    /// <summary>
    /// Drawn in the button's accent colour, so the paw changes along with the outline and the
    /// caption's back.
    /// </summary>
    private static void pawIcon(Transform t, Vector4 color)
    {
        shape(t, "Pad", new Vector2(0f, -9f), new Vector2(36f, 30f), color, 15f);
        // Offsets of x and y from the icon's middle, mirrored left to right: the outer toes sit at
        // 9 and the inner ones at 20, forming an arc over the pad.
        float[][] toes = { new[] { -21f, 9f }, new[] { -8f, 20f }, new[] { 8f, 20f }, new[] { 21f, 9f } };
        for (int i = 0; i < toes.Length; i++) shape(t, "Toe" + i, new Vector2(toes[i][0], toes[i][1]), new Vector2(14f, 16f), color, 7f);
    }

    private static void cameraIcon(Transform t, Vector4 color)
    {
        shape(t, "Top", new Vector2(-10f, 15f), new Vector2(22f, 12f), Graphic.Rgb(90, 110, 140), 4f);
        // Overlaps the top piece, which spans 9 to 21 while the body reaches up to 16; the shared
        // colour makes the two read as one outline.
        shape(t, "Body", new Vector2(0f, -3f), new Vector2(60f, 38f), Graphic.Rgb(90, 110, 140), 10f);
        shape(t, "Lens", new Vector2(2f, -3f), new Vector2(26f, 26f), Graphic.Rgb(220, 234, 250), 13f);
        shape(t, "LensInner", new Vector2(2f, -3f), new Vector2(12f, 12f), Graphic.Rgb(70, 90, 120), 6f);
    }

    /// <summary>What the player sees instead of the interface while just watching: a press anywhere brings it back.</summary>
    public static Canvas buildWatchModeCanvas()
    {
        // A canvas of its own, with a sorting order that puts it over canvases of a lower order.
        // It is not hidden here, so the caller decides when it shows.
        Canvas watch = UIBuild.canvas(PuppyRoomUIManager.WATCH_MODE_CANVAS, sortingOrder: 10);
        // Catches the press that ends watch mode, so it does not also call the puppy or throw a toy.
        Image catcher = UIBuild.panel(watch.transform, "TapCatcher", UIBuild.Center, Vector2.Zero, Vector2.Zero, new Vector4(1f, 1f, 1f, 0f));
        // The negative inset pushes the catcher past the canvas edges, so presses at the very
        // border are caught as well.
        catcher.rectTransform.Stretch(-GrowTemplates.OVERLAY_OVERSCAN);
        Image hintBack = UIBuild.panel(watch.transform, "WatchHintBack", BottomCenter, new Vector2(0f, 120f), new Vector2(300f, 56f), Graphic.Rgb(80, 60, 50, 120), radius: 28f);
        // Lets a press on the hint's back go through to the catcher behind it.
        hintBack.raycastTarget = false;
        Text hint = UIBuild.label(hintBack.transform, "WatchHint", UIBuild.Center, Vector2.Zero, Vector2.Zero, "タップでもどる", 24f, bold: true);
        hint.rectTransform.Stretch();
        hint.alignment = TextAnchor.MiddleCenter;
        hint.color = Vector4.One;
        return watch;
    }

    /// <summary>The titles screen, hidden: a dimmed overlay, a card with the count, the scrolling rows and a close button.</summary>
    public static GrowDegreeListView buildDegreeListView(Transform canvas)
    {
        (Image root, RectTransform frame, Image card) = GrowTemplates.buildPanelShell(canvas, "DegreeListView", "Container", new Vector2(0f, 10f), new Vector2(590f, 960f));

        // The parts stack downwards from the card's top: heading 28 to 76, count 78 to 108, help
        // 110 to 140, rows 150 to 830. The remaining 130 of the 960 is left for the close button.
        Text heading = UIBuild.label(card.transform, "Heading", UIBuild.TopCenter, new Vector2(0f, -28f), new Vector2(520f, 48f), "しょうごう", 36f, bold: true);
        heading.alignment = TextAnchor.MiddleCenter;
        heading.color = INK;
        Text count = UIBuild.label(card.transform, "CountLabel", UIBuild.TopCenter, new Vector2(0f, -78f), new Vector2(520f, 30f), "", 22f, bold: true);
        count.alignment = TextAnchor.MiddleCenter;
        count.color = SOFT_INK;
        Text help = UIBuild.label(card.transform, "HelpLabel", UIBuild.TopCenter, new Vector2(0f, -110f), new Vector2(520f, 30f), "♥ をえらぶと、なまえの下に表示されます", 22f);
        help.alignment = TextAnchor.MiddleCenter;
        help.color = SOFT_INK;

        Image viewport = UIBuild.panel(card.transform, "Viewport", UIBuild.TopCenter, new Vector2(0f, -150f), new Vector2(550f, 680f), Graphic.Rgb(250, 240, 230), radius: 20f);
        // Clips the rows to the viewport; without it, scrolled rows would be drawn over the
        // heading and the close button.
        viewport.gameObject.AddComponent<RectMask2D>();
        // Starts with no height because it has no rows yet. Its width of 530 equals that of a row
        // from buildDegreeNode and leaves 10 on each side of the viewport.
        RectTransform content = UIBuild.node(viewport.transform, "Content", UIBuild.TopCenter, Vector2.Zero, new Vector2(530f, 0f));
        ScrollRect scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport.rectTransform;

        // A child of the viewport and not of the content, so it stays centred and does not scroll
        // with the rows.
        Text empty = UIBuild.label(viewport.transform, "EmptyLabel", UIBuild.Center, Vector2.Zero, new Vector2(500f, 80f), GrowDegreeListView.LOAD_FAILED, 24f, bold: true);
        empty.alignment = TextAnchor.MiddleCenter;
        empty.color = SOFT_INK;
        empty.gameObject.SetActive(false);

        Button closeButton = GrowTemplates.buildCloseButton(card.transform, 30f);

        GrowDegreeListView view = root.gameObject.AddComponent<GrowDegreeListView>();
        view.content = content;
        view.scroll = scroll;
        view.countLabel = count;
        view.emptyLabel = empty;
        // Wired straight to the view, so closing does not depend on bind accepting this button's
        // name.
        closeButton.onClick.AddListener(view.hide);
        // Hidden last, once the view holds its references and the close button is wired.
        root.gameObject.SetActive(false);
        return view;
    }

    /// <summary>One title row: "Title", "Description" and, on the right, "Toggle" with its mark "Check".</summary>
    public static GameObject buildDegreeNode()
    {
        // Made without a parent: the caller has to put the row into a list. The width matches the
        // 530 of the list's content.
        Image row = UIBuild.panel(null, "DegreeNode", UIBuild.TopCenter, Vector2.Zero, new Vector2(530f, GrowDegreeListView.ROW_HEIGHT), GrowDegreeListView.EARNED_ROW, radius: 22f);
        row.outlineWidth = 2f;
        row.outlineColor = Graphic.Rgb(240, 212, 190);
        Text title = UIBuild.label(row.transform, "Title", UIBuild.TopLeft, new Vector2(24f, -14f), new Vector2(400f, 40f), "", 28f, bold: true);
        title.color = INK;
        // Two lines where a description is longer than the row is wide.
        Text description = UIBuild.label(row.transform, "Description", UIBuild.TopLeft, new Vector2(24f, -54f), new Vector2(410f, 54f), "", 22f);
        description.lineSpacing = 1.2f;
        description.color = SOFT_INK;

        // Its left edge is at 530 - 24 - 60 = 446, 12 past the end of the description at 24 + 410
        // = 434, so long descriptions do not run under it.
        Image box = UIBuild.panel(row.transform, "Toggle", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(60f, 60f), Vector4.One, radius: 16f);
        box.outlineWidth = 3f;
        box.outlineColor = Graphic.Rgb(236, 170, 140);
        box.gameObject.AddComponent<Button>();
        // Deep enough for the white heart to read on it.
        Image check = UIBuild.panel(box.transform, "Check", UIBuild.Center, Vector2.Zero, new Vector2(44f, 44f), Graphic.Rgb(196, 64, 108), radius: 12f);
        // The mark covers most of the box, so it must let presses through to the button on the
        // box.
        check.raycastTarget = false;
        Text heart = UIBuild.label(check.transform, "Mark", UIBuild.Center, new Vector2(0f, 1f), Vector2.Zero, "♥", 30f, bold: true);
        heart.rectTransform.Stretch();
        heart.alignment = TextAnchor.MiddleCenter;
        heart.color = Vector4.One;
        // A new row starts unmarked.
        check.gameObject.SetActive(false);

        // Added after the named children, so they already exist when the component arrives.
        row.gameObject.AddComponent<GrowDegreeNode>();
        return row.gameObject;
    }

    /// <summary>Binds every HUD button to the manager, each passing its own object.</summary>
    public static void bind(PuppyRoomUIManager ui, Transform canvas)
    {
        // Includes inactive objects, so buttons on hidden screens are wired too. Call this once
        // per canvas: a second call would add a second listener and one press would run the
        // handler twice.
        foreach (Button b in canvas.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            string name = b.gameObject.name;
            // IndexOf gives -1 for a name not in the list. Such a button is skipped unless it is
            // one of the two extra names, so a new button needs its name in BUTTON_NAMES to be
            // wired here.
            if (Array.IndexOf(PuppyRoomUIManager.BUTTON_NAMES, name) < 0 && name != "NameButton" && name != "CallButton") continue;
            GameObject go = b.gameObject;
            b.onClick.AddListener(() => ui.onClickButton(go));
        }
    }

    /// <summary>
    /// The heart meter: a heart and a pink bar in a small card, hidden until stroking starts. <paramref name="scale"/>
    /// 1 is the room's size; the desktop's small window draws it smaller.
    /// </summary>
    public static RectTransform buildReactionView(Canvas canvas, Vector2 position, float scale)
    {
        // The position is used as given, while sizes and inner offsets are multiplied by the
        // scale: at 0.5 the view is 200 by 45 but stays at the same point.
        RectTransform view = UIBuild.node(canvas.transform, "ReactionView", UIBuild.Center, position, new Vector2(400f, 90f) * scale);
        Image meter = UIBuild.panel(view.transform, "Meter", UIBuild.Center, Vector2.Zero, new Vector2(400f, 90f) * scale, Graphic.Rgb(255, 250, 246, 235), radius: 45f * scale);
        // The outline does not shrink below 2: at scale 0.5 it would be 1.5 and becomes 2. The
        // floor applies below a scale of two thirds.
        meter.outlineWidth = MathF.Max(2f, 3f * scale);
        meter.outlineColor = Graphic.Rgb(244, 170, 190);

        // At scale 1 the heart covers 22 to 86 and the track starts at 400 - 28 - 284 = 88, so the
        // two stay apart at other scales as well.
        Text heart = UIBuild.label(meter.transform, "Heart", new Vector2(0f, 0.5f), new Vector2(22f, 2f) * scale, new Vector2(64f, 70f) * scale, "♥", 56f * scale, bold: true);
        heart.rectTransform.pivot = new Vector2(0f, 0.5f);
        heart.alignment = TextAnchor.MiddleCenter;
        heart.color = Graphic.Rgb(240, 96, 132);

        UIBuild.panel(meter.transform, "Track", new Vector2(1f, 0.5f), new Vector2(-28f, 0f) * scale, new Vector2(284f, 34f) * scale, Graphic.Rgb(252, 224, 232), radius: 17f * scale);
        Image content = UIBuild.panel(meter.transform, "Content", new Vector2(1f, 0.5f), new Vector2(-28f, 0f) * scale, new Vector2(284f, 34f) * scale, Graphic.Rgb(244, 118, 150), radius: 17f * scale);
        content.type = ImageType.Filled;
        content.fillMethod = FillMethod.Horizontal;
        // Starts empty, with just the track showing.
        content.fillAmount = 0f;

        // Strokes land on the puppy behind the meter; the meter must not catch them.
        foreach (Graphic g in view.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.raycastTarget = false;

        // Sits on the canvas and not on the view, because the view is switched off below and a
        // component on it would go inactive with it.
        PuppyReactionUIManager manager = canvas.gameObject.AddComponent<PuppyReactionUIManager>();
        manager.reactionView = view.gameObject;
        manager.meter = meter.gameObject;
        view.gameObject.SetActive(false);
        return view;
    }
}
