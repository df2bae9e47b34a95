using System.Numerics;
using Pawbloom.Platform;
using Puppy.Room;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>With toys of earlier throws still lying about, the puppy always fetches the one just thrown.</summary>
public sealed class PuppyNewestToyTests
{
    public enum Leftover
    {
        /// <summary>Behind the back wall, where the chase is given up.</summary>
        OutOfReach,
        /// <summary>Fetched and dropped, waiting out its minute before it tidies itself away.</summary>
        AlreadyFetched,
    }

    private static void TapFloor(Vector3 point) =>
        NotificationCenter.DefaultCenter.PostNotification(null, GrowEventName.onGesture, new Dictionary<string, object?>
        {
            ["gameObject"] = GameObject.Find("Floor"),
            ["vector3"] = point,
            ["type"] = GestureManager.TYPE.SINGLE,
        });

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Throws a first toy and leaves it lying as <paramref name="how"/> says, the puppy free again.</summary>
    private static GameObject LeaveOldToy(PuppyRoomKit k, Leftover how)
    {
        TapFloor(new Vector3(-0.6f, 0f, 1.4f));
        ItemPlay first = Assert.IsType<ItemPlay>(k.state);
        GameObject old = Assert.Single(GameObject.FindObjectsOfType<PlayItem>()).gameObject;
        if (how == Leftover.OutOfReach)
        {
            old.GetComponent<Rigidbody>()!.isKinematic = true;
            old.transform.position = new Vector3(0.3f, 0.05f, GrowRoomBuilder.ROOM_BACK_Z + 0.6f);
            k.RunUntil(() => k.state != first, 12f);
            Assert.IsType<Idle>(k.state);
        }
        else
        {
            k.RunUntil(() => k.state != first, 40f);
            Assert.IsType<Drift>(k.state);
            Assert.True(old.GetComponent<PlayItem>()!.can_destory);
        }
        Assert.False(old.isDestroyed);
        return old;
    }

    [Theory]
    [InlineData(Leftover.OutOfReach)]
    [InlineData(Leftover.AlreadyFetched)]
    public void The_puppy_fetches_the_toy_just_thrown_not_one_left_from_an_earlier_throw(Leftover how)
    {
        var k = new PuppyRoomKit(5, fullness: 50f);
        k.Run(1f);
        GameObject old = LeaveOldToy(k, how);
        Vector3 oldAt = old.transform.position;

        var aim = new Vector3(0.7f, 0f, 0.9f);
        TapFloor(aim);
        GameObject fresh = Assert.Single(GameObject.FindObjectsOfType<PlayItem>(), p => p.gameObject != old).gameObject;
        ItemPlay play = Assert.IsType<ItemPlay>(k.state);
        Assert.Same(fresh, play._itemObject);

        // The puppy reaches the new toy, picks it up and brings it back; the old one is left where it lay.
        k.RunUntil(() => play._faze == ItemPlay.Faze.ITEM_BITE, 10.4f);
        Vector3 mouth = k.controller.mousePosition!.transform.position;
        Assert.True(Vector2.Distance(Flat(mouth), Flat(fresh.transform.position)) < 0.08f, $"mouth {mouth}, new toy {fresh.transform.position}");
        k.RunUntil(() => play._faze == ItemPlay.Faze.BACKTO_ME, 2f);
        Assert.Same(k.controller.mousePosition!.transform, fresh.transform.parent);
        Assert.Null(old.transform.parent);
        if (how == Leftover.OutOfReach) Assert.Equal(oldAt, old.transform.position);
    }

    [Fact]
    public void Once_the_newest_toy_is_gone_an_older_one_still_lying_there_can_be_fetched()
    {
        var k = new PuppyRoomKit(5, fullness: 50f);
        k.Run(1f);
        PuppyPlayItemManager manager = GameObject.FindObjectOfType<PuppyPlayItemManager>()!;
        GameObject older = manager.createPlayItemObject()!;
        GameObject newer = manager.createPlayItemObject()!;
        Assert.Same(newer, k.controller.getPlayItemObject());

        GameObject.Destroy(newer);
        k.Step();
        Assert.Same(older, k.controller.getPlayItemObject());
        GameObject.Destroy(older);
        k.Step();
        Assert.Null(k.controller.getPlayItemObject());
    }
}
