using System.Numerics;
using BenchmarkDotNet.Attributes;
using HeapHustle.Platform;

namespace HeapHustle.Bench.Platform.Ui;

/// <summary>A static screen of 40 labels and 20 images drawn through the recording painter, reset every frame.</summary>
[MemoryDiagnoser]
public class UiRendererBench
{
    sealed class Sprite : IUiSprite { public Vector2 PixelSize => new(128, 128); }

    Runtime runtime = null!;
    RecordingPainter painter = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime { ScreenSize = new Vector2(720, 1280) };
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.Transform).AddComponent<UiRect>().Stretch();
        panel.AddComponent<UiPanel>().Color = Color.Html("#0D5264");
        var sprite = new Sprite();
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
        painter = new RecordingPainter();
        UiRenderer.Draw(painter);
        painter.Reset();
    }

    [Benchmark]
    public int DrawStaticScreen()
    {
        UiRenderer.Draw(painter);
        int n = painter.Calls.Count;
        painter.Reset();
        return n;
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Shutdown();
}
