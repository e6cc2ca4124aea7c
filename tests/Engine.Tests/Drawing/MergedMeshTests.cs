/*
 * Checks the meshes FrameDrawer.Build hands over when it merges renderers. The tests boot a game
 * from a JSON scene, step it once, build a frame, change the scene and build again with the same
 * drawer, which keeps its merged meshes between builds. Static merges have no Parts and hold
 * world-space vertices; moving ones have Parts, which give each part's matrices and colour. Drawn
 * turns either kind into world-space triangles, and AssertSame compares those with what Afresh
 * gets by merging the renderers from nothing. Mesh.Version shows whether a mesh was written in
 * between.
 */
using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Drawing;

/// <summary>Static renderers merged once per material, moving ones merged per shader every frame, each part in its own colour.</summary>
public class MergedMeshTests
{
    /// <summary>
    /// Three static materials (navy, grey, green) and one shader for the moving crates, so four
    /// merged meshes. The walls and two crates share a grey, which shows that static and moving
    /// renderers are kept apart even with equal materials. A renderer with no shape is a box, and
    /// with no size it is 1 m each way.
    /// </summary>
    const string Scene = """
    { "objects": [
        { "name": "Camera", "tag": "MainCamera", "position": [0, 20, -10], "rotation": [60, 0, 0], "components": [ { "type": "Camera" } ] },
        { "name": "Sea", "position": [0, -2, 0], "components": [ { "type": "MeshRenderer", "isStatic": true, "shape": "Plane", "size": [300, 1, 300], "material": { "color": "#000080" } } ] },
        { "name": "Wall A", "position": [-2, 0, 0], "components": [ { "type": "MeshRenderer", "isStatic": true, "material": { "color": "#808080" } } ] },
        { "name": "Wall B", "position": [0, 0, 0], "components": [ { "type": "MeshRenderer", "isStatic": true, "material": { "color": "#808080" } } ] },
        { "name": "Lawn", "position": [2, 0, 0], "components": [ { "type": "MeshRenderer", "isStatic": true, "material": { "color": "#00ff00" } } ] },
        { "name": "Crate A", "position": [4, 0, 0], "components": [ { "type": "MeshRenderer", "material": { "color": "#808080" } } ] },
        { "name": "Crate B", "position": [6, 0, 0], "rotation": [0, 90, 0], "components": [ { "type": "MeshRenderer", "size": [1, 1, 3], "material": { "color": "#808080" } } ] },
        { "name": "Red Crate", "position": [8, 0, 0], "components": [ { "type": "MeshRenderer", "material": { "color": "#ff0000" } } ] }
    ] }
    """;

    /// <summary>
    /// Must match #808080 in the scene: the helpers pick out walls and crates by exact colour.
    /// </summary>
    static readonly Rgba Grey = Rgba.FromBytes(128, 128, 128);
    static readonly Rgba Red = Rgba.FromBytes(255, 0, 0);
    /// <summary>Triangles of a box.</summary>
    static readonly int Box = MeshShapes.Box(Vector3.One).TriangleCount;

    [Fact]
    public void Static_renderers_are_drawn_merged_per_material_moving_ones_per_shader_and_the_largest_plane_last()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        var drawer = new FrameDrawer(game.Host);

