using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Physics;

/// <summary>A fresh runtime with helpers to build bodies and run frames; shuts the runtime down at the end.</summary>
public sealed class PhysicsScene : IDisposable
{
    public readonly Runtime Runtime = new();
    public PhysicsWorld World => Runtime.Physics;

    /// <summary>Frames of 1/60 s, as the headless host runs them.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(1 / 60f, InputSample.None);
    }

    /// <summary>Frames of exactly one physics step each.</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(TimeState.FixedDeltaTime, InputSample.None);
    }

    public static GameObject Object(string name, Vector2 position, float rotation = 0, Transform? parent = null)
    {
        var o = new GameObject(name, parent);
        o.Transform.Position = new Vector3(position, 0);
        o.Transform.Rotation = rotation;
        return o;
    }

    /// <summary>A static box (no rigid body) whose top edge is at y = 0.5.</summary>
    public static BoxCollider2D Ground(float width = 20, float y = 0)
    {
        var box = Object("ground", new Vector2(0, y)).AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, 1);
        return box;
    }

    public static Rigidbody2D Box(string name, Vector2 position, Vector2 size, float rotation = 0)
    {
        var o = Object(name, position, rotation);
        var rb = o.AddComponent<Rigidbody2D>();
        o.AddComponent<BoxCollider2D>().Size = size;
        return rb;
    }

    public static Rigidbody2D Ball(string name, Vector2 position, float radius)
    {
        var o = Object(name, position);
        var rb = o.AddComponent<Rigidbody2D>();
        o.AddComponent<CircleCollider2D>().Radius = radius;
        return rb;
    }

    public static Vector2 Pos(Component c) => Pos(c.GameObject);
    public static Vector2 Pos(GameObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    public void Dispose() => Runtime.Shutdown();
}

/// <summary>Writes down every physics callback its object receives, in order.</summary>
public sealed class Recorder : Component
{
    public readonly List<(string Kind, Collider2D Other)> Events = new();
    public readonly List<Contact2D> Contacts = new();
    public Action<Recorder, string, Collider2D>? Then;

    public int Count(string kind) => Events.Count(e => e.Kind == kind);

    protected internal override void OnContactBegin(Contact2D contact)
    {
        Contacts.Add(contact);
        Events.Add(("contact", contact.OtherCollider));
        Then?.Invoke(this, "contact", contact.OtherCollider);
    }

    protected internal override void OnTriggerEnter(Collider2D other)
    {
        Events.Add(("enter", other));
        Then?.Invoke(this, "enter", other);
    }

    protected internal override void OnTriggerStay(Collider2D other)
    {
        Events.Add(("stay", other));
        Then?.Invoke(this, "stay", other);
    }
}
