/*
 * Drives seven placements through random moves, re-parentings and reads, and compares what they
 * report with a plain model kept beside them. The model is two arrays by node index, `lastRead`
 * and `moved`, plus world values recomputed from the local ones up the parent chain. A move marks
 * the node and its subtree; a version read compares against the mark and then clears it. The seed
 * fixes the run, so a failure repeats with the same `op` and node.
 */
using System.Numerics;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Scenes;

public class PlacementVersionTests
{
    // A chain and a branch, so that moves and reads meet at every depth; nodes are re-parented as the test goes.
    static readonly int[] StartParents = [-1, 0, 1, 2, 1, 0, -1];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_version_changes_exactly_when_the_placement_or_one_above_it_moved_since_it_was_last_read_and_the_world_placement_is_that_of_the_chain(int seed)
    {
        using var content = new TempContent().WithScenes(
            "{ \"objects\": [" + string.Join(", ", StartParents.Select((_, i) => $"{{ \"name\": \"N{i}\" }}")) + "] }");
        using var game = EngineTestKit.Boot(content);
        var nodes = StartParents.Select((_, i) => game.Host.Scenes.Active.Objects.Single(o => o.Name == $"N{i}").Placement).ToArray();
        for (int i = 0; i < nodes.Length; i++)
            if (StartParents[i] >= 0) nodes[i].SetParent(nodes[StartParents[i]], keepWorld: false);

        // Read after the parenting above, so the set-up counts as already seen and `moved` can
        // start all false.
        var lastRead = nodes.Select(n => n.Version).ToArray();
        var moved = new bool[nodes.Length];
        // Follows the children as they stand at the call, not `StartParents`. In the starting tree
        // a move of N1 marks 1, 2, 3 and 4 and leaves 0, 5 and 6 alone.
        void MarkMoved(Placement p)
        {
            moved[Array.IndexOf(nodes, p)] = true;
            for (int c = 0; c < p.ChildCount; c++) MarkMoved(p.GetChild(c));
        }

        var random = new Random(seed);
        for (int op = 0; op < 4000; op++)
        {
            int n = random.Next(nodes.Length);
            var node = nodes[n];
            switch (random.Next(7))
            {
                case 0:
                    // The draw may repeat the value already there, and it is still marked as a
                    // move: the version must change on assignment, not on difference.
                    node.LocalPosition = new Vector3(random.Next(-5, 6), random.Next(-5, 6), random.Next(-5, 6));
                    MarkMoved(node);
                    break;
                case 1:
                    node.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Next(4), random.Next(4), 0f);
                    MarkMoved(node);
                    break;
                case 2:
                    int to = random.Next(-1, nodes.Length);
                    var newParent = to < 0 ? null : nodes[to];
                    // Skipped draws stay unmarked. A parent below the node would close a loop,
                    // which `Expected` and `IsBelow` would follow without end; null, for a root,
                    // passes.
                    if (newParent == node || newParent == node.Parent || IsBelow(newParent, node)) break;
                    node.SetParent(newParent, keepWorld: random.Next(2) == 0);
                    MarkMoved(node);
                    break;
                case 3:
                    Assert.True(Vector3.Distance(Expected(node).Translation, node.Position) < 1e-3f, $"op {op}: N{n} stands at {node.Position}");
                    // The same arithmetic as from scratch, to the bit, however much of it was kept from before.
                    Assert.True(Expected(node) == node.LocalToWorld, $"op {op}: N{n}'s world matrix is not that of its chain");
                    Assert.True(ExpectedRotation(node) == node.Rotation, $"op {op}: N{n}'s world rotation is not that of its chain");
                    break;
                case 4:
                    node.LocalScale = new Vector3(random.Next(1, 4), random.Next(1, 4), random.Next(1, 4)) * 0.5f;
                    MarkMoved(node);
                    break;
                default:
                    int version = node.Version;
                    // Only inequality is asked of a moved node, so nothing here relies on versions
                    // growing.
                    if (moved[n]) Assert.True(version != lastRead[n], $"op {op}: N{n} moved but its version stayed {version}");
                    else Assert.True(version == lastRead[n], $"op {op}: N{n} did not move but its version went from {lastRead[n]} to {version}");
                    lastRead[n] = version;
                    moved[n] = false;
                    break;
            }
        }
    }

    static bool IsBelow(Placement? node, Placement ancestor)
    {
        // Starts at the node itself, so a node counts as below itself, and null is below nothing.
        for (var p = node; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Normalized at every level but the root, in this order, because the caller compares with `==`
    /// and rounding would show any other arrangement.
    /// </summary>
    static Quaternion ExpectedRotation(Placement p) =>
        p.Parent == null ? p.LocalRotation : Quaternion.Normalize(ExpectedRotation(p.Parent) * p.LocalRotation);

    /// <summary>
    /// Scale, then rotation, then translation, with the parent's matrix on the right. The grouping
    /// matters too: float products are not associative, and the test wants equal bits.
    /// </summary>
    static Matrix4x4 Expected(Placement p)
    {
        var local = Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
        return p.Parent == null ? local : local * Expected(p.Parent);
    }
}
