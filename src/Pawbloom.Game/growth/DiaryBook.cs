using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Growth;

/// <summary>
/// The days of the diary, in order and one entry per day. Days are found by their number, so a clock set back
/// lands in a day already kept instead of making a second one or dropping the newer ones. Days the game was not
/// opened are filled from the growth model as it would have been then; days before the first one kept stay unknown.
/// </summary>
public sealed class DiaryBook
{
    /// <summary>Counts above this are not a day of play: the entry is damaged.</summary>
    public const int MAX_COUNT = 100000;

    private const int AWAY_SAMPLES = 24;

    private readonly SortedDictionary<int, DiaryDay> _days = new();

    /// <summary>Seconds of raising when the puppy was last seen, and its fullness then; the decay of days away starts here.</summary>
    public double seenLife { get; private set; } = double.NaN;
    public float seenFullness { get; private set; }

    /// <summary>The stored start of the raising these days belong to; a new raising starts a new diary.</summary>
    public string start { get; set; } = "";

    public IReadOnlyCollection<DiaryDay> days => _days.Values;

    public DiaryDay? find(int day) => _days.GetValueOrDefault(day);

    /// <summary>The day a moment was marked on, or 0 when it has not happened yet.</summary>
    public int dayOf(DiaryMoment moment) => _days.Values.FirstOrDefault(d => (d.moments & moment) != 0)?.day ?? 0;

    public int lastDay => _days.Count == 0 ? 0 : _days.Keys.Max();

    /// <summary>The weight the growth model gives at the end of <paramref name="day"/>.</summary>
    public static float weightAtEndOfDay(int day)
    {
        float life = day * GrowDefine.ONEDAY_TIME;
        float size = GrowDefine.SIZE_MIN + life * ((GrowDefine.SIZE_MAX - GrowDefine.SIZE_MIN) / GrowDefine.SIZE_SPAN);
        return Math.Clamp(size, GrowDefine.SIZE_MIN, GrowDefine.SIZE_MAX);
    }

    /// <summary>
    /// Brings the diary up to <paramref name="day"/> and gives that day's entry, made a played one. Days missing
    /// before it are away when the puppy was seen before them, unknown otherwise.
    /// </summary>
    public DiaryDay today(int day)
    {
        if (_days.TryGetValue(day, out DiaryDay? kept))
        {
            if (kept.kind != DiaryKind.Played) _days[day] = kept = _startPlayed(day, kept);
            return kept;
        }
        bool anyKept = _days.Count > 0;
        for (int d = 1; d < day; d++)
        {
            if (_days.ContainsKey(d)) continue;
            bool after = anyKept && d > _days.Keys.Min() && !double.IsNaN(seenLife) && seenLife <= d * (double)GrowDefine.ONEDAY_TIME;
            _days[d] = after ? _away(d) : new DiaryDay(d, DiaryKind.Unknown);
        }
        var played = new DiaryDay(day, DiaryKind.Played) { weight = weightAtEndOfDay(day - 1) };
        _days[day] = played;
        return played;
    }

    public void note(int day, DiaryCount what) => today(day).add(what);

    /// <summary>One reading of the puppy while the game is open: the fullness joins the day's lowest and average.</summary>
    public void sample(int day, double life, float fullness, float weight)
    {
        DiaryDay d = today(day);
        d.lowestFullness = d.samples == 0 ? fullness : Math.Min(d.lowestFullness, fullness);
        d.averageFullness = (d.averageFullness * d.samples + fullness) / (d.samples + 1);
        d.samples++;
        d.weight = weight;
        seenLife = life;
        seenFullness = fullness;
    }

    public void addMinute(int day) => today(day).openMinutes++;

