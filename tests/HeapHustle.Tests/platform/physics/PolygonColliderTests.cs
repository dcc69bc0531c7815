/*
 * Checks how PolygonCollider2D turns paths into solid shapes: concave, clockwise, multi-path,
 * degenerate and many-pointed ones. The tests set paths on a static or a moving object, then judge
 * the result from outside, by where balls come to rest, what a downward BoxCast meets, the count
 * of convex pieces or the automatic mass. Expected heights are the surface's height plus the
 * ball's radius. Each test opens its own PhysicsScene before it makes objects, since the helpers
 * that make them are static and take no scene.
 */
using System.Numerics;
using HeapHustle.Platform;
using static HeapHustle.Tests.Platform.Physics.PhysicsScene;

namespace HeapHustle.Tests.Platform.Physics;

public class PolygonColliderTests
{
    // A cup 4 wide and 3 high with walls 0.5 thick and a floor whose top is at y = 0.5.
    static readonly Vector2[] UShape =
    [
        new(-2, 0), new(2, 0), new(2, 3), new(1.5f, 3), new(1.5f, 0.5f), new(-1.5f, 0.5f), new(-1.5f, 3), new(-2, 3),
    ];

    /// <summary>
    /// Makes a collider at the origin without a rigid body, so it stays put and path coordinates
    /// are also world coordinates. Paths are set in index order, and SetPath at the next free index
    /// adds a path, so PathCount need not be set first.
    /// </summary>
    static PolygonCollider2D StaticPolygon(params Vector2[][] paths)
    {
        var poly = Object("shape", Vector2.Zero).AddComponent<PolygonCollider2D>();
        for (int i = 0; i < paths.Length; i++) poly.SetPath(i, paths[i]);
        return poly;
    }

    [Fact]
    public void A_ball_dropped_into_a_concave_cup_rests_on_its_floor_inside()
    {
        using var scene = new PhysicsScene();
        var cup = StaticPolygon(UShape);
        Assert.True(cup.ConvexPieceCount >= 3, "a concave path becomes several convex pieces");
        var ball = Ball("ball", new Vector2(0.2f, 5), 0.5f);
        // The wall spans x from 1.5 to 2, so a ball at 1.75 lands on the middle of its top and can
        // balance there, at 3 + 0.2 = 3.2.
        var onWall = Ball("on the wall", new Vector2(1.75f, 5), 0.2f);

        scene.Frames(300);
        // Had the cup been filled in (its hull), the ball would rest at 3.5.
        Assert.Equal(1.0f, Pos(ball).Y, 0.03f);
        Assert.InRange(Pos(ball).X, -1.0f, 1.0f);
        Assert.True(ball.IsSleeping);
        Assert.Equal(3.2f, Pos(onWall).Y, 0.03f);
    }

    [Fact]
    public void The_same_cup_wound_clockwise_collides_the_same()
    {
        using var scene = new PhysicsScene();
        // UShape is listed counter-clockwise; reversing it gives the same cup with the opposite
        // winding.
        StaticPolygon(UShape.Reverse().ToArray());
        var ball = Ball("ball", new Vector2(-0.3f, 5), 0.5f);
        scene.Frames(300);
        Assert.Equal(1.0f, Pos(ball).Y, 0.03f);
    }

    [Fact]
    public void Every_path_of_a_multi_path_collider_is_solid_and_the_gap_between_them_is_open()
    {
        using var scene = new PhysicsScene();
        Ground(y: -5);
        var square = new Vector2[] { new(-1, 0), new(1, 0), new(1, 1), new(-1, 1) };
        // The squares cover x from -4 to -2 and from 2 to 4. If the two paths were joined into one
        // shape, the middle ball would be stopped between them.
        var poly = StaticPolygon(square.Select(p => p + new Vector2(-3, 0)).ToArray(), square.Select(p => p + new Vector2(3, 0)).ToArray());
        Assert.Equal(2, poly.PathCount);
        var left = Ball("left", new Vector2(-3, 3), 0.3f);
        var right = Ball("right", new Vector2(3, 3), 0.3f);
        var middle = Ball("middle", new Vector2(0, 3), 0.3f);

        scene.Frames(240);
        Assert.Equal(1.3f, Pos(left).Y, 0.03f);
        Assert.Equal(1.3f, Pos(right).Y, 0.03f);
        // The lower ground is centred on -5, so its top is at -4.5 and a ball of radius 0.3 that
        // fell through the gap rests at -4.2.
        Assert.Equal(-4.2f, Pos(middle).Y, 0.03f);
    }

