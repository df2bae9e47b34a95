/*
 * Records draw calls as plain values and replays them against raylib later. Each recording method
 * packs its arguments into one DrawCommand and appends it; the public Submit walks the list front
 * to back, and the private one unpacks each command into its call. Some fields are borrowed for
 * another meaning (size for clip planes, location for a blend mode), so a recording method and its
 * case in Submit must change together. Nothing checks that Begin and End calls pair up; the caller
 * must record them in a valid order. Submit leaves the list filled, so Clear has to run before a
 * new frame is recorded.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pawbloom.Rendering;

/// <summary>
/// A frame's raylib calls, in order. The renderers first work out what to draw into one of these (managed work
/// only), then <see cref="Submit"/> hands it to raylib; a benchmark can copy it and replay it without them.
/// The buffer is kept from frame to frame, so a frame like the last one allocates nothing.
/// </summary>
public sealed class DrawList
{
    // rlgl's RL_CULL_FACE_FRONT and RL_CULL_FACE_BACK.
    private const int CULL_FACE_FRONT = 0, CULL_FACE_BACK = 1;

    /// <summary>
    /// The commands span is a view of this list's own storage, not a copy, so nothing may be added
    /// or cleared while such a span is in use.
    /// </summary>
    private readonly List<DrawCommand> _commands = new();

    public int count => _commands.Count;

    /// <summary>The commands in submission order.</summary>
    public ReadOnlySpan<DrawCommand> commands => CollectionsMarshal.AsSpan(_commands);

    /// <summary>
    /// Empties the list but keeps its capacity, which is what lets the next frame of similar length
    /// record without allocating.
    /// </summary>
    public void Clear() => _commands.Clear();

    /// <summary>Appends a copy of every command of <paramref name="other"/>.</summary>
    public void AddRange(DrawList other) => _commands.AddRange(other._commands);

    public void ClearBackground(Color color) => _commands.Add(new DrawCommand { op = DrawOp.Clear, color = color });

    /// <summary>
    /// rlgl holds 2D shapes back in a batch while state switches act at once, so record this before
    /// a switch that earlier shapes must not be drawn under.
    /// </summary>
    public void FlushBatch() => _commands.Add(new DrawCommand { op = DrawOp.FlushBatch });

    public void BeginTextureMode(RenderTexture2D target) => _commands.Add(new DrawCommand { op = DrawOp.BeginTextureMode, target = target });

    public void EndTextureMode() => _commands.Add(new DrawCommand { op = DrawOp.EndTextureMode });

    /// <summary>
    /// The clip planes travel in size, near as X and far as Y; Submit reads them back in that
    /// order.
    /// </summary>
    public void BeginMode3D(Camera3D camera, float nearPlane, float farPlane) =>
        _commands.Add(new DrawCommand { op = DrawOp.BeginMode3D, camera = camera, size = new Vector2(nearPlane, farPlane) });

    public void EndMode3D() => _commands.Add(new DrawCommand { op = DrawOp.EndMode3D });

    public void BackfaceCulling(bool on) => _commands.Add(new DrawCommand { op = DrawOp.BackfaceCulling, enable = on });

    /// <summary>
    /// Chooses which face is culled, not whether culling happens: false goes back to culling back
    /// faces, and BackfaceCulling is what turns culling on or off.
    /// </summary>
    public void CullFront(bool on) => _commands.Add(new DrawCommand { op = DrawOp.CullFront, enable = on });

    public void DepthMask(bool on) => _commands.Add(new DrawCommand { op = DrawOp.DepthMask, enable = on });

    /// <summary>
    /// The value rides in X with Y and Z zero, so two equal floats also compare equal as whole
    /// vectors in LayerCheck.
    /// </summary>
    public void ShaderFloat(Shader shader, int location, float value) =>
        _commands.Add(new DrawCommand { op = DrawOp.ShaderFloat, shader = shader, location = location, shaderValue = new Vector3(value, 0f, 0f) });

    public void ShaderVec3(Shader shader, int location, Vector3 value) =>
        _commands.Add(new DrawCommand { op = DrawOp.ShaderVec3, shader = shader, location = location, shaderValue = value });

    /// <param name="transform">The model matrix as raylib takes it.</param>
    public void Mesh(Mesh mesh, string kind, Material material, Matrix4x4 transform, Color color) =>
        _commands.Add(new DrawCommand { op = DrawOp.Mesh, mesh = mesh, meshKind = kind, material = material, transform = transform, color = color });

    /// <summary>
    /// The position goes into worldPosition; the command's position field is for text in window
    /// pixels.
    /// </summary>
    public void Billboard(Camera3D camera, Texture2D texture, Rectangle source, Vector3 position, Vector2 size, Vector2 origin, float rotation, Color color) =>
        _commands.Add(new DrawCommand
        {
            op = DrawOp.Billboard, camera = camera, texture = texture, source = source, worldPosition = position,
            size = size, origin = origin, rotation = rotation, color = color,
        });

    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Color color) =>
        _commands.Add(new DrawCommand { op = DrawOp.Texture, texture = texture, source = source, rect = dest, color = color });

    public void Rect(Rectangle rect, Color color) => _commands.Add(new DrawCommand { op = DrawOp.Rect, rect = rect, color = color });

    public void RectLines(Rectangle rect, float lineWidth, Color color) =>
        _commands.Add(new DrawCommand { op = DrawOp.RectLines, rect = rect, lineWidth = lineWidth, color = color });

    public void RectRounded(Rectangle rect, float roundness, int segments, Color color) =>
        _commands.Add(new DrawCommand { op = DrawOp.RectRounded, rect = rect, roundness = roundness, segments = segments, color = color });

    public void RectRoundedLines(Rectangle rect, float roundness, int segments, float lineWidth, Color color) =>
        _commands.Add(new DrawCommand { op = DrawOp.RectRoundedLines, rect = rect, roundness = roundness, segments = segments, lineWidth = lineWidth, color = color });

    public void Text(Font font, string text, Vector2 position, float fontSize, float spacing, Color color) =>
        _commands.Add(new DrawCommand { op = DrawOp.Text, font = font, text = text, position = position, fontSize = fontSize, spacing = spacing, color = color });

    /// <summary>
    /// The whole numbers are stored as floats in rect and cast back on submission, which is exact
    /// for any window-sized value.
    /// </summary>
    public void BeginScissor(int x, int y, int w, int h) => _commands.Add(new DrawCommand { op = DrawOp.BeginScissor, rect = new Rectangle(x, y, w, h) });

    public void EndScissor() => _commands.Add(new DrawCommand { op = DrawOp.EndScissor });

    /// <summary>
    /// The mode is carried as an integer in location, which Submit casts back and LayerCheck
    /// compares.
    /// </summary>
    public void BlendMode(BlendMode mode) => _commands.Add(new DrawCommand { op = DrawOp.BlendMode, location = (int)mode });

    public void EndBlendMode() => _commands.Add(new DrawCommand { op = DrawOp.EndBlendMode });

    public void BeginShader(Shader shader) => _commands.Add(new DrawCommand { op = DrawOp.BeginShader, shader = shader });

    public void EndShader() => _commands.Add(new DrawCommand { op = DrawOp.EndShader });

    /// <summary>
    /// The layer goes into target and the depth sampler's uniform location into location, where
    /// SceneLayer.Submit receives them.
    /// </summary>
    public void LayerWithDepth(RenderTexture2D layer, Shader shader, int depthLocation, Rectangle source, Rectangle dest) =>
        _commands.Add(new DrawCommand { op = DrawOp.LayerWithDepth, target = layer, shader = shader, location = depthLocation, source = source, rect = dest });

    // GL's blend factors and equation, as rlgl takes them.
    private const int GL_ONE = 1, GL_SRC_ALPHA = 0x0302, GL_ONE_MINUS_SRC_ALPHA = 0x0303, GL_FUNC_ADD = 0x8006;

    /// <summary>
    /// Starts <paramref name="mode"/>; for <c>CustomSeparate</c> first sets the factors of a premultiplied layer:
    /// colour c·a + dst·(1 − a), coverage a + dst·(1 − a), so the layer over a scene with (1, 1 − a) gives what
    /// drawing each graphic straight over it gives.
    /// </summary>
    public static void StartBlendMode(BlendMode mode)
    {
        // The enum needs its namespace here because the method BlendMode hides the type's name in
        // an expression. Example: colour 0.8 with alpha 0.5 over a layer holding colour 0.2 and
        // coverage 0.4 gives colour 0.8·0.5 + 0.2·0.5 = 0.5 and coverage 0.5 + 0.4·0.5 = 0.7.
        // Using the source alpha as the coverage factor too would give only 0.45.
        if (mode == Raylib_cs.BlendMode.CustomSeparate)
            Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        // Comes after the factors because rlgl only stores them; entering the mode is what applies
        // them to GL.
        Raylib.BeginBlendMode(mode);
    }

    /// <summary>Makes every call, in order.</summary>
    public void Submit()
    {
        // Iterates by reference, since DrawCommand is a large struct and would otherwise be copied
        // for every call.
        foreach (ref readonly DrawCommand c in commands) Submit(in c);
    }

    private static unsafe void Submit(in DrawCommand c)
    {
        // Has a case for each DrawOp but no default, so a new op without a case here would be
        // skipped silently.
        switch (c.op)
        {
            case DrawOp.Clear: Raylib.ClearBackground(c.color); break;
            case DrawOp.FlushBatch: Rlgl.DrawRenderBatchActive(); break;
            case DrawOp.BeginTextureMode: Raylib.BeginTextureMode(c.target); break;
            case DrawOp.EndTextureMode: Raylib.EndTextureMode(); break;
            case DrawOp.BeginMode3D:
                // BeginMode3D builds its projection from rlgl's clip planes, so they are set first.
                Rlgl.SetClipPlanes(c.size.X, c.size.Y);
                Raylib.BeginMode3D(c.camera);
                break;
            case DrawOp.EndMode3D: Raylib.EndMode3D(); break;
            case DrawOp.BackfaceCulling:
                if (c.enable) Rlgl.EnableBackfaceCulling();
                else Rlgl.DisableBackfaceCulling();
                break;
            case DrawOp.CullFront: Rlgl.SetCullFace(c.enable ? CULL_FACE_FRONT : CULL_FACE_BACK); break;
            case DrawOp.DepthMask:
                if (c.enable) Rlgl.EnableDepthMask();
                else Rlgl.DisableDepthMask();
                break;
            case DrawOp.ShaderFloat: Raylib.SetShaderValue(c.shader, c.location, c.shaderValue.X, ShaderUniformDataType.Float); break;
            case DrawOp.ShaderVec3: Raylib.SetShaderValue(c.shader, c.location, c.shaderValue, ShaderUniformDataType.Vec3); break;
            case DrawOp.Mesh:
                // Maps is a pointer, so this writes into the map array shared by every copy of the
                // material, and the colour stays there afterwards. Setting it right before each
                // draw lets meshes share one material: DrawMesh draws at once, so a later
                // command's colour cannot reach an earlier mesh.
                c.material.Maps[(int)MaterialMapIndex.Albedo].Color = c.color;
                Raylib.DrawMesh(c.mesh, c.material, c.transform);
                break;
            case DrawOp.Billboard:
                // The up vector comes from the recorded camera, so the billboard stays upright
                // relative to that view.
                Raylib.DrawBillboardPro(c.camera, c.texture, c.source, c.worldPosition, c.camera.Up, c.size, c.origin, c.rotation, c.color);
                break;
            // With a zero origin and no rotation, the destination's X and Y are the picture's
            // top-left corner.
            case DrawOp.Texture: Raylib.DrawTexturePro(c.texture, c.source, c.rect, Vector2.Zero, 0f, c.color); break;
            case DrawOp.Rect: Raylib.DrawRectangleRec(c.rect, c.color); break;
            case DrawOp.RectLines: Raylib.DrawRectangleLinesEx(c.rect, c.lineWidth, c.color); break;
            case DrawOp.RectRounded: Raylib.DrawRectangleRounded(c.rect, c.roundness, c.segments, c.color); break;
            case DrawOp.RectRoundedLines: Raylib.DrawRectangleRoundedLinesEx(c.rect, c.roundness, c.segments, c.lineWidth, c.color); break;
            // The text is non-null here because only the Text method records this op, and its
            // parameter is not nullable.
            case DrawOp.Text: Raylib.DrawTextEx(c.font, c.text!, c.position, c.fontSize, c.spacing, c.color); break;
            case DrawOp.BeginScissor: Raylib.BeginScissorMode((int)c.rect.X, (int)c.rect.Y, (int)c.rect.Width, (int)c.rect.Height); break;
            case DrawOp.EndScissor: Raylib.EndScissorMode(); break;
            case DrawOp.BlendMode: StartBlendMode((BlendMode)c.location); break;
            case DrawOp.EndBlendMode: Raylib.EndBlendMode(); break;
            case DrawOp.LayerWithDepth: SceneLayer.Submit(in c); break;
            case DrawOp.BeginShader: Raylib.BeginShaderMode(c.shader); break;
            case DrawOp.EndShader: Raylib.EndShaderMode(); break;
        }
    }
}
