/*
 * Checks that the parts of the full play field are connected to each other: sea creatures to the
 * water, and the game controller and camera to one shared background. The harness builds the whole
 * field, and SurfaceNode is tested on its own as a pure mapping.
 */
using HeapHustle.Platform;
using HeapHustle.Scene;
using HeapHustle.Scenery;
using HeapHustle.Tests.PlayField;

namespace HeapHustle.Tests.Scenery;

public class SceneWiringTests
{
    [Fact]
    public void The_water_splashes_where_its_dolphin_and_whale_fall_back_in()
    {
        using var h = new PlayFieldHarness();
        var water = h.Runtime.FindObjectOfType<Water>()!;
        Assert.NotNull(water.dolphin);
        Assert.NotNull(water.whale);
        foreach (SeaCreature creature in new SeaCreature[] { water.dolphin!, water.whale! })
        {
            // Name and target together prove that the callback is Splash on this very water
            // object.
            Assert.Equal(nameof(Water.Splash), creature.onEnteredWater!.Method.Name);
            Assert.Same(water, creature.onEnteredWater.Target);
            Assert.Null(creature.GetComponent<Collider2D>());
            // The splash rises over the creature, in the open sea beside the island.
            Assert.InRange(creature.waterNode - SceneryBuilder.SurfaceNode(creature.Transform.Position.X), -2, 2);
            Assert.InRange(creature.waterNode, 0, water.EdgeCount);
        }

        water.dolphin!.Jump();
        // The splash comes when the dolphin falls back in, so the leap must finish before splashes
        // are counted.
        h.RunUntil(() => !water.dolphin.IsJumping, 200);
        Assert.True(h.Runtime.CountWithTag("WaterSplash") >= 1);
    }

    [Theory]
    [InlineData(-12, 0)]
    [InlineData(12, 48)]
    [InlineData(0, 24)]
    [InlineData(2.9f, 30)]
    [InlineData(-40, 0)]
    public void SurfaceNode_maps_world_x_onto_the_sea(float x, int node)
    {
        // The sea has two nodes per world unit with x = 0 at node 24: 2.9 gives 29.8, rounded to
        // 30, and -40 is clamped to 0.
        Assert.Equal(node, SceneryBuilder.SurfaceNode(x));
    }

    [Fact]
    public void The_game_controller_starts_and_stops_fireworks_through_the_scenery()
    {
        using var h = new PlayFieldHarness();
        var bg = h.Game.bgManager;
        Assert.Same(bg.fireworks, bg.Fireworks);
        Assert.True(bg.singlePlayMode.ActiveInHierarchy);
        Assert.Same(bg, h.Game.cameraManager.bgManager);
    }
}
