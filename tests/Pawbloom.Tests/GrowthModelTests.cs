/*
 * Checks how GrowModel works out age, size, scale, fullness and cleanliness from dates and values
 * in the settings store, and what it writes back. A test creates a host, seeds the store and only
 * then creates the model, because the model does its first computation at creation. PassWallTime
 * then moves the clock without causing a recomputation, while Step feeds the model frame time
 * until more than 0.1 s has gathered and it recomputes. GrowthPostCounter makes these
 * recomputations countable, and GrowthWorld holds the shared clock and store helpers.
 */
using Pawbloom.Platform;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

/// <summary>Counts the "onChangeGrowModel" posts it receives, and remembers who sent the last one.</summary>
public sealed class GrowthPostCounter : Component
{
    public int count;
    public Component? lastSender;

    /// <summary>
    /// Registration passes only the component and an event name, so delivery depends on this method
    /// being named like the event. Renaming it would leave count at 0.
    /// </summary>
    public void onChangeGrowModel(Notification n)
    {
        count++;
        lastSender = n.sender;
    }

    /// <summary>
    /// Counting begins here. Tests call it after creating the model, so that the computation at
    /// creation stays out of the count.
    /// </summary>
    public static GrowthPostCounter Listen()
    {
        var counter = new GameObject("post counter").AddComponent<GrowthPostCounter>();
        NotificationCenter.DefaultCenter.AddObserver(counter, GrowEventName.onChangeGrowModel);
        return counter;
    }
}

/// <summary>A headless runtime on a fixed time zone (no daylight saving), with exceptions surfacing in the test.</summary>
internal static class GrowthWorld
{
    /// <summary>
    /// With a fixed offset every local day lasts exactly 86400 s, which the arithmetic built on Day
    /// relies on.
    /// </summary>
    public static readonly TimeZoneInfo Zone =
        TimeZoneInfo.CreateCustomTimeZone("Pawbloom test +09", TimeSpan.FromHours(9), "test +09", "test +09");

    public const double Day = 86400.0;

    public static HeadlessHost NewHost(ISettingsStore? store = null)
    {
        var host = new HeadlessHost(store: store ?? new MemorySettingsStore(), startUtc: HeadlessHost.DefaultStartUtc, zone: Zone);
        host.runtime.rethrowExceptions = true;
        return host;
    }

    /// <summary>The date text of the local time <paramref name="seconds"/> before the clock's now (negative: after it).</summary>
    public static string Ago(double seconds) =>
        DateUtil.toBinaryStr(DateUtil.getNow().AddTicks(-(long)Math.Round(seconds * TimeSpan.TicksPerSecond)));

    public static DateTime StoredDate(ISettingsStore store, string key) => DateUtil.parseFromBinaryStr(store.GetString(key));

    /// <summary>
    /// The model has computed its values by the time this returns, so callers can read param
    /// without a Step. Anything it should find in the store must be written beforehand.
    /// </summary>
    public static GrowModel NewModel() => new GameObject("GrowModel").AddComponent<GrowModel>();
}

public sealed class GrowthModelTests
{
    private const double Day = GrowthWorld.Day;

    [Fact]
    public void Fresh_store_starts_on_day_one_and_stamps_the_three_dates_with_now()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        GrowModel model = GrowthWorld.NewModel();
        // The reference is kept so that the later Assert.Same can prove a recomputation updates
        // this object in place. Code that holds on to param therefore sees new values.
        GrowModel.Param p = model.param;

        Assert.Equal(GrowDefine.DEFAULT_NAME, p.name);
        Assert.Equal(1, p.days);
        Assert.Equal(1000f, p.size);
        Assert.Equal(0.8f, p.scale);
        Assert.Equal(50f, p.fullness);
        Assert.Equal(90f, p.cleaness);
        Assert.False(p.isDead);
        Assert.Equal(0f, p.last_size);
        foreach (string key in new[] { GrowSaveKey.START_TIME, GrowSaveKey.FULLNESS_MODIFIED, GrowSaveKey.CLEANESS_MODIFIED })
            Assert.Equal(DateUtil.getNow(), GrowthWorld.StoredDate(host.store, key));

