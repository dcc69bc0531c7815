using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// Position, rotation (degrees about the view axis) and scale of a scene object, relative to its parent.
/// World values are derived on demand; hierarchies are shallow, so no caching is needed.
/// </summary>
public sealed class Transform
{
    public GameObject GameObject { get; }
    Transform? parent;
    internal readonly List<Transform> children = new();

    public Vector3 LocalPosition;
    /// <summary>Rotation in degrees about the view (z) axis, counter-clockwise.</summary>
    public float LocalRotation;
    public Vector3 LocalScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Re-parents this transform; with <paramref name="keepWorld"/> the world placement stays where it is.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own ancestor");
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        if (keepWorld) { Position = pos; Rotation = rot; SetLossyScale(scale); }
        GameObject.OnParentChanged();
    }

    public Vector3 Position
    {
        get => parent == null ? LocalPosition : parent.TransformPoint(LocalPosition);
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => parent == null ? LocalRotation : parent.Rotation + LocalRotation;
        set => LocalRotation = parent == null ? value : value - parent.Rotation;
    }

    public Vector3 LossyScale => parent == null ? LocalScale : parent.LossyScale * LocalScale;

    void SetLossyScale(Vector3 world)
    {
        if (parent == null) { LocalScale = world; return; }
        var ps = parent.LossyScale;
        LocalScale = new Vector3(Div(world.X, ps.X), Div(world.Y, ps.Y), Div(world.Z, ps.Z));
        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var s = LocalScale;
        var v = new Vector2(local.X * s.X, local.Y * s.Y);
        var r = Rotate(v, LocalRotation);
        var p = new Vector3(r.X + LocalPosition.X, r.Y + LocalPosition.Y, local.Z * s.Z + LocalPosition.Z);
        return parent == null ? p : parent.TransformPoint(p);
    }

    /// <summary>World point to local.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent == null ? world : parent.InverseTransformPoint(world);
        var d = new Vector2(p.X - LocalPosition.X, p.Y - LocalPosition.Y);
        var r = Rotate(d, -LocalRotation);
        var s = LocalScale;
        return new Vector3(s.X == 0 ? 0 : r.X / s.X, s.Y == 0 ? 0 : r.Y / s.Y, s.Z == 0 ? 0 : (p.Z - LocalPosition.Z) / s.Z);
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        var rad = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rad);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
