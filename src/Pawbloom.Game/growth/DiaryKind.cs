namespace Pawbloom.Game.Growth;

/// <summary>How a day of the diary came to be known.</summary>
public enum DiaryKind
{
    /// <summary>The game was open that day: the counts are what happened.</summary>
    Played,
    /// <summary>The game was never opened that day: weight from the growth model, fullness from its decay.</summary>
    Away,
    /// <summary>Before the diary was kept (or its entry was lost): nothing is invented.</summary>
    Unknown,
}
