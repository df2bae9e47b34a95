/*
 * Fills the diary panel from the live DiaryBook and keeps it current while open. show picks the
 * day and the calendar page, _build makes the sections in order, and _layout stacks them by the
 * heights held in _sections. Taps on the curve, the bars and the calendar end in select, which
 * re-renders from selectedDay and pageStart. Update collects the finished photo listing and
 * export, rebuilds when the day number changes, and otherwise refreshes the counts and the curve
 * on timers. The render methods write into objects that _build made, so they return early or do
 * nothing before it has run.
 */
using System.Globalization;
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The diary screen over the room: the weight curve of the days so far, the fullness of the last 14 days as bars,
/// the counts of a chosen day (today until another is tapped) with its moments, a calendar of the days marking
/// those with photos (a tap opens them in the album), and the export to a CSV file. It reads the scene's live
/// diary, so today's counts move while it is open. Its sections are made on opening, stacked in a scrolling
/// column; what changes within a day is re-rendered in place, the curve is drawn again once a minute.
/// </summary>
public sealed class GrowDiaryView : Component
{
    public const string HEADING = "にっき";
    public const string DAMAGED = "日記の一部が読めなかったため、その日をのぞいて表示しています";
    public const string WEIGHT_HEADING = "たいじゅうのうつりかわり";
    public const string FULLNESS_HEADING = "まんぷく（さいきん14日）";
    public const string FULLNESS_AVERAGE = "へいきん";
    public const string FULLNESS_LOWEST = "いちばん低いとき";
    public const string UNDER_HALF = "はんぶんより下";
    public const string UNDER_HALF_DAYS = "はんぶんより下の日は{0}日";
    public const string DAY_HEADING = "{0}日目のきろく";
    public const string TODAY_HEADING = "きょうのきろく（{0}日目）";
    public const string TODAY = "きょう";
    /// <summary>
    /// {0} takes the weight already formatted to one decimal and {1} the fullness rounded to a
    /// whole number; both are strings by the time they reach this format.
    /// </summary>
    public const string DAY_WEIGHT = "たいじゅう {0}g・まんぷく {1}%";
    public const string AWAY_NOTE = "るすの日：たいじゅうとまんぷくは めやすです";
    public const string UNKNOWN_NOTE = "この日のきろくはありません";
    public const string MINUTES = "{0}分";
    public const string CALENDAR_HEADING = "カレンダー";
    public const string CALENDAR_PAGE = "{0}〜{1}日目";
    public const string PHOTO_DAYS = "しゃしんのある日";
    public const string MOMENT_DAYS = "★ きねんの日";
    public const string EXPORT = "CSVに書き出す";
    public const string EXPORTING = "書き出しています…";

    public const string OPEN_SOUND = "DM-CGS-21";
    public const string CLOSE_SOUND = "DM-CGS-32";

    public const int BAR_DAYS = 14;
    /// <summary>
    /// Five rows of seven. _buildCalendar has the 7 columns and 5 rows written into its positions
    /// and section height, so a change here needs a change there.
    /// </summary>
    public const int PAGE_DAYS = 35;
    public const float CONTENT_WIDTH = 530f;
    public const float CURVE_HEIGHT = 340f;
    /// <summary>
    /// Seconds of unscaled time between refreshes of the day's counts, and below it between redraws
    /// of the curve, which costs far more because its rectangles are all made again.
    /// </summary>
    public const float SAMPLE_INTERVAL = 0.5f;
    public const float CURVE_INTERVAL = 60f;

    /// <summary>The counts in the order shown, with the label each is shown under.</summary>
    public static readonly (DiaryCount? what, string label)[] COUNTS =
    {
        (DiaryCount.Meal, "たべた回数"), (DiaryCount.Call, "よびかけ"), (DiaryCount.FullHeart, "まんぷくハート"), (DiaryCount.Walk, "おさんぽ"),
        (DiaryCount.Photo, "とった写真"), (DiaryCount.Title, "もらった称号"), (DiaryCount.Item, "もらったアイテム"), (null, "ひらいていた時間"),
    };

    /// <summary>The moments of the year as the day's marks show them.</summary>
    public static readonly (DiaryMoment moment, string mark)[] MOMENTS =
    {
        (DiaryMoment.Day7, "★ 7日目"), (DiaryMoment.Day30, "★ 30日目"), (DiaryMoment.Day100, "★ 100日目"), (DiaryMoment.Day200, "★ 200日目"),
        (DiaryMoment.Day365, "★ 365日目"), (DiaryMoment.FirstMeal, "★ はじめてのごはん"), (DiaryMoment.FirstWalk, "★ はじめてのさんぽ"),
        (DiaryMoment.FirstPhoto, "★ はじめてのしゃしん"), (DiaryMoment.FirstFullHeart, "★ はじめてのハート"),
    };

    public static readonly Vector4 BAR_COLOR = Graphic.Rgb(122, 196, 120);
    public static readonly Vector4 UNDER_HALF_COLOR = Graphic.Rgb(214, 84, 72);
    public static readonly Vector4 PHOTO_COLOR = Graphic.Rgb(70, 128, 206);
    public static readonly Vector4 NOTICE_INK = Graphic.Rgb(170, 52, 40);

    /// <summary>One bar of the fullness chart: the day, how it is known, its average and lowest, and whether it fell under half.</summary>
    public readonly record struct Bar(int day, DiaryKind kind, float average, float lowest)
    {
        /// <summary>
        /// Judged by the lowest reading, not the average: a day averaging 80 that once fell to 49
        /// counts, one whose lowest was exactly 50 does not. NaN compares false, so a day without a
        /// reading is not counted.
        /// </summary>
        public bool underHalf => lowest < 50f;
    }

    /// <summary>
    /// Set by GrowDiaryBuilder together with scroll. Without it _build returns at once and the
    /// screen stays empty.
    /// </summary>
    public RectTransform? content;
    public ScrollRect? scroll;
    /// <summary>
    /// Made anew by each _build along with exportMessage, so a reference kept from before a rebuild
    /// points at a destroyed button.
    /// </summary>
    public Button? exportButton;
    public Text? exportMessage;
    /// <summary>The album the photos of a day open in; found in the scene when not handed in.</summary>
    public GrowPhotoAlbumView? album;

