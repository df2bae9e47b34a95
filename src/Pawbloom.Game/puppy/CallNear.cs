/*
 * Runs the close-up as a chain of phases. enter fixes the target point and opens FOLLOW; from then
 * on _stepOf supplies the step for the current phase, and that step picks the next one. The chain
 * has no branches: the player's finger only switches the big hearts and never changes the phase.
 * enter has to run first, because later steps read the target and the reaction manager it stores.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Screens;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The reward for a full heart meter: the puppy runs right up to the camera and begs in close-up for 8 s, big
/// hearts showing while the player keeps a finger on the screen, then barks and runs back.
/// </summary>
public sealed class CallNear : PhasedState<CallNear.Faze>, PrimaryState
{
    public enum Faze
    {
        FOLLOW = 0,
        SITHIGH = 1,
        CRY = 2,
        BACK_READY = 3,
        BACK_START = 4,
        BACKING = 5,
        FINISH = 6,
    }

    public const string NEAR_TICKER_ID = "NEAR_TICKER";

    /// <summary>The close-up texts, drawn with equal chance.</summary>
    public static readonly string[] MESSAGES =
    {
        "あなたのことが大好きみたいです！",
        "シャッターチャンス！",
        "二人は仲良し！",
        "HAPPY!",
        "元気いっぱい！",
        "相性バッチリ！",
    };

    public const float CAMERA_DISTANCE = 0.5f;
    public const float BEG_TIME = 8f;
    /// <summary>
    /// Pause before the bark, not its length: "ACry" fires as this runs out, and BACK_READY_TIME
    /// then holds the puppy in place before it runs.
    /// </summary>
    public const float CRY_TIME = 1f;
    public const float BACK_READY_TIME = 1.2f;

    public Vector3 _cameraPosition;
    public PuppyRoomController? _r;
    public PuppyReactionUIManager? _reactionManager;

    public override void enter(PuppyController c)
    {
        c.setTrigger("Run");
        c.getCamera()?.setState(PuppyCamera.State.WATCHING);
        Camera? cam = Camera.main;
        // Taken once, so the target stays put if the camera moves later. A camera at (0, 1, -2)
        // looking along +Z gives (0, 1, -1.5).
        _cameraPosition = cam != null
            ? cam.transform.position + CAMERA_DISTANCE * cam.transform.forward
            : c.transform.position;
        // Null for any other controller; the meter calls are then skipped and the phases still
        // run.
        _r = c as PuppyRoomController;
        _reactionManager = _r?.getReactionManager();
        _reactionManager?.hide();
        c.heart(false);
        GrowTickerManager.simpleMessage(_makeMessage(), NEAR_TICKER_ID);
        _setFaze(Faze.FOLLOW);
    }

    protected override PuppyStep? _stepOf(Faze f) => f switch
    {
        Faze.FOLLOW => new RunToStep(_ => _cameraPosition, c =>
        {
            c.getCamera()?.setState(PuppyCamera.State.VERYSHORT);
            c.setTrigger("Sithigh");
            _setFaze(Faze.SITHIGH);
        }),
        Faze.SITHIGH => _row(WaitStep.atLeast(BEG_TIME, c =>
        {
            c.getCamera()?.setState(PuppyCamera.State.SHORT);
            c.setTrigger("Idle");
            c.heartBig(false);
            _setFaze(Faze.CRY);
        }), (c, beg) =>
        {
            // Anywhere on the screen counts, not only on the puppy.
            c.heartBig(c.runtime.input.GetMouseButton(0));
            // Must follow the finger check: on the last frame the callback turns the big hearts
            // off, and the reverse order would light them again under a held finger.
            _run(beg, c);
            return null;
        }),
        Faze.CRY => _row(WaitStep.atLeast(CRY_TIME, c =>
        {
            c.setTrigger("ACry");
            _setFaze(Faze.BACK_READY);
        }), (c, bark) =>
        {
            c.heart(true);
            _run(bark, c);
            return null;
        }),
        Faze.BACK_READY => WaitStep.moreThan(BACK_READY_TIME, c =>
        {
            // Ends the hearts lit during CRY, which stay on through this wait.
            c.heart(false);
            c.setTrigger("Run");
            _setFaze(Faze.BACK_START);
        }),
        // "Run" was fired as the bark ended.
        Faze.BACK_START => _row(c =>
        {
            _reactionManager?.hide();
            c.getCamera()?.setState(PuppyCamera.State.FOllOWING);
            _setFaze(Faze.BACKING);
            return null;
        }),
        Faze.BACKING => RunToStep.back(_ => _setFaze(Faze.FINISH)),
        Faze.FINISH => _row(c => _finishPlay(c, _end)),
        _ => null,
    };

    public string _makeMessage() => MESSAGES[GameRandom.Range(0, MESSAGES.Length)];

    public void _end() => GrowTickerManager.cancel(NEAR_TICKER_ID);
}
