using System.Numerics;
using Pawbloom.Platform;

/// <summary>
/// Fetch: the puppy notices a thrown toy, chases it while it rolls, picks it up, brings it to the player,
/// drops it, sits and barks for praise, then runs back to the middle of the room. A chase that has not reached
/// the toy after 10 s is given up. Busy, so no other action of the player interrupts it.
/// </summary>
public sealed class ItemPlay : PrimaryState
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

    public Faze _faze;
    public float _time;
    public PuppyRoomController? _c;
    public GameObject? _itemObject;
    public Vector3 _backToPosition;

    public override void enter(PuppyController c)
    {
        _c = c as PuppyRoomController;
        _itemObject = _c?.getPlayItemObject();
        c.setTrigger("Idle");
        c.reaction(true);
    }

    public override IState? update(PuppyController c)
    {
        switch (_faze)
        {
            case Faze.REACTION:
                _time += Time.deltaTime;
                if (_time >= REACTION_TIME)
                {
                    c.reaction(false);
                    c.setTrigger("Run");
                    _setFaze(Faze.ITEM_FOLLOW);
                }
                break;
            case Faze.ITEM_FOLLOW:
                _time += Time.deltaTime;
                // Given up after 10 s, or at once when there is nothing (left) to fetch.
                if (_time >= FOLLOW_LIMIT || _isGone()) return new Puppy.Room.Idle();
                // Recomputed every frame: the toy may still be rolling.
                if (!c.runTo(c.convertTargetPositionFromCenter(_itemObject!.transform.position), true))
                {
                    c.setTrigger("Eat");
                    _setFaze(Faze.ITEM_BITE);
                }
                break;
            case Faze.ITEM_BITE:
                _time += Time.deltaTime;
                // A dropped toy tidies itself away even while it is being fetched again.
                if (_isGone()) return new Puppy.Room.Idle();
                if (_time >= 1f)
                {
                    c.biteObject(_itemObject!);
                    c.setTrigger("Run");
                    _backToPosition = _c != null ? _c.getCallPosition() : Vector3.Zero;
                    _setFaze(Faze.BACKTO_ME);
                }
                break;
            case Faze.BACKTO_ME:
                if (!c.runTo(_backToPosition, true))
                {
                    c.setTrigger("Eat");
                    c.getCamera()?.setState(PuppyCamera.State.SHORT);
                    _setFaze(Faze.ITEM_RELEASE);
                }
                break;
            case Faze.ITEM_RELEASE:
                _time += Time.deltaTime;
                if (_time >= 1f)
                {
                    if (!_isGone())
                    {
                        c.releaseObject(_itemObject!);
                        _itemObject!.GetComponent<PlayItem>()?.setCanDestory();
                    }
                    c.setTrigger("Sit");
                    _setFaze(Faze.SIT);
                }
                break;
            case Faze.SIT:
                _time += Time.deltaTime;
                if (_time >= 1f)
                {
                    c.setTrigger("BCry");
                    _message();
                    _setFaze(Faze.SIT_CRY);
                }
                break;
            case Faze.SIT_CRY:
                _time += Time.deltaTime;
                if (_time >= 1f) _setFaze(Faze.BACK_START);
                break;
            case Faze.BACK_START:
                c.getCamera()?.setState(PuppyCamera.State.FOllOWING);
                c.setTrigger("Run");
                _faze = Faze.BACKING;
                break;
            case Faze.BACKING:
                if (!c.runTo(_c != null ? _c.getBackPosition() : PuppyRoomController.BACK_POSITION, true)) _faze = Faze.FINISH;
                break;
            case Faze.FINISH:
                c.heart(false);
                c.finishPlay();
                c.getCamera()?.setState(PuppyCamera.State.FOllOWING);
                return new Puppy.Room.Drift();
        }
        return null;
    }

    /// <summary>Queues one praise text, drawn evenly from <see cref="MESSAGES"/>.</summary>
    public void _message() => GrowTickerManager.simpleMessage(MESSAGES[GameRandom.Range(0, MESSAGES.Length)], null);

    private bool _isGone() => _itemObject == null || _itemObject.isDestroyed;

    public void _setFaze(Faze f)
    {
        _faze = f;
        _time = 0f;
    }
}
