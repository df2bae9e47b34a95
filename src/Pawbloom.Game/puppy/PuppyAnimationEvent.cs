using Pawbloom.Platform;

namespace Pawbloom.Game.Puppy;

/// <summary>Sounds of the puppy's body, called by its animation at footfalls and barks.</summary>
public sealed class PuppyAnimationEvent : Component
{
    public const string WALK_SE = "SELabo_walk_01";
    public const string RUN_SE = "SELabo_walk_02";
    public const string CRY_SE = "SELabo_dog1";

    public void walk() => AudioService.Instance.PlaySe(WALK_SE, 1f);

    public void run() => AudioService.Instance.PlaySe(RUN_SE, 1f);

    public void cry() => AudioService.Instance.PlaySe(CRY_SE, 1f);
}
