/*
 * Draws a pose and a stay length once on entry, then lets the base class run one timed phase after
 * another until the last returns a new Drift.
 */
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Puppy.Room;

/// <summary>The puppy stands or sits where its stroll ended for 5 to 10 s, then strolls on.</summary>
public sealed class Idle : PhasedState<Idle.Faze>
{
    public enum Faze
    {
        IDLE = 0,
        SIT = 1,
        STANDUP = 2,
        CIDLE = 3,
        FINISH = 4,
    }

    private static readonly string[] POSES = { "Sit", "Idle" };

    public string _anime_name = "";
    public float _finish_time;

    public override void enter(PuppyController c)
    {
        _anime_name = _makeAnimationName();
        _finish_time = _anime_name == "CIdle" ? 10f : GameRandom.Range(5f, 10f);
        c.setTrigger(_anime_name);
        // Must come after _finish_time is set: _setFaze asks _stepOf for the step at once, and the
        // wait takes its bound then.
        _setFaze(_anime_name switch
        {
            "Sit" => Faze.SIT,
            "CIdle" => Faze.CIDLE,
            _ => Faze.IDLE,
        });
    }

    protected override PuppyStep? _stepOf(Faze f) => f switch
    {
        Faze.IDLE => WaitStep.atLeast(_finish_time, _ => _setFaze(Faze.FINISH)),
        Faze.SIT => WaitStep.atLeast(_finish_time, c =>
        {
            // Standing up adds its own second on a fresh timer: a 6 s sit hands over after about 7
            // s, a 6 s stand after about 6.
            c.setTrigger("Standup");
            _setFaze(Faze.STANDUP);
        }),
        Faze.CIDLE => WaitStep.atLeast(_finish_time, c =>
        {
            c.setTrigger("Idle");
            _setFaze(Faze.STANDUP);
        }),
        Faze.STANDUP => WaitStep.atLeast(1f, _ => _setFaze(Faze.FINISH)),
        // No trigger: the stroll's walk takes over.
        Faze.FINISH => _row(_ => new Drift()),
        _ => null,
    };

    public string _makeAnimationName() => POSES[GameRandom.Range(0, POSES.Length)];
}
