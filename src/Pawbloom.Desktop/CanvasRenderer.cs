/*
 * Turns the interface's graphics into a list of raylib calls, which can be submitted at once or
 * compared with an earlier list first. Build makes two passes over the graphics: the first asks
 * the fonts for the glyphs the texts need, the second culls, clips and records each image and
 * text. Draw submits the result straight away, while DesktopFigureHost calls Build itself and
 * submits the list only when something changed. Build loads textures and measures text through
 * raylib, so it needs an open window even though it draws nothing. Textures and text layouts are
 * kept between frames.
 */
using System.Numerics;
using System.Text;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Raylib_cs;
using Image = Pawbloom.Platform.UI.Image;
using UIText = Pawbloom.Platform.UI.Text;

namespace Pawbloom.Desktop;

/// <summary>
/// Draws every canvas over the 3D view: reference units 640 wide in portrait (9:16), letterboxed into the
/// window, graphics in the interface's draw order. Graphics under a <see cref="RectMask2D"/> are drawn through a
/// scissor set to the mask's rectangle; the scissor only changes (and the batch is only flushed) when the clip does.
/// A frame is first worked out into <see cref="drawList"/>, then handed to raylib.
/// </summary>
public sealed class CanvasRenderer : IDisposable
{
    /// <summary>
    /// Both font caches belong to the caller, which must keep them alive as long as this renderer
    /// and dispose them itself.
    /// </summary>
    private readonly FontCache _regular;
    private readonly FontCache _bold;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly List<string> _lastTexts = new();
    private readonly DrawList _list = new();
    // Line breaks and line widths of the texts on screen, so a text that stays the same is not measured again
    // every frame. Kept for the texts of this frame and the one before: nothing piles up when texts change.
    private Dictionary<LayoutKey, Layout> _layouts = new();
    private Dictionary<LayoutKey, Layout> _previousLayouts = new();

