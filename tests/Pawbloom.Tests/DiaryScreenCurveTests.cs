using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>The diary's weight curve: what it is drawn through, and what it leaves out.</summary>
public sealed class DiaryScreenCurveTests
{
    private static double D => GrowDefine.ONEDAY_TIME;

    // Days 1–2 before the diary was kept (unknown), 3 played, 4–6 away, 7 played, 8–9 lost (unknown), 10–11 played.
    private static DiaryBook Fixture()
    {
        var book = new DiaryBook();
        book.today(3);
        book.sample(3, 2.5 * D, 80f, 1400f);
        book.today(7);
        book.sample(7, 6.5 * D, 60f, 1390f);
        DiaryBook? read = DiaryBook.fromJson(book.toJson().Replace("]}", ",{\"d\":8,\"k\":\"U\"},{\"d\":9,\"k\":\"U\"},{\"d\":10,\"k\":\"P\",\"w\":1420,\"lo\":50,\"av\":60},{\"d\":11,\"k\":\"P\",\"w\":1430,\"lo\":50,\"av\":60}]}"), 11, out string? problem);
        Assert.Null(problem);
        return read!;
    }

    [Fact]
    public void The_curve_goes_through_the_model_on_days_away_and_the_puppy_on_days_played_and_skips_unknown_days()
    {
        GrowthWorld.NewHost();
        List<GrowDiaryCurveView.Point> points = GrowDiaryCurveView.points(Fixture());

        Assert.Equal(new[] { 3, 4, 5, 6, 7, 10, 11 }, points.Select(p => p.day));
        foreach (GrowDiaryCurveView.Point p in points.Where(p => p.kind == DiaryKind.Away))
            Assert.Equal(DiaryBook.weightAtEndOfDay(p.day), p.weight, 0.051f); // the file keeps a tenth of a gram
        Assert.Equal(new[] { 4, 5, 6 }, points.Where(p => p.kind == DiaryKind.Away).Select(p => p.day));
        Assert.Equal(new[] { 1400f, 1390f, 1420f, 1430f }, points.Where(p => p.kind == DiaryKind.Played).Select(p => p.weight));
    }

    [Fact]
    public void Nothing_is_drawn_over_unknown_days_and_days_away_are_dots_apart_from_the_line()
    {
        HeadlessHost host = FrameKit.Host();
        RectTransform? curve = null;
        DiaryBook book = Fixture();
        FrameKit.Load(host, "curve", () => curve = GrowDiaryCurveView.build(UIBuild.canvas("Canvas").transform, new Vector2(600f, 400f), book));
        host.Step();

        Transform weight = curve!.transform.Find("Plot/Weight")!;
        float plotWidth = curve.transform.Find("Plot")!.gameObject.GetComponent<RectTransform>()!.size.X;
        float X(int day) => plotWidth * day / 365f;
        var marks = weight.children.Select(c => (c.gameObject.name, rt: c.gameObject.GetComponent<RectTransform>()!)).ToList();
        Assert.NotEmpty(marks);
        foreach ((string name, RectTransform rt) in marks)
        {
            float left = rt.anchoredPosition.X, right = left + rt.sizeDelta.X;
            // Nothing before day 3, and no line across the lost days 8 and 9.
            Assert.True((left + right) / 2f >= X(3) - 0.01f, $"{name} at {left}–{right}, before day 3 at {X(3)}");
            if (name == "Line") Assert.False(left < X(9) && right > X(8), $"a line spans {left}–{right}, over the lost days 8–9");
        }
        Assert.Contains(marks, m => m.name == "Away");
        Assert.Contains(marks, m => m.name == "Line" && m.rt.anchoredPosition.X >= X(10) - 0.01f);
        // Days played after one another are joined (10 and 11); a day played alone (7, between days away and lost ones) is a point of its own.
        Assert.Contains(marks, m => m.name == "Played" && Math.Abs(m.rt.anchoredPosition.X + m.rt.sizeDelta.X / 2f - X(7)) < 0.01f);
        // The model's line runs to day 365 whatever the diary holds.
        Transform model = curve.transform.Find("Plot/Model")!;
        Assert.Equal(365, model.children.Count);
        RectTransform last = model.children[^1].gameObject.GetComponent<RectTransform>()!;
        Assert.Equal(plotWidth, last.anchoredPosition.X + last.sizeDelta.X, 2);
    }

    [Theory]
    [InlineData(0f, 365, 1)]
    [InlineData(0.5f, 365, 183)]
    [InlineData(1f, 365, 365)]
    [InlineData(1.2f, 365, 365)]
    [InlineData(0.5f, 400, 200)]
    public void A_tap_along_the_axis_picks_the_day_under_it(float fraction, int lastDay, int day) =>
        Assert.Equal(day, GrowDiaryCurveView.dayAt(fraction, lastDay));
}