    /// <summary>
    /// Looked up on each show; while it is null, book falls back to the empty diary below and the
    /// screen still works, as day 1 with no records.
    /// </summary>
    private DiaryRecord? _record;
    private readonly DiaryBook _empty = new();
    /// <summary>
    /// In the order the sections were made, which is their order down the screen. The heights here
    /// drive _layout, so a section's size has to be changed through _resize.
    /// </summary>
    private readonly List<(RectTransform rect, float height)> _sections = new();
    private RectTransform? _curve, _curveSection, _daySection, _moments;
    private Text? _dayHeading, _dayWeight, _dayNote, _pageLabel;
    private GameObject? _todayButton;
    /// <summary>
    /// Keyed by the DiaryCount's name, or "Minutes" for the entry of COUNTS whose count is null.
    /// _buildDay and _renderDay must form the key alike.
    /// </summary>
    private readonly Dictionary<string, Text> _countValues = new(StringComparer.Ordinal);
    private readonly List<CalendarCell> _cells = new();
    /// <summary>
    /// Non-null from export until _collectExport takes the result; this is what blocks a second
    /// export. It outlives hide and is collected in the first Update after the diary is opened
    /// again.
    /// </summary>
    private Task<DiaryExportResult>? _export;
    /// <summary>
    /// Non-null while the album folder is being read for this opening; hide drops it.
    /// </summary>
    private Task<List<GrowPhotoFile.Entry>>? _listing;
    private List<GrowPhotoFile.Entry> _photos = new();
    /// <summary>
    /// Filled by _listed on the Update side, not in the background task. It keeps the counts of the
    /// previous opening until a new listing replaces them.
    /// </summary>
    private readonly Dictionary<int, int> _photoDays = new();
    private float _sampleElapsed, _curveElapsed;
    /// <summary>
    /// The value of today that the sections were built for; Update compares against it to notice a
    /// new day.
    /// </summary>
    private int _builtToday;

    /// <summary>
    /// One square of the calendar. The 35 squares are made once per build and reused for whichever
    /// page is shown; day is 0 while a square is hidden.
    /// </summary>
    private sealed class CalendarCell
    {
        public int day;
        public Image face = null!;
        public Text number = null!;
        public GameObject photo = null!;
        public GameObject star = null!;
    }

    public bool isShown => gameObject.activeSelf;

    /// <summary>The diary shown: the scene's live one.</summary>
    public DiaryBook book => _record?.book ?? _empty;

    /// <summary>The day whose counts are shown.</summary>
    public int selectedDay { get; private set; }

    /// <summary>The first day of the calendar's page.</summary>
    public int pageStart { get; private set; } = 1;

    public bool isExporting => _export != null;

    /// <summary>Days with photos in the album, and how many, once the folder has been listed.</summary>
    public IReadOnlyDictionary<int, int> photoDays => _photoDays;

    public bool isListing => _listing != null;

    /// <summary>
    /// At least 1 even for an empty diary, which keeps the range 1 to today valid for the
    /// Math.Clamp calls that would throw on a maximum below the minimum.
    /// </summary>
    public int today => Math.Max(1, book.lastDay);

    public void show()
    {
        AudioService.Instance.PlaySe(OPEN_SOUND, 1f);
        // Before anything that reads book or today, since both come from this record.
        _record = GameObject.FindObjectOfType<DiaryRecord>();
        gameObject.SetActive(true);
        // Over the ticker, as every panel is; a dialog already up stays on top.
        transform.SetAsLastSibling();
        GameObject? dialog = GameObject.FindObjectOfType<GrowDialogManager>()?.dialogView;
        if (dialog != null && dialog.activeSelf) dialog.transform.SetAsLastSibling();
        // Both are set before _build, which renders the day and the calendar page from them.
        selectedDay = today;
        pageStart = pageOf(today);
        _build();
        // Runs in the background, so the calendar appears first and its photo marks are brought up
        // to date when _listed runs.
        _listPhotos();
        if (scroll != null) scroll.verticalNormalizedPosition = 1f;
    }

    public void hide()
    {
        // A second close while already hidden would otherwise play the sound again.
        if (!gameObject.activeSelf) return;
        AudioService.Instance.PlaySe(CLOSE_SOUND, 1f);
        gameObject.SetActive(false);
        // Lets go of the task without stopping it: its result is not collected, and the next show
        // starts a new listing.
        _listing = null;
    }

    /// <summary>Shows the counts of <paramref name="day"/> (within the days kept) and marks it on the curve and the calendar.</summary>
    public void select(int day)
    {
        // With today at 40, a request for day 60 selects day 40.
        selectedDay = Math.Clamp(day, 1, today);
        // The page moves just when the day lies off it: from page 1 to 35, day 40 turns to the
        // page starting at 36, while day 20 leaves the page alone.
        if (selectedDay < pageStart || selectedDay >= pageStart + PAGE_DAYS) pageStart = pageOf(selectedDay);
        _renderDay();
        _renderCalendar();
        // Moves the mark on the curve already drawn; nothing of the curve is rebuilt.
        if (_curve != null) GrowDiaryCurveView.select(_curve, book, selectedDay);
        _layout();
    }

    /// <summary>A tap on a day of the calendar: its counts, and its photos when it has any.</summary>
    public void tapDay(int day)
    {
        // Selected first, so that the diary already shows this day behind the album and after it
        // closes.
        select(day);
        if (_photoDays.ContainsKey(day)) openPhotos(day);
    }

    /// <summary>The album, on the photos of <paramref name="day"/> only.</summary>
    public void openPhotos(int day)
    {
        // The search covers inactive objects because a closed album may be one, and a find is kept
        // in album for later taps.
        GrowPhotoAlbumView? view = album ??= GameObject.FindObjectOfType<GrowPhotoAlbumView>(includeInactive: true);
        if (view == null) return;
        DateTime? start = DiaryExport.startOf(book);
        // The same rule that _listed counts by, so the album shows the photos that gave the day
        // its mark. The start is read once, outside the filter, rather than for each photo.
        view.show(e => dayOfPhoto(e, start) == day);
    }

