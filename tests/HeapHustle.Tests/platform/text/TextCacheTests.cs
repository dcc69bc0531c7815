/*
 * Checks when GetBitmap returns a bitmap it already holds and when it makes a new one. Object
 * identity is the proof: the same instance means a cache hit. The entry depends on the text, the
 * style's values, the box and the current language, and a byte budget decides which entries are
 * dropped.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Text;

public class TextCacheTests : IDisposable
{
    readonly TextEngine engine = new();
    static readonly TextStyle Label = new() { FontSize = 28, Outline = new TextOutline(Color.Black, 2) };

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_static_label_is_rendered_once_and_the_same_bitmap_comes_back()
    {
        var box = new Vector2(300, 60);
        var first = engine.GetBitmap("Score 120", Label, box);
        // The copy has equal values but is another object, so a hit here shows that styles are
        // compared by value.
        var again = engine.GetBitmap("Score 120", Label with { }, box);   // an equal style, another object
        Assert.Same(first, again);
        Assert.Equal(1, engine.Cache.Misses);
        Assert.Equal(1, engine.Cache.Hits);
        Assert.Equal(first.ByteSize, engine.Cache.SizeBytes);
    }

    [Fact]
    public void Text_style_box_and_language_each_make_a_new_entry()
    {
        var box = new Vector2(300, 60);
        var a = engine.GetBitmap("直", Label, box);
        Assert.NotSame(a, engine.GetBitmap("直 ", Label, box));
        Assert.NotSame(a, engine.GetBitmap("直", Label with { Color = Color.Black }, box));
        Assert.NotSame(a, engine.GetBitmap("直", Label, new Vector2(301, 60)));
        engine.SetLanguage("zh-CN");
        var chinese = engine.GetBitmap("直", Label, box);
        Assert.NotSame(a, chinese);
        Assert.Equal("Noto Sans CJK SC", chinese.Layout.Runs.Single().FontFamily);
        // Changing the language doesn't empty the cache: back in English, the first bitmap is
        // still there.
        engine.SetLanguage("en");
        Assert.Same(a, engine.GetBitmap("直", Label, box));
    }

    [Fact]
    public void The_least_recently_used_labels_go_first_when_the_budget_is_spent()
    {
        // A budget of one byte keeps nothing, so this engine only serves to measure one label for
        // the budget below.
        using var small = new TextEngine(cacheCapacityBytes: 1);
        var probe = small.GetBitmap("AAAA", Label, Vector2.Zero);
        Assert.Equal(0, small.Cache.Count);   // larger than the whole budget: handed out, not kept

        // Room for three and a half labels of about this size: three stay, and a fourth forces one
        // out.
        using var engine3 = new TextEngine(cacheCapacityBytes: probe.ByteSize * 3 + probe.ByteSize / 2);
        var a = engine3.GetBitmap("AAAA", Label, Vector2.Zero);
        var b = engine3.GetBitmap("BBBB", Label, Vector2.Zero);
        var c = engine3.GetBitmap("CCCC", Label, Vector2.Zero);
        Assert.Same(a, engine3.GetBitmap("AAAA", Label, Vector2.Zero));   // A is now the most recent
        engine3.GetBitmap("DDDD", Label, Vector2.Zero);                   // pushes out B
        Assert.True(engine3.Cache.SizeBytes <= engine3.Cache.CapacityBytes);
        Assert.Same(a, engine3.GetBitmap("AAAA", Label, Vector2.Zero));
        Assert.Same(c, engine3.GetBitmap("CCCC", Label, Vector2.Zero));
        // B has to be asked for last. It is rendered again and stored, which could push out A or C
        // before they were checked.
        Assert.NotSame(b, engine3.GetBitmap("BBBB", Label, Vector2.Zero));
    }
}
