namespace Pawbloom.Platform;

/// <summary>What the game asks of its host beyond a frame: end the run, or start again in the other way of playing.</summary>
public enum HostRequest
{
    None,
    /// <summary>Save and end, as closing the window does.</summary>
    Quit,
    /// <summary>Leave the desktop and open the room's window.</summary>
    Room,
    /// <summary>Leave the room's window for the puppy on the desktop.</summary>
    Desktop,
}
