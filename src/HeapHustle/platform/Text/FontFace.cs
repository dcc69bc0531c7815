using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace HeapHustle.Platform;

/// <summary>One installed face: the Skia typeface that draws it and the HarfBuzz font that shapes it, in font units
/// (so one shaping serves every size), with its vertical metrics per pixel of font size.</summary>
internal sealed class FontFace : IDisposable
{
    public SKTypeface Typeface { get; }
    public string Family { get; }
    public int UnitsPerEm { get; }
    public float Ascent { get; }   // per pixel of size, positive up
    public float Descent { get; }  // per pixel of size, positive down
    /// <summary>The face is lighter than asked for (a script with no bold cut): Skia thickens it.</summary>
    public bool SyntheticBold { get; }

    readonly HarfBuzzSharp.Font hbFont;
    readonly SKFont cmap;

    public FontFace(SKTypeface typeface, int requestedWeight)
    {
        Typeface = typeface;
        Family = typeface.FamilyName;
        using (var blob = typeface.OpenStream(out int ttcIndex).ToHarfBuzzBlob())
        using (var face = new Face(blob, ttcIndex))
        {
            UnitsPerEm = face.UnitsPerEm > 0 ? face.UnitsPerEm : 1000;
            hbFont = new HarfBuzzSharp.Font(face);
        }
        hbFont.SetScale(UnitsPerEm, UnitsPerEm);
        hbFont.SetFunctionsOpenType();

        cmap = new SKFont(typeface, 1000);
        var m = cmap.Metrics;
        Ascent = -m.Ascent / 1000f;
        Descent = m.Descent / 1000f;
        if (Ascent <= 0) Ascent = 0.9f;
        if (Descent < 0) Descent = 0.25f;
        SyntheticBold = requestedWeight >= 600 && typeface.FontWeight < requestedWeight - 150;
    }

    public bool Covers(int codePoint) => cmap.GetGlyph(codePoint) != 0;

    public void Shape(HarfBuzzSharp.Buffer buffer) => hbFont.Shape(buffer);

    public SKFont CreateFont(float size) => new(Typeface, size)
    {
        Subpixel = true,
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
        Embolden = SyntheticBold,
    };

    // The typeface is shared with Skia's own cache; only the HarfBuzz font is ours to free.
    public void Dispose()
    {
        hbFont.Dispose();
        cmap.Dispose();
    }
}