    /// <summary>
    /// Moves by whole pages and ignores a step past either end. With today at 40, page 1 goes on to
    /// 36; from there 71 is refused, and from page 1 going back gives -34, also refused. The
    /// selected day stays as it is, even off the page.
    /// </summary>
    public void turnPage(int by)
    {
        int next = pageStart + by * PAGE_DAYS;
        if (next < 1 || next > today) return;
        pageStart = next;
        _renderCalendar();
    }

    /// <summary>Writes the diary as a CSV file; the button greys until it is done and the outcome is shown under it.</summary>
    public void export()
    {
        // One export at a time; the press is ignored until the last result has been collected.
        if (_export != null) return;
        _export = DiaryExport.exportAsync(book);
        _setExporting(true);
        if (exportMessage != null) exportMessage.text = EXPORTING;
        // Collects at once in case the task is already complete. It comes after the greying and
        // the waiting text, because it undoes the one and overwrites the other.
        _collectExport();
    }

    /// <summary>The first day of the calendar page holding <paramref name="day"/>.</summary>
    public static int pageOf(int day) => (Math.Max(day, 1) - 1) / PAGE_DAYS * PAGE_DAYS + 1;

    /// <summary>
    /// The day of raising a photo was taken on: the one its name carries, else the day its date falls in counted
    /// from the raising's start; 0 when neither is known.
    /// </summary>
    public static int dayOfPhoto(GrowPhotoFile.Entry e, DateTime? start)
    {
        // A day carried by the name wins over the date and is returned as it stands; callers drop
        // values below 1 or compare them with a real day.
        if (e.days is int d) return d;
        if (start is not DateTime s) return 0;
        // Counts calendar dates, not spans of 24 hours: for a start at 23:00, a photo taken two
        // hours later is on day 2. A photo dated before the start comes out below 1 and is turned
        // into 0.
        int day = (e.date.Date - s.Date).Days + 1;
        return day >= 1 ? day : 0;
    }

    /// <summary>
    /// The last <see cref="BAR_DAYS"/> days up to <paramref name="today"/> (fewer in the first days), oldest first. A day
    /// with no reading of its fullness (unknown, or played without a sample) has NaN for both.
    /// </summary>
    public static List<Bar> fullnessBars(DiaryBook book, int today)
    {
        var bars = new List<Bar>(BAR_DAYS);
        // With today at 20 this runs from 7 to 20, fourteen days; with today at 5 the start is
        // held at 1 and gives five.
        for (int d = Math.Max(1, today - BAR_DAYS + 1); d <= today; d++)
        {
            DiaryDay? day = book.find(d);
            // An away day counts as read without samples, whereas a played day needs at least one
            // before its average and lowest are used.
            bool read = day != null && (day.kind == DiaryKind.Away || (day.kind == DiaryKind.Played && day.samples > 0));
            // The kind is kept even when the readings are NaN; a day missing from the book becomes
            // Unknown.
            bars.Add(read ? new Bar(d, day!.kind, day.averageFullness, day.lowestFullness) : new Bar(d, day?.kind ?? DiaryKind.Unknown, float.NaN, float.NaN));
        }
        return bars;
    }

    protected override void Update()
    {
        if (!isShown) return;
        // Collected before a possible rebuild below, so _build sees the export's finished state.
        _collectExport();
        if (_listing is { IsCompleted: true } listed) _listed(listed);
        // Unscaled, so the refreshes keep their pace whatever the game's time scale is.
        _sampleElapsed += Time.unscaledDeltaTime;
        _curveElapsed += Time.unscaledDeltaTime;
        if (today != _builtToday)
        {
            // A new day began while the diary was open: the bars, the calendar and the curve all move on.
            bool wasToday = selectedDay == _builtToday;
            _build();
            // wasToday had to be read before _build, which overwrites _builtToday. A reader on the
            // old today is carried to the new one, with the calendar page if needed; someone
            // looking at an older day stays there.
            if (wasToday) select(today);
            return;
        }
        if (_sampleElapsed >= SAMPLE_INTERVAL)
        {
            _sampleElapsed = 0f;
            // Refreshes the day section alone. The bars are not touched here; they are made again
            // by _build.
            _renderDay();
        }
        // No reset is needed here, as _buildCurve zeroes its own timer, also when _build calls it.
        if (_curveElapsed >= CURVE_INTERVAL) _buildCurve();
    }

    // ---- building ----

    private void _build()
    {
        if (content == null) return;
        // Goes over a copy of the children, so that destroying them cannot disturb the loop.
        foreach (Transform child in content.transform.children.ToList()) GameObject.Destroy(child.gameObject);
        // These lists still point at the sections being destroyed; leftover entries would be laid
        // out and rendered alongside the new ones.
        _sections.Clear();
        _countValues.Clear();
        _cells.Clear();
        // The old curve goes with its section; clearing the reference keeps _buildCurve from
        // destroying it a second time.
        _curve = null;
        // Forces the next _renderMoments to draw. Otherwise unchanged moments would meet its early
        // return, and the new day section would stay empty of them at its starting height of 0.
        _shownMoments = (DiaryMoment)(-1);
        _builtToday = today;
        selectedDay = Math.Clamp(selectedDay, 1, today);

        // Made first because sections stack in the order they are made, so the warning stands at
        // the top.
        if (_record?.file?.problem != null) _buildNotice();
        _curveSection = _section("WeightSection", 44f + CURVE_HEIGHT);
        _heading(_curveSection, WEIGHT_HEADING);
        _buildCurve();
        _buildBars();
        _buildDay();
        _buildCalendar();
        // Rendering waits until the parts exist. This call also gives the day section its real
        // height, which _layout needs to place the calendar below it.
        _renderDay();
        _renderCalendar();
        _layout();
    }

