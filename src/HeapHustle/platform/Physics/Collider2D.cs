namespace HeapHustle.Platform;

/// <summary>Base of the 2D colliders.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger;
}

/// <summary>One contact reported to <see cref="Component.OnContactBegin"/>.</summary>
public readonly record struct Contact2D(Collider2D Collider, Collider2D OtherCollider)
{
    public GameObject GameObject => OtherCollider.GameObject;
}
