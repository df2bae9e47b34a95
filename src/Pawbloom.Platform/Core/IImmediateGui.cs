namespace Pawbloom.Platform;

/// <summary>The immediate-mode debug panel: drawn anew every frame by the components that override OnGUI.</summary>
public interface IImmediateGui
{
    void Box(GuiRect rect, string text);

    void Label(GuiRect rect, string text);

    /// <summary>Draws a button; true in the frame it was clicked.</summary>
    bool Button(GuiRect rect, string text);
}
