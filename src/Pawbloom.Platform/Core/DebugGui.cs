/*
 * Forwards panel calls to the gui that Runtime.RunGui sets for the length of its pass; the field
 * is per thread and null otherwise, so calls then throw.
 */
namespace Pawbloom.Platform;

/// <summary>The panel of the running pass (only valid inside OnGUI).</summary>
public static class DebugGui
{
    [ThreadStatic] internal static IImmediateGui? current;

    private static IImmediateGui Gui => current ?? throw new InvalidOperationException("DebugGui is only usable inside OnGUI.");

    public static void Box(GuiRect rect, string text) => Gui.Box(rect, text);

    public static void Label(GuiRect rect, string text) => Gui.Label(rect, text);

    public static bool Button(GuiRect rect, string text) => Gui.Button(rect, text);
}