    /// <summary>
    /// Position is left at zero for _layout to set; the height given is the one _layout reserves.
    /// </summary>
    private RectTransform _section(string name, float height)
    {
        RectTransform rt = UIBuild.node(content!.transform, name, UIBuild.TopCenter, Vector2.Zero, new Vector2(CONTENT_WIDTH, height));
        _sections.Add((rt, height));
        return rt;
    }

    /// <summary>
    /// Updates the stored height and the rectangle together. The sections below do not move until
    /// _layout is called.
    /// </summary>
    private void _resize(RectTransform section, float height)
    {
        int i = _sections.FindIndex(s => s.rect == section);
        if (i >= 0) _sections[i] = (section, height);
        section.SetSize(new Vector2(CONTENT_WIDTH, height));
    }

    // The sections one under another; the content as tall as they are.
    private void _layout()
    {
        if (content == null) return;
        // Offsets run downwards as negative numbers, with 22 between sections.
        float y = -12f;
        foreach ((RectTransform rect, float height) in _sections)
        {
            rect.anchoredPosition = new Vector2(0f, y);
            y -= height + 22f;
        }
        // The last step left a 22 gap after the final section; taking off 10 leaves 12, the same
        // as at the top. A single section of 100 gives y = -134 and a content height of 124.
        content.SetSize(new Vector2(content.size.X, -y - 10f));
    }

    /// <summary>
    /// A narrower width leaves room beside the heading, as the day section needs for its button.
    /// </summary>
    private static Text _heading(RectTransform section, string text, float width = CONTENT_WIDTH)
    {
        Text t = UIBuild.label(section.transform, "Heading", UIBuild.TopLeft, new Vector2(4f, 0f), new Vector2(width - 8f, 38f), text, 28f, bold: true);
        t.color = GrowHudBuilder.INK;
        return t;
    }

    private void _buildNotice()
    {
        RectTransform section = _section("DamageNotice", 100f);
        Image back = UIBuild.panel(section.transform, "Back", UIBuild.TopLeft, Vector2.Zero, new Vector2(CONTENT_WIDTH, 100f), Graphic.Rgb(255, 236, 230), radius: 16f);
        back.outlineWidth = 3f;
        back.outlineColor = Graphic.Rgb(232, 140, 120);
        back.raycastTarget = false;
        Text mark = UIBuild.label(back.transform, "Mark", UIBuild.TopLeft, new Vector2(14f, -12f), new Vector2(36f, 76f), "!", 34f, bold: true);
        mark.alignment = TextAnchor.MiddleCenter;
        mark.color = NOTICE_INK;
        Text text = UIBuild.label(back.transform, "Message", UIBuild.TopLeft, new Vector2(56f, -10f), new Vector2(CONTENT_WIDTH - 70f, 80f), DAMAGED, UIBuild.MIN_FONT_SIZE, bold: true);
        text.alignment = TextAnchor.MiddleLeft;
        text.color = NOTICE_INK;
    }

    private void _buildCurve()
    {
        _curveElapsed = 0f;
        if (_curveSection == null) return;
        // Replaces the curve inside its section, whose size does not change, so no new layout is
        // needed.
        if (_curve != null) GameObject.Destroy(_curve.gameObject);
        // Passing select makes a tap on the curve choose the day under it.
        _curve = GrowDiaryCurveView.build(_curveSection.transform, new Vector2(CONTENT_WIDTH, CURVE_HEIGHT), book, select);
        _curve.anchoredPosition = new Vector2(0f, -44f);
        // A new curve starts with its cursor hidden, so the selected day has to be marked again.
        GrowDiaryCurveView.select(_curve, book, selectedDay);
    }

