using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>The status card's line that says when the puppy will be hungry, and when it would run away.</summary>
public sealed class HungerForecastTests
{
    // 25 points a day: one point is 57.6 minutes.
    [Theory]
    [InlineData(100f, "おなかがすくまで あと48時間")]
    [InlineData(75f, "おなかがすくまで あと24時間")]
    [InlineData(52f, "おなかがすくまで あと1時間")]   // 115.2 minutes: whole hours, rounded down
    [InlineData(51f, "おなかがすくまで あと58分")]    // 57.6 minutes: the last hour in minutes, rounded up
    [InlineData(50.001f, "おなかがすくまで あと1分")] // never "0分" while time is left
    [InlineData(50f, "おなかがすいています。ごはんをあげてね")]
    [InlineData(25.5f, "おなかがすいています。ごはんをあげてね")]
    [InlineData(25f, "ごはんをあげないと あと24時間で家出…！")]
    [InlineData(2.5f, "ごはんをあげないと あと2時間で家出…！")]
    [InlineData(0.5f, "ごはんをあげないと あと29分で家出…！")]
    [InlineData(0f, "")]
    [InlineData(float.NaN, "")]
    public void The_line_counts_down_to_hunger_and_then_to_the_runaway(float fullness, string expected) =>
        Assert.Equal(expected, GrowHungerForecast.text(fullness));

    [Fact]
    public void The_room_card_shows_the_line_and_follows_the_clock()
    {
        var k = new PuppyRoomKit(fullness: 80f);
        k.Run(0.5f);
        Text line = GameObject.Find("Canvas")!.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.gameObject.name == "HungerForecastLabel");
        Assert.Equal("おなかがすくまで あと28時間", line.text);
        Vector4Within(GrowHudBuilder.SOFT_INK, line.color);

        // 54 hours later (56.25 points) the puppy is hungry and the runaway is less than a day away.
        k.host.PassWallTime(TimeSpan.FromHours(54));
        k.Run(0.5f);
        Assert.Equal("ごはんをあげないと あと22時間で家出…！", line.text);
        Assert.NotEqual(GrowHudBuilder.SOFT_INK, line.color);
    }

    private static void Vector4Within(System.Numerics.Vector4 expected, System.Numerics.Vector4 actual) =>
        Assert.True(System.Numerics.Vector4.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");
}
