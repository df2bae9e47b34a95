using Pawbloom.Platform;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;

namespace Decoration;

/// <summary>
/// One draw of the free gacha: a catalogue item picked by weight among the gacha items, owned at once, and the
/// result shown in a dialog ahead of any waiting one. An item already owned gets one redraw; owning the redrawn
/// one too is a miss. A won item can be shared from its dialog as a screenshot.
/// </summary>
public sealed class DecorationGachaManager : Component
{
    public const string ERROR_MESSAGE = "System";
    public const string HIT_SOUND = "gacha_hit";
    public const string MISS_SOUND = "gacha_miss";
    public const string SHARE_BUTTON = "結果をシェア";
    public const string SHARE_FAILED = "写真を保存できませんでした";

    public DecorationModel? decorationModel;

    /// <summary>The result dialog of the last draw, until it is gone from the dialog queue and the screen.</summary>
    public GrowDialogManager.Dialog? lastResult;

    protected override void Awake() => decorationModel = GameObject.FindObjectOfType<DecorationModel>();

    /// <summary>Whether a draw can succeed: the catalogue holds a gacha item with a positive weight.</summary>
    public static bool canDraw() => _pool().Any(m => m.condtion_value > 0);

    /// <summary>True while the last draw's result is waiting in the queue or on screen.</summary>
    public bool isShowingResult
    {
        get
        {
            if (lastResult == null) return false;
            GrowDialogManager dialogs = GrowDialogManager.Instance;
            return dialogs.current == lastResult || dialogs.tasks.Contains(lastResult);
        }
    }

    public void doGacha(Action<DecorationItemMaster>? callback)
    {
        DecorationModel wardrobe = decorationModel ??= GameObject.FindObjectOfType<DecorationModel>()
            ?? throw new InvalidOperationException("DecorationGachaManager: the room has no wardrobe");
        DecorationItemMaster m = makeItemMaster();
        if (wardrobe.hasItem(m.master_id)) m = makeItemMaster();

        GrowDialogManager.Dialog dialog = GrowDialogManager.create().setSprite(SpriteFinder.getSprite(m.image_path));
        if (wardrobe.hasItem(m.master_id))
        {
            dialog.setMessage(missMessage(m.title)).setSoundPath(MISS_SOUND).setCloseIndex(0);
        }
        else
        {
            // Owned before the player sees the result, whichever button is pressed.
            wardrobe.setHasItem(m.master_id, true);
            DiaryRecord.noteToday(DiaryCount.Item);
            dialog.setMessage(hitMessage(m.title))
                .setSoundPath(HIT_SOUND)
                .setButtons(new[] { "OK", SHARE_BUTTON })
                .setCloseIndex(0)
                .setOnClick(c =>
                {
                    if (c.index == 1) _share(m);
                    else GrowDialogManager.Instance.hide();
                });
            dialog.auto_close = false;
        }
        lastResult = dialog;
        GrowDialogManager.Instance.addHead(dialog);
        callback?.Invoke(m);
    }

    public static string hitMessage(string title) => title + "をGETしました！";

    public static string missMessage(string title) =>
        title + "をGET!{br}と思ったら惜しい！{br}" + title + "はもう持っていましたね…。{br}またチャレンジしてみてね！";

    /// <summary>The text shared with a won item's picture, as written in Japanese.</summary>
    public static string shareMessage(string title) => title + "を手にれたよ！";

    private static List<DecorationItemMaster> _pool() =>
        DecorationItemMasterService.Instance.getDecorationItemMasterList()
            .Where(m => m.conditionType == DecorationItemMaster.CondtionType.GACHA)
            .ToList();

    // The chance of an entry is its weight over the sum; an entry of weight 0 is never drawn.
    private DecorationItemMaster makeItemMaster()
    {
        List<DecorationItemMaster> pool = _pool();
        // Negative weights count as 0, so a damaged entry cannot shift the others' ranges.
        long sum = pool.Sum(m => (long)Math.Max(m.condtion_value, 0));
        if (sum <= 0) throw new InvalidOperationException(ERROR_MESSAGE);
        int a = GameRandom.Range(0, (int)Math.Min(sum, int.MaxValue));
        Debug.Log(sum + ":::" + a);
        long total = 0;
        foreach (DecorationItemMaster m in pool)
        {
            total += Math.Max(m.condtion_value, 0);
            if (total > a) return m;
        }
        throw new InvalidOperationException(ERROR_MESSAGE);
    }

    private static void _share(DecorationItemMaster m)
    {
        string message = shareMessage(m.title);
        try
        {
            Quob.ScreenShotService.Instance.Take(path =>
            {
                if (path == null)
                {
                    GrowTickerManager.simpleMessage(SHARE_FAILED);
                    return;
                }
                // The text leaves the game, so it goes in the player's language as it is sent.
                Quob.ShareWrapper.share(Runtime.Require().texts.Translate(message), GrowDefine.SHARE_URL, path);
            });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The result stays on screen and owned; only the picture is lost.
            Debug.LogError("DecorationGachaManager: sharing the result failed: " + e.Message);
            GrowTickerManager.simpleMessage(SHARE_FAILED);
        }
    }
}
