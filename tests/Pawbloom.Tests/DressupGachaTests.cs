/*
 * Runs the gacha draw in a DressupRoom whose random source returns the rolls a test pushes, so
 * each outcome is chosen in advance. After doGacha a test reads who owns what, which ranges were
 * asked for and which dialog was queued. A result first waits in dialogs.tasks and becomes
 * dialogs.current in a later step, so its content is checked before stepping and its buttons
 * after. Ownership is kept between draws, and landing on an owned item uses up a second roll.
 */
using Decoration;
using Pawbloom.Platform;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>The gacha draw: the weighted pick, the one redraw, the hit and miss dialogs and what is owned when.</summary>
public sealed class DressupGachaTests
{
    /// <summary>
    /// The id also forms the title and file name, so the messages expected below can be written as
    /// "item1" or "item2".
    /// </summary>
    private static string Hat(int id, int weight, string condition = "gacha") => DressupRoom.Item(id, "item" + id, "h_" + id, weight, condition);

    /// <summary>
    /// Returns those of the given ids that are owned, in the order given; an item left out of the
    /// list goes unnoticed.
    /// </summary>
    private static int[] Owned(DressupRoom r, params int[] ids) => ids.Where(id => r.wardrobe.hasItem(id)).ToArray();

    /// <summary>
    /// Clears wins between the rolls of a loop; otherwise the next roll on the same item would
    /// count as owned and cause a redraw.
    /// </summary>
    private static void Disown(DressupRoom r, params int[] ids)
    {
        foreach (int id in ids) r.wardrobe.setHasItem(id, false);
    }

    [Fact]
    public void Weights_60_30_10_split_a_draw_of_0_to_99_at_60_and_90()
    {
        using var r = new DressupRoom(DressupRoom.Catalogue(Hat(1, 60), Hat(2, 30), Hat(3, 10)));
        for (int a = 0; a < 100; a++)
        {
            // One roll is enough, because nothing is owned at this point.
            r.random.Push(a);
            r.gacha.doGacha(null);
            // The weights add up in catalogue order to 60, 90 and 100, and the first sum above the
            // roll wins: 59 gives item 1, 60 item 2 and 90 item 3.
            int expected = a < 60 ? 1 : a < 90 ? 2 : 3;
            Assert.Equal(new[] { expected }, Owned(r, 1, 2, 3));
            // The upper bound is exclusive, so the total weight of 100 yields rolls from 0 to 99.
            Assert.Equal((0, 100), r.random.asked[^1]);
            // The draw logs the total weight and then the roll, as in "100:::42".
            Assert.Contains($"100:::{a}", r.log.Lines.Select(l => l.Message));
            Disown(r, 1, 2, 3);
        }
    }

    [Fact]
    public void Items_of_weight_0_and_days_or_none_items_are_never_drawn()
    {
        // Excluded items stand before, between and after the drawable ones, so one that wrongly
        // took part would shift the ranges.
        using var r = new DressupRoom(DressupRoom.Catalogue(
            Hat(1, 0), Hat(2, 50, condition: "days"), Hat(3, 4), Hat(4, 40, condition: "none"), Hat(5, 0), Hat(6, 1)));
        for (int a = 0; a < 5; a++)
        {
            r.random.Push(a);
            r.gacha.doGacha(null);
            // Only the gacha weights count: 4 + 1.
            Assert.Equal((0, 5), r.random.asked[^1]);
            // Rolls 0 to 3 fall to item 3 and roll 4 to item 6; item 5 between them has weight 0
            // and so no roll of its own.
            Assert.Equal(new[] { a < 4 ? 3 : 6 }, Owned(r, 1, 2, 3, 4, 5, 6));
            Disown(r, 3, 6);
        }
    }

