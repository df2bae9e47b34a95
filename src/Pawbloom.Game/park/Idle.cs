using Pawbloom.Platform;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Park;

namespace Puppy.Park;

/// <summary>The puppy stands for 10 s, then strolls; the stick takes it over at once.</summary>
public sealed class Idle : PuppyState
{
    public const float IDLE_TIME = 10f;

    public override void enter(PuppyController c)
    {
        c.setTrigger("Idle");
        _begin(WaitStep.moreThan(IDLE_TIME));
    }

    public override IState? update(PuppyController c)
    {
        if (_runStep(c)) return new Drift();
        if (c.hasStick()) return new Free();
        return null;
    }
}
