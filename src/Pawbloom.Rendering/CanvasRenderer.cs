using System.Numerics;
using System.Text;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Raylib_cs;
using Image = Pawbloom.Platform.UI.Image;
using UIText = Pawbloom.Platform.UI.Text;

namespace Pawbloom.Rendering;

/// <summary>
/// Draws every canvas over the 3D view: reference units 640 wide in portrait (9:16), letterboxed into the
/// window, graphics in the interface's draw order. Nothing is drawn in the letterbox bars: every graphic is clipped
/// to the picture, so a strip sliding in from the side or an overlay that reaches past the canvas never shows
/// there. Graphics under a <see cref="RectMask2D"/> are drawn through a scissor set to the overlap of the mask's
/// rectangle and the picture; the scissor only changes (and the batch is only flushed) when the clip does.
/// A frame is first worked out into <see cref="drawList"/>, then handed to raylib. Of each text only what can be
/// seen is baked, laid out and drawn: the lines that fit in its rectangle (<see cref="TextOverflow.Ellipsis"/>) or
/// in the window, so a pasted page in a name label costs what a screenful does.
/// </summary>
public sealed class CanvasRenderer : IDisposable
{
    private readonly FontCache _regular;
    private readonly FontCache _bold;
    // Where Japanese lines may break (the runtime's, cached per text): taken at each frame's start.
    private PhraseBreaks _phrases = PhraseBreaks.None();
    // Pictures by file (and the size asked for). Built-in ones are loaded at once and stay for the whole run. A file
    // from elsewhere (a photo, which is written again under the same name) is decoded off the frame thread, at no
    // more than the size its sprite asks for, and handed to the GPU on a later frame; it is checked once a frame for
    // a newer version and unloaded once it has not been drawn for a while, or when too many are loaded, so a long
    // album costs only what is on screen. What is not a plain file (a FIFO, a device) is never opened.
    private readonly Dictionary<string, CachedTexture> _textures = new(StringComparer.Ordinal);
    private readonly List<string> _unused = new();
    private string _assetsRoot = "";
    private long _frame;
    private int _uploadsThisFrame;
    private int _decoding;
    private readonly PictureDecoder _decoder = new();

    /// <summary>Frames a picture from outside the built-in assets stays loaded after it was last drawn.</summary>
    public const int KEEP_UNSHOWN_FRAMES = 30;

    /// <summary>Pictures from outside the assets kept loaded at most; the longest unshown go first.</summary>
    public const int MAX_FILE_TEXTURES = 32;

    /// <summary>Pictures from outside the assets being decoded at the same time; the rest show their plain colour a frame or two longer.</summary>
    public const int MAX_DECODES = 4;

    /// <summary>Decoded pictures handed to the GPU per frame at most.</summary>
    public const int MAX_UPLOADS_PER_FRAME = 3;

    private sealed class CachedTexture
    {
        public string file = "";
        public Texture2D texture;
        public bool builtIn;
        public (long ticks, long length) stamp;
        public long checkedFrame;
        public long usedFrame;
        // The picture being decoded off the frame thread, until it is handed to the GPU.
        public Task<Raylib_cs.Image>? decoding;
    }
    private readonly List<string> _lastTexts = new();
    private readonly DrawList _list = new();
    // Line breaks and line widths of the texts on screen, so a text that stays the same is not measured again
    // every frame. Kept for the texts of this frame and the one before: nothing piles up when texts change.
    private Dictionary<LayoutKey, Layout> _layouts = new();
    private Dictionary<LayoutKey, Layout> _previousLayouts = new();
    // This frame's visible part of each text, worked out before the atlas is built.
    private readonly Dictionary<UIText, Visible> _visible = new();

    /// <summary>
    /// The narrowest a character can be, as a share of the font size (the font's narrowest is 0.17, and raylib
    /// adds 0.02 between characters): no line holds more characters than its width over this.
    /// </summary>
    public const float MIN_ADVANCE = 0.18f;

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

    /// <summary>A text as drawn: its lines' bounds and font size in window pixels, and the sorting order of its canvas.</summary>
    /// <summary>
    /// A text as drawn: its lines' bounds (cut to the mask it lies in), the box its label gives it, whether lines or
    /// characters had to be left out, and the lines' bounds before any mask.
    /// </summary>
    public readonly record struct DrawnText(string text, float size, Rectangle bounds, int sortingOrder, Rectangle box, bool cut, Rectangle unmasked);

