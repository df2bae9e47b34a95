namespace Pawbloom.Platform.Testing;

/// <summary>What happened on a recorded channel, at which game time.</summary>
public enum AudioEventKind
{
    Play,
    Stop,
    Volume,
    OneShot,
}