    private void _buildBars()
    {
        const float axis = 70f, plotH = 150f, top = 44f;
        float plotW = CONTENT_WIDTH - axis - 8f;
        // Comes to 302: the heading, the plot, the row of day numbers, the summary line and the
        // legend, with 8 left at the foot. The y offsets further down follow the same sums.
        RectTransform section = _section("FullnessSection", top + plotH + 34f + 8f + 32f + 34f);
        _heading(section, FULLNESS_HEADING);
        Image plot = UIBuild.panel(section.transform, "Bars", UIBuild.TopLeft, new Vector2(axis, -top), new Vector2(plotW, plotH), GrowDiaryCurveView.PLOT_BACK, radius: 6f);
        plot.outlineWidth = 2f;
        plot.outlineColor = GrowDiaryCurveView.GRID_COLOR;
        plot.raycastTarget = false;
        string[] axisTexts = { "0%", "50%", "100%" };
        for (int i = 0; i < 3; i++)
        {
            // The 14 is half the label's height, which centres the text on its level; the label
            // for 0% has its middle on the plot's bottom edge.
            Text a = UIBuild.label(section.transform, "Axis" + i, UIBuild.TopLeft, new Vector2(0f, -top - plotH + plotH * i / 2f + 14f), new Vector2(axis - 8f, 28f), axisTexts[i], UIBuild.MIN_FONT_SIZE);
            a.alignment = TextAnchor.MiddleRight;
            a.color = GrowHudBuilder.SOFT_INK;
        }
        Image half = UIBuild.panel(plot.transform, "Half", Vector2.Zero, new Vector2(0f, plotH / 2f - 1f), new Vector2(plotW, 2f), Graphic.Rgb(214, 84, 72, 110));
        half.raycastTarget = false;

        List<Bar> bars = fullnessBars(book, today);
        // A fourteenth of the plot, about 32, even with fewer bars, so that bars keep their width
        // as the diary grows.
        float slot = plotW / BAR_DAYS;
        int under = 0;
        for (int i = 0; i < bars.Count; i++)
        {
            Bar b = bars[i];
            // The newest day at the right end, however few days there are yet.
            int place = BAR_DAYS - bars.Count + i;
            // The centre of the bar's slot. Five bars take places 9 to 13, which leaves the first
            // nine slots empty.
            float cx = slot * (place + 0.5f);
            RectTransform col = UIBuild.node(plot.transform, "Day" + b.day.ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(cx - slot / 2f, 0f), new Vector2(slot, plotH));
            // Testing the average is enough, as fullnessBars sets both values to NaN together.
            if (float.IsNaN(b.average))
            {
                Text q = UIBuild.label(col.transform, "Unknown", Vector2.Zero, new Vector2(0f, 6f), new Vector2(slot, 28f), "?", UIBuild.MIN_FONT_SIZE, bold: true);
                q.alignment = TextAnchor.MiddleCenter;
                q.color = GrowHudBuilder.SOFT_INK;
            }
            else
            {
                if (b.underHalf) under++;
                Vector4 color = b.underHalf ? UNDER_HALF_COLOR : BAR_COLOR;
                // Halves the opacity of an away day's bar. Vector4 is a value type, so this
                // changes the local copy and not the shared colour.
                if (b.kind == DiaryKind.Away) color.W = 0.5f;
                float barW = MathF.Min(22f, slot - 8f);
                // At least 2 high, so that an average of 0 still leaves something to see.
                Image bar = UIBuild.panel(col.transform, "Average", Vector2.Zero, new Vector2((slot - barW) / 2f, 0f), new Vector2(barW, MathF.Max(2f, plotH * b.average / 100f)), color, radius: 4f);
                bar.raycastTarget = false;
                // A tick 4 high, centred on the lowest reading and reaching 3 past the bar on both
                // sides, so it can be told from the bar even where it lies over it.
                Image low = UIBuild.panel(col.transform, "Lowest", Vector2.Zero, new Vector2((slot - barW) / 2f - 3f, plotH * b.lowest / 100f - 2f), new Vector2(barW + 6f, 4f), GrowHudBuilder.INK);
                low.raycastTarget = false;
                if (b.underHalf)
                {
                    Text mark = UIBuild.label(col.transform, "UnderHalf", UIBuild.TopLeft, new Vector2(0f, -2f), new Vector2(slot, 30f), "!", 26f, bold: true);
                    mark.alignment = TextAnchor.MiddleCenter;
                    mark.color = UNDER_HALF_COLOR;
                }
            }
            // An invisible face over the whole slot gives the button its tap area; the bar and the
            // tick take no taps, and a low bar would be a small target.
            col.gameObject.AddComponent<Image>().color = new Vector4(1f, 1f, 1f, 0f);
            int day = b.day;
            col.gameObject.AddComponent<Button>().onClick.AddListener(() => select(day));
            // Every other day is numbered, counted back from today, so three digits never crowd one another.
            if ((bars.Count - 1 - i) % 2 == 0)
            {
                // Two slots wide and centred on the bar, which is possible because the
                // neighbouring bars carry no number.
                Text n = UIBuild.label(section.transform, "DayLabel" + i, UIBuild.TopLeft, new Vector2(axis + cx - slot, -top - plotH - 2f), new Vector2(slot * 2f, 30f),
                    b.day.ToString(CultureInfo.InvariantCulture), UIBuild.MIN_FONT_SIZE);
                n.alignment = TextAnchor.MiddleCenter;
                n.color = GrowHudBuilder.SOFT_INK;
            }
        }

        float y = -top - plotH - 34f;
        // Days without a reading are left out of this count, so it speaks of the days known and
        // not of all fourteen.
        Text summary = UIBuild.label(section.transform, "UnderHalfDays", UIBuild.TopLeft, new Vector2(axis, y), new Vector2(plotW, 30f),
            string.Format(CultureInfo.InvariantCulture, UNDER_HALF_DAYS, under), UIBuild.MIN_FONT_SIZE, bold: true);
        summary.color = under > 0 ? UNDER_HALF_COLOR : GrowHudBuilder.SOFT_INK;
        y -= 36f;
        (string text, Vector4 color, bool tick, bool mark)[] keys =
        {
            (FULLNESS_AVERAGE, BAR_COLOR, false, false), (FULLNESS_LOWEST, GrowHudBuilder.INK, true, false), (UNDER_HALF, UNDER_HALF_COLOR, false, true),
        };
        float x = 0f;
        // Together 530, the full content width; a wider key has to take its room from another.
        float[] widths = { 150f, 200f, 180f };
        for (int i = 0; i < keys.Length; i++)
        {
            RectTransform key = UIBuild.node(section.transform, "Legend" + i, UIBuild.TopLeft, new Vector2(x, y), new Vector2(widths[i], 30f));
            Image swatch = UIBuild.panel(key.transform, "Swatch", UIBuild.TopLeft, new Vector2(2f, keys[i].tick ? -13f : -5f), keys[i].tick ? new Vector2(22f, 4f) : new Vector2(16f, 20f), keys[i].color, radius: keys[i].tick ? 0f : 3f);
            swatch.raycastTarget = false;
            Text label = UIBuild.label(key.transform, "Label", UIBuild.TopLeft, new Vector2(keys[i].mark ? 40f : 28f, 0f), new Vector2(widths[i] - 42f, 30f), keys[i].text, UIBuild.MIN_FONT_SIZE);
            label.color = GrowHudBuilder.SOFT_INK;
            if (keys[i].mark)
            {
                Text m = UIBuild.label(key.transform, "Mark", UIBuild.TopLeft, new Vector2(20f, 0f), new Vector2(16f, 30f), "!", UIBuild.MIN_FONT_SIZE, bold: true);
                m.color = UNDER_HALF_COLOR;
            }
            x += widths[i];
        }
    }

