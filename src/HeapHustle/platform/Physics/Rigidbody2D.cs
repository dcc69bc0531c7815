using System.Numerics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace HeapHustle.Platform;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

/// <summary>
/// A rigid body. Its object's transform follows the body after every step; moving the transform by code
/// teleports the body before the next step. A body that is not <see cref="Simulated"/> hangs still and takes
/// no part in collisions, triggers or casts.
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal BodyLink? link;
    bool simulated = true;
    RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    bool useAutoMass;
    float mass = 1;
    float gravityScale = 1;
    float linearDamping;
    float angularDamping = 0.05f;
    bool continuous;

    PhysicsWorld World => GameObject.Runtime.Physics;

    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            if (link != null) World.RefreshBodyEnabled(this);
        }
    }

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (link == null) return;
            link.Body.BodyType = ToAether(value);
            ApplyMass();
            link.Body.Awake = true;
        }
    }

    /// <summary>Mass from the colliders: area × density, summed.</summary>
    public bool UseAutoMass
    {
        get => useAutoMass;
        set
        {
            if (useAutoMass == value) return;
            useAutoMass = value;
            ApplyMass();
        }
    }

    /// <summary>The body's mass; set it when <see cref="UseAutoMass"/> is off (ignored otherwise).</summary>
    public float Mass
    {
        get
        {
            if (!useAutoMass) return mass;
            if (link == null) return 0;
            World.Flush();
            if (bodyType == RigidbodyType2D.Dynamic) return link.Body.Mass;
            float m = 0;
            foreach (var f in link.Body.FixtureList) m += f.Shape.MassData.Mass;
            return m;
        }
        set
        {
            if (useAutoMass) return;
            mass = MathF.Max(1e-4f, value);
            ApplyMass();
        }
    }

    /// <summary>Linear velocity, units per second.</summary>
    public Vector2 Velocity
    {
        get => link == null ? default : new Vector2(link.Body.LinearVelocity.X, link.Body.LinearVelocity.Y);
        set { if (link != null) link.Body.LinearVelocity = new AVec2(value.X, value.Y); }
    }

    /// <summary>Angular velocity, degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => link == null ? 0 : link.Body.AngularVelocity * (180f / MathF.PI);
        set { if (link != null) link.Body.AngularVelocity = value * (MathF.PI / 180f); }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            if (link != null) { link.Body.IgnoreGravity = value != 1; link.Body.Awake = true; }
        }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = MathF.Max(0, value); if (link != null) link.Body.LinearDamping = linearDamping; }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = MathF.Max(0, value); if (link != null) link.Body.AngularDamping = angularDamping; }
    }

    /// <summary>Sweeps the body against other moving bodies too, so a fast small body does not tunnel.</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; if (link != null) link.Body.IsBullet = value; }
    }

    /// <summary>The engine's sleep state: a body at rest long enough sleeps until something wakes it.</summary>
    public bool IsSleeping => link == null || !link.Body.Awake;
    public bool IsAwake => !IsSleeping;

    public void WakeUp() { if (link != null) link.Body.Awake = true; }
    public void Sleep() { if (link != null) link.Body.Awake = false; }

    /// <summary>World centre of mass.</summary>
    public Vector2 WorldCenterOfMass
    {
        get
        {
            if (link == null) return default;
            World.Flush();
            var c = link.Body.WorldCenter;
            return new Vector2(c.X, c.Y);
        }
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (link == null || !link.Body.Enabled || bodyType != RigidbodyType2D.Dynamic) return;
        var f = new AVec2(force.X, force.Y);
        if (mode == ForceMode2D.Impulse) link.Body.ApplyLinearImpulse(ref f);
        else link.Body.ApplyForce(ref f);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (link == null || !link.Body.Enabled || bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) link.Body.ApplyAngularImpulse(torque);
        else link.Body.ApplyTorque(torque);
    }

    /// <summary>Sets up a fresh engine body with this component's settings.</summary>
    internal void Configure()
    {
        var b = link!.Body;
        b.BodyType = ToAether(bodyType);
        b.LinearDamping = linearDamping;
        b.AngularDamping = angularDamping;
        b.IgnoreGravity = gravityScale != 1;
        b.IsBullet = continuous;
        b.SleepingAllowed = true;
    }

    /// <summary>Mass from the fixtures, or the set mass with the fixtures' inertia scaled to match.</summary>
    internal void ApplyMass()
    {
        if (link == null) return;
        var b = link.Body;
        if (b.BodyType != ABodyType.Dynamic) return;
        b.ResetMassData();
        ApplyOutlineMass(b);
        if (useAutoMass) return;
        float autoMass = b.Mass, autoInertia = b.Inertia;
        bool hasArea = false;
        foreach (var f in b.FixtureList) if (f.Shape.Density > 0) { hasArea = true; break; }
        b.Mass = mass;
        if (hasArea && autoMass > 0) b.Inertia = autoInertia * (mass / autoMass);
    }

    /// <summary>Colliders whose pieces overlap weigh their outline, not their fixtures: the sums are made again.</summary>
    void ApplyOutlineMass(nkast.Aether.Physics2D.Dynamics.Body b)
    {
        bool any = false;
        foreach (var col in link!.Colliders) if (col.outlineMass != null) { any = true; break; }
        if (!any) return;
        float mass = 0, inertia = 0;
        var moment = Vector2.Zero;
        foreach (var col in link.Colliders)
        {
            if (col.outlineMass is { } m)
            {
                mass += m.Mass; moment += m.Center * m.Mass; inertia += m.Inertia;
                continue;
            }
            foreach (var f in col.fixtures)
            {
                var data = f.Shape.MassData;
                mass += data.Mass; moment += new Vector2(data.Centroid.X, data.Centroid.Y) * data.Mass; inertia += data.Inertia;
            }
        }
        if (mass <= 0 || b.FixedRotation) return;
        var center = moment / mass;
        b.Mass = mass;
        b.LocalCenter = new AVec2(center.X, center.Y);
        // The engine keeps inertia about the body's origin; the outline's is about the origin too.
        if (inertia > mass * center.LengthSquared()) b.Inertia = inertia;
    }

    static ABodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => ABodyType.Kinematic,
        RigidbodyType2D.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };
}
