using System.Globalization;
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The puppy's weight over the days of the diary, drawn against the growth model's curve to day 365. Days played
/// are a solid line, days away a row of light dots (the model's weight, not the puppy's as seen), and unknown days a
/// gap: the line is never carried across a day the diary does not know. The toolkit has no lines, so each stretch
/// between two days is a thin rectangle spanning the two weights; at a day and a half of width per unit that reads
/// as a line. Built once from the book; build it again to show a later book.
/// </summary>
public static class GrowDiaryCurveView
{
    public const string NAME = "DiaryCurve";
    public const string PLOT = "Plot";
    public const string CURSOR = "Cursor";

    /// <summary>The model's curve is drawn to this day even while the diary holds fewer.</summary>
    public const int YEAR_DAYS = 365;

    public const float LINE = 5f;
    public const float MODEL_LINE = 10f;
    public const float AWAY_DOT = 6f;
    /// <summary>Away days closer than this to the last dot drawn get none, so a long absence reads as dots, not a line.</summary>
    public const float AWAY_DOT_GAP = 11f;

    public const float AXIS_WIDTH = 96f;
    public const float AXIS_HEIGHT = 34f;
    public const float LEGEND_HEIGHT = 34f;

    public const string LEGEND_PLAYED = "あそんだ日";
    public const string LEGEND_AWAY = "るすの日";
    public const string LEGEND_MODEL = "めやす";
    public const string DAY_LABEL = "{0}日目";

    public static readonly Vector4 PLAYED_COLOR = Graphic.Rgb(204, 92, 52);
    public static readonly Vector4 AWAY_COLOR = Graphic.Rgb(236, 170, 140);
    // A wide soft band under the puppy's line, so both read where they run together.
    public static readonly Vector4 MODEL_COLOR = Graphic.Rgb(190, 212, 236);
    public static readonly Vector4 GRID_COLOR = Graphic.Rgb(238, 226, 214);
    public static readonly Vector4 PLOT_BACK = Graphic.Rgb(255, 253, 249);

    /// <summary>One day of the curve: its weight at the end of the day and how it is known.</summary>
    public readonly record struct Point(int day, float weight, DiaryKind kind);

    /// <summary>
    /// The days the curve is drawn through, in order: every played and away day with a weight; unknown days are
    /// left out. A played day's weight is the puppy's as seen, an away day's the growth model's.
    /// </summary>
    public static List<Point> points(DiaryBook book)
    {
        var list = new List<Point>(book.days.Count);
        foreach (DiaryDay d in book.days)
        {
            if (d.kind == DiaryKind.Unknown || !float.IsFinite(d.weight)) continue;
            list.Add(new Point(d.day, d.weight, d.kind));
        }
        return list;
    }

    /// <summary>The last day the axis runs to: the year, or further when the diary has gone past it.</summary>
    public static int lastAxisDay(DiaryBook book) => Math.Max(YEAR_DAYS, book.lastDay);

    /// <summary>The day under a point <paramref name="fraction"/> of the way along the axis (0 its start, day 0; 1 its end).</summary>
    public static int dayAt(float fraction, int lastDay) => Math.Clamp((int)MathF.Floor(Math.Clamp(fraction, 0f, 1f) * lastDay + 0.5f), 1, Math.Max(1, lastDay));

