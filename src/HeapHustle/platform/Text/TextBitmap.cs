using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>Rendered text: straight (not premultiplied) RGBA, 8 bits a channel, rows top to bottom, Width × 4 bytes a row.
/// The bitmap covers the ink (outline and shadow included), not the box: draw it at box top-left + <see cref="Offset"/>.</summary>
public sealed class TextBitmap
{
    internal TextBitmap(int width, int height, byte[] pixels, Vector2 offset, TextLayout layout)
    {
        Width = width; Height = height; Pixels = pixels; Offset = offset; Layout = layout;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>R, G, B, A bytes, not premultiplied. Do not write into it: cached bitmaps are shared.</summary>
    public byte[] Pixels { get; }

    /// <summary>Position of the bitmap's top-left pixel relative to the box's top-left (whole pixels).</summary>
    public Vector2 Offset { get; }

    public TextLayout Layout { get; }

    public bool IsEmpty => Width == 0 || Height == 0;

    public long ByteSize => Pixels.LongLength;
}
