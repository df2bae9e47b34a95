using Pawbloom.Platform;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Desktop;

namespace Puppy.Desktop;

/// <summary>The puppy puts its nose to the edge for a moment, then strolls on.</summary>
public sealed class Sniff : PuppyState
{
    public const float TIME = 2.5f;

    public override void enter(PuppyController c) => c.setTrigger("Eat");

    public override IState? update(PuppyController c)
    {
        var d = (PuppyDesktopController)c;
        if (!d.onSurface) return new Fall();
        _time += Time.deltaTime;
        return _time >= TIME ? new Stroll() : null;
    }
}
