using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace HeapHustle.Platform;

/// <summary>
/// Base of the 2D colliders. A collider attaches to the nearest <see cref="Rigidbody2D"/> on its object or
/// an ancestor (compound bodies); without one it is static where its object stands. The shape is built in
/// the object's lossy scale at the time it is (re)built.
/// </summary>
public abstract class Collider2D : Component
{
    bool isTrigger;
    float density = 1, friction = 0.4f, restitution;
    Vector2 offset;

    /// <summary>A trigger area: reports enter and stay, pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; MarkDirty(); } }
    }

    /// <summary>Mass per square unit, used when the body's mass comes from its colliders.</summary>
    public float Density
    {
        get => density;
        set { if (density != value) { density = MathF.Max(0, value); MarkDirty(); } }
    }

    public float Friction
    {
        get => friction;
        set
        {
            friction = MathF.Max(0, value);
            foreach (var f in fixtures) f.Friction = friction;
        }
    }

    /// <summary>Bounciness, 0 … 1.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            restitution = Math.Clamp(value, 0, 1);
            foreach (var f in fixtures) f.Restitution = restitution;
        }
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset != value) { offset = value; MarkDirty(); } }
    }

    /// <summary>The rigid body this collider moves with, or none for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => attached != null ? attached.Rigidbody : PhysicsWorld.FindRigidbody(GameObject);

    /// <summary>Convex pieces of the shape in the object's local space (offset applied).</summary>
    internal abstract void GetShapes(List<ColliderShape> into);

    /// <summary>The shape changed: it is rebuilt before the next step or query.</summary>
    protected void MarkDirty()
    {
        if (GameObject != null && !IsDestroyed) GameObject.Runtime.Physics.MarkDirty(this);
    }

    // Physics-world state, owned by PhysicsWorld.
    internal BodyLink? attached;
    internal readonly List<Fixture> fixtures = new();
    internal int physicsId;
    internal int builtLayer;
    internal bool dirty, registered;
    /// <summary>Built while it had no shape and no rigid body: nothing in the world, but up to date.</summary>
    internal bool fixturesEmptyBuilt;
    /// <summary>Set while attached when the body takes this collider's mass from its outline rather than its fixtures.</summary>
    internal MassOverride? outlineMass;
}

/// <summary>A collider's share of its body's mass: mass, centre of mass and inertia about the body's origin, in body space.</summary>
internal readonly record struct MassOverride(float Mass, Vector2 Center, float Inertia);

/// <summary>One convex piece of a collider: a circle, or a convex polygon of at most 8 points (counter-clockwise).</summary>
internal readonly record struct ColliderShape(Vector2 Center, float Radius, ReadOnlyMemory<Vector2> Polygon, bool IsCircle)
{
    public static ColliderShape Circle(Vector2 center, float radius) => new(center, radius, default, true);
    /// <summary>A polygon (its own array, or a stretch of one shared by several); <paramref name="edgeRadius"/> rounds its corners.</summary>
    public static ColliderShape Convex(ReadOnlyMemory<Vector2> points, float edgeRadius = 0) => new(default, edgeRadius, points, false);
}

/// <summary>
/// One contact reported to <see cref="Component.OnContactBegin"/>, seen from the receiver:
/// <see cref="Collider"/> is its own collider, <see cref="OtherCollider"/> the one it touched.
/// </summary>
/// <param name="Point">World point of the contact (the middle of the contact points).</param>
/// <param name="Normal">Unit normal pointing from the other collider towards the receiver's.</param>
/// <param name="RelativeVelocity">The other body's velocity minus the receiver's, as they met.</param>
public readonly record struct Contact2D(Collider2D Collider, Collider2D OtherCollider, Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity)
{
    public Contact2D(Collider2D collider, Collider2D otherCollider) : this(collider, otherCollider, default, default, default) { }

    public GameObject GameObject => OtherCollider.GameObject;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
}
