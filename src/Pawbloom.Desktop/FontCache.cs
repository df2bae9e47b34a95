using System.Text;
using Raylib_cs;

namespace Pawbloom.Desktop;

/// <summary>
/// The game's font, baked only for the characters that have been drawn. A text with a character not yet
/// baked (a typed name can hold anything) rebuilds the atlas with it before the frame draws it.
/// </summary>
public sealed class FontCache : IDisposable
{
    public const int BAKE_SIZE = 64;

    private readonly string _file;
    private readonly HashSet<int> _codepoints = new();
    private readonly HashSet<int> _missing = new();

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
    }

    public int bakedGlyphs => _codepoints.Count;

    /// <summary>Makes sure every character of <paramref name="text"/> will be in the atlas.</summary>
    public void Require(string text)
    {
        foreach (Rune r in text.EnumerateRunes())
        {
            if (r.Value < 0x20) continue;
            if (_codepoints.Add(r.Value)) _dirty = true;
        }
    }

    public Font Get()
    {
        if (_dirty || !_loaded)
        {
            if (_loaded) Raylib.UnloadFont(_font);
            int[] points = _codepoints.ToArray();
            _font = File.Exists(_file) ? Raylib.LoadFontEx(_file, BAKE_SIZE, points, points.Length) : Raylib.GetFontDefault();
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            _loaded = true;
            _dirty = false;
            FindMissing();
        }
        return _font;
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
