/*
 * Tests the rules of RewardModel on a headless host whose clock moves only when a test moves it.
 * Each test makes its host first, then a model, changes the model through its setters and passes
 * wall time. Results are checked through the model's answers and the values left in the settings
 * store. A small listener component records the change notifications, so that their number and
 * sender can be checked too.
 */
using _Reward;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

/// <summary>Counts the "onChangeRewardModel" posts it receives, and remembers who sent them.</summary>
public sealed class RewardPostCounter : Component
{
    /// <summary>
    /// A post without a sender is kept as null, so the count still includes it.
    /// </summary>
    public readonly List<Component?> senders = new();

    /// <summary>
    /// AddObserver is given no delegate, only the event's name, so this method must keep the same
    /// name as the event.
    /// </summary>
    public void onChangeRewardModel(Notification n) => senders.Add(n.sender);

    public static RewardPostCounter Listen()
    {
        var counter = new GameObject("reward post counter").AddComponent<RewardPostCounter>();
        NotificationCenter.DefaultCenter.AddObserver(counter, GrowEventName.onChangeRewardModel);
        return counter;
    }
}

public sealed class RewardModelTests
{
    private static readonly TimeSpan Interval = TimeSpan.FromHours(5);

    private static RewardModel NewModel() => new GameObject("RewardModel").AddComponent<RewardModel>();

    [Fact]
    public void The_gacha_is_always_open_and_the_review_never_offered()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        RewardModel model = NewModel();
        Assert.True(model.canMovie());
        Assert.False(model.canReview());

        model.setMovieDate();
        model.setHasReviewed();
        host.PassWallTime(TimeSpan.FromMinutes(1));
        Assert.True(model.canMovie());
        Assert.False(model.canReview());
        // The review is recorded as 1 even though canReview answers false before and after it.
        Assert.Equal(1, host.store.GetInt(GrowSaveKey._REVIEW, 0));
    }

    [Fact]
    public void The_movie_date_is_stored_reset_and_the_next_one_follows_five_hours_later()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        RewardModel model = NewModel();
        // With no date stored, the answer is the current time. Exact equality works because the
        // clock stands still between the two calls.
        Assert.Equal(DateUtil.getNow(), model.getCanMovieDate());

        DateTime watched = DateUtil.getNow();
        model.setMovieDate();
        Assert.Equal(watched, GrowthWorld.StoredDate(host.store, GrowSaveKey._MOVIE_LAST_DATE));
        host.PassWallTime(TimeSpan.FromHours(2));
        // Two hours on, the date is still the watch time plus five hours, so it is counted from
        // the stored date and not from now.
        Assert.Equal(watched + Interval, model.getCanMovieDate());

        model.resetMovieDate();
        Assert.False(host.store.HasKey(GrowSaveKey._MOVIE_LAST_DATE));
        Assert.Equal(DateUtil.getNow(), model.getCanMovieDate());
    }

    /// <summary>
    /// Pins the boundary: one tick (100 ns) short of five hours is refused, exactly five hours is
    /// allowed.
    /// </summary>
    public static TheoryData<TimeSpan, bool> ShareWaits => new()
    {
        // time since the last share, share allowed
        { TimeSpan.Zero, false },
        { TimeSpan.FromSeconds(1), false },
        { TimeSpan.FromHours(4), false },
        { Interval - TimeSpan.FromSeconds(1), false },
        { Interval - TimeSpan.FromTicks(1), false },
        { Interval, true },
        { Interval + TimeSpan.FromSeconds(1), true },
        { TimeSpan.FromDays(30), true },
    };

    [Theory]
    [MemberData(nameof(ShareWaits))]
    public void A_share_is_allowed_again_from_exactly_five_hours_after_the_last(TimeSpan since, bool allowed)
    {
        HeadlessHost host = GrowthWorld.NewHost();
        RewardModel model = NewModel();
        Assert.True(model.canShare());
        DateTime shared = DateUtil.getNow();
        model.setShareDate();
        Assert.Equal(shared, GrowthWorld.StoredDate(host.store, GrowSaveKey._SHARE_4_MOVIE_LAST_DATE));

        host.PassWallTime(since);
        Assert.Equal(allowed, model.canShare());
        // The date stays fixed at share plus five hours even once it has passed, as in the 30-day
        // case; it is not moved up to now.
        Assert.Equal(shared + Interval, model.getCanShareDate());
    }

    [Fact]
    public void The_share_wait_is_read_from_the_store_and_outlasts_a_restart()
    {
        var store = new MemorySettingsStore();
        GrowthWorld.NewHost(store);
        NewModel().setShareDate();

        // The next start, an hour later, on the same store.
        var second = new HeadlessHost(store: store, startUtc: HeadlessHost.DefaultStartUtc + TimeSpan.FromHours(1), zone: GrowthWorld.Zone);
        second.runtime.rethrowExceptions = true;
        RewardModel model = NewModel();
        Assert.False(model.canShare());
        // One of the five hours went by before the restart, so four remain; passing exactly those
        // reaches the limit.
        Assert.Equal(DateUtil.getNow() + TimeSpan.FromHours(4), model.getCanShareDate());
        second.PassWallTime(TimeSpan.FromHours(4));
        Assert.True(model.canShare());

        // Nothing is cached: a share stored behind the model's back counts at once.
        second.store.SetString(GrowSaveKey._SHARE_4_MOVIE_LAST_DATE, DateUtil.toBinaryStr(DateUtil.getNow()));
        Assert.False(model.canShare());
        second.store.DeleteKey(GrowSaveKey._SHARE_4_MOVIE_LAST_DATE);
        Assert.True(model.canShare());
    }

    /// <summary>
    /// These names must match the switch cases below: an unmatched one would call no setter, and
    /// the test would fail for want of a post.
    /// </summary>
    public static TheoryData<string> Setters => new() { "setMovieDate", "resetMovieDate", "setShareDate", "setHasReviewed" };

    [Theory]
    [MemberData(nameof(Setters))]
    public void Each_change_is_announced_once_by_the_model(string setter)
    {
        GrowthWorld.NewHost();
        RewardModel model = NewModel();
        RewardPostCounter posts = RewardPostCounter.Listen();
        // Reading announces nothing.
        _ = (model.canMovie(), model.canShare(), model.canReview(), model.getCanMovieDate(), model.getCanShareDate());
        Assert.Empty(posts.senders);

        switch (setter)
        {
            case "setMovieDate": model.setMovieDate(); break;
            // Nothing has been stored at this point, so a reset with no date to remove must still
            // be announced.
            case "resetMovieDate": model.resetMovieDate(); break;
            case "setShareDate": model.setShareDate(); break;
            case "setHasReviewed": model.setHasReviewed(); break;
        }
        // Assert.Single returns the only item, so this one line checks both the count and that the
        // sender is this very model.
        Assert.Same(model, Assert.Single(posts.senders));
    }
}
