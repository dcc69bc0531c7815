using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Rendering;

/// <summary>
/// Smooth outlines without multisampling: a mesh's boundary gets a one-pixel alpha ramp and its inside edges
/// none, so a translucent mesh has no seams, covers the area it had (no thicker lines) and stays one pixel soft
/// at any zoom. Drawn through the scene and the interface into a back end that rasterises as a GPU would.
/// </summary>
public sealed class EdgeFringeTests : IDisposable
{
    readonly Runtime runtime = new();
    public void Dispose() => runtime.Shutdown();

    [Fact]
    public void Boundary_loops_are_found_once_and_leave_inside_edges_out()
    {
        // A fan of six triangles round a centre: one loop of six, no edge to the centre.
        var fan = new List<int>();
        for (int k = 0; k < 6; k++) fan.AddRange(new[] { 0, 1 + k, 1 + (k + 1) % 6 });
        var loops = EdgeLoops.FromTriangles(fan.ToArray());
        Assert.Equal(1, loops.LoopCount);
        Assert.True(loops.IsClosed(0));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }.ToHashSet(), loops.Indices.ToArray().ToHashSet());

        // A band between two squares: two loops, the inner one running the other way round.
        var band = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            band.AddRange(new[] { i, j, 4 + j, i, 4 + j, 4 + i });
        }
        var ring = EdgeLoops.FromTriangles(band.ToArray());
        Assert.Equal(2, ring.LoopCount);
        Assert.Equal(8, ring.EdgeCount);

        // A mesh keeps what it found until its triangles are replaced; a baked line knows its outline.
        var mesh = new Mesh { Vertices = new Vector3[7], Triangles = fan.ToArray() };
        Assert.Same(mesh.Edges, mesh.Edges);
        var first = mesh.Edges;
        mesh.Triangles = band.ToArray();
        Assert.NotSame(first, mesh.Edges);

        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.Width = 0.2f;
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(1, 0.3f, 0), new Vector3(2, -0.2f, 0) }) line.AddPosition(p);
        var baked = new Mesh();
        line.BakeMesh(baked);
        Assert.Equal(1, baked.Edges.LoopCount);
        Assert.Equal(Enumerable.Range(0, baked.Vertices.Length), baked.Edges.Indices.ToArray());
        Assert.Equal(EdgeLoops.FromTriangles(baked.Triangles).EdgeCount, baked.Edges.EdgeCount);
    }

    /// <summary>A square of <paramref name="side"/> pixels turned by <paramref name="degrees"/>, cut into four
    /// triangles round its centre, drawn at <paramref name="alpha"/>.</summary>
    CoverageBackend DrawSquare(float side, float degrees, float alpha, float zoom = 1)
    {
        runtime.ScreenSize = new Vector2(200, 200);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 100 / zoom; // one world unit = zoom pixels
        var mesh = new Mesh();
        var verts = new List<Vector3> { Vector3.Zero };
        float h = side / zoom / 2, rad = degrees * MathF.PI / 180;
        foreach (var (x, y) in new[] { (h, -h), (h, h), (-h, h), (-h, -h) })
            verts.Add(new Vector3(x * MathF.Cos(rad) - y * MathF.Sin(rad), x * MathF.Sin(rad) + y * MathF.Cos(rad), 0));
        mesh.Vertices = verts.ToArray();
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 1 };
        var r = new GameObject("square").AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = new Color(1, 0.5f, 0.2f, alpha);
        var backend = new CoverageBackend(200, 200);
        new SceneRenderer(backend).Draw(runtime);
        return backend;
    }

    [Theory]
    [InlineData(30f, 0.5f, 1f)]
    [InlineData(17f, 1f, 1f)]
    [InlineData(45f, 0.4f, 8f)]   // zoomed in: the ramp is still one pixel
    [InlineData(8f, 0.7f, 0.125f)] // zoomed out
    public void A_mesh_edge_ramps_over_one_pixel_without_seams_or_extra_area(float degrees, float alpha, float zoom)
    {
        const float side = 80;
        var b = DrawSquare(side, degrees, alpha, zoom);

        // Inside, every pixel has the mesh's own alpha: the diagonals between its triangles do not show.
        float rad = degrees * MathF.PI / 180;
        for (float t = -0.45f; t <= 0.45f; t += 0.01f)
            foreach (var dir in new[] { new Vector2(1, 1), new Vector2(1, -1) })
            {
                var d = Vector2.Transform(dir, Matrix3x2.CreateRotation(-rad)) * side * t;
                Assert.Equal(alpha, b.Alpha((int)(100 + d.X), (int)(100 + d.Y)), 3);
            }
        // The area covered is the square's: the fringe takes half a pixel in and gives it back outside.
        Assert.InRange(b.TotalAlpha() / alpha, side * side * 0.99f, side * side * 1.01f);
        // Partly covered pixels lie within a pixel of the true edge, and there are some (the edge is smoothed).
        int partial = 0;
        for (int y = 0; y < 200; y++)
            for (int x = 0; x < 200; x++)
            {
                float a = b.Alpha(x, y);
                if (a <= 0.02f * alpha || a >= 0.98f * alpha) continue;
                partial++;
                var p = Vector2.Transform(new Vector2(x + 0.5f - 100, y + 0.5f - 100), Matrix3x2.CreateRotation(rad));
                float outside = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) - side / 2;
                Assert.InRange(outside, -0.75f, 0.75f);
            }
        Assert.True(partial > 4 * side * 0.8f, $"{partial} edge pixels are partly covered");
    }

    [Fact]
    public void The_alpha_falls_outward_across_the_edge()
    {
        var b = DrawSquare(80, 20, 1);
        // Along the right edge's normal through its middle: full inside, falling to nothing outside.
        float rad = 20 * MathF.PI / 180;
        var n = new Vector2(MathF.Cos(rad), -MathF.Sin(rad)); // screen y runs down
        float last = 1;
        for (float s = 36; s <= 44; s += 0.25f)
        {
            var p = new Vector2(100, 100) + n * s;
            float a = b.Alpha((int)p.X, (int)p.Y);
            Assert.True(a <= last + 1e-4f, $"alpha rises again {s} px out");
            last = a;
        }
        Assert.Equal(1, b.Alpha(100 + (int)(n.X * 36), 100 + (int)(n.Y * 36)), 3);
        Assert.Equal(0, last);
    }

    [Fact]
    public void Without_a_fringe_the_back_end_gets_the_mesh_as_it_is()
    {
        runtime.ScreenSize = new Vector2(100, 100);
        new GameObject("Camera").AddComponent<Camera>();
        var r = new GameObject("tri").AddComponent<MeshRenderer>();
        r.Mesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 2 } };
        var flat = new CoverageBackend(100, 100, fringe: 0);
        new SceneRenderer(flat).Draw(runtime);
        var smooth = new CoverageBackend(100, 100);
        new SceneRenderer(smooth).Draw(runtime);
        Assert.True(smooth.TotalAlpha() > 0);
        r.SmoothEdges = false;
        var off = new CoverageBackend(100, 100);
        new SceneRenderer(off).Draw(runtime);
        Assert.Equal(flat.Pixels, off.Pixels);
    }

    /// <summary>Takes the triangles and keeps nothing, as a window back end that wants fringes.</summary>
    sealed class Discard : IRenderBackend
    {
        public int Indices;
        public bool DrawsPixels => true;
        public float FringeWidth => 1;
        public void BeginFrame(Vector2 screenSize, Color clear) { }
        public void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Sprite? texture, float rasterScale, bool repeat) => Indices += indices.Length;
        public void PushClip(float x, float y, float width, float height) { }
        public void PopClip() { }
        public void EndFrame() { }
    }

    [Fact]
    public void Drawing_fringes_every_frame_allocates_nothing()
    {
        runtime.ScreenSize = new Vector2(540, 960);
        new GameObject("Camera").AddComponent<Camera>();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.Width = 0.3f;
        for (int i = 0; i < 20; i++) line.AddPosition(new Vector3(i * 0.2f - 2, MathF.Sin(i * 0.7f), 0));
        var baked = new Mesh();
        line.BakeMesh(baked);
        new GameObject("pile").AddComponent<MeshRenderer>().Mesh = baked;
        var backend = new Discard();
        var scene = new SceneRenderer(backend);
        var painter = new BackendUiPainter(backend);
        var icon = new List<UiVertex>();
        UiMeshBuilder.Quad(icon, Color.White, new Vector2(0, 0), new Vector2(10, 3), new Vector2(7, 13), new Vector2(-3, 10));
        var ctx = new UiDrawContext(Matrix3x2.CreateScale(0.5f), new UiRectF(10, 10, 300, 100));
        void Frame()
        {
            scene.Draw(runtime);
            painter.FillRoundedRect(ctx, 40, Color.White, new UiOutline(Color.Black, 5), new UiShadow(new Color(0, 0, 0, 0.3f), new Vector2(0, -8), 14));
            painter.DrawRing(ctx, 40, 6, Color.White);
            painter.DrawMesh(ctx, null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(icon));
        }
        for (int i = 0; i < 3; i++) Frame();
        int before = backend.Indices;
        Frame();
        Assert.True(backend.Indices - before > 0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    [Theory]
    [InlineData(120f, 60f, 30f, 1f)]    // a pill: its straight sides meet its round ends
    [InlineData(120f, 60f, 30f, 2.5f)]
    [InlineData(110f, 110f, 80f, 0.5f)] // a round button, its radius clamped to half its side
    [InlineData(300f, 100f, 24f, 0.37f)]
    public void A_panel_fill_blends_into_its_outline_and_its_shadow_stays_round(float w, float h, float radius, float scale)
    {
        var b = new CoverageBackend(400, 300);
        var painter = new BackendUiPainter(b);
        var fill = new Color(0.05f, 0.32f, 0.39f, 1);
        var rim = new Color(1, 0.8f, 0.2f, 1);
        b.BeginFrame(new Vector2(400, 300), Color.Black);
        var ctx = new UiDrawContext(Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(20.3f, 20.6f), new UiRectF(0, 0, w, h));
        painter.FillRoundedRect(ctx, radius, fill, new UiOutline(rim, 5), new UiShadow(new Color(0, 0, 0, 0.28f), new Vector2(0, -8), 14));
        var shape = new Pill(new Vector2(20.3f + w / 2 * scale, 20.6f + h / 2 * scale), w / 2, h / 2, MathF.Min(radius, MathF.Min(w, h) / 2), scale);

        // Where the fill meets the outline nothing of the empty background shows through.
        for (int y = 0; y < 300; y++)
            for (int x = 0; x < 400; x++)
            {
                float d = shape.Outside(new Vector2(x + 0.5f, y + 0.5f), 5);
                if (d >= -1.5f && d <= 1) Assert.Equal(1, b.Alpha(x, y), 3);
            }
        // Nothing is drawn further out than the shadow reaches (no spikes where the ends meet the sides).
        float reach = (14 + 8) * scale + 1.5f;
        for (int y = 0; y < 300; y++)
            for (int x = 0; x < 400; x++)
            {
                float d = shape.Outside(new Vector2(x + 0.5f, y + 0.5f));
                if (b.Alpha(x, y) > 0) Assert.True(d <= reach, $"pixel {x},{y} is drawn");
                // Outside the panel only the shadow shows, never darker than its layers together.
                if (d > 1) Assert.True(b.Alpha(x, y) <= 0.28f + 1e-3f, $"pixel {x},{y} has alpha {b.Alpha(x, y)}");
            }
    }

    /// <summary>A rounded rectangle of half sizes and corner radius in local units, placed on the screen.</summary>
    readonly record struct Pill(Vector2 Centre, float HalfW, float HalfH, float Radius, float Scale)
    {
        /// <summary>Screen pixels from the outline <paramref name="inset"/> units inside the edge (negative: inside it).</summary>
        public float Outside(Vector2 p, float inset = 0)
        {
            var q = (p - Centre) / Scale;
            float r = MathF.Max(0, Radius - inset);
            float dx = MathF.Abs(q.X) - (HalfW - inset - r), dy = MathF.Abs(q.Y) - (HalfH - inset - r);
            float outside = new Vector2(MathF.Max(dx, 0), MathF.Max(dy, 0)).Length() + MathF.Min(MathF.Max(dx, dy), 0) - r;
            return outside * Scale;
        }
    }
}
