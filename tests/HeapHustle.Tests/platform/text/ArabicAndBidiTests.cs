/*
 * Checks the layout of Arabic text, alone and mixed with digits and Latin, through the runs,
 * glyphs and lines that TextEngine.Layout returns. Two orders meet here: glyphs and runs are
 * stored as they stand on screen from left to right, while clusters and line starts are positions
 * in the text in reading order. The tests go from one to the other by sorting or searching on the
 * cluster. The engine is set to Arabic for each test, and one test switches it to English.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Text;

public class ArabicAndBidiTests : IDisposable
{
    readonly TextEngine engine = new();

    public ArabicAndBidiTests() => engine.SetLanguage("ar");

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Arabic_letters_join_and_the_word_runs_right_to_left()
    {
        const string word = "مرحبا";
        var run = Assert.Single(engine.Layout(word, new TextStyle(), Vector2.Zero).Runs);
        Assert.True(run.IsRightToLeft);

        // Each letter alone is its isolated form; joined, the sequence must differ from those forms.
        var isolated = word.Select(c => Assert.Single(Assert.Single(engine.Layout(c.ToString(), new TextStyle(), Vector2.Zero).Runs).GlyphIds)).ToList();
        // Sorting by cluster turns the left-to-right glyphs back into reading order, so that each
        // lines up with its letter in the isolated list.
        var logical = run.GlyphIds.Zip(run.GlyphClusters).OrderBy(g => g.Second).Select(g => g.First).ToList();
        // One glyph per letter is needed for the pairing below; a ligature would shift the letters
        // after it.
        Assert.Equal(word.Length, logical.Count);
        Assert.NotEqual(isolated, logical);
        // At least three of the word's five letters must differ from their isolated glyphs, so a
        // single changed letter is not enough.
        Assert.True(logical.Zip(isolated).Count(p => p.First != p.Second) >= 3, "most letters should take joined forms");

        // The first letter in reading order is drawn right-most.
        var xs = run.GlyphPositions.Select(p => p.X).ToList();
        // Cluster 0 is the first letter of the word. In a right-to-left run it has the largest X.
        int first = run.GlyphClusters.ToList().IndexOf(0);
        Assert.Equal(xs.Max(), xs[first]);
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] > xs[i - 1], "glyphs are stored left to right");
    }

    [Fact]
    public void Digits_and_latin_inside_arabic_keep_left_to_right_order_in_the_right_place()
    {
        // Reading order: Arabic word, number, English word. On screen (right to left): Arabic right-most,
        // then the number, then "Hello" left-most; the digits themselves read 1-2-3 left to right.
        var layout = engine.Layout("مرحبا 123 Hello", new TextStyle(), Vector2.Zero);
        var runs = Assert.Single(layout.Lines).Runs;
        var arabic = runs.Single(r => r.Text.Contains('م'));
        var digits = runs.Single(r => r.Text.Contains('1'));
        var latin = runs.Single(r => r.Text.Contains('H'));
        Assert.True(latin.X < digits.X && digits.X < arabic.X, $"latin {latin.X}, digits {digits.X}, arabic {arabic.X}");
        Assert.False(digits.IsRightToLeft);
        // The run may hold more than digits, such as a space, so glyphs are kept only where their
        // cluster points at a digit in the text. They are then put in reading order.
        var digitXs = digits.GlyphClusters.Zip(digits.GlyphPositions).Where(g => char.IsDigit(layout.PlainText[g.First]))
            .OrderBy(g => g.First).Select(g => g.Second.X).ToList();
        // Equal to its own sorted copy means that X grows from 1 to 2 to 3.
        Assert.Equal(digitXs.Order(), digitXs);
    }

    [Fact]
    public void A_latin_sentence_with_an_arabic_word_reads_left_to_right()
    {
        engine.SetLanguage("en");
        var layout = engine.Layout("Score: 42 نقطة", new TextStyle(), Vector2.Zero);
        var runs = Assert.Single(layout.Lines).Runs;
        // The number and the spaces stay in the left-to-right run, and only the Arabic word gets a
        // run of its own, further right.
        Assert.Equal("Score: 42 ", runs[0].Text);
        Assert.True(runs[^1].IsRightToLeft);
        Assert.True(runs[^1].X > runs[0].X);
    }

    [Fact]
    public void Wrapped_arabic_puts_the_first_words_on_the_first_line()
    {
        var style = new TextStyle { WrapWidth = 160 };
        var layout = engine.Layout("ارسم خطوطًا لتثبيت الكومة", style, Vector2.Zero);
        Assert.True(layout.Lines.Count >= 2);
        // Start and Length refer to the text in reading order, so the first line must begin with
        // the first word although that word is drawn at the right.
        Assert.StartsWith("ارسم", layout.PlainText.Substring(layout.Lines[0].Start, layout.Lines[0].Length));
        // The half pixel above the wrap width allows for rounding in the measured width.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 160.5f, $"line width {l.Width}"));
    }
}
