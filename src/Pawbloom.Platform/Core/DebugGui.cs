using System.Numerics;

namespace Pawbloom.Platform;

/// <summary>A rectangle of the immediate-mode panel, in screen points from the top-left corner.</summary>
public readonly record struct GuiRect(float x, float y, float width, float height)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

/// <summary>The immediate-mode debug panel: drawn anew every frame by the components that override OnGUI.</summary>
public interface IImmediateGui
{
    void Box(GuiRect rect, string text);

    void Label(GuiRect rect, string text);

    /// <summary>Draws a button; true in the frame it was clicked.</summary>
    bool Button(GuiRect rect, string text);
}

/// <summary>Records the panel's calls; a test clicks a button by its text.</summary>
public sealed class RecordingGui : IImmediateGui
{
    public List<(string kind, GuiRect rect, string text)> calls { get; } = new();

    /// <summary>The text of the button to report as clicked in the next pass.</summary>
    public string? click { get; set; }

    public void Box(GuiRect rect, string text) => calls.Add(("box", rect, text));

    public void Label(GuiRect rect, string text) => calls.Add(("label", rect, text));

    public bool Button(GuiRect rect, string text)
    {
        calls.Add(("button", rect, text));
        if (click != text) return false;
        click = null;
        return true;
    }
}

/// <summary>The panel of the running pass (only valid inside OnGUI).</summary>
public static class DebugGui
{
    [ThreadStatic] internal static IImmediateGui? current;

    private static IImmediateGui Gui => current ?? throw new InvalidOperationException("DebugGui is only usable inside OnGUI.");

    public static void Box(GuiRect rect, string text) => Gui.Box(rect, text);

    public static void Label(GuiRect rect, string text) => Gui.Label(rect, text);

    public static bool Button(GuiRect rect, string text) => Gui.Button(rect, text);
}
