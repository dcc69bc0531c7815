using System.Numerics;
using BenchmarkDotNet.Attributes;
using HeapHustle.Platform;

namespace HeapHustle.Bench.Platform.Ui;

/// <summary>
/// The CPU side of drawing a static screen (40 labels, 20 images) through the painter the window uses: geometry,
/// text-cache lookups and texture hand-over, with a back end that only counts what reaches it.
/// </summary>
[MemoryDiagnoser]
public class BackendPainterBench
{
    sealed class CountingBackend : IRenderBackend
    {
        public int Triangles;
        public bool DrawsPixels => true;
        public void BeginFrame(Vector2 screenSize, Color clear) => Triangles = 0;
        public void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Sprite? texture, float rasterScale, bool repeat) => Triangles += indices.Length / 3;
        public void PushClip(float x, float y, float width, float height) { }
        public void PopClip() { }
        public void EndFrame() { }
    }

    Runtime runtime = null!;
    CountingBackend backend = null!;
    BackendUiPainter painter = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime { ScreenSize = new Vector2(720, 1280) };
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.Transform).AddComponent<UiRect>().Stretch();
        var p = panel.AddComponent<UiPanel>();
        p.Color = Color.Html("#0D5264");
        p.Shadow = new UiShadow(new Color(0, 0, 0, 0.3f), new Vector2(0, -8), 12);
        var sprite = Sprite.FromPixels("dot", 8, 8, new byte[8 * 8 * 4]);
        for (int i = 0; i < 40; i++)
        {
            var r = new GameObject("Label" + i, panel.Transform).AddComponent<UiRect>();
            r.Place(new Vector2(0.5f, 1), new Vector2(400, 40), new Vector2(0, -50 - i * 45));
            var t = r.AddComponent<UiText>();
            t.Text = "Label number " + i;
            t.Outline = new UiOutline(Color.Black, 2);
        }
        for (int i = 0; i < 20; i++)
        {
            var r = new GameObject("Image" + i, panel.Transform).AddComponent<UiRect>();
            r.Place(new Vector2(0, 1), new Vector2(80, 80), new Vector2(60, -60 - i * 90));
            var img = r.AddComponent<UiImage>();
            img.Sprite = sprite;
            if (i % 4 == 0) { img.Type = UiImageType.Filled; img.FillAmount = 0.6f; }
        }
        backend = new CountingBackend();
        painter = new BackendUiPainter(backend);
        UiRenderer.Draw(painter); // the first frame lays out and rasterises every label
    }

    [Benchmark]
    public int DrawStaticScreen()
    {
        backend.BeginFrame(runtime.ScreenSize, Color.Black);
        UiRenderer.Draw(painter);
        return backend.Triangles;
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Shutdown();
}
