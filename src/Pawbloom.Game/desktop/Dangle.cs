using Pawbloom.Game.Puppy;
using Pawbloom.Game.Desktop;

namespace Puppy.Desktop;

/// <summary>Picked up: the puppy hangs from the pointer, facing the player, wherever it is dragged; letting go drops it.</summary>
public sealed class Dangle : PuppyState
{
    public override void enter(PuppyController c)
    {
        c.setTrigger("Sithigh");
        update(c);
    }

    public override IState? update(PuppyController c)
    {
        var d = (PuppyDesktopController)c;
        d.lookYaw = PuppyDesktopController.PLAYER_YAW;
        if (d.pointerOnScreen() is System.Numerics.Vector2 p) d.dangleFrom(p);
        return null;
    }
}
