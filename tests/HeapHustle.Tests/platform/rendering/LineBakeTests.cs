/*
 * Checks the mesh that LineRenderer.BakeMesh makes from a polyline: its vertex numbering, triangle
 * winding, distance from the line, colours, texture coordinates and bounds. Most tests go through
 * Bake, which sets up a LineRenderer and returns the mesh, and then measure that mesh with
 * MeshTopology. The central rule is that vertices are numbered counter-clockwise along a single
 * outline, which Mesh.IsRing reports. The runtime field is created before each test and shut down
 * after it, since the tests create GameObjects.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Rendering;

public sealed class LineBakeTests : IDisposable
{
    readonly Runtime runtime = new();
    public void Dispose() => runtime.Shutdown();

    /// <summary>
    /// Shapes picked for their joins: no turn, turns to one side, alternating turns, segments short
    /// against the 0.3 width, a near U-turn and a zero-length segment. The names are the keys that
    /// Simple and the theory data refer to, so a rename must be made in all of them.
    /// </summary>
    static readonly Dictionary<string, Vector2[]> Lines = new()
    {
        ["two points"] = new[] { new Vector2(0, 0), new Vector2(1, 0.2f) },
        ["straight"] = new[] { new Vector2(-2, 1), new Vector2(-1, 1), new Vector2(0, 1), new Vector2(1, 1) },
        ["bent"] = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1.5f, 0.8f), new Vector2(1.2f, 1.8f) },
        ["right turns"] = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        ["gentle arc"] = Enumerable.Range(0, 51).Select(i => new Vector2(MathF.Cos(i * 0.05f) * 3, MathF.Sin(i * 0.05f) * 3)).ToArray(),
        ["zig-zag"] = Enumerable.Range(0, 9).Select(i => new Vector2(i * 0.5f, i % 2 == 0 ? 0 : 0.9f)).ToArray(),
        ["tight zig-zag"] = Enumerable.Range(0, 12).Select(i => new Vector2(i * 0.12f, i % 2 == 0 ? 0 : 0.6f)).ToArray(),
        ["reversal"] = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.2f, 0.05f) },
        ["repeated point"] = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(2, 0.5f) },
    };

    // The outline is simple (no self-overlap) for these, so its signed area must be positive.
    static readonly HashSet<string> Simple = new() { "two points", "straight", "bent", "right turns", "gentle arc", "zig-zag", "repeated point" };

    /// <summary>
    /// Each line runs with rounded caps and corners (6, 6) and with none (0, 0); the extra zig-zag
    /// case uses unequal counts, so that swapping the two settings would show.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var name in Lines.Keys)
        {
            data.Add(name, 6, 6);
            data.Add(name, 0, 0);
        }
        data.Add("zig-zag", 2, 12);
        return data;
    }

    /// <summary>
    /// Colours left null keep the renderer's own defaults, while a null material is assigned as it
    /// is. Points are added in world coordinates at z = 0.
    /// </summary>
    static Mesh Bake(Vector2[] points, float width, int caps, int corners, Color? start = null, Color? end = null, LineMaterial? material = null)
    {
        var line = new GameObject("Stroke").AddComponent<LineRenderer>();
        line.Width = width;
        line.CapVertices = caps;
        line.CornerVertices = corners;
        if (start is { } s) line.StartColor = s;
        if (end is { } e) line.EndColor = e;
        line.Material = material;
        foreach (var p in points) line.AddPosition(new Vector3(p, 0));
        var mesh = new Mesh();
        line.BakeMesh(mesh);
        return mesh;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Boundary_walk_is_one_loop_over_every_vertex_in_order(string name, int caps, int corners)
    {
        var mesh = Bake(Lines[name], 0.3f, caps, corners);

        var loops = MeshTopology.OutlineLoops(mesh);

        var loop = Assert.Single(loops);
        // Equality with 0, 1, 2 … n-1 demands more than a closed loop: the walk must start at
        // vertex 0, visit each vertex once and follow the numbering.
        Assert.Equal(Enumerable.Range(0, mesh.Vertices.Length), loop);
        Assert.True(mesh.IsRing); // what the stroke's collider relies on to skip the walk
        if (Simple.Contains(name)) Assert.True(MeshTopology.SignedArea(mesh, loop) > 0, "outline is not counter-clockwise");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_triangle_is_counter_clockwise(string name, int caps, int corners)
    {
        var mesh = Bake(Lines[name], 0.3f, caps, corners);
        // Checked first because the division by 3 below would hide a partial triangle.
        Assert.Equal(0, mesh.Triangles.Length % 3);
        // A triangulated polygon of n vertices without inner vertices has n - 2 triangles.
        Assert.Equal(mesh.Vertices.Length - 2, mesh.Triangles.Length / 3);
        for (int i = 0; i < mesh.Triangles.Length / 3; i++)
            Assert.True(MeshTopology.TriangleArea(mesh, i) >= -1e-6f, $"triangle {i} is wound clockwise");
    }

    [Theory]
    [InlineData("bent")]
    [InlineData("zig-zag")]
    [InlineData("gentle arc")]
    public void Outline_lies_on_the_stroke_edge(string name)
    {
        const float width = 0.3f;
        var points = Lines[name];
        var mesh = Bake(points, width, 6, 6);
        // Every outline vertex is within the half width of the line (inner corners may sit closer).
        foreach (var v in mesh.Vertices)
            Assert.InRange(MeshTopology.DistanceToPolyline(new Vector2(v.X, v.Y), points), 0, width / 2 + 1e-4f);
        // Caps and outer sides reach the full half width.
        float far = mesh.Vertices.Max(v => MeshTopology.DistanceToPolyline(new Vector2(v.X, v.Y), points));
        // Together with the range check above, this pins the farthest vertex to the half width,
        // 0.15, so a stroke baked too thin fails as well.
        Assert.Equal(width / 2, far, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Random_scribbles_keep_the_numbering_and_winding(int seed)
    {
        // Finger-like scribbles: steps about one pen width, any direction, widths up to three steps.
        var rng = new System.Random(seed);
        // Forty scribbles per seed; the fixed seed makes a failing round repeatable, and the
        // message names that round.
        for (int round = 0; round < 40; round++)
        {
            var pts = new List<Vector2> { Vector2.Zero };
            float heading = 0;
            // The upper bound is exclusive, so a scribble has 2 to 51 points.
            int count = rng.Next(2, 52);
            for (int i = 1; i < count; i++)
            {
                heading += (float)(rng.NextDouble() * 2 - 1) * MathF.PI;
                // Steps are 0.1 to 0.4 long, so no two neighbouring points coincide here.
                pts.Add(pts[^1] + new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * (0.1f + (float)rng.NextDouble() * 0.3f));
            }
            // Widths run from 0.05 to 0.65 and both vertex counts from 0 to 8. The arguments are
            // evaluated left to right, so reordering these draws changes the scribbles that a seed
            // produces.
            var mesh = Bake(pts.ToArray(), 0.05f + (float)rng.NextDouble() * 0.6f, rng.Next(0, 9), rng.Next(0, 9));
            var loop = Assert.Single(MeshTopology.OutlineLoops(mesh));
            Assert.Equal(Enumerable.Range(0, mesh.Vertices.Length), loop);
            Assert.Equal(mesh.Vertices.Length - 2, mesh.Triangles.Length / 3);
            for (int i = 0; i < mesh.Triangles.Length / 3; i++)
                Assert.True(MeshTopology.TriangleArea(mesh, i) >= -1e-5f, $"round {round}: triangle {i} is clockwise");
        }
    }

    [Fact]
    public void A_single_point_bakes_a_disc()
    {
        // One point has no direction, so the bake must give a closed outline with each vertex at
        // half the width, 0.25, from that point.
        var mesh = Bake(new[] { new Vector2(1, 2) }, 0.5f, 4, 4);
        var loop = Assert.Single(MeshTopology.OutlineLoops(mesh));
        Assert.Equal(mesh.Vertices.Length, loop.Count);
        Assert.All(mesh.Vertices, v => Assert.Equal(0.25f, Vector2.Distance(new Vector2(v.X, v.Y), new Vector2(1, 2)), 4));
    }

    [Fact]
    public void Colours_run_from_start_to_end_and_texture_repeats_by_the_material_scale()
    {
        var start = Color.Html("#126EDB"); var end = Color.Html("#F73F48");
        // 2 × 2 pixels at four bytes each make the 16 bytes; only the presence of a texture
        // matters here, not its content.
        var material = new LineMaterial { TextureScale = new Vector2(4, 1), Texture = Sprite.FromPixels("weave", 2, 2, new byte[16]) };
        var mesh = Bake(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(4, 0) }, 0.2f, 0, 0, start, end, material);
        // Without a texture nothing reads them: none are baked.
        Assert.Empty(Bake(new[] { new Vector2(0, 0), new Vector2(4, 0) }, 0.2f, 0, 0, start, end, new LineMaterial()).Uv);

        Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uv.Length);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            // With no caps the mesh spans exactly x = 0 to 4, so x / 4 is the fraction of the
            // length. At x = 2, t is 0.5, the colour is halfway and U is 4 × 0.5 = 2.
            float t = mesh.Vertices[i].X / 4;
            var expected = Color.Lerp(start, end, t);
            Assert.Equal(expected.R, mesh.Colors[i].R, 3);
            Assert.Equal(expected.B, mesh.Colors[i].B, 3);
            Assert.Equal(4 * t, mesh.Uv[i].X, 3);
            // V is 1 along the left edge of the stroke, above this line, and 0 along the right.
            Assert.Equal(mesh.Vertices[i].Y > 0 ? 1 : 0, mesh.Uv[i].Y, 3);
        }
        // Zero cap vertices leave the ends flush at x = 0 and 4; only the half width of 0.1 is
        // added, in Y.
        Assert.Equal(new Vector3(0, -0.1f, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(4, 0.1f, 0), mesh.Bounds.Max);
    }

    [Fact]
    public void Only_a_mesh_whose_outline_is_known_to_run_through_its_vertices_in_order_is_a_ring()
    {
        var mesh = Bake(Lines["bent"], 0.3f, 6, 6);
        Assert.True(mesh.IsRing);
        // The indices are equal but the array is new: assigning Triangles is enough to drop the
        // ring state, without comparing contents.
        mesh.Triangles = (int[])mesh.Triangles.Clone(); // other triangles: the outline is no longer known
        Assert.False(mesh.IsRing);
        var square = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)], Triangles = [0, 1, 2, 0, 2, 3] };
        Assert.False(square.IsRing); // never found yet
        // Reading Edges has a side effect: it finds the outline, here 0, 1, 2, 3, and from then on
        // IsRing can be true.
        _ = square.Edges;
        Assert.True(square.IsRing);
        // This is the same square walked from vertex 1. A ring must start at vertex 0, so the
        // assigned loop does not count.
        square.Edges = new EdgeLoops([1, 2, 3, 0], [0, 4], [true]);
        Assert.False(square.IsRing);
    }

    [Fact]
    public void Local_space_lines_bake_in_world_space()
    {
        var obj = new GameObject("Stroke");
        obj.Transform.Position = new Vector3(10, 5, 0);
        var line = obj.AddComponent<LineRenderer>();
        // The points are now relative to the object at (10, 5), so x = 0 to 1 must bake as 10 to
        // 11, centred on y = 5.
        line.UseWorldSpace = false;
        line.Width = 0.2f;
        line.CapVertices = 0;
        line.AddPosition(new Vector3(0, 0, 0));
        line.AddPosition(new Vector3(1, 0, 0));
        var mesh = new Mesh();
        line.BakeMesh(mesh);
        Assert.Equal(10, mesh.Bounds.Min.X, 4);
        Assert.Equal(11, mesh.Bounds.Max.X, 4);
        Assert.Equal(5, mesh.Bounds.Center.Y, 4);
    }

    [Fact]
    public void Material_clones_do_not_share_texture_scale()
    {
        var shared = new LineMaterial("pen") { TextureScale = new Vector2(1, 1) };
        var a = shared.Clone(); var b = shared.Clone();
        // Changes one clone in place; the other clone and the source must both keep 1.
        a.TextureScale.X += 3;
        Assert.Equal(1, b.TextureScale.X);
        Assert.Equal(1, shared.TextureScale.X);
        Assert.Equal("pen", a.Name);
    }
}
