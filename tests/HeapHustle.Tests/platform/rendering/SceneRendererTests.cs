/*
 * Checks what SceneRenderer draws, in which order and at what resolution, and that drawing does
 * not allocate. Tests of order and allocation use a NullBackend and read LastDrawn, while tests of
 * the output use RecordingBackend, which keeps the size and settings of each draw call. Objects
 * made with Make or AddComponent belong to the runtime of the current test, and Draw is called on
 * it directly, so a frame runs only where a test asks for one.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Rendering;

public sealed class SceneRendererTests : IDisposable
{
    readonly Runtime runtime = new();
    public void Dispose() => runtime.Shutdown();

    /// <summary>Keeps what was drawn, as a window back end would see it.</summary>
    sealed class RecordingBackend : IRenderBackend
    {
        /// <summary>
        /// Holds lengths instead of the data, because spans cannot be stored in a list. BeginFrame
        /// empties it, so it describes the latest frame only.
        /// </summary>
        public readonly List<(int vertices, int indices, Sprite? texture, float scale, bool repeat)> Draws = new();
        public Color Clear;
        public bool DrawsPixels => true;
        public void BeginFrame(Vector2 screenSize, Color clear) { Draws.Clear(); Clear = clear; }
        public void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Sprite? texture, float rasterScale, bool repeat)
        {
            // Indices count from the start of the batch they come with, so one at or beyond
            // vertices.Length would point outside it.
            foreach (var i in indices) Assert.InRange(i, 0, vertices.Length - 1);
            Draws.Add((vertices.Length, indices.Length, texture, rasterScale, repeat));
        }
        public void PushClip(float x, float y, float width, float height) { }
        public void PopClip() { }
        public void EndFrame() { }
    }

    /// <summary>
    /// 50 SVG units a side, which is 0.5 world units at 100 SVG units per world unit. The
    /// resolution test counts on this size.
    /// </summary>
    static readonly Sprite Square = Sprite.FromSvgText("square", "<svg xmlns='http://www.w3.org/2000/svg' width='50' height='50'><rect width='50' height='50' fill='red'/></svg>");

    /// <summary>
    /// The order of calls matters: creation order breaks ties between equal layer and order.
    /// </summary>
    SpriteRenderer Make(string name, int layer, int order)
    {
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = Square;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void Draws_by_layer_then_order_then_creation_and_skips_hidden_ones()
    {
        var scene = new SceneRenderer(new NullBackend());
        // The layer outranks the order: -5 in the foreground still comes last and 99 in the
        // background first. The two sprites at Field 1 tie, so the one created first is drawn
        // first, whatever their names suggest.
        var fg = Make("fg", SortingLayers.Foreground, -5);
        var fieldLate = Make("field 1 late", SortingLayers.Field, 1);
        var bg = Make("bg", SortingLayers.Background, 99);
        var field2 = Make("field 2", SortingLayers.Field, 2);
        var fieldEarly = Make("field 1 early", SortingLayers.Field, 1);
        // Four ways of not being drawn: invisible, disabled, on an inactive object, destroyed. All
        // sit at Field 0, so one that slipped through would show up between "bg" and the Field 1
        // sprites.
        var hidden = Make("hidden", SortingLayers.Field, 0); hidden.Visible = false;
        var disabled = Make("disabled", SortingLayers.Field, 0); disabled.Enabled = false;
        var inactive = Make("inactive", SortingLayers.Field, 0); inactive.GameObject.SetActive(false);
        var gone = Make("gone", SortingLayers.Field, 0); GameObject.Destroy(gone.GameObject);

        // No frame has run since Destroy, so the destroyed object has to be left out at once, not
        // after the next update.
        scene.Draw(runtime);

        Assert.Equal(new[] { "bg", "field 1 late", "field 1 early", "field 2", "fg" }, scene.LastDrawn.Select(r => r.Name));
    }

    [Fact]
    public void Clears_with_the_camera_background_and_asks_for_sprites_at_screen_resolution()
    {
        runtime.ScreenSize = new Vector2(720, 1280);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        // The orthographic size is half the visible height: 1280 px over 2 x 6.4 units is 100 px
        // per unit.
        cam.OrthographicSize = 6.4f; // 100 pixels per unit
        cam.Background = Color.Html("#8ED1F7");
        var s = Make("s", 0, 0);
        s.Transform.LocalScale = new Vector3(3, 3, 1);
        var backend = new RecordingBackend();

        new SceneRenderer(backend).Draw(runtime);

        Assert.Equal(cam.Background, backend.Clear);
        var d = Assert.Single(backend.Draws);
        Assert.Same(Square, d.texture);
        // 0.5 world units x 3 at 100 px per unit = 150 px for 50 SVG units: 3 raster pixels per unit.
        Assert.Equal(3, d.scale, 2);
    }

    [Fact]
    public void Every_kind_of_drawable_emits_triangles()
    {
        new GameObject("Camera").AddComponent<Camera>();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.AddPosition(Vector3.Zero); line.AddPosition(Vector3.UnitX);
        var mesh = new GameObject("mesh").AddComponent<MeshRenderer>();
        mesh.Mesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 2 } };
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.Burst = 5;
        // Burst is set after the component was added, and this frame lets the five particles out
        // before the draw.
        runtime.Frame(1 / 60f, InputSample.None);
        var backend = new RecordingBackend();

        new SceneRenderer(backend).Draw(runtime);

        // Layers and orders are left at their defaults, so the draws follow creation: line, mesh,
        // particles. The indexes below rely on that.
        Assert.Equal(3, backend.Draws.Count);
        Assert.Equal(3, backend.Draws[1].indices);
        // A ten-sided polygon cut into triangles from one of its corners needs 10 - 2 = 8 of them,
        // so five dots give 5 x 8 x 3 = 120 indices.
        Assert.Equal(5 * 8 * 3, backend.Draws[2].indices); // five dots of ten sides
    }

    [Fact]
    public void The_null_draw_pass_allocates_nothing_per_frame()
    {
        new GameObject("Camera").AddComponent<Camera>();
        for (int i = 0; i < 100; i++)
        {
            // Spreads the sprites over five layers (0 to 40) and seven orders (0 to 6), out of
            // drawing order, so the measured draws have sorting to do.
            var r = Make("s" + i, i % 5 * 10, i % 7);
            r.Transform.Position = new Vector3(i * 0.1f, 0, 0);
        }
        var scene = new SceneRenderer(new NullBackend());
        // One draw before measuring, so that buffers growing to size and other first-use costs are
        // not counted.
        scene.Draw(runtime);
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) scene.Draw(runtime);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
