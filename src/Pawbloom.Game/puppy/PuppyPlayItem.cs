using Pawbloom.Platform;

namespace Pawbloom.Game.Puppy;

/// <summary>Marks the ball of the park, so the park can find it.</summary>
public sealed class PuppyPlayItem : Component
{
}
