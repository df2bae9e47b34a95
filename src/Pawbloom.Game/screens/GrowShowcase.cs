using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Screens;

/// <summary>
/// Sample messages for looking at the room's message systems (a debug key and --showcase queue them):
/// two dialogs in a row, three tickers and a heart meter that fills.
/// </summary>
public static class GrowShowcase
{
    public const string FIRST_MESSAGE = "こんにちは！{br}こいぬのおへやへようこそ。";
    public const string SECOND_MESSAGE = "ごはんをあげますか？";

    public static void queueSamples()
    {
        GrowDialogManager dialogs = GrowDialogManager.Instance;
        dialogs.addTail(GrowDialogManager.create().setMessage(FIRST_MESSAGE));
        dialogs.addTail(GrowDialogManager.create()
            .setMessage(SECOND_MESSAGE)
            .setButtons(new[] { "あげる", "あとで" })
            .setCancelIndex(1)
            .setOnClick(c => GrowTickerManager.simpleMessage(c.is_cancel ? "またあとでね。" : "おいしそうに食べています！", null)));

        GrowTickerManager.simpleMessage("こいぬがあなたを見ています。", null);
        GrowTickerManager.simpleMessage("なでてあげるとよろこびます。", null);
        GrowTickerManager.simpleMessage("おもちゃで遊ぶのも大好きです。", null);

        PuppyReactionUIManager? meter = GameObject.FindObjectOfType<PuppyReactionUIManager>(includeInactive: true);
        if (meter == null) return;
        meter.show();
        for (int i = 1; i <= 3; i++) QuobUtilityManager.Instance.wait(i * 0.7f, meter.attach);
        QuobUtilityManager.Instance.wait(6f, meter.hide);
    }
}
