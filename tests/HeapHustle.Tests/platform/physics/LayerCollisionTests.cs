/*
 * Checks that the world's layer matrix decides which colliders touch. Both tests open a
 * PhysicsScene, give objects layers, switch a pair with SetLayerCollision, run frames and judge by
 * where the bodies end up. The ground's top is at 0.5, so a unit box it holds has its centre at 1,
 * and one it lets through sinks lower.
 */
using System.Numerics;
using HeapHustle.Platform;
using static HeapHustle.Tests.Platform.Physics.PhysicsScene;

namespace HeapHustle.Tests.Platform.Physics;

public class LayerCollisionTests
{
    [Fact]
    public void Layers_switched_off_in_the_matrix_pass_through_each_other_and_report_nothing()
    {
        using var scene = new PhysicsScene();
        var ground = Ground();
        ground.GameObject.Layer = 8;
        var groundLog = ground.AddComponent<Recorder>();
        var ghost = Box("ghost", new Vector2(-2, 2), Vector2.One);
        ghost.GameObject.Layer = 9;
        var crate = Box("crate", new Vector2(2, 2), Vector2.One);
        crate.GameObject.Layer = 10;
        // The pair has no order: switched off as (8, 9), it reads back as off for (9, 8), while 8
        // and 10 still collide.
        scene.World.SetLayerCollision(8, 9, false);
        Assert.False(scene.World.GetLayerCollision(9, 8));
        Assert.True(scene.World.GetLayerCollision(8, 10));

        scene.Frames(90);
        Assert.True(Pos(ghost).Y < -2, "the ghost fell through the ground");
        Assert.Equal(1f, Pos(crate).Y, 0.03f);
        Assert.All(groundLog.Events, e => Assert.Equal("crate", e.Other.Name));
    }

    [Fact]
    public void Changing_the_matrix_or_an_objects_layer_takes_effect_on_existing_colliders()
    {
        using var scene = new PhysicsScene();
        Ground();
        var crate = Box("crate", new Vector2(0, 2), Vector2.One);
        scene.Frames(60);
        Assert.Equal(1f, Pos(crate).Y, 0.03f);

        crate.GameObject.Layer = 5;
        scene.World.SetLayerCollision(0, 5, false);
        // A crate at rest may be asleep and would not start to fall by itself.
        crate.WakeUp();
        scene.Frames(30);
        Assert.True(Pos(crate).Y < 0.5f);

        scene.World.SetLayerCollision(0, 5, true);
        crate.GameObject.Layer = 0;
        // The crate has sunk below its resting height, so it is lifted clear and its fall speed
        // cleared before landing again.
        crate.Transform.Position = new Vector3(0, 2, 0);
        crate.Velocity = Vector2.Zero;
        scene.Frames(120);
        Assert.Equal(1f, Pos(crate).Y, 0.03f);
        Assert.Equal(0f, Pos(crate).X, 0.05f);
    }
}
