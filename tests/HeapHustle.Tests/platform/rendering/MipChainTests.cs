/*
 * Checks the level count, byte size and pixel averages of MipChain, whose Build returns one pooled
 * array with the levels packed from largest to smallest; each test must return that array, even
 * when an assertion fails.
 */
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Rendering;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 20)]
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]      // 5×3, 2×1, 1×1: sides halve rounded down, as GL sizes them
    [InlineData(64, 1, 7, (64 + 32 + 16 + 8 + 4 + 2 + 1) * 4)]
    [InlineData(300, 200, 9, -1)]
    public void The_chain_runs_down_to_one_pixel(int w, int h, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        // A negative size in the data means that the byte count is not checked for that case.
        if (bytes >= 0) Assert.Equal(bytes, MipChain.Bytes(w, h));
        var chain = MipChain.Build(new byte[w * h * 4], w, h, out int built);
        try
        {
            Assert.Equal(levels, built);
            // A rented array may be longer than requested, so only a minimum holds.
            Assert.True(chain.Length >= MipChain.Bytes(w, h));
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(chain); }
    }

    [Fact]
    public void Each_level_is_the_mean_of_the_pixels_under_it()
    {
        // 3×2: the 2×2 block on the left averages, the odd third column is left out of the 1×1 level, as GL's is.
        byte[] px =
        {
            0, 0, 0, 0,       100, 40, 8, 200,   255, 255, 255, 255,
            200, 80, 16, 0,   100, 40, 8, 200,   255, 255, 255, 255,
        };
        var chain = MipChain.Build(px, 3, 2, out int levels);
        try
        {
            Assert.Equal(2, levels);
            Assert.Equal(px, chain[..24]);
            // The second level starts after 3 × 2 × 4 = 24 bytes. Its alpha is (0 + 200 + 0 + 200)
            // / 4 = 100.
            Assert.Equal(new byte[] { 100, 40, 8, 100 }, chain[24..28]);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(chain); }
    }
}
