using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pawbloom.Rendering;

/// <summary>
/// Whether a cached layer must be drawn again: this frame's draw list against the one the layer was last drawn
/// from, call by call, with the window size and a stamp of the pictures and font atlases the calls sample (a
/// texture id can come back for another picture once one is unloaded, so ids alone do not say the pixels are the
/// same). What the list would draw differently cannot slip through: every argument that reaches raylib is compared.
/// </summary>
public sealed class LayerCheck
{
    private readonly List<DrawCommand> _last = new();
    private int _width = -1, _height = -1;
    private long _stamp = long.MinValue;
    private bool _valid;

    /// <summary>Times the layer had to be drawn again.</summary>
    public int redraws { get; private set; }

    /// <summary>Frames looked at.</summary>
    public int frames { get; private set; }

    /// <summary>
    /// True when <paramref name="commands"/> differ from the last drawn ones (or nothing was drawn yet); the new
    /// list is then kept and counted as a redraw.
    /// </summary>
    public bool Changed(ReadOnlySpan<DrawCommand> commands, int width, int height, long stamp)
    {
        frames++;
        firstDifference = -1;
        if (_valid && width == _width && height == _height && stamp == _stamp)
        {
            firstDifference = FirstDifference(commands, CollectionsMarshal.AsSpan(_last));
            if (firstDifference < 0) return false;
        }
        _last.Clear();
        foreach (ref readonly DrawCommand c in commands) _last.Add(c);
        _width = width;
        _height = height;
        _stamp = stamp;
        _valid = true;
        redraws++;
        return true;
    }

    /// <summary>The layer's pixels are gone (its target was lost or remade): the next frame draws it again.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>
    /// Of the last <see cref="Changed"/> that compared calls, the first call that differed (-1 when none did, or when
    /// the window, the stamp or a lost target made the redraw): tells which part of the interface moved.
    /// </summary>
    public int firstDifference { get; private set; } = -1;

    /// <summary>The first call of <paramref name="a"/> that differs from <paramref name="b"/>'s, or -1 when the two draw the same.</summary>
    public static int FirstDifference(ReadOnlySpan<DrawCommand> a, ReadOnlySpan<DrawCommand> b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
            if (!Same(in a[i], in b[i])) return i;
        return a.Length == b.Length ? -1 : n;
    }

    // Every argument the call hands to raylib; meshes by their buffers and kind (a list worked out without GL has no buffers).
    private static bool Same(in DrawCommand a, in DrawCommand b)
    {
        if (a.op != b.op || !Same(a.color, b.color) || !Same(a.rect, b.rect)) return false;
        switch (a.op)
        {
            case DrawOp.Texture:
                return Same(a.source, b.source) && a.texture.Id == b.texture.Id && a.texture.Width == b.texture.Width && a.texture.Height == b.texture.Height;
            case DrawOp.RectLines:
                return a.lineWidth == b.lineWidth;
            case DrawOp.RectRounded:
                return a.roundness == b.roundness && a.segments == b.segments;
            case DrawOp.RectRoundedLines:
                return a.roundness == b.roundness && a.segments == b.segments && a.lineWidth == b.lineWidth;
            case DrawOp.Text:
                return a.font.Texture.Id == b.font.Texture.Id && a.font.GlyphCount == b.font.GlyphCount && a.position.Equals(b.position)
                    && a.fontSize == b.fontSize && a.spacing == b.spacing && string.Equals(a.text, b.text, StringComparison.Ordinal);
            case DrawOp.Clear or DrawOp.Rect or DrawOp.BeginScissor or DrawOp.EndScissor or DrawOp.FlushBatch:
                return true;
            case DrawOp.BlendMode:
                return a.location == b.location;
            case DrawOp.EndBlendMode or DrawOp.EndMode3D or DrawOp.EndTextureMode:
                return true;
            case DrawOp.BeginMode3D:
                return a.camera.Position.Equals(b.camera.Position) && a.camera.Target.Equals(b.camera.Target) && a.camera.Up.Equals(b.camera.Up)
                    && a.camera.FovY == b.camera.FovY && a.camera.Projection == b.camera.Projection && a.size.Equals(b.size);
            case DrawOp.BackfaceCulling or DrawOp.CullFront or DrawOp.DepthMask:
                return a.enable == b.enable;
            case DrawOp.ShaderFloat or DrawOp.ShaderVec3:
                return a.shader.Id == b.shader.Id && a.location == b.location && a.shaderValue.Equals(b.shaderValue);
            case DrawOp.Mesh:
                return a.mesh.VaoId == b.mesh.VaoId && a.mesh.VertexCount == b.mesh.VertexCount && string.Equals(a.meshKind, b.meshKind, StringComparison.Ordinal)
                    && a.material.Shader.Id == b.material.Shader.Id && a.transform.Equals(b.transform);
            default:
                // Anything else (billboards, targets, layers) is not kept in a layer: treated as changed.
                return false;
        }
    }

    // raylib's structs have only ValueType.Equals, which boxes both sides (and reads a Rectangle's floats through
    // reflection): a few hundred bytes per call compared, every frame. Field by field, with float.Equals as it had.
    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static bool Same(Rectangle a, Rectangle b) =>
        a.X.Equals(b.X) && a.Y.Equals(b.Y) && a.Width.Equals(b.Width) && a.Height.Equals(b.Height);
}
