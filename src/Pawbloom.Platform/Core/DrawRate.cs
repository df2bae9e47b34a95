namespace Pawbloom.Platform;

/// <summary>
/// How often the host draws. A pet stays open all day beside other work: while its window is visible but not
/// focused it draws at the player's lighter rate (20 a second unless they chose otherwise: under software OpenGL a frame costs about the same at any rate, so 20 is what brings a window left open to half of a focused one); focused, at the
/// game's own rate. The logic keeps its fixed steps either way, so only the drawing gets lighter.
/// </summary>
public static class DrawRate
{
    public const int DEFAULT_UNFOCUSED = 20;

    /// <summary>The rates the player can choose for an unfocused window, in the order the settings show them.</summary>
    public static readonly IReadOnlyList<int> UNFOCUSED_CHOICES = new[] { 20, 30, 60 };

    /// <summary>A stored choice, or the default where what is stored is not one of the choices.</summary>
    public static int Unfocused(int stored) => UNFOCUSED_CHOICES.Contains(stored) ? stored : DEFAULT_UNFOCUSED;

    /// <summary>The rate to draw at: the game's when focused, the lighter choice (never above the game's) when not.</summary>
    public static int Target(bool focused, int focusedRate, int unfocusedSetting) =>
        focused ? focusedRate : Math.Min(focusedRate, Unfocused(unfocusedSetting));
}
