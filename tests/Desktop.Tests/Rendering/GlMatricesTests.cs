/*
 * Checks that the view and projection matrices made for OpenGL put a world point on the same pixel
 * as the camera's own projection. A pixel and a depth go out to the world through
 * ScreenToWorldPoint and come back through ViewGl and ProjectionGl, so a mismatch shows as a shift
 * in pixels. The cameras vary in tilt, roll, field of view and viewport shape.
 */
using System.Numerics;
using Pathfire.Desktop.Rendering;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Spatial;

namespace Pathfire.Desktop.Tests.Rendering;

public class GlMatricesTests
{
    public static TheoryData<string, CameraProjection> Cameras => new()
    {
        { "top-down portrait", new(new Vector3(0f, 10f, 0f), Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ), 55f, 0.1f, 100f, 540f, 960f) },
        { "tilted overview", new(new Vector3(0f, 4f, -9f), Rotations.Euler(20f, 0f, 0f), 55f, 0.1f, 200f, 540f, 960f) },
        { "yawed and rolled", new(new Vector3(3f, 1.7f, 2f), Rotations.Euler(-10f, 135f, 15f), 70f, 0.3f, 500f, 1280f, 720f) },
        { "very wide first person", new(new Vector3(-2f, 1.5f, 6f), Rotations.Euler(5f, 250f, 0f), 170f, 0.05f, 300f, 540f, 960f) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void GlMatrices_ProjectToTheSamePixels_AndMirrorTheWinding(string name, CameraProjection cam)
    {
        // What the window draws: clip = world · ViewGl · ProjectionGl, then the GL viewport transform.
        var viewProjection = cam.ViewGl() * cam.ProjectionGl();
        foreach (var pixel in new[] { new Vector2(5f, 5f), new Vector2(cam.ViewportWidth * 0.7f, cam.ViewportHeight * 0.2f) })
        {
            foreach (float depth in new[] { cam.Near * 2f, 10f, cam.Far * 0.9f })
            {
                var world = cam.ScreenToWorldPoint(new Vector3(pixel, depth));
                var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
                var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
                // Ndc y points up but pixel rows count down, hence 1 - ndc.Y: at 540 by 960, pixel
                // (5, 5) is ndc (-0.981, 0.990).
                var glPixel = new Vector2((ndc.X + 1f) * 0.5f * cam.ViewportWidth, (1f - ndc.Y) * 0.5f * cam.ViewportHeight);
                Assert.True(Vector2.Distance(pixel, glPixel) < 0.02f, $"{name}: {pixel} drawn at {glPixel}");
                Assert.InRange(ndc.Z, -1f, 1f);
            }
        }
        // A view that only turns and moves has determinant 1; -1 means it also mirrors, which
        // reverses the winding of triangles.
        Assert.Equal(-1f, cam.ViewGl().GetDeterminant(), 4);
    }
}
