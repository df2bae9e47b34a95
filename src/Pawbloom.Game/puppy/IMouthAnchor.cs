using Pawbloom.Platform;

namespace Pawbloom.Game.Puppy;

/// <summary>What the very close camera looks at: the puppy's mouth.</summary>
public interface IMouthAnchor
{
    Transform? mousePosition { get; }
}
