/*
 * Encodes by lending the caller's array to Skia through a pixmap that points at it, then copies
 * the result into a new managed array.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace HeapHustle.Platform;

/// <summary>Straight RGBA pixels to PNG bytes, for contact sheets and debugging dumps.</summary>
public static class PngEncoder
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("an image needs at least one pixel");
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel buffer too small for the size");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // The pixmap keeps only a raw address, so the array must stay pinned until encoding ends;
        // the finally block frees the handle after both using locals are disposed.
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), width * 4);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException("Skia could not encode the PNG");
            return data.ToArray();
        }
        finally { handle.Free(); }
    }
}
