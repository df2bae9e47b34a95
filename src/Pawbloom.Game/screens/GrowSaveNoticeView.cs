using System.Globalization;
using System.Numerics;
using System.Text;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Growth;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The notices about the save, over every scene: what was wrong with the save or its folder when the game
/// started (a card the player taps away), and, while writes to disk keep failing, a strip saying the puppy's
/// data is not being saved. The strip cannot be dismissed and lets taps through to the room; it goes by itself
/// once a write succeeds again. Built by <c>GrowSaveNoticeBuilder</c>, which also makes it survive scene loads.
/// </summary>
public sealed class GrowSaveNoticeView : Component
{
    public const string RESTORED_FROM_PREVIOUS = "セーブデータの一部が壊れていたため、ひとつ前のセーブから再開しました。";
    public const string ALL_DAMAGED = "セーブデータが壊れていて読み込めなかったため、はじめから始めます。壊れたファイルは保管してあります。";
    public const string VALUES_REPAIRED = "セーブデータに読めない値があったため、ひとつ前のセーブの値などで直しました。";
    public const string FOLDER_UNWRITABLE = "保存先のフォルダー {path} に書き込めないため、このまま遊べますがデータは保存されません。";
    public const string IN_USE_BY_ANOTHER = "Pawbloom がもうひとつ起動しているため、こちらではデータは保存されません。";
    public const string LOCK_UNAVAILABLE = "保存先 {path} のロックファイルを開けないため、このまま遊べますがデータは保存されません。";
    public const string PREVIOUS_GENERATION_BLOCKED = "保存先 {path} の settings.json.bak がフォルダーになっているため、ひとつ前のセーブは残せません。こいぬのデータはふだんどおり保存されます。";
    /// <summary>The diary's file beside the save was damaged: kept aside under the name in {0} (and {1}).</summary>
    public const string DIARY_KEPT_ASIDE = "日記のファイルが壊れていたため、{0} として保管しました。日記は読めたところから続けます。";
    public const string DIARY_KEPT_ASIDE_TWO = "日記のファイルが壊れていたため、{0} と {1} として保管しました。日記は読めたところから続けます。";
    public const string WRITE_FAILING = "こいぬのデータを保存できませんでした。保存を続けて試しています。";
    /// <summary>Stands for the folder when the store cannot say where it is.</summary>
    public const string UNKNOWN_FOLDER = "（不明）";
    public const string BULLET = "・";

    /// <summary>Characters a folder may take in a notice: about two lines of the card in any script.</summary>
    public const int PATH_BUDGET = 44;

    public const string ELLIPSIS = "…";

    // The card's geometry, in canvas units; the builder places the parts with the same numbers.
    public const float WIDTH = 600f;
    public const float PADDING_X = 26f;
    public const float START_PADDING_TOP = 56f;
    public const float START_PADDING_BOTTOM = 22f;
    public const float WRITE_PADDING_Y = 16f;
    public const float START_FONT_SIZE = 23f;
    public const float WRITE_FONT_SIZE = 22f;
    public const float LINE_SPACING = 1.3f;
    /// <summary>Gap between the card and the strip when both are up.</summary>
    public const float GAP = 10f;

    private static readonly (StoreProblems flag, string text)[] _texts =
    {
        (StoreProblems.RestoredFromPrevious, RESTORED_FROM_PREVIOUS),
        (StoreProblems.AllDamaged, ALL_DAMAGED),
        (StoreProblems.ValuesRepaired, VALUES_REPAIRED),
        (StoreProblems.FolderUnwritable, FOLDER_UNWRITABLE),
        (StoreProblems.InUseByAnother, IN_USE_BY_ANOTHER),
        (StoreProblems.LockUnavailable, LOCK_UNAVAILABLE),
        (StoreProblems.PreviousGenerationBlocked, PREVIOUS_GENERATION_BLOCKED),
    };

    // Parts, set by the builder.
    public GameObject? canvasObject;
    public RectTransform? startNotice;
    public Text? startText;
    public RectTransform? writeNotice;
    public Text? writeText;

    /// <summary>The card's top edge below the canvas's top: under the room's status card and its small buttons.</summary>
    public float top = 310f;

