namespace Pawbloom.Platform.UI;

/// <summary>
/// Counts the changes that can move a layout: a rectangle's anchors, pivot or size, a layout setting,
/// an object shown, hidden, moved to another parent or destroyed. Layout groups are arranged only in frames
/// after such a change, instead of every frame. Each runtime counts its own.
/// </summary>
internal static class LayoutVersion
{
    public static void Bump(Runtime runtime) => runtime.layoutVersion++;
}
