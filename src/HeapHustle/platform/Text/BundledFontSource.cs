using SkiaSharp;

namespace HeapHustle.Platform;

/// <summary>
/// The faces the game ships (subsets of Noto cut to its own texts, in assets/Fonts) come first, so text looks the
/// same on every machine and needs no font package; the system's faces through fontconfig serve every family the
/// game does not ship and every character outside the subsets.
/// </summary>
internal sealed class BundledFontSource : IFontSource
{
    static BundledFontSource? shared;
    readonly string folder;
    readonly IFontSource system;
    List<SKTypeface>? faces;

    public BundledFontSource(string folder, IFontSource system)
    {
        this.folder = folder;
        this.system = system;
    }

    /// <summary>The game's fonts folder in front of fontconfig.</summary>
    public static BundledFontSource Shared => shared ??= new BundledFontSource(Path.Combine(Device.AssetsPath, "Fonts"), SystemFontSource.Instance);

    public SKTypeface? FromFamily(string family, SKFontStyle style)
    {
        SKTypeface? best = null;
        foreach (var face in Faces())
        {
            if (!string.Equals(face.FamilyName, family, StringComparison.OrdinalIgnoreCase)) continue;
            if (best == null || Closer(face.FontWeight, best.FontWeight, style.Weight)) best = face;
        }
        return best ?? system.FromFamily(family, style);
    }

    public SKTypeface? MatchCharacter(SKFontStyle style, string languageTag, int codePoint) =>
        system.MatchCharacter(style, languageTag, codePoint);

    public bool Bundles(SKTypeface typeface) => faces != null && faces.Contains(typeface);

    public SKTypeface? InstalledFamily(string family, SKFontStyle style) => system.FromFamily(family, style);

    // Nearest weight; between two equally near, the heavier for bold requests and the lighter otherwise, as fontconfig picks.
    static bool Closer(int candidate, int current, int wanted)
    {
        int a = Math.Abs(candidate - wanted), b = Math.Abs(current - wanted);
        return a != b ? a < b : wanted >= 600 ? candidate > current : candidate < current;
    }

    List<SKTypeface> Faces()
    {
        if (faces != null) return faces;
        faces = [];
        if (!Directory.Exists(folder))
        {
            Log.Info($"[Text] no bundled fonts in {folder}; the system's fonts draw every text");
            return faces;
        }
        foreach (var file in Directory.EnumerateFiles(folder).Where(f => f.EndsWith(".ttf") || f.EndsWith(".otf")).Order(StringComparer.Ordinal))
        {
            var tf = SKTypeface.FromFile(file);
            if (tf == null) Log.Warning($"[Text] the bundled font {Path.GetFileName(file)} cannot be read; the system's fonts stand in");
            else faces.Add(tf);
        }
        return faces;
    }
}
