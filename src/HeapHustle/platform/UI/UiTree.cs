using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>Per-node lookups shared by drawing and hit testing; plain loops so a walk allocates nothing.</summary>
internal static class UiTree
{
    public static void Scan(GameObject obj, out UiRect? rect, out UiGroup? group, out bool mask)
    {
        rect = null; group = null; mask = false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case UiRect r: rect = r; break;
                case UiGroup g: if (g.Enabled) group = g; break;
                case UiMask m: if (m.Enabled) mask = true; break;
            }
        }
    }

    /// <summary>Places a child inside its parent's layout.</summary>
    public static void Place(UiRect? rect, in Matrix3x2 parentToScreen, in UiRectF parentRect, out Matrix3x2 toScreen, out UiRectF own)
    {
        if (rect == null) { toScreen = parentToScreen; own = parentRect; return; }
        rect.Layout(parentRect, out var local, out own);
        toScreen = local * parentToScreen;
    }

    /// <summary>The nearest component of type <typeparamref name="T"/> that is active and enabled, from the object up.</summary>
    public static T? FindUp<T>(GameObject? obj) where T : class
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T found && comps[i].IsActiveAndEnabled) return found;
        }
        return null;
    }
}

/// <summary>
/// Draws every active root canvas in sorting order, and inside each the active objects in hierarchy order
/// (parents before children, siblings in order), applying group alpha and mask clipping.
/// </summary>
public static class UiRenderer
{
    /// <summary>Draws the current runtime's UI.</summary>
    public static void Draw(IUiPainter painter)
    {
        if (UiSystem.Current is { } ui) Draw(ui, painter);
    }

    public static void Draw(UiSystem ui, IUiPainter painter)
    {
        var canvases = ui.SortedCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            canvas.RootLayout(out var m, out var r);
            DrawNode(canvas.GameObject, m, r, painter);
        }
        ui.Focus.Draw(painter);
    }

    static void DrawNode(GameObject obj, in Matrix3x2 toScreen, in UiRectF rect, IUiPainter painter)
    {
        UiTree.Scan(obj, out _, out var group, out var mask);
        if (group != null)
        {
            if (group.Alpha <= 0) return;
            painter.PushAlpha(group.Alpha);
        }
        var ctx = new UiDrawContext(toScreen, rect);
        var comps = obj.Components;
        if (group?.Covered?.Invoke() == true)
        {
            // Filling pixels that the window in front fills again is most of what such a frame costs a software rasteriser.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiPanel { Shadow: { } shadow } p && p.Enabled && !p.IsDestroyed) painter.DrawShadow(ctx, p.CornerRadius, shadow);
            painter.PopAlpha();
            return;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiGraphic g && g.Enabled && !g.IsDestroyed) g.Draw(painter, ctx);

        var children = obj.Transform.Children;
        if (children.Count > 0)
        {
            if (mask) painter.PushClip(rect.Transform(toScreen));
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i].GameObject;
                if (!child.ActiveInHierarchy) continue;
                UiTree.Scan(child, out var childRect, out _, out _);
                UiTree.Place(childRect, toScreen, rect, out var cm, out var cr);
                DrawNode(child, cm, cr, painter);
            }
            if (mask) painter.PopClip();
        }
        if (group != null) painter.PopAlpha();
    }
}
