/*
 * Builds a canvas with one stretched panel and hangs 40 labels and 20 images from it, using
 * whatever sprite the caller supplies. The caller must create its Runtime first, because the
 * objects are made without naming one.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Bench.Platform.Ui;

/// <summary>The static screen both interface benchmarks draw: a panel, 40 outlined labels and 20 images.</summary>
internal static class StaticScreen
{
    public static void Build(IUiSprite sprite)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.Transform).AddComponent<UiRect>().Stretch();
        panel.AddComponent<UiPanel>().Color = Color.Html("#0D5264");
        for (int i = 0; i < 40; i++)
        {
            var r = new GameObject("Label" + i, panel.Transform).AddComponent<UiRect>();
            // Each label sits 45 below the one before: label 0 at y = -50, label 39 at -1805.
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
            // Images 0, 4, 8, 12 and 16 are partly filled, so both image paths are drawn.
            if (i % 4 == 0) { img.Type = UiImageType.Filled; img.FillAmount = 0.6f; }
        }
    }
}
