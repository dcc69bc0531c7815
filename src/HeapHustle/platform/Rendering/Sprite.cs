using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// An image asset: SVG art drawn at whatever resolution the screen needs, or a fixed pixel image
/// (text, generated pictures). 100 SVG units (or pixels) make one world unit.
/// </summary>
public sealed class Sprite : IUiSprite
{
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>The resource path ("Textures/Drops/drop_rock") or a name given by the creator.</summary>
    public string Path { get; }
    /// <summary>Native size in SVG units or pixels; what an image at native size shows on a 1:1 canvas.</summary>
    public Vector2 PixelSize { get; private set; }
    public float PixelsPerUnit { get; }
    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => PixelSize / PixelsPerUnit;

    // Vector art: decoded on first raster only, so headless runs never touch Skia.
    readonly string? svgFile;
    readonly string? svgText;
    SvgArt? art;
    bool artFailed;

    // Fixed pixels (premultiplied RGBA8).
    byte[]? pixels;

    /// <summary>Bumps when fixed pixels change, so the GPU copy is refreshed.</summary>
    internal int Version { get; private set; }
    public bool IsVector => pixels == null;

    Sprite(string path, Vector2 pixelSize, float ppu, string? file, string? text, byte[]? pixels)
    {
        Path = path; PixelSize = pixelSize; PixelsPerUnit = ppu;
        svgFile = file; svgText = text; this.pixels = pixels;
    }

    internal static Sprite? FromSvgFile(string path, string file)
    {
        var size = SvgHeader.ReadSize(file);
        if (size == null) return null;
        return new Sprite(path, size.Value, DefaultPixelsPerUnit, file, null, null);
    }

    /// <summary>A sprite from SVG source text (generated art, tests).</summary>
    public static Sprite FromSvgText(string name, string svg, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        var size = SvgHeader.ReadSizeFromText(svg) ?? throw new FormatException($"\"{name}\" is not an SVG with a size");
        return new Sprite(name, size, pixelsPerUnit, null, svg, null);
    }

    /// <summary>A sprite from premultiplied RGBA8 pixels, row by row from the top.</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgbaPremultiplied, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        Check(width, height, rgbaPremultiplied);
        return new Sprite(name, new Vector2(width, height), pixelsPerUnit, null, null, rgbaPremultiplied);
    }

    /// <summary>Replaces the pixels of a pixel sprite (a label whose text changed).</summary>
    public void SetPixels(int width, int height, byte[] rgbaPremultiplied)
    {
        if (pixels == null) throw new InvalidOperationException($"\"{Path}\" is vector art");
        Check(width, height, rgbaPremultiplied);
        pixels = rgbaPremultiplied;
        PixelSize = new Vector2(width, height);
        Version++;
    }

    static void Check(int w, int h, byte[] data)
    {
        if (w <= 0 || h <= 0 || data.Length != w * h * 4)
            throw new ArgumentException($"pixel buffer of {data.Length} bytes does not hold {w} x {h} RGBA pixels");
    }

    /// <summary>
    /// The image at <paramref name="scale"/> raster pixels per SVG unit (ignored for pixel sprites).
    /// Null when the art cannot be decoded; that is logged once.
    /// </summary>
    internal RasterImage? Rasterize(float scale)
    {
        if (pixels != null) return new RasterImage((int)PixelSize.X, (int)PixelSize.Y, pixels);
        if (artFailed) return null;
        if (art == null)
        {
            art = svgFile != null ? SvgArt.FromFile(svgFile) : SvgArt.FromText(svgText!);
            if (art == null)
            {
                artFailed = true;
                Log.Warning($"[Sprites] could not decode \"{Path}\"");
                return null;
            }
        }
        int w = Math.Max(1, (int)MathF.Ceiling(PixelSize.X * scale));
        int h = Math.Max(1, (int)MathF.Ceiling(PixelSize.Y * scale));
        return art.Draw(w, h);
    }

    public override string ToString() => $"Sprite({Path})";
}

/// <summary>Premultiplied RGBA8 pixels, row by row from the top.</summary>
internal readonly record struct RasterImage(int Width, int Height, byte[] Pixels);
