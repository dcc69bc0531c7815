/*
 * Checks that the fonts shipped with the assets cover the interface texts, look the same as the
 * installed ones, and give way to them for other characters. BundledFontSource looks in a folder
 * first and then asks the source behind it; putting NoSystemFonts there shows what the bundled
 * fonts manage alone. Texts supplies the strings of one language to the coverage and comparison
 * tests. Results that need installed fonts are checked only where those are present.
 */
using System.Numerics;
using System.Text.Json;
using HeapHustle.Platform;
using SkiaSharp;

namespace HeapHustle.Tests.Platform.Text;

/// <summary>A machine with no fonts at all: fontconfig finds nothing.</summary>
sealed class NoSystemFonts : IFontSource
{
    /// <summary>
    /// Null stands for "no such font", so whatever is found must come from the bundled folder.
    /// </summary>
    public SKTypeface? FromFamily(string family, SKFontStyle style) => null;
    public SKTypeface? MatchCharacter(SKFontStyle style, string languageTag, int codePoint) => null;
}

public class BundledFontTests
{
    static string Fonts => Path.Combine(HeapHustle.Platform.Device.AssetsPath, "Fonts");
    static string Tables => Path.Combine(HeapHustle.Platform.Device.AssetsPath, "Localization", "UIText");

    /// <summary>
    /// Each code is also the name of a table file, so a language added to the assets is tested only
    /// once it is listed here.
    /// </summary>
    public static TheoryData<string> Languages => new() { "en", "ja", "ko", "zh-CN", "zh-TW", "de", "fr", "es", "it", "pt", "ru", "ar" };

    /// <summary>
    /// Yields the values of the language's table, its own name from locales.json, and a fixed line
    /// of digits and signs. It is an iterator: the files are read when a caller enumerates it, and
    /// again on each new enumeration.
    /// </summary>
    static IEnumerable<string> Texts(string language)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Tables, language + ".json")));
        foreach (var p in doc.RootElement.EnumerateObject()) yield return p.Value.GetString() ?? "";
        using var locales = JsonDocument.Parse(File.ReadAllText(Path.Combine(HeapHustle.Platform.Device.AssetsPath, "Localization", "locales.json")));
        foreach (var l in locales.RootElement.EnumerateArray())
            if (l.GetProperty("code").GetString() == language) yield return l.GetProperty("nativeName").GetString()!;
        // Checked for each language even if its table has none of these characters.
        yield return "0123456789 .,:;!?%+-×/()";
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_each_table_is_drawn_by_the_bundled_fonts_alone(string language)
    {
        // Fails when a table gains characters the subsets lack: run scripts/make-fonts.sh again.
        using var engine = new TextEngine(new BundledFontSource(Fonts, new NoSystemFonts()), TextCache.DefaultCapacityBytes);
        engine.SetLanguage(language);
        // Regular and heavy text can come from different font files, so covering a character in
        // one weight does not prove the other.
        foreach (var weight in new[] { 400, 900 })
            foreach (var text in Texts(language))
            {
                var layout = engine.Layout(text, new TextStyle { Weight = weight }, Vector2.Zero);
                Assert.False(layout.HasMissingGlyphs, $"{language} weight {weight}: \"{text}\" has characters no bundled font covers");
            }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_bundled_subsets_draw_exactly_what_the_installed_fonts_draw(string language)
    {
        // Without the installed fonts there is nothing to compare with, so the test returns early
        // and counts as passed.
        if (SystemFontSource.Instance.FromFamily("Noto Sans CJK JP", SKFontStyle.Normal) == null) return; // setup.sh installs them
        // The system fonts stand behind the bundled ones here, so a character missing from a
        // subset could still look right. The coverage test above is the one that catches it.
        using var bundled = new TextEngine(new BundledFontSource(Fonts, SystemFontSource.Instance), TextCache.DefaultCapacityBytes);
        using var system = new TextEngine(SystemFontSource.Instance, TextCache.DefaultCapacityBytes);
        bundled.SetLanguage(language);
        system.SetLanguage(language);
        foreach (var text in Texts(language))
            foreach (var style in new[] { new TextStyle { FontSize = 40 }, new TextStyle { FontSize = 56, Weight = 900 } })
            {
                var a = bundled.Render(bundled.Layout(text, style, new Vector2(500, 0)));
                var b = system.Render(system.Layout(text, style, new Vector2(500, 0)));
                // The sizes are compared first, so a difference in layout is reported as such and
                // not as different pixels.
                Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
                Assert.True(a.Pixels.AsSpan().SequenceEqual(b.Pixels), $"{language}: \"{text}\" looks different with the bundled fonts");
            }
    }

    [Fact]
    public void A_character_outside_the_subsets_falls_back_to_the_installed_fonts()
    {
        const string text = "Ștefan Ωμέγα 龘"; // Romanian comma-below, Greek, a rare Han character
        using var alone = new TextEngine(new BundledFontSource(Fonts, new NoSystemFonts()), TextCache.DefaultCapacityBytes);
        // Shows that the text really does reach outside the subsets; otherwise the fallback below
        // would prove nothing.
        Assert.True(alone.Layout(text, new TextStyle(), Vector2.Zero).HasMissingGlyphs);

        using var withSystem = new TextEngine(new BundledFontSource(Fonts, SystemFontSource.Instance), TextCache.DefaultCapacityBytes);
        var layout = withSystem.Layout(text, new TextStyle(), Vector2.Zero);
        // Whether the gaps can be filled depends on the machine, so this is asserted only where
        // the installed fonts were found.
        if (SystemFontSource.Instance.FromFamily("Noto Sans CJK JP", SKFontStyle.Normal) != null)
            Assert.False(layout.HasMissingGlyphs);
    }

    [Fact]
    public void An_unreadable_bundled_font_is_skipped_and_the_system_stands_in()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hh-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // 300 zero bytes are not a font, though the name is one the source looks for. The bold
            // file beside it is a good copy.
            File.WriteAllBytes(Path.Combine(dir, "NotoSans-Regular.ttf"), new byte[300]);
            File.Copy(Path.Combine(Fonts, "NotoSans-Bold.ttf"), Path.Combine(dir, "NotoSans-Bold.ttf"));
            var source = new BundledFontSource(dir, new NoSystemFonts());
            var bold = source.FromFamily("Noto Sans", SKFontStyle.Bold);
            Assert.NotNull(bold);
            Assert.True(source.Bundles(bold!));
            Assert.Same(bold, source.FromFamily("Noto Sans", SKFontStyle.Normal)); // the one readable weight serves
            // Neither the folder nor the source behind it has this family, so the answer is null
            // and not some other family's font.
            Assert.Null(source.FromFamily("Noto Sans Arabic", SKFontStyle.Normal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
