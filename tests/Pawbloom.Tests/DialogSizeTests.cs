using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>A dialog's card makes room for its message, so a long text never runs under the buttons.</summary>
public sealed class DialogSizeTests
{
    private const string Welcome = "おめでとう！こいぬがあなたの家にやってきました！{br}{br}こいぬは少しずつ大きくなります。{br}{br}ご飯をあげたり、一緒に遊んであげたりしながら健やかに育ててください。";

    // Font 30 px, line height 1.4: eight lines need 30 + 7 × 42 = 324 px, and 20 px to breathe; the card has 232 px for text.
    // Broken between phrases, the last paragraph takes three lines (ご飯をあげたり、一緒に / 遊んであげたりしながら健やかに /
    // 育ててください。), one more than its characters alone would fill.
    [Theory]
    [InlineData("OK?", 1, 440f)]
    [InlineData("ごはんをあげるのを忘れないように、お腹が空いたら通知しますね！", 2, 440f)]
    [InlineData(Welcome, 8, 440f + 324f + 20f - 232f)]
    public void The_card_grows_by_the_lines_the_message_needs_beyond_its_room(string message, int lines, float cardHeight)
    {
        using var room = new ScreenPiecesRoom();
        GrowDialogManager dm = GrowDialogManager.Instance;
        GrowDialogManager.simpleMessage(message);
        room.host.Run(1);

        Assert.Equal(lines, GrowDialogManager.estimateLines(dm.messageLabel!.text, 30f, 468f, room.host.runtime.phrases));
        RectTransform card = dm.frame!.gameObject.GetComponent<RectTransform>()!;
        Assert.Equal(cardHeight, card.size.Y, 0.5f);
        Assert.True(dm.messageLabel.rectTransform.size.Y >= 30f * (1f + 1.4f * (lines - 1)) - 0.5f,
            $"message box {dm.messageLabel.rectTransform.size.Y} px for {lines} lines");
    }

    [Fact]
    public void A_huge_message_stops_growing_the_card_at_the_screen()
    {
        using var room = new ScreenPiecesRoom();
        GrowDialogManager dm = GrowDialogManager.Instance;
        GrowDialogManager.simpleMessage(new string('あ', 2000));
        room.host.Run(1);
        Assert.Equal(440f + 360f, dm.frame!.gameObject.GetComponent<RectTransform>()!.size.Y, 0.5f);
    }
}
