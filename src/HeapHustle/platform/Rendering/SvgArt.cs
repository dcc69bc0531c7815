/*
 * Loads an SVG from a file or a string as a Skia picture and rasterizes it on demand at the pixel
 * size asked for. Both factories go through Make, which returns null when decoding throws or the
 * art has no area, so Draw can divide by the picture's width and height.
 */
using SkiaSharp;
using Svg.Skia;

namespace HeapHustle.Platform;

/// <summary>Decoded vector art, drawn by Skia into premultiplied RGBA buffers of any size.</summary>
internal sealed class SvgArt : IDisposable
{
    readonly SKSvg svg;
    readonly SKPicture picture;

    SvgArt(SKSvg svg, SKPicture picture) { this.svg = svg; this.picture = picture; }

    public static SvgArt? FromFile(string file) => Make(s => s.Load(file));
    public static SvgArt? FromText(string text) => Make(s => s.FromSvg(text));

    static SvgArt? Make(Func<SKSvg, SKPicture?> load)
    {
        var svg = new SKSvg();
        try
        {
            var pic = load(svg);
            if (pic == null || pic.CullRect.Width <= 0 || pic.CullRect.Height <= 0) { svg.Dispose(); return null; }
            return new SvgArt(svg, pic);
        }
        catch (Exception e)
        {
            Log.Warning($"[Sprites] SVG decode failed: {e.Message}");
            svg.Dispose();
            return null;
        }
    }

    /// <summary>The whole picture stretched over <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public RasterImage Draw(int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var data = new byte[width * height * 4];
        unsafe
        {
            // Skia writes straight into the managed array, so the array must stay pinned until the
            // surface declared inside this block is disposed.
            fixed (byte* p = data)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, width * 4);
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                var cull = picture.CullRect;
                canvas.Scale(width / cull.Width, height / cull.Height);
                // The later call acts on points first: a cull rectangle from (10, 20) to (110, 70)
                // drawn at 200 × 100 is moved to the origin, then doubled both ways.
                canvas.Translate(-cull.Left, -cull.Top);
                using var paint = new SKPaint { IsAntialias = true };
                canvas.DrawPicture(picture, paint);
                canvas.Flush();
            }
        }
        return new RasterImage(width, height, data);
    }

    public void Dispose() => svg.Dispose();
}
