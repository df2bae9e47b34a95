using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// Fullness reaching zero while the room stays open (or minimised) is not yet running away: the puppy can still be
/// fed and saved. Only the next room start finds it gone and tells the story.
/// </summary>
public sealed class RunawayDuringSessionTests
{
    private static readonly string[] ActionButtons = { "FoodButton", "PlayItemButton", "ParkButton" };

    private static Button HudButton(string name) => GameObject.Find("Canvas/ButtonsView/MainRow/" + name)?.GetComponent<Button>()
        ?? GameObject.FindObjectOfType<PuppyRoomUIManager>()!.button(name)!;

    private static void Press(PuppyRoomKit k, string name)
    {
        (Vector2 min, Vector2 max) = HudButton(name).GetComponent<RectTransform>()!.canvasRect;
        k.host.ClickCanvas((min + max) / 2f);
    }

    private static PuppyRoomKit StarvedRoom(bool minimised, ISettingsStore? store = null)
    {
        var k = new PuppyRoomKit(seed: 3, fullness: 10f);
        k.host.store.SetString(GrowSaveKey.NAME, "ポチ");
        k.PutPuppyInView();
        Assert.False(k.controller.getGrowModel()!.param.isDead);
        // 10 points last a little under 10 hours.
        if (minimised) k.runtime.SetApplicationPaused(true);
        k.host.PassWallTime(TimeSpan.FromHours(11));
        if (minimised) k.runtime.SetApplicationPaused(false);
        // Back after hours away, the loading curtain covers the room for its few seconds first.
        k.Run(minimised ? 4.5f : 0.5f);
        Assert.True(k.controller.getGrowModel()!.param.isDead);
        return k;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Starved_while_the_room_is_open_the_puppy_can_still_be_fed_and_is_saved(bool minimised)
    {
        PuppyRoomKit k = StarvedRoom(minimised);
        foreach (string name in ActionButtons) Assert.True(HudButton(name).interactable, name);
        Assert.True(k.puppy.activeInHierarchy);

        Press(k, "FoodButton");
        k.RunUntil(() => k.state is Eat, 1f);
        k.RunUntil(() => !k.controller.isBusy, 60f);
        GrowModel.Param p = k.controller.getGrowModel()!.param;
        Assert.False(p.isDead);
        Assert.InRange(p.fullness, 99.9f, 100f);
        // No runaway story was started behind the meal.
        Assert.DoesNotContain("家出", GrowDialogManager.Instance.current?.message ?? "");
        k.Run(5f);
        Assert.DoesNotContain("家出", GrowDialogManager.Instance.current?.message ?? "");
    }

    [Fact]
    public void Starved_while_the_room_is_open_the_toy_button_still_throws_a_toy_to_fetch()
    {
        PuppyRoomKit k = StarvedRoom(minimised: false);
        Press(k, "PlayItemButton");
        k.RunUntil(() => k.state is ItemPlay, 1f);
        k.RunUntil(() => !k.controller.isBusy, 60f);
        Assert.True(k.controller.getGrowModel()!.param.isDead);
    }

    [Fact]
    public void Left_starved_the_next_start_tells_the_runaway_story_with_the_care_buttons_greyed()
    {
        PuppyRoomKit k = StarvedRoom(minimised: false);
        k.runtime.Quit();

        // The next start of the game, on the same save.
        HeadlessHost host = SceneKit.Enter(new HeadlessHost(store: k.host.store, startUtc: k.host.clock.UtcNow.AddMinutes(1)), seconds: 0.5);
        Assert.Null(GameObject.Find("Puppy"));
        foreach (string name in ActionButtons) Assert.False(HudButton(name).interactable, name);
        host.Run(3.5);
        Assert.Equal("お世話をしなかったため、ポチは家出してしまいました・・・。", GrowDialogManager.Instance.current?.message);
    }
}