        var meshes = drawer.Build().Meshes.Items.ToArray();
        Assert.Equal(4, meshes.Length);
        Assert.All(meshes, m => Assert.Equal(Matrix4x4.Identity, m.World));
        Assert.Equal(3 * Box, Drawn(Moving(meshes)).Count);
        // The walls stand at x = -2 and 0 and are 1 m wide, which gives -2.5 to 0.5. Crate A spans
        // 3.5 to 4.5 and the turned Crate B 4.5 to 7.5, which gives 3.5 to 7.5 together.
        var (walls, crates) = GreyMeshes(meshes);
        Assert.Equal(2 * Box, walls.TriangleCount);
        Assert.Equal((-2.5f, 0.5f), (walls.Bounds.Min.X, walls.Bounds.Max.X), Close);
        // Crate B is turned a quarter, so its 3 m length lies along x.
        Assert.Equal(2 * Box, crates.TriangleCount);
        Assert.Equal((3.5f, 7.5f), (crates.Bounds.Min.X, crates.Bounds.Max.X), Close);
        Assert.Equal(Rgba.FromBytes(0, 0, 128), meshes[^1].Material.Color);
    }

    [Theory]
    [InlineData("Wall A", 1, 2)]
    [InlineData("Crate A", 2, 1)]
    public void Switching_a_renderer_off_takes_it_out_of_its_merged_mesh(string name, int wallBoxes, int crateBoxes)
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        var drawer = new FrameDrawer(game.Host);
        // Builds once before the change, so the merged meshes already hold the object and the
        // drawer has to take it out again.
        drawer.Build();

        game.Host.Scenes.Active.Objects.Single(o => o.Name == name).SetActive(false);
        var (walls, crates) = GreyMeshes(drawer.Build().Meshes.Items.ToArray());
        Assert.Equal(wallBoxes * Box, walls.TriangleCount);
        Assert.Equal(crateBoxes * Box, crates.TriangleCount);
    }

    [Fact]
    public void A_merged_moving_mesh_follows_its_parts_from_frame_to_frame()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        var drawer = new FrameDrawer(game.Host);
        var objects = game.Host.Scenes.Active.Objects;
        drawer.Build();

        // Moved: its vertices move, the others stay.
        objects.Single(o => o.Name == "Crate A").Placement.Position = new Vector3(4f, 3f, 0f);
        // Crate A now spans y 2.5 to 3.5 while Crate B stays at -0.5 to 0.5, so the joint bounds
        // run from -0.5 to 3.5. The x range is as before.
        var crates = GreyMeshes(drawer.Build().Meshes.Items.ToArray()).Crates;
        Assert.Equal((-0.5f, 3.5f), (crates.Bounds.Min.Y, crates.Bounds.Max.Y), Close);
        Assert.Equal((3.5f, 7.5f), (crates.Bounds.Min.X, crates.Bounds.Max.X), Close);

        // Given the red crate's colour: it turns red where it is, nothing of the mesh written again.
        var crateB = objects.Single(o => o.Name == "Crate B").GetComponent<MeshRenderer>()!;
        // Taken just before the colour changes. Colour is looked up per part, so a new one needs
        // no vertex or index rewritten and the version must hold.
        int version = Moving(drawer.Build().Meshes.Items.ToArray()).Mesh.Version;
        crateB.Material = new Material(MaterialShader.Diffuse, Red);
        var meshes = drawer.Build().Meshes.Items.ToArray();
        Assert.Equal(version, Moving(meshes).Mesh.Version);
        Assert.Equal((3.5f, 4.5f), (GreyMeshes(meshes).Crates.Bounds.Min.X, GreyMeshes(meshes).Crates.Bounds.Max.X), Close);
        var red = PlacedIn(Moving(meshes), Red);
        Assert.Equal(2 * Box, red.TriangleCount);
        Assert.Equal((4.5f, 8.5f), (red.Bounds.Min.X, red.Bounds.Max.X), Close);

        // Given another shader: it leaves for that shader's mesh.
        crateB.Material = new Material(MaterialShader.Unlit, Red);
        meshes = drawer.Build().Meshes.Items.ToArray();
        // Crate A and the red crate are what remains in the diffuse mesh.
        Assert.Equal(2 * Box, Drawn(Moving(meshes)).Count);
        var unlit = meshes.Single(m => m.Parts != null && m.Material.Shader == MaterialShader.Unlit);
        Assert.Equal((4.5f, 7.5f), (PlacedIn(unlit, Red).Bounds.Min.X, PlacedIn(unlit, Red).Bounds.Max.X), Close);
    }

    [Fact]
    public void A_merged_moving_mesh_whose_parts_change_holds_what_merging_them_afresh_gives()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        var drawer = new FrameDrawer(game.Host);
        var objects = game.Host.Scenes.Active.Objects;
        var crateA = objects.Single(o => o.Name == "Crate A");
        var crateB = objects.Single(o => o.Name == "Crate B");
        drawer.Build();

        // Each step changes where the later parts lie in the merged mesh, or which triangles it holds, or only where a part is.
        var steps = new (string What, Action Change, bool VerticesStay)[]
        {
            ("the first part has fewer vertices", () => crateA.GetComponent<MeshRenderer>()!.Shape = PrimitiveMesh.Plane, false),
            ("the first part leaves", () => crateA.SetActive(false), false),
            ("the remaining part moves", () => crateB.Placement.Position = new Vector3(6f, 2f, 0f), true),
            ("the remaining part is mirrored", () => crateB.Placement.LocalScale = new Vector3(-1f, 1f, 1f), false),
            ("the mirrored part turns", () => crateB.Placement.LocalEulerAngles = new Vector3(0f, 30f, 10f), true),
            ("a part takes another colour", () => crateB.GetComponent<MeshRenderer>()!.Material = new Material(MaterialShader.Diffuse, Red), true),
            ("a part comes back", () => crateA.SetActive(true), false),
            ("nothing changes", () => { }, true),
        };
        foreach (var (what, change, verticesStay) in steps)
        {
            // Builds before the change to get the version of an up-to-date mesh. It is read as a
            // number, since the later build may write into the same mesh object.
            int version = Moving(drawer.Build().Meshes.Items.ToArray()).Mesh.Version;
            change();
            var draw = Moving(drawer.Build().Meshes.Items.ToArray());
            AssertSame(Afresh(game.Host.Drawables.Renderers.Where(r => !r.isStatic)), Drawn(draw), what);
            // A part that only moved changes its matrix: nothing of the mesh is written, so nothing is sent again.
            Assert.True(verticesStay == (draw.Mesh.Version == version), what);
        }
    }

    [Fact]
    public void A_moving_part_whose_size_parent_or_mesh_alone_changed_is_placed_anew()
    {
        using var content = new TempContent().WithScenes("""
        { "objects": [
            { "name": "Camera", "tag": "MainCamera", "position": [0, 20, -10], "rotation": [60, 0, 0], "components": [ { "type": "Camera" } ] },
            { "name": "Cart", "position": [4, 0, 0], "children": [
              { "name": "Crate", "position": [0, 0.5, 0], "components": [ { "type": "MeshRenderer", "material": { "color": "#808080" } } ] } ] }
        ] }
        """);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        var drawer = new FrameDrawer(game.Host);
        var renderer = game.Host.FindComponent<MeshRenderer>()!;
        // Far out of view until a vertex is added at its middle.
        var grown = new MeshData().Append(MeshShapes.Box(Vector3.One), Matrix4x4.CreateTranslation(0f, 0f, -500f));
        drawer.Build();

        var steps = new (string What, Action Change, bool Drawn)[]
        {
            ("its size", () => renderer.Size = new Vector3(1f, 2f, 3f), true),
            ("its parent's place", () => renderer.Placement.Parent!.Position = new Vector3(-3f, 0f, 2f), true),
            ("its parent's turn", () => renderer.Placement.Parent!.LocalEulerAngles = new Vector3(0f, 40f, 0f), true),
            ("a mesh of its own out of view", () => renderer.Mesh = grown, false),
            ("that mesh grown in place into view", () => grown.AddTriangle(grown.AddVertex(Vector3.Zero, Vector3.UnitY), 0, 1), true),
            ("that mesh grown again while drawn", () => grown.AddTriangle(grown.AddVertex(new Vector3(0f, 0.5f, 0f), Vector3.UnitY), 0, 1), true),
        };
        foreach (var (what, change, drawn) in steps)
        {
            change();
            var meshes = drawer.Build().Meshes.Items.ToArray();
            Assert.True(drawn == meshes.Any(m => m.Parts != null), what);
            // With its one part out of view there is no merged moving mesh, and Moving would throw
            // for want of a match.
            if (!drawn) continue;
            AssertSame(Afresh([renderer]), Drawn(Moving(meshes)), what);
        }

        // A second drawer of the same host merges the part into meshes of its own.
        var second = Moving(new FrameDrawer(game.Host).Build().Meshes.Items.ToArray());
        var first = Moving(drawer.Build().Meshes.Items.ToArray());
        Assert.NotSame(first.Mesh, second.Mesh);
        Assert.NotSame(first.Parts, second.Parts);
        AssertSame(Drawn(first), Drawn(second), "a second drawer");
    }

    [Fact]
    public void A_full_merged_mesh_lays_out_afresh_only_what_it_must()
    {
        // One box more than a merged mesh holds, so the first is full of slots and the last box is merged into a second.
        var boxes = Enumerable.Range(0, MeshParts.Max + 1).Select(i =>
            $$"""{ "name": "Box {{i}}", "position": [{{i % 12 - 6}}, 0, {{i / 12 - 5}}], "components": [ { "type": "MeshRenderer", "size": [0.5, 0.5, 0.5] } ] }""");
        using var content = new TempContent().WithScenes($$"""
        { "objects": [
            { "name": "Camera", "tag": "MainCamera", "position": [0, 30, -20], "rotation": [55, 0, 0], "components": [ { "type": "Camera" } ] },
            {{string.Join(",\n", boxes)}}
        ] }
        """);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        var drawer = new FrameDrawer(game.Host);
        var renderers = game.Host.Drawables.Renderers.ToArray();
        // Finds a box by the name the scene gave it. Inside this test Box means this function, not
        // the triangle count of the same name.
        MeshRenderer Box(int i) => renderers.Single(r => r.Object.Name == $"Box {i}");
        MeshInstance[] Merged() => [.. drawer.Build().Meshes.Items.ToArray().Where(m => m.Parts != null)];
        var first = Merged();
        Assert.Equal(2, first.Length);
        Assert.Equal(MeshParts.Max, first[0].Parts!.Count);
        // All boxes must be in view: a culled one would leave a slot free, and the first mesh
        // wouldn't be full.
        Assert.Equal(0, drawer.CulledMeshes);

        // Twenty triangles over just four vertices, going round them: t = 0 gives 0, 1, 2 and t =
        // 3 gives 3, 0, 1. Together with the next mesh, of 40 vertices and one triangle, it shows
        // that a hole must have room for vertices and indices both, since each mesh exceeds a
        // box's slot in one of the two.
        var fan = new MeshData();
        for (int v = 0; v < 4; v++) fan.AddVertex(new Vector3(v, 0f, v % 2), Vector3.UnitY);
        for (int t = 0; t < 20; t++) fan.AddTriangle(t % 4, (t + 1) % 4, (t + 2) % 4);
        var wide = new MeshData();
        for (int v = 0; v < 40; v++) wide.AddVertex(new Vector3(v * 0.01f, 0f, v % 2), Vector3.UnitY);
        wide.AddTriangle(0, 1, 39);

        // A part whose mesh changes while the first mesh is full takes a hole with room for it, or else goes on to the next
        // mesh: the first keeps every other part's vertices where they are, and a part sent on each frame keeps its slot there.
        var steps = new (string What, Action Change, bool FirstVerticesStay, bool SecondStays)[]
        {
            ("a box becomes a plane", () => Box(5).Shape = PrimitiveMesh.Plane, true, true),
            ("and a box again, in the room it left", () => Box(5).Shape = PrimitiveMesh.Box, true, true),
            ("a box takes a mesh of fewer vertices but more triangles than any hole has room for", () => Box(6).Mesh = fan, true, false),
            ("and one of few triangles over more vertices than any hole has room for", () => Box(6).Mesh = wide, true, false),
            ("a box becomes a sphere near enough to be drawn whole, too large for any hole", () => (Box(7).Shape, Box(7).Size) = (PrimitiveMesh.Sphere, new Vector3(4f, 4f, 4f)), true, false),
            ("nothing changes", () => { }, true, true),
            ("the sphere becomes a box again", () => Box(7).Shape = PrimitiveMesh.Box, true, false),
        };
        foreach (var (what, change, firstVerticesStay, secondStays) in steps)
        {
            var before = Merged();
            // Counts, version and part indices are copied out before the change, because the
            // drawer may write into the same mesh objects when it builds again.
            var (firstVertices, secondVersion) = (before[0].Mesh.VertexCount, before[1].Mesh.Version);
            var partsOfOthers = before[0].Mesh.PartIndices.ToArray();
            change();
            var merged = Merged();
            AssertSame(Afresh(renderers), [.. merged.SelectMany(Drawn)], what);
            Assert.True(firstVerticesStay == (merged[0].Mesh.VertexCount == firstVertices), what);
            Assert.True(secondStays == (merged[1].Mesh.Version == secondVersion), what);
            // Laid out afresh, the parts after a changed one would move down the mesh.
            Assert.True(partsOfOthers.AsSpan(0, 5 * 24).SequenceEqual(merged[0].Mesh.PartIndices[..(5 * 24)]), what);
            // The steps change boxes 5, 6 and 7. A box has 24 vertices, so the slots before them
            // end at 5 × 24 = 120 and those after begin at 8 × 24 = 192; both stretches must keep
            // their part indices.
            Assert.True(partsOfOthers.AsSpan(8 * 24).SequenceEqual(merged[0].Mesh.PartIndices[(8 * 24)..]), what);
        }
    }

    /// <summary>
    /// The camera stands at the origin, so one shape is 4 m away and the other 150 m. Both are
    /// white, so taking the full triangle count off the white total leaves the far one's: at least
    /// one triangle and at most three quarters of the full mesh. The far box has no rounding to
    /// simplify and keeps all its triangles.
    /// </summary>
    [Theory]
    [InlineData("Sphere")]
    [InlineData("Cylinder")]
    [InlineData("Capsule")]
    public void A_round_moving_part_a_few_pixels_across_is_merged_with_fewer_vertices_and_a_near_one_with_all(string shape)
    {
        string scene = $$"""
        { "objects": [
            { "name": "Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
            { "name": "Near", "position": [0, 0, 4], "components": [ { "type": "MeshRenderer", "shape": "{{shape}}" } ] },
            { "name": "Far", "position": [0, 0, 150], "components": [ { "type": "MeshRenderer", "shape": "{{shape}}" } ] },
            { "name": "Far box", "position": [3, 0, 150], "components": [ { "type": "MeshRenderer", "material": { "color": "#808080" } } ] }
        ] }
        """;
        using var content = new TempContent().WithScenes(scene);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        var objects = game.Host.Scenes.Active.Objects;
        var full = objects.Single(o => o.Name == "Near").GetComponent<MeshRenderer>()!.Mesh;
        var drawer = new FrameDrawer(game.Host);

        var moving = Moving(drawer.Build().Meshes.Items.ToArray());
        Assert.InRange(PlacedIn(moving, Rgba.White).TriangleCount - full.TriangleCount, 1, full.TriangleCount * 3 / 4);
        Assert.Equal(Box, PlacedIn(moving, Grey).TriangleCount);

        // Brought near, the far one is drawn in full too.
        objects.Single(o => o.Name == "Far").Placement.Position = new Vector3(1f, 0f, 5f);
        Assert.Equal(2 * full.TriangleCount, PlacedIn(Moving(drawer.Build().Meshes.Items.ToArray()), Rgba.White).TriangleCount);
    }

    /// <summary>The grey static mesh (the walls) and the grey parts of the moving one (the crates), placed as the window places them.</summary>
    static (MeshData Walls, MeshData Crates) GreyMeshes(MeshInstance[] meshes) =>
        (meshes.Single(m => m.Parts == null && m.Material.Color == Grey).Mesh, PlacedIn(Moving(meshes), Grey));

    /// <summary>The one merged moving mesh of the diffuse shader.</summary>
    static MeshInstance Moving(MeshInstance[] meshes) => meshes.Single(m => m.Parts != null && m.Material.Shader == MaterialShader.Diffuse);

    /// <summary>The triangles drawn of the parts of <paramref name="draw"/> in <paramref name="color"/>, placed, three corners each.</summary>
    static MeshData PlacedIn(MeshInstance draw, Rgba color)
    {
        // Gives each triangle three vertices of its own, so the bounds cover just the triangles of
        // the wanted colour and not the other parts of the merged mesh.
        var kept = new MeshData();
        foreach (var t in Drawn(draw))
            if (t.Color == color) kept.AddTriangle(kept.AddVertex(t.A.Position, t.A.Normal), kept.AddVertex(t.B.Position, t.B.Normal), kept.AddVertex(t.C.Position, t.C.Normal));
        return kept;
    }

    /// <summary>
    /// Record structs compare by value, field by field, which the sequence comparison in AssertSame
    /// rests on.
    /// </summary>
    readonly record struct Corner(Vector3 Position, Vector3 Normal);

    readonly record struct Triangle(Corner A, Corner B, Corner C, Rgba Color);

    /// <summary>
    /// The triangles the window draws for <paramref name="draw"/>, in world space as its vertex shader places them and in
    /// their colours: a merged mesh's corners put where their part's matrices say; an emptied slot's triangles, of no
    /// area, are left out.
    /// </summary>
    static List<Triangle> Drawn(MeshInstance draw)
    {
        // The instance's own World is not applied, so it must be the identity, as in Afresh.
        // Without Parts the vertices are taken as they stand. With them, each vertex's part index
        // picks the matrix for its position and another for its normal, which is brought back to
        // unit length.
        var mesh = draw.Mesh;
        var parts = draw.Parts;
        if (parts != null) Assert.Equal(mesh.VertexCount, mesh.PartIndices.Length);
        Corner At(int v) => parts == null
            ? new Corner(mesh.Positions[v], mesh.Normals[v])
            : new Corner(Vector3.Transform(mesh.Positions[v], parts.Worlds[mesh.PartIndices[v]]), Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], parts.Normals[mesh.PartIndices[v]])));
        var indices = mesh.Indices;
        var drawn = new List<Triangle>();
        for (int i = 0; i < indices.Length; i += 3)
        {
            // An emptied slot keeps its place in the index list with all three corners on one
            // vertex. Counting those would make the totals differ from a fresh merge.
            if (indices[i] == indices[i + 1] && indices[i + 1] == indices[i + 2]) continue;
            // One corner is enough to find the colour, since a triangle's corners belong to the
            // same part.
            var color = parts == null ? draw.Material.Color : parts.Colors[mesh.PartIndices[indices[i]]];
            drawn.Add(new Triangle(At(indices[i]), At(indices[i + 1]), At(indices[i + 2]), color));
        }
        return drawn;
    }

    /// <summary>What merging <paramref name="renderers"/> afresh, each placed on the CPU, gives.</summary>
    static List<Triangle> Afresh(IEnumerable<MeshRenderer> renderers)
    {
        // Each renderer goes into a new mesh of its own through its world matrix, and an instance
        // without Parts makes Drawn return those vertices unchanged. The result owes nothing to
        // the drawer's slots or part matrices.
        var triangles = new List<Triangle>();
        foreach (var renderer in renderers)
            triangles.AddRange(Drawn(new MeshInstance(new MeshData().Append(renderer.Mesh, renderer.WorldMatrix), Matrix4x4.Identity, renderer.Material)));
        return triangles;
    }

    /// <summary>The same triangles, corners, normals, windings and colours, to the bit, in whatever order.</summary>
    static void AssertSame(List<Triangle> expected, List<Triangle> actual, string what)
    {
        // Sorting by corner positions lets the two lists differ in order, as they do once a part
        // sits in a reused hole or a second mesh. Corners are compared in their order A, B, C, so
        // a triangle with its winding turned round doesn't match.
        static IEnumerable<Triangle> Sorted(List<Triangle> ts) => ts.OrderBy(t => (t.A.Position.X, t.A.Position.Y, t.A.Position.Z, t.B.Position.X, t.B.Position.Y, t.B.Position.Z, t.C.Position.X));
        Assert.Equal(expected.Count, actual.Count);
        Assert.True(Sorted(expected).SequenceEqual(Sorted(actual)), what);
    }

    /// <summary>
    /// Compares pairs of bounds to within a millimetre, as rotations leave rounding errors. The
    /// hash is a constant because values that count as equal must hash alike, and no hash of the
    /// numbers themselves could promise that under a tolerance.
    /// </summary>
    static readonly EqualityComparer<(float, float)> Close = EqualityComparer<(float, float)>.Create(
        (a, b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f, a => 0);
}