    /// <summary>
    /// The file's text as the book stands now, to be made later (on a worker): the days are copied here, so the
    /// text is of this moment whatever happens to the book meanwhile. Copying a year takes some tens of
    /// microseconds, the text itself about half a millisecond. Called once a minute, the copy would run
    /// unoptimised for the first half hour of every session (the runtime optimises a method after some thirty
    /// calls), which made the minute's frame half as dear again: it is optimised from the first call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Func<string> textOfNow()
    {
        var days = new DiaryDay[_days.Count];
        int i = 0;
        foreach (DiaryDay d in _days.Values) days[i++] = d.copy();
        string s = start;
        double life = seenLife;
        float full = seenFullness;
        return () => _text(s, life, full, days);
    }

    private static DiaryDay _startPlayed(int day, DiaryDay was) =>
        new(day, DiaryKind.Played) { weight = was.kind == DiaryKind.Unknown ? weightAtEndOfDay(day - 1) : was.weight, moments = was.moments };

    private DiaryDay _away(int day)
    {
        double end = day * (double)GrowDefine.ONEDAY_TIME;
        double start = Math.Max((day - 1) * (double)GrowDefine.ONEDAY_TIME, seenLife);
        double sum = 0;
        for (int i = 0; i <= AWAY_SAMPLES; i++) sum += _decayed(start + (end - start) * i / AWAY_SAMPLES);
        return new DiaryDay(day, DiaryKind.Away)
        {
            weight = weightAtEndOfDay(day),
            lowestFullness = _decayed(end),
            averageFullness = (float)(sum / (AWAY_SAMPLES + 1)),
        };
    }

    private float _decayed(double life) =>
        (float)Math.Clamp(seenFullness - (100.0 / GrowDefine.FULLNESS_SPAN) * (life - seenLife), 0.0, 100.0);

    // ---- the file's text: one short object per day, numbers to a tenth ----

    public string toJson() => _text(start, seenLife, seenFullness, _days.Values);