    /// <summary>
    /// Builds the curve under <paramref name="parent"/>, <paramref name="size"/> in canvas units, anchored at the
    /// parent's top centre. <paramref name="onDay"/>, when given, hears the day under a tap on the curve.
    /// </summary>
    public static RectTransform build(Transform parent, Vector2 size, DiaryBook book, Action<int>? onDay = null, bool legend = true)
    {
        RectTransform root = UIBuild.node(parent, NAME, UIBuild.TopCenter, Vector2.Zero, size);
        float top = legend ? LEGEND_HEIGHT + 6f : 8f;
        Vector2 plotSize = new(size.X - AXIS_WIDTH - 12f, size.Y - top - AXIS_HEIGHT - 6f);
        Image back = UIBuild.panel(root.transform, PLOT, UIBuild.TopLeft, new Vector2(AXIS_WIDTH, -top), plotSize, PLOT_BACK, radius: 6f);
        back.outlineWidth = 2f;
        back.outlineColor = GRID_COLOR;
        RectTransform plot = back.rectTransform;

        int lastDay = lastAxisDay(book);
        float lo = GrowDefine.SIZE_MIN, hi = GrowDefine.SIZE_MAX;
        Vector2 at(int day, float weight) => new(
            plotSize.X * day / lastDay,
            plotSize.Y * Math.Clamp((weight - lo) / (hi - lo), 0f, 1f));

        _grid(root.transform, plot.transform, plotSize, top, lastDay, lo, hi);

        // The model first, so the puppy's own line lies over it.
        RectTransform model = UIBuild.node(plot.transform, "Model", Vector2.Zero, Vector2.Zero, plotSize);
        for (int d = 1; d <= lastDay; d++)
            _segment(model.transform, at(d - 1, DiaryBook.weightAtEndOfDay(d - 1)), at(d, DiaryBook.weightAtEndOfDay(d)), MODEL_LINE, MODEL_COLOR);

        RectTransform line = UIBuild.node(plot.transform, "Weight", Vector2.Zero, Vector2.Zero, plotSize);
        List<Point> pts = points(book);
        float lastDot = float.NegativeInfinity;
        for (int i = 0; i < pts.Count; i++)
        {
            Point p = pts[i];
            Vector2 here = at(p.day, p.weight);
            bool joined = i > 0 && pts[i - 1].day == p.day - 1;
            if (p.kind == DiaryKind.Away)
            {
                bool runEnd = i + 1 >= pts.Count || pts[i + 1].day != p.day + 1 || pts[i + 1].kind != DiaryKind.Away;
                if (here.X - lastDot >= AWAY_DOT_GAP || (runEnd && here.X - lastDot >= AWAY_DOT_GAP / 2f))
                {
                    _dot(line.transform, "Away", here, AWAY_DOT, AWAY_COLOR);
                    lastDot = here.X;
                }
                continue;
            }
            if (joined && pts[i - 1].kind == DiaryKind.Played) _segment(line.transform, at(pts[i - 1].day, pts[i - 1].weight), here, LINE, PLAYED_COLOR);
            // A played day alone (between unknown or away days) still shows as a point.
            else _dot(line.transform, "Played", here, LINE + 2f, PLAYED_COLOR);
        }

        Image cursor = UIBuild.panel(plot.transform, CURSOR, Vector2.Zero, Vector2.Zero, new Vector2(2f, plotSize.Y), Graphic.Rgb(110, 70, 52, 110));
        cursor.rectTransform.pivot = new Vector2(0.5f, 0f);
        cursor.raycastTarget = false;
        cursor.gameObject.SetActive(false);

        if (legend) _legend(root.transform, size.X);

        if (onDay != null)
        {
            Image tap = UIBuild.panel(plot.transform, "Tap", UIBuild.Center, Vector2.Zero, Vector2.Zero, new Vector4(1f, 1f, 1f, 0f));
            tap.rectTransform.Stretch();
            tap.gameObject.AddComponent<Button>().onClick.AddListener(() =>
            {
                (Vector2 min, Vector2 max) = plot.canvasRect;
                float width = max.X - min.X;
                if (width <= 0f) return;
                onDay(dayAt((Runtime.Require().ui.pointerCanvas.X - min.X) / width, lastDay));
            });
        }
        return root;
    }

    /// <summary>Marks <paramref name="day"/> on a curve built from <paramref name="book"/> with a thin upright line; 0 takes the mark away.</summary>
    public static void select(RectTransform curve, DiaryBook book, int day)
    {
        Transform? plot = curve.transform.Find(PLOT);
        GameObject? cursor = plot?.Find(CURSOR)?.gameObject;
        if (plot == null || cursor == null) return;
        cursor.SetActive(day > 0);
        if (day <= 0) return;
        int lastDay = lastAxisDay(book);
        float width = plot.gameObject.GetComponent<RectTransform>()!.size.X;
        cursor.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(width * Math.Clamp(day, 0, lastDay) / lastDay, 0f);
    }

