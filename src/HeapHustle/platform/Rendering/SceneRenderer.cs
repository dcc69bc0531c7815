namespace HeapHustle.Platform;

/// <summary>
/// The draw pass: each frame it gathers the active, visible renderers, orders them by (sorting layer,
/// sorting order, creation) and has each draw through the back end. Allocation-free once warmed up.
/// </summary>
public sealed class SceneRenderer
{
    readonly List<Renderer> drawList = new();
    readonly RenderContext context;

    public IRenderBackend Backend { get; }
    public RenderContext Context => context;
    /// <summary>Renderers drawn in the last frame, back to front.</summary>
    public IReadOnlyList<Renderer> LastDrawn => drawList;

    readonly BackendUiPainter? uiPainter;

    public SceneRenderer(IRenderBackend backend)
    {
        Backend = backend;
        context = new RenderContext(backend);
        // Nobody looks at a headless frame, so its interface is neither laid out in pixels nor rasterised.
        if (backend.DrawsPixels) uiPainter = new BackendUiPainter(backend);
    }

    /// <summary>Hooks this pass into <paramref name="runtime"/>'s frame.</summary>
    public void Attach(Runtime runtime) => runtime.Draw = Draw;

    public void Draw(Runtime runtime)
    {
        var camera = Camera.Main;
        var screen = runtime.ScreenSize;
        Collect(runtime);
        Backend.BeginFrame(screen, camera?.Background ?? Color.Black);
        try
        {
            context.Begin(camera, screen);
            foreach (var r in drawList)
            {
                try { r.Render(context); }
                catch (Exception e) { Log.Exception(e, $"{r.GetType().Name}.Render on \"{r.GameObject.Name}\""); }
            }
            if (uiPainter != null)
            {
                try { UiRenderer.Draw(UiSystem.For(runtime), uiPainter); }
                catch (Exception e) { Log.Exception(e, "drawing the interface"); }
            }
        }
        finally { Backend.EndFrame(); }
    }

    /// <summary>Fills the draw list in drawing order.</summary>
    internal void Collect(Runtime runtime)
    {
        drawList.Clear();
        var all = runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Renderer r && r.Visible && r.IsActiveAndEnabled) drawList.Add(r);
        drawList.Sort(DrawOrder); // a cached delegate: sorting allocates nothing
    }

    static readonly Comparison<Renderer> DrawOrder = static (a, b) =>
    {
        int c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.CreationOrder.CompareTo(b.CreationOrder);
    };
}
