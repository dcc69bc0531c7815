/*
 * Checks drop choice, coins, camera and water one at a time, without the full game scene. Small
 * builders (Spawner, CameraRig, Sea) make one component with the fields it needs, and the tests
 * then call it and run frames until its effect is due. Static state is reset before and after each
 * test, because listeners such as the next-drop one are registered on the class and would outlive
 * the scene.
 */
using System.Numerics;
using HeapHustle.Game;
using HeapHustle.Platform;
using HeapHustle.PlayField;
using HeapHustle.Scene;
using HeapHustle.Scenery;
using HeapHustle.Tests.Platform.Core;

namespace HeapHustle.Tests.PlayField;

/// <summary>The rules of the play-field parts, each on a small scene of its own.</summary>
public class FieldRulesTests : EngineTest
{
    public FieldRulesTests() => TestStatics.Reset();
    public override void Dispose() { TestStatics.Reset(); base.Dispose(); }

    DropManager Spawner(int templates = 42)
    {
        var start = new GameObject("start");
        // The ground level from which drop heights are measured: a height of 3.5 counts as 6.1.
        start.Transform.Position = new Vector3(0, -2.6f, 0);
        var dm = new GameObject("drops").AddComponent<DropManager>();
        dm.startPoint = start.Transform;
        for (int i = 0; i < templates; i++) dm.drops.Add(Templates.Drop("rock"));
        return dm;
    }

    /// <summary>
    /// Six more kinds open for each 6 units above the ground, limited to the template count: 36 / 6
    /// gives six further bands, so 7 × 6 = 42. Ids start at 1. With 3000 draws each open kind
    /// should turn up, so the highest id and the number of different ids must both equal the
    /// expected count.
    /// </summary>
    [Theory]
    [InlineData(-10f, 6)]   // below the ground still offers the first level
    [InlineData(-2.6f, 6)]
    [InlineData(3.3f, 6)]   // 5.9 above the ground: still the first band
    [InlineData(3.5f, 12)]  // 6.1 above: the second band adds six kinds
    [InlineData(33.4f, 42)] // 36 above the ground: every template
    [InlineData(500f, 42)]  // never more than there are templates
    public void The_choice_widens_with_height(float height, int kinds)
    {
        var dm = Spawner();
        int calls = 0;
        DropManager.AddSetNextDropListener(() => calls++);
        var seen = new HashSet<int>();
        for (int i = 0; i < 3000; i++)
        {
            dm.SetNextDrop(height);
            seen.Add(dm.NextDropId);
            Assert.InRange(dm.NextDropPos, -1f, 1f);
            Assert.InRange(dm.NextDropAngle, -180f, 180f);
        }
        Assert.Equal(3000, calls);
        Assert.Equal(kinds, seen.Max());
        Assert.Equal(1, seen.Min());
        Assert.Equal(kinds, seen.Count);
    }

    [Fact]
    public void Coins_come_one_to_five_in_a_row_on_distinct_slots_above_the_top()
    {
        var cm = new GameObject("coins").AddComponent<CoinManager>();
        cm.coinPrefab = Templates.Coin();
        int before = 0;
        for (int round = 0; round < 200; round++)
        {
            cm.CreateCoins(3);
            // Coins only grows between resets, so skipping the earlier count leaves this round's
            // coins. They stand 2 above the given height of 3, hence y 5.
            var made = cm.Coins.Skip(before).ToList();
            before = cm.Coins.Count;
            Assert.InRange(made.Count, 1, 5);
            var xs = made.Select(c => c.Transform.Position.X).ToList();
            Assert.Equal(xs.Count, xs.Distinct().Count());
            Assert.All(made, c => Assert.Equal(5f, c.Transform.Position.Y, 4));
            Assert.All(xs, x => Assert.InRange(x, -3.2001f, 3.2001f));
        }
        cm.ResetAll();
        Frames(1);
        Assert.Empty(Runtime.FindObjectsOfType<Coin>());
    }

