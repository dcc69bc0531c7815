namespace HeapHustle.Platform;

/// <summary>A locale code reduced to what the font choice needs: the tag handed to fontconfig and HarfBuzz,
/// and the regional face for Han characters (the same code point is drawn differently in Japan, Korea,
/// mainland China and Taiwan).</summary>
internal sealed record TextLanguage(string Code, string Tag, string CjkRegion, bool IsRightToLeft)
{
    public static readonly TextLanguage English = new("en", "en", "JP", false);

    /// <summary>Accepts "zh-CN", "zh_TW", "ja-JP", "JA", "zh-Hant" …; unknown codes keep their own tag.</summary>
    public static TextLanguage Parse(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return English;
        var c = code.Trim().Replace('_', '-').ToLowerInvariant();
        var primary = c.Split('-')[0];
        return primary switch
        {
            "ja" => new("ja", "ja", "JP", false),
            "ko" => new("ko", "ko", "KR", false),
            "zh" when c is "zh-tw" or "zh-hk" or "zh-mo" || c.StartsWith("zh-hant") => new("zh-TW", "zh-TW", "TC", false),
            "zh" => new("zh-CN", "zh-CN", "SC", false),
            "ar" or "fa" or "ur" or "he" => new(primary, primary, "JP", true),
            _ => new(primary, primary, "JP", false),
        };
    }

    public bool IsCjk => Code is "ja" or "ko" or "zh-CN" or "zh-TW";
}
