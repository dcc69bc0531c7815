/*
 * Checks which physics callbacks reach components, how often, and what happens when objects change
 * or vanish in between. Each test opens its own PhysicsScene, builds objects with the helpers,
 * attaches Recorder components that log what they receive, and then advances the scene by Steps or
 * Frames. A recorder's Then hook runs code inside a callback, which is how destruction and
 * exceptions in the middle of dispatch are staged. Objects are moved by setting their transform,
 * and the next step has to notice.
 */
using System.Numerics;
using HeapHustle.Platform;
using static HeapHustle.Tests.Platform.Physics.PhysicsScene;

namespace HeapHustle.Tests.Platform.Physics;

public class CallbackTests
{
    /// <summary>
    /// The zone gets no rigid body, so reports about it depend on the other side having a dynamic
    /// one.
    /// </summary>
    static BoxCollider2D Zone(Vector2 at, Vector2 size)
    {
        var zone = Object("zone", at).AddComponent<BoxCollider2D>();
        zone.Size = size;
        zone.IsTrigger = true;
        return zone;
    }

    /// <summary>
    /// Without gravity the body stays where it is put, so its overlaps change only when a test
    /// moves it.
    /// </summary>
    static Rigidbody2D Floating(string name, Vector2 at)
    {
        var rb = Box(name, at, new Vector2(0.5f, 0.5f));
        rb.GravityScale = 0;
        return rb;
    }

    [Fact]
    public void Contact_begin_fires_once_per_new_contact_on_both_sides_seen_from_each()
    {
        using var scene = new PhysicsScene();
        var ground = Ground();
        var groundLog = ground.AddComponent<Recorder>();
        var box = Box("crate", new Vector2(0, 3), Vector2.One);
        var boxCollider = box.GetComponent<BoxCollider2D>()!;
        var boxLog = box.AddComponent<Recorder>();

        // Long enough to land and come to rest; a contact that merely lasts must not be reported
        // again.
        scene.Frames(240);
        var mine = Assert.Single(boxLog.Contacts);
        Assert.Same(boxCollider, mine.Collider);
        Assert.Same(ground, mine.OtherCollider);
        Assert.Same(ground.GameObject, mine.GameObject);
        // The ground's top lies at 0.5. The normal points up as the box sees it and down as the
        // ground sees it.
        Assert.Equal(0.5f, mine.Point.Y, 0.05f);
        Assert.Equal(1f, mine.Normal.Y, 0.01f);
        Assert.True(mine.RelativeVelocity.Y > 3, "the ground came up at the falling box");

        var theirs = Assert.Single(groundLog.Contacts);
        Assert.Same(ground, theirs.Collider);
        Assert.Same(boxCollider, theirs.OtherCollider);
        Assert.Equal(-1f, theirs.Normal.Y, 0.01f);

        // Lifted off and dropped again: a new contact.
        box.Transform.Position = new Vector3(0, 3, 0);
        scene.Frames(120);
        Assert.Equal(2, boxLog.Count("contact"));
        Assert.Equal(2, groundLog.Count("contact"));
    }

    [Fact]
    public void A_body_in_a_trigger_gets_enter_once_then_stay_every_step_on_both_sides_until_it_leaves()
    {
        using var scene = new PhysicsScene();
        var zone = Zone(Vector2.Zero, new Vector2(2, 2));
        var zoneLog = zone.AddComponent<Recorder>();
        var body = Floating("coin taker", new Vector2(0.2f, 0));
        var bodyCollider = body.GetComponent<BoxCollider2D>()!;
        var bodyLog = body.AddComponent<Recorder>();

        scene.Steps(5);
        // The step that reports enter reports no stay, so five steps give one enter and four
        // stays.
        Assert.Equal(["enter", "stay", "stay", "stay", "stay"], zoneLog.Events.Select(e => e.Kind));
        Assert.All(zoneLog.Events, e => Assert.Same(bodyCollider, e.Other));
        Assert.Equal(["enter", "stay", "stay", "stay", "stay"], bodyLog.Events.Select(e => e.Kind));
        Assert.All(bodyLog.Events, e => Assert.Same(zone, e.Other));
        Assert.Equal(Vector2.Zero, body.Velocity);

        body.Transform.Position = new Vector3(10, 0, 0);
        scene.Steps(3);
        // Leaving adds nothing to the log: the count is still the five events from before.
        Assert.Equal(5, zoneLog.Events.Count);

        body.Transform.Position = new Vector3(0, 0, 0);
        scene.Steps(2);
        // Coming back counts as a new visit and starts with enter again.
        Assert.Equal(["enter", "stay"], zoneLog.Events.Skip(5).Select(e => e.Kind));
    }

