/*
 * Tests the leaps of the dolphin and the whale, from the start pose through the top to the splash
 * on return. Jump starts a leap that advances with the frames, and IsJumping stays true until the
 * creature is back. On its return the creature calls its one listener with its water node and a
 * velocity, which these tests collect in entries. Jumping again during a leap has no effect.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scenery;

namespace HeapHustle.Tests.Scenery;

public class SeaCreatureTests : SceneryTest
{
    /// <summary>
    /// Filled by the listener that Creature attaches. xUnit creates a new class instance for each
    /// test case, so it starts empty.
    /// </summary>
    readonly List<(int node, float velocity)> entries = new();

    T Creature<T>(Vector3 at, float rotation = 0) where T : SeaCreature, new() => Build(() =>
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation;
        var c = go.AddComponent<T>();
        // Node 7 just has to come back unchanged in the entries.
        c.waterNode = 7;
        c.AddEnteredWaterListener((n, v) => entries.Add((n, v)));
        return c;
    });

    [Theory]
    [InlineData(3, 90, 540, 630)]
    [InlineData(-3, 90, -360, -450)]
    [InlineData(2, -30, 780, 870)]   // −30° is 330° as an Euler angle
    [InlineData(0, 0, -450, -540)]   // exactly on the island's axis counts as the left
    public void The_dolphin_somersaults_away_from_its_side(float x, float rotation, float ascend, float descend)
    {
        // Right of the axis the ascent adds 450 and the descent 90 more; otherwise both are
        // subtracted. At x = 3 with rotation 90 that is 540 and 630, at x = -3 it is -360 and
        // -450.
        var dolphin = Creature<Dolphin>(new Vector3(x, -5, 0), rotation);
        Assert.Equal(ascend, dolphin.AscendRotation.Z, 3);
        Assert.Equal(descend, dolphin.DescendRotation.Z, 3);
    }

    [Fact]
    public void A_dolphin_leap_rises_six_turns_over_and_splashes_once_when_back()
    {
        var dolphin = Creature<Dolphin>(new Vector3(3, -5, 0), 90);
        dolphin.Jump();
        Assert.True(dolphin.IsJumping);

        Frames(42); // 0.7 s: the top of the leap
        // The leap rises 6 from its start: -5 + 6 = 1.
        Assert.Equal(1, dolphin.Transform.LocalPosition.Y, 1);
        Assert.Equal(540, dolphin.Transform.LocalRotation, 0);
        Assert.Empty(entries);

        Assert.True(RunUntil(() => !dolphin.IsJumping, 60));
        // One entry with the node and a downward velocity; the exact resting position is restored
        // in the same leap.
        Assert.Equal(new[] { (7, -0.3f) }, entries);
        Assert.Equal(new Vector3(3, -5, 0), dolphin.Transform.LocalPosition);
        Assert.Equal(630, dolphin.Transform.LocalRotation, 3);

        // Two more seconds show that the finished leap does not report a second entry.
        Frames(120);
        Assert.Single(entries);
    }

    [Fact]
    public void A_second_jump_during_a_leap_changes_nothing()
    {
        var dolphin = Creature<Dolphin>(new Vector3(3, -5, 0), 90);
        dolphin.Jump();
        Frames(20);
        var y = dolphin.Transform.LocalPosition.Y;
        dolphin.Jump();
        // No frame runs between reading y and this check, so a restarted leap would show up as a
        // jump back to the start height.
        Assert.Equal(y, dolphin.Transform.LocalPosition.Y);

        Frames(150);
        Assert.Single(entries);
        Assert.False(dolphin.IsJumping);

        // Once back, the next leap starts again from the resting pose.
        dolphin.Jump();
        // The last leap ended at 630 degrees; Jump itself puts the resting 90 back before any
        // frame runs.
        Assert.Equal(90, dolphin.Transform.LocalRotation);
        Frames(150);
        Assert.Equal(2, entries.Count);
    }

    [Fact]
    public void The_whale_rises_a_little_blows_and_sinks_back_with_one_splash()
    {
        var whale = Creature<Whale>(new Vector3(-4, -4.1f, 0));
        whale.spout = Build(() =>
        {
            var p = new GameObject("Spout", whale.Transform).AddComponent<ParticleSystem>();
            // With automatic play off, a playing spout later on can only come from the leap.
            p.PlayOnAwake = false;
            return p;
        });
        Assert.False(whale.spout.IsPlaying);
        whale.Jump();
        whale.Jump();

        Frames(61); // just past 1.0 s: at the top
        // The whale rises 1.5 from its start: -4.1 + 1.5 = -2.6.
        Assert.Equal(-2.6f, whale.Transform.LocalPosition.Y, 2);
        Assert.True(whale.spout.IsPlaying);
        Assert.Empty(entries);

        Assert.True(RunUntil(() => !whale.IsJumping, 70));
        Assert.Equal(new[] { (7, -0.6f) }, entries);
        Assert.Equal(-4.1f, whale.Transform.LocalPosition.Y, 4);
        Frames(60);
        Assert.Single(entries);
    }

    [Fact]
    public void Replacing_the_listener_keeps_only_the_new_one_and_none_is_fine()
    {
        var whale = Creature<Whale>(new Vector3(-4, -4, 0));
        var other = 0;
        whale.AddEnteredWaterListener((_, _) => other++);
        whale.Jump();
        Frames(150);
        // Creature had already attached a listener, so an empty list shows that adding another
        // replaces it.
        Assert.Empty(entries);
        Assert.Equal(1, other);

        // Without a listener the leap must still run to its end, and the old one must not be
        // called again.
        whale.onWaterEntry = null;
        whale.Jump();
        Frames(150);
        Assert.False(whale.IsJumping);
        Assert.Equal(1, other);
    }

    [Theory]
    [InlineData(0, 90, 90)]
    [InlineData(450, 540, 90)]
    [InlineData(540, 450, -90)]
    [InlineData(10, 350, -20)]
    [InlineData(-450, -540, -90)]
    [InlineData(0, 180, 180)]
    public void DeltaAngle_takes_the_short_way_round(float from, float to, float expected)
    {
        // The difference is wrapped into a half turn either way: 10 to 350 is 340, which becomes
        // -20. Exactly half a turn from 0 to 180 stays positive.
        Assert.Equal(expected, Dolphin.DeltaAngle(from, to), 3);
    }
}
