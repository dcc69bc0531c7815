using System.Buffers;

namespace HeapHustle.Platform;

/// <summary>
/// The whole mipmap chain of a premultiplied RGBA8 image built on the processor, level after level in one
/// buffer as the texture upload takes it. A software GL driver (llvmpipe) spends several milliseconds per
/// glGenerateMipmap call, which made the first frame's hundred-odd uploads take most of a second.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels down to 1×1, each side halved and rounded down as GL sizes them.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) n++;
        return n;
    }

    /// <summary>Bytes of the whole chain.</summary>
    public static int Bytes(int width, int height)
    {
        int total = 0;
        for (int w = width, h = height, i = Levels(width, height); i > 0; i--)
        {
            total += w * h * 4;
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
        }
        return total;
    }

    /// <summary>A pooled buffer holding the chain (return it to <see cref="ArrayPool{T}.Shared"/>); level 0 is a copy of <paramref name="pixels"/>.</summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, out int levels)
    {
        levels = Levels(width, height);
        var chain = ArrayPool<byte>.Shared.Rent(Bytes(width, height));
        pixels[..(width * height * 4)].CopyTo(chain);
        int src = 0, w = width, h = height;
        for (int i = 1; i < levels; i++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int dst = src + w * h * 4;
            Halve(chain.AsSpan(src, w * h * 4), w, h, chain.AsSpan(dst, nw * nh * 4), nw, nh);
            src = dst; w = nw; h = nh;
        }
        return chain;
    }

    /// <summary>Each target pixel is the mean of the 2×2 source pixels under it (a side of 1 takes its one row or column).</summary>
    static void Halve(ReadOnlySpan<byte> from, int w, int h, Span<byte> to, int nw, int nh)
    {
        int stride = w * 4;
        for (int y = 0; y < nh; y++)
        {
            int r0 = Math.Min(2 * y, h - 1) * stride;
            int r1 = Math.Min(2 * y + 1, h - 1) * stride;
            int o = y * nw * 4;
            for (int x = 0; x < nw; x++)
            {
                int c0 = Math.Min(2 * x, w - 1) * 4;
                int c1 = Math.Min(2 * x + 1, w - 1) * 4;
                for (int k = 0; k < 4; k++)
                    to[o + k] = (byte)((from[r0 + c0 + k] + from[r0 + c1 + k] + from[r1 + c0 + k] + from[r1 + c1 + k] + 2) >> 2);
                o += 4;
            }
        }
    }
}
