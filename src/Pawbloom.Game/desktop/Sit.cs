using Pawbloom.Platform;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Desktop;

namespace Puppy.Desktop;

/// <summary>
/// The puppy sits a while where it is (all the while its menu is open), then stands and strolls on; a pointer coming
/// near makes it look.
/// </summary>
public sealed class Sit : PuppyState
{
    public const float TIME = 5f;
    public const float HUNGRY_TIME = 9f;
    public const float STANDUP_TIME = 0.6f;

    private readonly float _length;
    private bool _standing;

    public Sit(float seconds = TIME) => _length = seconds;

    public override void enter(PuppyController c) => c.setTrigger("Sit");

    public override IState? update(PuppyController c)
    {
        var d = (PuppyDesktopController)c;
        if (!d.onSurface) return new Fall();
        // It stays sitting while its menu is open, the pointer on it.
        bool menu = d.ui?.isMenuOpen == true;
        if (!_standing && !menu && d.isPointerNear()) return new Watch();
        _time = menu && !_standing ? 0f : _time + Time.deltaTime;
        if (!_standing && _time >= _length)
        {
            _standing = true;
            _time = 0f;
            c.setTrigger("Standup");
        }
        return _standing && _time >= STANDUP_TIME ? new Stroll() : null;
    }
}
