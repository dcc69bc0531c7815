/*
 * Checks what the engine does when no font covers a character: it lays the text out with glyph 0,
 * draws boxes and logs a warning. NoCjkFonts wraps the system font source and returns null for
 * CJK, which makes the result independent of the CJK fonts installed. The test class points the
 * static Log.Sink at its own list before each test and clears it in Dispose, so warnings hold just
 * what that test logged.
 */
using System.Numerics;
using HeapHustle.Platform;
using SkiaSharp;

namespace HeapHustle.Tests.Platform.Text;

/// <summary>A machine without the CJK fonts: every face that would draw CJK is hidden.</summary>
sealed class NoCjkFonts : IFontSource
{
    static bool IsCjk(string family) => family.Contains("CJK") || family.Contains("Droid Sans Fallback");

    /// <summary>
    /// Both lookups have to hide CJK. With only the family names blocked, the search by character
    /// could still return a CJK face.
    /// </summary>
    public SKTypeface? FromFamily(string family, SKFontStyle style) =>
        IsCjk(family) ? null : SystemFontSource.Instance.FromFamily(family, style);

    public SKTypeface? MatchCharacter(SKFontStyle style, string languageTag, int codePoint) =>
        UnicodeScripts.IsCjk(UnicodeScripts.Of(codePoint)) ? null : SystemFontSource.Instance.MatchCharacter(style, languageTag, codePoint);
}

/// <summary>
/// The sink is set in the constructor, before a test creates its engine, so warnings from the
/// engine's construction would be caught too.
/// </summary>
public class MissingFontTests : IDisposable
{
    readonly List<string> warnings = [];

    public MissingFontTests() => Log.Sink = (level, line) => { if (level == Log.Level.Warning) warnings.Add(line); };

    public void Dispose() => Log.Sink = null;

    [Fact]
    public void Missing_cjk_fonts_draw_boxes_and_warn_once_per_script_naming_the_package()
    {
        using var engine = new TextEngine(new NoCjkFonts(), TextCache.DefaultCapacityBytes);
        engine.SetLanguage("ja");
        var layout = engine.Layout("あいうえお かきくけこ Coins", new TextStyle(), Vector2.Zero);
        // More Hiragana in a second layout must not add a warning; the one expected below names あ,
        // the first character that failed.
        engine.Layout("さしすせそ", new TextStyle(), Vector2.Zero);

        Assert.True(layout.HasMissingGlyphs);
        Assert.Equal(["[Text] No installed font covers 'あ' (Hiragana); install the Debian package fonts-noto-cjk"], warnings);
        // Pairs each glyph with its cluster, the index in PlainText of the character it came from,
        // so glyphs can be picked by script.
        var kana = layout.Runs.SelectMany(r => r.GlyphIds.Zip(r.GlyphClusters))
            .Where(g => UnicodeScripts.Of(layout.PlainText[g.Second]) == TextScript.Hiragana).ToList();
        Assert.Equal(10, kana.Count);
        // Glyph 0 is the font's "not defined" glyph, the box. The ten kana give ten of them, while
        // the Latin letters in the same label keep real glyphs.
        Assert.All(kana, g => Assert.Equal(0, g.First));
        var latin = layout.Runs.SelectMany(r => r.GlyphIds.Zip(r.GlyphClusters)).Where(g => char.IsAsciiLetter(layout.PlainText[g.Second]));
        Assert.All(latin, g => Assert.NotEqual(0, g.First));

        var bitmap = engine.Render(layout);
        Assert.False(bitmap.IsEmpty);   // the boxes are drawn

        engine.Layout("한국어 カタカナ", new TextStyle(), Vector2.Zero);
        // The Hiragana warning plus one each for Hangul and Katakana: warnings go by script,
        // although all three name the same package.
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("(Hangul)") && w.EndsWith("fonts-noto-cjk"));
        Assert.Contains(warnings, w => w.Contains("(Katakana)"));
    }

    [Fact]
    public void A_character_no_font_has_at_all_is_reported_with_the_core_package()
    {
        using var engine = new TextEngine();
        // U+E000 and U+E001 are private-use characters with no standard glyph. The two of them
        // still lead to a single warning.
        var layout = engine.Layout("a\uE000b\uE001", new TextStyle(), Vector2.Zero);
        Assert.True(layout.HasMissingGlyphs);
        var warning = Assert.Single(warnings);
        Assert.EndsWith("install the Debian package fonts-noto-core", warning);
    }
}