    [Fact]
    public void Clearing_the_paths_removes_the_shape_and_new_paths_replace_it()
    {
        using var scene = new PhysicsScene();
        var poly = StaticPolygon(UShape);
        scene.Frames(1);
        Assert.True(scene.World.BoxCast(new Vector2(0, 10), new Vector2(20, 0.5f), 0, -Vector2.UnitY, 20));

        poly.PathCount = 0;
        // No frame runs between the change and the cast, so a query must already see the new
        // paths.
        Assert.False(scene.World.BoxCast(new Vector2(0, 10), new Vector2(20, 0.5f), 0, -Vector2.UnitY, 20));

        poly.PathCount = 1;
        poly.SetPath(0, [new(0, 0), new(1, 0), new(1, 2), new(0, 2)]);
        var hit = scene.World.BoxCast(new Vector2(0, 10), new Vector2(20, 0.5f), 0, -Vector2.UnitY, 20);
        // The new rectangle is 2 high, lower than the cup's walls at 3, so a hit at 2 also shows
        // that nothing of the old shape is left.
        Assert.Equal(2f, hit.Point.Y, 0.01f);
        Assert.Equal(new Vector2(1, 0), poly.GetPath(0)[1]);
    }

    [Fact]
    public void A_ring_outline_is_read_from_the_mesh_vertices_until_a_path_is_changed()
    {
        using var scene = new PhysicsScene();
        Vector3[] ring = [new(0, 0, 0), new(2, 0, 0), new(2, 1, 0), new(0, 1, 0)];
        var poly = Object("slab", Vector2.Zero).AddComponent<PolygonCollider2D>();
        // The ring counts as path 0, and GetPath gives its vertices with Z dropped.
        poly.SetRingOutline(ring);
        Assert.Equal(1, poly.PathCount);
        Assert.Equal([new(0, 0), new(2, 0), new(2, 1), new(0, 1)], poly.GetPath(0));
        scene.Frames(1);
        Assert.Equal(1f, scene.World.BoxCast(new Vector2(1, 10), new Vector2(0.2f, 0.2f), 0, -Vector2.UnitY, 20).Point.Y, 0.01f);

        // Setting path 1 keeps the ring as path 0, so the count becomes 2 and both slabs must be
        // solid: tops at 1 and 3.
        poly.SetPath(1, [new(5, 0), new(6, 0), new(6, 3), new(5, 3)]);
        Assert.Equal(2, poly.PathCount);
        ring[2] = new Vector3(9, 9, 0); // the ring became a path of its own: the mesh's array is no longer read
        Assert.Equal(new Vector2(2, 1), poly.GetPath(0)[2]);
        scene.Frames(1);
        Assert.Equal(1f, scene.World.BoxCast(new Vector2(1, 10), new Vector2(0.2f, 0.2f), 0, -Vector2.UnitY, 20).Point.Y, 0.01f);
        Assert.Equal(3f, scene.World.BoxCast(new Vector2(5.5f, 10), new Vector2(0.2f, 0.2f), 0, -Vector2.UnitY, 20).Point.Y, 0.01f);
    }

