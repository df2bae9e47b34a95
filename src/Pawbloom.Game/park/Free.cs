using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Game.Park;

/// <summary>The puppy runs where the player steers with the stick, and stands again when it is let go.</summary>
public sealed class Free : PuppyState
{
    public override void enter(PuppyController c) => c.setTrigger("Run");

    public override IState? update(PuppyController c)
    {
        if (!c.hasStick()) return new global::Puppy.Park.Idle();
        c.runBy(c.getStickDirection(), false);
        return null;
    }
}
