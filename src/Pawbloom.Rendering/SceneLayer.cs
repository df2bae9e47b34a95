using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pawbloom.Rendering;

/// <summary>What a frame does with the still layer.</summary>
public enum SceneLayerUse : byte
{
    /// <summary>The whole scene is drawn as it always was: no layer, or its still part has just changed.</summary>
    None,
    /// <summary>The layer holds this frame's still part: it is laid down and only the rest is drawn over it.</summary>
    Kept,
    /// <summary>The still part changed a frame ago and held since: it is drawn into the layer again, then laid down.</summary>
    Redrawn,
}

/// <summary>
/// The still part of the 3D scene (the meshes that have not moved for a while, seen from a camera that has not
/// moved) drawn once into a colour and a depth texture, and laid down again each frame, colour and depth both,
/// before the moving meshes are drawn over it: they are then hidden behind a sofa exactly as if it had been drawn
/// with them. Which calls the still part takes is compared call by call with those the layer holds, so a moved
/// camera, a resized window, a light that changed or a still mesh added, moved or taken away always draws it again.
/// A still part that changed in this frame is drawn the old way, straight, until it holds for a frame: a camera on
/// the move costs nothing more than it did. Where no depth texture can be had, the scene is always drawn straight.
/// </summary>
public sealed class SceneLayer : IDisposable
{
    // The layer's own colour and depth, texel for texel: the layer covers its target from the corner, so the pixel's
    // own position is the texel's (a fetch by position skips the filtering a software renderer pays for per pixel).
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        out vec4 finalColor;
        void main()
        {
            ivec2 texel = ivec2(gl_FragCoord.xy);
            finalColor = texelFetch(texture0, texel, 0);
            gl_FragDepth = texelFetch(depthTexture, texel, 0).r;
        }
        """;

    private readonly bool _gl;
    private readonly List<DrawCommand> _held = new();
    private readonly List<DrawCommand> _previous = new();
    private bool _heldValid, _previousValid;
    private int _heldWidth = -1, _heldHeight = -1, _previousWidth = -1, _previousHeight = -1;
    private RenderTexture2D _target;
    private Shader _shader;
    private int _depthLoc = -1;
    private bool _failed;

    public SceneLayer(bool gl) => _gl = gl;

    /// <summary>Times the layer was drawn again; frames laid over with it (kept or drawn again); frames drawn straight while its still part changed.</summary>
    public int redraws { get; private set; }

    public int frames { get; private set; }

    public int straightFrames { get; private set; }

    /// <summary>Colour and depth targets made so far (one per window size the layer was drawn at).</summary>
    public int targetsMade { get; private set; }

    /// <summary>False once no colour and depth target could be made: the scene is then drawn straight.</summary>
    public bool available => !_failed;

    /// <summary>What went wrong when <see cref="available"/> turned false.</summary>
    public string? failure { get; private set; }

    /// <summary>The layer's target (colour and depth textures).</summary>
    public RenderTexture2D target => _target;

    public Shader shader => _shader;

    public int depthLocation => _depthLoc;

    /// <summary>
    /// Looks at this frame's still part (<paramref name="still"/>, every call that would draw it into a target of
    /// <paramref name="width"/> × <paramref name="height"/>) and says what to do with it.
    /// </summary>
    public SceneLayerUse Prepare(ReadOnlySpan<DrawCommand> still, int width, int height)
    {
        if (_failed || width <= 0 || height <= 0) return SceneLayerUse.None;
        if (_heldValid && width == _heldWidth && height == _heldHeight && LayerCheck.FirstDifference(still, CollectionsMarshal.AsSpan(_held)) < 0)
        {
            frames++;
            return SceneLayerUse.Kept;
        }
        bool settled = _previousValid && width == _previousWidth && height == _previousHeight
            && LayerCheck.FirstDifference(still, CollectionsMarshal.AsSpan(_previous)) < 0;
        Keep(_previous, still);
        _previousValid = true;
        _previousWidth = width;
        _previousHeight = height;
        // A window being dragged to a new size every frame makes no target for each size on the way.
        if (!settled || !EnsureTarget(width, height))
        {
            straightFrames++;
            return SceneLayerUse.None;
        }
        Keep(_held, still);
        _heldValid = true;
        _heldWidth = width;
        _heldHeight = height;
        redraws++;
        frames++;
        return SceneLayerUse.Redrawn;
    }

    private static void Keep(List<DrawCommand> into, ReadOnlySpan<DrawCommand> from)
    {
        into.Clear();
        foreach (ref readonly DrawCommand c in from) into.Add(c);
    }

    /// <summary>The layer's pixels are gone or stale: the next frame that can use it draws it again.</summary>
    public void Invalidate() => _heldValid = false;

    private bool EnsureTarget(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return true;
        Unload();
        _heldValid = false;
        targetsMade++;
        if (!_gl)
        {
            // Lists are worked out but never submitted: a stand-in target names the layer in them.
            _target = new RenderTexture2D { Id = 1, Texture = new Texture2D { Id = 1, Width = width, Height = height }, Depth = new Texture2D { Id = 2, Width = width, Height = height } };
            return true;
        }
        if (_shader.Id == 0)
        {
            _shader = Raylib.LoadShaderFromMemory(CanvasLayer.VERTEX_SHADER, FragmentShader);
            _depthLoc = Raylib.GetShaderLocation(_shader, "depthTexture");
            if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault() || _depthLoc < 0) return Fail("its shader did not build");
        }
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Fail("no framebuffer");
        unsafe
        {
            uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            uint depth = Rlgl.LoadTextureDepth(width, height, false);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            _target = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
            };
            if (color == 0 || depth == 0 || !Rlgl.FramebufferComplete(fbo)) return Fail("no depth texture to draw into");
        }
        // Laid down texel for texel: no filtering may blend a wall into the floor.
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        return true;
    }

    private bool Fail(string why)
    {
        Unload();
        _failed = true;
        failure = why;
        return false;
    }

    private void Unload()
    {
        if (_target.Id == 0) return;
        if (_gl) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    public void Dispose()
    {
        Unload();
        if (_gl && _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_shader);
        _shader = default;
    }

    /// <summary>Lays the layer's colour and depth over <paramref name="dest"/> of the current target (see <see cref="DrawOp.LayerWithDepth"/>).</summary>
    public static void Submit(in DrawCommand c)
    {
        Rlgl.DrawRenderBatchActive();
        // Its colour replaces what is there, as the meshes' would; depth is written only while the test is on.
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        Raylib.BeginShaderMode(c.shader);
        Raylib.SetShaderValueTexture(c.shader, c.location, c.target.Depth);
        Raylib.DrawTexturePro(c.target.Texture, c.source, c.rect, Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }
}
