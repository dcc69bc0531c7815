/*
 * Turns a finished layout into a straight-alpha RGBA bitmap cropped to its ink. Render measures
 * the glyphs, widens the bounds for outline and shadow, then has Skia draw shadow, outline and
 * fill, in that order, into a pinned array that Unpremultiply converts at the end. Blob packs each
 * run's glyphs once so that the passes can reuse them. Nothing is kept between calls: each makes
 * and disposes its own fonts, blobs and surface, which is what lets TextEngine call it from
 * workers.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace HeapHustle.Platform;

/// <summary>Which parts of a label a bitmap holds. Every part of one layout gets the same bounds, so the
/// decoration and the fill laid over each other draw exactly the whole label.</summary>
public enum TextLayers { All, Decoration, Fill }

/// <summary>Draws a layout into a bitmap just large enough for its ink: shadow, then outline, then fill.</summary>
internal static class TextRenderer
{
    public static TextBitmap Render(TextLayout layout, TextLayers layers = TextLayers.All)
    {
        var style = layout.Style;
        // Runs without glyphs go first, so that fonts and blobs, built from this list, share its
        // indices.
        var runs = layout.Runs.Where(r => r.GlyphIds.Count > 0).ToList();
        if (runs.Count == 0) return new TextBitmap(0, 0, [], Vector2.Zero, layout);

        var fonts = runs.Select(r => r.Face.CreateFont(r.FontSize)).ToList();
        try
        {
            // Ink bounds of the fill, then grown by the outline and the shadow's offset and blur.
            var ink = SKRect.Empty;
            for (int r = 0; r < runs.Count; r++)
            {
                var glyphs = runs[r].Glyphs;
                var bounds = new SKRect[glyphs.Length];
                // The bounds come back relative to each glyph's pen origin; adding the glyph's
                // position below moves them into box coordinates.
                fonts[r].GetGlyphWidths(glyphs, Span<float>.Empty, bounds);
                var pos = runs[r].Positions;
                for (int g = 0; g < glyphs.Length; g++)
                {
                    var b = bounds[g];
                    // Glyphs without ink, such as spaces, must not stretch the bitmap.
                    if (b.IsEmpty) continue;
                    b.Offset(pos[g].X, pos[g].Y);
                    ink = ink.IsEmpty ? b : SKRect.Union(ink, b);
                }
            }
            if (ink.IsEmpty) return new TextBitmap(0, 0, [], Vector2.Zero, layout);

            // A missing outline and one of zero width both become 0, so a later test of outline >
            // 0 also proves that style.Outline has a value. The bounds grow by outline and shadow
            // whatever layers asks for, which keeps the separate parts aligned.
            float outline = style.Outline is { Width: > 0 } o ? o.Width : 0;
            var body = SKRect.Inflate(ink, outline + 1, outline + 1);   // 1 px for anti-aliasing
            var total = body;
            if (style.Shadow is { } sh)
            {
                var shadow = body;
                shadow.Offset(sh.Offset.X, sh.Offset.Y);
                // Blur is handed to Skia as a Gaussian sigma, and about three sigmas hold
                // practically all of its spread: a blur of 2 adds 6 pixels on each side.
                float blur = Math.Max(0, sh.Blur) * 3;
                shadow.Inflate(blur, blur);
                total = SKRect.Union(total, shadow);
            }

            // Rounding outwards keeps partly covered edge pixels: edges at -1.4 and 10.2 give left
            // -2 and width 13. The size cap cuts off the right and bottom, as left and top stay
            // put.
            int left = (int)MathF.Floor(total.Left), topPx = (int)MathF.Floor(total.Top);
            int width = Math.Min((int)MathF.Ceiling(total.Right) - left, TextLimits.MaxBitmapSide);
            int height = Math.Min((int)MathF.Ceiling(total.Bottom) - topPx, TextLimits.MaxBitmapSide);
            if (width <= 0 || height <= 0) return new TextBitmap(0, 0, [], Vector2.Zero, layout);

            var blobs = new List<SKTextBlob>(runs.Count);
            try
            {
                for (int r = 0; r < runs.Count; r++) blobs.Add(Blob(runs[r], fonts[r]));

                // Skia draws premultiplied straight into our array; we undo the premultiplication ourselves
                // (several times faster than Skia's converting read-back).
                var pixels = new byte[width * height * 4];
                var premul = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
                // Skia writes through a raw address, so the array must not move until the surface
                // is disposed; that happens on leaving the try block, before the handle is freed.
                var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
                try
                {
                    using var surface = SKSurface.Create(premul, handle.AddrOfPinnedObject(), width * 4)
                        ?? throw new InvalidOperationException($"Skia could not make a {width}x{height} text surface");
                    var canvas = surface.Canvas;
                    // Brings the ink's top-left corner to pixel (0, 0); the bitmap carries (left,
                    // topPx) so that it can be placed back in the box.
                    canvas.Translate(-left, -topPx);

                    bool decoration = layers != TextLayers.Fill, fillLayer = layers != TextLayers.Decoration;
                    if (decoration && style.Shadow is { } shadowStyle) DrawShadow(canvas, blobs, shadowStyle, outline);
                    if (decoration && outline > 0) DrawLayer(canvas, blobs, style.Outline!.Value.Color, outline);
                    if (fillLayer)
                    using (var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
                    {
                        // Fill is coloured run by run because colour tags can change it within a
                        // label; shadow and outline use one colour for all runs.
                        for (int r = 0; r < runs.Count; r++)
                        {
                            fill.Color = ToSk(runs[r].Color);
                            canvas.DrawText(blobs[r], 0, 0, fill);
                        }
                    }
                    canvas.Flush();
                }
                finally { handle.Free(); }
                Unpremultiply(pixels);
                return new TextBitmap(width, height, pixels, new Vector2(left, topPx), layout);
            }
            finally
            {
                foreach (var b in blobs) b.Dispose();
            }
        }
        finally
        {
            foreach (var f in fonts) f.Dispose();
        }
    }

    /// <summary>
    /// Positions are already in box coordinates, so blobs are drawn at (0, 0). Build returns null
    /// when nothing was added, which the filter on empty runs in Render rules out.
    /// </summary>
    static SKTextBlob Blob(TextRun run, SKFont font)
    {
        using var builder = new SKTextBlobBuilder();
        var pos = run.Positions;
        var points = new SKPoint[pos.Length];
        for (int i = 0; i < pos.Length; i++) points[i] = new SKPoint(pos[i].X, pos[i].Y);
        builder.AddPositionedRun(run.Glyphs, font, points);
        return builder.Build()!;
    }

    static void DrawShadow(SKCanvas canvas, List<SKTextBlob> blobs, TextShadow shadow, float outline)
    {
        // Drawn opaque into a layer, then laid down once with the shadow's alpha, so stroke and fill don't double up.
        var c = ToSk(shadow.Color);
        // Only the alpha of this paint counts: with a shadow alpha of 128, overlapping fill and
        // stroke are both 255 inside the layer and come out at 128 together. The blur, too, is
        // applied to the whole layer on Restore.
        using var layerPaint = new SKPaint { Color = SKColors.White.WithAlpha(c.Alpha) };
        if (shadow.Blur > 0) layerPaint.ImageFilter = SKImageFilter.CreateBlur(shadow.Blur, shadow.Blur);
        canvas.SaveLayer(layerPaint);
        // Moved after SaveLayer, so the Restore that lays the layer down also undoes the offset
        // for the outline and fill.
        canvas.Translate(shadow.Offset.X, shadow.Offset.Y);
        var opaque = c.WithAlpha(255);
        using var paint = new SKPaint { IsAntialias = true, Color = opaque, Style = SKPaintStyle.Fill };
        foreach (var b in blobs) canvas.DrawText(b, 0, 0, paint);
        if (outline > 0)
        {
            paint.Style = SKPaintStyle.Stroke;
            // A stroke is centred on the glyph's edge, so half of it falls inside: an outline of 3
            // needs a stroke of 6 to reach 3 pixels out.
            paint.StrokeWidth = outline * 2;
            paint.StrokeJoin = SKStrokeJoin.Round;
            foreach (var b in blobs) canvas.DrawText(b, 0, 0, paint);
        }
        canvas.Restore();
    }

    static void DrawLayer(SKCanvas canvas, List<SKTextBlob> blobs, Color color, float outline)
    {
        var c = ToSk(color);
        // A translucent outline is drawn opaque in a layer and faded once, otherwise overlapping
        // outlines of neighbouring glyphs would show darker seams. An opaque one needs no layer.
        bool translucent = c.Alpha < 255;
        if (translucent)
        {
            using var layerPaint = new SKPaint { Color = SKColors.White.WithAlpha(c.Alpha) };
            canvas.SaveLayer(layerPaint);
            c = c.WithAlpha(255);
        }
        // The glyph's inside is painted as well, so the outline colour lies beneath the fill and
        // shows through a translucent one.
        using var paint = new SKPaint
        {
            IsAntialias = true, Color = c, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = outline * 2, StrokeJoin = SKStrokeJoin.Round,
        };
        foreach (var b in blobs) canvas.DrawText(b, 0, 0, paint);
        if (translucent) canvas.Restore();
    }

    /// <summary>Premultiplied to straight alpha, in place.</summary>
    internal static void Unpremultiply(byte[] px)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 255 || a == 0) continue;
            // Adding half the divisor rounds to nearest: a channel of 64 at alpha 128 gives (64 *
            // 255 + 64) / 128 = 128. The cap at 255 stops a channel larger than its alpha from
            // wrapping in the byte cast.
            int half = a >> 1;
            px[i] = (byte)Math.Min(255, (px[i] * 255 + half) / a);
            px[i + 1] = (byte)Math.Min(255, (px[i + 1] * 255 + half) / a);
            px[i + 2] = (byte)Math.Min(255, (px[i + 2] * 255 + half) / a);
        }
    }

    static SKColor ToSk(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new SKColor(r, g, b, a);
    }
}