    /// <summary>
    /// Each row holds a label, a path and the number of convex pieces expected. Zero means that the
    /// path encloses too little area to make a shape; the bow tie gives 2, one for each of its
    /// lobes.
    /// </summary>
    public static TheoryData<string, Vector2[], int> Awkward = new()
    {
        { "a line: no area", [new(0, 0), new(1, 0), new(2, 0)], 0 },
        { "two points", [new(0, 0), new(1, 1)], 0 },
        { "empty", [], 0 },
        { "a sliver", [new(0, 0), new(1, 0), new(0.5f, 0.000001f)], 0 },
        { "a square with repeated and collinear points", [new(0, 0), new(0, 0), new(0.5f, 0), new(1, 0), new(1, 1), new(1, 1), new(0, 1), new(0, 0)], 1 },
        { "a 16-gon over the vertex limit", Enumerable.Range(0, 16).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 16), MathF.Sin(i * MathF.Tau / 16))).ToArray(), 3 },
        { "a bow tie that crosses itself", [new(0, 0), new(2, 2), new(2, 0), new(0, 2)], 2 },
    };

    [Theory]
    [MemberData(nameof(Awkward))]
    public void Awkward_paths_build_without_throwing_and_drop_what_has_no_area(string name, Vector2[] path, int pieces)
    {
        using var scene = new PhysicsScene();
        var o = Object(name, Vector2.Zero);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.UseAutoMass = true;
        var poly = o.AddComponent<PolygonCollider2D>();
        poly.SetPath(0, path);
        scene.Steps(3);
        if (pieces >= 0) Assert.Equal(pieces, poly.ConvexPieceCount);
        else Assert.True(poly.ConvexPieceCount >= 1);
        // Automatic mass has no area to work from in the zero-piece rows, yet neither mass nor
        // position may become NaN or infinite, as that would spread through later steps.
        Assert.True(float.IsFinite(Pos(rb).Y) && float.IsFinite(rb.Mass));
    }

    [Fact]
    public void A_16_gon_split_into_pieces_keeps_its_whole_area()
    {
        using var scene = new PhysicsScene();
        var o = Object("wheel", Vector2.Zero);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.UseAutoMass = true;
        var path = Enumerable.Range(0, 16).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 16), MathF.Sin(i * MathF.Tau / 16))).ToArray();
        o.AddComponent<PolygonCollider2D>().SetPath(0, path);
        // A regular polygon of n corners on a unit circle has area n/2 · sin(τ/n), here 8 · 0.3827
        // = 3.061. Overlapping pieces would make the mass larger and a lost piece would make it
        // smaller.
        float area = 0.5f * 16 * MathF.Sin(MathF.Tau / 16);
        Assert.Equal(area, rb.Mass, 0.001f);
    }

    [Fact]
    public void A_stroke_outline_of_many_points_decomposes_and_lands()
    {
        using var scene = new PhysicsScene();
        Ground();
        // The outline of a thick wavy line, as a baked stroke gives it: 40 points out, 40 back.
        var top = Enumerable.Range(0, 40).Select(i => new Vector2(-3 + i * 0.15f, 3 + 0.4f * MathF.Sin(i * 0.3f) + 0.15f));
        // The lower edge runs right to left and the upper one left to right, so joined in that
        // order they close into one loop that does not cross itself.
        var bottom = Enumerable.Range(0, 40).Reverse().Select(i => new Vector2(-3 + i * 0.15f, 3 + 0.4f * MathF.Sin(i * 0.3f) - 0.15f));
        var stroke = Object("stroke", Vector2.Zero);
        var rb = stroke.AddComponent<Rigidbody2D>();
        // The body is kept out of the simulation while its shape and mass are set up, and joins it
        // once both are ready.
        rb.Simulated = false;
        var poly = stroke.AddComponent<PolygonCollider2D>();
        poly.SetPath(0, bottom.Concat(top).ToArray());
        rb.UseAutoMass = true;
        rb.Simulated = true;

        Assert.True(poly.ConvexPieceCount > 1);
        // The outline is 0.3 thick, measured vertically, at every x, so its 39 slices of width
        // 0.15 give 0.3 · 0.15 · 39 = 1.755 however the line waves.
        Assert.Equal(0.3f * 0.15f * 39, rb.Mass, 0.1f);
        scene.Frames(400);
        Assert.True(rb.IsSleeping);
        var hit = scene.World.BoxCast(new Vector2(0, 10), new Vector2(20, 0.5f), 0, -Vector2.UnitY, 20);
        Assert.Same(poly, hit.Collider);
        // The ground's top is at 0.5, so a highest point of at least 0.7 means that the stroke
        // lies on the ground and has not sunk into it.
        Assert.InRange(hit.Point.Y, 0.7f, 2f);
    }
}
