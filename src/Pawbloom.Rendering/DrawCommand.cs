using System.Numerics;
using Raylib_cs;

namespace Pawbloom.Rendering;

/// <summary>
/// One call a renderer hands to raylib, with every argument it passes. Only the fields its <see cref="op"/> uses
/// are set (see <see cref="DrawOp"/>); the rest keep their defaults.
/// </summary>
public struct DrawCommand
{
    public DrawOp op;
    public Color color;
    /// <summary>Image, texture destination or scissor rectangle, in window pixels.</summary>
    public Rectangle rect;
    /// <summary>The part of <see cref="texture"/> drawn.</summary>
    public Rectangle source;
    /// <summary>A mesh's model matrix as raylib takes it (transposed from System.Numerics' row-vector form).</summary>
    public Matrix4x4 transform;
    public Mesh mesh;
    /// <summary>Which of the renderer's meshes <see cref="mesh"/> is ("sphere 16x24", "cube", "shadow"…).</summary>
    public string? meshKind;
    public Material material;
    public Texture2D texture;
    public RenderTexture2D target;
    public Camera3D camera;
    public Shader shader;
    public int location;
    /// <summary>The uniform's value (x alone for a float).</summary>
    public Vector3 shaderValue;
    /// <summary>A billboard's centre in raylib's world.</summary>
    public Vector3 worldPosition;
    public Vector2 size;
    public Vector2 origin;
    public float rotation;
    public float roundness;
    public int segments;
    public float lineWidth;
    public bool enable;
    public Font font;
    public string? text;
    /// <summary>A text's top-left corner in window pixels.</summary>
    public Vector2 position;
    public float fontSize;
    public float spacing;
}
