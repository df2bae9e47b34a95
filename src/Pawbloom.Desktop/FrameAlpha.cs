using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pawbloom.Desktop;

/// <summary>
/// The frame just drawn, with its alpha, as the desktop figure's outline is made from it: 8-bit RGBA, top row
/// first. raylib's LoadImageFromScreen sets every pixel's alpha to 255, so the back buffer is read here with
/// glReadPixels, after the batched draws and before EndDrawing swaps it away. The window must have been opened
/// with a transparent framebuffer, or its alpha is 255 everywhere all the same. One buffer, kept between frames.
/// </summary>
public sealed class FrameAlpha
{
    private const uint GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401, GL_PACK_ALIGNMENT = 0x0D05;

    private byte[] _pixels = Array.Empty<byte>();
    private byte[] _row = Array.Empty<byte>();

    /// <summary>The <paramref name="width"/> × <paramref name="height"/> pixels of the frame being drawn, top row first.</summary>
    public ReadOnlySpan<byte> Read(int width, int height)
    {
        int stride = width * 4, size = stride * height;
        _width = width;
        _height = height;
        if (_pixels.Length < size) _pixels = new byte[size];
        if (_row.Length < stride) _row = new byte[stride];
        Rlgl.DrawRenderBatchActive(); // draws are batched until the end of the frame
        glPixelStorei(GL_PACK_ALIGNMENT, 4);
        unsafe
        {
            fixed (byte* p = _pixels) glReadPixels(0, 0, width, height, GL_RGBA, GL_UNSIGNED_BYTE, p);
        }
        // GL hands the bottom row first.
        Span<byte> pixels = _pixels.AsSpan(0, size);
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            Span<byte> a = pixels.Slice(top * stride, stride), b = pixels.Slice(bottom * stride, stride);
            a.CopyTo(_row);
            b.CopyTo(a);
            _row.AsSpan(0, stride).CopyTo(b);
        }
        return pixels;
    }

    private int _width, _height;

    /// <summary>Whether the last frame read drew something at window pixel (<paramref name="x"/>, <paramref name="y"/>), counted from the top left.</summary>
    public bool Drawn(int x, int y) =>
        x >= 0 && y >= 0 && x < _width && y < _height && _pixels[(y * _width + x) * 4 + 3] > Pawbloom.Platform.SilhouetteBands.ALPHA_THRESHOLD;

    [DllImport("libGL.so.1")]
    private static extern unsafe void glReadPixels(int x, int y, int width, int height, uint format, uint type, byte* data);

    [DllImport("libGL.so.1")]
    private static extern void glPixelStorei(uint name, int value);
}
