namespace Pawbloom.Platform.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A text label, drawn by the host in the game's font and wrapped to its rectangle's width.</summary>
public class Text : Graphic
{
    public Text()
    {
        color = new System.Numerics.Vector4(0.2f, 0.16f, 0.12f, 1f);
    }

    public string text { get; set; } = "";

    public float fontSize { get; set; } = 28f;

    public bool bold { get; set; }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing { get; set; } = 1.25f;

    /// <summary>Wrap at the rectangle's width (otherwise lines run on).</summary>
    public bool wrap { get; set; } = true;
}
