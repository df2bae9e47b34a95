/*
 * Stores a layout setting and bumps the runtime's layout version only when the value differs.
 */
namespace Pawbloom.Platform.UI;

internal static class LayoutSetting
{
    public static void Set<T>(Component owner, ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        LayoutVersion.Bump(owner.runtime);
    }
}
