using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.UI.Report;

/// <summary>
/// Walks what the renderer would draw (active root canvases, visible groups, masks) and checks each text and
/// control: a text must fit its own box, must not run into a neighbouring text or control, and neither may be cut
/// by the screen's edge.
/// </summary>
public static class UiReportCollector
{
    /// <summary>Text nearer than this to the screen's edge counts as touching it.</summary>
    const float EdgeMargin = 2;
    /// <summary>Overlaps thinner than this (anti-aliasing, outlines) are not faults.</summary>
    const float OverlapSlack = 2;

    sealed class Node
    {
        public required string Path;
        public required UiRectF Box;          // the element's rectangle on the screen
        public UiRectF Ink;                   // what is drawn: the text block, or the box
        public UiRectF? Clip;                 // the masks' intersection, screen pixels
        public Node? Parent;
        public float? FontPx;
        public string? Text;
        public bool IsText, IsControl, IsWindow, IsArt;
        public readonly List<string> Faults = new();
    }

    public static List<UiReportElement> Collect(string screen, UiSystem ui, Vector2 screenSize, TextEngine? engine = null)
    {
        engine ??= TextEngine.Shared;
        var nodes = new List<Node>();
        var canvases = ui.SortedCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            canvas.RootLayout(out var m, out var r);
            Walk(canvas.GameObject, m, r, canvas.GameObject.Name, null, null, 1, nodes, engine);
        }
        Check(nodes, screenSize);
        return nodes.Where(n => n.IsText || n.IsControl)
            .Select(n => new UiReportElement(screen, n.Path, n.Box, n.FontPx, n.Text, n.Faults.ToArray())).ToList();
    }

    static void Walk(GameObject obj, in Matrix3x2 toScreen, in UiRectF rect, string path, Node? parent, UiRectF? clip, float alpha,
        List<Node> nodes, TextEngine engine)
    {
        UiTree.Scan(obj, out _, out var group, out var mask);
        if (group != null) alpha *= group.Alpha;
        if (alpha <= 0.01f) return;
        var ctx = new UiDrawContext(toScreen, rect);
        var box = ctx.ScreenRect;
        if (clip is { } c0 && box.Intersect(c0) is { Width: <= 0 } or { Height: <= 0 } && box.Width > 0 && box.Height > 0) return;
        var node = new Node { Path = path, Box = box, Ink = box, Clip = clip, Parent = parent };
        foreach (var comp in obj.Components)
        {
            if (comp.IsDestroyed || !comp.Enabled) continue;
            if (comp is UiText t && !string.IsNullOrWhiteSpace(t.Text) && t.DrawColor.A * alpha > 0.02f)
            {
                float px = MathF.Max(0.01f, ctx.PixelScale);
                var size = new Vector2(rect.Width * px, rect.Height * px);
                var style = BackendUiPainter.ToEngineStyle(t.Style, t.DrawColor, px, size);
                var layout = engine.Layout(t.Text, style, size);
                node.IsText = true;
                node.Text = layout.PlainText;
                node.FontPx = MathF.Round(layout.Runs.Select(r => r.FontSize).DefaultIfEmpty(layout.FontSize).Max() * 10) / 10;
                node.Ink = new UiRectF(box.X + layout.Origin.X, box.Y + layout.Origin.Y, layout.Size.X, layout.Size.Y);
                if (!layout.Fits) node.Faults.Add($"text outside its box ({layout.Size.X:0}x{layout.Size.Y:0} in {size.X:0}x{size.Y:0})");
                if (layout.CutsWord) node.Faults.Add("a word cut across two lines");
            }
            else if (comp is UiSelectable s && s.Interactable) node.IsControl = true;
            else if (comp is UIController) node.IsWindow = true;
            else if (comp is UiReportArt) node.IsArt = true;
        }
        nodes.Add(node);

        var children = obj.Transform.Children;
        var childClip = mask ? (clip is { } cc ? cc.Intersect(box) : box) : clip;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy) continue;
            UiTree.Scan(child, out var childRect, out _, out _);
            UiTree.Place(childRect, toScreen, rect, out var cm, out var cr);
            Walk(child, cm, cr, path + "/" + child.Name, node, childClip, alpha, nodes, engine);
        }
    }

    static void Check(List<Node> nodes, Vector2 screen)
    {
        var bySibling = nodes.Where(n => n.Parent != null).GroupBy(n => n.Parent!);
        foreach (var n in nodes)
        {
            if (!n.IsText && !n.IsControl) continue;
            var shown = n.Clip is { } c ? n.Ink.Intersect(c) : n.Ink;
            if (shown.Width <= 0 || shown.Height <= 0) continue;
            bool fullScreen = n.Box.Width >= screen.X - 1 && n.Box.Height >= screen.Y - 1;
            float margin = n.IsText ? EdgeMargin : 0;
            if (!fullScreen && (shown.X < margin - 0.5f || shown.Y < margin - 0.5f
                || shown.XMax > screen.X - margin + 0.5f || shown.YMax > screen.Y - margin + 0.5f))
                n.Faults.Add($"clipped by the screen's edge at {shown}");
        }

        // A text against everything drawn beside it: the texts and controls in its siblings' subtrees.
        var children = nodes.Where(n => n.Parent != null).ToLookup(n => n.Parent!);
        // A window (a screen or dialog of its own) is drawn over its siblings on purpose, and so is what is inside it.
        IEnumerable<Node> Subtree(Node root)
        {
            if (root.IsWindow) yield break;
            yield return root;
            foreach (var c in children[root])
                foreach (var d in Subtree(c)) yield return d;
        }
        static UiRectF Shown(Node n, UiRectF r) => n.Clip is { } c ? r.Intersect(c) : r;
        foreach (var group in bySibling)
        {
            if (group.Key.IsArt) continue;
            var siblings = group.ToList();
            for (int i = 0; i < siblings.Count; i++)
            {
                var mine = Subtree(siblings[i]).Where(x => x.IsText).ToList();
                if (mine.Count == 0) continue;
                for (int j = 0; j < siblings.Count; j++)
                {
                    if (i == j) continue;
                    foreach (var other in Subtree(siblings[j]))
                    {
                        if (!other.IsText && !other.IsControl) continue;
                        if (other.IsControl && other.Box.Width * other.Box.Height > 0.6f * screen.X * screen.Y) continue;
                        var otherInk = Shown(other, other.IsText ? other.Ink : other.Box);
                        foreach (var t in mine)
                        {
                            var hit = Shown(t, t.Ink).Intersect(otherInk);
                            // A line's box is taller than its letters (room for accents above, descenders below):
                            // a quarter of an em of it touching a neighbour is not a visible overlap.
                            float em = MathF.Min(t.FontPx ?? 0, other.IsText ? other.FontPx ?? 0 : float.MaxValue);
                            if (hit.Width > OverlapSlack && hit.Height > MathF.Max(OverlapSlack, 0.25f * em))
                                t.Faults.Add($"overlaps {other.Path} by {hit.Width:0}x{hit.Height:0}");
                        }
                    }
                }
            }
        }
    }
}
