/*
 * Checks how CameraProjection maps world points to pixels, pixels to points and pixels to rays,
 * along with its sphere test and its argument checks. A camera ten units above the origin gives
 * results that can be worked out by hand; the cameras in the shared list go through round trips,
 * where one mapping is compared with another. In screen points x grows to the right, y grows
 * downwards, and z is the depth along the forward axis.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Tests.Drawing;

public class CameraProjectionTests
{
    /// <summary>
    /// Looks straight down from a height of 10. The up direction has to be Z here, since Y is
    /// parallel to the view and could not fix the roll.
    /// </summary>
    static CameraProjection TopDown(float fov = 90f, float width = 100f, float height = 100f) =>
        new(new Vector3(0f, 10f, 0f), Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ), fov, 0.1f, 100f, width, height);

    public static TheoryData<string, CameraProjection> Cameras => new()
    {
        { "top-down portrait", TopDown(55f, 540f, 960f) },
        { "tilted overview", new(new Vector3(0f, 4f, -9f), Rotations.Euler(20f, 0f, 0f), 55f, 0.1f, 200f, 540f, 960f) },
        { "yawed and rolled", new(new Vector3(3f, 1.7f, 2f), Rotations.Euler(-10f, 135f, 15f), 70f, 0.3f, 500f, 1280f, 720f) },
        { "very wide first person", new(new Vector3(-2f, 1.5f, 6f), Rotations.Euler(5f, 250f, 0f), 170f, 0.05f, 300f, 540f, 960f) },
    };

    [Fact]
    public void TopDownView_PutsPlusXRightAndPlusZUpTheScreen_AtExactPixels()
    {
        var cam = TopDown();
        // Depth 10 and tan(45°) = 1: one world unit is 1/10 of the half-viewport, i.e. 5 pixels.
        Assert.Equal(new Vector3(50f, 50f, 10f), cam.WorldToScreenPoint(Vector3.Zero), Near(1e-4f));
        Assert.Equal(new Vector3(55f, 50f, 10f), cam.WorldToScreenPoint(Vector3.UnitX), Near(1e-4f));
        // One unit up the screen lowers y by 5 pixels, from 50 to 45.
        Assert.Equal(new Vector3(50f, 45f, 10f), cam.WorldToScreenPoint(Vector3.UnitZ), Near(1e-4f));
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void CentreRay_IsTheForwardAxis_AndRightHalfRaysLeanRight(string name, CameraProjection cam)
    {
        var (origin, direction) = cam.ScreenPointToRay(new Vector2(cam.ViewportWidth / 2f, cam.ViewportHeight / 2f));
        Assert.Equal(cam.Position, origin);
        Assert.True(Vector3.Distance(cam.Forward, direction) < 1e-5f, name);

        var (_, right) = cam.ScreenPointToRay(new Vector2(cam.ViewportWidth * 0.9f, cam.ViewportHeight / 2f));
        // A tenth of the height lies near the top edge, because y counts downwards.
        var (_, top) = cam.ScreenPointToRay(new Vector2(cam.ViewportWidth / 2f, cam.ViewportHeight * 0.1f));
        Assert.True(Vector3.Dot(right, cam.Right) > 0f, name);
        Assert.True(Vector3.Dot(top, cam.Up) > 0f, name);
        // The direction must have length 1 for a multiple of it to be a distance along the ray.
        Assert.Equal(1f, right.Length(), 5);
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void WorldToScreen_AndBack_ReturnsThePoint(string name, CameraProjection cam)
    {
        foreach (var pixel in new[] { new Vector2(0f, 0f), new Vector2(17.5f, 300f), new Vector2(cam.ViewportWidth, cam.ViewportHeight) })
        {
            // 150 lies beyond the far plane of the top-down camera, which is 100, so the
            // conversions must work without regard to that plane.
            foreach (float depth in new[] { 0.5f, 7f, 150f })
            {
                var world = cam.ScreenToWorldPoint(new Vector3(pixel, depth));
                var back = cam.WorldToScreenPoint(world);
                Assert.True(Vector2.Distance(pixel, new Vector2(back.X, back.Y)) < 0.01f, $"{name}: {pixel} at {depth} came back as {back}");
                Assert.Equal(depth, back.Z, 2);
            }
        }
        // The sideways offset of a pixel shrinks with depth, so at depth 0 any pixel gives the eye
        // itself.
        Assert.Equal(cam.Position, cam.ScreenToWorldPoint(new Vector3(10f, 10f, 0f)));
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void RayThroughPixel_HitsThePointThatProjectsToThatPixel(string name, CameraProjection cam)
    {
        var pixel = new Vector2(cam.ViewportWidth * 0.3f, cam.ViewportHeight * 0.8f);
        var (origin, direction) = cam.ScreenPointToRay(pixel);
        // 12.5 is a distance along the ray, not a depth. Off the centre the depth is smaller,
        // which is why the last check compares z with the part of the offset along the forward
        // axis.
        var hit = origin + direction * 12.5f;
        var back = cam.WorldToScreenPoint(hit);
        Assert.True(Vector2.Distance(pixel, new Vector2(back.X, back.Y)) < 0.01f, name);
        Assert.Equal(Vector3.Dot(hit - cam.Position, cam.Forward), back.Z, 3);
    }

    [Fact]
    public void SphereVisibility_FollowsTheFrustum()
    {
        var cam = TopDown();
        Assert.True(cam.IsSphereInView(Vector3.Zero, 0.1f));
        Assert.False(cam.IsSphereInView(new Vector3(0f, 20f, 0f), 1f)); // behind the eye
        Assert.False(cam.IsSphereInView(new Vector3(0f, -200f, 0f), 1f)); // beyond far
        // The edge planes lean at 45 degrees, so the centre, 2 units past the edge at 10, is 2 /
        // √2 = 1.41 from the plane, more than the radius of 1. At 10.5 the gap is only 0.35, and
        // the sphere still reaches in.
        Assert.False(cam.IsSphereInView(new Vector3(12f, 0f, 0f), 1f)); // the view is 20 wide at depth 10
        Assert.True(cam.IsSphereInView(new Vector3(10.5f, 0f, 0f), 1f)); // straddles the right edge
        Assert.False(cam.IsSphereInView(new Vector3(0f, 0f, -12f), 1f));
    }

    /// <summary>
    /// One value per row is out of range, so the reported name can only come from that one. The
    /// angle must lie strictly between 0 and 180, and far must exceed near, as 1 and 1 are refused.
    /// NaN makes every ordered comparison false, so a plain "&lt;= 0" test would let it through.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> BadArguments => new()
    {
        { "fieldOfViewDegrees", 0f, 0.1f, 100f, 100f, 100f },
        { "fieldOfViewDegrees", 180f, 0.1f, 100f, 100f, 100f },
        { "near", 60f, 0f, 100f, 100f, 100f },
        { "far", 60f, 1f, 1f, 100f, 100f },
        { "viewportWidth", 60f, 0.1f, 100f, 0f, 100f },
        { "viewportHeight", 60f, 0.1f, 100f, 100f, float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void BadArguments_AreRejectedByName(string parameter, float fov, float near, float far, float width, float height)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new CameraProjection(Vector3.Zero, Quaternion.Identity, fov, near, far, width, height));
        // Compares with the constructor's parameter names, so renaming one there means changing
        // its rows here.
        Assert.Equal(parameter, e.ParamName);
    }

    static Vector3Comparer Near(float tolerance) => new(tolerance);

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The tolerance bounds the distance between the two points, not each coordinate by itself.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Points within the tolerance count as equal and must share a hash code; a constant is a
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
