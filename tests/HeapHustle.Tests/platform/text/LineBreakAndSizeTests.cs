/*
 * Lays short labels out with one TextEngine and checks font sizes, line breaks and run positions
 * on the returned TextLayout; no bitmap is made. Each test first calls SetLanguage, because the
 * Layout calls after it work under the engine's current language. xUnit builds a new instance for
 * each test case, so a language set in one case doesn't reach the next, and Dispose releases that
 * case's engine. The wrapping tests compare text taken back from PlainText by each line's Start
 * and Length.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Text;

/// <summary>Size tags in the label's own units, shrink before breaking a word, the Unicode line-breaking rules
/// with the CJK ones, and mixed Arabic and Latin lines by the bidi algorithm.</summary>
public class LineBreakAndSizeTests : IDisposable
{
    readonly TextEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Cuts each line out of PlainText by its range. Only the end is trimmed, so a space left at a
    /// wrap doesn't disturb the comparisons while the first character of a line stays the real one.
    /// </summary>
    static string[] Lines(TextLayout l) => l.Lines.Select(x => l.PlainText.Substring(x.Start, x.Length).TrimEnd()).ToArray();

    // The same label as a screen draws it: 40 canvas units in a 540-wide window (half the reference width),
    // with the fallback-font languages' 90 % tag.
    [Theory]
    [InlineData("ja", "設定")]
    [InlineData("ko", "설정")]
    [InlineData("zh-CN", "设置")]
    [InlineData("zh-TW", "設定")]
    [InlineData("ru", "Настройки")]
    [InlineData("ar", "الإعدادات")]
    public void A_ninety_percent_tag_draws_the_label_at_ninety_percent_of_english(string code, string text)
    {
        const float px = 0.5f;
        var label = new UiTextStyle { FontSize = 40 };
        // The painter applies px to the canvas size: 40 * 0.5 = 20, the size asserted for English
        // below.
        var style = BackendUiPainter.ToEngineStyle(label, Color.White, px, new Vector2(500, 100));
        engine.SetLanguage("en");
        var english = engine.Layout("Settings", style, new Vector2(500, 100));
        engine.SetLanguage(code);
        // The untagged text in the same language is the yardstick for height, since line height
        // depends on the font and so differs between scripts.
        var plain = engine.Layout(text, style, new Vector2(500, 100));
        var tagged = engine.Layout("<size=36>" + text + "</size>", style, new Vector2(500, 100));

        Assert.Equal(20f, english.Runs.Max(r => r.FontSize), 0.01f);
        // The tag is in canvas units like the label itself, so it takes the same scale: 36 * 0.5 =
        // 18. Read as final pixels it would give 36.
        Assert.Equal(18f, tagged.Runs.Max(r => r.FontSize), 0.01f);
        // 18 / 20 = 0.9, with 0.03 of play on both sides.
        Assert.InRange(tagged.Size.Y / plain.Size.Y, 0.87f, 0.93f);
    }

    [Fact]
    public void A_word_too_wide_for_its_pill_shrinks_instead_of_breaking()
    {
        engine.SetLanguage("ru");
        var style = new TextStyle { FontSize = 30, WrapWidth = 120, FitFloor = 0.7f };
        var natural = engine.Measure("Реклама", new TextStyle { FontSize = 30 }, Vector2.Zero);
        // Guards the fixture: the word must be wider than 120 at size 30 yet fit at 70 %, so its
        // natural width must lie between 120 and about 171. Outside that range the assertions
        // below would test another case.
        Assert.True(natural.X > 120 && natural.X * 0.7f < 120, $"fixture: the word must need shrinking ({natural.X})");

        var layout = engine.Layout("Реклама", style, new Vector2(120, 40));
        Assert.Equal(new[] { "Реклама" }, Lines(layout));
        Assert.True(layout.Fits, $"{layout.Size} in 120x40");
        // The lower end is the floor, 30 * 0.7 = 21; the upper end of 29 shows that the size did
        // drop.
        Assert.InRange(layout.FontSize, 21, 29);
    }

    [Fact]
    public void Below_the_floor_text_wraps_at_allowed_breaks()
    {
        engine.SetLanguage("en");
        var style = new TextStyle { FontSize = 30, WrapWidth = 200, FitFloor = 0.7f };
        // Unlike the single word above, this sentence is not made to fit one line: the layout
        // returns to the full size of 30 and wraps at 200.
        var layout = engine.Layout("Save the battery when playing long", style, new Vector2(200, 400));
        Assert.True(layout.Lines.Count > 1);
        Assert.Equal(30f, layout.FontSize);
        Assert.All(Lines(layout), line => Assert.DoesNotContain("  ", line));
        // Splitting the lines again must give the same words in the same order, so a word cut in
        // two, lost or repeated fails here.
        Assert.Equal("Save the battery when playing long".Split(' '), Lines(layout).SelectMany(l => l.Split(' ')));
    }

    [Theory]
    [InlineData("ja", "再開！再開！再開！再開！再開！再開！")]
    [InlineData("ja", "ちょっと待ってください。ちょっと待ってください。")]
    [InlineData("zh-CN", "继续游戏吗？再来一次！继续游戏吗？")]
    public void No_line_starts_with_a_closing_mark_or_small_kana(string code, string text)
    {
        engine.SetLanguage(code);
        // Each width moves the wrap point to other characters, which gives a closing mark or small
        // kana more chances to land at the start of a line.
        foreach (var width in new[] { 60f, 75f, 90f, 110f, 130f })
        {
            var layout = engine.Layout(text, new TextStyle { FontSize = 20, WrapWidth = width }, Vector2.Zero);
            // The first line starts where the text starts, not at a break, so it is left out.
            foreach (var line in Lines(layout).Skip(1))
                Assert.DoesNotContain(line[0], "！？。、」）ゃゅょっャュョッー");
        }
    }

    [Fact]
    public void Korean_breaks_between_words_not_inside_them()
    {
        engine.SetLanguage("ko");
        var layout = engine.Layout("배터리 절약 모드를 켜면 초당 프레임이 줄어듭니다", new TextStyle { FontSize = 20, WrapWidth = 130 }, Vector2.Zero);
        Assert.True(layout.Lines.Count > 1);
        var words = "배터리 절약 모드를 켜면 초당 프레임이 줄어듭니다".Split(' ');
        // A piece of a divided word would not be found in the list of whole words.
        Assert.All(Lines(layout).SelectMany(l => l.Split(' ')), w => Assert.Contains(w, words));
    }

    [Fact]
    public void An_arabic_line_that_starts_with_latin_runs_right_to_left()
    {
        // Reading order: "Heap Hustle:", then the Arabic words, then "!". On screen the Latin name is right-most and
        // the closing mark ends the line on the left.
        engine.SetLanguage("ar");
        var layout = engine.Layout("Heap Hustle: ابدأ اللعب!", new TextStyle { FontSize = 24 }, Vector2.Zero);
        var runs = Assert.Single(layout.Lines).Runs;
        var latin = runs.Single(r => r.Text.Contains('H'));
        var arabic = runs.Single(r => r.Text.Contains('ا'));
        Assert.True(latin.X > arabic.X, $"latin at {latin.X}, arabic at {arabic.X}");
        // The mark may share a run with the Arabic or have its own, so its run is found by
        // character index. A shared run has the same X, which is why the check below is <= and not
        // <.
        int bang = layout.PlainText.IndexOf('!');
        var bangRun = runs.Single(r => bang >= r.Start && bang < r.Start + r.Length);
        Assert.True(bangRun.X <= arabic.X, "the final mark is drawn left of the Arabic words");
    }
}