    // A (weight 1) is owned, B (weight 1) is not: a hit on the first draw or on the one redraw, 3 of 4 cases.
    [Theory]
    [InlineData(0, 0, false, 2)]
    [InlineData(0, 1, true, 2)]
    [InlineData(1, 0, true, 1)]
    [InlineData(1, 1, true, 1)]
    public void An_owned_item_is_drawn_again_exactly_once(int first, int second, bool hit, int draws)
    {
        using var r = new DressupRoom(DressupRoom.Catalogue(Hat(1, 1), Hat(2, 1)));
        r.wardrobe.setHasItem(1, true);
        // Both rolls are pushed although the second is used only when the first is 0, the owned
        // item. Rolls 0 and 1 draw twice and hit; 0 and 0 land on the owned item again and end as
        // a miss, without a third draw.
        r.random.Push(first, second);

        r.gacha.doGacha(null);

        // Each draw asks for one number, so the number of requests is the number of draws.
        Assert.Equal(draws, r.random.asked.Count);
        Assert.Equal(hit, r.wardrobe.hasItem(2));
        string expected = hit ? "item2をGETしました！" : "item1をGET!{br}と思ったら惜しい！{br}item1はもう持っていましたね…。{br}またチャレンジしてみてね！";
        Assert.Equal(expected, r.dialogs.tasks[0].message);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("zero")]
    [InlineData("no gacha")]
    public void A_pool_with_nothing_to_draw_fails_with_System_and_changes_nothing(string pool)
    {
        // Three ways to a total weight of 0: no entries, weights of 0, and weights on items that
        // are not won by the gacha.
        string catalogue = pool switch
        {
            "empty" => "[]",
            "zero" => DressupRoom.Catalogue(Hat(1, 0), Hat(2, 0)),
            _ => DressupRoom.Catalogue(Hat(1, 10, condition: "days"), Hat(2, 10, condition: "other")),
        };
        using var r = new DressupRoom(catalogue);
        var e = Assert.Throws<InvalidOperationException>(() => r.gacha.doGacha(null));
        Assert.Equal("System", e.Message);
        Assert.Empty(Owned(r, 1, 2));
        Assert.Empty(r.dialogs.tasks);
        // Gives the same answer without throwing, so a caller can ask before it draws.
        Assert.False(DecorationGachaManager.canDraw());
    }

    [Fact]
    public void A_hit_is_owned_before_any_button_and_share_keeps_the_dialog_open_until_OK()
    {
        using var r = new DressupRoom(DressupRoom.FourItems);
        // Queued before the draw, yet the result is found at tasks[0] below, ahead of it.
        GrowDialogManager.simpleMessage("waiting");
        DecorationItemMaster? reported = null;
        r.random.Push(70);

        r.gacha.doGacha(m => reported = m);

        Assert.Same(r.item(2), reported);
        // Checked before any step or press, so closing the game with the dialog open does not undo
        // the win.
        Assert.True(r.wardrobe.hasItem(2));
        GrowDialogManager.Dialog d = r.dialogs.tasks[0];
        Assert.Equal("ハットBをGETしました！", d.message);
        Assert.Equal("gacha_hit", d.sound_path);
        Assert.Equal(new[] { "OK", "結果をシェア" }, d.buttons);
        // With this off a button does not close the dialog by itself; OK has to do so, and sharing
        // can be repeated.
        Assert.False(d.auto_close);
        Assert.NotNull(d.sprite);
        Assert.Equal("HatSprites/h_b", d.sprite!.path);

        r.Step();
        Assert.Same(d, r.dialogs.current);
        Assert.Equal(new[] { "OK", "結果をシェア" }, r.DialogButtons());
        r.PressDialog("結果をシェア");
        r.Run(1f);
        Assert.Same(d, r.dialogs.current);
        r.PressDialog("結果をシェア");
        r.Run(1f);
        Assert.Same(d, r.dialogs.current);
        Assert.True(r.wardrobe.hasItem(2));

        r.PressDialog("OK");
        // Gives the result time to close and the waiting dialog time to take its place.
        r.Run(0.6f);
        Assert.NotSame(d, r.dialogs.current);
        Assert.Equal("waiting", r.dialogs.current?.message);
        Assert.True(r.wardrobe.hasItem(2));
    }

