using Pawbloom.Platform;
using Pawbloom.Platform.UI;

namespace MovieMaker._UI;

/// <summary>Which graphic of an actor the colour acts change: its image first, else its text.</summary>
internal static class ColorTarget
{
    public static Graphic? Of(GameObject actor) => (Graphic?)actor.GetComponent<Image>() ?? actor.GetComponent<Text>();
}
