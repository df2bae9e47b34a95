namespace Pawbloom.Platform;

/// <summary>The keys the game itself answers (the host keeps its own: F1, F2, F11).</summary>
public enum KeyCode
{
    Escape,
    Return,
}
