using Pawbloom.Platform;
using Pawbloom.Game.Growth;

namespace Pawbloom.Game.Screens;

/// <summary>
/// Tells the player of a moment of the year on its day: a ticker for each (the desktop's bubble shows it too), and the
/// year's celebration for day 365 where the scene has one. A moment counts as told once its ticker is on screen (or the
/// celebration is up), so one queued but lost to a scene change comes again later that day, and one told never again.
/// </summary>
public sealed class GrowMomentTicker : Component
{
    public const string DAY_7 = "きょうで 7日目！";
    public const string DAY_30 = "きょうで 30日目！";
    public const string DAY_100 = "きょうで 100日目！";
    public const string DAY_200 = "きょうで 200日目！";
    public const string FIRST_MEAL = "はじめての ごはん！";
    public const string FIRST_WALK = "はじめての おさんぽ！";
    public const string FIRST_PHOTO = "はじめての しゃしん！";
    public const string FIRST_FULL_HEART = "はじめての ハート まんたん！";

    /// <summary>The id the moments' tickers carry.</summary>
    public const string TICKER_ID = "DIARY_MOMENT";

    /// <summary>Where day 365 is celebrated; a scene without one leaves that day to the room, on the same day.</summary>
    public GrowYearView? yearView;

    /// <summary>The order moments that come together are told in: the day first, then the firsts.</summary>
    private static readonly DiaryMoment[] ORDER =
    {
        DiaryMoment.Day7, DiaryMoment.Day30, DiaryMoment.Day100, DiaryMoment.Day200, DiaryMoment.Day365,
        DiaryMoment.FirstMeal, DiaryMoment.FirstWalk, DiaryMoment.FirstPhoto, DiaryMoment.FirstFullHeart,
    };

    private readonly List<(GrowTickerManager.Ticker ticker, DiaryMoment moment)> _queued = new();
    private DiaryMoment _queuedMoments;
    private GrowTickerManager? _strip;
    private GrowCoveringPanels? _covers;

    /// <summary>The ticker's text of <paramref name="moment"/>; null for the one told by a scene of its own.</summary>
    public static string? text(DiaryMoment moment) => moment switch
    {
        DiaryMoment.Day7 => DAY_7,
        DiaryMoment.Day30 => DAY_30,
        DiaryMoment.Day100 => DAY_100,
        DiaryMoment.Day200 => DAY_200,
        DiaryMoment.FirstMeal => FIRST_MEAL,
        DiaryMoment.FirstWalk => FIRST_WALK,
        DiaryMoment.FirstPhoto => FIRST_PHOTO,
        DiaryMoment.FirstFullHeart => FIRST_FULL_HEART,
        _ => null,
    };

    protected override void Start()
    {
        _strip = GameObject.FindObjectOfType<GrowTickerManager>();
        _covers = GrowCoveringPanels.find();
    }

    protected override void Update()
    {
        DiaryRecord? record = DiaryRecord.keeping;
        if (record == null || _strip == null || _strip.isDestroyed || !_strip.isReady) return;
        for (int i = _queued.Count - 1; i >= 0; i--)
        {
            (GrowTickerManager.Ticker ticker, DiaryMoment moment) = _queued[i];
            if (_strip.current != ticker) continue;
            record.tell(moment);
            _queued.RemoveAt(i);
            _queuedMoments &= ~moment;
        }
        DiaryMoment waiting = record.untoldToday & ~_queuedMoments;
        if (waiting == DiaryMoment.None) return;
        foreach (DiaryMoment moment in ORDER)
        {
            if ((waiting & moment) == 0) continue;
            if (moment == DiaryMoment.Day365)
            {
                // The celebration waits for the room to be clear (a dialog, a panel), then comes once.
                if (yearView == null || yearView.isShown || _covers?.anyShown == true) continue;
                record.tell(moment);
                yearView.show(record.book);
                continue;
            }
            string? message = text(moment);
            if (message == null) continue;
            GrowTickerManager.Ticker t = GrowTickerManager.create();
            t.message = message;
            t.id = TICKER_ID;
            _strip.addTail(t);
            _queued.Add((t, moment));
            _queuedMoments |= moment;
        }
    }
}
