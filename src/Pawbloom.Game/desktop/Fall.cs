using Pawbloom.Game.Puppy;
using Pawbloom.Game.Desktop;

namespace Puppy.Desktop;

/// <summary>The puppy drops to the edge below (a window's top or the work area's bottom) and sits a moment where it lands.</summary>
public sealed class Fall : PuppyState
{
    public const float LANDED_SIT = 1.5f;

    public override void enter(PuppyController c)
    {
        var d = (PuppyDesktopController)c;
        d.beginFall();
        c.setTrigger("Idle");
    }

    public override IState? update(PuppyController c) =>
        ((PuppyDesktopController)c).fall() ? new Sit(LANDED_SIT) : null;
}
