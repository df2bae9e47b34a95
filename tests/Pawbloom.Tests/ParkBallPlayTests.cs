/*
 * Drives the real park through ParkKit and checks the ball fetch and the way home. Pressing the
 * ball button puts the puppy into a BallPlay state, whose faze moves from FOLLOW through BITE and
 * BACK to RELEASE before the puppy idles again. While it lasts both buttons and the stick are
 * withdrawn. The tests advance the game with Step, Run or RunUntil, and use the probe's onFrame
 * callback to act or record inside a frame.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Park;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>The park's buttons and the fetch the ball button starts: phases, camera, what is withdrawn meanwhile, giving up.</summary>
public sealed class ParkBallPlayTests
{
    /// <summary>
    /// No frame runs between the press and the check, so the state must change inside the button's
    /// handler. The returned object is the running fetch itself, which callers can compare by
    /// identity.
    /// </summary>
    private static BallPlay StartFetch(ParkKit k)
    {
        k.Button("BallButton").Press();
        return Assert.IsType<BallPlay>(k.state);
    }

    /// <summary>
    /// The buttons stay in place and only stop being interactable, while the stick is deactivated.
    /// One flag covers all three because they must change together.
    /// </summary>
    private static void AssertWithdrawn(ParkKit k, bool withdrawn)
    {
        Assert.Equal(!withdrawn, k.Button("HomeButton").interactable);
        Assert.Equal(!withdrawn, k.Button("BallButton").interactable);
        Assert.Equal(!withdrawn, k.Stick.activeSelf);
    }

    [Fact]
    public void The_ball_button_throws_the_ball_ahead_and_the_fetch_runs_its_phases_with_everything_withdrawn()
    {
        var k = new ParkKit(daysRaised: 120);
        k.Run(2f);
        AssertWithdrawn(k, false);
        // Taken before the throw, as the puppy moves during the fetch. The heading's Y is cleared
        // so that the distance ahead is measured along the ground.
        Vector3 at = k.puppy.transform.position, facing = k.puppy.transform.forward with { Y = 0f };
        var fazes = new List<(float time, BallPlay.Faze faze)>();
        Vector3 backWanted = default, ballAtBite = default;
        BallPlay? play = null;
        // Negative until the drop is seen; game time never falls below zero, so the two cannot be
        // confused.
        float released = -1f;
        k.probe.onFrame = () =>
        {
            // The callback is installed before the throw, while play is still null, and it sees
            // the later assignment because the variable is captured. Frames after the fetch are
            // ignored too.
            if (play == null || k.state != play) return;
            // Adds an entry only when the faze changes, so each time in the list is the first
            // frame of that faze.
            if (fazes.Count == 0 || fazes[^1].faze != play.faze)
            {
                fazes.Add((k.now, play.faze));
                if (play.faze == BallPlay.Faze.BITE) ballAtBite = play.ballObject!.transform.position;
                // The camera has not moved yet in this frame: where the state took its point from.
                if (play.faze == BallPlay.Faze.BACK) backWanted = k.camera.transform.position + k.camera.transform.forward;
            }
        };
        play = StartFetch(k);
        GameObject ball = play.ballObject!;
        Assert.NotNull(ball.GetComponent<PuppyPlayItem>());
        Assert.Equal(BallPlay.Faze.FOLLOW, play.faze);
        Assert.Equal(PuppyCamera.State.WATCHING, k.controller.getCamera()!.state);
        // The fetch is not announced, yet the buttons and the stick go at once.
        Assert.DoesNotContain(k.probe.stateChanges, c => c.state == "BallPlay");
        AssertWithdrawn(k, true);

        k.RunUntil(() => k.state is not BallPlay, 30f, () =>
        {
            AssertWithdrawn(k, true);
            // The ball having no parent during RELEASE marks the drop; only the first such frame
            // is kept.
            if (released < 0f && play.faze == BallPlay.Faze.RELEASE && ball.transform.parent == null) released = k.now;
        });
        // If the fetch ended before the callback saw the ball loose, the time of that end stands
        // in for the drop.
        released = released < 0f ? k.now : released;
        // FOLLOW is left out, and the rest must match exactly: a faze entered twice would add an
        // entry and fail.
        Assert.Equal(new[] { BallPlay.Faze.BITE, BallPlay.Faze.BACK, BallPlay.Faze.RELEASE }, fazes.Select(f => f.faze).Where(f => f != BallPlay.Faze.FOLLOW));
        float bite = fazes.First(f => f.faze == BallPlay.Faze.BITE).time, back = fazes.First(f => f.faze == BallPlay.Faze.BACK).time;
        float release = fazes.First(f => f.faze == BallPlay.Faze.RELEASE).time;
        // Picked up a short way ahead of where the puppy stood.
        Assert.InRange(Vector3.Dot((ballAtBite - at) with { Y = 0f }, Vector3.Normalize(facing)), 0.2f, 2.5f);
        // A wait is noticed only on a frame, so up to two and a half frames beyond the full second
        // are accepted.
        Assert.InRange(back - bite, 1f, 1f + 2.5f * ParkKit.FRAME);
        // Dropped 1 s after arriving, 1 unit in front of the camera (on the ground below that point).
        Assert.InRange(released - release, 1f, 1f + 2.5f * ParkKit.FRAME);
        Assert.Equal(backWanted.X, play.backToPosition.X, 3);
        Assert.Equal(backWanted.Z, play.backToPosition.Z, 3);
        Vector3 dropped = ball.transform.position;
        Assert.InRange(Vector2.Distance(new(dropped.X, dropped.Z), new(backWanted.X, backWanted.Z)), 0f, 0.12f);
        Assert.Null(ball.transform.parent);
        Assert.False(ball.GetComponent<Rigidbody>()!.isKinematic);

        Assert.IsType<Puppy.Park.Idle>(k.state);
        Assert.Equal("Idle", k.probe.stateChanges[^1].state);
        AssertWithdrawn(k, false);
        // The camera is left close; nothing in the park sends it back to following.
        k.Run(5f);
        Assert.Equal(PuppyCamera.State.SHORT, k.controller.getCamera()!.state);
    }

    [Fact]
    public void The_ball_button_pressed_again_while_the_fetch_runs_starts_nothing_new()
    {
        var k = new ParkKit();
        BallPlay play = StartFetch(k);
        k.Run(0.5f);
        k.Button("BallButton").Press();
        // Not interactable: and even a call of the handler itself keeps the running fetch.
        k.ui.onClickButton(k.Button("BallButton"));
        // Identity is compared, not type, since a restarted fetch would be a BallPlay as well.
        Assert.Same(play, k.state);
    }

    /// <summary>
    /// The first two losses happen half a second into the fetch; the last waits for BACK, when the
    /// puppy is carrying the ball.
    /// </summary>
    public enum Loss { Destroyed, OverTheHedge, DestroyedInTheMouth }

    [Theory]
    [InlineData(Loss.Destroyed)]
    [InlineData(Loss.OverTheHedge)]
    [InlineData(Loss.DestroyedInTheMouth)]
    public void A_ball_lost_mid_fetch_makes_the_puppy_give_up_and_stand(Loss loss)
    {
        var k = new ParkKit();
        BallPlay play = StartFetch(k);
        GameObject ball = play.ballObject!;
        if (loss == Loss.DestroyedInTheMouth) k.RunUntil(() => play.faze == BallPlay.Faze.BACK, 20f);
        else k.Run(0.5f);
        switch (loss)
        {
            case Loss.OverTheHedge:
                // AreaMax is the area's far corner, so this lies 2 units outside on both X and Z.
                // The velocity is cleared next so the throw's motion does not carry on from there.
                ball.transform.position = ParkKit.AreaMax + new Vector3(2f, 0f, 2f);
                ball.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
                break;
            default:
                GameObject.Destroy(ball);
                break;
        }
        k.Run(3f * ParkKit.FRAME);
        Assert.IsType<Puppy.Park.Idle>(k.state);
        // Giving up returns the camera to following, unlike a completed fetch, which leaves it at
        // SHORT.
        Assert.Equal(PuppyCamera.State.FOllOWING, k.controller.getCamera()!.state);
        AssertWithdrawn(k, false);
        // Long enough to show that the idle puppy does not take up the fetch again by itself.
        k.Run(12f);
        Assert.IsNotType<BallPlay>(k.state);
    }

    [Fact]
    public void After_the_ball_is_gone_the_button_throws_a_new_one()
    {
        var k = new ParkKit();
        GameObject first = GameObject.FindObjectOfType<PuppyPlayItem>()!.gameObject;
        GameObject.Destroy(first);
        // One frame passes so that the button is pressed with the old ball already gone.
        k.Step();
        BallPlay play = StartFetch(k);
        Assert.NotNull(play.ballObject);
        Assert.NotSame(first, play.ballObject);
    }

    [Fact]
    public void The_home_button_pressed_repeatedly_loads_the_room_once()
    {
        var k = new ParkKit();
        var loads = new List<string>();
        // Subscribed once the park is up, so the list holds only loads that come after it.
        k.runtime.scenes.sceneLoaded += loads.Add;
        Button home = k.Button("HomeButton");
        PuppyParkUIManager ui = k.ui;
        // Twice in one frame, then once more from the old scene's button while the room is up.
        k.probe.onFrame = () =>
        {
            // Calling the handler directly bypasses the button's interactable state, so the single
            // load must be ensured behind the handler.
            ui.onClickButton(home);
            ui.onClickButton(home);
        };
        k.Step();
        k.Step();
        ui.onClickButton(home);
        k.Step();
        Assert.Equal(new[] { GrowScenes.ROOM }, loads);
        Assert.Equal(GrowScenes.ROOM, k.runtime.scenes.activeScene.name);
    }

    [Fact]
    public void The_home_button_is_withdrawn_during_the_fetch_and_loads_the_room_after_it()
    {
        var k = new ParkKit();
        StartFetch(k);
        k.Run(0.5f);
        (Vector2 min, Vector2 max) = GameObject.Find("Canvas/HomeButton")!.GetComponent<RectTransform>()!.canvasRect;
        // A click at the button's centre goes through the pointer input, so a withdrawn button
        // ignores it. The same point is clicked again after the fetch, and then it must load the
        // room.
        k.host.ClickCanvas((min + max) / 2f);
        Assert.Equal(GrowScenes.PARK, k.runtime.scenes.activeScene.name);
        k.RunUntil(() => k.state is not BallPlay, 30f);
        k.Step();
        k.host.ClickCanvas((min + max) / 2f);
        k.Step();
        Assert.Equal(GrowScenes.ROOM, k.runtime.scenes.activeScene.name);
    }
}
