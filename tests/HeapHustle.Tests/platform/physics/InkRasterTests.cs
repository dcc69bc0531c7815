using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Physics;

/// <summary>The raster that tells whether a convex piece stays on a stroke's ink, and how much of it is no ink.</summary>
public class InkRasterTests
{
    const float Cell = 0.01f;
    const int Reach = 2; // a piece may reach about 0.02 past the ink

    /// <summary>Two unit squares side by side with a slit of the given width between them.</summary>
    static InkRaster TwoSquares(float slit)
    {
        float x = 1 + slit;
        Vector2[] v = [new(0, 0), new(1, 0), new(1, 1), new(0, 1), new(x, 0), new(x + 1, 0), new(x + 1, 1), new(x, 1)];
        int[] t = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
        return new InkRaster(v, t, Cell, Reach, Reach);
    }

    static Vector2[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    [Theory]
    // Across the slit: a hairline closes up, a real gap does not.
    [InlineData(0.015f, 0.2f, 0.2f, 1.8f, 0.8f, true)]
    [InlineData(0.1f, 0.2f, 0.2f, 1.8f, 0.8f, false)]
    // Past the top: by less than the reach, and by much more.
    [InlineData(0.5f, 0.2f, 0.2f, 0.8f, 1.012f, true)]
    [InlineData(0.5f, 0.2f, 0.2f, 0.8f, 1.05f, false)]
    // Off the raster altogether.
    [InlineData(0.5f, 5f, 5f, 6f, 6f, false)]
    public void A_piece_holds_while_it_stays_within_reach_of_the_ink(float slit, float x0, float y0, float x1, float y1, bool holds)
    {
        using var ink = TwoSquares(slit);
        Assert.Equal(holds, ink.Holds(Box(x0, y0, x1, y1)));
    }

    [Theory]
    // A slit 0.07 wide stays open at the first reach and closes once the raster is grown twice as far; one 0.1 wide
    // stays open; growing back closes nothing that the first reach left open.
    [InlineData(0.07f, new[] { 2 }, false)]
    [InlineData(0.07f, new[] { 4 }, true)]
    [InlineData(0.07f, new[] { 4, 2 }, false)]
    [InlineData(0.1f, new[] { 4 }, false)]
    [InlineData(0.015f, new[] { 4, 0 }, false)]
    public void Growing_the_reach_again_closes_wider_slits(float slit, int[] reaches, bool holds)
    {
        using var ink = TwoSquares(slit);
        foreach (int r in reaches) ink.Reach(r);
        // Across the slit and up to the squares' ends, where the grown rows meet the raster's border.
        Assert.Equal(holds, ink.Holds(Box(0.2f, 0.001f, 1.8f, 0.999f)));
    }

    [Fact]
    public void A_piece_over_a_hole_does_not_hold()
    {
        // A square frame 0.3 wide around a hole 0.4 across: a piece over it all would fill the hole.
        Vector2[] v = [new(0, 0), new(1, 0), new(1, 1), new(0, 1), new(0.3f, 0.3f), new(0.7f, 0.3f), new(0.7f, 0.7f), new(0.3f, 0.7f)];
        int[] t = [0, 1, 5, 0, 5, 4, 1, 2, 6, 1, 6, 5, 2, 3, 7, 2, 7, 6, 3, 0, 4, 3, 4, 7];
        using var ink = new InkRaster(v, t, Cell, Reach, Reach);
        Assert.False(ink.Holds(Box(0.05f, 0.05f, 0.95f, 0.95f)));
        Assert.True(ink.Holds(Box(0.05f, 0.05f, 0.95f, 0.25f)));
    }

    [Theory]
    // A hole 0.08 across closes at a reach of 4 cells; kept to 2 cells inside holes it stays open. A bay as wide, open
    // to the outside at its top, is no hole: it closes at the full reach either way.
    [InlineData(false, 4, 4, true)]
    [InlineData(false, 4, 2, false)]
    [InlineData(true, 4, 4, true)]
    [InlineData(true, 4, 2, true)]
    [InlineData(true, 2, 2, false)]
    public void A_looser_reach_can_leave_the_holes_of_the_ink_open(bool bay, int reach, int intoHoles, bool holds)
    {
        // A square frame 0.46 wide around a hole 0.08 across (0.46 … 0.54); the bay cuts the frame's top side open.
        var v = new List<Vector2>();
        var t = new List<int>();
        void Quad(float x0, float y0, float x1, float y1)
        {
            int at = v.Count;
            v.AddRange(Box(x0, y0, x1, y1));
            t.AddRange([at, at + 1, at + 2, at, at + 2, at + 3]);
        }
        Quad(0, 0, 1, 0.46f);
        Quad(0, 0.46f, 0.46f, 0.54f);
        Quad(0.54f, 0.46f, 1, 0.54f);
        if (bay) { Quad(0, 0.54f, 0.46f, 1); Quad(0.54f, 0.54f, 1, 1); }
        else Quad(0, 0.54f, 1, 1);
        using var ink = new InkRaster(v.ToArray(), t.ToArray(), Cell, reach, intoHoles);
        // Over the hole (or the bay's foot) and the ink around it.
        Assert.Equal(holds, ink.Holds(Box(0.3f, 0.3f, 0.7f, 0.7f)));
    }

    [Fact]
    public void The_gap_under_a_piece_is_counted_by_area_for_the_edge_beside_it()
    {
        // A piece over both squares and the slit 0.1 wide: 0.1 × 0.6 of it is no ink, nearest its right or left edge
        // only where the slit is; here the slit lies in the middle, nearest the top and bottom edges.
        using var ink = TwoSquares(0.1f);
        var piece = Box(0.2f, 0.2f, 1.9f, 0.8f);
        Span<Vector2> normal = stackalloc Vector2[4];
        Span<float> offset = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            var a = piece[i]; var e = Vector2.Normalize(piece[(i + 1) % 4] - a);
            normal[i] = new Vector2(-e.Y, e.X);
            offset[i] = Vector2.Dot(normal[i], a);
        }
        Span<float> area = stackalloc float[4];
        Assert.True(ink.Gaps(piece, normal, offset, [0, 1, 2, 3], area, 1));
        float total = area[0] + area[1] + area[2] + area[3];
        Assert.InRange(total, 0.06f * 0.95f, 0.06f * 1.05f);
        Assert.Equal(0, area[1]); // the right edge, 0.8 from the slit
        Assert.Equal(0, area[3]); // the left edge, as far
        // A limit below the gap gives up.
        Assert.False(ink.Gaps(piece, normal, offset, [0, 1, 2, 3], area, 0.03f));
        // Shared only among the edges asked.
        Assert.True(ink.Gaps(piece, normal, offset, [1], area, 1));
        Assert.InRange(area[1], 0.06f * 0.95f, 0.06f * 1.05f);
    }
}