    private static string _text(string start, double seenLife, float seenFullness, IEnumerable<DiaryDay> days)
    {
        var sb = new StringBuilder();
        sb.Append("{\"v\":1");
        if (start.Length > 0) sb.Append(",\"s\":").Append(JsonSerializer.Serialize(start));
        if (!double.IsNaN(seenLife))
            sb.Append(",\"seen\":").Append(_num(seenLife)).Append(",\"full\":").Append(_num(seenFullness));
        sb.Append(",\"days\":[");
        bool first = true;
        foreach (DiaryDay d in days)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append("{\"d\":").Append(d.day).Append(",\"k\":\"").Append(_kindText(d.kind)).Append('"');
            if (d.kind != DiaryKind.Unknown)
            {
                sb.Append(",\"w\":").Append(_num(d.weight)).Append(",\"lo\":").Append(_num(d.lowestFullness))
                    .Append(",\"av\":").Append(_num(d.averageFullness));
            }
            _int(sb, "n", d.samples); _int(sb, "m", d.meals); _int(sb, "c", d.calls); _int(sb, "h", d.fullHearts);
            _int(sb, "p", d.walks); _int(sb, "ph", d.photos); _int(sb, "t", d.titles); _int(sb, "i", d.items);
            _int(sb, "o", d.openMinutes); _int(sb, "mo", (int)d.moments);
            sb.Append('}');
        }
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>
    /// Reads a diary's text. Days with impossible values (negative or huge counts, a weight the model cannot give,
    /// fullness outside 0–100, not a number, a day after <paramref name="maxDay"/>) are left out and named in
    /// <paramref name="problem"/>; text that is not a diary at all gives null.
    /// </summary>
    public static DiaryBook? fromJson(string text, int maxDay, out string? problem)
    {
        problem = null;
        var book = new DiaryBook();
        var dropped = new List<int>();
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("days", out JsonElement days) || days.ValueKind != JsonValueKind.Array)
            {
                problem = "the text is not a diary";
                return null;
            }
            if (root.TryGetProperty("seen", out JsonElement seen) && root.TryGetProperty("full", out JsonElement full)
                && seen.TryGetDouble(out double s) && full.TryGetDouble(out double f)
                && double.IsFinite(s) && s >= 0 && s <= maxDay * (double)GrowDefine.ONEDAY_TIME && f is >= 0 and <= 100)
            {
                book.seenLife = s;
                book.seenFullness = (float)f;
            }
            if (root.TryGetProperty("s", out JsonElement st) && st.ValueKind == JsonValueKind.String) book.start = st.GetString() ?? "";
            foreach (JsonElement e in days.EnumerateArray())
            {
                DiaryDay? d = _readDay(e, maxDay);
                if (d == null || book._days.ContainsKey(d.day))
                {
                    dropped.Add(e.ValueKind == JsonValueKind.Object && e.TryGetProperty("d", out JsonElement n) && n.TryGetInt32(out int nd) ? nd : 0);
                    continue;
                }
                book._days[d.day] = d;
            }
        }
        catch (JsonException e)
        {
            problem = $"the text is not readable JSON ({e.Message})";
            return null;
        }
        if (dropped.Count > 0)
            problem = $"{dropped.Count} entr{(dropped.Count == 1 ? "y" : "ies")} with impossible values left out (days {string.Join(", ", dropped)})";
        return book;
    }

    private static DiaryDay? _readDay(JsonElement e, int maxDay)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!_getInt(e, "d", out int day, required: true) || day < 1 || day > maxDay) return null;
        if (!e.TryGetProperty("k", out JsonElement k) || k.ValueKind != JsonValueKind.String) return null;
        DiaryKind? kind = k.GetString() switch { "P" => DiaryKind.Played, "A" => DiaryKind.Away, "U" => DiaryKind.Unknown, _ => null };
        if (kind == null) return null;
        var d = new DiaryDay(day, kind.Value);
        if (kind != DiaryKind.Unknown)
        {
            if (!_getFloat(e, "w", out d.weight) || d.weight < GrowDefine.SIZE_MIN || d.weight > GrowDefine.SIZE_MAX) return null;
            if (!_getFloat(e, "lo", out d.lowestFullness) || d.lowestFullness is < 0 or > 100) return null;
            if (!_getFloat(e, "av", out d.averageFullness) || d.averageFullness is < 0 or > 100) return null;
        }
        int moments = 0;
        int maxMinutes = (int)Math.Ceiling(GrowDefine.ONEDAY_TIME / 60.0) + 1;
        bool ok = _getInt(e, "n", out d.samples) && _getInt(e, "m", out d.meals) && _getInt(e, "c", out d.calls)
            && _getInt(e, "h", out d.fullHearts) && _getInt(e, "p", out d.walks) && _getInt(e, "ph", out d.photos)
            && _getInt(e, "t", out d.titles) && _getInt(e, "i", out d.items) && _getInt(e, "o", out d.openMinutes)
            && d.openMinutes <= maxMinutes && _getInt(e, "mo", out moments) && (moments & ~(int)DiaryMoment.All) == 0;
        if (!ok) return null;
        d.moments = (DiaryMoment)moments;
        return d;
    }

    private static bool _getInt(JsonElement e, string name, out int value, bool required = false)
    {
        value = 0;
        if (!e.TryGetProperty(name, out JsonElement v)) return !required;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value) && value >= 0 && value <= MAX_COUNT;
    }

    private static bool _getFloat(JsonElement e, string name, out float value)
    {
        value = float.NaN;
        if (!e.TryGetProperty(name, out JsonElement v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d)) return false;
        value = (float)d;
        return float.IsFinite(value);
    }

    private static void _int(StringBuilder sb, string name, int value)
    {
        if (value != 0) sb.Append(",\"").Append(name).Append("\":").Append(value);
    }

    private static string _num(double v) => Math.Round(v, 1).ToString("0.#", CultureInfo.InvariantCulture);

    private static string _kindText(DiaryKind k) => k switch { DiaryKind.Played => "P", DiaryKind.Away => "A", _ => "U" };
}
