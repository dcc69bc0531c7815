using SkiaSharp;

namespace HeapHustle.Platform;

/// <summary>Picks the face for each character: the Noto family made for its script (the regional CJK face for Han),
/// then whatever fontconfig finds for the character and language. Remembers every answer; warns once per script
/// that nothing installed can draw.</summary>
internal sealed class FontResolver : IDisposable
{
    readonly IFontSource source;
    readonly Dictionary<(string Family, int Weight), FontFace?> byFamily = new();
    readonly Dictionary<(string Family, int Weight), FontFace?> installed = new();
    readonly Dictionary<(string Family, int Weight, int Width, SKFontStyleSlant Slant, bool Bundled), FontFace> byTypeface = new();
    readonly Dictionary<(int CodePoint, string Region, int Weight, string Primary), FontFace?> byChar = new();
    readonly HashSet<TextScript> warned = new();

    public FontResolver(IFontSource source) => this.source = source;

    /// <summary>The face for a character of a given script, or null when no installed face has it.</summary>
    public FontFace? Resolve(int cp, TextScript script, string cjkRegion, int weight, string primaryFamily)
    {
        var key = (cp, UnicodeScripts.IsCjk(script) ? cjkRegion : "", weight, primaryFamily);
        if (byChar.TryGetValue(key, out var hit)) return hit;

        FontFace? found = null;
        foreach (var family in PreferredFamilies(script, cjkRegion, primaryFamily))
        {
            var face = Family(family, weight);
            if (face != null && face.Covers(cp)) { found = face; break; }
            // A shipped subset lacks the character: the installed face of the same family draws it in the same style
            // (the same region for Han) before any other family is tried.
            if (face != null && source.Bundles(face.Typeface) && Installed(family, weight) is { } full && full.Covers(cp)) { found = full; break; }
        }
        if (found == null)
        {
            var tf = source.MatchCharacter(Style(weight), LanguageTagFor(script, cjkRegion), cp);
            if (tf != null)
            {
                found = Adopt(tf, weight);
                if (!found.Covers(cp)) found = null;
            }
        }
        byChar[key] = found;
        return found;
    }

    /// <summary>The face used to draw the fallback box for a script nothing covers.</summary>
    public FontFace FallbackFace(int weight, string primaryFamily) =>
        Family(primaryFamily, weight) ?? Family("Noto Sans", weight) ?? Adopt(SKTypeface.Default, weight);

    public FontFace? Family(string family, int weight)
    {
        if (byFamily.TryGetValue((family, weight), out var face)) return face;
        var tf = source.FromFamily(family, Style(weight));
        face = tf == null ? null : Adopt(tf, weight);
        byFamily[(family, weight)] = face;
        return face;
    }

    FontFace? Installed(string family, int weight)
    {
        if (installed.TryGetValue((family, weight), out var face)) return face;
        var tf = source.InstalledFamily(family, Style(weight));
        face = tf == null ? null : Adopt(tf, weight);
        installed[(family, weight)] = face;
        return face;
    }

    /// <summary>Logs the missing-font warning the first time a script turns up uncovered.</summary>
    public void ReportMissing(int cp, TextScript script)
    {
        if (!warned.Add(script)) return;
        Log.Warning($"[Text] No installed font covers '{char.ConvertFromUtf32(cp)}' ({UnicodeScripts.Name(script)}); " +
                    $"install the Debian package {UnicodeScripts.DebianPackage(script)}");
    }

    FontFace Adopt(SKTypeface tf, int weight)
    {
        var key = (tf.FamilyName, tf.FontWeight, tf.FontWidth, tf.FontSlant, source.Bundles(tf));
        // Skia shares typeface wrappers between callers, so faces are never disposed here, only forgotten.
        if (byTypeface.TryGetValue(key, out var existing)) return existing;
        var face = new FontFace(tf, weight);
        byTypeface[key] = face;
        return face;
    }

    static SKFontStyle Style(int weight) =>
        new(Math.Clamp(weight, 100, 1000), (int)SKFontStyleWidth.Normal, SKFontStyleSlant.Upright);

    static IEnumerable<string> PreferredFamilies(TextScript script, string cjkRegion, string primary)
    {
        switch (script)
        {
            case TextScript.Arabic:
                yield return "Noto Sans Arabic";
                yield return "Noto Naskh Arabic";
                yield return "Noto Kufi Arabic";
                break;
            case TextScript.Hebrew: yield return "Noto Sans Hebrew"; break;
            case TextScript.Armenian: yield return "Noto Sans Armenian"; break;
            case TextScript.Georgian: yield return "Noto Sans Georgian"; break;
            case TextScript.Thai: yield return "Noto Sans Thai"; break;
            case TextScript.Devanagari: yield return "Noto Sans Devanagari"; break;
            case TextScript.Emoji: yield return "Noto Color Emoji"; break;
            case var s when UnicodeScripts.IsCjk(s):
                var first = s switch
                {
                    TextScript.Hangul => "KR",
                    TextScript.Hiragana or TextScript.Katakana => "JP",
                    TextScript.Bopomofo => "TC",
                    _ => cjkRegion,
                };
                yield return "Noto Sans CJK " + first;
                foreach (var r in new[] { "JP", "KR", "SC", "TC" })
                    if (r != first) yield return "Noto Sans CJK " + r;
                break;
            default:
                yield return primary;
                if (primary != "Noto Sans") yield return "Noto Sans";
                break;
        }
    }

    static string LanguageTagFor(TextScript script, string cjkRegion) => script switch
    {
        TextScript.Arabic => "ar",
        TextScript.Hangul => "ko",
        TextScript.Hiragana or TextScript.Katakana => "ja",
        var s when UnicodeScripts.IsCjk(s) => cjkRegion switch { "KR" => "ko", "SC" => "zh-CN", "TC" => "zh-TW", _ => "ja" },
        _ => "en",
    };

    public void Dispose()
    {
        foreach (var f in byTypeface.Values) f.Dispose();
        byTypeface.Clear();
        byFamily.Clear();
        installed.Clear();
        byChar.Clear();
    }
}
