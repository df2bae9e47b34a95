/*
 * Checks the game's constants, its share link and language lookups, the component that swaps in
 * English labels, and the curve that turns a day into a value. Constants are read by reflection so
 * that their types can be compared too. The link and language tests create a HeadlessHost first,
 * because the static members answer from the host created last. Only the label test steps frames,
 * while the curve tests work on plain objects built by chained calls.
 */
using System.Reflection;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

public sealed class FoundationDefineTests
{
    [Theory]
    [InlineData("IS_DEBUG", false)]
    [InlineData("SHARE_MESSAGE", "#ころもち育成中")]
    [InlineData("IOS_APP_ID", "5820461937")]
    [InlineData("ANDROIND_APP_ID", "jp.qorvix.pawbloom")]
    [InlineData("APP_UNIQ_ID", "pawbloom")]
    [InlineData("ADJUST_SPEED", 1f)]
    [InlineData("DEFAULT_NAME", "あなたのこいぬ")]
    [InlineData("ONEDAY_TIME", 86400f)]
    [InlineData("SIZE_MAX", 3000f)]
    [InlineData("SIZE_MIN", 1000f)]
    [InlineData("SIZE_SPAN", 31536000f)]
    [InlineData("SIZE_UNIT", "g")]
    [InlineData("FULLNESS_SPAN", 345600f)]
    [InlineData("CLEANESS_SPAN", 432000f)]
    [InlineData("SCALE_MAX", 1.4f)]
    [InlineData("SCALE_MIN", 0.8f)]
    [InlineData("MOVIEW_INTERVAL_HOUR", 5)]
    [InlineData("STORE_URL", "market://details?id=jp.qorvix.pawbloom")]
    public void Game_constants_have_their_values_and_types(string field, object expected)
    {
        // Finds public static members only, constants included. A renamed or hidden field gives
        // null and fails at the next check.
        FieldInfo? f = typeof(GrowDefine).GetField(field, BindingFlags.Public | BindingFlags.Static);
        Assert.NotNull(f);
        object? actual = f.GetValue(null);
        // The type is checked separately because callers depend on it: MOVIEW_INTERVAL_HOUR must
        // be the int 5, while ONEDAY_TIME must be a float.
        Assert.Equal(expected.GetType(), actual?.GetType());
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData(1f, 86400f, 31536000f)]
    [InlineData(2f, 43200f, 15768000f)]
    [InlineData(4f, 21600f, 7884000f)]
    [InlineData(0.5f, 172800f, 63072000f)]
    public void The_speed_up_divides_the_day_and_the_growth_span(float speed, float day, float span)
    {
        // A speed of 2 halves the day from 86400 to 43200 seconds, and a speed of 0.5 doubles it
        // to 172800. The growth span scales in the same way.
        Assert.Equal(day, GrowDefine.oneDayTime(speed));
        Assert.Equal(span, GrowDefine.sizeSpan(speed));
    }

    [Fact]
    public void The_share_link_is_a_setting()
    {
        // The second argument answers null to every request, so the link can come only from the
        // dictionary.
        var config = new AppConfig(new Dictionary<string, string> { [GrowDefine.SHARE_URL_SETTING] = "https://pawbloom.example/s" }, _ => null);
        _ = new HeadlessHost(config: config);
        Assert.Equal("https://pawbloom.example/s", GrowDefine.SHARE_URL);
        // Creating another host replaces the current one, so the link configured for the first no
        // longer applies.
        _ = new HeadlessHost();
        Assert.Equal("", GrowDefine.SHARE_URL);
    }

    [Theory]
    [InlineData(SystemLanguage.Japanese, true)]
    [InlineData(SystemLanguage.English, false)]
    [InlineData(SystemLanguage.Other, false)]
    public void Only_japanese_counts_as_japanese(SystemLanguage language, bool ja)
    {
        _ = new HeadlessHost(language: language);
        Assert.Equal(ja, Pawbloom.Game.Foundation.Platform.isJa());
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Feed", false, "Feed")]
    [InlineData(SystemLanguage.Other, "Feed", false, "Feed")]
    [InlineData(SystemLanguage.English, "", false, "")]
    [InlineData(SystemLanguage.Japanese, "Feed", false, "ごはん")]
    [InlineData(SystemLanguage.English, "Feed", true, "Feed")]
    [InlineData(SystemLanguage.Japanese, "Feed", true, "ごはん")]
    public void An_english_label_replaces_the_text_once_the_scene_has_started(SystemLanguage language, string english, bool replacerAddedFirst, string shown)
    {
        HeadlessHost host = FrameKit.Host(language);
        Text label = null!;
        FrameKit.Load(host, "room", () =>
        {
            var go = new GameObject("FoodButtonLabel");
            // Adding the replacer first means no Text exists yet at that moment. Both orders must
            // work, so the component cannot rely on finding its label as soon as it is added.
            StringEnReplace? replace = replacerAddedFirst ? go.AddComponent<StringEnReplace>() : null;
            label = go.AddComponent<Text>();
            label.text = "ごはん";
            replace ??= go.AddComponent<StringEnReplace>();
            replace.EnglishTitle = english;
        });
        // The scene is built but the label is still untouched; the replacement comes with the
        // following step. In the row with an empty English title the label then becomes empty, so
        // an empty title is applied and not ignored.
        Assert.Equal("ごはん", label.text);

        host.Step();
        Assert.Equal(shown, label.text);

        // It acts once: a later text stays.
        label.text = "ごはんをあげる";
        host.Run(0.5);
        Assert.Equal("ごはんをあげる", label.text);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(2.5f, 15f)]
    [InlineData(5f, 20f)]
    [InlineData(7.5f, 10f)]
    [InlineData(10f, 0f)]
    [InlineData(12f, 0f)]
    [InlineData(1000f, 0f)]
    [InlineData(-1f, 10f)]
    [InlineData(1f, 12f)]
    public void The_curve_runs_straight_between_its_points_and_holds_after_the_last(float day, float expected)
    {
        // The default acts as a point at day 0. Day 2.5 lies halfway from 10 to 20 and gives 15,
        // and day 7.5 lies halfway from 20 to 0 and gives 10. Days before 0 give the default.
        ValueLogicCreator inOrder = ValueLogicCreator.create().setDefault(10f).addTable(5, 20f).addTable(10, 0f);
        ValueLogicCreator reversed = ValueLogicCreator.create().setDefault(10f).addTable(10, 0f).addTable(5, 20f);
        Assert.Equal(expected, inOrder.makeValue(day), 4);
        Assert.Equal(expected, reversed.makeValue(day), 4);
        // Points are kept sorted by day whatever order they were added in, which is why both
        // curves agree.
        Assert.Equal(new[] { 5, 10 }, reversed.tableList.Keys);
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(365f)]
    public void Without_points_every_day_gives_the_default(float day)
    {
        Assert.Equal(7.5f, ValueLogicCreator.create().setDefault(7.5f).makeValue(day));
        // A curve whose default was never set starts from zero.
        Assert.Equal(0f, ValueLogicCreator.create().makeValue(day));
    }

    [Fact]
    public void A_day_added_twice_is_refused_and_the_first_value_kept()
    {
        ValueLogicCreator curve = ValueLogicCreator.create().setDefault(0f).addTable(4, 8f);
        Assert.ThrowsAny<ArgumentException>(() => curve.addTable(4, 100f));
        Assert.Equal(8f, curve.makeValue(4f));
        // Day 2 is halfway from 0 to the kept value 8, hence 4. Had the refused value 100 been
        // stored, this would be 50.
        Assert.Equal(4f, curve.makeValue(2f));
    }
}
