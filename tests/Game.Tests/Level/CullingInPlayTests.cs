/*
 * Plays the level at build index 10 with the Autoplayer and checks in each frame that FrameDrawer
 * culled as many meshes as this test finds out of view by its own reckoning. It counts renderers
 * that are active, not static and on a layer the main camera shows, and IsInView then tests each
 * one's bounding sphere. The comparison is between the two counts.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Level;

/// <summary>Through a whole play, the moving parts left out of the frame are exactly those whose own sphere is out of the view drawn, shaken or not.</summary>
public class CullingInPlayTests
{
    [Fact]
    public void Through_a_play_of_the_fortress_level_a_part_is_culled_exactly_when_its_own_sphere_is_out_of_view()
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        game.Host.BootInto(10);
        var autoplayer = new Autoplayer(game.Host, pressesButtons: false);
        var drawer = new FrameDrawer(game.Host);
        var renderers = new List<MeshRenderer>();
        int culledSome = 0;
        for (int frame = 0; frame < 60 * 60 && !game.Host.Log.RecentLines.Any(l => l.StartsWith("level ", StringComparison.Ordinal)); frame++)
        {
            autoplayer.BeforeFrame();
            game.Runner.Step();
            // The view comes from the frame just built, not from the camera component, so the
            // parts are judged by the projection that was drawn.
            var view = drawer.Build().Camera!.Value;

            var main = game.Host.MainCamera!;
            renderers.Clear();
            foreach (var o in game.Host.Scenes.Active.Objects) o.GetComponents(renderers);
            int expected = renderers.Count(r => r.IsActiveAndEnabled && !r.isStatic && main.cullingMask.Contains(r.Object.Layer) && !IsInView(view, r));
            Assert.True(expected == drawer.CulledMeshes, $"frame {frame}: {drawer.CulledMeshes} parts culled, {expected} out of view");
            if (expected > 0) culledSome++;
        }
        // Without this the test could pass on a play where nothing was culled, since 0 would equal
        // 0 in each frame.
        Assert.True(culledSome > 100, $"only {culledSome} frames culled anything");
    }

    static bool IsInView(in CameraProjection view, MeshRenderer renderer)
    {
        var world = renderer.WorldMatrix;
        var (centre, radius) = renderer.Mesh.BoundingSphere;
        // The radius grows by the longest of the matrix's three axis rows, so the sphere still
        // covers an unevenly scaled mesh: scales of 1, 2 and 3 give three times the radius.
        // Comparing squared lengths leaves a single square root.
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return view.IsSphereInView(Vector3.Transform(centre, world), radius * scale);
    }
}
