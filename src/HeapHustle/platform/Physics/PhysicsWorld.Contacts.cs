/*
 * Turns the engine's contact reports, which come per fixture, into callbacks on game components,
 * which come per pair of colliders. OnBeginContact and OnEndContact count the touching fixtures of
 * each Pair and queue first touches; Dispatch delivers them after the engine's step, once
 * WriteBack has moved the transforms: contacts first, then trigger enters, then stays.
 * BeginStepEvents has to run before the engine steps, because it empties the queues and advances
 * stepIndex, which tells new pairs from older ones. The dictionary and pairList hold the same
 * pairs, one for lookup by key and one for iteration.
 */
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace HeapHustle.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>Two colliders that touch through one or more fixture contacts.</summary>
    sealed class Pair(Collider2D a, Collider2D b, long key)
    {
        public readonly Collider2D A = a, B = b;
        public readonly long Key = key;
        /// <summary>
        /// Read once, so a pair stays solid or trigger until it is removed.
        /// </summary>
        public readonly bool IsTrigger = a.IsTrigger || b.IsTrigger;
        /// <summary>
        /// Fixture contacts now open between the two; a collider built of several fixtures can hold
        /// more than one, and the pair ends when this reaches zero.
        /// </summary>
        public int Touching;
        public int EnterStep;
        /// <summary>
        /// Place in pairList, which RemovePair keeps right when it moves an entry; -1 marks a pair
        /// that is not in the list.
        /// </summary>
        public int Index = -1;
    }

    readonly record struct ContactEvent(Collider2D A, Collider2D B, Vector2 Point, Vector2 NormalAToB, Vector2 VelocityA, Vector2 VelocityB);

    readonly Dictionary<long, Pair> pairs = new();
    readonly List<Pair> pairList = new();
    readonly List<ContactEvent> contactEvents = new();
    readonly List<(Collider2D A, Collider2D B)> enterEvents = new();
    readonly List<(Collider2D A, Collider2D B)> stayEvents = new();
    readonly List<Component> receivers = new();
    int stepIndex;

    /// <summary>Collider pairs in contact now (solid and trigger), for tests and diagnostics.</summary>
    public int TouchingPairCount => pairList.Count;

    static long KeyOf(Collider2D a, Collider2D b)
    {
        // Sorting the ids gives one key for both orders: ids 7 and 3, or 3 and 7, both give (3 <<
        // 32) | 7 = 12884901895.
        int lo = Math.Min(a.physicsId, b.physicsId), hi = Math.Max(a.physicsId, b.physicsId);
        return ((long)lo << 32) | (uint)hi;
    }

    void BeginStepEvents()
    {
        stepIndex++;
        contactEvents.Clear();
        enterEvents.Clear();
    }

    // Called inside the engine's step: only record, never touch the world.
    bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not FixtureInfo ia || contact.FixtureB.Tag is not FixtureInfo ib) return true;
        var a = ia.Collider; var b = ib.Collider;
        // Two fixtures of one collider are no pair.
        if (a == b) return true;
        long key = KeyOf(a, b);
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = new Pair(a, b, key) { Index = pairList.Count };
            pairs.Add(key, pair);
            pairList.Add(pair);
        }
        // The old count decides: the first fixture contact sees 0 and goes on to report, a second
        // sees 1 and leaves, so a pair touching through three fixtures is reported once.
        if (pair.Touching++ > 0) return true;

        pair.EnterStep = stepIndex;
        if (pair.IsTrigger)
        {
            enterEvents.Add((a, b));
            return true;
        }
        contact.GetWorldManifold(out var normal, out FixedArray2<AVec2> points);
        var bodyA = contact.FixtureA.Body; var bodyB = contact.FixtureB.Body;
        // Two manifold points are averaged, so (0, 0) and (2, 0) give (1, 0); with none, body A's
        // position takes their place.
        Vector2 point = contact.Manifold.PointCount switch
        {
            0 => ToN(bodyA.Position),
            1 => ToN(points[0]),
            _ => (ToN(points[0]) + ToN(points[1])) / 2,
        };
        // Velocities are copied now because the solver may have changed them by the time Dispatch
        // runs.
        contactEvents.Add(new ContactEvent(a, b, point, ToN(normal), ToN(bodyA.LinearVelocity), ToN(bodyB.LinearVelocity)));
        return true;
    }

    void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is not FixtureInfo ia || contact.FixtureB?.Tag is not FixtureInfo ib) return;
        // No pair is found for contacts within one collider, which OnBeginContact skips, or after
        // the pair was already removed.
        if (!pairs.TryGetValue(KeyOf(ia.Collider, ib.Collider), out var pair)) return;
        if (--pair.Touching <= 0) RemovePair(pair);
    }

    void RemovePair(Pair pair)
    {
        if (pair.Index < 0) return;
        pairs.Remove(pair.Key);
        // The last pair fills the hole, so removal needs no shifting: of 5 pairs, removing index 1
        // moves the one at 4 into slot 1. Index is set to -1 only after that, so it also ends at
        // -1 when the pair is itself the last.
        int last = pairList.Count - 1;
        pairList[pair.Index] = pairList[last];
        pairList[pair.Index].Index = pair.Index;
        pairList.RemoveAt(last);
        pair.Index = -1;
        pair.Touching = 0;
    }

    /// <summary>Forgets every pair of a collider that left the world.</summary>
    void PurgePairs(Collider2D col)
    {
        // Runs backwards because RemovePair moves the last entry into slot i, and that entry has
        // already been checked.
        for (int i = pairList.Count - 1; i >= 0; i--)
        {
            if (i >= pairList.Count) continue;
            var p = pairList[i];
            if (p.A == col || p.B == col) RemovePair(p);
        }
    }

    /// <summary>A collider still takes part: not destroyed, active, enabled and in the world.</summary>
    static bool Live(Collider2D col) =>
        !col.IsDestroyed && col.Enabled && col.GameObject.ActiveInHierarchy && col.attached is { } link && link.Body.Enabled;

    enum Kind { Contact, Enter, Stay }

    void Dispatch()
    {
        for (int i = 0; i < contactEvents.Count; i++)
        {
            var e = contactEvents[i];
            // Each side gets the other's velocity relative to its own, and a normal pointing
            // towards itself: with A at (2, 0) and B at (-1, 0), A receives (-3, 0) and B receives
            // (3, 0).
            var rel = e.VelocityB - e.VelocityA;
            Deliver(Kind.Contact, e.A, e.B, new Contact2D(e.A, e.B, e.Point, -e.NormalAToB, rel));
            Deliver(Kind.Contact, e.B, e.A, new Contact2D(e.B, e.A, e.Point, e.NormalAToB, -rel));
        }
        for (int i = 0; i < enterEvents.Count; i++)
        {
            var (a, b) = enterEvents[i];
            Deliver(Kind.Enter, a, b, default);
            Deliver(Kind.Enter, b, a, default);
        }
        // Pairs that entered in this step get their first stay in the next one.
        stayEvents.Clear();
        // Stays are copied out before any is delivered: a handler that runs a query can detach a
        // collider, which shrinks pairList and would break this loop.
        foreach (var p in pairList)
            if (p.IsTrigger && p.EnterStep != stepIndex) stayEvents.Add((p.A, p.B));
        for (int i = 0; i < stayEvents.Count; i++)
        {
            var (a, b) = stayEvents[i];
            Deliver(Kind.Stay, a, b, default);
            Deliver(Kind.Stay, b, a, default);
        }
        contactEvents.Clear();
        enterEvents.Clear();
        stayEvents.Clear();
    }

    /// <summary>Calls the hook on every live component of the receiving collider's object (and of its body's
    /// object, when the collider sits on a child), stopping as soon as either collider is gone.</summary>
    void Deliver(Kind kind, Collider2D self, Collider2D other, Contact2D contact)
    {
        // Checked per delivery, since the handler of an earlier event may have destroyed or
        // disabled either collider.
        if (!Live(self) || !Live(other)) return;
        DeliverTo(self.GameObject, kind, self, other, contact);
        // A body on the collider's own object is left out, or its components would be called
        // twice.
        if (self.attached?.Rigidbody is { } rb && rb.GameObject != self.GameObject && Live(self) && Live(other))
            DeliverTo(rb.GameObject, kind, self, other, contact);
    }

    void DeliverTo(GameObject target, Kind kind, Collider2D self, Collider2D other, Contact2D contact)
    {
        receivers.Clear();
        // Works on a copy, so handlers may add or remove components of the target meanwhile.
        receivers.AddRange(target.components);
        for (int i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            // Read just before the call, so a component switched off by an earlier handler in this
            // loop is passed over.
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Contact: c.OnContactBegin(contact); break;
                    case Kind.Enter: c.OnTriggerEnter(other); break;
                    default: c.OnTriggerStay(other); break;
                }
            }
            catch (Exception ex)
            {
                // An exception is logged and the loop goes on, so one failing component does not
                // keep the event from the others.
                var hook = kind switch { Kind.Contact => "OnContactBegin", Kind.Enter => "OnTriggerEnter", _ => "OnTriggerStay" };
                Log.Exception(ex, $"{c.GetType().Name}.{hook} on \"{c.GameObject.Name}\"");
            }
            if (!Live(self) || !Live(other)) break;
        }
        receivers.Clear();
    }
}