    private readonly List<string> _lines = new();
    private string _startMessage = "";
    private bool _dismissed;
    private bool _writeFailingShown;
    private bool _refreshed;

    /// <summary>
    /// Set by a scene whose window is too small for the card and the strip (the puppy on the desktop), which tells
    /// the player in its own way; the notices come back when it is cleared.
    /// </summary>
    public bool heldBack
    {
        get => _heldBack;
        set
        {
            if (_heldBack == value) return;
            _heldBack = value;
            refresh();
        }
    }

    private bool _heldBack;

    /// <summary>The text of the start notice; empty when the save was found in order.</summary>
    public string startMessage => _startMessage;

    public bool isStartNoticeShown => startNotice != null && startNotice.gameObject.activeSelf && canvasObject is { activeSelf: true };

    public bool isWriteNoticeShown => writeNotice != null && writeNotice.gameObject.activeSelf && canvasObject is { activeSelf: true };

    protected override void Awake()
    {
        ISettingsStore store = runtime.store;
        _lines.AddRange(startNoticeLines(store.startProblems, store.location));
        _startMessage = compose(_lines);
    }

    protected override void Update()
    {
        // The diary finds its file damaged when a scene that keeps it opens, after the card was made.
        if (DiaryRecord.hasKeptAside(runtime)) tellDiaryKeptAside(DiaryRecord.takeKeptAside(runtime));
        // Set by the store's writer thread; a plain read each frame is all it takes.
        if (runtime.store.isWriteFailing != _writeFailingShown || !_refreshed) refresh();
    }

    /// <summary>
    /// Adds the line saying the diary's file was damaged and kept aside to the start card, and brings the card up;
    /// a card already tapped away comes back with this line alone.
    /// </summary>
    public void tellDiaryKeptAside(IReadOnlyList<string> names)
    {
        if (names.Count == 0) return;
        if (_dismissed)
        {
            _lines.Clear();
            _dismissed = false;
        }
        _lines.Add(names.Count == 1
            ? string.Format(CultureInfo.InvariantCulture, DIARY_KEPT_ASIDE, names[0])
            : string.Format(CultureInfo.InvariantCulture, DIARY_KEPT_ASIDE_TWO, names[0], names[1]));
        _startMessage = compose(_lines);
        refresh();
    }

    /// <summary>The player tapped the start notice away.</summary>
    public void dismiss()
    {
        if (_dismissed) return;
        _dismissed = true;
        refresh();
    }

    /// <summary>Shows what there is to say now, card above strip, and hides the rest.</summary>
    public void refresh()
    {
        _refreshed = true;
        _writeFailingShown = runtime.store.isWriteFailing;
        bool start = _startMessage.Length > 0 && !_dismissed;
        bool write = _writeFailingShown;
        float y = top;
        if (startNotice != null && startText != null)
        {
            startNotice.gameObject.SetActive(start);
            if (start)
            {
                startText.text = _startMessage;
                float h = blockHeight(startText.displayText, START_FONT_SIZE, WIDTH - 2f * PADDING_X, runtime.phrases);
                startText.rectTransform.sizeDelta = new Vector2(WIDTH - 2f * PADDING_X, h);
                startNotice.Place(new Vector2(0f, -y), new Vector2(WIDTH, START_PADDING_TOP + h + START_PADDING_BOTTOM));
                y += startNotice.sizeDelta.Y + GAP;
            }
        }
        if (writeNotice != null && writeText != null)
        {
            writeNotice.gameObject.SetActive(write);
            if (write)
            {
                writeText.text = WRITE_FAILING;
                float h = blockHeight(writeText.displayText, WRITE_FONT_SIZE, WIDTH - 2f * PADDING_X, runtime.phrases);
                writeText.rectTransform.sizeDelta = new Vector2(WIDTH - 2f * PADDING_X, h);
                writeNotice.Place(new Vector2(0f, -y), new Vector2(WIDTH, h + 2f * WRITE_PADDING_Y));
            }
        }
        // Nothing to say (or a scene that says it its own way): the canvas goes, so the interface's ray cast does not
        // even look at it.
        canvasObject?.SetActive((start || write) && !heldBack);
    }

