/*
 * Checks which copy a Pool hands out, where that copy stands, and what becomes of a copy that is
 * given back. A test boots the small scene through a Fixture, builds a pool from a parent and a
 * template object, and then calls Get and, in some cases, Refund. Free copies wait inactive in a
 * folder under the parent, while copies in use are active and have no parent, so the folder's
 * child count shows how many are free. The fixture owns the running game and its temporary
 * content, and disposing it ends both.
 */
using System.Numerics;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Spatial;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Combat;

/// <summary>What callers of a test pool get back.</summary>
public sealed class Pooled : Component
{
    /// <summary>
    /// The scene gives the template 3 here, so a copy that reads 3 shows that component values are
    /// copied too, as a new component would read 0.
    /// </summary>
    public int charge;
}

public class PoolTests
{
    // The template stands away from the origin, turned and scaled, under a parent of its own, so that a copy placed at
    // its local placement instead of its world placement would show.
    const string Scene = """
    { "objects": [
        { "name": "Pools", "position": [0, 2, 0], "rotation": [0, 30, 0] },
        { "name": "Rig", "position": [4, 0, 0], "rotation": [0, 90, 0], "children": [
            { "name": "Shell", "position": [0, 1, 2], "rotation": [10, 0, 0], "scale": [0.5, 0.5, 0.5], "active": false,
              "components": [ { "type": "Pooled", "charge": 3 } ] } ] }
    ] }
    """;

    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the content is on hand when the
        /// game is built from its root.
        /// </summary>
        readonly TempContent content = new TempContent().WithScenes(Scene);

        public Fixture()
        {
            // Pooled has to be registered before the boot, because the scene names it as a
            // component type.
            Game = new TestGame(content.Root, GameTestKit.Types().Register(typeof(Pooled)));
            Game.Host.BootInto(0);
            Parent = Game.Object("Pools");
            Template = Game.Object("Shell");
        }

        public TestGame Game { get; }
        public SceneObject Parent { get; }
        public SceneObject Template { get; }

        /// <summary>
        /// The pool names its folder after its own hash code, which lets several pools share one
        /// parent. Find gives null when there is no such folder.
        /// </summary>
        public SceneObject FolderOf(Pool<Pooled> pool) => Parent.Find(pool.GetHashCode().ToString())!;

        public void Dispose()
        {
            // The game goes first, since it was started from the content's folder.
            Game.Dispose();
            content.Dispose();
        }
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative stand for the same rotation, hence the absolute value. A dot
    /// product of 1 - 1e-5 allows about half a degree between the two.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1f - 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_new_pool_holds_its_copies_inactive_in_a_folder_under_the_parent_and_hands_out_the_first_at_the_template()
    {
        using var f = new Fixture();
        var pool = new Pool<Pooled>(3, f.Parent, f.Template);

        var folder = f.FolderOf(pool);
        Assert.NotNull(folder);
        // The parent stands at height 2, yet the folder lies at the world origin.
        Near(Vector3.Zero, folder.Placement.Position);
        Assert.Equal(3, folder.ChildCount);
        // The list is taken before the first Get, because a copy leaves the folder when it is
        // handed out and the child indexes then shift.
        var copies = Enumerable.Range(0, 3).Select(folder.GetChild).ToList();
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        Assert.All(copies, c => Assert.NotNull(c.GetComponent<PoolObject>()));

        var first = pool.Get()!;
        Assert.Same(copies[0], first.Object);
        Assert.True(first.Object.ActiveInHierarchy);
        Assert.Null(first.Object.Parent);
        Assert.Equal(3, first.charge);
        Near(f.Template.Placement.Position, first.Placement.Position);
        Near(f.Template.Placement.Rotation, first.Placement.Rotation);
        // Rig has no scale of its own, so the template's local 0.5 is also the right scale for a
        // copy without a parent.
        Assert.Equal(new Vector3(0.5f), first.Placement.LocalScale);
        Assert.Equal(2, folder.ChildCount);
    }

