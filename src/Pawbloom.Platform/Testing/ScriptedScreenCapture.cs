using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Adapters;

namespace Pawbloom.Platform.Testing;

/// <summary>
/// The headless screen: answers every request at once with a small valid PNG (the rectangle's size, or a
/// fixed screen size), or with null while <see cref="fail"/> is set. Counts what was asked.
/// </summary>
public sealed class ScriptedScreenCapture : IScreenCapture
{
    public const int SCREEN_WIDTH = 9;
    public const int SCREEN_HEIGHT = 16;

    /// <summary>True: requests are answered as a failed read.</summary>
    public bool fail { get; set; }

    /// <summary>The colour of the next picture; tests change it to tell one photo from the next.</summary>
    public (byte r, byte g, byte b) colour { get; set; } = (200, 160, 120);

    public List<GuiRect?> requests { get; } = new();

    public void Request(GuiRect? rect, Action<byte[]?> done)
    {
        requests.Add(rect);
        if (fail)
        {
            done(null);
            return;
        }
        int w = rect is { } r ? Math.Max(1, (int)r.width) : SCREEN_WIDTH;
        int h = rect is { } q ? Math.Max(1, (int)q.height) : SCREEN_HEIGHT;
        done(PngWriter.Solid(w, h, colour.r, colour.g, colour.b));
    }
}