    /// <summary>One line per problem, in a fixed order; several are marked as a list. Empty for none.</summary>
    public static string startNoticeText(StoreProblems problems, string? location) => compose(startNoticeLines(problems, location));

    private static List<string> startNoticeLines(StoreProblems problems, string? location)
    {
        var lines = new List<string>();
        foreach ((StoreProblems flag, string text) in _texts)
            if ((problems & flag) != 0) lines.Add(text.Replace("{path}", location is { Length: > 0 } ? shortenPath(location, PATH_BUDGET) : UNKNOWN_FOLDER));
        return lines;
    }

    private static string compose(IReadOnlyList<string> lines) =>
        lines.Count > 1 ? string.Join("\n", lines.Select(l => BULLET + l)) : lines.Count == 1 ? lines[0] : "";

    /// <summary>
    /// A folder shortened in the middle to at most <paramref name="budget"/> characters: as many whole folder
    /// names from the end and from the start as fit around "…" ("/home/…/pawbloom"), or, when even the first
    /// and the last name are too long, the first and last characters around it.
    /// </summary>
    public static string shortenPath(string path, int budget)
    {
        string[] chars = elements(path);
        if (chars.Length <= budget) return path;
        // Segments with their leading separator: "/home", "/me", "/pawbloom".
        var segments = new List<string>();
        var current = new StringBuilder();
        foreach (string c in chars)
        {
            if ((c == "/" || c == "\\") && current.Length > 0)
            {
                segments.Add(current.ToString());
                current.Clear();
            }
            current.Append(c);
        }
        if (current.Length > 0) segments.Add(current.ToString());
        if (segments.Count >= 3)
        {
            char sep = path.Contains('/') ? '/' : '\\';
            int head = 1, tail = 1;
            int used = elements(segments[0]).Length + 2 + elements(segments[^1]).Length; // "/" + "…" between
            if (used <= budget)
            {
                // Grow from the end first (the folder's own name matters most), then from the start.
                bool grown = true;
                while (grown && head + tail < segments.Count)
                {
                    grown = false;
                    int t = elements(segments[segments.Count - 1 - tail]).Length;
                    if (head + tail < segments.Count && used + t <= budget)
                    {
                        used += t;
                        tail++;
                        grown = true;
                    }
                    int h = elements(segments[head]).Length;
                    if (head + tail < segments.Count && used + h <= budget)
                    {
                        used += h;
                        head++;
                        grown = true;
                    }
                }
                if (head + tail >= segments.Count) return path;
                return string.Concat(segments.Take(head)) + sep + ELLIPSIS + string.Concat(segments.Skip(segments.Count - tail));
            }
        }
        int keep = Math.Max(0, budget - 1);
        int front = (keep + 1) / 2, back = keep - front;
        return string.Concat(chars.Take(front)) + ELLIPSIS + string.Concat(chars.Skip(chars.Length - back));
    }

    // Characters as the player sees them: a surrogate pair or an accented letter is never cut in two.
    private static string[] elements(string s)
    {
        var list = new List<string>(s.Length);
        TextElementEnumerator e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) list.Add(e.GetTextElement());
        return list.ToArray();
    }

    /// <summary>
    /// The height of a wrapped text block, for sizing the card before the host lays the text out in its font.
    /// The game's font advances a full-width character by 0.72 of the font size and other characters by 0.17 to
    /// 0.62 (0.40 on average); the estimate takes a little more, so the box may keep a spare line but is not short.
    /// </summary>
    public static float blockHeight(string text, float fontSize, float width, PhraseBreaks phrases)
    {
        int lines = estimateLines(text, fontSize, width, phrases);
        return fontSize * LINE_SPACING * (lines - 1) + fontSize;
    }

    /// <summary>The lines of <paramref name="text"/>, broken where the host breaks it (<paramref name="phrases"/>).</summary>
    public static int estimateLines(string text, float fontSize, float width, PhraseBreaks phrases)
    {
        var starts = new List<int>();
        List<string> lines = LineBreaker.Wrap(text, c => fontSize * ((c >= 0x2E80 || c is >= 0xFF00 and <= 0xFFEF ? 0.74f : 0.53f) + 0.02f),
            0f, width, true, int.MaxValue, phrases, out _, starts);
        return Math.Max(1, lines.Count);
    }
}
