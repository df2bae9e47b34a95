namespace Pawbloom.Platform.Testing;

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
