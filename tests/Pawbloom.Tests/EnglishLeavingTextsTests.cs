using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>Texts that leave the game (the reminders handed to the desktop) are in the language the game is shown in when they are made.</summary>
public sealed class EnglishLeavingTextsTests
{
    [Theory]
    [InlineData("en", "Your puppy is calling for you", "Hey, hey! Let's play!")]
    [InlineData("ja", "あなたのこいぬがあなたのことを呼んでいます", "ねえねえ！あそぼ！")]
    public void A_stay_away_schedules_its_reminders_in_the_language_shown(string language, string title, string body)
    {
        var room = new PuppyRoomKit(fullness: BackgroundKit.FULLNESS, daysRaised: BackgroundKit.DAYS_RAISED);
        room.runtime.texts.Use(language);
        room.Run(1f);
        room.runtime.SetApplicationPaused(true);

        var pending = ((RecordingLocalNotifications)room.runtime.notifications).pending;
        Assert.NotEmpty(pending);
        Assert.Contains(pending, r => r.title == title && r.body == body);
    }
}
