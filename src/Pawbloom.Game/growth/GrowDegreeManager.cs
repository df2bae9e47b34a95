using Pawbloom.Platform;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Screens;

namespace Pawbloom.Game.Growth;

/// <summary>
/// Watches the growth model and the meals and earns titles: the first time a counted value reaches a title's
/// threshold, the title is marked earned (for good, across restarts of raising), "onChangeDegree" is posted and
/// the ticker announces it. Days and weight are checked at every recomputation, meals and the feeding run at
/// every meal, photographs at every photograph.
/// </summary>
public sealed class GrowDegreeManager : Component
{
    public const string MESSAGE_HEAD = "称号「";
    public const string MESSAGE_TAIL = "」を獲得！";

    public GrowModel? growModel;
    public List<GrowMasterService.DegreeMaster> degreeMasterList = new();

    protected override void Awake()
    {
        growModel = SceneLookup.require<GrowModel>(this);
        degreeMasterList = GrowMasterService.Instance.getDegreeMasterList();
        NotificationCenter center = NotificationCenter.DefaultCenter;
        center.AddObserver(this, GrowEventName.onChangeGrowModel);
        center.AddObserver(this, GrowEventName.onCreateFood);
        center.AddObserver(this, GrowEventName.onTakeCapture);
    }

    public static string earnedKey(string id) => GrowSaveKey._DEGREE_ID_ + id;

    public static bool isEarned(string id) => SaveWrapper.getBool(earnedKey(id));

    public static string earnedMessage(string title) => MESSAGE_HEAD + title + MESSAGE_TAIL;

    [Observes(GrowEventName.onChangeGrowModel)]
    public void onChangeGrowModel()
    {
        if (growModel == null || growModel.param.isDead) return;
        GrowModel.Param p = growModel.param;
        _checkAll(GrowMasterService.DegreeMaster.TYPE.DAYS, p.days);
        _checkAll(GrowMasterService.DegreeMaster.TYPE.SIZE, (int)MathF.Truncate(p.size));
    }

    [Observes(GrowEventName.onCreateFood)]
    public void onCreateFood()
    {
        // Every bowl put down is a meal served: counted here, before the meal titles are checked, so the first
        // bowl earns a "1 meal" title at once.
        int n = SaveWrapper.getInt(GrowSaveKey.FOOD_COUNT, 0) + 1;
        SaveWrapper.setInt(GrowSaveKey.FOOD_COUNT, n);
        _checkAll(GrowMasterService.DegreeMaster.TYPE.FOOD, n);

        if (growModel == null) return;
        int days = growModel.param.days;
        int d = days - SaveWrapper.getInt(GrowSaveKey.LAST_FOOD_DAYS, 1);
        if (d == 1)
        {
            int c = SaveWrapper.getInt(GrowSaveKey.CONTINUE_FOOD_DAYS_COUNT, 0) + 1;
            SaveWrapper.setInt(GrowSaveKey.CONTINUE_FOOD_DAYS_COUNT, c);
            SaveWrapper.setInt(GrowSaveKey.LAST_FOOD_DAYS, days);
            _checkAll(GrowMasterService.DegreeMaster.TYPE.CONTINUE, c);
        }
        else if (d > 1)
        {
            // A day went by without food: the run starts over, and this meal's day counts as none.
            SaveWrapper.setInt(GrowSaveKey.CONTINUE_FOOD_DAYS_COUNT, 0);
            SaveWrapper.setInt(GrowSaveKey.LAST_FOOD_DAYS, days);
        }
    }

    [Observes(GrowEventName.onTakeCapture)]
    public void onTakeCapture() =>
        _checkAll(GrowMasterService.DegreeMaster.TYPE.CAPTURE, SaveWrapper.getInt(GrowSaveKey.CAPTURE_COUNT, 0));

    private void _checkAll(GrowMasterService.DegreeMaster.TYPE type, int v)
    {
        foreach (GrowMasterService.DegreeMaster m in degreeMasterList)
            if (m.type == type) _check(m, v);
    }

    // Every title reached is checked again at each growth recomputation: its key is made once.
    private readonly Dictionary<GrowMasterService.DegreeMaster, (string id, string key)> _earnedKeys = new(ReferenceEqualityComparer.Instance);

    public void _check(GrowMasterService.DegreeMaster m, int v)
    {
        if (v < m.value) return;
        if (!_earnedKeys.TryGetValue(m, out (string id, string key) made) || !ReferenceEquals(made.id, m.id))
            _earnedKeys[m] = made = (m.id, earnedKey(m.id));
        string key = made.key;
        if (SaveWrapper.getBool(key)) return;
        SaveWrapper.setBool(key, true);
        NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onChangeDegree);
        GrowTickerManager.Ticker ticker = GrowTickerManager.create();
        ticker.message = earnedMessage(m.title);
        GrowTickerManager.Instance.addTail(ticker);
    }
}
