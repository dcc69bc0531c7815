/*
 * Tests the firework launcher, mostly with small shells made here and once with the shells of the
 * real scenery. Play bursts at once and starts a routine that keeps adding bursts as children of
 * the launcher; Stop ends the routine but leaves existing bursts to remove themselves. The tests
 * follow this through the count of built shells, the number of running routines and the launcher's
 * children.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scenery;

namespace HeapHustle.Tests.Scenery;

public class FireworksTests : SceneryTest
{
    /// <summary>
    /// Counts shells made by all templates together, since each factory call raises it; it does not
    /// drop when a burst removes itself.
    /// </summary>
    int built;

    Fireworks Launcher(int templates = 2) => Build(() =>
    {
        var launcher = new GameObject("Fireworks").AddComponent<Fireworks>();
        for (int i = 0; i < templates; i++)
        {
            var name = "shell" + i;
            launcher.fireworkPrefabs.Add(new Template<FireworkBurst>(name, () =>
            {
                built++;
                var go = new GameObject(name);
                var burst = go.AddComponent<FireworkBurst>();
                var p = go.AddComponent<ParticleSystem>();
                p.PlayOnAwake = false;
                p.Burst = 10;
                // Emitting for 0.1 s with particles living 0.5 s keeps a shell short, well within
                // the 120 frames the Stop test waits for.
                p.Duration = 0.1f;
                p.StartLifetime = 0.5f;
                burst.systems.Add(p);
                return burst;
            }));
        }
        return launcher;
    });

    [Fact]
    public void Play_bursts_at_once_and_keeps_bursting_around_the_height()
    {
        var launcher = Launcher();
        launcher.Play(30);
        Assert.True(launcher.Enable);
        Assert.Equal(1, built);

        Frames(120); // two seconds at one burst every 0.1 … 0.3 s
        // The leading 1 is the immediate burst. At the longest gap 2 / 0.3 gives 6 whole bursts,
        // at the shortest 2 / 0.1 gives 20, with one spare for frame timing.
        Assert.InRange(built, 1 + 6, 1 + 21);
        Assert.All(launcher.Transform.Children, c =>
        {
            Assert.InRange(c.Position.X, -5f, 5f);
            Assert.InRange(c.Position.Y, 25f, 35f);
        });
    }

    [Fact]
    public void Stop_ends_the_launcher_before_its_next_burst_and_the_bursts_clear_themselves()
    {
        var launcher = Launcher();
        var routines = Runtime.Routines.Count;
        launcher.Play(10);
        Frames(30);
        launcher.Stop();
        var count = built;

        // Thirty frames are 0.5 s, longer than the largest gap of 0.3 s, so a live launcher would
        // have burst again.
        Frames(30);
        Assert.Equal(count, built);
        Assert.Equal(routines, Runtime.Routines.Count);

        // Each burst removes itself once its particles are gone.
        Assert.True(RunUntil(() => launcher.Transform.Children.Count == 0, 120));
    }

    [Fact]
    public void Playing_twice_runs_two_launchers_until_one_stop()
    {
        var launcher = Launcher();
        var routines = Runtime.Routines.Count;
        launcher.Play(10);
        launcher.Play(40);
        Assert.Equal(2, built);
        Assert.Equal(routines + 2, Runtime.Routines.Count);
        Frames(60);
        // Bursts spread 5 either side of their height, so 40 gives 35 to 45 and 10 gives 5 to 15;
        // each range can only come from its own launcher.
        Assert.Contains(launcher.Transform.Children, c => c.Position.Y > 30);
        Assert.Contains(launcher.Transform.Children, c => c.Position.Y < 20);

        launcher.Stop();
        Frames(30);
        Assert.Equal(routines, Runtime.Routines.Count);
    }

    [Fact]
    public void A_launcher_without_templates_just_waits_harmlessly()
    {
        var launcher = Launcher(templates: 0);
        launcher.Play(5);
        Frames(30);
        Assert.Empty(launcher.Transform.Children);
        launcher.Stop();
    }

    [Fact]
    public void The_game_shells_are_self_removing_bursts_behind_the_field()
    {
        var bg = BuildScenery();
        Assert.NotEmpty(bg.Fireworks.fireworkPrefabs);
        bg.Fireworks.Play(45);
        // Stopping before any frame has run leaves just the immediate burst, which is what
        // Assert.Single relies on.
        bg.Fireworks.Stop();
        var burst = Assert.Single(bg.Fireworks.Transform.Children);
        var systems = new List<ParticleSystem>();
        burst.GameObject.GetComponents(systems);
        Assert.NotEmpty(systems);
        Assert.All(systems, p => Assert.Equal(SortingLayers.Background, p.SortingLayer));

        Frames(2);
        Assert.True(systems.Sum(p => p.ParticleCount) > 50);
        Assert.True(RunUntil(() => bg.Fireworks.Transform.Children.Count == 0, 200));
    }
}
