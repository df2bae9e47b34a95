namespace Pawbloom.Game.Foundation;

/// <summary>
/// Every event of the game. An observer handles one through its method of the same name, declared with
/// <c>[Observes(GrowEventName.onX)]</c>.
/// </summary>
public static class GrowEventName
{
    /// <summary>The room scene has started, after the runaway check.</summary>
    public const string onBoot = "onBoot";

    /// <summary>The growth model recomputed (about ten times a second) or changed a value.</summary>
    public const string onChangeGrowModel = "onChangeGrowModel";

    /// <summary>The puppy changed its behaviour state.</summary>
    public const string onChangeAnimalState = "onChangeAnimalState";

    public const string onFinishEat = "onFinishEat";
    public const string onFinishPlay = "onFinishPlay";
    public const string onCreateFood = "onCreateFood";
    public const string onCreatePlayItem = "onCreatePlayItem";

    /// <summary>A tap hit an object. Data: "gameObject", "vector3", "type".</summary>
    public const string onGesture = "onGesture";

    public const string onGestureEmpty = "onGestureEmpty";
    public const string onMicInput = "onMicInput";
    public const string onChangeGrowSetting = "onChangeGrowSetting";
    public const string onChangeDegree = "onChangeDegree";
    public const string onTakeCapture = "onTakeCapture";
    public const string onNothingTicker = "onNothingTicker";

    /// <summary>A server notice arrived. Data: "response".</summary>
    public const string onServerNotifyModel = "onServerNotifyModel";

    public const string onServerSwitchModel = "onServerSwitchModel";
    public const string onStartWatchMode = "onStartWatchMode";
    public const string onStartSettingMenu = "onStartSettingMenu";
    public const string onStartDecorationMenu = "onStartDecorationMenu";
    public const string onChangeDecoration = "onChangeDecoration";
    public const string onChangeRewardModel = "onChangeRewardModel";
}
