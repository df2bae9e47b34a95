using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Screens;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// Fetch: the puppy notices a thrown toy, chases it while it rolls, picks it up, brings it to the player,
/// drops it, sits and barks for praise, then runs back to the middle of the room. A chase that has not reached
/// the toy after 10 s is given up. Busy, so no other action of the player interrupts it.
/// </summary>
public sealed class ItemPlay : PhasedState<ItemPlay.Faze>, PrimaryState
{
    public enum Faze
    {
        REACTION = 0,
        ITEM_FOLLOW = 1,
        ITEM_BITE = 2,
        BACKTO_ME = 3,
        ITEM_RELEASE = 4,
        SIT = 5,
        SIT_CRY = 6,
        BACK_START = 7,
        BACKING = 8,
        FINISH = 9,
    }

    public const float REACTION_TIME = 0.5f;
    public const float FOLLOW_LIMIT = 10f;

    public static readonly string[] MESSAGES =
    {
        "上手に持ってこれましたね！",
        "遊んでくれて嬉しいようです！",
        "もっと遊んで欲しいみたいです！",
        "ボール遊びが好きみたいですね！",
        "お利口さんですね！",
    };

    public PuppyRoomController? _c;
    public GameObject? _itemObject;
    public Vector3 _backToPosition;

    public override void enter(PuppyController c)
    {
        _c = c as PuppyRoomController;
        _itemObject = _c?.getPlayItemObject();
        _notice(c);
        _setFaze(Faze.REACTION);
    }

    protected override PuppyStep? _stepOf(Faze f) => f switch
    {
        Faze.REACTION => WaitStep.notice(REACTION_TIME, orMore: true, _ => _setFaze(Faze.ITEM_FOLLOW)),
        // Aimed afresh every frame: the toy may still be rolling. A time limit on a run: the run is the step, the
        // limit is counted here.
        Faze.ITEM_FOLLOW => _row(new RunToStep(c => c.convertTargetPositionFromCenter(_itemObject!.transform.position), c =>
        {
            c.setTrigger("Eat");
            _setFaze(Faze.ITEM_BITE);
        }), (c, run) =>
        {
            _advance();
            // Given up after 10 s, or at once when there is nothing (left) to fetch.
            if (_time >= FOLLOW_LIMIT || _isGone()) return new global::Puppy.Room.Idle();
            _run(run, c);
            return null;
        }),
        Faze.ITEM_BITE => _row(WaitStep.atLeast(1f, c =>
        {
            c.biteObject(_itemObject!);
            c.setTrigger("Run");
            _backToPosition = _c != null ? _c.getCallPosition() : Vector3.Zero;
            _setFaze(Faze.BACKTO_ME);
        }), (c, bite) =>
        {
            // A dropped toy tidies itself away even while it is being fetched again.
            if (_isGone()) return new global::Puppy.Room.Idle();
            _run(bite, c);
            return null;
        }),
        Faze.BACKTO_ME => new RunToStep(_ => _backToPosition, c =>
        {
            c.setTrigger("Eat");
            c.getCamera()?.setState(PuppyCamera.State.SHORT);
            _setFaze(Faze.ITEM_RELEASE);
        }),
        Faze.ITEM_RELEASE => WaitStep.atLeast(1f, c =>
        {
            if (!_isGone())
            {
                c.releaseObject(_itemObject!);
                _itemObject!.GetComponent<PlayItem>()?.setCanDestory();
            }
            c.setTrigger("Sit");
            _setFaze(Faze.SIT);
        }),
        Faze.SIT => WaitStep.atLeast(1f, c =>
        {
            c.setTrigger("BCry");
            _message();
            _setFaze(Faze.SIT_CRY);
        }),
        Faze.SIT_CRY => WaitStep.atLeast(1f, _ => _setFaze(Faze.BACK_START)),
        Faze.BACK_START => _row(c =>
        {
            _turnBack(c);
            _keepTimeFaze(Faze.BACKING);
            return null;
        }),
        Faze.BACKING => RunToStep.back(_ => _keepTimeFaze(Faze.FINISH)),
        Faze.FINISH => _row(c =>
        {
            c.heart(false);
            return _finishPlay(c, () => c.getCamera()?.setState(PuppyCamera.State.FOllOWING));
        }),
        _ => null,
    };

    /// <summary>Queues one praise text, drawn evenly from <see cref="MESSAGES"/>.</summary>
    public void _message() => GrowTickerManager.simpleMessage(MESSAGES[GameRandom.Range(0, MESSAGES.Length)], null);

    private bool _isGone() => _itemObject == null || _itemObject.isDestroyed;
}
