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

    /// <summary>
    /// The next draw first runs a pass that draws nothing and only finds out which art and labels the frame needs;
    /// those are rasterised on workers at once, and the frame itself then draws from what they made. Set for the
    /// window's first frame, which would otherwise rasterise the whole scene one picture after another.
    /// </summary>
    public bool GatherNextDraw { get; set; }

    public void Draw(Runtime runtime)
    {
        if (GatherNextDraw)
        {
            GatherNextDraw = false;
            if (Backend is IGatheringBackend gathering) Gather(runtime, gathering);
        }
        DrawPass(runtime);
    }

    void Gather(Runtime runtime, IGatheringBackend gathering)
    {
        StartupTrace.Mark("gathering the frame's art and labels");
        var text = uiPainter?.Text;
        gathering.BeginGathering();
        text?.DeferRasters();
        try { DrawPass(runtime); }
        finally
        {
            long began = StartupTrace.Begin();
            int labels = text?.RasterDeferred() ?? 0;
            StartupTrace.End($"waited for {labels} labels", began);
            began = StartupTrace.Begin();
            int art = gathering.EndGathering();
            StartupTrace.End($"waited for {art} pictures", began);
            StartupTrace.Mark("gathered");
        }
    }

    void DrawPass(Runtime runtime)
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
