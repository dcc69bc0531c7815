/*
 * Runs particle systems in a Runtime and checks their counts, playing state, positions and
 * drawing. Make builds a system through a template, and Frames advances the shared runtime by a
 * fixed step, so a test's elapsed time is its total of frames times Dt. Extent reduces a system's
 * particle positions to a bounding box for the movement checks. xUnit creates a new instance of
 * the class for each test, so each starts on a fresh runtime and Dispose shuts it down.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    readonly Runtime runtime = new();
    public void Dispose() => runtime.Shutdown();

    const float Dt = 1 / 60f;
    void Frames(int n) { for (int i = 0; i < n; i++) runtime.Frame(Dt, InputSample.None); }

    /// <summary>
    /// The settings are made inside the template's factory, before Instantiate hands the system
    /// back. A test that changes the returned system is therefore changing it after creation.
    /// </summary>
    ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var t = new Template<ParticleSystem>("fx", () =>
        {
            var ps = new GameObject("fx").AddComponent<ParticleSystem>();
            setup(ps);
            return ps;
        });
        return GameObject.Instantiate(t, Vector3.Zero);
    }

    [Fact]
    public void A_burst_lives_its_lifetime_and_a_finished_system_stops()
    {
        var ps = Make(p => { p.Burst = 12; p.StartLifetime = 0.5f; p.Variation = 0; p.Duration = 0.2f; });
        Assert.True(ps.IsPlaying);
        Frames(1);
        Assert.Equal(12, ps.ParticleCount);
        // 21 frames in all: past the 0.2 s duration but short of the 0.5 s lifetime, so the system
        // has stopped while its particles live on.
        Frames(20); // 0.35 s
        Assert.Equal(12, ps.ParticleCount);
        Assert.False(ps.IsPlaying, "a system that does not loop stops after its duration");
        Assert.True(ps.IsAlive);
        Frames(10); // past 0.5 s
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Settings_made_right_after_creation_apply_to_the_burst()
    {
        var ps = Make(p => { p.Burst = 3; p.StartSpeed = 1; p.Variation = 0; });
        // Changed before the first frame. The count can only reach zero after 7 frames if the
        // burst took this lifetime of 0.1 s.
        ps.StartSpeed = 9;
        ps.StartLifetime = 0.1f;
        Frames(1);
        Assert.Equal(3, ps.ParticleCount);
        Frames(6); // 0.117 s: past the new lifetime
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Emission_rate_emits_per_second_while_playing_and_stop_keeps_what_is_out()
    {
        var ps = Make(p => { p.EmissionRate = 30; p.StartLifetime = 5; p.Loop = true; p.Duration = 1; p.Variation = 0; });
        // One second at 30 per second gives 30; the range leaves one either way for rounding in
        // the summed time steps. With a lifetime of 5 s no particle dies during the test.
        Frames(60);
        Assert.InRange(ps.ParticleCount, 29, 31);
        // Half a second more of emission would add 15, so an unchanged count shows that Stop ends
        // emission without removing particles.
        ps.Stop();
        Frames(30);
        Assert.InRange(ps.ParticleCount, 29, 31);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Particles_fly_along_the_emitter_rotation_and_fall_with_gravity()
    {
        // PlayOnAwake is off so that the burst waits for Play, after the rotation is set. A cone
        // of 0 and no variation keep the flight straight.
        var up = Make(p => { p.Burst = 20; p.StartSpeed = 6; p.Shape = ParticleShape.Cone(0); p.Variation = 0; p.PlayOnAwake = false; });
        up.Transform.Rotation = ParticleSystem.RotationToward(new Vector2(1, 0)); // right
        up.Play();
        Frames(2);
        Assert.Equal(-90, up.Transform.Rotation, 3);
        var (min, max) = Extent(up);
        // The smallest X is tested, so even the hindmost particle must have moved right. At speed
        // 6, two frames cover at most about 0.2 units.
        Assert.True(min.X > 0.05f && MathF.Abs(max.Y) < 1e-3f, $"particles should go right, got {min}..{max}");

        // With no start speed, downward movement can only come from gravity.
        var falling = Make(p => { p.Burst = 5; p.StartSpeed = 0; p.Gravity = 1; p.Variation = 0; });
        Frames(30);
        Assert.True(Extent(falling).max.Y < -1f, "gravity pulls particles down");
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector2[] Run()
        {
            // Seeded before the system is made, so both runs draw from the same start of the
            // random sequence. Variation is left at its default here.
            EffectRandom.Seed(42);
            var ps = Make(p => { p.Burst = 8; p.Shape = ParticleShape.Cone(40, 0.5f); });
            Frames(3);
            var pts = ps.Positions().ToArray();
            GameObject.Destroy(ps.GameObject);
            return pts;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_destroyed_effect_is_no_longer_drawn()
    {
        new GameObject("Camera").AddComponent<Camera>();
        var ps = Make(p => p.Burst = 4);
        // The delay is about 6 frames: the effect is still drawn after the first frame and gone
        // after 11.
        GameObject.Destroy(ps.GameObject, 0.1f);
        var scene = new SceneRenderer(new NullBackend());
        scene.Attach(runtime);
        Frames(1);
        Assert.Contains(ps, scene.LastDrawn);
        Frames(10);
        Assert.False(ps.GameObject.IsAlive);
        Assert.DoesNotContain(ps, scene.LastDrawn);
    }

    /// <summary>
    /// Aggregate without a seed throws on an empty sequence, so the system must have particles out
    /// when this is called.
    /// </summary>
    static (Vector2 min, Vector2 max) Extent(ParticleSystem ps)
    {
        var pts = ps.Positions().ToList();
        return (pts.Aggregate(Vector2.Min), pts.Aggregate(Vector2.Max));
    }
}