        // The stamped start is the origin from then on: a day of wall time later it is day 2.
        host.PassWallTime(TimeSpan.FromDays(1));
        // A single 0.2 s frame passes the 0.1 s threshold, so exactly one recomputation sees the
        // new day.
        host.Step(0.2f);
        Assert.Same(p, model.param);
        Assert.Equal(2, p.days);
        // 50 less one day at 25 points. The tolerance absorbs the extra 0.2 s frame, worth about
        // 0.00006 points.
        Assert.Equal(25f, p.fullness, 0.01f);
    }

    /// <summary>
    /// Days are the whole days elapsed plus one. Size grows from 1000 by 2000, and scale from 0.8
    /// by 0.6, in a straight line over 365 days (31536000 s), then both stop. For 100 days and an
    /// hour: day 101, size 1000 + 547.95 + 0.23 = 1548.17. Rows with tolerance 0 write 0.8f and
    /// 1.4f, since the widened float must match exactly.
    /// </summary>
    public static TheoryData<double, int, double, double, double, double> Lifetimes => new()
    {
        // seconds since START_TIME, days, size, size tolerance, scale, scale tolerance
        { 0, 1, 1000, 0, 0.8f, 0 },
        { Day - 0.1, 1, 1000 + (Day - 0.1) * 2000 / 31536000, 1e-3, 0.8 + (Day - 0.1) * 0.6 / 31536000, 1e-6 },
        { Day, 2, 1000 + 2000.0 / 365, 1e-3, 0.8 + 0.6 / 365, 1e-6 },
        { 100 * Day + 3600, 101, 1000 + 100 * 2000.0 / 365 + 3600 * 2000.0 / 31536000, 2e-3, 0.8 + 100 * 0.6 / 365 + 3600 * 0.6 / 31536000, 1e-6 },
        { 400 * Day, 401, 3000, 0, 1.4f, 0 },
        // The clock was set back: never before day 1, never below the minimum.
        { -1, 1, 1000, 0, 0.8f, 0 },
        { -3 * Day, 1, 1000, 0, 0.8f, 0 },
        { -400 * Day, 1, 1000, 0, 0.8f, 0 },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void Days_size_and_scale_follow_the_time_since_raising_began(double ago, int days, double size, double sizeTol, double scale, double scaleTol)
    {
        HeadlessHost host = GrowthWorld.NewHost();
        host.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(ago));
        GrowModel model = GrowthWorld.NewModel();

        Assert.Equal(days, model.param.days);
        Assert.Equal(size, model.param.size, sizeTol);
        Assert.Equal(scale, model.param.scale, scaleTol);
        // The start is never moved by reading it.
        Assert.Equal(GrowthWorld.Ago(ago), host.store.GetString(GrowSaveKey.START_TIME));
    }

    /// <summary>
    /// Fullness is the stored value less 25 per elapsed day, floored at 0, and reaching exactly 0
    /// already counts as dead. So 100 after half a day gives 100 − 12.5 = 87.5, while 50 after two
    /// days gives 0 and dead.
    /// </summary>
    public static TheoryData<float?, double, float, bool> Fullnesses => new()
    {
        // stored fullness (null: none), seconds since it was saved, fullness, runaway
        { null, 0, 50, false },
        { 50, 2 * Day, 0, true },
        { 100, 3 * Day, 25, false },
        { 100, Day / 2, 87.5f, false },
        { 10, 5 * Day, 0, true },
        { 0, 3600, 0, true },
    };

    [Theory]
    [MemberData(nameof(Fullnesses))]
    public void Fullness_falls_twenty_five_points_a_day_and_is_rebased_at_each_recomputation(float? stored, double ago, float expected, bool dead)
    {
        HeadlessHost host = GrowthWorld.NewHost();
        // A null row leaves the key absent, which makes the model fall back to its starting value
        // of 50.
        if (stored is float f) host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, f);
        host.store.SetString(GrowSaveKey.FULLNESS_MODIFIED, GrowthWorld.Ago(ago));
        GrowModel model = GrowthWorld.NewModel();

        Assert.Equal(expected, model.param.fullness, 1e-3f);
        Assert.Equal(dead, model.param.isDead);
        // The reduced value and the new date have to be saved together. With the old date left in
        // place, the next recomputation would subtract the same elapsed time again.
        Assert.Equal(model.param.fullness, host.store.GetFloat(GrowSaveKey.FULLNESS_VALUE));
        Assert.Equal(DateUtil.getNow(), GrowthWorld.StoredDate(host.store, GrowSaveKey.FULLNESS_MODIFIED));
    }

    /// <summary>
    /// Cleanliness loses 20 a day and stops at 0: 90 after 4.5 days lands exactly on 0, and 30
    /// after three days would be −30 but is held at 0.
    /// </summary>
    public static TheoryData<float?, double, float> Cleanesses => new()
    {
        { null, 0, 90 },
        { 90, Day, 70 },
        { 90, 4.5 * Day, 0 },
        { 30, 3 * Day, 0 },
    };

    [Theory]
    [MemberData(nameof(Cleanesses))]
    public void Cleanliness_falls_twenty_points_a_day_within_zero_to_hundred(float? stored, double ago, float expected)
    {
        HeadlessHost host = GrowthWorld.NewHost();
        if (stored is float c) host.store.SetFloat(GrowSaveKey.CLEANESS_VALUE, c);
        host.store.SetString(GrowSaveKey.CLEANESS_MODIFIED, GrowthWorld.Ago(ago));
        GrowModel model = GrowthWorld.NewModel();

        Assert.Equal(expected, model.param.cleaness, 1e-3f);
        // Holds even in the rows where cleanliness is 0. No fullness is stored here, so it stays
        // at 50, and only empty fullness ends in death.
        Assert.False(model.param.isDead);
        Assert.Equal(model.param.cleaness, host.store.GetFloat(GrowSaveKey.CLEANESS_VALUE));
        Assert.Equal(DateUtil.getNow(), GrowthWorld.StoredDate(host.store, GrowSaveKey.CLEANESS_MODIFIED));
    }

    [Fact]
    public void Decay_over_many_recomputations_equals_one_continuous_decay()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 100f);
        GrowModel model = GrowthWorld.NewModel();
        // Eight rounds of six hours make two days, each round taking 6.25 fullness and 5
        // cleanliness. Time lost or counted twice when the dates are rewritten would add up here
        // and break the tolerance.
        for (int i = 0; i < 8; i++)
        {
            host.PassWallTime(TimeSpan.FromHours(6));
            host.Step(0.2f);
        }
        // Two days and 1.6 s of frames: 100 − 50 − a hair.
        Assert.Equal(50f, model.param.fullness, 0.01f);
        Assert.Equal(90f - 2 * 20f, model.param.cleaness, 0.01f);
        Assert.Equal(3, model.param.days);
    }

    /// <summary>
    /// The gathered time must exceed 0.1 s, so 0.05 + 0.05 is not enough. After the 0.25 s frame,
    /// 0.06 alone falls short and 0.06 + 0.05 = 0.11 triggers the second run. If the surplus 0.15
    /// were kept, the 0.06 frame would already trigger it.
    /// </summary>
    public static TheoryData<float[], int> FrameRuns => new()
    {
        // frame durations, recomputations they trigger after the one at creation
        { new[] { 0.25f }, 1 },
        { new[] { 0.1f }, 0 },
        { new[] { 0.05f, 0.05f }, 0 },
        { new[] { 0.05f, 0.05f, 0.001f }, 1 },
        // No carry-over: after a 0.25 s frame the count starts again from zero.
        { new[] { 0.25f, 0.06f }, 1 },
        { new[] { 0.25f, 0.06f, 0.05f }, 2 },
        { new[] { 0.3f, 0.3f, 0.3f }, 3 },
    };

    [Theory]
    [MemberData(nameof(FrameRuns))]
    public void Recomputes_once_when_strictly_more_than_a_tenth_of_a_second_has_gathered(float[] frames, int recomputations)
    {
        HeadlessHost host = GrowthWorld.NewHost();
        GrowModel model = GrowthWorld.NewModel();
        GrowthPostCounter posts = GrowthPostCounter.Listen();

        foreach (float frame in frames) host.Step(frame);

        Assert.Equal(recomputations, posts.count);
        // With no post there is no sender to compare, so lastSender is checked only when one is
        // expected.
        if (recomputations > 0) Assert.Same(model, posts.lastSender);
    }

    [Fact]
    public void A_recomputation_sees_the_clock_and_saves_both_decaying_values()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        GrowModel model = GrowthWorld.NewModel();
        GrowthPostCounter posts = GrowthPostCounter.Listen();
        host.PassWallTime(TimeSpan.FromDays(1));

        // Half the threshold: a whole day has passed on the clock, yet only gathered frame time
        // can start a recomputation.
        host.Step(0.05f);
        Assert.Equal(1, model.param.days); // not yet recomputed
        host.Step(0.06f);

        Assert.Equal(1, posts.count);
        Assert.Equal(2, model.param.days);
        Assert.Equal(25f, host.store.GetFloat(GrowSaveKey.FULLNESS_VALUE), 0.01f);
        Assert.Equal(70f, host.store.GetFloat(GrowSaveKey.CLEANESS_VALUE), 0.01f);
        Assert.Equal(DateUtil.getNow(), GrowthWorld.StoredDate(host.store, GrowSaveKey.FULLNESS_MODIFIED));
        Assert.Equal(DateUtil.getNow(), GrowthWorld.StoredDate(host.store, GrowSaveKey.CLEANESS_MODIFIED));
    }

    /// <summary>
    /// The sum is clamped to 0–100: 30 + 100 gives 100, 30 + 20 gives 50, and both 30 − 200 and 30
    /// − 30 give 0.
    /// </summary>
    [Theory]
    [InlineData(30f, 100f, 100f)]
    [InlineData(30f, 20f, 50f)]
    [InlineData(30f, -200f, 0f)]
    [InlineData(30f, -30f, 0f)]
    public void Attach_fullness_clamps_saves_and_holds_at_the_next_recomputation(float start, float attach, float expected)
    {
        HeadlessHost host = GrowthWorld.NewHost();
        host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, start);
        GrowModel model = GrowthWorld.NewModel();
        GrowthPostCounter posts = GrowthPostCounter.Listen();
        // Leaves a minute of decay (about 0.017 points) pending. The exact comparison below shows
        // attachFullness adds to the last computed value without taking that minute off first.
        host.PassWallTime(TimeSpan.FromMinutes(1));

        model.attachFullness(attach);

        Assert.Equal(expected, model.param.fullness);
        Assert.Equal(1, posts.count);
        Assert.Equal(expected, host.store.GetFloat(GrowSaveKey.FULLNESS_VALUE));
        Assert.Equal(DateUtil.getNow(), GrowthWorld.StoredDate(host.store, GrowSaveKey.FULLNESS_MODIFIED));

        host.Step(0.2f);
        Assert.Equal(2, posts.count);
        // Holds only because attachFullness also stamped the date. With the old date, the pending
        // minute would be subtracted now and exceed the 0.001 tolerance.
        Assert.Equal(expected, model.param.fullness, 1e-3f);
        Assert.Equal(expected <= 0f, model.param.isDead);
    }

    [Fact]
    public void Change_name_stores_at_once_and_the_record_follows_at_the_next_recomputation()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        GrowModel model = GrowthWorld.NewModel();
        GrowthPostCounter posts = GrowthPostCounter.Listen();
        // Quotes, a space, Japanese text and an emoji must come back from the store unchanged.
        const string name = "ポチ \"2世\" 🐶";

        model.changeName(name);
        Assert.Equal(name, host.store.GetString(GrowSaveKey.NAME));
        Assert.Equal(1, posts.count);
        // The post has already gone out, but param still carries the old name. A listener needing
        // the new one at once has to read the store.
        Assert.Equal(GrowDefine.DEFAULT_NAME, model.param.name);

        host.Step(0.2f);
        Assert.Equal(name, model.param.name);

        // An emptied name reads as the default again.
        model.changeName("");
        host.Step(0.2f);
        Assert.Equal(GrowDefine.DEFAULT_NAME, model.param.name);
    }

    [Fact]
    public void Last_size_is_the_weight_saved_when_the_app_last_went_away()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        host.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(Day));
        GrowModel model = GrowthWorld.NewModel();
        model.saveLastSize();
        float saved = model.param.size;
        // Taken before the clock moves on, so the last assertion can show that later
        // recomputations leave the size date alone.
        DateTime savedAt = DateUtil.getNow();

        host.PassWallTime(TimeSpan.FromDays(10));
        host.Step(0.2f);

        Assert.Equal(saved, model.param.last_size);
        Assert.True(model.param.size > saved);
        Assert.Equal(savedAt, GrowthWorld.StoredDate(host.store, GrowSaveKey.SIZE_MODIFIED));
    }

    /// <summary>
    /// The second text is one more than the largest long, so it looks like a number but overflows.
    /// The keys are spelled out, which also ties the constants to these texts.
    /// </summary>
    [Theory]
    [InlineData("grow_start_time", "abc")]
    [InlineData("grow_start_time", "9223372036854775808")]
    [InlineData("grow_start_time", "-12 34")]
    [InlineData("grow_last_fullness_modified", "abc")]
    [InlineData("grow_last_cleaness_modified", "abc")]
    public void An_unreadable_date_is_logged_and_counts_as_missing(string key, string text)
    {
        HeadlessHost host = GrowthWorld.NewHost();
        host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 40f);
        host.store.SetFloat(GrowSaveKey.CLEANESS_VALUE, 60f);
        // Only the key under test is damaged. The other two dates lie a day back, so their values
        // must still show normal decay.
        foreach (string k in new[] { GrowSaveKey.START_TIME, GrowSaveKey.FULLNESS_MODIFIED, GrowSaveKey.CLEANESS_MODIFIED })
            host.store.SetString(k, k == key ? text : GrowthWorld.Ago(Day));

        GrowModel model = GrowthWorld.NewModel();

        Assert.Contains(host.log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(key, StringComparison.Ordinal));
        Assert.Equal(DateUtil.getNow(), GrowthWorld.StoredDate(host.store, key));
        GrowModel.Param p = model.param;
        // A missing date is replaced by now, so no time has elapsed for that value alone: day 1
        // instead of 2, fullness 40 instead of 40 − 25 = 15, cleanliness 60 instead of 60 − 20 =
        // 40.
        Assert.Equal(key == GrowSaveKey.START_TIME ? 1 : 2, p.days);
        Assert.Equal(key == GrowSaveKey.FULLNESS_MODIFIED ? 40f : 15f, p.fullness, 1e-3f);
        Assert.Equal(key == GrowSaveKey.CLEANESS_MODIFIED ? 60f : 40f, p.cleaness, 1e-3f);

        // Repaired: the next recomputation logs nothing more.
        int lines = host.log.Lines.Count;
        host.Step(0.2f);
        Assert.Equal(lines, host.log.Lines.Count);
    }
}