    /// <summary>Something that takes presses, as drawn: its bounds in window pixels (cut to its mask) and its canvas's order.</summary>
    public readonly record struct DrawnControl(string name, Rectangle bounds, int sortingOrder);

    /// <summary>When set, every <see cref="Build"/> notes the texts and controls it drew (for the layout report).</summary>
    public bool recordLayout { get; set; }

    private readonly List<DrawnText> _drawnTexts = new();
    private readonly List<DrawnControl> _drawnControls = new();

    /// <summary>What the last frame drew, with <see cref="recordLayout"/> on.</summary>
    public IReadOnlyList<DrawnText> drawnTexts => _drawnTexts;

    public IReadOnlyList<DrawnControl> drawnControls => _drawnControls;

    /// <summary>Draws the frame; <paramref name="forCapture"/>: the game's own picture, without the canvases left out of captures.</summary>
    public void Draw(Runtime runtime, int width, int height, bool forCapture = false)
    {
        Build(runtime, width, height, forCapture);
        Compose(width, height).Submit();
    }

    /// <summary>
    /// When set, the interface is kept in a texture and drawn into it again only when something in it changed
    /// (see <see cref="CanvasLayer"/>); otherwise it is drawn straight every frame. For windows without
    /// multisampling: a layer has none, so its edges would differ from the scene's.
    /// </summary>
    public bool layered { get; set; }

    private readonly CanvasLayer _layer = new();
    private readonly DrawList _composed = new();
    // Bumped whenever a picture is loaded, handed to the GPU or released: a texture id can come back for another picture.
    private long _pictureVersion;

    /// <summary>Times the interface layer was drawn again, and frames composed with it.</summary>
    public int layerRedraws => _layer.redraws;

    public int layerFrames => _layer.frames;

    /// <summary>False once no target could be made for the layer: the interface is then drawn straight.</summary>
    public bool layerAvailable => _layer.available;

    /// <summary>The next <see cref="Compose"/> draws the interface layer again, changed or not.</summary>
    public void InvalidateLayer() => _layer.Invalidate();

    /// <summary>
    /// What shows the last <see cref="Build"/> over the scene: with <see cref="layered"/>, the layer (drawn again
    /// first only when the interface changed) laid over it; else the built list itself.
    /// </summary>
    public DrawList Compose(int width, int height)
    {
        _composed.Clear();
        if (!layered) return _list;
        if (!_layer.Compose(_list, _composed, width, height, contentStamp)) return _list;
        if (_layer.redrawn) CountRedraw(_layer.firstDifference);
        return _composed;
    }

    /// <summary>Changes whenever a picture or a glyph atlas the built calls may point at was made anew (their ids alone can come back).</summary>
    public long contentStamp => _pictureVersion + _regular.atlasVersion + _bold.atlasVersion;

    /// <summary>
    /// Why the interface layer was drawn again: by the part of the interface (a child of its root canvas, such as the
    /// status card or the ticker) whose calls changed first, or "" for the window, a picture or an atlas.
    /// </summary>
    public IReadOnlyDictionary<string, int> layerRedrawsByCanvas => _redrawsByCanvas;

    private readonly Dictionary<string, int> _redrawsByCanvas = new(StringComparer.Ordinal);
    // Where each part's calls begin in the list, in draw order.
    private readonly List<(int start, GameObject part)> _owners = new();

    private void CountRedraw(int index)
    {
        string name = "";
        for (int i = _owners.Count - 1; i >= 0 && index >= 0; i--)
        {
            if (_owners[i].start > index) continue;
            name = _owners[i].part.name;
            break;
        }
        _redrawsByCanvas[name] = _redrawsByCanvas.GetValueOrDefault(name) + 1;
    }

    // The child of the outermost canvas that holds the graphic (the canvas itself for a graphic right on it).
    private static GameObject? Part(Graphic g)
    {
        if (Root(g) is not { } root) return null;
        Pawbloom.Platform.Transform top = root.gameObject.transform;
        Pawbloom.Platform.Transform? t = g.transform;
        while (t != null && t != top && t.parent != top) t = t.parent;
        return t?.gameObject;
    }