    [Fact]
    public void A_collected_coin_is_gone_at_once_for_every_other_body_and_vanishes_after_its_sparkle()
    {
        var cm = new GameObject("coins").AddComponent<CoinManager>();
        cm.coinPrefab = Templates.Coin();
        cm.CreateCoins(0);
        var coin = cm.Coins[0];
        coin.Destroy();
        // The coin stops counting as valid in the same call, while its object lives on for more
        // than 60 frames and is gone by frame 80.
        Assert.False(coin.IsValid);
        Frames(60);
        Assert.True(coin.GameObject.IsAlive);
        Frames(20);
        Assert.False(coin.GameObject.IsAlive);
    }

    (CameraManager cm, Camera cam) CameraRig(float size)
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = size;
        var cm = go.AddComponent<CameraManager>();
        cm.camera = cam;
        // Init comes after the camera and its size are set. Camera and manager share one object,
        // so moving the manager moves the view.
        cm.Init();
        return (cm, cam);
    }

    /// <summary>
    /// The camera never sinks below 0, and its size grows by the height up to 8: height 2 gives 5 +
    /// 2 = 7, while height 10 would give 15 and is held at 8.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0f, 5f)]
    [InlineData(0f, 0f, 5f)]
    [InlineData(2f, 2f, 7f)]
    [InlineData(10f, 10f, 8f)]
    public void The_camera_rises_to_the_top_and_widens_up_to_its_limit(float height, float y, float size)
    {
        var (cm, cam) = CameraRig(5);
        cm.UpdatePosition(height);
        Frames(60);
        Assert.Equal(y, cm.Transform.Position.Y, 3);
        Assert.Equal(size, cam.OrthographicSize, 3);
    }

    /// <summary>
    /// At y 9.5 with size 14 the view runs from −4.5 to 23.5. Its lower edge is the one a camera at
    /// 3.5 with size 8 has, which is why nothing changes at 3.5.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 3.5f, 8f)]  // not above 3.5: nothing happens
    [InlineData(20f, 9.5f, 14f)]
    public void Showing_the_whole_tower_zooms_out_from_above(float cameraY, float y, float size)
    {
        var (cm, cam) = CameraRig(5);
        cm.maxOrthographicSize = 8;
        cm.Transform.Position = new Vector3(0, cameraY, -10);
        cam.OrthographicSize = 8;
        cm.ShowWholeTower();
        Frames(70);
        Assert.Equal(y, cm.Transform.Position.Y, 3);
        Assert.Equal(size, cam.OrthographicSize, 3);
    }

    Water Sea(float width)
    {
        var w = new GameObject("water");
        var marker = new GameObject("size", w.Transform);
        // The marker's x scale is ten times the width of the water in units.
        marker.Transform.LocalScale = new Vector3(width * 10, 60, 1);
        var water = w.AddComponent<Water>();
        water.size = marker.Transform;
        water.watermesh = Templates.WaterSegment();
        water.splash = Templates.Splash();
        Frames(1);
        return water;
    }

    /// <summary>
    /// The width is rounded first and then doubled: 12.5 rounds to 12 and gives 24, while 13.5
    /// rounds to 14 and gives 28.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 24)] // half to even
    [InlineData(13.5f, 28)]
    [InlineData(24f, 48)]
    public void The_surface_has_two_segments_per_unit_of_rounded_width(float width, int segments) =>
        Assert.Equal(segments, Sea(width).EdgeCount);

    [Fact]
    public void At_most_five_splashes_exist_and_a_sixth_changes_nothing()
    {
        var water = Sea(12);
        for (int i = 0; i < 5; i++) water.Splash(3, -1f);
        Assert.Equal(5, Runtime.CountWithTag("WaterSplash"));
        var v = water.Velocities[4];
        water.Splash(4, -1f);
        Assert.Equal(5, Runtime.CountWithTag("WaterSplash"));
        // No frame runs between the two readings, so only the refused splash could have changed
        // the velocity.
        Assert.Equal(v, water.Velocities[4]);
    }

    [Fact]
    public void A_splash_spreads_along_the_surface_and_settles_back()
    {
        var water = Sea(12);
        water.Splash(12, -1f);
        Frames(10);
        // Point 14 lies two away from the splash at 12, so its movement after 10 frames must have
        // travelled there. The 1200 frames after that let the whole surface come to rest.
        Assert.NotEqual(water.BaseHeight, water.YPositions[14]);
        Frames(60 * 20);
        Assert.All(water.YPositions, y => Assert.Equal(water.BaseHeight, y, 2));
    }
}
