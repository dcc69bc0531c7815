/*
 * Checks how Layout breaks text at WrapWidth, places the block in its box and picks a size under
 * BestFit. The tests read Lines, Size, Origin and FontSize and the two flags Fits and CutsWord,
 * and rebuild the text from the lines to show that nothing was lost. Most compare against the
 * engine's own measurements instead of fixed pixel values, so they depend little on the exact
 * font. The current language matters only to the Japanese test, which sets it first.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Text;

public class WrapAndFitTests : IDisposable
{
    readonly TextEngine engine = new();

    public void Dispose() => engine.Dispose();

    static string LineText(TextLayout l, TextLine line) => l.PlainText.Substring(line.Start, line.Length);

    [Theory]
    [InlineData(120f)]
    [InlineData(200f)]
    [InlineData(333f)]
    public void Words_wrap_within_the_width_and_no_word_is_split(float width)
    {
        const string text = "Coins fall from the sky when the pile grows taller than before";
        var layout = engine.Layout(text, new TextStyle { FontSize = 24, WrapWidth = width }, Vector2.Zero);
        Assert.True(layout.Lines.Count > 1);
        // Half a unit of slack covers rounding in the measured widths.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.5f, $"{l.Width} > {width}"));
        // A space kept at the end of a line would give an empty piece when split, so empty pieces
        // are dropped before the words are compared in order.
        var words = layout.Lines.SelectMany(l => LineText(layout, l).Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(text.Split(' '), words);
        Assert.True(layout.Size.X <= width + 0.5f);
    }

    [Fact]
    public void Japanese_wraps_between_characters_but_never_starts_a_line_with_closing_punctuation()
    {
        engine.SetLanguage("ja");
        const string text = "線を描いて、山が崩れないように支えよう。コインを集めて、新しいペンを買おう！";
        // Tries 25 widths, 80 to 392 in steps of 13, so that the breaks fall at many different
        // places in the text.
        for (float width = 80; width <= 400; width += 13)
        {
            var layout = engine.Layout(text, new TextStyle { FontSize = 24, WrapWidth = width }, Vector2.Zero);
            // A line of one or two characters may be too wide, which leaves room for a character
            // that can't be parted from its closing mark.
            Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.5f || l.Length <= 2, $"{l.Width} > {width}"));
            Assert.All(layout.Lines.Skip(1), l => Assert.DoesNotContain(LineText(layout, l)[0], "、。！ー"));
            // The lines joined together must equal the text exactly: Japanese has no spaces at the
            // breaks that could be dropped.
            Assert.Equal(text, string.Concat(layout.Lines.Select(l => LineText(layout, l))));
        }
    }

    [Fact]
    public void Line_ends_and_over_long_words_break_too()
    {
        var layout = engine.Layout("One\nTwo\r\n\nSupercalifragilistic", new TextStyle { FontSize = 24, WrapWidth = 100 }, Vector2.Zero);
        var lines = layout.Lines.Select(l => LineText(layout, l)).ToList();
        // \r\n counts as one line end, and the \n after it makes an empty third line. The long
        // word starts on the fourth line and must take at least two, hence five or more in all.
        Assert.Equal(["One", "Two", ""], lines.Take(3));
        Assert.True(lines.Count >= 5, "the long word is cut over several lines");
        Assert.Equal("Supercalifragilistic", string.Concat(lines.Skip(3)));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 100.5f));
        var baselines = layout.Lines.Select(l => l.Baseline).ToList();
        Assert.Equal(baselines.Order(), baselines);
    }

    [Fact]
    public void Alignment_places_the_block_in_the_box()
    {
        var box = new Vector2(400, 200);
        var tl = engine.Layout("Hi", new TextStyle { Alignment = TextAlignment.TopLeft }, box);
        var c = engine.Layout("Hi", new TextStyle { Alignment = TextAlignment.Center }, box);
        var br = engine.Layout("Hi", new TextStyle { Alignment = TextAlignment.BottomRight }, box);
        Assert.Equal(Vector2.Zero, tl.Origin);
        // The space left over is shared equally: in a box 400 wide, a block 30 wide would start at
        // (400 - 30) / 2 = 185.
        Assert.Equal((box.X - c.Size.X) / 2, c.Origin.X, 0.01f);
        Assert.Equal((box.Y - c.Size.Y) / 2, c.Origin.Y, 0.01f);
        // Right alignment is read from the line's own X, the vertical place from the block's
        // Origin.
        Assert.Equal(box.X - br.Size.X, br.Lines[0].X, 0.01f);
        Assert.Equal(box.Y - br.Size.Y, br.Origin.Y, 0.01f);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_the_box()
    {
        var box = new Vector2(300, 80);
        var style = new TextStyle { FontSize = 40, WrapWidth = 300, BestFit = new TextBestFit(10, 60) };
        var layout = engine.Layout("Draw lines to hold the pile and watch it grow!", style, box);
        Assert.True(layout.Fits);
        // The upper end is 59, not 60, so the text really had to shrink and one size more is still
        // inside the allowed range.
        Assert.InRange(layout.FontSize, 10, 59);
        // Proves that the size is the largest: the same text, with the search turned off and one
        // unit bigger, must no longer fit.
        var oneBigger = engine.Layout(layout.Text, style with { BestFit = null, FontSize = layout.FontSize + 1 }, box);
        Assert.False(oneBigger.Fits);

        var roomy = engine.Layout("Go!", style, new Vector2(300, 200));
        // With room to spare the size stops at the maximum of 60, above the style's FontSize of
        // 40.
        Assert.Equal(60f, roomy.FontSize);
        var hopeless = engine.Layout(string.Join(' ', Enumerable.Repeat("pile", 200)), style, box);
        // Text that can't fit at any size is still laid out, at the minimum.
        Assert.Equal(10f, hopeless.FontSize);
    }

    [Theory]
    [InlineData("UNENTSCHIEDEN", 140f, 70f, true)] // one long word: shrinks onto one line, as two lines of it would fit too
    [InlineData("Monedas", 21f, 10.5f, true)]
    [InlineData("BLAU GEWINNT", 140f, 70f, false)] // two words: wraps at the space at full size
    public void Best_fit_shrinks_a_word_rather_than_cutting_it(string text, float max, float min, bool shrinks)
    {
        // Measures the text on one line at full size, as no wrap width is set, to build a box that
        // is slightly too narrow for any font.
        var whole = engine.Layout(text, new TextStyle { FontSize = max, Weight = 900 }, Vector2.Zero);
        // A box a little narrower than the word at full size, tall enough for two lines of it.
        var box = new Vector2(whole.Size.X * 0.93f, whole.Size.Y * 2.2f);
        var style = new TextStyle { FontSize = max, Weight = 900, WrapWidth = box.X, BestFit = new TextBestFit(min, max) };
        var layout = engine.Layout(text, style, box);
        Assert.True(layout.Fits);
        Assert.False(layout.CutsWord);
        // One word has to shrink to about 93 % of max to stay whole, roughly 130 of 140. Two words
        // can wrap at the space instead and keep the full size.
        Assert.Equal(shrinks, layout.FontSize < max);
        var words = layout.Lines.SelectMany(l => LineText(layout, l).Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(text.Split(' '), words);
    }

    [Fact]
    public void A_word_is_cut_only_when_it_is_wider_than_the_line_at_the_smallest_size_and_the_layout_says_so()
    {
        // The search may not go below 30, where the long word is still wider than 100, so cutting
        // it is the only way to keep to the width.
        var style = new TextStyle { FontSize = 40, WrapWidth = 100, BestFit = new TextBestFit(30, 40) };
        var layout = engine.Layout("Supercalifragilistic", style, new Vector2(100, 400));
        Assert.True(layout.CutsWord);
        Assert.True(layout.Lines.Count > 1);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 100.5f));

        var spaced = engine.Layout("pile pile pile pile pile", style, new Vector2(100, 400));
        Assert.True(spaced.Lines.Count > 1);
        // CutsWord is about breaks inside a word; wrapping at spaces or at line ends written in
        // the text leaves it false.
        Assert.False(spaced.CutsWord);
        var breaks = engine.Layout("One\nTwo", style with { BestFit = null }, new Vector2(100, 400));
        Assert.False(breaks.CutsWord);
    }

    [Fact]
    public void Best_fit_scales_size_tags_with_the_base_size()
    {
        var style = new TextStyle { FontSize = 40, BestFit = new TextBestFit(10, 20) };
        // The tag keeps its ratio to the base size: 80 / 40 = 2. The box is roomy, so the base
        // becomes the maximum of 20 and the tagged run 2 * 20 = 40.
        var layout = engine.Layout("<size=80>big</size>small", style, new Vector2(1000, 1000));
        var runs = layout.Runs.ToList();
        Assert.Equal(20f, layout.FontSize);
        Assert.Equal(40f, runs[0].FontSize, 0.01f);
        Assert.Equal(20f, runs[1].FontSize, 0.01f);
    }
}