    public CanvasRenderer(FontCache regular, FontCache bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>The texts drawn in the last frame, in draw order.</summary>
    public IReadOnlyList<string> lastTexts => _lastTexts;

    /// <summary>Images drawn in the last frame.</summary>
    public int lastImageCount { get; private set; }

    /// <summary>The raylib calls of the last frame, in order; rebuilt by every <see cref="Build"/>.</summary>
    public DrawList drawList => _list;

    public void Draw(Runtime runtime, int width, int height)
    {
        Build(runtime, width, height);
        _list.Submit();
    }

    /// <summary>Works out the frame's raylib calls into <see cref="drawList"/> without making them.</summary>
    public void Build(Runtime runtime, int width, int height)
    {
        _list.Clear();
        // The two dictionaries trade places, and the older one is emptied and reused rather than
        // allocated anew. A layout not asked for during one whole frame is therefore gone at the
        // start of the second one after it.
        Dictionary<LayoutKey, Layout> stale = _previousLayouts;
        _previousLayouts = _layouts;
        stale.Clear();
        _layouts = stale;
        var reference = new Vector2(Canvas.REFERENCE_WIDTH, Canvas.REFERENCE_HEIGHT);
        (float scale, Vector2 offset) = Canvas.Fit(width, height, reference);
        IReadOnlyList<Graphic> graphics = runtime.ui.CollectDrawList();

        _lastTexts.Clear();
        lastImageCount = 0;
        // Glyphs for the whole frame are requested before the first text is laid out. Requesting
        // them inside the drawing loop could change the atlas after calls holding the earlier font
        // were already recorded.
        foreach (Graphic g in graphics)
            if (g is UIText t && t.text.Length > 0) (t.bold ? _bold : _regular).Require(t.text);

        (int x, int y, int w, int h)? scissor = null;
        foreach (Graphic g in graphics)
        {
            (Vector2 min, Vector2 max) = g.rectTransform.canvasRect;
            // Canvas Y grows upwards and window Y downwards, so the top-left corner comes from
            // min.X with max.Y, and the bottom-right from max.X with min.Y.
            Vector2 a = Canvas.CanvasToScreen(new Vector2(min.X, max.Y), width, height, reference);
            Vector2 b = Canvas.CanvasToScreen(new Vector2(max.X, min.Y), width, height, reference);
            var rect = new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
            Vector4 c = g.effectiveColor * Tint(g);
            // Skipped before the counters and the scissor are touched, so an invisible graphic
            // neither shows up in lastTexts or lastImageCount nor splits a batch.
            if (c.W <= 0.001f) continue;
            (int x, int y, int w, int h)? clip = null;
            if (RectMask2D.ClipRect(g) is { } mask)
            {
                // Wholly hidden (a row scrolled out of its list): not drawn at all.
                if (mask.max.X <= min.X || mask.min.X >= max.X || mask.max.Y <= min.Y || mask.min.Y >= max.Y) continue;
                clip = ToPixels(mask, width, height, reference);
                // A mask can overlap the graphic and still cover no whole pixel: edges at 10.1 and
                // 10.4 both round to 10, which leaves a width of 0.
                if (clip.Value.w <= 0 || clip.Value.h <= 0) continue;
            }
            // Null means unclipped, and two nulls compare equal, so a run of unclipped graphics
            // changes nothing. Going from one mask to another ends the old scissor before the new
            // one begins.
            if (clip != scissor)
            {
                if (scissor != null) _list.EndScissor();
                if (clip is { } s) _list.BeginScissor(s.x, s.y, s.w, s.h);
                scissor = clip;
            }
            switch (g)
            {
                case Image image:
                    lastImageCount++;
                    DrawImage(image, rect, c, scale);
                    break;
                case UIText text when text.text.Length > 0:
                    _lastTexts.Add(text.text);
                    DrawText(text, rect, c, scale * g.rectTransform.canvasScale.Y);
                    break;
            }
        }
        // The last graphic may have been clipped; an open scissor would also cut whatever is drawn
        // after this list.
        if (scissor != null) _list.EndScissor();
    }

    // A canvas rectangle in whole window pixels (origin top-left), kept inside the window.
    private static (int x, int y, int w, int h) ToPixels((Vector2 min, Vector2 max) r, int width, int height, Vector2 reference)
    {
        Vector2 a = Canvas.CanvasToScreen(new Vector2(r.min.X, r.max.Y), width, height, reference);
        Vector2 b = Canvas.CanvasToScreen(new Vector2(r.max.X, r.min.Y), width, height, reference);
        // Edges are rounded rather than the size, so masks that share an edge still meet without a
        // gap. For example, edges at 10.4 and 20.6 become 10 and 21, a width of 11.
        int x0 = Math.Clamp((int)MathF.Round(a.X), 0, width), y0 = Math.Clamp((int)MathF.Round(a.Y), 0, height);
        int x1 = Math.Clamp((int)MathF.Round(b.X), 0, width), y1 = Math.Clamp((int)MathF.Round(b.Y), 0, height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Only the graphic that a Selectable names as its target takes the tint; for others the result
    /// is one, which leaves the colour as it is.
    /// </summary>
    private static Vector4 Tint(Graphic g)
    {
        Selectable? s = g.GetComponent<Selectable>();
        if (s == null || s.targetGraphic != g) return Vector4.One;
        return s.currentTint;
    }

    /// <summary>
    /// Clamped before the cast because a channel above 1 would not fit a byte. The cast cuts off
    /// the fraction: 0.5 becomes 127.
    /// </summary>
    private static Color ToColor(Vector4 c) =>
        new((byte)(Math.Clamp(c.X, 0f, 1f) * 255), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255), (byte)(Math.Clamp(c.Z, 0f, 1f) * 255), (byte)(Math.Clamp(c.W, 0f, 1f) * 255));

    private void DrawImage(Image image, Rectangle rect, Vector4 color, float scale)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        Rectangle shown = rect;
        float fill = image.type == ImageType.Filled ? image.fillAmount : 1f;
        if (fill <= 0f) return;
        if (fill < 1f)
        {
            if (image.fillMethod == FillMethod.Horizontal) shown.Width *= fill;
            else
            {
                // Any fill other than horizontal grows from the bottom edge: a rectangle at Y 20
                // and 100 high, filled to 0.25, is shown at Y 95 with a height of 25.
                shown.Y += shown.Height * (1f - fill);
                shown.Height *= fill;
            }
        }

        // An image without a sprite, or whose texture cannot be loaded, falls through to a plain
        // or rounded rectangle in the same colour.
        if (image.sprite != null && Texture(image.sprite.file) is { } tex)
        {
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            // The source is cropped by the same share as the target, so a partial fill uncovers
            // the picture instead of squashing it.
            if (fill < 1f)
            {
                if (image.fillMethod == FillMethod.Horizontal) src.Width *= fill;
                else
                {
                    src.Y += src.Height * (1f - fill);
                    src.Height *= fill;
                }
            }
            Rectangle dest = shown;
            if (image.preserveAspect && tex.Height > 0)
            {
                // Fits the picture inside the target and centres it: a 200 by 100 texture in a 100
                // by 100 box becomes 100 by 50, moved down by 25.
                float aspect = (float)tex.Width / tex.Height;
                float w = Math.Min(dest.Width, dest.Height * aspect);
                float h = w / aspect;
                dest = new Rectangle(dest.X + (dest.Width - w) / 2f, dest.Y + (dest.Height - h) / 2f, w, h);
            }
            _list.Texture(tex, src, dest, ToColor(color));
            return;
        }

        Color col = ToColor(color);
        float radius = image.cornerRadius * scale;
        float shortest = MathF.Min(shown.Width, shown.Height);
        if (radius > 0.5f && shortest > 1f)
        {
            // raylib takes roundness as a share of half the shorter side: radius 10 on a side of
            // 80 gives 0.25, and a radius of 40 or more gives 1, fully round ends.
            float roundness = Math.Clamp(2f * radius / shortest, 0f, 1f);
            _list.RectRounded(shown, roundness, 12, col);
            // The outline keeps its own colour, but its alpha is multiplied by the image's, so
            // both fade together.
            if (image.outlineWidth > 0f)
                _list.RectRoundedLines(shown, roundness, 12, image.outlineWidth * scale, ToColor(image.outlineColor * new Vector4(1, 1, 1, color.W)));
        }
        else
        {
            _list.Rect(shown, col);
            if (image.outlineWidth > 0f)
                _list.RectLines(shown, image.outlineWidth * scale, ToColor(image.outlineColor * new Vector4(1, 1, 1, color.W)));
        }
    }

    private Texture2D? Texture(string file)
    {
        // Failed loads are remembered too, with Id 0, so a missing file is not looked up on disk
        // every frame. A file that appears later is not noticed while its entry stays.
        if (_textures.TryGetValue(file, out Texture2D t)) return t.Id == 0 ? null : t;
        Texture2D loaded = File.Exists(file) ? Raylib.LoadTexture(file) : default;
        if (loaded.Id != 0) Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
        _textures[file] = loaded;
        return loaded.Id == 0 ? null : loaded;
    }

    private void DrawText(UIText text, Rectangle rect, Vector4 color, float scale)
    {
        FontCache cache = text.bold ? _bold : _regular;
        Font font = cache.Get();
        float size = text.fontSize * scale;
        if (size < 1f) return;
        float spacing = size * 0.02f;
        Layout layout = LayOut(cache, font, text.text, size, spacing, text.wrap ? rect.Width : float.PositiveInfinity);
        float lineHeight = size * text.lineSpacing;
        // The last line counts only its font size, not the spacing below it: three lines of size
        // 20 with lineSpacing 1.5 make 30 * 2 + 20 = 80.
        float blockHeight = lineHeight * (layout.lines.Length - 1) + size;
        // The alignment's number is read as a three by three grid, row by row: 5 gives column 2
        // and row 1, so right and middle. Half the column or row is the share of spare room put
        // before the text.
        int col = (int)text.alignment % 3, row = (int)text.alignment / 3;
        float y = rect.Y + (rect.Height - blockHeight) * row * 0.5f;
        Color c = ToColor(color);
        for (int i = 0; i < layout.lines.Length; i++)
        {
            float x = rect.X + (rect.Width - layout.widths[i]) * col * 0.5f;
            // Only the drawn position is rounded to whole pixels; y keeps its fraction, so
            // rounding errors do not add up over many lines.
            _list.Text(font, layout.lines[i], new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, c);
            y += lineHeight;
        }
    }

    // The glyph count stands for the atlas: it only grows, and the atlas is only rebuilt when it does.
    private Layout LayOut(FontCache cache, Font font, string text, float size, float spacing, float width)
    {
        var key = new LayoutKey(cache, cache.bakedGlyphs, text, size, spacing, width);
        if (_layouts.TryGetValue(key, out Layout? layout)) return layout;
        if (!_previousLayouts.TryGetValue(key, out layout))
        {
            string[] lines = Wrap(font, cache.Displayable(text), size, spacing, width).ToArray();
            var widths = new float[lines.Length];
            for (int i = 0; i < lines.Length; i++) widths[i] = Raylib.MeasureTextEx(font, lines[i], size, spacing).X;
            layout = new Layout(lines, widths);
        }
        // Stored here for hits in the previous frame's layouts as well; this carries a layout
        // forward for as long as its text stays on screen.
        _layouts[key] = layout;
        return layout;
    }

    private readonly record struct LayoutKey(FontCache font, int glyphs, string text, float size, float spacing, float width);

    private sealed record Layout(string[] lines, float[] widths);

    // Japanese has no spaces: lines break between any two characters, and at spaces where there are some.
    private static List<string> Wrap(Font font, string text, float size, float spacing, float width)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Replace("\r", "").Split('\n'))
        {
            if (float.IsInfinity(width) || Raylib.MeasureTextEx(font, paragraph, size, spacing).X <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = new StringBuilder();
            // Walking by rune keeps surrogate pairs whole, so a line never breaks inside one
            // character's two halves.
            foreach (Rune r in paragraph.EnumerateRunes())
            {
                string candidate = current.ToString() + r.ToString();
                // A line must hold something before it can break, so a width narrower than one
                // glyph still gives one character a line rather than empty lines.
                if (current.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
                {
                    string line = current.ToString();
                    int space = line.LastIndexOf(' ');
                    // Breaks at the last space and carries the unfinished word over: "hello wor"
                    // overflowing on "l" emits "hello" and goes on with "worl". When the
                    // overflowing character is itself a space, the word is complete and the whole
                    // line is kept.
                    if (space > 0 && r.Value != ' ' && IsLatin(line))
                    {
                        lines.Add(line[..space]);
                        current.Clear().Append(line[(space + 1)..]);
                    }
                    else
                    {
                        lines.Add(line);
                        current.Clear();
                    }
                    // The space that caused the break is dropped, so the next line does not start
                    // with it.
                    if (r.Value == ' ') continue;
                }
                current.Append(r.ToString());
            }
            lines.Add(current.ToString());
        }
        return lines;
    }

    /// <summary>
    /// A single character at or above 0x2E80 turns off breaking at spaces for that line. Surrogates
    /// lie above it too, so an emoji has the same effect.
    /// </summary>
    private static bool IsLatin(string s) => s.All(ch => ch < 0x2E80);

    public void Dispose()
    {
        // Unloading needs the graphics context, so this must run before the window is closed.
        foreach (Texture2D t in _textures.Values)
            if (t.Id != 0) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
