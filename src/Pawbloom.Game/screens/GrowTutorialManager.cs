using System.Collections;
using Pawbloom.Platform;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Notify;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The first minutes with the puppy, as a chain of one-time dialogs: a welcome and a prompt to feed it; once it
/// has eaten its fill, praise with a warning about running away, the promise of hunger reminders (which sets
/// them) and a free dress-up item; and a word on the dress-up menu the first time it opens. Each step is kept
/// by a flag in the store, so it runs once per raising; the present stays owed until it is drawn, so a game closed
/// before its OK offers it again at the next start. Every boot after the welcome makes the push registration.
/// </summary>
public sealed class GrowTutorialManager : Component
{
    public const string WELCOME_MESSAGE = "おめでとう！こいぬがあなたの家にやってきました！{br}{br}こいぬは少しずつ大きくなります。{br}{br}ご飯をあげたり、一緒に遊んであげたりしながら健やかに育ててください。";
    public const string FEED_MESSAGE = "おや？こいぬは少しお腹が空いているようです。まずはごはんをあげてみましょう。";
    public const string FULL_MESSAGE = "良かった！こいぬがごはんを食べてくれましたね！{br}{br}こいぬはとっても食いしん坊！{br}もし4日以上ご飯をあげなかったら、こいぬが家出しちゃうかも・・・。";
    public const string NOTIFICATION_MESSAGE = "ごはんをあげるのを忘れないように、お腹が空いたら通知しますね！";
    public const string PRESENT_MESSAGE = "おなかもいっぱいになったみたいですし、いっしょに遊んでみましょう！{br}こいぬをタップしたり、床をタップしてみてね！{br}{br}そうだ！最後に、これからこいぬを育てていくあなたに着せ替えグッズをひとつプレゼント！";
    public const string DECORATION_MENU_MESSAGE = "あなたのこいぬをもっと可愛く！{br}{br}おしゃれアイテムは無料の「動ガチャ」でゲットできます。挑戦してみてくださいね！";

    /// <summary>Shown instead of the result when the catalogue holds nothing to draw.</summary>
    public const string NO_PRESENT_MESSAGE = "ごめんなさい！いまはプレゼントを用意できませんでした。{br}おしゃれアイテムは「動ガチャ」でもゲットできます。";

    public const string EVENT_START = "TutorialStart";
    public const string EVENT_FOOD_START = "TutorialFoodStart";
    public const string EVENT_FOOD_COMPLETE = "TutorialFoodComplete";
    public const string EVENT_GACHA_START = "TutorialGachaStart";
    public const string EVENT_GACHA_COMPLETE = "TutorialGachaComplete";

    /// <summary>The meal must leave the puppy fuller than this.</summary>
    public const float FULL_FULLNESS = 99f;

    /// <summary>Between the promise of reminders and the present.</summary>
    public const float PRESENT_DELAY = 1f;

    public GrowModel? growModel;

    protected override void Awake()
    {
        growModel = SceneLookup.require<GrowModel>(this);
        NotificationCenter center = NotificationCenter.DefaultCenter;
        center.AddObserver(this, GrowEventName.onBoot);
        center.AddObserver(this, GrowEventName.onFinishEat);
        center.AddObserver(this, GrowEventName.onStartDecorationMenu);
        center.AddObserver(this, GrowEventName.onStartSettingMenu);
        center.AddObserver(this, GrowEventName.onStartWatchMode);
    }

    [Observes(GrowEventName.onBoot)]
    public void onBoot()
    {
        if (SaveWrapper.getBool(GrowSaveKey.TUTO_FIRST_DESC))
        {
            _initPushNotification();
            // A game closed between the first full meal and the present's OK still owes it: offered again once this
            // room is up, behind whatever the boot has to say. Not to a puppy that ran away (raising starts over and
            // its first full meal brings a present of its own), nor while nothing can be drawn.
            if (SaveWrapper.getBool(GrowSaveKey.TUTO_PRESENT_OWED) && growModel?.param.isDead != true && Decoration.DecorationGachaManager.canDraw())
                StartCoroutine(_present());
            return;
        }
        // A room that starts with the puppy gone tells its story first; raising then starts over and the reloaded
        // room welcomes the new puppy. A welcome now would stand in the empty room ahead of the story.
        if (growModel?.param.isDead == true) return;
        _send(EVENT_START);
        _queue(WELCOME_MESSAGE, () =>
        {
            _send(EVENT_FOOD_START);
            SaveWrapper.setBool(GrowSaveKey.TUTO_FIRST_DESC, true);
            _queue(FEED_MESSAGE, null);
        });
    }