    [Fact]
    public void A_pool_made_empty_makes_a_copy_on_the_first_get_and_hands_it_straight_out()
    {
        using var f = new Fixture();
        var pool = new Pool<Pooled>(0, f.Parent, f.Template);
        Assert.Equal(0, f.FolderOf(pool).ChildCount);

        var copy = pool.Get()!;
        Assert.True(copy.Object.ActiveInHierarchy);
        Assert.Null(copy.Object.Parent);
        Assert.NotNull(copy.GetComponent<PoolObject>());
        Assert.Equal(0, f.FolderOf(pool).ChildCount);
        // The first copy is still out, so the second Get has to make another one instead of
        // sharing it.
        Assert.NotSame(pool.Get(), copy);
    }

    [Fact]
    public void Free_copies_go_out_in_the_order_they_came_back()
    {
        using var f = new Fixture();
        var pool = new Pool<Pooled>(0, f.Parent, f.Template);
        var a = pool.Get()!.Object;
        var b = pool.Get()!.Object;

        pool.Refund(a);
        pool.Refund(b);

        // First in, first out: a was refunded before b and leaves before it. A stack would give b
        // here.
        Assert.Same(a, pool.Get()!.Object);
        Assert.Same(b, pool.Get()!.Object);
    }

    [Fact]
    public void A_copy_given_back_twice_is_listed_twice()
    {
        using var f = new Fixture();
        var pool = new Pool<Pooled>(0, f.Parent, f.Template);
        var a = pool.Get()!.Object;

        pool.Refund(a);
        pool.Refund(a);

        // Each refund adds an entry without looking for an earlier one, so two Gets in a row
        // return the same object.
        Assert.Same(a, pool.Get()!.Object);
        Assert.Same(a, pool.Get()!.Object);
    }

    [Fact]
    public void A_copy_that_gives_itself_back_waits_in_the_folder_where_it_was_left()
    {
        using var f = new Fixture();
        var pool = new Pool<Pooled>(1, f.Parent, f.Template);
        var copy = pool.Get()!;
        var spot = new Vector3(-3, 7, 11);
        var turn = Rotations.Euler(0, -60, 20);
        copy.Placement.SetPositionAndRotation(spot, turn);

        // The copy's PoolObject leads back to its pool, so whoever holds the copy needs no
        // reference to the pool.
        copy.GetComponent<PoolObject>()!.Refund();

        Assert.False(copy.Object.ActiveSelf);
        Assert.Same(f.FolderOf(pool), copy.Object.Parent);
        // World position and rotation survive the move into the folder; the copy is only placed at
        // the template again by a later Get.
        Near(spot, copy.Placement.Position);
        Near(turn, copy.Placement.Rotation);
    }

    [Fact]
    public void A_copy_is_handed_out_where_the_template_stands_now()
    {
        using var f = new Fixture();
        var pool = new Pool<Pooled>(2, f.Parent, f.Template);
        // Moving Rig carries the template along after both copies were made, so the pool must read
        // the placement in Get and not keep the one from its construction.
        f.Game.Object("Rig").Placement.Position = new Vector3(-20, 5, 8);
        f.Template.Placement.LocalScale = new Vector3(2f);

        var copy = pool.Get()!;

        Near(f.Template.Placement.Position, copy.Placement.Position);
        Near(f.Template.Placement.Rotation, copy.Placement.Rotation);
        Assert.Equal(new Vector3(2f), copy.Placement.LocalScale);
    }

    [Fact]
    public void A_copy_without_the_asked_component_is_handed_out_as_null()
    {
        using var f = new Fixture();
        var pool = new Pool<Absent>(1, f.Parent, f.Game.Object("Rig"));
        // Only the component lookup comes back empty. The copy itself has still left the pool and
        // been activated, which is why two active objects named Rig are counted next: the template
        // and its copy.
        Assert.Null(pool.Get());
        Assert.Equal(2, f.Game.Host.Scenes.Active.Objects.Count(o => o.Name == "Rig" && o.ActiveInHierarchy));
    }

    /// <summary>
    /// No object in the scene carries this component.
    /// </summary>
    public sealed class Absent : Component;
}
