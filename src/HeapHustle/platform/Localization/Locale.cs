using System.Globalization;

namespace HeapHustle.Platform;

/// <summary>A display language: its code ("en", "zh-CN", …) and the name it calls itself on the language screen.</summary>
public sealed record Locale(string Code, string NativeName)
{
    /// <summary>The culture used for number formats and plural rules; the invariant culture when the machine has no data for it.</summary>
    public CultureInfo Culture => LocaleCatalog.CultureFor(Code);

    public override string ToString() => Code;
}

/// <summary>The twelve languages the game ships, in the order the language screen lists them.</summary>
public static class LocaleCatalog
{
    public static readonly IReadOnlyList<string> Codes =
        ["en", "ja", "ko", "zh-CN", "zh-TW", "de", "fr", "es", "it", "pt", "ru", "ar"];

    // Culture data names both Chinese variants after the country, not the script; the buttons say the script.
    static readonly Dictionary<string, string> FixedNames = new(StringComparer.Ordinal)
    {
        ["zh-CN"] = "简体中文",
        ["zh-TW"] = "繁體中文",
    };

    // Used only when the machine lacks culture data (invariant globalization): the same names the culture data gives.
    static readonly Dictionary<string, string> FallbackNames = new(StringComparer.Ordinal)
    {
        ["en"] = "English", ["ja"] = "日本語", ["ko"] = "한국어", ["de"] = "Deutsch", ["fr"] = "français",
        ["es"] = "español", ["it"] = "italiano", ["pt"] = "português", ["ru"] = "русский", ["ar"] = "العربية",
    };

    /// <summary>Builds the locales in their fixed order.</summary>
    public static IReadOnlyList<Locale> Create() => Codes.Select(c => new Locale(c, NativeNameOf(c))).ToArray();

    /// <summary>The name a language gives itself: the culture's native name, fixed texts for the two Chinese scripts.</summary>
    public static string NativeNameOf(string code)
    {
        if (FixedNames.TryGetValue(code, out var fixedName)) return fixedName;
        var culture = CultureFor(code);
        if (culture.Name.Length > 0 && !string.IsNullOrEmpty(culture.NativeName) && culture.NativeName != culture.Name)
            return culture.NativeName;
        return FallbackNames.TryGetValue(code, out var name) ? name : code;
    }

    internal static CultureInfo CultureFor(string code)
    {
        try { return CultureInfo.GetCultureInfo(code); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }

    /// <summary>
    /// Maps a system language ("ja-JP", "zh_TW.UTF-8", "zh-Hans-SG", "pt-BR") onto one of the twelve codes,
    /// or null when it is none of them. Chinese needs a script or region that says which script.
    /// </summary>
    public static string? FromSystemLanguage(string? systemLanguage)
    {
        if (string.IsNullOrWhiteSpace(systemLanguage)) return null;
        var tag = systemLanguage.Trim();
        int cut = tag.IndexOfAny(['.', '@']);
        if (cut >= 0) tag = tag[..cut];
        var parts = tag.Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var language = parts[0].ToLowerInvariant();
        if (language == "zh")
        {
            foreach (var p in parts.Skip(1))
            {
                switch (p.ToUpperInvariant())
                {
                    case "HANS": case "CN": case "SG": case "CHS": return "zh-CN";
                    case "HANT": case "TW": case "HK": case "MO": case "CHT": return "zh-TW";
                }
            }
            return null;
        }
        foreach (var code in Codes)
            if (code.Length == 2 && code == language) return code;
        return null;
    }
}