    [Fact]
    public void A_falling_body_passes_through_a_trigger_and_is_reported_entering_it()
    {
        using var scene = new PhysicsScene();
        var coin = Zone(new Vector2(0, 2), new Vector2(0.5f, 0.5f));
        coin.GameObject.Tag = "Coin";
        var coinLog = coin.AddComponent<Recorder>();
        var drop = Ball("drop", new Vector2(0, 5), 0.3f);
        var dropLog = drop.AddComponent<Recorder>();

        scene.Frames(120);
        Assert.Equal(1, dropLog.Count("enter"));
        Assert.Equal("Coin", dropLog.Events[0].Other.Tag);
        Assert.Equal(1, coinLog.Count("enter"));
        // There is no ground in this scene, so the ball ends below zero unless the coin holds it
        // up.
        Assert.True(Pos(drop).Y < 0, "a trigger pushes nothing");
    }

    [Theory]
    [InlineData("not simulated")]
    [InlineData("kinematic")]
    [InlineData("static body")]
    public void Nothing_is_reported_when_neither_side_has_a_simulated_dynamic_body(string kind)
    {
        using var scene = new PhysicsScene();
        var zone = Zone(Vector2.Zero, new Vector2(2, 2));
        var zoneLog = zone.AddComponent<Recorder>();
        // The ground's top is at -0.7 + 0.5 = -0.2 and the body's underside at -0.25, so they
        // overlap by 0.05 from the start. Silence therefore comes from the body's state, not from
        // distance.
        var solid = Ground(width: 4, y: -0.7f);
        var solidLog = solid.AddComponent<Recorder>();
        var body = Floating("stroke", Vector2.Zero);
        var log = body.AddComponent<Recorder>();
        switch (kind)
        {
            case "not simulated": body.Simulated = false; break;
            case "kinematic": body.BodyType = RigidbodyType2D.Kinematic; break;
            default: body.BodyType = RigidbodyType2D.Static; break;
        }

        scene.Steps(5);
        Assert.Empty(zoneLog.Events);
        Assert.Empty(solidLog.Events);
        Assert.Empty(log.Events);

        // Both properties are set back whichever case ran. The same overlaps must now be reported,
        // which proves the setup could have produced events all along.
        body.Simulated = true;
        body.BodyType = RigidbodyType2D.Dynamic;
        scene.Steps(2);
        Assert.Equal(1, zoneLog.Count("enter"));
        Assert.Equal(1, solidLog.Count("contact"));
    }

    [Fact]
    public void Two_triggers_report_each_other_only_when_one_has_a_dynamic_body()
    {
        using var scene = new PhysicsScene();
        var still = Zone(Vector2.Zero, Vector2.One);
        var stillLog = still.AddComponent<Recorder>();
        var other = Zone(new Vector2(0.3f, 0), Vector2.One);
        // The zones span -0.5 to 0.5 and -0.2 to 0.8, so they overlap, yet neither has a body.
        scene.Steps(3);
        Assert.Empty(stillLog.Events);

        var moving = Floating("sensor", new Vector2(-0.3f, 0));
        // The sensor spans -0.55 to -0.05 and so overlaps the still zone; its dynamic body is what
        // makes the pair count.
        moving.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        scene.Steps(1);
        Assert.Equal(1, stillLog.Count("enter"));
        Assert.Equal("sensor", stillLog.Events[0].Other.Name);
    }

    [Fact]
    public void A_component_destroyed_during_dispatch_gets_no_further_callbacks()
    {
        using var scene = new PhysicsScene();
        Zone(Vector2.Zero, new Vector2(2, 2));
        var body = Floating("body", Vector2.Zero);
        var first = body.AddComponent<Recorder>();
        var second = body.AddComponent<Recorder>();
        // The first recorder removes the second during the very dispatch that would have reached
        // it next, so the second must miss even that enter.
        first.Then = (_, kind, _) => { if (kind == "enter") GameObject.Destroy(second); };

        scene.Steps(3);
        Assert.Equal(["enter", "stay", "stay"], first.Events.Select(e => e.Kind));
        Assert.Empty(second.Events);
    }

