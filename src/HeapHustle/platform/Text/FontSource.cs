using SkiaSharp;

namespace HeapHustle.Platform;

/// <summary>Where typefaces come from. The system one asks fontconfig; tests swap in one with fonts hidden.</summary>
internal interface IFontSource
{
    /// <summary>The installed face of exactly this family nearest to the style, or null when the family is not installed.</summary>
    SKTypeface? FromFamily(string family, SKFontStyle style);

    /// <summary>Any installed face that draws the character, preferring faces for the language.</summary>
    SKTypeface? MatchCharacter(SKFontStyle style, string languageTag, int codePoint);

    /// <summary>The face is one the game ships: it may share its family and style with an installed face yet hold fewer characters.</summary>
    bool Bundles(SKTypeface typeface) => false;

    /// <summary>The installed face of the family behind a bundled one, for the characters the bundled subset lacks.</summary>
    SKTypeface? InstalledFamily(string family, SKFontStyle style) => null;
}

internal sealed class SystemFontSource : IFontSource
{
    public static readonly SystemFontSource Instance = new();

    public SKTypeface? FromFamily(string family, SKFontStyle style)
    {
        var tf = SKFontManager.Default.MatchFamily(family, style);
        if (tf == null) return null;
        // fontconfig hands back its default face for unknown families: that is not the family asked for.
        return string.Equals(tf.FamilyName, family, StringComparison.OrdinalIgnoreCase) ? tf : null;
    }

    public SKTypeface? MatchCharacter(SKFontStyle style, string languageTag, int codePoint) =>
        SKFontManager.Default.MatchCharacter(null, style, [languageTag], codePoint);
}