    private static void _grid(Transform root, Transform plot, Vector2 plotSize, float top, int lastDay, float lo, float hi)
    {
        for (int i = 0; i <= 2; i++)
        {
            float w = lo + (hi - lo) * i / 2f;
            float y = plotSize.Y * i / 2f;
            if (i > 0 && i < 2)
            {
                Image rule = UIBuild.panel(plot, "Rule" + i, Vector2.Zero, new Vector2(0f, y - 1f), new Vector2(plotSize.X, 2f), GRID_COLOR);
                rule.raycastTarget = false;
            }
            Text label = UIBuild.label(root, "Axis" + i, UIBuild.TopLeft, new Vector2(0f, -top - plotSize.Y + y + 14f), new Vector2(AXIS_WIDTH - 8f, 28f),
                w.ToString("0", CultureInfo.InvariantCulture) + GrowDefine.SIZE_UNIT, UIBuild.MIN_FONT_SIZE);
            label.alignment = TextAnchor.MiddleRight;
            label.color = GrowHudBuilder.SOFT_INK;
        }
        int[] marks = { 1, 100, 200, lastDay };
        for (int i = 0; i < marks.Length; i++)
        {
            float x = AXIS_WIDTH + plotSize.X * marks[i] / lastDay;
            float width = 130f;
            Text label = UIBuild.label(root, i == marks.Length - 1 ? "AxisEnd" : "AxisDay" + i, UIBuild.TopLeft,
                new Vector2(Math.Clamp(x - width / 2f, AXIS_WIDTH - 30f, AXIS_WIDTH + plotSize.X - width + 12f), -top - plotSize.Y - 4f), new Vector2(width, AXIS_HEIGHT),
                string.Format(CultureInfo.InvariantCulture, DAY_LABEL, marks[i]), UIBuild.MIN_FONT_SIZE);
            label.alignment = i == 0 ? TextAnchor.MiddleLeft : i == marks.Length - 1 ? TextAnchor.MiddleRight : TextAnchor.MiddleCenter;
            label.color = GrowHudBuilder.SOFT_INK;
        }
    }

    private static void _legend(Transform root, float width)
    {
        (string text, Vector4 color, bool dotted)[] keys = { (LEGEND_PLAYED, PLAYED_COLOR, false), (LEGEND_AWAY, AWAY_COLOR, true), (LEGEND_MODEL, MODEL_COLOR, false) };
        float slot = (width - AXIS_WIDTH) / keys.Length;
        for (int i = 0; i < keys.Length; i++)
        {
            float x = AXIS_WIDTH + i * slot;
            RectTransform key = UIBuild.node(root, "Legend" + i, UIBuild.TopLeft, new Vector2(x, 0f), new Vector2(slot, LEGEND_HEIGHT));
            if (keys[i].dotted)
                for (int k = 0; k < 3; k++) _dot(key.transform, "Dot" + k, new Vector2(6f + k * 11f, LEGEND_HEIGHT / 2f), AWAY_DOT, keys[i].color);
            else
                _segment(key.transform, new Vector2(2f, LEGEND_HEIGHT / 2f), new Vector2(30f, LEGEND_HEIGHT / 2f), i == 2 ? MODEL_LINE : LINE, keys[i].color);
            Text t = UIBuild.label(key.transform, "Label", UIBuild.TopLeft, new Vector2(38f, -3f), new Vector2(slot - 40f, LEGEND_HEIGHT - 6f), keys[i].text, UIBuild.MIN_FONT_SIZE, bold: true);
            t.color = GrowHudBuilder.SOFT_INK;
        }
    }

    // A stretch of line from a to b (bottom-left origin): the rectangle spanning both, as thick as the line.
    private static void _segment(Transform parent, Vector2 a, Vector2 b, float thickness, Vector4 color)
    {
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X);
        float y0 = MathF.Min(a.Y, b.Y) - thickness / 2f, y1 = MathF.Max(a.Y, b.Y) + thickness / 2f;
        Image seg = UIBuild.panel(parent, "Line", Vector2.Zero, new Vector2(x0, y0), new Vector2(MathF.Max(x1 - x0, 1f), y1 - y0), color);
        seg.raycastTarget = false;
    }

    private static void _dot(Transform parent, string name, Vector2 at, float size, Vector4 color)
    {
        Image dot = UIBuild.panel(parent, name, Vector2.Zero, at - new Vector2(size / 2f), new Vector2(size), color, radius: size / 2f);
        dot.raycastTarget = false;
    }
}