    [Fact]
    public void An_object_destroyed_mid_dispatch_stops_being_reported_while_others_still_are()
    {
        using var scene = new PhysicsScene();
        var zone = Zone(Vector2.Zero, new Vector2(4, 2));
        var zoneLog = zone.AddComponent<Recorder>();
        var doomed = Floating("doomed", new Vector2(-1, 0));
        var killer = doomed.AddComponent<Recorder>();
        var after = doomed.AddComponent<Recorder>();
        // The hook destroys the whole object on its first event, taking the recorder added after
        // it along.
        killer.Then = (r, _, _) => GameObject.Destroy(r.GameObject);
        var survivor = Floating("survivor", new Vector2(1, 0));

        scene.Steps(4);
        Assert.Single(killer.Events);
        Assert.Empty(after.Events);
        Assert.False(doomed.GameObject.IsAlive);
        // The zone may hear of the doomed body once or not at all, depending on which side is told
        // first; both are accepted.
        Assert.True(zoneLog.Events.Count(e => e.Other.Name == "doomed") <= 1);
        Assert.Equal(["enter", "stay", "stay", "stay"], zoneLog.Events.Where(e => e.Other.Name == "survivor").Select(e => e.Kind));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_others_still_run()
    {
        using var scene = new PhysicsScene();
        var lines = new List<string>();
        // The sink is static, so the old one is kept and put back in the finally block, or later
        // tests would log into this list.
        var old = Log.Sink;
        Log.Sink = (_, line) => lines.Add(line);
        try
        {
            Zone(Vector2.Zero, new Vector2(2, 2));
            var body = Floating("body", Vector2.Zero);
            var thrower = body.AddComponent<Recorder>();
            thrower.Then = (_, _, _) => throw new InvalidOperationException("boom");
            var next = body.AddComponent<Recorder>();

            scene.Steps(2);
            // The thrower fails at each event, and the recorder after it still gets both.
            Assert.Equal(["enter", "stay"], next.Events.Select(e => e.Kind));
            Assert.Contains(lines, l => l.Contains("Recorder.OnTriggerEnter") && l.Contains("boom"));
        }
        finally { Log.Sink = old; }
    }

    [Fact]
    public void Deactivating_an_object_takes_it_out_of_the_world_and_reactivating_restores_it()
    {
        using var scene = new PhysicsScene();
        var shelf = Ground(width: 4, y: 2);
        Ground();
        var zone = Zone(new Vector2(6, 0), new Vector2(2, 2));
        var zoneLog = zone.AddComponent<Recorder>();
        var box = Box("crate", new Vector2(0, 3), Vector2.One);
        var floater = Floating("floater", new Vector2(6, 0));
        scene.Frames(150);
        // The shelf's top is at 2.5 and the box is 1 high, so its centre rests at 3.0.
        Assert.Equal(3.0f, Pos(box).Y, 0.03f);
        int stays = zoneLog.Count("stay");
        Assert.True(stays > 0);

        zone.GameObject.SetActive(false);
        scene.Steps(3);
        Assert.Equal(stays, zoneLog.Count("stay"));
        // The floater still sits at this point and may be found, so the check only rules out the
        // zone.
        Assert.False(scene.World.OverlapCircle(new Vector2(6, 0), 0.1f, ~(1 << 5)) is { Name: "zone" });

        shelf.GameObject.SetActive(false);
        scene.Frames(120);
        // With the shelf gone the box drops to the ground, whose top is at 0.5: centre at 1.0.
        Assert.Equal(1.0f, Pos(box).Y, 0.03f);

        // An inactive rigid body hangs still and is not cast against.
        box.GameObject.SetActive(false);
        scene.Frames(10);
        // A cast of length zero asks what overlaps the circle here. It spans 0.9 to 1.1, clear of
        // the ground, so only the box could be hit.
        Assert.False(scene.World.CircleCast(new Vector2(0, 1), 0.1f, Vector2.Zero, 0));

        box.GameObject.SetActive(true);
        zone.GameObject.SetActive(true);
        // No step has run since the reactivation: the box must be back in the world at once, and
        // where it was left.
        Assert.Same(box.GetComponent<BoxCollider2D>(), scene.World.CircleCast(new Vector2(0, 1), 0.1f, Vector2.Zero, 0).Collider);
        scene.Steps(2);
        // The first visit logged one enter plus the stays, hence stays + 1 events to skip. The
        // floater never moved, but the zone's return counts as a new enter.
        Assert.Equal(["enter", "stay"], zoneLog.Events.Skip(stays + 1).Select(e => e.Kind));
    }

    [Fact]
    public void Destroying_objects_removes_their_bodies_at_once()
    {
        using var scene = new PhysicsScene();
        var ground = Ground();
        var box = Box("crate", new Vector2(0, 3), Vector2.One);
        scene.Frames(2);
        // The counts below are compared with no step in between, so a removal put off until the
        // next step would fail.
        int before = scene.World.BodyCount;

        GameObject.Destroy(box.GameObject);
        Assert.Equal(before - 1, scene.World.BodyCount);
        Assert.False(scene.World.CircleCast(new Vector2(0, 3), 0.1f, Vector2.Zero, 0));
        // Only the collider component is destroyed here. Its body leaves the world while the game
        // object lives on.
        GameObject.Destroy(ground);
        Assert.Equal(before - 2, scene.World.BodyCount);
        Assert.True(ground.GameObject.IsAlive);
        Assert.False(scene.World.CircleCast(new Vector2(0, 0), 0.1f, Vector2.Zero, 0));
        // Stepping on must not trip over the removed bodies.
        scene.Frames(2);
    }
}
