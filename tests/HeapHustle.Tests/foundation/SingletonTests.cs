/*
 * Checks the life of a Singleton through a small Catalogue subclass: creation on first access,
 * removal of a second copy, and replacement after destruction. The constructor resets the static
 * instance before each test, since it would otherwise outlive the test that made it.
 */
using HeapHustle.Foundation;
using HeapHustle.Platform;
using HeapHustle.Tests.Platform.Core;

namespace HeapHustle.Tests.Foundation;

public class SingletonTests : EngineTest
{
    sealed class Catalogue : Singleton<Catalogue>
    {
        protected internal override void Awake() => KeepOnlyInstance();
    }

    public SingletonTests() => Catalogue.ResetForTests();

    [Fact]
    public void First_access_creates_one_persistent_object_named_after_the_type()
    {
        var a = Catalogue.Instance;
        var b = Catalogue.Instance;
        Assert.Same(a, b);
        Assert.Equal("Catalogue", a.GameObject.Name);
        Assert.True(a.GameObject.IsPersistent);
        Assert.Single(Runtime.FindObjectsOfType<Catalogue>());
    }

    [Fact]
    public void A_placed_copy_in_a_reloaded_scene_destroys_itself_and_the_first_keeps_running()
    {
        var first = Catalogue.Instance;
        Runtime.UnloadScene();
        // Awake has already run when AddComponent returns, so the copy is gone by the next line,
        // with no frame in between.
        var placed = new GameObject("placed").AddComponent<Catalogue>();
        Assert.False(placed.GameObject.IsAlive);
        Assert.True(first.GameObject.IsAlive);
        Assert.Same(first, Catalogue.Instance);
    }

    [Fact]
    public void A_destroyed_instance_is_replaced_on_next_access()
    {
        var first = Catalogue.Instance;
        // The static reference still points at the destroyed object here, so Instance must check
        // more than null.
        GameObject.Destroy(first.GameObject);
        var second = Catalogue.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.GameObject.IsAlive);
    }
}
