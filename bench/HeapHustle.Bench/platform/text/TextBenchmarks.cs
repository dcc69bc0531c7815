/*
 * Times the steps of TextEngine for one short label: layout alone, layout with rendering, and a
 * cached lookup. Setup draws the label in both languages first, so the shared engine has met both
 * before timing starts. Only FreshEngineFirstLabel makes its own engine, and so pays for that
 * start too.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using HeapHustle.Platform;

namespace HeapHustle.Bench.Platform.Text;

/// <summary>A typical HUD label: first time (layout + render, fonts already loaded), from the cache, and the
/// very first label of a fresh engine (faces loaded too).</summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    static readonly TextStyle Label = new()
    {
        FontSize = 36,
        Outline = new TextOutline(Color.Html("#0A3A47"), 3),
        Shadow = new TextShadow(new Color(0, 0, 0, 0.45f), new Vector2(2, 3)),
        BestFit = new TextBestFit(18, 36),
    };
    static readonly Vector2 Box = new(420, 60);
    const string Text = "<size=28>Best</size> 1,234 m";
    const string Japanese = "線を描いて山を支えよう！";

    TextEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new TextEngine();
        engine.SetLanguage("en");
        // GetBitmap leaves this label in the cache, which CacheHit relies on. LayoutAndRender
        // calls Layout and Render directly and so does the full work each time.
        engine.GetBitmap(Text, Label, Box);
        engine.SetLanguage("ja");
        engine.Render(engine.Layout(Japanese, Label, Box));
        engine.SetLanguage("en");
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Baseline = true)]
    public TextBitmap LayoutAndRender() => engine.Render(engine.Layout(Text, Label, Box));

    [Benchmark]
    public TextLayout LayoutOnly() => engine.Layout(Text, Label, Box);

    [Benchmark]
    public TextBitmap LayoutAndRenderJapanese()
    {
        // The shared engine stays set to "en", so the language is chosen through a copy of the
        // style and the other benchmarks are not affected.
        var style = Label with { Language = "ja" };
        return engine.Render(engine.Layout(Japanese, style, Box));
    }

    [Benchmark]
    public TextBitmap CacheHit() => engine.GetBitmap(Text, Label, Box);

    [Benchmark]
    public TextBitmap FreshEngineFirstLabel()
    {
        using var fresh = new TextEngine();
        return fresh.GetBitmap(Text, Label, Box);
    }
}
