/*
 * Plays the level at build index 10 with the Autoplayer and compares, frame by frame, the shadows
 * FrameDrawer built with ones worked out here from fresh rays. The frame is built after the step,
 * so both sides see the same positions. The loop ends at a log line starting with "level " or
 * after 3600 frames.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Physics;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Level;

/// <summary>The shadows drawn through a whole play are those a fresh ray down from every caster finds, frame by frame.</summary>
public class BlobShadowsInPlayTests
{
    [Fact]
    public void Through_a_play_of_the_fortress_level_every_shadow_lies_where_a_fresh_ray_finds_the_ground()
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        game.Host.BootInto(10);
        var autoplayer = new Autoplayer(game.Host, pressesButtons: false);
        var drawer = new FrameDrawer(game.Host);
        var casters = new List<ShadowCaster>();
        var expected = new List<BlobShadow>();
        for (int frame = 0; frame < 60 * 60 && !game.Host.Log.RecentLines.Any(l => l.StartsWith("level ", StringComparison.Ordinal)); frame++)
        {
            autoplayer.BeforeFrame();
            game.Runner.Step();
            var drawn = drawer.Build().Shadows.Items.ToArray();

            casters.Clear();
            // One list gathers the casters of all objects, so it is cleared once per frame and not
            // per object.
            foreach (var o in game.Host.Scenes.Active.Objects) o.GetComponents(casters);
            expected.Clear();
            foreach (var caster in casters)
            {
                if (!caster.IsActiveAndEnabled) continue;
                // Starting 0.5 above the caster lets the ray hit ground level with its position.
                // With a length of 40 it reaches 39.5 below, and a caster with no ground in that
                // span expects no shadow.
                var origin = caster.Placement.Position + new Vector3(0f, 0.5f, 0f);
                if (caster.Scene.Physics.Raycast(origin, -Vector3.UnitY, 40f, caster.ground, out var hit))
                    expected.Add(new BlobShadow(hit.Point + new Vector3(0f, 0.03f, 0f), caster.radius));
            }
            Assert.True(Sorted(expected).SequenceEqual(Sorted(drawn)), $"frame {frame}: {drawn.Length} shadows drawn, {expected.Count} found afresh, or some lie elsewhere");
        }
    }

    /// <summary>
    /// Drawing order is not part of the rule, so both sides are sorted by the same keys before they
    /// are compared for equality, without tolerance.
    /// </summary>
    static IEnumerable<BlobShadow> Sorted(IEnumerable<BlobShadow> shadows) =>
        shadows.OrderBy(s => s.Position.X).ThenBy(s => s.Position.Z).ThenBy(s => s.Position.Y).ThenBy(s => s.Radius);
}
