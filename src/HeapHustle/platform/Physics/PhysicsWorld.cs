using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace HeapHustle.Platform;

/// <summary>
/// The 2D physics world of a runtime: bodies and colliders kept in step with the scene objects, the
/// layer collision matrix, contact and trigger callbacks after every step, and box and circle casts.
/// </summary>
public sealed partial class PhysicsWorld
{
    const float Deg2Rad = MathF.PI / 180f;
    const float Rad2Deg = 180f / MathF.PI;

    readonly Runtime runtime;
    AWorld world;
    readonly List<BodyLink> links = new();
    readonly List<Collider2D> colliders = new();
    readonly List<Collider2D> dirty = new();
    readonly List<ColliderShape> shapeBuffer = new();
    Vector2[] mappedBuffer = new Vector2[32];
    readonly Vertices vertexBuffer = new(PolygonDecomposer.MaxVertices);
    readonly List<Collider2D> colliderBuffer = new();
    readonly int[] layerCollides = new int[LayerMask.LayerCount];
    SolverIterations iterations;
    int nextColliderId;

    static PhysicsWorld()
    {
        // Every polygon handed to the engine is already a clean counter-clockwise convex loop (see Attach); the
        // engine's own hull pass would only copy it once more and start it at another corner.
        nkast.Aether.Physics2D.Settings.UseConvexHullPolygons = false;
    }

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world = NewWorld(new AVec2(0, -9.81f));
        Array.Fill(layerCollides, ~0);
        iterations = new SolverIterations
        {
            VelocityIterations = 8,
            PositionIterations = 3,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
    }

    AWorld NewWorld(AVec2 gravity)
    {
        var w = new AWorld(gravity);
        w.ContactManager.BeginContact = OnBeginContact;
        w.ContactManager.EndContact = OnEndContact;
        return w;
    }

    /// <summary>
    /// Starts the engine's world afresh with the same bodies, colliders and motion. The engine's internal ids and
    /// lists (broad-phase proxies, contact and body order) depend on every body the world ever held, and they
    /// decide the order of the solver; after this the next steps depend only on what is in the world now.
    /// </summary>
    public void Rebuild()
    {
        var bodies = new List<(Rigidbody2D rb, AVec2 v, float w, bool awake)>();
        foreach (var c in runtime.AllComponents)
            if (c is Rigidbody2D { link: { } l } rb && !rb.IsDestroyed) bodies.Add((rb, l.Body.LinearVelocity, l.Body.AngularVelocity, l.Body.Awake));
        foreach (var col in colliders.ToArray()) Detach(col);
        foreach (var (rb, _, _, _) in bodies) { world.Remove(rb.link!.Body); rb.link = null; }
        links.Clear();
        pairs.Clear();
        pairList.Clear();
        dirty.Clear();
        foreach (var col in colliders) col.dirty = false;
        world = NewWorld(world.Gravity);
        foreach (var (rb, v, w, awake) in bodies)
        {
            CreateBody(rb);
            var body = rb.link!.Body;
            body.LinearVelocity = v;
            body.AngularVelocity = w;
            if (body.Enabled) body.Awake = awake;
        }
        var ordered = colliders.ToArray();
        Array.Sort(ordered, (a, b) => a.physicsId.CompareTo(b.physicsId));
        foreach (var col in ordered) MarkDirty(col);
        dirty.Sort((a, b) => a.physicsId.CompareTo(b.physicsId));
        Flush();
        foreach (var (rb, _, _, awake) in bodies)
            if (rb.link is { Body: { Enabled: true } body }) body.Awake = awake;
    }

    public Vector2 Gravity
    {
        get => new(world.Gravity.X, world.Gravity.Y);
        set => world.Gravity = new AVec2(value.X, value.Y);
    }

    /// <summary>The physics engine's module id: replays name it, since another engine build may step differently.</summary>
    public static Guid EngineModuleId => typeof(AWorld).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>The engine assembly's name, for reading another build's engine id from its files.</summary>
    public static string EngineAssemblyName => typeof(AWorld).Assembly.GetName().Name!;

    /// <summary>Engine bodies in the world, for tests and diagnostics.</summary>
    public int BodyCount => world.BodyList.Count;

