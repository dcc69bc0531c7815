using HeapHustle.Persistence;

namespace HeapHustle.Foundation;

/// <summary>Text helpers for the languages whose glyphs the default font lacks.</summary>
public static class Utility
{
    // Locale codes (exact, case-sensitive) that fall back to a wider font and need smaller text.
    static readonly string[] unsupportedLanguages = { "zh-CN", "zh-TW", "ja", "ko", "ru", "ar" };

    public static bool LanguageIsFontSupported => Array.IndexOf(unsupportedLanguages, SaveData.Language) < 0;

    /// <summary>Wraps the text in a size tag of floor(size × scale) when the default font does not cover the language.</summary>
    public static string ScaleFontSize(string text, int size, float scale)
    {
        if (LanguageIsFontSupported) return text;
        // Multiply in float, as the label sizes are floats: 40 × 0.9f must stay 36, not 35.99….
        float scaled = size * scale;
        int n = (int)MathF.Floor(scaled);
        return "<size=" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ">" + text + "</size>";
    }
}
