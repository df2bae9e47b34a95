namespace Pawbloom.Rendering;

/// <summary>What one <see cref="DrawCommand"/> asks raylib to do; each is one raylib call (or one rlgl state switch).</summary>
public enum DrawOp : byte
{
    /// <summary><c>ClearBackground(color)</c>.</summary>
    Clear,
    /// <summary><c>Rlgl.DrawRenderBatchActive()</c>: draws what rlgl has batched so far.</summary>
    FlushBatch,
    /// <summary><c>BeginTextureMode(target)</c>.</summary>
    BeginTextureMode,
    EndTextureMode,
    /// <summary><c>Rlgl.SetClipPlanes(size.X, size.Y)</c> (the camera's near and far planes), then <c>BeginMode3D(camera)</c>.</summary>
    BeginMode3D,
    EndMode3D,
    /// <summary>Back-face culling on (<see cref="DrawCommand.enable"/>) or off.</summary>
    BackfaceCulling,
    /// <summary>
    /// <c>Rlgl.SetCullFace</c>: front faces culled (<see cref="DrawCommand.enable"/>) instead of back ones, for a mesh
    /// whose model matrix mirrors it and so turns its winding round.
    /// </summary>
    CullFront,
    /// <summary>Depth writes on (<see cref="DrawCommand.enable"/>) or off.</summary>
    DepthMask,
    /// <summary><c>SetShaderValue(shader, location, value.X, Float)</c>.</summary>
    ShaderFloat,
    /// <summary><c>SetShaderValue(shader, location, value, Vec3)</c>.</summary>
    ShaderVec3,
    /// <summary>The material's albedo colour set to <see cref="DrawCommand.color"/>, then <c>DrawMesh(mesh, material, transform)</c>.</summary>
    Mesh,
    /// <summary><c>DrawBillboardPro(camera, texture, source, position, camera.Up, size, origin, rotation, color)</c>.</summary>
    Billboard,
    /// <summary><c>DrawTexturePro(texture, source, rect, 0, 0, color)</c>.</summary>
    Texture,
    /// <summary><c>DrawRectangleRec(rect, color)</c>.</summary>
    Rect,
    /// <summary><c>DrawRectangleLinesEx(rect, lineWidth, color)</c>.</summary>
    RectLines,
    /// <summary><c>DrawRectangleRounded(rect, roundness, segments, color)</c>.</summary>
    RectRounded,
    /// <summary><c>DrawRectangleRoundedLinesEx(rect, roundness, segments, lineWidth, color)</c>.</summary>
    RectRoundedLines,
    /// <summary><c>DrawTextEx(font, text, position, fontSize, spacing, color)</c>.</summary>
    Text,
    /// <summary><c>BeginScissorMode</c> on <see cref="DrawCommand.rect"/> (whole pixels).</summary>
    BeginScissor,
    EndScissor,
    /// <summary>
    /// <c>BeginBlendMode((BlendMode)location)</c>; <c>CustomSeparate</c> stands for drawing into a layer that keeps
    /// premultiplied colour (colour blended as usual, coverage added up), so the layer can be laid over the scene later.
    /// </summary>
    BlendMode,
    /// <summary><c>EndBlendMode()</c>: back to ordinary alpha blending.</summary>
    EndBlendMode,
    /// <summary>
    /// The colour and depth of <see cref="DrawCommand.target"/> (the scene's still layer) laid over
    /// <see cref="DrawCommand.rect"/> from <see cref="DrawCommand.source"/>, through <see cref="DrawCommand.shader"/>
    /// with the depth texture bound at <see cref="DrawCommand.location"/>: colour replaced, depth written.
    /// </summary>
    LayerWithDepth,
    /// <summary><c>BeginShaderMode(shader)</c>.</summary>
    BeginShader,
    /// <summary><c>EndShaderMode()</c>.</summary>
    EndShader,
}
