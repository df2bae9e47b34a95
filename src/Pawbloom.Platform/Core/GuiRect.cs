using System.Numerics;

namespace Pawbloom.Platform;

/// <summary>A rectangle of the immediate-mode panel, in screen points from the top-left corner.</summary>
public readonly record struct GuiRect(float x, float y, float width, float height)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}
