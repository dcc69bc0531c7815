using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Text;

/// <summary>Labels found by a gathering pass are rasterised on workers; what they make is what one thread makes.</summary>
public sealed class DeferredRasterTests : IDisposable
{
    readonly TextEngine serial = new(), deferred = new();

    public void Dispose() { serial.Dispose(); deferred.Dispose(); }

    static readonly TextStyle Plain = new() { FontSize = 40 };
    static readonly TextStyle Decorated = new()
    {
        FontSize = 36,
        Outline = new TextOutline(Color.Black, 3),
        Shadow = new TextShadow(new Color(0, 0, 0, 0.5f), new Vector2(2, 3), 2),
    };

    static IEnumerable<(string text, TextStyle style, Vector2 box, TextLayers layers)> Labels() =>
        from s in Sentences.All
        from style in new[] { Plain, Decorated }
        from layers in new[] { TextLayers.All, TextLayers.Decoration, TextLayers.Fill }
        select (s.Text, style with { Language = s.Code }, new Vector2(420, 160), layers);

    [Fact]
    public void Every_language_rasterised_on_workers_matches_the_bitmaps_made_one_by_one()
    {
        var labels = Labels().ToList();
        deferred.DeferRasters();
        foreach (var (text, style, box, layers) in labels)
        {
            // While deferred the pass only learns what is needed: nothing to draw yet, the same layout as later.
            var empty = deferred.GetBitmap(text, style, box, layers);
            Assert.True(empty.IsEmpty);
            Assert.Equal(serial.Layout(text, style, box).Size, empty.Layout.Size);
        }
        Assert.Equal(0, deferred.Cache.Count);
        // Asked twice in the pass (a label drawn in two places), it is made once.
        deferred.GetBitmap(labels[0].text, labels[0].style, labels[0].box, labels[0].layers);
        Assert.Equal(labels.Count, deferred.RasterDeferred());

        long misses = deferred.Cache.Misses;
        foreach (var (text, style, box, layers) in labels)
        {
            var expected = serial.GetBitmap(text, style, box, layers);
            var made = deferred.GetBitmap(text, style, box, layers);
            Assert.False(made.IsEmpty);
            Assert.Equal((expected.Width, expected.Height, expected.Offset), (made.Width, made.Height, made.Offset));
            Assert.True(expected.Pixels.AsSpan().SequenceEqual(made.Pixels), $"\"{text}\" ({layers}) differs");
        }
        Assert.Equal(misses, deferred.Cache.Misses);
        Assert.Equal(0, deferred.RasterDeferred());
    }
}