    [Observes(GrowEventName.onFinishEat)]
    public void onFinishEat()
    {
        if (SaveWrapper.getBool(GrowSaveKey.TUTO_FIRST_FULL)) return;
        if (growModel == null || !(growModel.param.fullness > FULL_FULLNESS)) return;
        _send(EVENT_FOOD_COMPLETE);
        SaveWrapper.setBool(GrowSaveKey.TUTO_FIRST_FULL, true);
        SaveWrapper.setBool(GrowSaveKey.TUTO_PRESENT_OWED, true);
        _queue(FULL_MESSAGE, () => _queue(NOTIFICATION_MESSAGE, () =>
        {
            if (growModel != null) GrowPush.setGrowNotifications(growModel.param);
            _nextStepDialog();
        }));
    }

    [Observes(GrowEventName.onStartDecorationMenu)]
    public void onStartDecorationMenu()
    {
        if (SaveWrapper.getBool(GrowSaveKey.TUTO_FIRST_DECORATION_MENU)) return;
        SaveWrapper.setBool(GrowSaveKey.TUTO_FIRST_DECORATION_MENU, true);
        _queue(DECORATION_MENU_MESSAGE, null);
    }

    // Subscribed as the other screens' openings are; the tutorial has nothing to say there.
    [Observes(GrowEventName.onStartSettingMenu)]
    public void onStartSettingMenu() { }

    [Observes(GrowEventName.onStartWatchMode)]
    public void onStartWatchMode() { }

    private void _nextStepDialog()
    {
        _send(EVENT_GACHA_START);
        StartCoroutine(_present());
    }

    private IEnumerator _present()
    {
        yield return new WaitForSeconds(PRESENT_DELAY);
        _queue(PRESENT_MESSAGE, () =>
        {
            _drawPresent();
            _send(EVENT_GACHA_COMPLETE);
        });
    }

    // The present must end in a dialog either way: the item won, or a word that none could be given.
    private static void _drawPresent()
    {
        var gacha = GameObject.FindObjectOfType<Decoration.DecorationGachaManager>();
        if (gacha == null || !Decoration.DecorationGachaManager.canDraw())
        {
            Debug.LogError("GrowTutorialManager: the gacha has nothing to draw; no present is given");
            GrowDialogManager.simpleMessage(NO_PRESENT_MESSAGE);
            return;
        }
        try
        {
            gacha.doGacha(null);
            // Drawn and owned: nothing is owed any more, whatever becomes of the result dialog.
            SaveWrapper.setBool(GrowSaveKey.TUTO_PRESENT_OWED, false);
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError("GrowTutorialManager: the present could not be drawn: " + e.Message);
            GrowDialogManager.simpleMessage(NO_PRESENT_MESSAGE);
        }
    }

    private static void _initPushNotification()
    {
        Prefab? template = PrefabFinder.getPrefab(GrowTemplates.PUSH_NOTIFICATION_MANAGER);
        if (template == null)
        {
            Debug.Log("PushNotificationManager Not Found.");
            return;
        }
        template.Instantiate();
    }

    private static void _queue(string message, Action? then)
    {
        GrowDialogManager.Dialog dialog = GrowDialogManager.create().setMessage(message);
        if (then != null) dialog.setOnClick(_ => then());
        GrowDialogManager.Instance.addTail(dialog);
    }

    private static void _send(string eventName) => Quob.GoogleAnalyticsService.Instance.SendEvent(eventName);
}
