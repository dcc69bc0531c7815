/*
 * Checks how size and colour tags become runs and which tags are left in the text. Lay sends the
 * markup through the engine, and the tests read PlainText, from which valid tags are gone, and the
 * Runs, each with one size and colour. An accepted tag changes the style up to its closing tag or
 * the end of the text; other markup is kept as characters.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Text;

public class RichTextLayoutTests : IDisposable
{
    readonly TextEngine engine = new();
    static readonly Color Red = new(1, 0, 0, 1);

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Uses a zero box and a style without a wrap width. Unless a test passes its own style the
    /// base size is 32, which is the 32 expected for untagged text.
    /// </summary>
    TextLayout Lay(string text, TextStyle? style = null) => engine.Layout(text, style ?? new TextStyle { FontSize = 32 }, Vector2.Zero);

    [Fact]
    public void Size_and_colour_tags_make_runs_of_their_own()
    {
        var layout = Lay("<size=20>a</size>b<color=#FF0000>c</color>");
        Assert.Equal("abc", layout.PlainText);
        var runs = layout.Runs.ToList();
        Assert.Equal(["a", "b", "c"], runs.Select(r => r.Text));
        Assert.Equal([20f, 32f, 32f], runs.Select(r => r.FontSize));
        Assert.Equal([Color.White, Color.White, Red], runs.Select(r => r.Color));
    }

    [Fact]
    public void Tags_nest_and_an_alpha_digit_pair_is_read()
    {
        // A closing tag brings back the enclosing value, not the base: after the inner red ends, s
        // is green again at size 10. The digits 80 are hex for 128, hence an alpha of 128 / 255.
        var layout = Lay("<color=#00FF0080>g<size=10>s<color=#FF0000>r</color>s</size>g</color>w");
        var runs = layout.Runs.ToList();
        var green = new Color(0, 1, 0, 128 / 255f);
        Assert.Equal(["g", "s", "r", "s", "g", "w"], runs.Select(r => r.Text));
        Assert.Equal([green, green, Red, green, green, Color.White], runs.Select(r => r.Color));
        Assert.Equal([32f, 10f, 10f, 10f, 32f, 32f], runs.Select(r => r.FontSize));
    }

    /// <summary>
    /// Each case breaks one rule: a tag that isn't supported, a bare &lt;, a size that is no
    /// number, digits that aren't hex, closing tags with nothing open, and a tag without its &gt;.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("<color=#GG0000>x", "<color=#GG0000>x")]
    [InlineData("x</size></color>", "x</size></color>")]
    [InlineData("1 <size=12", "1 <size=12")]
    public void Unknown_malformed_and_unmatched_tags_are_shown_as_written(string text, string shown) =>
        Assert.Equal(shown, Lay(text).PlainText);

    [Fact]
    public void Unclosed_tags_run_to_the_end()
    {
        // Both tags are still open at the end, so b and c share one run that carries the size and
        // the colour together.
        var runs = Lay("a<size=50><color=#FF0000>bc").Runs.ToList();
        Assert.Equal(["a", "bc"], runs.Select(r => r.Text));
        Assert.Equal(50f, runs[1].FontSize);
        Assert.Equal(Red, runs[1].Color);
    }

    [Fact]
    public void With_rich_text_off_tags_are_plain_characters()
    {
        var layout = Lay("<size=20>a</size>", new TextStyle { RichText = false });
        Assert.Equal("<size=20>a</size>", layout.PlainText);
        Assert.Single(layout.Runs);
    }

    [Fact]
    public void The_size_reduction_markup_of_the_localised_labels_shrinks_the_text()
    {
        engine.SetLanguage("ja");
        var plain = Lay("ゲームオーバー", new TextStyle { FontSize = 40 });
        var reduced = Lay("<size=36>ゲームオーバー</size>", new TextStyle { FontSize = 40 });
        Assert.Equal(36f, Assert.Single(reduced.Runs).FontSize);
        // 36 / 40 = 0.9, so the width must shrink by the same factor, within half a unit.
        Assert.Equal(plain.Size.X * 0.9f, reduced.Size.X, 0.5f);
    }
}
