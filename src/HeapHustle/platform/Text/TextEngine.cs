using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>The game's text: lays out (rich-text tags, per-character font fallback through fontconfig, HarfBuzz
/// shaping, right-to-left runs, word and CJK wrapping, best fit), renders to RGBA bitmaps and caches them.
/// Main thread only: its fonts, shaper and cache are touched by one thread. Only while rasters are deferred
/// (<see cref="DeferRasters"/>) do workers draw finished layouts, which they only read.</summary>
public sealed class TextEngine : IDisposable
{
    readonly FontResolver fonts;
    readonly Shaper shaper = new();
    readonly LayoutBuilder builder;
    TextLanguage language = TextLanguage.English;
    static TextEngine? shared;

    static Task? warmUp;

    /// <summary>The process-wide engine the UI and the drawing back end share (fonts and cache are per engine).
    /// While <see cref="WarmUpShared"/> runs, any other thread asking for it waits until the warm-up is done.</summary>
    public static TextEngine Shared
    {
        get
        {
            if (warmUp is { IsCompleted: false } w && Task.CurrentId != w.Id) w.Wait();
            return shared ??= new TextEngine();
        }
    }

    /// <summary>
    /// Runs <paramref name="use"/> with the shared engine on a worker: the first use of the fonts, HarfBuzz and ICU
    /// (their native libraries and paths compiled) happens there instead of in the first frame. The engine stays
    /// used by one thread at a time: others wait for the warm-up (<see cref="Shared"/>).
    /// </summary>
    internal static Task WarmUpShared(Action<TextEngine> use)
    {
        var task = new Task(() =>
        {
            try { use(Shared); }
            catch (Exception e) { Log.Warning($"[Text] warm-up: {e.Message}"); }
        });
        warmUp = task;
        task.Start(TaskScheduler.Default);
        return task;
    }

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
        var key = (text, style, box, lang.Code, layers);
        if (deferred != null && deferred.TryGetValue(key, out var queued)) return Empty(queued.layout);
        long began = StartupTrace.Begin();
        var built = builder.Build(text, style, box, lang);
        StartupTrace.End("lay out label", began);
        if (deferred != null)
        {
            deferred[key] = (built, Task.Run(() => TextRenderer.Render(built, layers)));
            return Empty(built);
        }
        began = StartupTrace.Begin();
        var bitmap = TextRenderer.Render(built, layers);
        StartupTrace.End("rasterise label", began);
        Cache.Add(text, style, box, lang.Code, layers, bitmap);
        return bitmap;
    }

    Dictionary<(string text, TextStyle style, Vector2 box, string lang, TextLayers layers), (TextLayout layout, Task<TextBitmap> raster)>? deferred;

    /// <summary>
    /// Until <see cref="RasterDeferred"/>, a label not in the cache is laid out here and rasterised on a worker, and
    /// <see cref="GetBitmap"/> hands back an empty bitmap for it: a pass that only finds out what a frame will draw.
    /// Drawing a finished layout reads it and Skia's typefaces only, so the workers share nothing with this engine.
    /// </summary>
    public void DeferRasters() => deferred ??= new();

    /// <summary>Waits for the deferred labels and caches them; what follows gets them from the cache. The number made.</summary>
    public int RasterDeferred()
    {
        if (deferred == null) return 0;
        var pending = deferred;
        deferred = null;
        int made = 0;
        foreach (var ((text, style, box, lang, layers), (_, raster)) in pending)
        {
            TextBitmap bitmap;
            try { bitmap = raster.Result; }
            catch (AggregateException e) { Log.Exception(e.InnerException ?? e, "[Text] rasterising a label"); continue; }
            Cache.Add(text, style, box, lang, layers, bitmap);
            made++;
        }
        return made;
    }

    static TextBitmap Empty(TextLayout layout) => new(0, 0, [], Vector2.Zero, layout);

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
