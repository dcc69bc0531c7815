using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scene;

namespace HeapHustle.Tests.PlayField;

/// <summary>A mouse jumps between frames; the stroke must still cost its length and respect obstacles.</summary>
public class FastStrokeTests
{
    static void Samples(PlayFieldHarness h, params Vector2[] world)
    {
        for (int i = 0; i < world.Length; i++)
        {
            var phase = i == 0 ? TouchPhase.Began : i == world.Length - 1 ? TouchPhase.Ended : TouchPhase.Moved;
            h.Frame(new InputSample(true, phase, h.Camera.WorldToScreen(new Vector3(world[i], 0)), false));
        }
    }

    static Vector2[] Points(PlayFieldHarness h)
    {
        var line = h.Game.dlManager.DrawnObjects.Single().LineRenderer;
        var pts = new Vector2[line.PositionCount];
        for (int i = 0; i < pts.Length; i++) { var p = line.GetPosition(i); pts[i] = new Vector2(p.X, p.Y); }
        return pts;
    }

    [Fact]
    public void A_fast_zigzag_costs_its_length_in_ink_like_a_finger_would()
    {
        using var h = new PlayFieldHarness();
        float y = 3f;
        // Three passes of 2.4 units in four samples: 60 pen widths, more than the 50 ink there is.
        Samples(h, new(-1.2f, y), new(1.2f, y), new(-1.2f, y + 0.05f), new(1.2f, y + 0.1f));
        var dl = h.Game.dlManager;
        Assert.Equal(0, dl.InkLevel);
        var pts = Points(h);
        Assert.Equal(51, pts.Length);
        for (int i = 1; i < pts.Length; i++)
            Assert.InRange(Vector2.Distance(pts[i - 1], pts[i]), StageLayout.PenSize - 1e-4f, 2 * StageLayout.PenSize);
        // 50 × 0.12 = 6 units: the ink ran out halfway along the third pass, short of the last sample.
        Assert.InRange(pts[^1].X, -0.4f, 0.4f);
        Assert.True(pts[^1].Y > y + 0.05f);
    }

    [Theory]
    [InlineData(3)]   // a fast stroke: the wall lies inside one jump
    [InlineData(80)]  // a slow stroke, for comparison: the same place
    public void A_stroke_stops_at_the_first_obstacle_it_crosses(int samples)
    {
        using var h = new PlayFieldHarness();
        float y = 3f;
        var wall = new GameObject("wall") { Layer = Layers.GameMain };
        wall.Transform.Position = new Vector3(0, y, 0);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.05f, 1f);
        var world = new Vector2[samples];
        for (int i = 0; i < samples; i++) world[i] = Vector2.Lerp(new(-2f, y), new(2f, y), i / (float)(samples - 1));
        Samples(h, world);
        var pts = Points(h);
        Assert.All(pts, p => Assert.True(p.X < -StageLayout.PenSize, $"point at x {p.X} is past the wall"));
        Assert.True(pts[^1].X > -0.4f, "the stroke ends close to the wall");
        Assert.InRange(h.Game.dlManager.InkLevel, 50 - pts.Length + 1, 50 - pts.Length + 1);
    }

    [Fact]
    public void A_slow_stroke_keeps_exactly_its_sampled_points()
    {
        using var h = new PlayFieldHarness();
        float y = 3f;
        // Each sample moves 0.15 units, between one and two pen widths: every sample is a point of its own.
        var world = Enumerable.Range(0, 12).Select(i => new Vector2(-0.9f + 0.15f * i, y + 0.01f * i)).ToArray();
        Samples(h, world);
        var pts = Points(h);
        Assert.Equal(world.Length, pts.Length);
        for (int i = 0; i < pts.Length; i++)
            Assert.True(Vector2.Distance(world[i], pts[i]) < 1e-3f, $"point {i} moved");
        Assert.Equal(50 - (world.Length - 1), h.Game.dlManager.InkLevel);
    }
}