    // ---- layer collision matrix ----

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide (default: all do).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        int bitA = LayerMask.Bit(a), bitB = LayerMask.Bit(b);
        if (collide) { layerCollides[a] |= bitB; layerCollides[b] |= bitA; }
        else { layerCollides[a] &= ~bitB; layerCollides[b] &= ~bitA; }
        foreach (var col in colliders)
        {
            int layer = col.builtLayer;
            if (layer == a || layer == b) ApplyFilter(col);
        }
    }

    public bool GetLayerCollision(int a, int b) => (layerCollides[a] & LayerMask.Bit(b)) != 0;

    void ApplyFilter(Collider2D col)
    {
        var cat = (Category)LayerMask.Bit(col.builtLayer);
        var with = (Category)layerCollides[col.builtLayer];
        foreach (var f in col.fixtures)
        {
            if (f.CollisionCategories != cat) f.CollisionCategories = cat;
            if (f.CollidesWith != with) f.CollidesWith = with;
        }
    }

    // ---- hooks the runtime calls ----

    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Rigidbody2D rb: CreateBody(rb); break;
            case Collider2D col:
                col.physicsId = ++nextColliderId;
                col.registered = true;
                colliders.Add(col);
                MarkDirty(col);
                break;
        }
    }

    internal void OnComponentDestroyed(Component c)
    {
        switch (c)
        {
            case Collider2D col:
                Detach(col);
                if (col.registered) { col.registered = false; colliders.Remove(col); }
                break;
            case Rigidbody2D rb when rb.link != null:
                var link = rb.link;
                foreach (var col in link.Colliders.ToArray()) { Detach(col); MarkDirty(col); }
                RemoveLink(link);
                rb.link = null;
                break;
        }
    }

    internal void OnActiveChanged(GameObject obj, bool active)
    {
        foreach (var c in obj.components)
        {
            if (c.destroyed) continue;
            if (c is Rigidbody2D rb) RefreshBodyEnabled(rb);
            else if (c is Collider2D col)
            {
                if (active) MarkDirty(col);
                else Detach(col);
            }
        }
    }

    /// <summary>Pushes the placement of an object and its children to their bodies (after a template was placed).</summary>
    internal void SyncFromTransform(GameObject obj)
    {
        if (obj.GetComponent<Rigidbody2D>() is { link: { } link }) SyncLink(link, false);
        foreach (var c in obj.components)
            if (c is Collider2D { attached: { Rigidbody: null } own }) SyncLink(own, false);
        foreach (var child in obj.Transform.children) SyncFromTransform(child.GameObject);
    }

    /// <summary>One physics step: pending collider changes, transforms moved by code, the engine's step,
    /// bodies back to their transforms, then contact-begin, trigger-enter and trigger-stay callbacks.</summary>
    internal void Step(float dt)
    {
        PollColliders();
        Flush();
        PrepareBodies();
        BeginStepEvents();
        world.Step(dt, ref iterations);
        WriteBack();
        Dispatch();
    }

    // ---- bodies ----

    void CreateBody(Rigidbody2D rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        var body = world.CreateBody(new AVec2(p.X, p.Y), t.Rotation * Deg2Rad, BodyType.Dynamic);
        var link = new BodyLink(body, rb.GameObject, rb);
        body.Tag = link;
        rb.link = link;
        AddLink(link);
        rb.Configure();
        rb.ApplyMass();
        body.Enabled = rb.Simulated && rb.GameObject.ActiveInHierarchy;
        // Colliders below this body now belong to it.
        colliderBuffer.Clear();
        rb.GameObject.GetComponentsInChildren(colliderBuffer, true);
        foreach (var col in colliderBuffer) MarkDirty(col);
    }

    void AddLink(BodyLink link)
    {
        link.Index = links.Count;
        links.Add(link);
        var t = link.Owner.Transform;
        var p = t.Position;
        link.SyncedPosition = new Vector2(p.X, p.Y);
        link.SyncedRotation = t.Rotation;
    }

    void RemoveLink(BodyLink link)
    {
        if (link.Index < 0) return;
        int last = links.Count - 1;
        links[link.Index] = links[last];
        links[link.Index].Index = link.Index;
        links.RemoveAt(last);
        link.Index = -1;
        world.Remove(link.Body);
    }

    internal void RefreshBodyEnabled(Rigidbody2D rb)
    {
        if (rb.link is not { } link) return;
        bool enabled = rb.Simulated && !rb.IsDestroyed && rb.GameObject.ActiveInHierarchy;
        if (link.Body.Enabled == enabled) return;
        if (enabled)
        {
            SyncLink(link, true);
            link.Body.Enabled = true;
            link.Body.Awake = true;
        }
        else
        {
            link.Body.Enabled = false;
            foreach (var col in link.Colliders) PurgePairs(col);
        }
    }

    /// <summary>The rigid body a collider on <paramref name="obj"/> attaches to: its own or the nearest ancestor's.</summary>
    internal static Rigidbody2D? FindRigidbody(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody2D>() is { } rb) return rb;
        return null;
    }

    // ---- transforms ----

    /// <summary>Teleports a body to its transform when code moved the transform since the last exchange.</summary>
    void SyncLink(BodyLink link, bool force)
    {
        var t = link.Owner.Transform;
        var p3 = t.Position;
        var p = new Vector2(p3.X, p3.Y);
        float r = t.Rotation;
        if (!force && p == link.SyncedPosition && r == link.SyncedRotation) return;
        link.SyncedPosition = p;
        link.SyncedRotation = r;
        var body = link.Body;
        body.SetTransform(new AVec2(p.X, p.Y), r * Deg2Rad);
        if (!body.Enabled) return;
        if (body.BodyType == BodyType.Dynamic) body.Awake = true;
        // Whatever rested on a moved static or kinematic body must notice it has gone.
        for (var edge = body.ContactList; edge != null; edge = edge.Next) edge.Other.Awake = true;
    }

    void PrepareBodies()
    {
        var g = world.Gravity;
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            SyncLink(link, false);
            var body = link.Body;
            link.AwakeBeforeStep = body.Awake;
            if (link.Rigidbody is { } rb && body.IgnoreGravity && body.Awake && body.Enabled && body.BodyType == BodyType.Dynamic)
            {
                var f = g * (rb.GravityScale * body.Mass);
                body.ApplyForce(ref f);
            }
        }
    }

    void WriteBack()
    {
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            var body = link.Body;
            if (link.Rigidbody == null || body.BodyType == BodyType.Static || !body.Enabled) continue;
            if (!body.Awake && !link.AwakeBeforeStep) continue;
            var t = link.Owner.Transform;
            var bp = body.Position;
            t.Position = new Vector3(bp.X, bp.Y, t.Position.Z);
            t.Rotation = body.Rotation * Rad2Deg;
            var p = t.Position;
            link.SyncedPosition = new Vector2(p.X, p.Y);
            link.SyncedRotation = t.Rotation;
        }
    }

    // ---- colliders ----

    internal void MarkDirty(Collider2D col)
    {
        if (col.dirty || col.IsDestroyed) return;
        col.dirty = true;
        dirty.Add(col);
    }

    /// <summary>Builds colliders whose shape, state or attachment changed; runs before every step and query.</summary>
    internal void Flush()
    {
        if (dirty.Count == 0) return;
        for (int i = 0; i < dirty.Count; i++)
        {
            var col = dirty[i];
            col.dirty = false;
            if (col.IsDestroyed) continue;
            Detach(col);
            if (ShouldBuild(col)) Attach(col);
        }
        dirty.Clear();
    }

    static bool ShouldBuild(Collider2D col) => !col.IsDestroyed && col.Enabled && col.GameObject.ActiveInHierarchy;

    /// <summary>Notices colliders switched on or off and objects moved to another layer.</summary>
    void PollColliders()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var col = colliders[i];
            if (col.dirty) continue;
            bool built = col.attached != null || col.fixturesEmptyBuilt;
            if (built != ShouldBuild(col))
            {
                if (built) Detach(col);
                else MarkDirty(col);
                continue;
            }
            if (built && col.GameObject.Layer != col.builtLayer)
            {
                col.builtLayer = col.GameObject.Layer;
                ApplyFilter(col);
            }
        }
    }

    void Attach(Collider2D col)
    {
        shapeBuffer.Clear();
        col.GetShapes(shapeBuffer);
        var rb = FindRigidbody(col.GameObject);
        if (shapeBuffer.Count == 0 && rb == null)
        {
            // Nothing to collide with; keep no body for it until its shape changes.
            col.fixturesEmptyBuilt = true;
            return;
        }
        col.fixturesEmptyBuilt = false;

        BodyLink link;
        if (rb?.link != null) link = rb.link;
        else
        {
            var t = col.Transform;
            var p = t.Position;
            var body = world.CreateBody(new AVec2(p.X, p.Y), t.Rotation * Deg2Rad, BodyType.Static);
            link = new BodyLink(body, col.GameObject, null);
            body.Tag = link;
            AddLink(link);
        }

        var ct = col.Transform;
        var bt = link.Owner.Transform;
        var bp3 = bt.Position;
        var bodyPos = new Vector2(bp3.X, bp3.Y);
        float bodyRot = bt.Rotation;
        var scale = ct.LossyScale;
        float maxScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        bool mirrored = scale.X * scale.Y < 0;
        Vector2 ToBody(Vector2 v)
        {
            var w = ct.TransformPoint(new Vector3(v, 0));
            return Transform.Rotate(new Vector2(w.X, w.Y) - bodyPos, -bodyRot);
        }

        /// <summary>
        /// Mass, centre and inertia (about the body's origin) of a collider's outline in body space: where its pieces
        /// overlap the fixtures would weigh the overlap twice, so the body takes its mass from the outline instead.
        /// </summary>
        MassOverride OutlineMass(PolygonCollider2D col)
        {
            double area = 0, cx = 0, cy = 0, inertia = 0;
            var o = col.Offset;
            for (int l = 0; l < col.LoopCount; l++)
            {
                double a = 0, x = 0, y = 0, j = 0;
                int n = col.LoopLength(l);
                for (int i = 0; i < n; i++)
                {
                    var p = ToBody(col.LoopPoint(l, i) + o); var q = ToBody(col.LoopPoint(l, (i + 1) % n) + o);
                    double cross = (double)p.X * q.Y - (double)q.X * p.Y;
                    a += cross;
                    x += (p.X + q.X) * cross;
                    y += (p.Y + q.Y) * cross;
                    j += cross * ((double)p.X * p.X + (double)p.X * q.X + (double)q.X * q.X + (double)p.Y * p.Y + (double)p.Y * q.Y + (double)q.Y * q.Y);
                }
                // A loop counts for its ink whichever way it runs (a mirrored collider reverses them all).
                double sign = a < 0 ? -1 : 1;
                area += sign * a / 2; cx += sign * x / 6; cy += sign * y / 6; inertia += sign * j / 12;
            }
            if (area <= 0) return new MassOverride(0, Vector2.Zero, 0);
            float d = col.Density;
            return new MassOverride((float)(d * area), new Vector2((float)(cx / area), (float)(cy / area)), (float)(d * inertia));
        }

        col.builtLayer = col.GameObject.Layer;
        col.fixtures.EnsureCapacity(shapeBuffer.Count);
        FixtureInfo? info = null;
        foreach (var s in shapeBuffer)
        {
            Fixture f;
            float castRadius;
            if (s.IsCircle)
            {
                float r = s.Radius * maxScale;
                if (r <= 0) continue;
                f = link.Body.CreateFixture(new CircleShape(r, col.Density) { Position = ToA(ToBody(s.Center)) });
                castRadius = r;
            }
            else
            {
                var pts = s.Polygon.Span;
                if (mappedBuffer.Length < 2 * pts.Length) mappedBuffer = new Vector2[2 * pts.Length];
                var mapped = mappedBuffer.AsSpan(0, pts.Length);
                for (int i = 0; i < pts.Length; i++) mapped[mirrored ? pts.Length - 1 - i : i] = ToBody(pts[i]);
                int count = PolygonDecomposer.Clean(mapped, mappedBuffer.AsSpan(pts.Length, pts.Length));
                if (count == 0) continue;
                // The fixture's shape copies the points: one list serves every polygon.
                var verts = vertexBuffer;
                verts.Clear();
                foreach (var v in mappedBuffer.AsSpan(pts.Length, count)) verts.Add(ToA(v));
                float radius = s.Radius > 0 ? s.Radius * maxScale : nkast.Aether.Physics2D.Settings.PolygonRadius;
                castRadius = s.Radius > 0 ? radius : 0;
                f = FixtureFactory.Polygon(link.Body, verts, col.Density, radius);
            }
            f.IsSensor = col.IsTrigger;
            f.Friction = col.Friction;
            f.Restitution = col.Restitution;
            if (info == null || info.CastRadius != castRadius) info = new FixtureInfo(col, castRadius);
            f.Tag = info;
            col.fixtures.Add(f);
        }
        ApplyFilter(col);
        col.outlineMass = col is PolygonCollider2D { PiecesOverlap: true } overlapping ? OutlineMass(overlapping) : null;
        col.attached = link;
        link.Colliders.Add(col);
        if (link.Rigidbody is { } owner)
        {
            owner.ApplyMass();
            if (link.Body.Enabled) link.Body.Awake = true;
        }
        else WakeOverlapping(col);
    }

    /// <summary>Bodies asleep where a static collider appears would never notice it; wake them.</summary>
    void WakeOverlapping(Collider2D col)
    {
        foreach (var f in col.fixtures)
        {
            f.GetAABB(out var box, 0);
            wakeQuery ??= static other =>
            {
                if (other.Body.BodyType == BodyType.Dynamic && !other.Body.Awake) other.Body.Awake = true;
                return true;
            };
            world.QueryAABB(wakeQuery, ref box);
        }
    }

    QueryReportFixtureDelegate? wakeQuery;

    void Detach(Collider2D col)
    {
        col.fixturesEmptyBuilt = false;
        if (col.attached is not { } link) return;
        col.attached = null;
        col.outlineMass = null;
        foreach (var f in col.fixtures) link.Body.Remove(f);
        col.fixtures.Clear();
        link.Colliders.Remove(col);
        PurgePairs(col);
        if (link.Rigidbody == null)
        {
            if (link.Colliders.Count == 0) RemoveLink(link);
        }
        else if (link.Index >= 0)
        {
            link.Rigidbody.ApplyMass();
            if (link.Body.Enabled) link.Body.Awake = true;
        }
    }

    static AVec2 ToA(Vector2 v) => new(v.X, v.Y);
    static Vector2 ToN(AVec2 v) => new(v.X, v.Y);
}
