/*
 * Checks the world's shape casts and overlap tests: which collider they return, and the point,
 * normal, distance and fraction of the hit. Most scenes are static crates at known places, so the
 * expected numbers follow from simple geometry and no frame has to run first. The usual probe is a
 * wide, flat box cast straight down, which finds the highest thing below it. Layer masks are
 * tested both as filters on these queries and as plain bit values.
 */
using System.Numerics;
using HeapHustle.Platform;
using static HeapHustle.Tests.Platform.Physics.PhysicsScene;

namespace HeapHustle.Tests.Platform.Physics;

public class QueryTests
{
    /// <summary>
    /// Centred on x = 0, the probe covers x from -10 to 10, and its lower edge is 0.25 below its
    /// centre.
    /// </summary>
    static readonly Vector2 ProbeSize = new(20, 0.5f);

    /// <summary>
    /// A collider without a rigid body, so it stays exactly where it is placed.
    /// </summary>
    static BoxCollider2D Crate(Vector2 center, Vector2 size, float rotation = 0, int layer = 0)
    {
        var o = Object("crate", center, rotation);
        o.Layer = layer;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    [Theory]
    [InlineData(-9f)]
    [InlineData(-4.5f)]
    [InlineData(0f)]
    [InlineData(3.3f)]
    [InlineData(9f)]
    public void The_top_probe_box_cast_finds_the_top_of_a_crate_wherever_it_lies_across_the_island(float x)
    {
        using var scene = new PhysicsScene();
        Ground();
        var crate = Crate(new Vector2(x, 1.5f), new Vector2(1, 1));

        var hit = scene.World.BoxCast(new Vector2(0, 10), ProbeSize, 0, -Vector2.UnitY, 20, ~0);
        Assert.True(hit);
        Assert.Same(crate, hit.Collider);
        Assert.Equal(2f, hit.Point.Y, 0.01f);
        // The probe is far wider than the crate, so the hit point has to come from the crate's top
        // and not from the probe's centre.
        Assert.InRange(hit.Point.X, x - 0.51f, x + 0.51f);
        // Distance is how far the probe's centre travels until its lower edge touches: from 10
        // down to 2.25, which is 7.75. Fraction is that divided by the cast's length of 20.
        Assert.Equal(10 - 0.25f - 2, hit.Distance, 0.01f);
        Assert.Equal(hit.Distance / 20, hit.Fraction, 0.001f);
        Assert.Equal(1f, hit.Normal.Y, 0.01f);
    }

    [Fact]
    public void The_first_hit_is_the_highest_of_several_bodies_and_a_tilted_crate_is_met_at_its_corner()
    {
        using var scene = new PhysicsScene();
        Ground();
        Crate(new Vector2(-5, 1), new Vector2(1, 1));
        // Turned by 45 degrees, the unit crate reaches half its diagonal above its centre: 2 +
        // 0.707 = 2.707. That beats the upright crates, whose tops are at 1.5 and 2.5.
        var tilted = Crate(new Vector2(4, 2), new Vector2(1, 1), 45);
        Crate(new Vector2(0, 1.5f), new Vector2(1, 2));

        var hit = scene.World.BoxCast(new Vector2(0, 12), ProbeSize, 0, -Vector2.UnitY, 30);
        Assert.Same(tilted, hit.Collider);
        Assert.Equal(2 + MathF.Sqrt(0.5f), hit.Point.Y, 0.01f);
        Assert.Equal(4f, hit.Point.X, 0.01f);
    }

    [Fact]
    public void A_box_cast_finds_a_pile_that_came_to_rest_and_a_ball_on_top_at_its_crown()
    {
        using var scene = new PhysicsScene();
        Ground();
        var crate = Box("crate", new Vector2(2, 1.6f), Vector2.One);
        var ball = Ball("apple", new Vector2(2, 3), 0.25f);
        scene.Frames(300);
        Assert.True(crate.IsSleeping && ball.IsSleeping);
        // The crate settles with its top at 1.5, and the ball's radius of 0.25 puts its centre at
        // 1.75.
        Assert.Equal(1.75f, Pos(ball).Y, 0.03f);

        var hit = scene.World.BoxCast(new Vector2(0, 10), ProbeSize, 0, -Vector2.UnitY, 20);
        Assert.Same(ball.GetComponent<CircleCollider2D>(), hit.Collider);
        // Measured from where the ball really lies, so the small error allowed in settling does
        // not loosen the check on the cast.
        Assert.Equal(Pos(ball).Y + 0.25f, hit.Point.Y, 0.01f);
    }

    [Fact]
    public void Casts_miss_what_lies_beyond_their_distance_and_what_lies_behind_them()
    {
        using var scene = new PhysicsScene();
        Crate(new Vector2(0, 0), new Vector2(1, 1));
        // The cast box's lower edge starts at 4.5 and the crate's top is at 0.5, a gap of 4: a
        // cast of 3.9 falls just short and one of 4.1 touches.
        Assert.False(scene.World.BoxCast(new Vector2(0, 5), new Vector2(1, 1), 0, -Vector2.UnitY, 3.9f));
        Assert.True(scene.World.BoxCast(new Vector2(0, 5), new Vector2(1, 1), 0, -Vector2.UnitY, 4.1f));
        Assert.False(scene.World.BoxCast(new Vector2(0, 5), new Vector2(1, 1), 0, Vector2.UnitY, 100));
        // The circle sweeps x from 2.5 to 3.5 and the crate ends at 0.5, so it passes beside it.
        Assert.False(scene.World.CircleCast(new Vector2(3, 5), 0.5f, -Vector2.UnitY, 100));
    }

    [Fact]
    public void A_circle_cast_sideways_meets_the_wall_face_and_reports_the_point_on_it()
    {
        using var scene = new PhysicsScene();
        var wall = Crate(new Vector2(5, 0), new Vector2(2, 4));
        // The direction has length 2 on purpose: the distance must still come back in world units.
        // The wall's face is at x = 4, so a circle of radius 0.5 travels 3.5.
        var hit = scene.World.CircleCast(new Vector2(0, 0.5f), 0.5f, new Vector2(2, 0), 10);
        Assert.Same(wall, hit.Collider);
        Assert.Equal(3.5f, hit.Distance, 0.01f);
        Assert.Equal(4f, hit.Point.X, 0.01f);
        Assert.Equal(0.5f, hit.Point.Y, 0.01f);
        Assert.Equal(-1f, hit.Normal.X, 0.01f);
    }

    [Fact]
    public void A_box_cast_onto_a_circle_reports_the_top_of_the_circle()
    {
        using var scene = new PhysicsScene();
        var o = Object("ball", new Vector2(1, 2));
        o.AddComponent<CircleCollider2D>().Radius = 0.75f;
        var hit = scene.World.BoxCast(new Vector2(0, 10), ProbeSize, 0, -Vector2.UnitY, 20);
        Assert.Equal(2.75f, hit.Point.Y, 0.01f);
        Assert.Equal(1f, hit.Point.X, 0.02f);
    }

    /// <summary>
    /// The last value is the expected X of the hit point, where 0 means that it is not checked. The
    /// box's edge is at 0.5: a circle at 0.55 with radius 0.1 reaches in to 0.45, while one at 0.7
    /// stops at 0.6.
    /// </summary>
    public static TheoryData<string, Vector2, float, bool, float> Overlaps = new()
    {
        { "inside", new Vector2(0, 0), 0.1f, true, 0 },
        { "overlapping the edge", new Vector2(0.55f, 0), 0.1f, true, 0.5f },
        { "a gap away", new Vector2(0.7f, 0), 0.1f, false, 0 },
        { "around the whole box", new Vector2(0, 0), 5f, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void A_circle_cast_of_distance_zero_tests_overlap_at_its_origin(string name, Vector2 at, float radius, bool hits, float pointX)
    {
        using var scene = new PhysicsScene();
        var crate = Crate(Vector2.Zero, Vector2.One);
        // With distance 0 the direction does not matter: a zero vector is accepted here, and the
        // unit vector given to Physics2D below finds the same crate.
        var hit = scene.World.CircleCast(at, radius, Vector2.Zero, 0);
        Assert.Equal(hits, hit.Hit);
        if (!hits) return;
        Assert.Same(crate, hit.Collider);
        Assert.Equal(0, hit.Distance);
        Assert.Equal(0, hit.Fraction);
        if (pointX > 0) Assert.Equal(pointX, hit.Point.X, 0.01f);
        Assert.Same(crate, scene.World.OverlapCircle(at, radius));
        Assert.Same(crate, Physics2D.CircleCast(at, radius, Vector2.UnitX, 0).Collider);
        _ = name;
    }

    [Fact]
    public void Casts_hit_triggers_too_and_respect_layer_masks_only()
    {
        using var scene = new PhysicsScene();
        Ground();
        var high = Crate(new Vector2(0, 4), new Vector2(1, 1), layer: 3);
        high.IsTrigger = true;
        var mid = Crate(new Vector2(2, 2), new Vector2(1, 1), layer: 4);

        // The trigger's top at 4.5 is the highest surface, so it is hit first. Masking out layer 3
        // uncovers the crate on layer 4, and a mask of layer 0 leaves the ground.
        Assert.Same(high, scene.World.BoxCast(new Vector2(0, 10), ProbeSize, 0, -Vector2.UnitY, 20).Collider);
        var withoutTriggerLayer = ~LayerMask.GetMask(3);
        Assert.Same(mid, scene.World.BoxCast(new Vector2(0, 10), ProbeSize, 0, -Vector2.UnitY, 20, withoutTriggerLayer).Collider);
        Assert.Equal("ground", scene.World.BoxCast(new Vector2(0, 10), ProbeSize, 0, -Vector2.UnitY, 20, LayerMask.GetMask(0)).Collider?.Name);
        Assert.False(scene.World.BoxCast(new Vector2(0, 10), ProbeSize, 0, -Vector2.UnitY, 20, LayerMask.GetMask(7)));
        // Only the crate on layer 3 covers this point, so a mask of layer 4 finds nothing.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, 4), 0.2f, LayerMask.GetMask(4)));
        Assert.Same(high, Physics2D.OverlapCircle(new Vector2(0, 4), 0.2f, LayerMask.GetMask(3, 4)));
    }

    [Fact]
    public void Layer_masks_are_bits_of_their_layers()
    {
        // GetMask takes layer numbers, not bits: layers 0 and 3 give 1 + 8 = 9.
        Assert.Equal(0b1001, LayerMask.GetMask(0, 3));
        Assert.True(new LayerMask(LayerMask.GetMask(31)).Contains(31));
        Assert.False(((LayerMask)0b10).Contains(0));
        // Layers run from 0 to 31. A C# shift of an int by 32 wraps round to bit 0, so without the
        // exception layer 32 would pass as layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(32));
    }
}