    private void _buildDay()
    {
        // Height 0 for now: _renderMoments sets it once it knows the note and the number of
        // moments.
        RectTransform section = _daySection = _section("DaySection", 0f);
        _dayHeading = _heading(section, "", CONTENT_WIDTH - 140f);
        Image todayFace = UIBuild.panel(section.transform, "TodayButton", GrowHudBuilder.TopRight, new Vector2(0f, 2f), new Vector2(130f, 46f), Graphic.Rgb(255, 252, 246), radius: 23f);
        todayFace.outlineWidth = 3f;
        todayFace.outlineColor = GrowTemplates.BUTTON_EDGE;
        // today is read at the tap, not when the button is made.
        todayFace.gameObject.AddComponent<Button>().onClick.AddListener(() => select(today));
        Text todayText = UIBuild.label(todayFace.transform, "Caption", UIBuild.Center, Vector2.Zero, Vector2.Zero, TODAY, UIBuild.MIN_FONT_SIZE, bold: true);
        todayText.rectTransform.Stretch();
        todayText.alignment = TextAnchor.MiddleCenter;
        todayText.color = GrowTemplates.LABEL_INK;
        _todayButton = todayFace.gameObject;

        _dayWeight = UIBuild.label(section.transform, "DayWeight", UIBuild.TopLeft, new Vector2(4f, -42f), new Vector2(CONTENT_WIDTH - 8f, 30f), "", UIBuild.MIN_FONT_SIZE, bold: true);
        _dayWeight.color = GrowHudBuilder.SOFT_INK;

        // Two tiles and the gap fill the width: 259 + 12 + 259 = 530. Eight counts make four rows,
        // each 64 below the last.
        const float tileW = 259f, tileH = 56f, gap = 12f, gridTop = -78f;
        for (int i = 0; i < COUNTS.Length; i++)
        {
            int col = i % 2, row = i / 2;
            Image tile = UIBuild.panel(section.transform, "Count" + i, UIBuild.TopLeft, new Vector2(col * (tileW + gap), gridTop - row * (tileH + 8f)), new Vector2(tileW, tileH), GrowHudBuilder.TILE, radius: 14f);
            tile.raycastTarget = false;
            Text label = UIBuild.label(tile.transform, "Label", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(tileW - 100f, tileH - 8f), COUNTS[i].label, UIBuild.MIN_FONT_SIZE, bold: true);
            label.rectTransform.pivot = new Vector2(0f, 0.5f);
            label.alignment = TextAnchor.MiddleLeft;
            label.color = GrowHudBuilder.SOFT_INK;
            Text value = UIBuild.label(tile.transform, "Value", new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(84f, tileH - 8f), "", 28f, bold: true);
            value.alignment = TextAnchor.MiddleRight;
            value.color = GrowHudBuilder.INK;
            // The value starts empty and is filled by _renderDay through this key.
            _countValues[COUNTS[i].what?.ToString() ?? "Minutes"] = value;
        }
        // Gives -334, the foot of four rows. The 4 is written out here and again in _renderDay, so
        // a ninth count, which starts a fifth row, needs both changed.
        float below = gridTop - 4 * (tileH + 8f);
        _dayNote = UIBuild.label(section.transform, "DayNote", UIBuild.TopLeft, new Vector2(4f, below), new Vector2(CONTENT_WIDTH - 8f, 30f), "", UIBuild.MIN_FONT_SIZE, bold: true);
        _dayNote.color = GrowHudBuilder.SOFT_INK;
        // Starts at the same place as the note; _renderMoments moves it below the note when there
        // is one.
        _moments = UIBuild.node(section.transform, "Moments", UIBuild.TopLeft, new Vector2(0f, below), new Vector2(CONTENT_WIDTH, 0f));
    }

    private void _buildCalendar()
    {
        const float cellW = 70f, cellH = 56f, top = 96f;
        // Six gaps share what seven cells leave over: (530 - 490) / 6, about 6.7.
        float gapX = (CONTENT_WIDTH - 7f * cellW) / 6f;
        // Comes to 640: five rows of 62 under the top 96, then the key, the export button and 110
        // for its message, whose lower edge meets the section's.
        RectTransform section = _section("CalendarSection", top + 5f * (cellH + 6f) + 4f + 48f + 64f + 8f + 110f);
        _heading(section, CALENDAR_HEADING);
        _pageButton(section, "PrevPage", "<", new Vector2(0f, -46f), -1);
        _pageButton(section, "NextPage", ">", new Vector2(CONTENT_WIDTH - 70f, -46f), 1);
        _pageLabel = UIBuild.label(section.transform, "PageLabel", UIBuild.TopLeft, new Vector2(80f, -46f), new Vector2(CONTENT_WIDTH - 160f, 44f), "", UIBuild.MIN_FONT_SIZE, bold: true);
        _pageLabel.alignment = TextAnchor.MiddleCenter;
        _pageLabel.color = GrowHudBuilder.INK;
        for (int i = 0; i < PAGE_DAYS; i++)
        {
            int col = i % 7, row = i / 7;
            var cell = new CalendarCell();
            Image face = UIBuild.panel(section.transform, "Cell" + i, UIBuild.TopLeft, new Vector2(col * (cellW + gapX), -top - row * (cellH + 6f)), new Vector2(cellW, cellH), GrowHudBuilder.TILE, radius: 10f);
            Text number = UIBuild.label(face.transform, "Number", UIBuild.Center, new Vector2(0f, -2f), new Vector2(cellW - 8f, 30f), "", UIBuild.MIN_FONT_SIZE, bold: true);
            number.alignment = TextAnchor.MiddleCenter;
            Image photo = UIBuild.panel(face.transform, "Photo", GrowHudBuilder.TopRight, new Vector2(-5f, -5f), new Vector2(13f, 13f), PHOTO_COLOR, radius: 6.5f);
            photo.raycastTarget = false;
            Text star = UIBuild.label(face.transform, "Star", UIBuild.TopLeft, new Vector2(2f, 2f), new Vector2(24f, 24f), "★", UIBuild.MIN_FONT_SIZE, bold: true);
            star.color = GrowHudBuilder.ACCENT;
            cell.face = face;
            cell.number = number;
            cell.photo = photo.gameObject;
            cell.star = star.gameObject;
            // Reads the day from the cell at the tap, because _renderCalendar gives the same cell
            // another day when the page turns. A day of 0 means no day.
            face.gameObject.AddComponent<Button>().onClick.AddListener(() => { if (cell.day > 0) tapDay(cell.day); });
            _cells.Add(cell);
        }
        // Just under the fifth row, at -410, also when a page fills fewer rows.
        float y = -top - 5f * (cellH + 6f) - 4f;
        Image dot = UIBuild.panel(section.transform, "PhotoKey", UIBuild.TopLeft, new Vector2(6f, y - 7f), new Vector2(13f, 13f), PHOTO_COLOR, radius: 6.5f);
        dot.raycastTarget = false;
        Text photoKey = UIBuild.label(section.transform, "PhotoKeyLabel", UIBuild.TopLeft, new Vector2(26f, y), new Vector2(230f, 30f), PHOTO_DAYS, UIBuild.MIN_FONT_SIZE);
        photoKey.color = GrowHudBuilder.SOFT_INK;
        Text momentKey = UIBuild.label(section.transform, "MomentKeyLabel", UIBuild.TopLeft, new Vector2(270f, y), new Vector2(250f, 30f), MOMENT_DAYS, UIBuild.MIN_FONT_SIZE);
        momentKey.color = GrowHudBuilder.SOFT_INK;

        // The export at the foot of the diary.
        y -= 48f;
        Image face2 = UIBuild.panel(section.transform, "ExportButton", UIBuild.TopCenter, new Vector2(0f, y), new Vector2(320f, 64f), GrowTemplates.BUTTON_FACE, radius: 32f);
        face2.outlineWidth = 3f;
        face2.outlineColor = GrowTemplates.BUTTON_EDGE;
        exportButton = face2.gameObject.AddComponent<Button>();
        exportButton.onClick.AddListener(export);
        Text caption = UIBuild.label(face2.transform, "Caption", UIBuild.Center, Vector2.Zero, Vector2.Zero, EXPORT, 26f, bold: true);
        caption.rectTransform.Stretch();
        caption.alignment = TextAnchor.MiddleCenter;
        caption.color = GrowTemplates.LABEL_INK;
        exportMessage = UIBuild.label(section.transform, "ExportMessage", UIBuild.TopLeft, new Vector2(0f, y - 72f), new Vector2(CONTENT_WIDTH, 110f), "", UIBuild.MIN_FONT_SIZE);
        exportMessage.alignment = TextAnchor.UpperCenter;
        exportMessage.color = GrowHudBuilder.SOFT_INK;
        // A rebuild during an export makes a fresh button, which has to be greyed again.
        _setExporting(_export != null);
    }

