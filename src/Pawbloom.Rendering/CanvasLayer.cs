using Raylib_cs;

namespace Pawbloom.Rendering;

/// <summary>
/// The interface drawn into a texture of the window's size and laid over the scene, drawn into it again only when
/// its draw list differs from the one it holds (<see cref="LayerCheck"/>). The texture keeps premultiplied colour,
/// so laying it over the scene gives the colours that drawing each graphic straight onto the scene gives (to the
/// rounding of 8-bit blending: at most 2 in a channel where translucent graphics lie on one another), with
/// nothing blended twice. Where no target can be made, the interface is drawn straight every frame.
/// </summary>
public sealed class CanvasLayer : IDisposable
{
    private readonly LayerCheck _check = new();
    private RenderTexture2D _target;
    private bool _failed;

    /// <summary>Times the layer was drawn again, and frames composed with it.</summary>
    public int redraws => _check.redraws;

    public int frames => _check.frames;

    /// <summary>Whether the last <see cref="Compose"/> drew the layer again, and the first call that differed (-1: none, or not the calls).</summary>
    public bool redrawn { get; private set; }

    public int firstDifference => _check.firstDifference;

    /// <summary>False once no target could be made: the interface is then drawn straight.</summary>
    public bool available => !_failed;

    /// <summary>
    /// Puts into <paramref name="output"/> what shows <paramref name="canvas"/> over the scene this frame: the
    /// layer drawn again first when the list, the window size or <paramref name="stamp"/> (the pictures and atlases
    /// sampled) changed, then the layer laid over the scene. False when no layer can be had (nothing is added).
    /// </summary>
    public bool Compose(DrawList canvas, DrawList output, int width, int height, long stamp)
    {
        redrawn = false;
        if (_failed || width <= 0 || height <= 0) return false;
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Unload();
            if (!Load(width, height))
            {
                _failed = true;
                return false;
            }
            _check.Invalidate();
        }
        if (_check.Changed(canvas.commands, width, height, stamp))
        {
            redrawn = true;
            output.BeginTextureMode(_target);
            output.ClearBackground(new Color(0, 0, 0, 0));
            output.BlendMode(BlendMode.CustomSeparate);
            output.AddRange(canvas);
            output.EndBlendMode();
            output.EndTextureMode();
            FindRuns(canvas.commands, height);
        }
        output.BlendMode(BlendMode.AlphaPremultiply);
        if (_shader.Id != 0) output.BeginShader(_shader);
        // Only the strips of rows the interface reaches are laid over: the empty middle of the room costs nothing.
        // A target's rows run bottom up.
        for (int i = 0; i < _runs.Count; i++)
        {
            (int y0, int y1) = _runs[i];
            output.Texture(_target.Texture, new Rectangle(0, height - y1, width, -(y1 - y0)), new Rectangle(0, y0, width, y1 - y0), Color.White);
        }
        if (_shader.Id != 0) output.EndShader();
        output.EndBlendMode();
        return true;
    }

    /// <summary>Height in window pixels of the strips the layer is laid over in.</summary>
    public const int STRIP = 16;

    private readonly List<(int y0, int y1)> _runs = new();
    private bool[] _rows = Array.Empty<bool>();

    // The runs of strips that anything in the list can touch, from each call's rectangle or text line.
    private void FindRuns(ReadOnlySpan<DrawCommand> commands, int height)
    {
        int strips = (height + STRIP - 1) / STRIP;
        if (_rows.Length != strips) _rows = new bool[strips];
        else Array.Clear(_rows);
        foreach (ref readonly DrawCommand c in commands)
        {
            float top, bottom;
            switch (c.op)
            {
                case DrawOp.Text:
                    // Glyphs reach a little past the font size (descenders, accents).
                    top = c.position.Y - c.fontSize * 0.5f;
                    bottom = c.position.Y + c.fontSize * 1.5f;
                    break;
                case DrawOp.Rect or DrawOp.RectRounded or DrawOp.Texture or DrawOp.RectLines or DrawOp.RectRoundedLines:
                    top = c.rect.Y - c.lineWidth - 2f;
                    bottom = c.rect.Y + c.rect.Height + c.lineWidth + 2f;
                    break;
                default:
                    continue;
            }
            int a = Math.Clamp((int)MathF.Floor(top / STRIP), 0, strips), b = Math.Clamp((int)MathF.Ceiling(bottom / STRIP), 0, strips);
            for (int k = a; k < b; k++) _rows[k] = true;
        }
        _runs.Clear();
        for (int k = 0; k < strips; k++)
        {
            if (!_rows[k]) continue;
            int start = k;
            while (k < strips && _rows[k]) k++;
            _runs.Add((start * STRIP, Math.Min(height, k * STRIP)));
        }
    }

    // The layer is the window's size and laid over it from the corner, so each pixel's own position is its texel: a
    // fetch by position skips the filtering that a software renderer pays for per pixel (the same colours: a texel
    // sampled at its centre is itself).
    /// <summary>raylib's own vertex stage for textured quads, for the shaders that lay a layer down.</summary>
    internal const string VERTEX_SHADER = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0);
        }
        """;

    private Shader _shader;

    private bool Load(int width, int height)
    {
        _target = Raylib.LoadRenderTexture(width, height);
        if (_shader.Id == 0)
        {
            _shader = Raylib.LoadShaderFromMemory(VERTEX_SHADER, FragmentShader);
            // A shader that did not build comes back as raylib's default: the layer is then laid with it, filtered.
            if (_shader.Id == Rlgl.GetShaderIdDefault()) _shader = default;
        }
        return _target.Id != 0;
    }

    private void Unload()
    {
        if (_target.Id == 0) return;
        Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    /// <summary>Draws the layer again at the next <see cref="Compose"/> although nothing changed.</summary>
    public void Invalidate() => _check.Invalidate();

    public void Dispose()
    {
        Unload();
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _shader = default;
    }
}
