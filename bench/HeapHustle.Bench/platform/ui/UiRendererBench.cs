/*
 * Times UiRenderer walking an unchanging screen, with a RecordingPainter that keeps the calls it
 * receives. Setup draws once before timing, so the first frame's extra work is left out.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using HeapHustle.Platform;

namespace HeapHustle.Bench.Platform.Ui;

/// <summary>A static screen of 40 labels and 20 images drawn through the recording painter, reset every frame.</summary>
[MemoryDiagnoser]
public class UiRendererBench
{
    /// <summary>
    /// Supplies only a size, with no pixels. Inside this class the name hides the platform's own
    /// Sprite.
    /// </summary>
    sealed class Sprite : IUiSprite { public Vector2 PixelSize => new(128, 128); }

    Runtime runtime = null!;
    RecordingPainter painter = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime { ScreenSize = new Vector2(720, 1280) };
        StaticScreen.Build(new Sprite());
        painter = new RecordingPainter();
        UiRenderer.Draw(painter);
        painter.Reset();
    }

    [Benchmark]
    public int DrawStaticScreen()
    {
        UiRenderer.Draw(painter);
        int n = painter.Calls.Count;
        // The count is read before the reset; without the reset the recorded calls would pile up
        // from frame to frame.
        painter.Reset();
        return n;
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Shutdown();
}