    private void _pageButton(RectTransform section, string name, string text, Vector2 at, int by)
    {
        Image face = UIBuild.panel(section.transform, name, UIBuild.TopLeft, at, new Vector2(70f, 44f), Graphic.Rgb(255, 252, 246), radius: 22f);
        face.outlineWidth = 3f;
        face.outlineColor = GrowTemplates.BUTTON_EDGE;
        face.gameObject.AddComponent<Button>().onClick.AddListener(() => turnPage(by));
        Text t = UIBuild.label(face.transform, "Caption", UIBuild.Center, Vector2.Zero, Vector2.Zero, text, UIBuild.MIN_FONT_SIZE, bold: true);
        t.rectTransform.Stretch();
        t.alignment = TextAnchor.MiddleCenter;
        t.color = GrowTemplates.LABEL_INK;
    }

    // ---- rendering ----

    private void _renderDay()
    {
        // Nothing to write to until _buildDay has run.
        if (_daySection == null || _dayHeading == null) return;
        int day = selectedDay;
        DiaryDay? d = book.find(day);
        bool isToday = day == today;
        _dayHeading.text = string.Format(CultureInfo.InvariantCulture, isToday ? TODAY_HEADING : DAY_HEADING, day);
        _todayButton?.SetActive(!isToday);
        bool known = d != null && d.kind != DiaryKind.Unknown;
        if (_dayWeight != null)
        {
            // Culture-invariant formatting keeps the decimal point a point. MathF.Round takes
            // halves to the even number, so 62.5 shows as 62.
            _dayWeight.text = known
                ? string.Format(CultureInfo.InvariantCulture, DAY_WEIGHT, d!.weight.ToString("F1", CultureInfo.InvariantCulture), MathF.Round(d.averageFullness).ToString(CultureInfo.InvariantCulture))
                : "";
        }
        foreach ((DiaryCount? what, _) in COUNTS)
        {
            if (!_countValues.TryGetValue(what?.ToString() ?? "Minutes", out Text? value)) continue;
            int n = d == null ? 0 : what is DiaryCount c ? d.count(c) : d.openMinutes;
            // A dash means nothing is known of the day, while 0 is a real count from a day with a
            // record.
            string text = d == null || d.kind == DiaryKind.Unknown ? "—" : what == null ? string.Format(CultureInfo.InvariantCulture, MINUTES, n) : n.ToString(CultureInfo.InvariantCulture);
            // This runs twice a second while the diary is open, so an unchanged text is left
            // alone.
            if (value.text != text) value.text = text;
        }
        string note = d == null || d.kind == DiaryKind.Unknown ? UNKNOWN_NOTE : d.kind == DiaryKind.Away ? AWAY_NOTE : "";
        if (_dayNote != null)
        {
            _dayNote.text = note;
            _dayNote.gameObject.SetActive(note.Length > 0);
        }
        // The foot of the count tiles, -334, or -368 when the note takes a line of 34. The figures
        // repeat gridTop and the row step of _buildDay and must change with them.
        float below = -78f - 4 * 64f - (note.Length > 0 ? 34f : 0f);
        _renderMoments(d?.moments ?? DiaryMoment.None, below);
    }

    /// <summary>
    /// What is drawn at present, as moments and position; -1 stands for nothing drawn yet.
    /// </summary>
    private DiaryMoment _shownMoments = (DiaryMoment)(-1);
    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison cannot pass for unchanged.
    /// </summary>
    private float _shownMomentsAt = float.NaN;

