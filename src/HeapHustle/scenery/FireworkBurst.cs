using HeapHustle.Platform;

namespace HeapHustle.Scenery;

/// <summary>One firework burst: its particle systems play once, then the burst removes itself.</summary>
public sealed class FireworkBurst : Component
{
    public List<ParticleSystem> systems = new();
    bool begun;

    protected internal override void Start()
    {
        foreach (var p in systems) p.Play();
    }

    protected internal override void Update()
    {
        // The systems emit on their first update; wait for that before checking whether they are done.
        if (!begun) { begun = true; return; }
        foreach (var p in systems) if (p.IsAlive) return;
        GameObject.Destroy(GameObject);
    }
}
