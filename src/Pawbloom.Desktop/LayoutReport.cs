using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Ports;
using Pawbloom.Rendering;
using Raylib_cs;
using Pawbloom.Game.Ads;

namespace Pawbloom.Desktop;

/// <summary>
/// For checks of the real picture (<c>--layout-report FILE</c>): every screen the window comes to rest on is written
/// as one line of JSON to FILE — the window's size, the part of it the picture fills (outside are the letterbox
/// bars), the advert strip, and every text and control as drawn, in window pixels, with its size and its canvas's
/// sorting order — and the frame itself beside it, as FILE-N.png. A screen is at rest once it has drawn the same
/// texts and controls in the same places for <see cref="SETTLED_FRAMES"/> frames in a row; each is written once. Its picture is "frame" in the line.
/// </summary>
public sealed class LayoutReport
{
    public const int SETTLED_FRAMES = 10;

    private readonly string _file;
    private readonly ILog _log;
    private string _last = "";
    private int _still;
    private int _written;

    public LayoutReport(string file, ILog log)
    {
        _file = Path.GetFullPath(file);
        _log = log;
        string? dir = Path.GetDirectoryName(_file);
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(_file, "");
    }

    /// <summary>Called once a frame after the interface is drawn (and before the frame is shown).</summary>
    public void Observe(Runtime runtime, CanvasRenderer canvas, int width, int height)
    {
        string now = Describe(runtime, canvas, width, height);
        if (now != _last)
        {
            _last = now;
            _still = 1;
            return;
        }
        if (++_still != SETTLED_FRAMES) return;
        string picture = $"{_file}-{_written.ToString(CultureInfo.InvariantCulture)}.png";
        _written++;
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, picture);
        Raylib.UnloadImage(image);
        if (!saved) _log.Write(LogLevel.Warning, $"Layout report: the picture {picture} could not be saved.");
        File.AppendAllText(_file, now[..^1] + $",\"frame\":{JsonSerializer.Serialize(saved ? picture : null)}}}\n");
    }

    private static string Describe(Runtime runtime, CanvasRenderer canvas, int width, int height)
    {
        var reference = new Vector2(Canvas.REFERENCE_WIDTH, Canvas.REFERENCE_HEIGHT);
        (float scale, Vector2 offset) = Canvas.Fit(width, height, reference);
        var json = new StringBuilder();
        json.Append("{\"window\":[").Append(width).Append(',').Append(height).Append("],\"picture\":")
            .Append(Rect(new Rectangle(offset.X, offset.Y, reference.X * scale, reference.Y * scale)));
        json.Append(",\"banner\":");
        GameObject? strip = (runtime.ads as HouseAds)?.bannerViews.FirstOrDefault(b => b.activeInHierarchy)?.transform.Find("Strip")?.gameObject;
        if (strip?.GetComponent<RectTransform>() is { } rt)
        {
            (Vector2 min, Vector2 max) = rt.canvasRect;
            Vector2 a = Canvas.CanvasToScreen(new Vector2(min.X, max.Y), width, height, reference);
            Vector2 b = Canvas.CanvasToScreen(new Vector2(max.X, min.Y), width, height, reference);
            json.Append(Rect(new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y)));
        }
        else
        {
            json.Append("null");
        }
        json.Append(",\"bannerOrder\":").Append(HouseAds.BANNER_SORTING_ORDER);
        json.Append(",\"texts\":[");
        for (int i = 0; i < canvas.drawnTexts.Count; i++)
        {
            CanvasRenderer.DrawnText t = canvas.drawnTexts[i];
            if (i > 0) json.Append(',');
            json.Append("{\"text\":").Append(JsonSerializer.Serialize(t.text)).Append(",\"size\":").Append(t.size.ToString("F2", CultureInfo.InvariantCulture))
                .Append(",\"rect\":").Append(Rect(t.bounds)).Append(",\"order\":").Append(t.sortingOrder)
                .Append(",\"box\":").Append(Rect(t.box)).Append(",\"lines\":").Append(Rect(t.unmasked)).Append(",\"cut\":").Append(t.cut ? "true" : "false").Append('}');
        }
        json.Append("],\"controls\":[");
        for (int i = 0; i < canvas.drawnControls.Count; i++)
        {
            CanvasRenderer.DrawnControl c = canvas.drawnControls[i];
            if (i > 0) json.Append(',');
            json.Append("{\"name\":").Append(JsonSerializer.Serialize(c.name)).Append(",\"rect\":").Append(Rect(c.bounds)).Append(",\"order\":").Append(c.sortingOrder).Append('}');
        }
        json.Append("]}");
        return json.ToString();
    }

    private static string Rect(Rectangle r) => string.Create(CultureInfo.InvariantCulture, $"[{r.X:F1},{r.Y:F1},{r.Width:F1},{r.Height:F1}]");
}
