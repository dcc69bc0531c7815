using System.Numerics;
using BenchmarkDotNet.Attributes;
using HeapHustle.Platform;
using HeapHustle.UI;

namespace HeapHustle.Bench.UI;

/// <summary>
/// A 100-row vertical table (rows 100 high, 20 apart, in a 1000-high view) scrolled by moving its content, the
/// way a drag or inertia does, one frame per step. The warm loop should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TableScrollBench
{
    sealed class Row : UITableViewCell
    {
        static readonly string[] Labels = Enumerable.Range(0, 100).Select(i => "Pen " + i).ToArray();
        public UiText Label = null!;

        public override void UpdateContent(int index, bool valid)
        {
            base.UpdateContent(index, valid);
            if (valid) Label.Text = Labels[index];
        }
    }

    Runtime runtime = null!;
    UIVerticalTableView table = null!;
    UiRect content = null!;
    float y;
    float step = 37;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime { ScreenSize = new Vector2(720, 1280) };
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var view = new GameObject("Table", canvas.Transform).AddComponent<UiRect>();
        view.SizeDelta = new Vector2(600, 1000);
        var scroll = view.AddComponent<UiScrollView>();
        scroll.Horizontal = false;
        content = new GameObject("Content", view.Transform).AddComponent<UiRect>();
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;
        table = view.AddComponent<UIVerticalTableView>();
        table.padding = 30;
        table.spacing = 20;
        table.cellTemplate = new Template<UITableViewCell>("Row", () =>
        {
            var go = new GameObject("Row");
            var r = go.AddComponent<UiRect>();
            r.AnchorMin = new Vector2(0, 1); r.AnchorMax = new Vector2(1, 1);
            r.SizeDelta = new Vector2(-40, 100);
            go.AddComponent<UiPanel>();
            var label = new GameObject("Label", go.Transform).AddComponent<UiRect>().Stretch().AddComponent<UiText>();
            var row = go.AddComponent<Row>();
            row.Label = label;
            return row;
        });
        table.Init(100);
        // Warm: one pass over the whole list and back.
        for (int i = 0; i < 700; i++) ScrollOneFrame();
    }

    /// <summary>Moves the content one step through the middle of the list (bouncing at rows 5 and 90) and runs a frame.</summary>
    [Benchmark]
    public int ScrollOneFrame()
    {
        y += step;
        if (y > 90 * 120 - 1000 || y < 600) step = -step;
        content.AnchoredPosition = new Vector2(0, y);
        runtime.Frame(1 / 60f, InputSample.None);
        return table.Cells[0].CurrentIndex;
    }

    /// <summary>The same, across the ends of the list, where rows are switched on and off.</summary>
    [Benchmark]
    public int ScrollAcrossTheEnds()
    {
        y += step * 3;
        if (y > table.MaxScrollValue || y < 0) { step = -step; y = Math.Clamp(y, 0, table.MaxScrollValue); }
        content.AnchoredPosition = new Vector2(0, y);
        runtime.Frame(1 / 60f, InputSample.None);
        return table.Cells[0].CurrentIndex;
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Shutdown();
}
