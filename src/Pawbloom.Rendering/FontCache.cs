using System.Text;
using Raylib_cs;

namespace Pawbloom.Rendering;

/// <summary>
/// The game's font, baked only for the characters that are drawn. A text with a character not yet baked (a
/// typed name can hold anything) rebuilds the atlas with it before the frame draws it. The atlas keeps what it
/// has baked, up to <see cref="MAX_EXTRA_GLYPHS"/> beyond the characters always on screen; past that it is
/// rebuilt with only the present frame's, since a big atlas is slow to bake and raylib looks every drawn
/// glyph up in it one by one.
/// </summary>
public sealed class FontCache : IDisposable
{
    public const int BAKE_SIZE = 64;

    /// <summary>Baked glyphs beyond the always-baked ones that the atlas may gather before it starts afresh.</summary>
    public const int MAX_EXTRA_GLYPHS = 1500;

    private readonly string _file;
    private readonly HashSet<int> _codepoints = new();
    private readonly HashSet<int> _always = new();
    private readonly HashSet<int> _frameUsed = new();
    private readonly HashSet<int> _missing = new();
    // Glyph advances at the bake size, looked up once per atlas.
    private readonly Dictionary<int, float> _advances = new();

    /// <summary>Shown for a character the font has no glyph for.</summary>
    public const char FALLBACK = '\u25A1';
    private Font _font;
    private bool _loaded;
    private bool _dirty = true;

    public FontCache(string file)
    {
        _file = file;
        for (int c = 0x20; c < 0x7F; c++) _codepoints.Add(c);
        // Kana and the usual punctuation are on screen from the first frame.
        for (int c = 0x3000; c <= 0x30FF; c++) _codepoints.Add(c);
        _codepoints.Add(FALLBACK);
        foreach (Rune r in "日目名前体重満腹度育成中あなたのこいぬ％：・ー…！？".EnumerateRunes()) _codepoints.Add(r.Value);
        _always.UnionWith(_codepoints);
    }

    /// <summary>Bakes the characters of <paramref name="text"/> into every atlas from the next one on.</summary>
    public void Keep(string text)
    {
        foreach (Rune r in text.EnumerateRunes())
        {
            if (r.Value < 0x20 || !_always.Add(r.Value)) continue;
            _codepoints.Add(r.Value);
            _dirty = true;
        }
    }

    /// <summary>
    /// The game's two faces from its fonts folder, with every character of <paramref name="shipped"/> (the texts the
    /// game ships) baked from the first atlas, so a screen's first opening never waits for a new atlas.
    /// </summary>
    public static (FontCache regular, FontCache bold) ForGame(string fontsFolder, IEnumerable<string> shipped)
    {
        var regular = new FontCache(Path.Combine(fontsFolder, "MPLUSRounded1c-Regular.ttf"));
        var bold = new FontCache(Path.Combine(fontsFolder, "MPLUSRounded1c-Bold.ttf"));
        foreach (string text in shipped)
        {
            regular.Keep(text);
            bold.Keep(text);
        }
        return (regular, bold);
    }

    public int bakedGlyphs => _codepoints.Count;

    /// <summary>Counts the atlases built; a layout worked out with one atlas is stale with the next.</summary>
    public int atlasVersion { get; private set; }

    /// <summary>A new frame: what it requires is what the atlas keeps if it has to start afresh.</summary>
    public void BeginFrame() => _frameUsed.Clear();

    /// <summary>Makes sure every character of <paramref name="text"/> will be in the atlas.</summary>
    public void Require(string text) => Require(text.AsSpan());

    public void Require(ReadOnlySpan<char> text)
    {
        foreach (Rune r in text.EnumerateRunes())
        {
            if (r.Value < 0x20) continue;
            _frameUsed.Add(r.Value);
            if (_codepoints.Add(r.Value)) _dirty = true;
        }
    }

    public Font Get()
    {
        if (_dirty || !_loaded)
        {
            if (_loaded) Raylib.UnloadFont(_font);
            if (_codepoints.Count > _always.Count + MAX_EXTRA_GLYPHS)
            {
                _codepoints.Clear();
                _codepoints.UnionWith(_always);
                _codepoints.UnionWith(_frameUsed);
            }
            int[] points = _codepoints.ToArray();
            _font = File.Exists(_file) ? Raylib.LoadFontEx(_file, BAKE_SIZE, points, points.Length) : Raylib.GetFontDefault();
            // Glyphs are baked large and drawn down to a fifth of that in a small window: without mipmaps the
            // thin strokes of small text come out broken.
            Raylib.GenTextureMipmaps(ref _font.Texture);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
            _loaded = true;
            _dirty = false;
            atlasVersion++;
            _advances.Clear();
            FindMissing();
        }
        return _font;
    }

    /// <summary>
    /// How far a character moves the pen at <paramref name="size"/> pixels, as raylib measures and draws it (the
    /// spacing between characters not included).
    /// </summary>
    public unsafe float Advance(int codepoint, float size)
    {
        Font font = Get();
        if (!_advances.TryGetValue(codepoint, out float advance))
        {
            int index = Raylib.GetGlyphIndex(font, codepoint);
            GlyphInfo g = font.Glyphs[index];
            advance = g.AdvanceX > 0 ? g.AdvanceX : font.Recs[index].Width + g.OffsetX;
            _advances[codepoint] = advance;
        }
        return font.BaseSize > 0 ? advance * size / font.BaseSize : 0f;
    }

    /// <summary>The text with every character the font cannot draw replaced by a box.</summary>
    public string Displayable(string text)
    {
        Get();
        if (_missing.Count == 0) return text;
        StringBuilder? sb = null;
        int i = 0;
        foreach (Rune r in text.EnumerateRunes())
        {
            if (_missing.Contains(r.Value))
            {
                sb ??= new StringBuilder(text, 0, i, text.Length);
                sb.Append(FALLBACK);
            }
            else
            {
                sb?.Append(r.ToString());
            }
            i += r.Utf16SequenceLength;
        }
        return sb?.ToString() ?? text;
    }

    // raylib bakes an empty glyph with no advance for a character the font lacks.
    private unsafe void FindMissing()
    {
        _missing.Clear();
        if (_font.Glyphs == null) return;
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            GlyphInfo g = _font.Glyphs[i];
            if (g.AdvanceX == 0 && !Rune.IsWhiteSpace(new Rune(g.Value)) && g.Value > 0x20) _missing.Add(g.Value);
        }
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
