namespace HeapHustle.Platform;

/// <summary>The 2D physics world of a runtime. (Being filled in: bodies, colliders, callbacks, casts.)</summary>
public sealed partial class PhysicsWorld
{
    readonly Runtime runtime;
    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    internal void OnComponentAdded(Component c) { }
    internal void OnComponentDestroyed(Component c) { }
    internal void OnActiveChanged(GameObject obj, bool active) { }
    internal void SyncFromTransform(GameObject obj) { }
    internal void Step(float dt) { }
}
