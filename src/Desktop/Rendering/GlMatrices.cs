using System.Numerics;
using CameraProjection = Pathfire.Engine.Drawing.CameraProjection;

namespace Pathfire.Desktop.Rendering;

/// <summary>
/// A left-handed <see cref="CameraProjection"/> as OpenGL wants it. OpenGL is right-handed, so the view is the
/// left-handed one followed by a z mirror; that mirror flips the winding, which is why the renderer culls front faces.
/// </summary>
static class GlMatrices
{
    /// <summary>World to OpenGL eye space (looking along −z): the camera's view with z mirrored. Its determinant is −1.</summary>
    public static Matrix4x4 ViewGl(this in CameraProjection camera) => camera.View * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>OpenGL perspective (clip z in [−w, w]) in System.Numerics layout; transpose it for raylib.</summary>
    public static Matrix4x4 ProjectionGl(this in CameraProjection camera)
    {
        float f = 1f / MathF.Tan(camera.FieldOfViewDegrees * MathF.PI / 360f);
        float near = camera.Near, far = camera.Far;
        return new Matrix4x4(
            f / camera.Aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }
}
