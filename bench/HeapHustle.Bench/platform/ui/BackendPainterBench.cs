using System.Numerics;
using BenchmarkDotNet.Attributes;
using HeapHustle.Bench.Platform.Rendering;
using HeapHustle.Platform;

namespace HeapHustle.Bench.Platform.Ui;

/// <summary>
/// The CPU side of drawing a static screen (40 labels, 20 images) through the painter the window uses: geometry,
/// text-cache lookups and texture hand-over, with a back end that only counts what reaches it.
/// </summary>
[MemoryDiagnoser]
public class BackendPainterBench
{
    Runtime runtime = null!;
    DiscardBackend backend = null!;
    BackendUiPainter painter = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime { ScreenSize = new Vector2(720, 1280) };
        StaticScreen.Build(Sprite.FromPixels("dot", 8, 8, new byte[8 * 8 * 4]));
        backend = new DiscardBackend();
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
