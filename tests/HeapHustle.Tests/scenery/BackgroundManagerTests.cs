/*
 * Tests the background as the game builds it, through BuildScenery from the base class. The
 * scenery holds two looks, single player and PvP, of which one is active at a time, plus clouds,
 * stars and fireworks that ResetAll has to bring back to order. Tests that compare cloud positions
 * run no frames, because clouds drift sideways on each frame. The others step frames to let
 * fireworks and star twinkling run.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scenery;

namespace HeapHustle.Tests.Scenery;

public class BackgroundManagerTests : SceneryTest
{
    [Fact]
    public void It_starts_in_the_single_player_look_and_switches_between_the_two()
    {
        var bg = BuildScenery();
        Assert.True(bg.singlePlayMode.ActiveInHierarchy);
        Assert.False(bg.pvpMode.ActiveInHierarchy);

        bg.SetPvPMode();
        Assert.False(bg.singlePlayMode.ActiveInHierarchy);
        Assert.True(bg.pvpMode.ActiveInHierarchy);
        Assert.True(bg.IsPvPMode);
        Assert.All(bg.clouds, c => Assert.Equal(bg.pvpCloudColor, c.GetComponent<SpriteRenderer>()!.Color));

        bg.SetSinglePlayMode();
        Assert.True(bg.singlePlayMode.ActiveInHierarchy);
        Assert.False(bg.pvpMode.ActiveInHierarchy);
        Assert.All(bg.clouds, c => Assert.Equal(bg.singleCloudColor, c.GetComponent<SpriteRenderer>()!.Color));
    }

    [Fact]
    public void The_two_looks_have_different_skies()
    {
        var bg = BuildScenery();
        // Passing true includes inactive objects, which the PvP lookup needs because that look
        // starts switched off.
        var day = bg.singlePlayMode.GetComponentInChildren<GradientSky>(true)!;
        var dusk = bg.pvpMode.GetComponentInChildren<GradientSky>(true)!;
        // The sky mesh has two vertices per gradient key, so index 2 is the left vertex of the
        // second key, the first colour above the bottom edge.
        Assert.NotEqual(day.meshFilter.Mesh!.Colors[2], dusk.meshFilter.Mesh!.Colors[2]);
    }

    [Fact]
    public void UpdatePosition_lets_every_cloud_follow_the_camera_height()
    {
        var bg = BuildScenery();
        var before = bg.clouds.Select(c => c.Transform.LocalPosition.Y).ToArray();

        bg.UpdatePosition(30);
        for (int i = 0; i < bg.clouds.Length; i++)
        {
            // Same rule as Cloud.UpdateHeight: a cloud more than 11 below the camera goes up 22 if
            // it stays under 44.5. With the camera at 30, a cloud at 5 is 25 below and moves to
            // 27, while one at 20 is only 10 below and stays.
            var expected = 30 - before[i] > 11 && before[i] + 22 < 44.5f ? before[i] + 22 : before[i];
            Assert.Equal(expected, bg.clouds[i].Transform.LocalPosition.Y, 4);
        }
        // Some cloud has to end above 22; the loop alone would also pass if no cloud had qualified
        // for a step.
        Assert.Contains(bg.clouds, c => c.Transform.LocalPosition.Y > 22);

        // Back down at the island, every raised cloud comes home.
        bg.UpdatePosition(0);
        // One call is enough because each cloud rose by a single step: 5 went to 27 and returns to
        // 5.
        for (int i = 0; i < bg.clouds.Length; i++) Assert.Equal(before[i], bg.clouds[i].Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Clouds_and_stars_hide_and_show()
    {
        var bg = BuildScenery();
        bg.HideClouds();
        bg.HideStarts();
        Assert.False(bg.allClouds.ActiveInHierarchy);
        Assert.False(bg.allStars.ActiveInHierarchy);
        Assert.True(bg.singlePlayMode.ActiveInHierarchy);

        bg.ShowClouds();
        bg.ShowStarts();
        Assert.True(bg.allClouds.ActiveInHierarchy);
        Assert.True(bg.allStars.ActiveInHierarchy);
    }

    [Fact]
    public void ResetAll_after_the_whole_tower_view_brings_the_clouds_home_and_the_day_back()
    {
        var bg = BuildScenery();
        var home = bg.clouds.Select(c => c.Transform.LocalPosition).ToArray();
        bg.UpdatePosition(30);
        bg.SetPvPMode();
        bg.HideClouds();
        bg.HideStarts();

        // The clouds are hidden and the PvP look is on at this point, and the reset must undo both
        // as well as the raised heights. In the continue test below, where the clouds are still
        // visible, the raised positions stay.
        bg.ResetAll();

        Assert.Equal(home, bg.clouds.Select(c => c.Transform.LocalPosition).ToArray());
        Assert.True(bg.allClouds.ActiveInHierarchy);
        Assert.True(bg.allStars.ActiveInHierarchy);
        Assert.True(bg.singlePlayMode.ActiveInHierarchy);
        Assert.False(bg.pvpMode.ActiveInHierarchy);
    }

    [Fact]
    public void ResetAll_on_a_continue_leaves_visible_clouds_where_the_camera_took_them()
    {
        var bg = BuildScenery();
        bg.UpdatePosition(30);
        var raised = bg.clouds.Select(c => c.Transform.LocalPosition).ToArray();

        bg.ResetAll();

        Assert.Equal(raised, bg.clouds.Select(c => c.Transform.LocalPosition).ToArray());
    }

    [Fact]
    public void ResetAll_leaves_no_fireworks_running()
    {
        var bg = BuildScenery();
        // The scenery may have routines of its own, so the count before Play is the baseline to
        // return to.
        var routines = Runtime.Routines.Count;
        bg.Fireworks.Play(20);
        Frames(30);
        Assert.NotEmpty(bg.Fireworks.Transform.Children);

        bg.ResetAll();
        Frames(2);

        Assert.False(bg.Fireworks.Enable);
        Assert.Equal(routines, Runtime.Routines.Count);
        Assert.Empty(bg.Fireworks.Transform.Children);
        // Bursts come at most 0.3 s apart, so a further second would reveal a launcher that was
        // still running.
        Frames(60);
        Assert.Empty(bg.Fireworks.Transform.Children);
    }

    [Fact]
    public void Stars_start_where_the_sky_darkens_and_are_faint_low_down()
    {
        var bg = BuildScenery();
        var stars = new List<StarTwinkle>();
        bg.allStars.GetComponentsInChildren(stars);
        Assert.NotEmpty(stars);
        Assert.All(stars, s => Assert.True(s.Transform.Position.Y >= 28));
        var low = stars.Where(s => s.Transform.Position.Y < 32).ToList();
        var high = stars.Where(s => s.Transform.Position.Y > 50).ToList();
        // The brightest low star must be dimmer than the dimmest high one. Max and Min throw on an
        // empty list, so both groups must also exist.
        Assert.True(low.Max(s => s.brightness) < high.Min(s => s.brightness));

        Frames(10);
        // Twinkling may only dim a star below its own brightness; the small margin absorbs float
        // rounding.
        Assert.All(stars, s => Assert.InRange(s.sprite.Color.A, 0f, s.brightness + 1e-5f));
    }

    [Fact]
    public void Nothing_in_the_scenery_collides_and_everything_draws_behind_the_field()
    {
        var bg = BuildScenery();
        var colliders = new List<Collider2D>();
        // Including inactive objects brings the hidden PvP look into both this check and the
        // renderer check below.
        bg.GameObject.GetComponentsInChildren(colliders, true);
        Assert.Empty(colliders);

        var renderers = new List<Renderer>();
        bg.GameObject.GetComponentsInChildren(renderers, true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(SortingLayers.Background, r.SortingLayer));
    }
}
