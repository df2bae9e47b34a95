/*
 * Draws boxes, labels and buttons immediately on each call and keeps no widget state, so a
 * button's click is known only from the return value of the call that draws it.
 */
using System.Numerics;
using Pawbloom.Platform;
using Raylib_cs;

namespace Pawbloom.Rendering;

/// <summary>The debug panel drawn with raylib, in window pixels from the top-left corner.</summary>
public sealed class RaylibGui : IImmediateGui
{
    private readonly FontCache _font;

    public RaylibGui(FontCache font) => _font = font;

    public void Box(GuiRect rect, string text)
    {
        // Alpha 200 of 255 leaves the fill about 78% opaque, so what was drawn earlier shows
        // through.
        Raylib.DrawRectangleRec(ToRect(rect), new Color(20, 20, 24, 200));
        Raylib.DrawRectangleLinesEx(ToRect(rect), 1f, new Color(200, 200, 210, 255));
        if (text.Length > 0) Write(rect.x + 4, rect.y + 2, text);
    }

    public void Label(GuiRect rect, string text) => Write(rect.x, rect.y + 2, text);

    public bool Button(GuiRect rect, string text)
    {
        Rectangle r = ToRect(rect);
        Vector2 m = Raylib.GetMousePosition();
        bool over = Raylib.CheckCollisionPointRec(m, r);
        Raylib.DrawRectangleRec(r, over ? new Color(90, 90, 110, 255) : new Color(60, 60, 72, 255));
        Raylib.DrawRectangleLinesEx(r, 1f, new Color(200, 200, 210, 255));
        Write(rect.x + 4, rect.y + 2, text);
        // True only in the frame the button goes down, so holding it over the rectangle gives one
        // click, not one per frame.
        return over && Raylib.IsMouseButtonPressed(MouseButton.Left);
    }

    private void Write(float x, float y, string text)
    {
        // Must come before Get, so the cache has seen this text when the font is fetched.
        _font.Require(text);
        Raylib.DrawTextEx(_font.Get(), text, new Vector2(x, y), 15f, 0.5f, Color.White);
    }

    private static Rectangle ToRect(GuiRect r) => new(r.x, r.y, r.width, r.height);
}
