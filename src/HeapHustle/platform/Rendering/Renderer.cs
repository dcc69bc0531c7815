namespace HeapHustle.Platform;

/// <summary>
/// Base of everything the scene renderer draws. Each frame the active, visible renderers are drawn back to
/// front by (sorting layer, sorting order, creation).
/// </summary>
public abstract class Renderer : Component
{
    public int SortingLayer = SortingLayers.Default;
    public int SortingOrder;
    /// <summary>Hidden renderers keep their state but are not drawn.</summary>
    public bool Visible = true;

    internal int CreationOrder => order;

    /// <summary>Emits this renderer's triangles; called only for active, visible renderers.</summary>
    protected internal abstract void Render(RenderContext context);
}
