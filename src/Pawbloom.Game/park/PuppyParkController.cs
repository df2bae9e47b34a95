using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Game.Park;

/// <summary>
/// The puppy's controller in the park: it starts standing and then only runs its states. Unlike the room it
/// hears no taps, voice, food or toys and keeps the puppy in by the lawn's edges, not by clamping.
/// </summary>
public sealed class PuppyParkController : PuppyController
{
    protected override void Start()
    {
        base.Start();
        // The first state is set directly: nothing is announced for it.
        _state = new global::Puppy.Park.Idle();
        _state.enter(this);
    }

    protected override void Update() => base.Update();

    /// <summary>The park's ball: the first object marked as one.</summary>
    public GameObject? getBallObject() => GameObject.FindObjectOfType<PuppyPlayItem>()?.gameObject;

    /// <summary>Starts the ball play at once, without announcing it (the park's interface redraws itself).</summary>
    public void test()
    {
        var play = new BallPlay();
        _state = play;
        play.enter(this);
    }
}