    private static Canvas? Root(Graphic g)
    {
        Canvas? root = null;
        for (Pawbloom.Platform.Transform? t = g.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }

    /// <summary>Works out the frame's raylib calls into <see cref="drawList"/> without making them.</summary>
    public void Build(Runtime runtime, int width, int height, bool forCapture = false)
    {
        _list.Clear();
        _frame++;
        _uploadsThisFrame = 0;
        _assetsRoot = runtime.resources.assetsRoot;
        _phrases = runtime.phrases;
        Dictionary<LayoutKey, Layout> stale = _previousLayouts;
        _previousLayouts = _layouts;
        stale.Clear();
        _layouts = stale;
        Vector2 reference = runtime.ui.referenceSize;
        (float scale, Vector2 offset) = Canvas.Fit(width, height, reference);
        IReadOnlyList<Graphic> graphics = runtime.ui.CollectDrawList(forCapture);

        _lastTexts.Clear();
        _owners.Clear();
        _drawnTexts.Clear();
        _drawnControls.Clear();
        lastImageCount = 0;
        // Only the characters that can be on screen go into the atlas, all before any text is laid out with it.
        _regular.BeginFrame();
        _bold.BeginFrame();
        _visible.Clear();
        for (int i = 0; i < graphics.Count; i++)
        {
            Graphic g = graphics[i];
            if (g is not UIText t || t.text.Length == 0) continue;
            // In the player's language: the atlas gets its glyphs, and the text is laid out and revealed as it reads.
            string shown = t.displayText;
            Visible v = VisiblePart(t, shown, width, height, scale, scale * g.rectTransform.canvasScale.Y);
            _visible[t] = v;
            (t.bold ? _bold : _regular).Require(v.text);
        }

        (int x, int y, int w, int h)? scissor = null;
        (int x, int y, int w, int h) picture = ToPixels((-reference / 2f, reference / 2f), width, height, reference);
        for (int i = 0; i < graphics.Count; i++)
        {
            Graphic g = graphics[i];
            (Vector2 min, Vector2 max) = g.rectTransform.canvasRect;
            Vector2 a = Canvas.CanvasToScreen(new Vector2(min.X, max.Y), width, height, reference);
            Vector2 b = Canvas.CanvasToScreen(new Vector2(max.X, min.Y), width, height, reference);
            var rect = new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
            Vector4 c = g.effectiveColor * Tint(g);
            if (c.W <= 0.001f) continue;
            (int x, int y, int w, int h)? clip = picture;
            if (RectMask2D.ClipRect(g) is { } mask)
            {
                // Wholly hidden (a row scrolled out of its list): not drawn at all.
                if (mask.max.X <= min.X || mask.min.X >= max.X || mask.max.Y <= min.Y || mask.min.Y >= max.Y) continue;
                clip = Overlap(ToPixels(mask, width, height, reference), picture);
            }
            // Wholly in the bars or off the window: not drawn at all.
            if (rect.X >= picture.x + picture.w || rect.X + rect.Width <= picture.x || rect.Y >= picture.y + picture.h || rect.Y + rect.Height <= picture.y) continue;
            if (clip.Value.w <= 0 || clip.Value.h <= 0) continue;
            if (clip != scissor)
            {
                if (scissor != null) _list.EndScissor();
                if (clip is { } s) _list.BeginScissor(s.x, s.y, s.w, s.h);
                scissor = clip;
            }
            if (layered && Part(g) is { } part && (_owners.Count == 0 || _owners[^1].part != part)) _owners.Add((_list.count, part));
            if (recordLayout && g.GetComponent<Selectable>() is { } control && control.targetGraphic == g && control.isActiveAndEnabled)
                _drawnControls.Add(new DrawnControl(PathOf(g), Cut(rect, clip), RootOrder(g)));
            switch (g)
            {
                case Image image:
                    lastImageCount++;
                    DrawImage(image, rect, c, scale);
                    break;
                case UIText text when text.text.Length > 0 && _visible.TryGetValue(text, out Visible visible):
                    if (text.visibleCharacters >= 0) _lastTexts.Add(visible.revealed);
                    else _lastTexts.Add(visible.cutShort ? visible.text + "…" : visible.whole);
                    Rectangle? drawn = DrawText(text, visible, rect, c, scale * g.rectTransform.canvasScale.Y, width, out bool cut);
                    if (recordLayout && drawn is { } bounds)
                        _drawnTexts.Add(new DrawnText(visible.revealed, text.fontSize * scale * g.rectTransform.canvasScale.Y, Cut(bounds, clip), RootOrder(g), rect, cut, bounds));
                    break;
            }
        }
        if (scissor != null) _list.EndScissor();
        ReleaseUnshown();
    }

    private static Rectangle Cut(Rectangle r, (int x, int y, int w, int h)? clip)
    {
        if (clip is not { } c) return r;
        float x0 = MathF.Max(r.X, c.x), y0 = MathF.Max(r.Y, c.y);
        float x1 = MathF.Min(r.X + r.Width, c.x + c.w), y1 = MathF.Min(r.Y + r.Height, c.y + c.h);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static int RootOrder(Graphic g) => Root(g)?.sortingOrder ?? 0;

    private static string PathOf(Graphic g)
    {
        var names = new List<string>();
        for (Pawbloom.Platform.Transform? t = g.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Pictures loaded at present (built-in and others).</summary>
    public int loadedTextureCount => _textures.Count(e => e.Value.texture.Id != 0);

    // A canvas rectangle in whole window pixels (origin top-left), kept inside the window.
    private static (int x, int y, int w, int h) ToPixels((Vector2 min, Vector2 max) r, int width, int height, Vector2 reference)
    {
        Vector2 a = Canvas.CanvasToScreen(new Vector2(r.min.X, r.max.Y), width, height, reference);
        Vector2 b = Canvas.CanvasToScreen(new Vector2(r.max.X, r.min.Y), width, height, reference);
        int x0 = Math.Clamp((int)MathF.Round(a.X), 0, width), y0 = Math.Clamp((int)MathF.Round(a.Y), 0, height);
        int x1 = Math.Clamp((int)MathF.Round(b.X), 0, width), y1 = Math.Clamp((int)MathF.Round(b.Y), 0, height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    private static (int x, int y, int w, int h) Overlap((int x, int y, int w, int h) a, (int x, int y, int w, int h) b)
    {
        int x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        int x1 = Math.Min(a.x + a.w, b.x + b.w), y1 = Math.Min(a.y + a.h, b.y + b.h);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static Vector4 Tint(Graphic g)
    {
        Selectable? s = g.GetComponent<Selectable>();
        if (s == null || s.targetGraphic != g) return Vector4.One;
        return s.currentTint;
    }

    private static Color ToColor(Vector4 c) =>
        new((byte)(Math.Clamp(c.X, 0f, 1f) * 255), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255), (byte)(Math.Clamp(c.Z, 0f, 1f) * 255), (byte)(Math.Clamp(c.W, 0f, 1f) * 255));

    /// <summary>
    /// The part of <paramref name="rect"/> a filled image shows, and the fill that part is of it. Its moving edge lands
    /// on a whole pixel: it then covers the same pixels as the exact edge (their centres fall on the same side of it),
    /// and a bar that drains by a hair each frame, such as the fullness, draws the same list as the frame before until
    /// a pixel really changes, so the interface layer is not drawn again for nothing.
    /// </summary>
    public static (Rectangle shown, float fill) FilledPart(Rectangle rect, float fill, FillMethod method)
    {
        Rectangle shown = rect;
        if (method == FillMethod.Horizontal)
        {
            shown.Width = Math.Clamp(MathF.Round(rect.X + rect.Width * fill) - rect.X, 0f, rect.Width);
            return (shown, rect.Width > 0f ? shown.Width / rect.Width : 0f);
        }
        float top = Math.Clamp(MathF.Round(rect.Y + rect.Height * (1f - fill)), rect.Y, rect.Y + rect.Height);
        shown.Y = top;
        shown.Height = rect.Y + rect.Height - top;
        return (shown, rect.Height > 0f ? shown.Height / rect.Height : 0f);
    }

    private void DrawImage(Image image, Rectangle rect, Vector4 color, float scale)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        Rectangle shown = rect;
        float fill = image.type == ImageType.Filled ? image.fillAmount : 1f;
        if (fill <= 0f) return;
        if (fill < 1f)
        {
            (shown, fill) = FilledPart(rect, fill, image.fillMethod);
            if (fill <= 0f) return;
        }

        if (image.sprite != null && Texture(image.sprite) is { } tex)
        {
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            if (fill < 1f)
            {
                if (image.fillMethod == FillMethod.Horizontal)
                {
                    src.Width *= fill;
                }
                else
                {
                    src.Y += src.Height * (1f - fill);
                    src.Height *= fill;
                }
            }
            Rectangle dest = shown;
            if (image.preserveAspect && tex.Height > 0)
            {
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
            float roundness = Math.Clamp(2f * radius / shortest, 0f, 1f);
            _list.RectRounded(shown, roundness, 12, col);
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

    private Texture2D? Texture(Sprite sprite)
    {
        string file = sprite.file;
        string key = sprite.maxSide > 0 ? file + "\n" + sprite.maxSide.ToString(System.Globalization.CultureInfo.InvariantCulture) : file;
        if (_textures.TryGetValue(key, out CachedTexture? entry))
        {
            entry.usedFrame = _frame;
            if (!entry.builtIn && entry.checkedFrame != _frame)
            {
                entry.checkedFrame = _frame;
                // The same name written again (the latest photo): the picture on screen must follow.
                if (Stamp(file) != entry.stamp)
                {
                    Release(entry);
                    _textures.Remove(key);
                    return Load(key, file, sprite.maxSide, builtIn: false);
                }
            }
            if (entry.decoding != null) Upload(entry);
            return entry.texture.Id == 0 ? null : entry.texture;
        }
        return Load(key, file, sprite.maxSide, file.StartsWith(_assetsRoot, StringComparison.Ordinal));
    }

    private Texture2D? Load(string key, string file, int maxSide, bool builtIn)
    {
        if (builtIn)
        {
            Texture2D own = File.Exists(file) ? Raylib.LoadTexture(file) : default;
            if (own.Id != 0) Raylib.SetTextureFilter(own, TextureFilter.Bilinear);
            _pictureVersion++;
            _textures[key] = new CachedTexture { file = file, texture = own, builtIn = true, checkedFrame = _frame, usedFrame = _frame };
            return own.Id == 0 ? null : own;
        }
        if (_decoding >= MAX_DECODES) return null;
        var entry = new CachedTexture { file = file, stamp = Stamp(file), checkedFrame = _frame, usedFrame = _frame };
        _textures[key] = entry;
        // Opening a FIFO would wait for a writer: such a file stays a plain card until it is a picture again.
        if (!RegularFile.Is(file)) return null;
        _decoding++;
        entry.decoding = _decoder.Decode(file, maxSide);
        entry.decoding.ContinueWith(_ => Interlocked.Decrement(ref _decoding), TaskScheduler.Default);
        return null;
    }

    // On the frame thread: a decoded picture becomes a texture, a few a frame.
    private void Upload(CachedTexture entry)
    {
        if (entry.decoding is not { IsCompleted: true } done || _uploadsThisFrame >= MAX_UPLOADS_PER_FRAME) return;
        entry.decoding = null;
        if (!done.IsCompletedSuccessfully) return;
        Raylib_cs.Image image = done.Result;
        if (image.Width > 0 && image.Height > 0)
        {
            _uploadsThisFrame++;
            entry.texture = Raylib.LoadTextureFromImage(image);
            _pictureVersion++;
            if (entry.texture.Id != 0) Raylib.SetTextureFilter(entry.texture, TextureFilter.Bilinear);
        }
        Raylib.UnloadImage(image);
    }

    // A texture given back to the GPU, or a decode still under way left to free its memory when it ends.
    private void Release(CachedTexture entry)
    {
        if (entry.texture.Id != 0) Raylib.UnloadTexture(entry.texture);
        _pictureVersion++;
        entry.texture = default;
        if (entry.decoding is { } pending)
        {
            pending.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully) Raylib.UnloadImage(t.Result);
            }, TaskScheduler.Default);
            entry.decoding = null;
        }
    }

    private static (long ticks, long length) Stamp(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? (info.LastWriteTimeUtc.Ticks, info.Length) : (0, -1);
        }
        catch (IOException)
        {
            return (0, -1);
        }
        catch (UnauthorizedAccessException)
        {
            return (0, -1);
        }
    }

    private void ReleaseUnshown()
    {
        _unused.Clear();
        int fromFiles = 0;
        foreach ((string key, CachedTexture e) in _textures)
        {
            if (e.builtIn) continue;
            fromFiles++;
            if (_frame - e.usedFrame > KEEP_UNSHOWN_FRAMES) _unused.Add(key);
        }
        // Past the bound (an album flicked through fast), the longest unshown go too, never one drawn this frame.
        if (fromFiles - _unused.Count > MAX_FILE_TEXTURES)
        {
            var extra = _textures.Where(p => !p.Value.builtIn && _frame - p.Value.usedFrame <= KEEP_UNSHOWN_FRAMES && p.Value.usedFrame != _frame)
                .OrderBy(p => p.Value.usedFrame)
                .Take(fromFiles - _unused.Count - MAX_FILE_TEXTURES)
                .Select(p => p.Key)
                .ToList();
            _unused.AddRange(extra);
        }
        foreach (string key in _unused)
        {
            Release(_textures[key]);
            _textures.Remove(key);
        }
    }

    /// <summary>
    /// The start of a text that can be seen, and whether anything was left out after it; the whole text as shown
    /// (in the player's language) and the part of it revealed so far.
    /// </summary>
    private readonly record struct Visible(string text, bool cutShort, int maxLines, string whole, string revealed);

    // How many lines can be seen, and how many characters they can hold at the most: the rest is never looked at.
    // The canvas rectangle has the local scales in it already; the font size takes them from textScale.
    private static Visible VisiblePart(UIText t, string s, int width, int height, float fitScale, float textScale)
    {
        string revealed = t.visibleCharacters < 0 ? s : t.visibleDisplayText;
        float size = t.fontSize * textScale;
        if (size < 1f) return new Visible("", false, 0, s, revealed);
        (Vector2 min, Vector2 max) = t.rectTransform.canvasRect;
        float boxWidth = (max.X - min.X) * fitScale, boxHeight = (max.Y - min.Y) * fitScale;
        float lineHeight = MathF.Max(1f, size * t.lineSpacing);
        int lines = t.overflow == TextOverflow.Ellipsis
            ? Math.Max(1, 1 + (int)MathF.Floor((boxHeight - size) / lineHeight + 1e-3f))
            : Math.Max(1, (int)MathF.Ceiling(height / lineHeight) + 1);
        float lineWidth = t.wrap || t.overflow == TextOverflow.Ellipsis ? boxWidth : 2f * width;
        long perLine = (long)MathF.Ceiling(MathF.Max(0f, lineWidth) / (size * MIN_ADVANCE)) + 1;
        long budget = Math.Min(int.MaxValue, lines * (perLine + 1));
        if (s.Length <= budget) return new Visible(s, false, lines, s, revealed);
        int end = 0;
        for (long n = 0; n < budget && end < s.Length; n++)
            end += char.IsHighSurrogate(s[end]) && end + 1 < s.Length && char.IsLowSurrogate(s[end + 1]) ? 2 : 1;
        return end >= s.Length ? new Visible(s, false, lines, s, revealed) : new Visible(s[..end], true, lines, s, revealed);
    }

    // Returns the bounds of the lines drawn (none when nothing was).
    private Rectangle? DrawText(UIText text, Visible visible, Rectangle rect, Vector4 color, float scale, int windowWidth, out bool cut)
    {
        cut = false;
        FontCache cache = text.bold ? _bold : _regular;
        Font font = cache.Get();
        float size = text.fontSize * scale;
        if (size < 1f || visible.maxLines == 0) return null;
        float spacing = size * 0.02f;
        bool ellipsis = text.overflow == TextOverflow.Ellipsis;
        // Unwrapped lines stop well past the window's edge: what lies beyond it is never seen.
        float lineWidth = text.wrap || ellipsis ? rect.Width : 2f * windowWidth;
        Layout layout = LayOut(cache, visible, size, spacing, lineWidth, text.wrap, ellipsis);
        cut = layout.cut;
        float lineHeight = size * text.lineSpacing;
        float blockHeight = lineHeight * (layout.lines.Length - 1) + size;
        int col = (int)text.alignment % 3, row = (int)text.alignment / 3;
        float y = rect.Y + (rect.Height - blockHeight) * row * 0.5f;
        Color c = ToColor(color);
        // A text being revealed is laid out whole and drawn only up to its last shown character, so the lines
        // stay where they will end up as the rest appears.
        int shown = text.visibleCharacters < 0 ? int.MaxValue : RevealedRunes(visible.revealed);
        float left = float.MaxValue, top = y, right = float.MinValue, bottom = y;
        for (int i = 0; i < layout.lines.Length; i++)
        {
            string line = layout.lines[i];
            int room = shown - layout.starts[i];
            if (room <= 0) break;
            if (room < line.Length) line = RunePrefix(line, room);
            float x = rect.X + (rect.Width - layout.widths[i]) * col * 0.5f;
            if (line.Length > 0)
            {
                _list.Text(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, c);
                left = MathF.Min(left, x);
                right = MathF.Max(right, x + (room < layout.lines[i].Length ? Measure(cache, line, size, spacing) : layout.widths[i]));
                bottom = y + size;
            }
            y += lineHeight;
        }
        return right > left ? new Rectangle(left, top, right - left, bottom - top) : null;
    }

    // The atlas version stands for the font: a layout made with another atlas is worked out again.
    private Layout LayOut(FontCache cache, Visible visible, float size, float spacing, float width, bool wrap, bool ellipsis)
    {
        var key = new LayoutKey(cache, cache.atlasVersion, visible.text, visible.cutShort, visible.maxLines, size, spacing, width, wrap, ellipsis);
        if (_layouts.TryGetValue(key, out Layout? layout)) return layout;
        if (!_previousLayouts.TryGetValue(key, out layout)) layout = Make(cache, visible, size, spacing, width, wrap, ellipsis);
        _layouts[key] = layout;
        return layout;
    }

    // Apart from the look-up above, so that a text laid out already costs no closure.
    private Layout Make(FontCache cache, Visible visible, float size, float spacing, float width, bool wrap, bool ellipsis)
    {
        var starts = new List<int>();
        List<string> lines = LineBreaker.Wrap(cache.Displayable(visible.text), codepoint => cache.Advance(codepoint, size), spacing, width, wrap,
            visible.maxLines, _phrases, out bool more, starts);
        if (ellipsis && (more || visible.cutShort) && lines.Count > 0) lines[^1] = EndWithEllipsis(cache, lines[^1], size, spacing, width);
        var widths = new float[lines.Count];
        for (int i = 0; i < lines.Count; i++) widths[i] = Measure(cache, lines[i], size, spacing);
        return new Layout(lines.ToArray(), widths, starts.ToArray(), more || visible.cutShort);
    }

    private readonly record struct LayoutKey(FontCache font, int atlas, string text, bool cutShort, int maxLines, float size, float spacing, float width, bool wrap, bool ellipsis);

    /// <summary>Each line, its width, the rune of the text (carriage returns left out) it starts at, and whether lines were left out.</summary>
    private sealed record Layout(string[] lines, float[] widths, int[] starts, bool cut);

    // The shown characters as runes of the text without carriage returns, the way the lines count them.
    private static int RevealedRunes(string revealed)
    {
        int n = 0;
        foreach (Rune r in revealed.EnumerateRunes())
            if (r.Value != '\r') n++;
        return n;
    }

    private static string RunePrefix(string line, int runes)
    {
        int i = 0;
        for (int n = 0; n < runes && i < line.Length; n++)
            i += char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]) ? 2 : 1;
        return line[..i];
    }

    /// <summary>The width of a line as raylib's MeasureTextEx gives it, from the cached advances.</summary>
    private static float Measure(FontCache cache, string line, float size, float spacing)
    {
        float w = 0f;
        int n = 0;
        foreach (Rune r in line.EnumerateRunes())
        {
            w += cache.Advance(r.Value, size);
            n++;
        }
        return n == 0 ? 0f : w + (n - 1) * spacing;
    }

    private static string EndWithEllipsis(FontCache cache, string line, float size, float spacing, float width)
    {
        const string mark = "…";
        float room = width - cache.Advance(mark[0], size) - spacing;
        string kept = line.TrimEnd();
        while (kept.Length > 0 && Measure(cache, kept, size, spacing) > room)
            kept = kept[..(char.IsLowSurrogate(kept[^1]) && kept.Length > 1 ? kept.Length - 2 : kept.Length - 1)];
        return kept + mark;
    }

    public void Dispose()
    {
        foreach (CachedTexture e in _textures.Values) Release(e);
        _textures.Clear();
        _layer.Dispose();
        _decoder.Dispose();
    }
}
