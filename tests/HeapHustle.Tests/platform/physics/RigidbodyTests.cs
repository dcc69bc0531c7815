/*
 * Checks how Rigidbody2D moves, sleeps and weighs, and how it stays in step with its object's
 * transform. Each test opens a PhysicsScene, builds bodies with its helpers, runs Frames or Steps
 * and compares the transform with a position worked out by hand. Ground's top is at 0.5, so a unit
 * box at rest on it has its centre at 1. Steps is used where the amount of simulated time matters,
 * and Frames where a body only has to settle. Mass and overlap are also read without running a
 * frame, so changes to shapes must show at once.
 */
using System.Numerics;
using HeapHustle.Platform;
using static HeapHustle.Tests.Platform.Physics.PhysicsScene;

namespace HeapHustle.Tests.Platform.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_box_falls_onto_the_ground_comes_to_rest_and_sleeps()
    {
        using var scene = new PhysicsScene();
        Ground();
        var box = Box("crate", new Vector2(0, 4), Vector2.One);

        scene.Frames(10);
        Assert.True(Pos(box).Y < 4, "the box falls");
        Assert.False(box.IsSleeping);

        scene.Frames(300);
        Assert.Equal(1.0f, Pos(box).Y, 0.03f);
        Assert.Equal(0f, box.Transform.Rotation, 0.5f);
        Assert.True(box.IsSleeping);
        Assert.False(box.IsAwake);
        Assert.True(box.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void A_body_that_is_not_simulated_hangs_still_until_simulation_is_switched_on()
    {
        using var scene = new PhysicsScene();
        Ground();
        var box = Box("stroke", new Vector2(1, 3), Vector2.One);
        box.Simulated = false;

        scene.Frames(60);
        Assert.Equal(new Vector2(1, 3), Pos(box));
        // The cast would meet the box's top at 3.5, but its lower edge reaches only 1.75, well
        // above the ground, so a miss can only mean that the box is not seen.
        Assert.False(scene.World.BoxCast(new Vector2(1, 8), new Vector2(0.5f, 0.5f), 0, -Vector2.UnitY, 6), "casts do not see it");

        box.Simulated = true;
        scene.Frames(30);
        Assert.True(Pos(box).Y < 2.9f);
        scene.Frames(200);
        Assert.Equal(1.0f, Pos(box).Y, 0.03f);
    }

    /// <summary>
    /// The values are shape, size (a, b), density and expected mass. The box gives 2 · 3 · 2 = 12,
    /// the circle uses a as its radius and ignores b, and the scaled box covers 2 · 1, which at
    /// density 3 gives 6.
    /// </summary>
    [Theory]
    [InlineData("box", 2f, 3f, 2f, 12f)]
    [InlineData("circle", 1f, 0f, 1f, MathF.PI)]
    [InlineData("box scaled by 2 x 1", 1f, 1f, 3f, 6f)]
    public void Automatic_mass_is_area_times_density(string shape, float a, float b, float density, float expected)
    {
        using var scene = new PhysicsScene();
        var o = Object("body", Vector2.Zero);
        if (shape.Contains("scaled")) o.Transform.LocalScale = new Vector3(2, 1, 1);
        var rb = o.AddComponent<Rigidbody2D>();
        // Automatic mass is switched on before there is a collider, so the mass has to follow the
        // later changes of size and density.
        rb.UseAutoMass = true;
        Collider2D col = shape == "circle"
            ? o.AddComponent<CircleCollider2D>()
            : o.AddComponent<BoxCollider2D>();
        if (col is CircleCollider2D c) c.Radius = a;
        if (col is BoxCollider2D bx) bx.Size = new Vector2(a, b);
        col.Density = density;

        Assert.Equal(expected, rb.Mass, 0.01f);
    }

    [Fact]
    public void Automatic_mass_follows_a_polygon_and_a_set_mass_holds_when_automatic_mass_is_off()
    {
        using var scene = new PhysicsScene();
        var o = Object("stroke", Vector2.Zero);
        var rb = o.AddComponent<Rigidbody2D>();
        var poly = o.AddComponent<PolygonCollider2D>();
        poly.SetPath(0, [new(0, 0), new(4, 0), new(0, 3)]);
        rb.UseAutoMass = true;
        // Half of 4 · 3, the area of the right triangle, at the default density.
        Assert.Equal(6f, rb.Mass, 0.01f);

        rb.UseAutoMass = false;
        rb.Mass = 2.5f;
        Assert.Equal(2.5f, rb.Mass);
        // Running frames must not bring the automatic mass back over the one that was set.
        scene.Frames(5);
        Assert.Equal(2.5f, rb.Mass);
        Assert.True(Pos(rb).Y < 0, "a body with a set mass still falls");
    }

    [Fact]
    public void A_compound_body_takes_the_colliders_of_its_children()
    {
        using var scene = new PhysicsScene();
        Ground();
        var root = Object("cart", new Vector2(0, 3));
        var rb = root.AddComponent<Rigidbody2D>();
        rb.UseAutoMass = true;
        root.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        // The wheel is a child of the cart, but Object sets its world position, so (2, 3) puts it
        // level with the cart and 2 to the right.
        var wheel = Object("wheel", new Vector2(2, 3), 0, root.Transform);
        var circle = wheel.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        var rootLog = root.AddComponent<Recorder>();
        var wheelLog = wheel.AddComponent<Recorder>();

        Assert.Same(rb, circle.AttachedRigidbody);
        // The box adds 1 and the wheel π · 0.5² = 0.785, so the body weighs about 1.785.
        Assert.Equal(1 + MathF.PI * 0.25f, rb.Mass, 0.01f);

        scene.Frames(240);
        // The wheel is part of the body: it rests on the ground beside the box and moved with it.
        Assert.Equal(1.0f, Pos(wheel).Y, 0.05f);
        Assert.Equal(2.0f, Vector2.Distance(Pos(wheel), Pos(rb)), 0.01f);
        // The body's object hears about the wheel's contacts too, the wheel only about its own.
        Assert.Contains(rootLog.Contacts, c => c.Collider == circle);
        Assert.All(wheelLog.Contacts, c => Assert.Same(circle, c.Collider));
        Assert.NotEmpty(wheelLog.Contacts);
    }

    [Fact]
    public void A_disabled_collider_leaves_the_world_and_comes_back_when_enabled()
    {
        using var scene = new PhysicsScene();
        var ground = Ground();
        var box = Box("crate", new Vector2(0, 1), Vector2.One);
        ground.Enabled = false;
        // The ground's centre is queried before any frame runs, so disabling has to take effect at
        // once.
        Assert.Null(scene.World.OverlapCircle(Vector2.Zero, 0.1f));
        scene.Frames(30);
        Assert.True(Pos(box).Y < 0.5f);

        ground.Enabled = true;
        // The crate has sunk into the ground near x = 0, so the query is made at x = 5, where only
        // the ground can be found.
        Assert.Same(ground, scene.World.OverlapCircle(new Vector2(5, 0), 0.1f));
    }

    [Fact]
    public void Body_and_transform_stay_in_step_under_a_rotated_parent()
    {
        using var scene = new PhysicsScene();
        var parent = Object("spawner", new Vector2(10, 0), 90);
        var drop = new GameObject("drop", parent.Transform);
        drop.Transform.LocalPosition = new Vector3(1, 0, 0); // world (10, 1): rotated by the parent
        var rb = drop.AddComponent<Rigidbody2D>();
        drop.AddComponent<BoxCollider2D>();

        scene.Frames(30);
        var p = Pos(rb);
        Assert.Equal(10f, p.X, 0.001f);
        Assert.True(p.Y < 0.5f, $"falls in world space, is at {p}");
        Assert.Equal(90f, drop.Transform.Rotation, 0.01f);
        // The simulation works in world space, so the result is converted back through the parent:
        // 90 degrees in the world is 0 relative to a parent turned by 90.
        Assert.Equal(0f, drop.Transform.LocalRotation, 0.01f);
    }

    [Fact]
    public void Rotation_and_angular_velocity_are_in_degrees()
    {
        using var scene = new PhysicsScene();
        var rb = Box("spinner", Vector2.Zero, Vector2.One);
        // With no gravity and no angular damping nothing changes the spin, so the angle after one
        // second equals the speed in degrees per second.
        rb.GravityScale = 0;
        rb.AngularDamping = 0;
        rb.AngularVelocity = 90;
        Assert.Equal(90f, rb.AngularVelocity, 0.01f);

        scene.Steps(50); // one second
        Assert.Equal(90f, rb.Transform.Rotation, 0.5f);
        Assert.Equal(Vector2.Zero, Pos(rb));
    }

    [Fact]
    public void Moving_a_transform_by_code_teleports_its_body_and_wakes_it()
    {
        using var scene = new PhysicsScene();
        Ground();
        var box = Box("crate", new Vector2(0, 1), Vector2.One);
        scene.Frames(120);
        Assert.True(box.IsSleeping);

        // Setting the transform must move the sleeping body as well; otherwise the next step would
        // go on from the old place.
        box.Transform.Position = new Vector3(5, 6, 0);
        box.Transform.Rotation = 30;
        scene.Steps(1);
        Assert.True(box.IsAwake);
        Assert.Equal(5f, Pos(box).X, 0.01f);
        // The single step may already have let the box fall a little from 6.
        Assert.InRange(Pos(box).Y, 5.9f, 6f);
        Assert.Equal(30f, box.Transform.Rotation, 0.1f);
    }

    [Fact]
    public void Gravity_scale_zero_floats_and_two_falls_twice_as_far()
    {
        using var scene = new PhysicsScene();
        var floating = Box("balloon", new Vector2(-5, 0), Vector2.One);
        floating.GravityScale = 0;
        var normal = Box("rock", new Vector2(0, 0), Vector2.One);
        var heavy = Box("anvil", new Vector2(5, 0), Vector2.One);
        heavy.GravityScale = 2;

        scene.Steps(25);
        Assert.Equal(0f, Pos(floating).Y, 0.0001f);
        // Comparing the two falls with each other keeps the test free of the strength of gravity.
        // The boxes are 5 apart, so they do not touch.
        Assert.Equal(2 * Pos(normal).Y, Pos(heavy).Y, 0.02f);
    }

    [Fact]
    public void A_static_collider_moved_by_code_drops_what_rested_on_it()
    {
        using var scene = new PhysicsScene();
        var shelf = Ground(width: 4, y: 2);
        var ground = Ground();
        // The shelf's top is at 2.5, so the crate starts exactly at rest on it.
        var box = Box("crate", new Vector2(0, 3), Vector2.One);
        scene.Frames(150);
        Assert.True(box.IsSleeping);
        Assert.Equal(3.0f, Pos(box).Y, 0.03f);

        // The shelf now covers x from 8 to 12. The crate is asleep when its support goes, so it
        // must be woken to fall to the lower ground.
        shelf.Transform.Position = new Vector3(10, 2, 0);
        scene.Frames(150);
        Assert.Equal(1.0f, Pos(box).Y, 0.03f);
    }

    [Fact]
    public void A_body_made_from_a_template_starts_where_it_was_placed_and_keeps_a_rotation_set_after()
    {
        using var scene = new PhysicsScene();
        Ground();
        // The collider is added before the rigid body here, the other way round from the scene's
        // Box helper, and must still count towards the mass: 2 · 0.5 = 1.
        var template = new Template<Rigidbody2D>("crate", () =>
        {
            var o = new GameObject("crate");
            o.AddComponent<BoxCollider2D>().Size = new Vector2(2, 0.5f);
            var rb = o.AddComponent<Rigidbody2D>();
            rb.UseAutoMass = true;
            return rb;
        });
        var spawner = Object("spawner", new Vector2(0, 1));
        // The position given is in world space: the drop starts at (3, 6) although its parent is
        // at (0, 1).
        var drop = GameObject.Instantiate(template, new Vector3(3, 6, 0), 0, spawner.Transform);
        // The rotation changes after the body is made but before the first step, which must not
        // put the old angle back.
        drop.Transform.Rotation = 90;
        Assert.Equal(1f, drop.Mass, 0.001f);

        scene.Steps(1);
        Assert.Equal(3f, Pos(drop).X, 0.01f);
        Assert.InRange(Pos(drop).Y, 5.9f, 6f);
        scene.Frames(240);
        // Standing on its short side: 2 high.
        Assert.Equal(1.5f, Pos(drop).Y, 0.03f);
        Assert.Equal(90f, drop.Transform.Rotation, 0.5f);
    }
}
