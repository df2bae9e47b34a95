/*
 * Walks a recorded list of draw commands from first to last and turns each one into raylib or rlgl
 * calls, so that the bench can time the same frame without the renderers' own work. The loop keeps
 * no state of its own: targets, camera modes, shaders, scissor and blending live in raylib between
 * commands, so the result depends on the list's order. Begin and end commands arrive as separate
 * entries, and nothing here checks that they pair up. The caller opens and closes the frame around
 * the replay.
 */
using System.Numerics;
using Pawbloom.Rendering;
using Raylib_cs;

namespace Pawbloom.RenderBench;

/// <summary>
/// The baseline: a recorded frame made again with raylib's own calls, one per command, with the arguments the
/// game passed. Written here rather than through <see cref="DrawList.Submit"/> so that the baseline owes nothing
/// to the renderers' code.
/// </summary>
public static class DrawListReplay
{
    /// <summary>
    /// An empty span draws nothing. The method is unsafe because the mesh case writes through the
    /// material's map pointer.
    /// </summary>
    public static unsafe void Replay(ReadOnlySpan<DrawCommand> commands)
    {
        foreach (ref readonly DrawCommand c in commands)
        {
            switch (c.op)
            {
                case DrawOp.Clear:
                    Raylib.ClearBackground(c.color);
                    break;
                // rlgl holds 2D draws back in a batch, so a recorded flush must be replayed at its
                // place, or pending draws would come out under later state.
                case DrawOp.FlushBatch:
                    Rlgl.DrawRenderBatchActive();
                    break;
                case DrawOp.BeginTextureMode:
                    Raylib.BeginTextureMode(c.target);
                    break;
                case DrawOp.EndTextureMode:
                    Raylib.EndTextureMode();
                    break;
                case DrawOp.BeginMode3D:
                    Raylib.BeginMode3D(c.camera);
                    break;
                case DrawOp.EndMode3D:
                    Raylib.EndMode3D();
                    break;
                case DrawOp.BackfaceCulling:
                    if (c.enable) Rlgl.EnableBackfaceCulling();
                    else Rlgl.DisableBackfaceCulling();
                    break;
                // With enable true the front faces are dropped and the back faces drawn; false
                // returns to dropping back faces.
                case DrawOp.CullFront:
                    Rlgl.SetCullFace(c.enable ? 0 : 1); // RL_CULL_FACE_FRONT, RL_CULL_FACE_BACK
                    break;
                case DrawOp.DepthMask:
                    if (c.enable) Rlgl.EnableDepthMask();
                    else Rlgl.DisableDepthMask();
                    break;
                // A float uniform travels in the X part of the command's vector; Y and Z are
                // ignored.
                case DrawOp.ShaderFloat:
                    Raylib.SetShaderValue(c.shader, c.location, c.shaderValue.X, ShaderUniformDataType.Float);
                    break;
                case DrawOp.ShaderVec3:
                    Raylib.SetShaderValue(c.shader, c.location, c.shaderValue, ShaderUniformDataType.Vec3);
                    break;
                // The tint is written into the material's map memory, which outlives this command.
                // It must be set before each draw, since meshes sharing those maps would otherwise
                // take the colour of the one before.
                case DrawOp.Mesh:
                    c.material.Maps[(int)MaterialMapIndex.Albedo].Color = c.color;
                    Raylib.DrawMesh(c.mesh, c.material, c.transform);
                    break;
                case DrawOp.Billboard:
                    Raylib.DrawBillboardPro(c.camera, c.texture, c.source, c.worldPosition, c.camera.Up, c.size, c.origin, c.rotation, c.color);
                    break;
                case DrawOp.Texture:
                    Raylib.DrawTexturePro(c.texture, c.source, c.rect, Vector2.Zero, 0f, c.color);
                    break;
                case DrawOp.Rect:
                    Raylib.DrawRectangleRec(c.rect, c.color);
                    break;
                case DrawOp.RectLines:
                    Raylib.DrawRectangleLinesEx(c.rect, c.lineWidth, c.color);
                    break;
                case DrawOp.RectRounded:
                    Raylib.DrawRectangleRounded(c.rect, c.roundness, c.segments, c.color);
                    break;
                case DrawOp.RectRoundedLines:
                    Raylib.DrawRectangleRoundedLinesEx(c.rect, c.roundness, c.segments, c.lineWidth, c.color);
                    break;
                case DrawOp.Text:
                    Raylib.DrawTextEx(c.font, c.text!, c.position, c.fontSize, c.spacing, c.color);
                    break;
                // The casts cut fractions off, so a rectangle at X 10.9 starts at pixel 10.
                case DrawOp.BeginScissor:
                    Raylib.BeginScissorMode((int)c.rect.X, (int)c.rect.Y, (int)c.rect.Width, (int)c.rect.Height);
                    break;
                case DrawOp.EndScissor:
                    Raylib.EndScissorMode();
                    break;
                // The blend mode is carried in the location field. Custom factors have to be set
                // before the mode begins, because beginning it is what applies them.
                case DrawOp.BlendMode:
                    // The interface layer's factors: colour blended as usual, coverage added up (premultiplied).
                    if ((BlendMode)c.location == BlendMode.CustomSeparate) Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
                    Raylib.BeginBlendMode((BlendMode)c.location);
                    break;
                case DrawOp.EndBlendMode:
                    Raylib.EndBlendMode();
                    break;
                case DrawOp.LayerWithDepth:
                    // The scene's still layer, colour and depth, laid down as the game lays it.
                    SceneLayer.Submit(in c);
                    break;
                case DrawOp.BeginShader:
                    Raylib.BeginShaderMode(c.shader);
                    break;
                case DrawOp.EndShader:
                    Raylib.EndShaderMode();
                    break;
                // An operation without a case stops the run, as skipping it would make the
                // baseline draw less than the game and spoil the comparison.
                default:
                    throw new InvalidOperationException($"The replay does not know {c.op}.");
            }
        }
    }
}
