using HeapHustle.Game;
using HeapHustle.Persistence;
using HeapHustle.Platform;

namespace HeapHustle.Replays;

/// <summary>
/// A 64-bit FNV-1a value over the physics state (every body's position, angle, velocities and sleep, in creation
/// order) and the run's counters. Exact float bits: a replay either matches to the bit or reports the frame.
/// </summary>
public static class ReplayChecksum
{
    const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Of(Runtime runtime, GameManager gm)
    {
        ulong h = Offset;
        foreach (var rb in runtime.EachObjectOfType<Rigidbody2D>())
        {
            if (rb.BodyType != RigidbodyType2D.Dynamic) continue;
            var t = rb.Transform;
            h = Mix(h, t.Position.X); h = Mix(h, t.Position.Y); h = Mix(h, t.Rotation);
            var v = rb.Velocity;
            h = Mix(h, v.X); h = Mix(h, v.Y); h = Mix(h, rb.AngularVelocity);
            h = Mix(h, rb.IsSleeping ? 1 : 0);
        }
        h = Mix(h, SaveData.CurrentScore);
        h = Mix(h, gm.PenLife);
        h = Mix(h, gm.HighestPoint);
        h = Mix(h, gm.dlManager.InkLevel);
        h = Mix(h, (int)gm.State);
        return h;
    }

    static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToInt32Bits(v));

    static ulong Mix(ulong h, int v)
    {
        for (int i = 0; i < 4; i++) { h ^= (byte)(v >> (8 * i)); h *= Prime; }
        return h;
    }
}