    // Enter and Esc take the way out of a result, never the share beside it; the dialog waiting behind comes next.
    // (Enter on a one-button miss is any one-button dialog's.)
    [Theory]
    [InlineData(KeyCode.Return, 70)]
    [InlineData(KeyCode.Escape, 70)]
    [InlineData(KeyCode.Escape, 10)]
    public void Enter_and_Esc_close_the_result_with_its_OK(KeyCode key, int roll)
    {
        using var r = new DressupRoom(DressupRoom.FourItems);
        r.wardrobe.setHasItem(1, true);
        // 70 lands on ハットB, not owned: a hit with its share button. 10 lands on the owned ハットA twice: a miss.
        r.random.Push(roll, roll);
        r.gacha.doGacha(null);
        GrowDialogManager.simpleMessage("waiting");
        // Brings the result on screen before the key is pressed, since it starts out in the queue.
        r.Run(0.5f);
        GrowDialogManager.Dialog result = r.dialogs.current!;
        Assert.Equal(roll == 70 ? new[] { "OK", "結果をシェア" } : new[] { "OK" }, r.DialogButtons());

        r.Key(key);

        // Only OK closes the result: the share button would have left it on screen.
        Assert.NotSame(result, r.dialogs.current);
        Assert.Equal("waiting", r.dialogs.current?.message);
        // Roll 70 won item 2 before the key was pressed; after the miss it is still not owned.
        Assert.Equal(roll == 70, r.wardrobe.hasItem(2));
    }

    [Fact]
    public void A_miss_offers_only_OK_closes_on_it_and_stores_nothing()
    {
        using var r = new DressupRoom(DressupRoom.FourItems);
        r.wardrobe.setHasItem(1, true);
        // Both rolls land on the owned item 1, so the redraw fails too.
        r.random.Push(10, 20);
        // The number of stored settings; a miss must add no key.
        int before = r.store.Count;

        r.gacha.doGacha(null);

        GrowDialogManager.Dialog d = Assert.Single(r.dialogs.tasks);
        Assert.Equal("ハットAをGET!{br}と思ったら惜しい！{br}ハットAはもう持っていましたね…。{br}またチャレンジしてみてね！", d.message);
        Assert.Equal("gacha_miss", d.sound_path);
        Assert.Equal(new[] { "OK" }, d.buttons);
        // Here the dialog closes on its button alone, so no click handler is needed.
        Assert.True(d.auto_close);
        Assert.Null(d.onClick);
        Assert.Equal("HatSprites/h_a", d.sprite?.path);
        Assert.Equal(before, r.store.Count);

        r.Step();
        r.PressDialog("OK");
        r.Run(0.6f);
        Assert.Null(r.dialogs.current);
    }

    [Fact]
    public void A_result_goes_ahead_of_dialogs_already_waiting()
    {
        using var r = new DressupRoom(DressupRoom.FourItems);
        GrowDialogManager.simpleMessage("first");
        // Puts "first" on screen, so that "second" is the one still waiting when the result
        // arrives.
        r.Step();
        GrowDialogManager.simpleMessage("second");
        r.random.Push(0);

        r.gacha.doGacha(null);

        // The result goes to the front of the queue but does not interrupt the dialog already
        // shown.
        Assert.Equal("first", r.dialogs.current?.message);
        Assert.Equal(new[] { "ハットAをGETしました！", "second" }, r.dialogs.tasks.Select(t => t.message));
    }

    [Fact]
    public void A_won_item_whose_picture_is_missing_shows_a_dialog_without_one()
    {
        using var r = new DressupRoom(DressupRoom.FourItems);
        // Roll 95 falls to the last item, whose picture this catalogue lacks; it is won all the
        // same.
        r.random.Push(95);
        r.gacha.doGacha(null);
        GrowDialogManager.Dialog d = r.dialogs.tasks[0];
        Assert.Equal("ハットCをGETしました！", d.message);
        Assert.Null(d.sprite);
        // The dialog must also come on screen without a picture, not just be queued.
        r.Step();
        Assert.Same(d, r.dialogs.current);
    }
}
