using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.UI;

/// <summary>
/// Where Japanese lines may break: the phrase boundaries of a <see cref="PhraseSegmenter"/> whose model is read
/// from a file the first time a text asks, and kept for each text seen, so a text laid out again (another width,
/// another size, a new frame after a change) is not segmented again. A model that is missing or damaged is
/// reported once in the log; texts then have no phrase boundaries and break between any two characters.
/// Used from the thread that lays texts out.
/// </summary>
public sealed class PhraseBreaks
{
    /// <summary>Where the Japanese model lies in the assets folder.</summary>
    public const string MODEL_FILE = "budoux/ja.json";

    /// <summary>Texts whose boundaries are kept; past this many the cache starts again, so typing cannot grow it.</summary>
    public const int MAX_CACHED_TEXTS = 1024;

    private readonly string? _file;
    private readonly ILog? _log;
    private PhraseSegmenter? _segmenter;
    private bool _loaded;
    private readonly Dictionary<string, int[]> _cache = new(StringComparer.Ordinal);

    /// <summary>Phrase boundaries from the model in <paramref name="modelFile"/>, read when first needed.</summary>
    public PhraseBreaks(string modelFile, ILog log)
    {
        _file = modelFile;
        _log = log;
    }

    private PhraseBreaks(PhraseSegmenter? segmenter)
    {
        _segmenter = segmenter;
        _loaded = true;
    }

    /// <summary>No phrase boundaries: lines break between any two characters.</summary>
    public static PhraseBreaks None() => new(null);

    /// <summary>The model of the assets folder <paramref name="assetsRoot"/>.</summary>
    public static PhraseBreaks InAssets(string assetsRoot, ILog log) => new(Path.Combine(assetsRoot, MODEL_FILE), log);

    /// <summary>Whether a model is in use (reading it first if that has not been tried yet).</summary>
    public bool available => Segmenter() != null;

    /// <summary>The UTF-16 offsets in <paramref name="text"/> where a phrase ends and the next begins.</summary>
    public int[] Boundaries(string text)
    {
        PhraseSegmenter? segmenter = Segmenter();
        if (segmenter == null || text.Length < 2) return [];
        if (_cache.TryGetValue(text, out int[]? cuts)) return cuts;
        if (_cache.Count >= MAX_CACHED_TEXTS) _cache.Clear();
        cuts = segmenter.Boundaries(text);
        _cache[text] = cuts;
        return cuts;
    }

    private PhraseSegmenter? Segmenter()
    {
        if (_loaded) return _segmenter;
        _loaded = true;
        try
        {
            _segmenter = PhraseSegmenter.Parse(File.ReadAllText(_file!));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or NotSupportedException)
        {
            _log!.Write(LogLevel.Warning, $"The phrase model {_file} could not be read ({e.Message}): Japanese lines break between any two characters.");
        }
        return _segmenter;
    }
}
