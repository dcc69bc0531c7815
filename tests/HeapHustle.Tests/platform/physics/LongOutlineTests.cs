/*
 * Drops a thin, round-ended bar onto a static box and checks that it comes to rest level. Capsule
 * makes the outline, the polygon collider cuts it into convex pieces, and the inherited Frames
 * runs the simulation until the body should be asleep.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Tests.Platform.Core;

namespace HeapHustle.Tests.Platform.Physics;

/// <summary>A baked stroke is a long, many-pointed convex outline; it must split into fat pieces and settle.</summary>
public class LongOutlineTests : EngineTest
{
    /// <summary>
    /// Walks the outline counter-clockwise: bottom side, right cap, top side, left cap. The cap
    /// loops leave out their first and last angles because the sides already hold those points; the
    /// defaults give 19 + 7 + 19 + 7 = 52 points.
    /// </summary>
    static Vector2[] Capsule(float halfLength, float radius, float y, int capPoints = 8, int sidePoints = 18)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= sidePoints; i++) pts.Add(new(-halfLength + 2 * halfLength * i / sidePoints, y - radius));
        for (int i = 1; i < capPoints; i++)
        {
            var a = -MathF.PI / 2 + MathF.PI * i / capPoints;
            pts.Add(new(halfLength + radius * MathF.Cos(a), y + radius * MathF.Sin(a)));
        }
        for (int i = 0; i <= sidePoints; i++) pts.Add(new(halfLength - 2 * halfLength * i / sidePoints, y + radius));
        for (int i = 1; i < capPoints; i++)
        {
            var a = MathF.PI / 2 + MathF.PI * i / capPoints;
            pts.Add(new(-halfLength + radius * MathF.Cos(a), y + radius * MathF.Sin(a)));
        }
        return pts.ToArray();
    }

    [Fact]
    public void A_long_stroke_outline_lands_flat_and_goes_to_sleep()
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);

        var stroke = new GameObject("stroke");
        var body = stroke.AddComponent<Rigidbody2D>();
        var collider = stroke.AddComponent<PolygonCollider2D>();
        collider.PathCount = 1;
        collider.SetPath(0, Capsule(1.6f, 0.12f, 0.5f));
        Assert.True(collider.ConvexPieceCount >= 2);

        Frames(120);
        Assert.True(body.IsSleeping);
        Assert.InRange(MathF.Abs(stroke.Transform.Rotation), 0, 0.5f);
        // The bar's centre lies one radius above the ground: -0.5 + 0.12 = -0.38.
        Assert.InRange(body.WorldCenterOfMass.Y, -0.39f, -0.35f); // on the ground's top at -0.5, within the contact skin
    }
}