    private void _renderMoments(DiaryMoment moments, float at)
    {
        if (_moments == null || _daySection == null) return;
        // Without this the chips would be destroyed and remade at each half-second refresh. The
        // position counts too, since the note can come or go while the moments stay the same.
        if (moments == _shownMoments && at == _shownMomentsAt) return;
        _shownMoments = moments;
        _shownMomentsAt = at;
        foreach (Transform child in _moments.transform.children.ToList()) GameObject.Destroy(child.gameObject);
        _moments.anchoredPosition = new Vector2(0f, at);
        int n = 0;
        const float chipW = 259f, chipH = 44f;
        foreach ((DiaryMoment m, string mark) in MOMENTS)
        {
            // moments holds several flags at once; the chips follow the order of MOMENTS, and n
            // counts just those drawn, so no holes are left.
            if ((moments & m) == 0) continue;
            int col = n % 2, row = n / 2;
            Image chip = UIBuild.panel(_moments.transform, "Moment" + n, UIBuild.TopLeft, new Vector2(col * (chipW + 12f), -row * (chipH + 8f)), new Vector2(chipW, chipH), Graphic.Rgb(255, 236, 200), radius: 22f);
            chip.outlineWidth = 2f;
            chip.outlineColor = Graphic.Rgb(236, 170, 72);
            chip.raycastTarget = false;
            Text t = UIBuild.label(chip.transform, "Text", UIBuild.Center, Vector2.Zero, new Vector2(chipW - 16f, chipH - 6f), mark, UIBuild.MIN_FONT_SIZE, bold: true);
            t.alignment = TextAnchor.MiddleCenter;
            t.color = Graphic.Rgb(120, 70, 20);
            n++;
        }
        // at is negative, so -at is the height above the chips. Three moments make (3 + 1) / 2 = 2
        // rows of 52: with at = -334 the section becomes 438 high.
        float height = -at + (n == 0 ? 0f : ((n + 1) / 2) * (chipH + 8f));
        _resize(_daySection, height);
        // The calendar lies below this section and has to move with its new height.
        _layout();
    }

    private void _renderCalendar()
    {
        if (_pageLabel == null) return;
        // The final page may be short: on the page from 36 with today at 40, five cells show and
        // thirty are hidden.
        int last = Math.Min(pageStart + PAGE_DAYS - 1, today);
        _pageLabel.text = string.Format(CultureInfo.InvariantCulture, CALENDAR_PAGE, pageStart, last);
        for (int i = 0; i < _cells.Count; i++)
        {
            CalendarCell c = _cells[i];
            int day = pageStart + i;
            bool shown = day <= last;
            c.face.gameObject.SetActive(shown);
            // Clearing the day of a hidden cell leaves its tap handler nothing to open.
            c.day = shown ? day : 0;
            if (!shown) continue;
            DiaryDay? d = book.find(day);
            // A day the book does not hold is drawn like an unknown one.
            DiaryKind kind = d?.kind ?? DiaryKind.Unknown;
            c.number.text = day.ToString(CultureInfo.InvariantCulture);
            c.face.color = kind == DiaryKind.Played ? GrowHudBuilder.TILE : kind == DiaryKind.Away ? Graphic.Rgb(252, 248, 242) : Graphic.Rgb(234, 228, 222);
            c.number.color = kind == DiaryKind.Played ? GrowHudBuilder.INK : GrowHudBuilder.SOFT_INK;
            bool photos = _photoDays.ContainsKey(day);
            c.photo.SetActive(photos);
            c.star.SetActive(d != null && d.moments != DiaryMoment.None);
            bool selected = day == selectedDay;
            // One outline serves two marks, and selection wins: a selected day with photos has the
            // dark edge, and its dot still tells of the photos. Width 0 draws no edge.
            c.face.outlineWidth = selected ? 4f : photos ? 3f : 0f;
            c.face.outlineColor = selected ? GrowHudBuilder.INK : PHOTO_COLOR;
        }
    }

    // ---- work off the frame thread ----

    private void _listPhotos()
    {
        var pictures = runtime.picturesFolder;
        // Resolving the folder and listing it both happen in the task, so a slow disk does not
        // hold up the frame. Update picks the result up.
        _listing = Task.Run(() => GrowPhotoFile.list(GrowPhotoFile.folderIn(pictures.Resolve())));
    }

    private void _listed(Task<List<GrowPhotoFile.Entry>> listed)
    {
        // Cleared first, so that Update handles a finished listing once.
        _listing = null;
        // Result is read on success alone, as it would throw for a failed task. A failure leaves
        // no photo marks and a warning in the log; the rest of the diary goes on.
        _photos = listed.IsCompletedSuccessfully ? listed.Result : new List<GrowPhotoFile.Entry>();
        if (!listed.IsCompletedSuccessfully) Debug.LogWarning($"GrowDiaryView: the album folder could not be listed: {listed.Exception?.GetBaseException().Message}");
        _photoDays.Clear();
        DateTime? start = DiaryExport.startOf(book);
        foreach (GrowPhotoFile.Entry e in _photos)
        {
            int day = dayOfPhoto(e, start);
            // Photos that cannot be placed have day 0 and are left out. The first photo of a day
            // starts from the default 0 and makes it 1.
            if (day >= 1) _photoDays[day] = _photoDays.GetValueOrDefault(day) + 1;
        }
        _renderCalendar();
    }

    private void _collectExport()
    {
        // Called on each shown frame, and cheap while no export is running or it has not finished.
        if (_export is not { IsCompleted: true } done) return;
        _export = null;
        // A task that failed or was cancelled is turned into an ordinary failed result, so its
        // exception is not thrown into the frame and the player still gets a message.
        DiaryExportResult result = done.IsCompletedSuccessfully ? done.Result : new DiaryExportResult(false, DiaryExport.FAILED, null);
        if (exportMessage != null)
        {
            exportMessage.text = result.message;
            exportMessage.color = result.ok ? GrowHudBuilder.SOFT_INK : NOTICE_INK;
        }
        _setExporting(false);
    }

    private void _setExporting(bool running)
    {
        if (exportButton == null) return;
        exportButton.interactable = !running;
        // Reuses the group from an earlier call, so that one group sets the opacity of the button
        // and its caption together.
        CanvasGroup group = exportButton.GetComponent<CanvasGroup>() ?? exportButton.AddComponent<CanvasGroup>();
        group.alpha = running ? 0.45f : 1f;
    }
}
