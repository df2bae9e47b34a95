using System.Collections.Concurrent;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Raylib_cs;

namespace Pawbloom.Desktop;

/// <summary>
/// Screen reads asked for during a frame are answered through <see cref="Fulfil"/>, which the host calls once the
/// frame, interface included (but the canvases left out of captures), is drawn and before it is shown. Only the
/// read of the pixels happens there; the PNG is encoded off the frame thread (tens of milliseconds for a full
/// window), and the answer goes out on the frame thread at a later <see cref="Fulfil"/>.
/// </summary>
public sealed unsafe class RaylibScreenCapture : IScreenCapture
{
    private readonly ILog _log;
    private readonly List<(GuiRect? rect, Action<byte[]?> done)> _pending = new();
    private readonly ConcurrentQueue<(Action<byte[]?> done, byte[]? png)> _finished = new();

    public RaylibScreenCapture(ILog log) => _log = log;

    public void Request(GuiRect? rect, Action<byte[]?> done) => _pending.Add((rect, done));

    /// <summary>A read was asked for that the next <see cref="Fulfil"/> answers: the frame for it is to be drawn first.</summary>
    public bool hasPending => _pending.Count > 0;

    public void Fulfil()
    {
        while (_finished.TryDequeue(out (Action<byte[]?> done, byte[]? png) answer))
        {
            if (answer.png == null) _log.Write(LogLevel.Warning, "Screen capture: the screen could not be read.");
            answer.done(answer.png);
        }
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        Rlgl.DrawRenderBatchActive(); // draws are batched until the end of the frame
        Image screen = Raylib.LoadImageFromScreen();
        // The encoders are plain CPU work on an image of their own, so they may run on the thread pool.
        _ = Task.Run(() =>
        {
            try
            {
                foreach ((GuiRect? rect, Action<byte[]?> done) in batch)
                {
                    byte[]? png = null;
                    try
                    {
                        png = screen.Width > 0 && screen.Height > 0 ? Encode(screen, rect) : null;
                    }
                    finally
                    {
                        _finished.Enqueue((done, png));
                    }
                }
            }
            finally
            {
                Raylib.UnloadImage(screen);
            }
        });
    }

    private static byte[]? Encode(Image screen, GuiRect? rect)
    {
        if (rect is not { } r) return Export(screen);
        // Kept inside the screen: a rectangle partly off it captures the part that is on it.
        int x0 = Math.Clamp((int)r.x, 0, screen.Width), y0 = Math.Clamp((int)r.y, 0, screen.Height);
        int x1 = Math.Clamp((int)r.x + (int)r.width, 0, screen.Width), y1 = Math.Clamp((int)r.y + (int)r.height, 0, screen.Height);
        if (x1 <= x0 || y1 <= y0) return null;
        Image part = Raylib.ImageFromImage(screen, new Rectangle(x0, y0, x1 - x0, y1 - y0));
        try
        {
            // Opaque RGB, as the photo has no use for alpha.
            Raylib.ImageFormat(ref part, PixelFormat.UncompressedR8G8B8);
            return Export(part);
        }
        finally
        {
            Raylib.UnloadImage(part);
        }
    }

    private static byte[]? Export(Image image)
    {
        int size = 0;
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        byte* data = Raylib.ExportImageToMemory(image, type, &size);
        if (data == null || size <= 0) return null;
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
