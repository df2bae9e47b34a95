/*
 * Builds the settings panel from fixed coordinates and hands the parts that change later to a
 * PuppySettingUIManager. build goes down the card from top to bottom; a row method takes its y as
 * a negative distance from the card's top edge and returns the object the manager will hold.
 * senseGroup and loginStartRow also receive the manager, because they have inner parts to store in
 * it besides the row they return. Controls get no listener while they are made: bind runs after
 * the last one, finds them by component type and chooses the handler by object name. Hiding the
 * panel is the final step, and the class itself keeps nothing but constants.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The settings panel, hidden: a dimmed overlay and the card "Frame" that slides, holding the name field, the
/// volume slider, the voice-input switch with its microphone pictures, the sensitivity slider with the live level
/// bar, the unfocused window's frame rate, the picture (with a note under its caption while a change waits for the next start), the start at login (shown only for an installed game), the reset
/// button, the three links and the close button; and the screen component bound to them.
/// </summary>
public static class GrowSettingBuilder
{
    public static readonly Vector4 INK = GrowTemplates.INK;
    public static readonly Vector4 SOFT_INK = GrowHudBuilder.SOFT_INK;
    /// <summary>
    /// Shared more widely than its name says: the slider tracks, the level bar's track, the
    /// microphone switch's base and the resting face of the language, frame rate, quality and login
    /// mode buttons. A change here recolours them together.
    /// </summary>
    public static readonly Vector4 TRACK = Graphic.Rgb(240, 226, 214);
    public static readonly Vector4 FILL = Graphic.Rgb(246, 162, 96);
    public static readonly Vector4 MIC_ON = Graphic.Rgb(120, 192, 124);
    /// <summary>
    /// Also the face the login switch is built with, so that "off" looks the same there as on the
    /// microphone switch.
    /// </summary>
    public static readonly Vector4 MIC_OFF = Graphic.Rgb(200, 176, 164);
    // Deep enough to read at 4.5:1 on white and on the cream card.
    public static readonly Vector4 RESET = Graphic.Rgb(190, 62, 58);

    /// <summary>
    /// With ROW_WIDTH this leaves (584 - 520) / 2 = 32 units free on either side of the rows.
    /// </summary>
    public const float CARD_WIDTH = 584f;
    /// <summary>
    /// Spent almost to the last unit: the lower link row ends 912 + 40 = 952 below the top, and the
    /// close button, 64 high and 12 above the bottom edge, begins at 1034 - 76 = 958. A taller row
    /// higher up therefore needs this height and the y values below it changed together.
    /// </summary>
    public const float CARD_HEIGHT = 1034f;
    /// <summary>Above centre, so the card clears the advert strip at the bottom and still fits under the top.</summary>
    public const float CARD_Y = 45f;
    /// <summary>
    /// Rows are centred and place their children from the row's middle, so the usable x runs from
    /// -260 to 260.
    /// </summary>
    public const float ROW_WIDTH = 520f;
    /// <summary>
    /// Two units more than BUTTON_HEIGHT above and below. With rows 4 apart, buttons in
    /// neighbouring rows stand 8 apart.
    /// </summary>
    public const float ROW_HEIGHT = 46f;
    public const float BUTTON_HEIGHT = 42f;
    public const float LINK_HEIGHT = 40f;
    /// <summary>
    /// Taken off the top row before the language buttons get their share: languageRow works with
    /// 520 - 180 - 4 = 336 units. Widening the heading narrows those buttons.
    /// </summary>
    public const float HEADING_WIDTH = 180f;

    /// <summary>
    /// Needs a current Runtime, since the offered languages come from Runtime.Require(). Each call
    /// makes another panel and another manager; nothing here looks for an earlier one. The result
    /// is hidden but fully bound, so showing it takes no more than activating settingView.
    /// </summary>
    public static PuppySettingUIManager build(Transform canvas)
    {
        (Image root, RectTransform frame, Image card) = GrowTemplates.buildPanelShell(canvas, "SettingView", "Frame", new Vector2(0f, CARD_Y), new Vector2(CARD_WIDTH, CARD_HEIGHT));
        Transform c = card.transform;

        // The heading on the left of the top row, the language on its right: the card has no height to spare.
        Text heading = UIBuild.label(c, "Heading", UIBuild.TopLeft, new Vector2((CARD_WIDTH - ROW_WIDTH) / 2f + 6f, -20f), new Vector2(HEADING_WIDTH, 46f), "せってい", 38f, bold: true);
        heading.alignment = TextAnchor.MiddleLeft;
        heading.color = INK;

        // Made as an object of its own, not under the panel's root, so hiding the panel does not
        // switch the manager off with it. Its fields are filled in after AddComponent returns:
        // code the component runs while being added finds them unset.
        var ui = new GameObject("PuppySettingUIManager").AddComponent<PuppySettingUIManager>();
        ui.settingView = root.gameObject;
        // The same y as the heading, because both share the top row: the heading keeps to the left
        // and this row is pushed against the right edge.
        ui.languageRow = languageRow(c, -20f, Runtime.Require().texts.languages);

        caption(c, "NameCaption", -80f, "なまえ");
        ui.nameInputField = nameField(c, -112f);

        caption(c, "SoundCaption", -198f, "おとの大きさ");
        // The icons are centred 24 in from the row's ends, at -236 and 236, and are 44 wide, so
        // they reach in to 214. The slider's 360 reaches out to 180, which leaves 34 between a
        // handle at mid-range travel and neither icon covered.
        RectTransform soundRow = UIBuild.node(c, "SoundRow", UIBuild.TopCenter, new Vector2(0f, -230f), new Vector2(ROW_WIDTH, 56f));
        speakerIcon(soundRow.transform, new Vector2(-ROW_WIDTH / 2f + 24f, 0f), muted: true);
        speakerIcon(soundRow.transform, new Vector2(ROW_WIDTH / 2f - 24f, 0f), muted: false);
        ui.soundSlider = slider(soundRow.transform, "Slider", new Vector2(360f, 56f)).gameObject;

        caption(c, "MicCaption", -300f, "こえでよぶ");
        ui.micButtons = micSwitch(c, -332f);

        // Covers 442 to 652 below the top, and the frame rate row starts at 656. The hint made
        // next lies inside this same space, so the manager holds both objects to show one in place
        // of the other.
        ui.micSense = senseGroup(c, -442f, ui);
        // In the sensitivity's place while voice input is off.
        Text micHint = UIBuild.label(c, "MicHint", UIBuild.TopCenter, new Vector2(0f, -470f), new Vector2(ROW_WIDTH, 80f), "オンにすると、こえでこいぬをよべます。{br}よぶと、こいぬがかけよってきます。".Replace("{br}", "\n"), 22f);
        micHint.alignment = TextAnchor.MiddleCenter;
        micHint.color = SOFT_INK;
        ui.micHint = micHint.gameObject;

        // Rows of 46 with 4 between: the card holds no more height than it has (it reaches the advert strip).
        ui.frameRateRow = frameRateRow(c, -656f);
        (ui.qualityRow, ui.qualityNote) = qualityRow(c, -706f);
        // Rows stand at fixed heights with no layout group around them: when this one is hidden
        // its 46 units stay empty and the reset button below does not move up.
        ui.loginStartRow = loginStartRow(c, -756f, ui);

        Image reset = pill(c, "ResetButton", new Vector2(0f, -810f), new Vector2(340f, 52f), Vector4.One, RESET, "データをリセット", 26f, RESET);
        // pill sets the colour of the edge but not its width, so the width is given here.
        reset.outlineWidth = 3f;

        // Two rows: at a readable size the three links are wider than the card.
        RectTransform links = linkRow(c, "Links", -868f);
        ui.policyLinkButton = linkButton(links.transform, "PolicyLinkButton", "プライバシーポリシー", 260f);
        RectTransform apps = linkRow(c, "AppLinks", -912f);
        // The two app links take 190 + 14 + 190 = 394 of the row's 520. Adding the 260 of the
        // policy link and another gap of 14 would make 668, past the card's 584.
        ui.applinkAlphaButton = linkButton(apps.transform, "ApplinkAlphaButton", "ほかのアプリ①", 190f);
        ui.applinkBetaButton = linkButton(apps.transform, "ApplinkBetaButton", "ほかのアプリ②", 190f);

        Image close = UIBuild.panel(c, "CloseButton", GrowHudBuilder.BottomCenter, new Vector2(0f, 12f), new Vector2(240f, 64f), GrowTemplates.BUTTON_FACE, radius: 32f);
        close.outlineWidth = 3f;
        close.outlineColor = GrowTemplates.BUTTON_EDGE;
        close.gameObject.AddComponent<Button>();
        Text closeText = UIBuild.label(close.transform, "Text", UIBuild.Center, Vector2.Zero, Vector2.Zero, "とじる", 30f, bold: true);
        closeText.rectTransform.Stretch();
        closeText.alignment = TextAnchor.MiddleCenter;
        closeText.color = GrowTemplates.LABEL_INK;

        // Has to come after the last control: bind walks the finished tree once, and a button or
        // slider added later would have no handler.
        bind(ui, root.transform);
        // Hidden only now, with the parts made and bound. The manager keeps the root in
        // settingView and can bring it back.
        root.gameObject.SetActive(false);
        return ui;
    }

    /// <summary>Every control to the screen's handlers, each passing its own object, as the scene binds them.</summary>
    private static void bind(PuppySettingUIManager ui, Transform root)
    {
        // Inactive objects are searched too, so a control inside a branch that is hidden at this
        // moment still gets its handler.
        foreach (Button b in root.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            // Declared inside the loop so that each listener captures its own object. One variable
            // shared by the whole loop would make every button report the last one.
            GameObject go = b.gameObject;
            if (go.name is "PolicyLinkButton" or "ApplinkAlphaButton" or "ApplinkBetaButton") b.onClick.AddListener(() => ui.onClickLinkButton(go));
            else b.onClick.AddListener(() => ui.onUIEvent(go));
        }
        // Finds both the volume slider and the sensitivity slider. The new value is dropped and
        // the slider's object passed on, so the handler has to read the value from the component.
        foreach (Slider s in root.gameObject.GetComponentsInChildren<Slider>(includeInactive: true))
        {
            GameObject go = s.gameObject;
            s.onValueChanged.AddListener(_ => ui.onUIEvent(go));
        }
        // The name field reports in two ways: the text itself on each change, through onNameTyped,
        // and the field's object when editing ends, through onUIEvent like the other controls.
        // Without an InputField neither is bound.
        InputField? field = ui.nameInputField?.GetComponent<InputField>();
        if (field != null)
        {
            field.onValueChanged.AddListener(ui.onNameTyped);
            field.onEndEdit.AddListener(_ => ui.onUIEvent(field.gameObject));
        }
    }

    /// <summary>
    /// "ことば" and one button per offered language ("LanguageJaButton", "LanguageEnButton", …), each named in its own
    /// language and never translated, so a player who reads only one of them finds it.
    /// </summary>
    private static GameObject languageRow(Transform card, float y, IReadOnlyList<string> languages)
    {
        const float gap = 8f, captionWidth = 120f;
        // 336 units remain beside the heading. The row is centred at 260 - 168 = 92, which puts
        // its right edge on 260, in line with the rows further down.
        float width = ROW_WIDTH - HEADING_WIDTH - 4f;
        RectTransform row = UIBuild.node(card, "LanguageRow", UIBuild.TopCenter, new Vector2(ROW_WIDTH / 2f - width / 2f, y), new Vector2(width, ROW_HEIGHT));
        Text cap = UIBuild.label(row.transform, "LanguageCaption", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(captionWidth, ROW_HEIGHT), PuppySettingUIManager.LANGUAGE_CAPTION, 22f, bold: true);
        // The pivot moves to the left edge, so the position given above measures to the caption's
        // left side and not to its middle.
        cap.rectTransform.pivot = new Vector2(0f, 0.5f);
        cap.alignment = TextAnchor.MiddleRight;
        cap.color = SOFT_INK;
        int count = languages.Count;
        // One gap is counted per button, the one between the caption and the first button
        // included. Two languages get (336 - 120 - 16) / 2 = 100, exactly the upper limit; three
        // get (336 - 120 - 24) / 3 = 64. With an empty list the divisor stays 1 and the loop makes
        // no button.
        float buttonWidth = Math.Min(100f, (width - captionWidth - gap * count) / Math.Max(1, count));
        for (int i = 0; i < count; i++)
        {
            // Counts back from the right edge so the last button ends on it. With two buttons of
            // 100 the centres are 168 - 216 + 8 + 50 = 10 and 168 - 108 + 8 + 50 = 118; the second
            // reaches 118 + 50 = 168, half the row's width.
            float x = width / 2f - (count - i) * (buttonWidth + gap) + gap + buttonWidth / 2f;
            Image face = UIBuild.panel(row.transform, PuppySettingUIManager.languageButton(languages[i]), UIBuild.Center, new Vector2(x, 0f), new Vector2(buttonWidth, BUTTON_HEIGHT), TRACK, radius: BUTTON_HEIGHT / 2f);
            face.outlineWidth = 2f;
            face.outlineColor = Graphic.Rgb(210, 196, 186);
            face.gameObject.AddComponent<Button>();
            Text t = UIBuild.label(face.transform, "Text", UIBuild.Center, Vector2.Zero, Vector2.Zero, PuppySettingUIManager.languageName(languages[i]), 22f, bold: true);
            t.rectTransform.Stretch();
            t.alignment = TextAnchor.MiddleCenter;
            t.color = GrowTemplates.LABEL_INK;
            t.translate = false;
        }
        return row.gameObject;
    }

    /// <summary>A caption on the left and, on the right, one small button per offered rate ("FrameRate30Button" and so on).</summary>
    private static GameObject frameRateRow(Transform card, float y)
    {
        RectTransform row = UIBuild.node(card, "FrameRateRow", UIBuild.TopCenter, new Vector2(0f, y), new Vector2(ROW_WIDTH, ROW_HEIGHT));
        // A fixed width, unlike the quality caption: it ends 276 from the row's left edge, while n
        // buttons begin at 528 - 80n. Three begin at 288 and clear it; four would begin at 208.
        Text cap = UIBuild.label(row.transform, "FrameRateCaption", new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(270f, ROW_HEIGHT), PuppySettingUIManager.FRAME_RATE_CAPTION, 22f, bold: true);
        cap.rectTransform.pivot = new Vector2(0f, 0.5f);
        cap.alignment = TextAnchor.MiddleLeft;
        cap.color = SOFT_INK;
        IReadOnlyList<int> rates = DrawRate.UNFOCUSED_CHOICES;
        const float width = 72f, gap = 8f;
        for (int i = 0; i < rates.Count; i++)
        {
            // Placed from the right edge: the last button's centre is 260 - 80 + 8 + 36 = 224, and
            // its half width of 36 brings it to 260. Another rate pushes the earlier buttons to
            // the left.
            float x = ROW_WIDTH / 2f - (rates.Count - i) * (width + gap) + gap + width / 2f;
            Image face = UIBuild.panel(row.transform, $"FrameRate{rates[i]}Button", UIBuild.Center, new Vector2(x, 0f), new Vector2(width, BUTTON_HEIGHT), TRACK, radius: BUTTON_HEIGHT / 2f);
            face.outlineWidth = 2f;
            face.outlineColor = Graphic.Rgb(210, 196, 186);
            face.gameObject.AddComponent<Button>();
            Text t = UIBuild.label(face.transform, "Text", UIBuild.Center, Vector2.Zero, Vector2.Zero, rates[i].ToString(System.Globalization.CultureInfo.InvariantCulture), 24f, bold: true);
            t.rectTransform.Stretch();
            t.alignment = TextAnchor.MiddleCenter;
            t.color = GrowTemplates.LABEL_INK;
        }
        return row.gameObject;
    }

    /// <summary>
    /// "画質" and one button per choice: "QualityAutoButton", "QualityFineButton", "QualityLightButton"; under the
    /// caption, the note shown while a choice waits for the next start (the window's multisampling is fixed when it is made).
    /// </summary>
    private static (GameObject row, GameObject note) qualityRow(Transform card, float y)
    {
        RectTransform row = UIBuild.node(card, "QualityRow", UIBuild.TopCenter, new Vector2(0f, y), new Vector2(ROW_WIDTH, ROW_HEIGHT));
        const float width = 92f, gap = 8f;
        int count = PuppySettingUIManager.QUALITY_CHOICES.Length;
        // The caption gets what the buttons leave. Three choices take 300, so it is 520 - 300 - 6
        // = 214 wide and ends at 220, 8 short of the first button at 228.
        float captionWidth = ROW_WIDTH - count * (width + gap) - 6f;
        Text cap = UIBuild.label(row.transform, "QualityCaption", UIBuild.TopLeft, new Vector2(6f, 0f), new Vector2(captionWidth, 26f), PuppySettingUIManager.QUALITY_CAPTION, 22f, bold: true);
        cap.alignment = TextAnchor.MiddleLeft;
        cap.color = SOFT_INK;
        // Caption and note are stacked in the one row: 26 + 20 is exactly ROW_HEIGHT, so neither
        // can grow without leaving the row.
        Text note = UIBuild.label(row.transform, "QualityNote", UIBuild.TopLeft, new Vector2(6f, -26f), new Vector2(captionWidth, 20f), PuppySettingUIManager.QUALITY_NOTE, 15f);
        note.alignment = TextAnchor.MiddleLeft;
        note.color = SOFT_INK;
        // Starts hidden. It is returned separately from the row so that the manager can show it
        // without touching the buttons.
        note.gameObject.SetActive(false);
        for (int i = 0; i < count; i++)
        {
            (string button, string text, RenderQuality _) = PuppySettingUIManager.QUALITY_CHOICES[i];
            float x = ROW_WIDTH / 2f - (count - i) * (width + gap) + gap + width / 2f;
            Image face = UIBuild.panel(row.transform, button, UIBuild.Center, new Vector2(x, 0f), new Vector2(width, BUTTON_HEIGHT), TRACK, radius: BUTTON_HEIGHT / 2f);
            face.outlineWidth = 2f;
            face.outlineColor = Graphic.Rgb(210, 196, 186);
            face.gameObject.AddComponent<Button>();
            Text t = UIBuild.label(face.transform, "Text", UIBuild.Center, Vector2.Zero, Vector2.Zero, text, 24f, bold: true);
            t.rectTransform.Stretch();
            t.alignment = TextAnchor.MiddleCenter;
            t.color = GrowTemplates.LABEL_INK;
        }
        return (row.gameObject, note.gameObject);
    }

    /// <summary>
    /// "ログイン時に起動", what it opens ("LoginModeRoomButton" へや, "LoginModeDesktopButton" デスクトップ) and its on/off
    /// button "LoginStartButton", in one row: the card has no height to spare.
    /// </summary>
    private static GameObject loginStartRow(Transform card, float y, PuppySettingUIManager ui)
    {
        RectTransform row = UIBuild.node(card, "LoginStartRow", UIBuild.TopCenter, new Vector2(0f, y), new Vector2(ROW_WIDTH, ROW_HEIGHT));
        // There is no slack across this row: 6 + 186 for the caption, 76 + 8 for the room button,
        // 136 + 8 for the desktop button and 100 for the switch make 520. A wider part has to take
        // its width from another.
        Text cap = UIBuild.label(row.transform, "LoginStartCaption", new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(186f, ROW_HEIGHT), PuppySettingUIManager.LOGIN_START_CAPTION, 22f, bold: true);
        cap.rectTransform.pivot = new Vector2(0f, 0.5f);
        cap.alignment = TextAnchor.MiddleLeft;
        cap.color = SOFT_INK;
        const float switchWidth = 100f, gap = 8f, roomWidth = 76f, desktopWidth = 136f;
        // Worked out from right to left, each centre from the one before: the switch at 260 - 50 =
        // 210, the desktop button at 210 - 50 - 8 - 68 = 84, the room button at 84 - 68 - 8 - 38 =
        // -30. The room button's left edge, -68, is where the caption ends.
        float switchX = ROW_WIDTH / 2f - switchWidth / 2f;
        float desktopX = switchX - switchWidth / 2f - gap - desktopWidth / 2f;
        float roomX = desktopX - desktopWidth / 2f - gap - roomWidth / 2f;
        loginModeButton(row.transform, PuppySettingUIManager.LOGIN_MODE_ROOM_BUTTON, PuppySettingUIManager.LOGIN_MODE_ROOM, roomX, roomWidth);
        loginModeButton(row.transform, PuppySettingUIManager.LOGIN_MODE_DESKTOP_BUTTON, PuppySettingUIManager.LOGIN_MODE_DESKTOP, desktopX, desktopWidth);
        // Built in its "off" look, colour and word alike, whatever the real setting is. The face
        // and the text are handed to the manager below so that it can change both.
        Image face = UIBuild.panel(row.transform, "LoginStartButton", UIBuild.Center, new Vector2(switchX, 0f), new Vector2(switchWidth, BUTTON_HEIGHT), MIC_OFF, radius: BUTTON_HEIGHT / 2f);
        face.gameObject.AddComponent<Button>();
        Text t = UIBuild.label(face.transform, "Text", UIBuild.Center, Vector2.Zero, Vector2.Zero, "オフ", 24f, bold: true);
        t.rectTransform.Stretch();
        t.alignment = TextAnchor.MiddleCenter;
        t.color = GrowTemplates.LABEL_INK;
        ui.loginStartFace = face;
        ui.loginStartText = t;
        return row.gameObject;
    }

    /// <summary>
    /// Both mode buttons are built alike, with neither marked as chosen.
    /// </summary>
    private static void loginModeButton(Transform row, string name, string text, float x, float width)
    {
        Image face = UIBuild.panel(row, name, UIBuild.Center, new Vector2(x, 0f), new Vector2(width, BUTTON_HEIGHT), TRACK, radius: BUTTON_HEIGHT / 2f);
        face.outlineWidth = 2f;
        face.outlineColor = Graphic.Rgb(210, 196, 186);
        face.gameObject.AddComponent<Button>();
        Text t = UIBuild.label(face.transform, "Text", UIBuild.Center, Vector2.Zero, Vector2.Zero, text, 22f, bold: true);
        t.rectTransform.Stretch();
        t.alignment = TextAnchor.MiddleCenter;
        t.color = GrowTemplates.LABEL_INK;
    }

    /// <summary>
    /// Hangs from the card's corner and not from a row, so the side margin is added by hand: 32 + 6
    /// = 38, which lines it up with the captions that sit 6 inside a row.
    /// </summary>
    private static void caption(Transform card, string name, float y, string text)
    {
        Text t = UIBuild.label(card, name, UIBuild.TopLeft, new Vector2((CARD_WIDTH - ROW_WIDTH) / 2f + 6f, y), new Vector2(ROW_WIDTH, 30f), text, 22f, bold: true);
        t.color = SOFT_INK;
    }

    private static GameObject nameField(Transform card, float y)
    {
        Image box = UIBuild.panel(card, "InputField", UIBuild.TopCenter, new Vector2(0f, y), new Vector2(ROW_WIDTH, 72f), Vector4.One, radius: 22f);
        box.outlineWidth = 3f;
        box.outlineColor = Graphic.Rgb(232, 196, 170);
        Text text = UIBuild.label(box.transform, "Text", UIBuild.Center, Vector2.Zero, Vector2.Zero, "", 32f, bold: true);
        // The placeholder below gets the same inset, 48 narrower and 16 lower than the box, so the
        // hint stands where the typed name will.
        text.rectTransform.Stretch(10f).sizeDelta = new Vector2(-48f, -16f);
        text.alignment = TextAnchor.MiddleLeft;
        text.color = INK;
        // One line however long the name: the end that does not fit is cut with "…".
        text.overflow = TextOverflow.Ellipsis;
        Text hint = UIBuild.label(box.transform, "Placeholder", UIBuild.Center, Vector2.Zero, Vector2.Zero, "なまえを入れてね", 28f);
        hint.rectTransform.Stretch(10f).sizeDelta = new Vector2(-48f, -16f);
        hint.alignment = TextAnchor.MiddleLeft;
        hint.color = Graphic.Rgb(200, 180, 168);
        InputField field = box.gameObject.AddComponent<InputField>();
        // The field works on these two labels, which is why they are made before it.
        field.textComponent = text;
        field.placeholder = hint;
        // A paste of a whole page stops where the stored name would.
        field.characterLimit = GrowNameText.MAX_STORED;
        return box.gameObject;
    }

    /// <summary>A track, its fill and a round handle; the slider sits on the track.</summary>
    private static Slider slider(Transform parent, string name, Vector2 size)
    {
        RectTransform area = UIBuild.node(parent, name, UIBuild.Center, Vector2.Zero, size);
        // The press area is the whole row height; the drawn track is a thin bar in its middle.
        Image hit = area.gameObject.AddComponent<Image>();
        // Clear, yet this is the image that takes the press: the track, fill and handle over it
        // all have their ray cast turned off, so a press on any of them lands here, on the object
        // that carries the Slider.
        hit.color = new Vector4(1f, 1f, 1f, 0f);
        Image track = UIBuild.panel(area.transform, "Track", UIBuild.Center, Vector2.Zero, new Vector2(size.X, 16f), TRACK, radius: 8f);
        track.raycastTarget = false;
        Image fill = UIBuild.panel(area.transform, "Fill", UIBuild.Center, Vector2.Zero, new Vector2(size.X, 16f), FILL, radius: 8f);
        fill.raycastTarget = false;
        // The fill is as wide as the track and is shown in part, by amount. Its size stays the
        // same at any value.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        Image handle = UIBuild.panel(area.transform, "Handle", UIBuild.Center, Vector2.Zero, new Vector2(40f, 40f), Vector4.One, radius: 20f);
        handle.raycastTarget = false;
        handle.outlineWidth = 4f;
        handle.outlineColor = FILL;
        Slider s = area.gameObject.AddComponent<Slider>();
        s.targetGraphic = handle;
        s.fillImage = fill;
        s.handleRect = handle.rectTransform;
        return s;
    }

    /// <summary>Two halves of one pill: "MicOnButton" and "MicOffButton". The chosen half's face is opaque, the other's clear.</summary>
    private static GameObject micSwitch(Transform card, float y)
    {
        // The halves are 520 / 2 - 12 = 248 wide and centred at -128 and 128. That leaves 8 of the
        // track showing at either end and 8 between them, from -4 to 4.
        Image track = UIBuild.panel(card, "MicButtons", UIBuild.TopCenter, new Vector2(0f, y), new Vector2(ROW_WIDTH, 100f), TRACK, radius: 50f);
        track.raycastTarget = false;
        micHalf(track.transform, "MicOnButton", new Vector2(-ROW_WIDTH / 4f + 2f, 0f), MIC_ON, "オン", on: true);
        micHalf(track.transform, "MicOffButton", new Vector2(ROW_WIDTH / 4f - 2f, 0f), MIC_OFF, "オフ", on: false);
        return track.gameObject;
    }

    /// <summary>
    /// The Button sits on the half's face, with the picture and the caption as its children. Both
    /// halves are built in full colour; marking the chosen one is left to the manager, which
    /// receives the track as micButtons.
    /// </summary>
    private static void micHalf(Transform track, string name, Vector2 at, Vector4 color, string text, bool on)
    {
        Image face = UIBuild.panel(track, name, UIBuild.Center, at, new Vector2(ROW_WIDTH / 2f - 12f, 88f), color, radius: 44f);
        face.gameObject.AddComponent<Button>();
        RectTransform art = UIBuild.node(face.transform, "Picture", UIBuild.Center, new Vector2(-46f, 0f), new Vector2(64f, 64f));
        if (on) micOnPicture(art.transform);
        else micOffPicture(art.transform);
        Text t = UIBuild.label(face.transform, "Caption", UIBuild.Center, new Vector2(34f, 0f), new Vector2(110f, 60f), text, 30f, bold: true);
        t.alignment = TextAnchor.MiddleCenter;
        t.color = GrowTemplates.LABEL_INK;
    }

    /// <summary>
    /// A decorative piece placed from its parent's centre. It takes no part in the ray cast, so a
    /// press on a picture meets the button's face behind it.
    /// </summary>
    private static Image shape(Transform parent, string name, Vector2 at, Vector2 size, Vector4 color, float radius)
    {
        Image i = UIBuild.panel(parent, name, UIBuild.Center, at, size, color, radius);
        i.raycastTarget = false;
        return i;
    }

    /// <summary>A microphone: the capsule, the holder under it, the stem and the foot.</summary>
    private static void microphone(Transform t, Vector4 body, Vector4 metal)
    {
        // The pieces overlap so that they read as one figure. The holder's sides at -15 and 15,
        // each 5 wide, reach 17.5 outwards, which is the 35 of its bottom bar. The two grille
        // lines come after the capsule so that they lie over it.
        shape(t, "HolderLeft", new Vector2(-15f, 4f), new Vector2(5f, 20f), metal, 2.5f);
        shape(t, "HolderRight", new Vector2(15f, 4f), new Vector2(5f, 20f), metal, 2.5f);
        shape(t, "HolderBottom", new Vector2(0f, -7f), new Vector2(35f, 5f), metal, 2.5f);
        shape(t, "Capsule", new Vector2(0f, 10f), new Vector2(20f, 34f), body, 10f);
        shape(t, "Grille", new Vector2(0f, 16f), new Vector2(12f, 3f), new Vector4(1f, 1f, 1f, 0.7f), 1.5f);
        shape(t, "Grille2", new Vector2(0f, 10f), new Vector2(12f, 3f), new Vector4(1f, 1f, 1f, 0.7f), 1.5f);
        shape(t, "Stem", new Vector2(0f, -14f), new Vector2(5f, 12f), metal, 2f);
        shape(t, "Foot", new Vector2(0f, -21f), new Vector2(24f, 5f), metal, 2.5f);
    }

    private static void micOnPicture(Transform t)
    {
        Vector4 body = Graphic.Rgb(236, 108, 96), metal = Graphic.Rgb(110, 90, 80);
        microphone(t, body, metal);
        // Sound coming in: two short bars on each side.
        Vector4 wave = Graphic.Rgb(255, 255, 255);
        shape(t, "WaveL1", new Vector2(-25f, 10f), new Vector2(4f, 12f), wave, 2f);
        shape(t, "WaveL2", new Vector2(-32f, 10f), new Vector2(4f, 20f), wave, 2f);
        shape(t, "WaveR1", new Vector2(25f, 10f), new Vector2(4f, 12f), wave, 2f);
        shape(t, "WaveR2", new Vector2(32f, 10f), new Vector2(4f, 20f), wave, 2f);
    }

    private static void micOffPicture(Transform t)
    {
        Vector4 grey = Graphic.Rgb(160, 150, 146), metal = Graphic.Rgb(130, 120, 116);
        microphone(t, grey, metal);
        // The slash across it, laid as overlapping round dots from top right to bottom left.
        Vector4 slash = Graphic.Rgb(214, 84, 80);
        // Thirteen dots make twelve steps, so k runs from 0 to 1 and the slash from (22, 26) to
        // (-22, -26). A step is about 3.7 across and 4.3 down, 5.7 along the slash, less than the
        // dot's 9, so no gap shows. The count and the 12f belong together, and the divisor must
        // stay a float: whole-number division would give 0 for every dot but the last.
        for (int i = 0; i < 13; i++)
        {
            float k = i / 12f;
            shape(t, "Slash" + i, new Vector2(22f - 44f * k, 26f - 52f * k), new Vector2(9f, 9f), slash, 4.5f);
        }
    }

    private static void speakerIcon(Transform row, Vector2 at, bool muted)
    {
        RectTransform icon = UIBuild.node(row, muted ? "QuietIcon" : "LoudIcon", UIBuild.Center, at, new Vector2(44f, 44f));
        Vector4 ink = SOFT_INK;
        shape(icon.transform, "Box", new Vector2(-8f, 0f), new Vector2(10f, 14f), ink, 2f);
        shape(icon.transform, "Cone", new Vector2(-2f, 0f), new Vector2(8f, 24f), ink, 3f);
        // "Muted" is the quiet end of the slider and still has one wave. The loud icon has three,
        // at x 7, 13 and 19 with heights 8, 15 and 22, which stay inside the icon's half width of
        // 22.
        int waves = muted ? 1 : 3;
        for (int i = 0; i < waves; i++)
            shape(icon.transform, "Wave" + i, new Vector2(7f + i * 6f, 0f), new Vector2(3f, 8f + i * 7f), ink, 1.5f);
    }

    /// <summary>The sensitivity: its caption, the "MicSenseSlider" between "small" and "large", and the live level under it.</summary>
    private static GameObject senseGroup(Transform card, float y, PuppySettingUIManager ui)
    {
        // Its 210 units hold the caption (0 to 30), the slider row (34 to 90) and the level view
        // (98 to 206), measured down from the group's top.
        RectTransform group = UIBuild.node(card, "MicSense", UIBuild.TopCenter, new Vector2(0f, y), new Vector2(ROW_WIDTH, 210f));
        Text cap = UIBuild.label(group.transform, "SenseCaption", UIBuild.TopLeft, new Vector2(6f, 0f), new Vector2(ROW_WIDTH, 30f), "マイクのかんど", 22f, bold: true);
        cap.color = SOFT_INK;
        RectTransform row = UIBuild.node(group.transform, "SenseRow", UIBuild.TopCenter, new Vector2(0f, -34f), new Vector2(ROW_WIDTH, 56f));
        Text low = UIBuild.label(row.transform, "Low", UIBuild.Center, new Vector2(-ROW_WIDTH / 2f + 22f, 0f), new Vector2(44f, 40f), "小", 24f, bold: true);
        low.alignment = TextAnchor.MiddleCenter;
        low.color = SOFT_INK;
        Text high = UIBuild.label(row.transform, "High", UIBuild.Center, new Vector2(ROW_WIDTH / 2f - 22f, 0f), new Vector2(44f, 40f), "大", 24f, bold: true);
        high.alignment = TextAnchor.MiddleCenter;
        high.color = SOFT_INK;
        // The slider is not handed to the manager here. bind finds it by its component, and its
        // handler receives the object named "MicSenseSlider".
        slider(row.transform, "MicSenseSlider", new Vector2(360f, 56f));

        // What the microphone hears now, against the line a voice must cross to call the puppy: the bar in the
        // middle, the line standing across it, the hint below the line's foot (never under it).
        const float levelHeight = 108f, lineHeight = 30f;
        RectTransform level = UIBuild.node(group.transform, "LevelView", UIBuild.TopCenter, new Vector2(0f, -98f), new Vector2(ROW_WIDTH, levelHeight));
        Image back = UIBuild.panel(level.transform, "LevelBack", UIBuild.TopCenter, Vector2.Zero, new Vector2(ROW_WIDTH, levelHeight), Graphic.Rgb(250, 240, 230), radius: 20f);
        back.raycastTarget = false;
        Text now = UIBuild.label(level.transform, "LevelCaption", UIBuild.TopLeft, new Vector2(20f, -8f), new Vector2(300f, 28f), "いまのこえ", 22f, bold: true);
        now.color = SOFT_INK;
        const float barWidth = 480f;
        shape(level.transform, "LevelTrack", new Vector2(0f, 0f), new Vector2(barWidth, 22f), TRACK, 11f);
        Image bar = shape(level.transform, "LevelBar", new Vector2(0f, 0f), new Vector2(barWidth, 22f), PuppySettingUIManager.LEVEL_QUIET, 11f);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        // Empty until a level is written to it. The amount is a share of the bar's width, so it
        // agrees with the red line only if the level is divided by LEVEL_BAR_MAX, as the line's
        // place is.
        bar.fillAmount = 0f;
        // Turns the loudness limit into a place on the bar, whose left end is -240: a limit at a
        // quarter of LEVEL_BAR_MAX would stand at -240 + 120 = -120. barWidth is multiplied in
        // first, so the division is done in floats even if both constants are whole numbers.
        float lineX = -barWidth / 2f + barWidth * MicInput.LOUD_LEVEL / PuppySettingUIManager.LEVEL_BAR_MAX;
        Image line = shape(level.transform, "LevelThreshold", new Vector2(lineX, 0f), new Vector2(6f, lineHeight), Graphic.Rgb(214, 70, 70), 3f);
        // Edged in white so it reads over the fill as well as over the track.
        line.outlineWidth = 2f;
        line.outlineColor = Vector4.One;
        Text hint = UIBuild.label(level.transform, "LevelHint", UIBuild.TopLeft, new Vector2(20f, -(levelHeight + lineHeight) / 2f - 8f), new Vector2(480f, 28f), "赤い線をこえると、こいぬがきづきます", 22f);
        hint.color = SOFT_INK;

        // Lies 130 to 170 below the group's top, across the middle of the level view's space, and
        // starts hidden. It is a child of the group and not of the level view, so hiding the view
        // does not hide this message.
        Text noMic = UIBuild.label(group.transform, "NoMicLabel", UIBuild.TopCenter, new Vector2(0f, -130f), new Vector2(ROW_WIDTH, 40f), PuppySettingUIManager.NO_MIC_DEVICE, 24f, bold: true);
        noMic.alignment = TextAnchor.MiddleCenter;
        noMic.color = RESET;
        noMic.gameObject.SetActive(false);

        // The parts that change while the panel is open go straight to the manager, since the
        // return value has room for the group alone.
        ui.levelView = level.gameObject;
        ui.levelBar = bar;
        ui.levelThreshold = line.rectTransform;
        ui.noMicLabel = noMic;
        return group.gameObject;
    }

    private static Image pill(Transform card, string name, Vector2 at, Vector2 size, Vector4 face, Vector4 edge, string text, float fontSize, Vector4 ink)
    {
        // A radius of half the height gives fully round ends: 26 for the reset button's 52.
        Image p = UIBuild.panel(card, name, UIBuild.TopCenter, at, size, face, radius: size.Y / 2f);
        p.outlineColor = edge;
        p.gameObject.AddComponent<Button>();
        Text t = UIBuild.label(p.transform, "Text", UIBuild.Center, Vector2.Zero, Vector2.Zero, text, fontSize, bold: true);
        t.rectTransform.Stretch();
        t.alignment = TextAnchor.MiddleCenter;
        t.color = ink;
        return p;
    }

    private static RectTransform linkRow(Transform card, string name, float y)
    {
        RectTransform links = UIBuild.node(card, name, UIBuild.TopCenter, new Vector2(0f, y), new Vector2(ROW_WIDTH, LINK_HEIGHT));
        // The layout group sets the children in a line, centred and 14 apart. With forced
        // expansion off, the buttons keep their own widths instead of being stretched over the
        // row.
        HorizontalLayoutGroup line = links.gameObject.AddComponent<HorizontalLayoutGroup>();
        line.childForceExpandMain = false;
        line.childForceExpandCross = false;
        line.childAlignment = TextAnchor.MiddleCenter;
        line.spacing = 14f;
        return links;
    }

    private static GameObject linkButton(Transform row, string name, string text, float width)
    {
        Image p = UIBuild.panel(row, name, UIBuild.Center, Vector2.Zero, new Vector2(width, LINK_HEIGHT), Graphic.Rgb(255, 255, 255, 200), radius: LINK_HEIGHT / 2f);
        p.outlineWidth = 2f;
        p.outlineColor = Graphic.Rgb(210, 196, 186);
        p.gameObject.AddComponent<Button>();
        // The layout group asks for this width; the panel's own size alone would not tell it what
        // the button wants. The zero position given above is likewise just a start, as the group
        // places the button.
        p.gameObject.AddComponent<LayoutElement>().preferredWidth = width;
        Text t = UIBuild.label(p.transform, "Text", UIBuild.Center, Vector2.Zero, Vector2.Zero, text, 22f, bold: true);
        t.rectTransform.Stretch();
        t.alignment = TextAnchor.MiddleCenter;
        t.color = SOFT_INK;
        return p.gameObject;
    }
}
