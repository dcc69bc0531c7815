/*
 * Checks that each language gets real glyphs from the expected font family. The language comes
 * from SetLanguage or, for one label, from the style's Language. The tests read FontFamily and
 * GlyphIds from the layout's runs, and one also renders the text to look at its pixels. Log.Sink
 * is static, so the constructor directs warnings into this instance's list and Dispose clears the
 * sink again.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Text;

public class TextLanguagesTests : IDisposable
{
    readonly TextEngine engine = new();
    readonly List<string> warnings = [];

    public TextLanguagesTests() => Log.Sink = (level, line) => { if (level == Log.Level.Warning) warnings.Add(line); };

    public void Dispose()
    {
        Log.Sink = null;
        engine.Dispose();
    }

    [Theory]
    [MemberData(nameof(Sentences.Rows), MemberType = typeof(Sentences))]
    public void Every_language_is_drawn_by_real_fonts(string code, string text)
    {
        engine.SetLanguage(code);
        var style = new TextStyle { FontSize = 32, Outline = new TextOutline(Color.Black, 3) };
        var layout = engine.Layout(text, style, new Vector2(0, 0));

        Assert.False(layout.HasMissingGlyphs);
        Assert.Empty(warnings);
        var glyphs = layout.Runs.SelectMany(r => r.GlyphIds).ToList();
        Assert.NotEmpty(glyphs);
        // Glyph 0 stands for a character the font lacks. This looks at the glyphs themselves,
        // apart from the HasMissingGlyphs flag and the warnings.
        Assert.DoesNotContain((ushort)0, glyphs);

        var bitmap = engine.Render(layout);
        Assert.True(bitmap.Width > layout.Size.X * 0.9f && bitmap.Height >= 32, $"{bitmap.Width}x{bitmap.Height}");
        // Pixels holds four bytes a pixel with alpha last, so i % 4 == 3 picks the alpha values.
        // At least one must be fully opaque, which shows that something was really drawn.
        Assert.Contains(bitmap.Pixels.Where((_, i) => i % 4 == 3), a => a == 255);
    }

    [Theory]
    [InlineData("ja", "Noto Sans CJK JP")]
    [InlineData("ko", "Noto Sans CJK KR")]
    [InlineData("zh-CN", "Noto Sans CJK SC")]
    [InlineData("zh-TW", "Noto Sans CJK TC")]
    [InlineData("zh_tw", "Noto Sans CJK TC")]
    public void Han_characters_take_the_regional_face_of_the_language(string code, string family)
    {
        // The same two characters are used for every code, so only the language can change the
        // family. The zh_tw case shows that lower case and an underscore are accepted as well.
        engine.SetLanguage(code);
        var layout = engine.Layout("直骨", new TextStyle(), Vector2.Zero);
        // One run, or two where a bundled subset holds one character and the installed face the other: same family.
        Assert.NotEmpty(layout.Runs);
        Assert.All(layout.Runs, r => Assert.Equal(family, r.FontFamily));
    }

    [Fact]
    public void A_label_can_ask_for_its_own_language()
    {
        engine.SetLanguage("en");
        // The style's Language wins over the engine's "en", so two labels can use different
        // regional faces without a SetLanguage call between them.
        var traditional = engine.Layout("繁體中文", new TextStyle { Language = "zh-TW" }, Vector2.Zero);
        var simplified = engine.Layout("简体中文", new TextStyle { Language = "zh-CN" }, Vector2.Zero);
        Assert.Equal("Noto Sans CJK TC", Assert.Single(traditional.Runs).FontFamily);
        Assert.Equal("Noto Sans CJK SC", Assert.Single(simplified.Runs).FontFamily);
    }

    [Fact]
    public void Scripts_get_their_own_noto_family_and_punctuation_stays_with_its_neighbours()
    {
        engine.SetLanguage("ja");
        var layout = engine.Layout("Heap Hustleへようこそ！", new TextStyle(), Vector2.Zero);
        var runs = layout.Runs.ToList();
        // Two runs only: the space goes with the Latin words, and the full-width mark stays in the
        // Japanese run instead of forming a third.
        Assert.Equal(["Noto Sans", "Noto Sans CJK JP"], runs.Select(r => r.FontFamily));
        Assert.Equal("へようこそ！", runs[1].Text);

        engine.SetLanguage("ar");
        var arabic = engine.Layout("مرحبا", new TextStyle(), Vector2.Zero);
        Assert.Equal("Noto Sans Arabic", Assert.Single(arabic.Runs).FontFamily);
    }
}
