/*
 * Begin changes raylib's global matrix, depth and culling state for a 3D pass and End puts it
 * back, so they must be called as a pair around the draws.
 */
using System.Numerics;
using Quelvar.Engine.RaylibHost;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using MatrixMode = Raylib_cs.MatrixMode;

namespace Quelvar.Bench.Desktop;

/// <summary>The plain raylib baselines' frame around their 3D drawing: cleared, the camera's matrices, depth on.</summary>
internal static class RawScene
{
    public static void Begin(Raylib_cs.Color background, Matrix4x4 projection, Matrix4x4 view)
    {
        RL.BeginDrawing();
        RL.ClearBackground(background);
        // Flushes anything already batched, so it is drawn with the matrices it was queued under.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(GlSpace.CullFront);
    }

    public static void End()
    {
        Rlgl.SetCullFace(GlSpace.CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Brings back the projection pushed in Begin, keeping the stack balanced from frame to
        // frame.
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        RL.EndDrawing();
    }
}
