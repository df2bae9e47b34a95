using Raylib_cs;

namespace Pawbloom.Rendering;

/// <summary>
/// The interface drawn into a texture of the window's size and laid over the scene, drawn into it again only when
/// its draw list differs from the one it holds (<see cref="LayerCheck"/>). The texture keeps premultiplied colour
/// in half floats, so laying it over the scene gives the colours that drawing each graphic straight onto the
/// scene gives, with nothing blended twice. Where half-float targets are missing, an 8-bit one is used; where no
/// target can be made, the interface is drawn straight every frame.
/// </summary>
public sealed class CanvasLayer : IDisposable
{
    private readonly LayerCheck _check = new();
    private RenderTexture2D _target;
    private bool _floatTarget;
    private bool _failed;

    /// <summary>Times the layer was drawn again, and frames composed with it.</summary>
    public int redraws => _check.redraws;

    public int frames => _check.frames;

    /// <summary>False once no target could be made: the interface is then drawn straight.</summary>
    public bool available => !_failed;

    /// <summary>Whether the layer holds half floats (else 8 bits a channel).</summary>
    public bool floatTarget => _floatTarget;

    /// <summary>
    /// Puts into <paramref name="output"/> what shows <paramref name="canvas"/> over the scene this frame: the
    /// layer drawn again first when the list, the window size or <paramref name="stamp"/> (the pictures and atlases
    /// sampled) changed, then the layer laid over the scene. False when no layer can be had (nothing is added).
    /// </summary>
    public bool Compose(DrawList canvas, DrawList output, int width, int height, long stamp)
    {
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
            output.BeginTextureMode(_target);
            output.ClearBackground(new Color(0, 0, 0, 0));
            output.BlendMode(BlendMode.CustomSeparate);
            output.AddRange(canvas);
            output.EndBlendMode();
            output.EndTextureMode();
        }
        output.BlendMode(BlendMode.AlphaPremultiply);
        // A target's rows run bottom up.
        output.Texture(_target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Color.White);
        output.EndBlendMode();
        return true;
    }

    private unsafe bool Load(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo != 0)
        {
            uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR16G16B16A16, 1);
            if (tex != 0)
            {
                Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
                if (Rlgl.FramebufferComplete(fbo))
                {
                    _target = new RenderTexture2D
                    {
                        Id = fbo,
                        Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 },
                    };
                    _floatTarget = true;
                    return true;
                }
                Rlgl.UnloadTexture(tex);
            }
            Rlgl.UnloadFramebuffer(fbo);
        }
        _target = Raylib.LoadRenderTexture(width, height);
        _floatTarget = false;
        return _target.Id != 0;
    }

    private void Unload()
    {
        if (_target.Id == 0) return;
        if (_floatTarget)
        {
            Rlgl.UnloadFramebuffer(_target.Id);
            Rlgl.UnloadTexture(_target.Texture.Id);
        }
        else
        {
            Raylib.UnloadRenderTexture(_target);
        }
        _target = default;
    }

    public void Dispose() => Unload();
}
