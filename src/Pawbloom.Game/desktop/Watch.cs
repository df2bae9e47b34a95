using Pawbloom.Platform;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Desktop;

namespace Puppy.Desktop;

/// <summary>The pointer has come near: the puppy turns to it and sits watching until it goes (or for a while), then strolls on.</summary>
public sealed class Watch : PuppyState
{
    public const float SIT_AFTER = 1.2f;
    public const float GONE_TIME = 1f;
    public const float MAX_TIME = 8f;

    private float _gone;
    private bool _sitting;

    public override void enter(PuppyController c) => c.setTrigger("Idle");

    public override IState? update(PuppyController c)
    {
        var d = (PuppyDesktopController)c;
        if (!d.onSurface) return new Fall();
        _time += Time.deltaTime;
        d.lookYaw = d.yawTowardPointer();
        if (!_sitting && _time >= SIT_AFTER)
        {
            _sitting = true;
            c.setTrigger("Sit");
        }
        _gone = d.isPointerNear() ? 0f : _gone + Time.deltaTime;
        if (_gone >= GONE_TIME || _time >= MAX_TIME)
        {
            // Looked long enough: it walks off the other way from a pointer that stays.
            if (_time >= MAX_TIME && d.pointerOnScreen() is System.Numerics.Vector2 p) d.facing = p.X > d.feet.X ? -1 : 1;
            return new Stroll();
        }
        return null;
    }
}
