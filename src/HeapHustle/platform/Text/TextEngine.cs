using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>The game's text: lays out (rich-text tags, per-character font fallback through fontconfig, HarfBuzz
/// shaping, right-to-left runs, word and CJK wrapping, best fit), renders to RGBA bitmaps and caches them.
/// Main thread only.</summary>
public sealed class TextEngine : IDisposable
{
    readonly FontResolver fonts;
    readonly Shaper shaper = new();
    readonly LayoutBuilder builder;
    TextLanguage language = TextLanguage.English;
    static TextEngine? shared;

    /// <summary>The process-wide engine the UI and the drawing back end share (fonts and cache are per engine).</summary>
    public static TextEngine Shared => shared ??= new TextEngine();

    public TextEngine() : this(BundledFontSource.Shared, TextCache.DefaultCapacityBytes) { }

    public TextEngine(long cacheCapacityBytes) : this(BundledFontSource.Shared, cacheCapacityBytes) { }

    internal TextEngine(IFontSource source, long cacheCapacityBytes)
    {
        fonts = new FontResolver(source);
        builder = new LayoutBuilder(fonts, shaper);
        Cache = new TextCache(cacheCapacityBytes);
    }

    public TextCache Cache { get; }

    /// <summary>The locale code whose regional faces and direction are used ("en", "ja", "zh-TW", "ar", …).</summary>
    public string Language => language.Code;

    /// <summary>Chooses the language hints for font fallback: Han characters get the Japanese, Korean, simplified or
    /// traditional Chinese face, and text without strong characters runs right to left for Arabic.</summary>
    public void SetLanguage(string localeCode) => language = TextLanguage.Parse(localeCode);

    /// <summary>The language reads right to left (its interface is mirrored).</summary>
    public bool IsRightToLeft => language.IsRightToLeft;

    /// <summary>Lays the text out in a box of the given size in pixels (a zero side is unbounded: the text is measured).</summary>
    public TextLayout Layout(string text, TextStyle style, Vector2 box)
    {
        ArgumentNullException.ThrowIfNull(style);
        return builder.Build(text ?? "", style, Sanitize(box), LanguageFor(style));
    }

    /// <summary>Width and height the text takes, in pixels.</summary>
    public Vector2 Measure(string text, TextStyle style, Vector2 box) => Layout(text, style, box).Size;

    /// <summary>Draws a layout into a fresh bitmap (not cached).</summary>
    public TextBitmap Render(TextLayout layout) => TextRenderer.Render(layout);

    /// <summary>The label's bitmap from the cache, laid out and rendered only the first time it is asked for.</summary>
    public TextBitmap GetBitmap(string text, TextStyle style, Vector2 box, TextLayers layers = TextLayers.All)
    {
        ArgumentNullException.ThrowIfNull(style);
        text ??= "";
        box = Sanitize(box);
        var lang = LanguageFor(style);
        if (Cache.TryGet(text, style, box, lang.Code, layers, out var hit)) return hit;
        long began = StartupTrace.Begin();
        var built = builder.Build(text, style, box, lang);
        StartupTrace.End("lay out label", began);
        began = StartupTrace.Begin();
        var bitmap = TextRenderer.Render(built, layers);
        StartupTrace.End("rasterise label", began);
        Cache.Add(text, style, box, lang.Code, layers, bitmap);
        return bitmap;
    }

    TextLanguage LanguageFor(TextStyle style) => style.Language == null ? language : TextLanguage.Parse(style.Language);

    static Vector2 Sanitize(Vector2 box) =>
        new(float.IsFinite(box.X) && box.X > 0 ? box.X : 0, float.IsFinite(box.Y) && box.Y > 0 ? box.Y : 0);

    public void Dispose()
    {
        Cache.Clear();
        shaper.Dispose();
        fonts.Dispose();
    }
}
