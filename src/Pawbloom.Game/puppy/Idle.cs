using Pawbloom.Platform;

namespace Puppy.Room;

/// <summary>The puppy stands or sits where its stroll ended for 5 to 10 s, then strolls on.</summary>
public sealed class Idle : IState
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

    public float _time;
    public string _anime_name = "";
    public float _finish_time;
    public Faze _faze;

    public void enter(PuppyController c)
    {
        _anime_name = _makeAnimationName();
        _finish_time = _anime_name == "CIdle" ? 10f : GameRandom.Range(5f, 10f);
        c.setTrigger(_anime_name);
        _setFaze(_anime_name switch
        {
            "Sit" => Faze.SIT,
            "CIdle" => Faze.CIDLE,
            _ => Faze.IDLE,
        });
    }

    public IState? update(PuppyController c)
    {
        _time += Time.deltaTime;
        switch (_faze)
        {
            case Faze.IDLE:
                if (_time >= _finish_time) _setFaze(Faze.FINISH);
                break;
            case Faze.SIT:
                if (_time >= _finish_time)
                {
                    c.setTrigger("Standup");
                    _setFaze(Faze.STANDUP);
                }
                break;
            case Faze.CIDLE:
                if (_time >= _finish_time)
                {
                    c.setTrigger("Idle");
                    _setFaze(Faze.STANDUP);
                }
                break;
            case Faze.STANDUP:
                if (_time >= 1f) _setFaze(Faze.FINISH);
                break;
            case Faze.FINISH:
                // No trigger: the stroll's walk takes over.
                return new Drift();
        }
        return null;
    }

    public string _makeAnimationName() => POSES[GameRandom.Range(0, POSES.Length)];

    public void _setFaze(Faze f)
    {
        _faze = f;
        _time = 0f;
    }
}
