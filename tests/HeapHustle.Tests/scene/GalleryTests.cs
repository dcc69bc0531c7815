/*
 * Builds the gallery inside a construction scope, runs three frames, then checks that its table
 * recycles cells and that the language samples match a fixed list.
 */
using HeapHustle.Platform;
using HeapHustle.Scene.Gallery;
using HeapHustle.Tests.Platform.Core;

namespace HeapHustle.Tests.Scene;

public class GalleryTests : EngineTest
{
    [Fact]
    public void The_gallery_builds_with_a_recycling_table_and_a_line_in_every_language()
    {
        Runtime.BeginConstruction();
        GalleryBuilder.Build();
        Runtime.EndConstruction();
        Frames(3);
        var table = Runtime.FindObjectOfType<GalleryTable>()!;
        Assert.Equal(100, table.CellCount);
        Assert.InRange(table.Cells.Count, 3, 20); // rows for the visible window only, recycled as it scrolls
        var codes = GalleryBuilder.Samples.Select(s => s.code).ToArray();
        Assert.Equal(new[] { "en", "ja", "ko", "zh-CN", "zh-TW", "de", "fr", "es", "it", "pt", "ru", "ar" }, codes);
        // Each code doubles as the lookup name of its sample object, whose text style must carry
        // that same code.
        foreach (var code in codes)
            Assert.Equal(code, Runtime.Find(code)!.GetComponent<UiText>()!.Style.Language);
    }
}
