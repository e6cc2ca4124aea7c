using System.Numerics;
using Pathfire.Engine.Drawing;
using Raylib_cs;
using CameraProjection = Pathfire.Engine.Drawing.CameraProjection;

namespace Pathfire.Desktop.Rendering;

/// <summary>
/// 3D drawing through a left-handed <see cref="CameraProjection"/>: its own projection and its z-mirrored view
/// replace raylib's. The mirror flips every winding, so front faces are culled while a pass is open.
/// </summary>
static class SceneCamera
{
    const int CullFront = 0;
    const int CullBack = 1;

    public static void Begin(in CameraProjection camera)
    {
        // BeginMode3D flushes the 2D batch, pushes the matrices and enables depth; its matrices are then replaced.
        Raylib.BeginMode3D(new Camera3D(Mirror(camera.Position), Mirror(camera.Position + camera.Forward), Mirror(camera.Up),
            camera.FieldOfViewDegrees, Raylib_cs.CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(camera.ProjectionGl().ToRaylib());
        Rlgl.SetMatrixModelView(camera.ViewGl().ToRaylib());
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>Closes the pass; 2D drawing needs back-face culling again.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>Clears only the depth buffer (a colour-masked clear), so the next pass draws over everything.</summary>
    public static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
}
