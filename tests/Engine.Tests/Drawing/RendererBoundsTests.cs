/*
 * Checks the world-space bounds of a MeshRenderer in booted scenes. One test compares WorldBounds
 * with a box worked out by hand. The other turns a chain of three placements at random and checks
 * that LooseWorldSphere still encloses the mesh's bounding sphere as placed by the renderer's
 * world matrix, first for the scene's capsule and then for a box off its own centre.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Drawing;

public class RendererBoundsTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_renderer_box_follows_its_size_then_its_object_turn_scale_and_position()
    {
        // A yaw of 90 turns local +x to world -z and local +z to world +x; the object's scale of 2 doubles everything.
        using var content = new TempContent().WithScenes("""
        { "objects": [ { "name": "Crate", "position": [3, 0, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                         "components": [ { "type": "MeshRenderer", "shape": "Box", "size": [2, 1, 4] } ] } ] }
        """);
        using var game = EngineTestKit.Boot(content);
        var bounds = game.Host.FindComponent<MeshRenderer>()!.WorldBounds;

        Near(new Vector3(3, 0, 0), bounds.Center);
        // Half the size is (1, 0.5, 2), doubled to (2, 1, 4); the quarter turn then swaps x and z.
        Near(new Vector3(4, 1, 2), bounds.Extents);
    }

    /// <summary>
    /// The values are JSON arrays pasted into the scene text: root scale, arm scale and mesh size.
    /// Uneven scales above a turned child skew it, which makes those rows harder than the even
    /// ones.
    /// </summary>
    [Theory]
    [InlineData("[1, 1, 1]", "[1, 1, 1]", "[1, 1, 1]")]
    [InlineData("[2, 2, 2]", "[1, 3, 0.5]", "[1, 1, 1]")]
    [InlineData("[0.5, 0.5, 0.5]", "[1, 1, 1]", "[4, 1, 0.2]")]
    [InlineData("[3, 1, 1]", "[0.2, 5, 1]", "[2, 0.3, 6]")]
    [InlineData("[1, 1, 1]", "[4, 4, 4]", "[6, 6, 6]")]
    public void A_renderers_loose_sphere_holds_its_placed_bounding_sphere_however_the_parts_above_it_turn(string rootScale, string armScale, string size)
    {
        using var content = new TempContent().WithScenes($$"""
        { "objects": [ { "name": "Root", "position": [30, -4, 12], "scale": {{rootScale}}, "children": [
            { "name": "Arm", "position": [1.5, 2, -0.5], "scale": {{armScale}}, "children": [
              { "name": "Hand", "position": [0, -1, 2.5], "components": [ { "type": "MeshRenderer", "shape": "Capsule", "size": {{size}} } ] } ] } ] } ] }
        """);
        using var game = EngineTestKit.Boot(content);
        var renderer = game.Host.FindComponent<MeshRenderer>()!;
        // The capsule round its own centre, and a box off it, so that the mesh's centre has to be carried through the placements too.
        var offCentre = new MeshData().Append(MeshShapes.Box(new Vector3(1f, 2f, 0.5f)), Matrix4x4.CreateTranslation(0.7f, -1.2f, 2f));
        var hand = renderer.Placement;
        var arm = hand.Parent!;
        var root = arm.Parent!;
        var random = new Random(5);
        // Normalising makes the four random numbers a valid rotation. The seed is fixed, so a
        // failing turn number can be found again.
        Quaternion AnyTurn() => Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));

        for (int i = 0; i < 400; i++)
        {
            // Turns 0 to 199 use the capsule and 200 to 399 the box. The swap comes before the
            // mesh is read, so the sphere and the loose bound describe the same mesh.
            if (i == 200) renderer.Mesh = offCentre;
            var mesh = renderer.Mesh;
            (root.LocalRotation, arm.LocalRotation, hand.LocalRotation) = (AnyTurn(), AnyTurn(), AnyTurn());
            var world = renderer.WorldMatrix;
            var (centre, radius) = mesh.BoundingSphere;
            var placed = Vector3.Transform(centre, world);
            float placedRadius = radius * MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));

            var loose = renderer.LooseWorldSphere(mesh);
            // One sphere holds another when the distance between centres plus the inner radius is
            // at most the outer radius: centres 2 apart and an inner radius of 3 need 5. Top's
            // local position is used as a world position, which is right only for a placement
            // without a parent. The factor 1.0001 allows for float rounding in proportion to the
            // size.
            Assert.True(Vector3.Distance(placed, loose.Top.LocalPosition) + placedRadius <= loose.Radius * 1.0001f,
                $"turn {i}: the sphere at {placed} of {placedRadius} sticks out of the loose one at {loose.Top.LocalPosition} of {loose.Radius}");
        }
    }
}
