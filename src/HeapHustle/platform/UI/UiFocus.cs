using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// Keyboard focus over the controls on screen: Tab and Shift+Tab go through them in reading order, the arrows
/// go to the nearest one in that direction, Enter or Space presses the focused one. Only controls a tap could
/// reach are candidates, so an open window (its blocker covers the rest) keeps the focus to itself; a control
/// in a scroll view counts while the view itself is reachable, and the view scrolls to show it. The ring is
/// drawn only after the keyboard was used, and hides again when the mouse or a finger presses.
/// </summary>
public sealed class UiFocus
{
    /// <summary>The ring: a bright gold line with a dark edge, so it shows on the sky, the sea and the teal panels alike.</summary>
    public static readonly Color RingColor = Color.Html("#FFD447"), RingEdgeColor = new(0.03f, 0.16f, 0.2f, 0.95f);
    /// <summary>Screen pixels between a control's edge and its ring, and the ring's width, at a 1080-pixel-wide screen.</summary>
    public const float RingGap = 10, RingWidth = 11;

    readonly UiSystem ui;
    readonly List<UiSelectable> candidates = new();
    readonly UiPointerEvent click = new();
    UiSelectable? focused;
    bool keyboard;

    internal UiFocus(UiSystem ui) => this.ui = ui;

    public UiSelectable? Focused => focused is { IsDestroyed: false } f && f.IsActiveAndEnabled ? f : null;
    /// <summary>The ring is shown (the keyboard has been used since the last press of the mouse or a finger).</summary>
    public bool Visible => keyboard && Focused != null;

    /// <summary>Moves the focus to a control (scrolling it into view) and shows the ring.</summary>
    public void Focus(UiSelectable? control)
    {
        focused = control;
        keyboard = true;
        if (control != null) ScrollIntoView(control);
    }

    internal void Route()
    {
        var input = ui.Runtime.Input;
        if (input.TouchCount > 0 && input.Phase == TouchPhase.Began) keyboard = false;
        var keys = input.Keys & (InputKeys.Navigation | InputKeys.Enter | InputKeys.Space);
        // The focused control went away or is covered by a window that opened: the window takes the focus
        // (none while a screen changes; the next one to appear takes it).
        if (keyboard && (Focused is not { } f || !Reachable(f))) focused = First();
        if (keys == InputKeys.None) return;

        if ((keys & InputKeys.Navigation) != 0)
        {
            input.ConsumeKeys(InputKeys.Navigation);
            var current = Focused;
            // The first key after the mouse shows the ring where it was, without moving it.
            if (!Visible || current == null) { Focus(current != null && Reachable(current) ? current : First()); return; }
            var next = (keys & InputKeys.Tab) != 0 ? Step(current, +1)
                : (keys & InputKeys.ShiftTab) != 0 ? Step(current, -1)
                : Nearest(current, Direction(keys));
            if (next != null) Focus(next);
            return;
        }
        // Enter or Space: presses the focused control; with no ring yet, shows it first.
        if (Visible && Focused is { } target && target.IsInteractable())
        {
            input.ConsumeKeys(InputKeys.Enter | InputKeys.Space);
            var r = target.GetComponent<UiRect>()?.ScreenRect ?? default;
            click.Position = click.PressPosition = r.Center;
            click.Hit = target;
            target.OnPointerClick(click);
        }
        else if ((keys & InputKeys.Enter) != 0 && First() is { } first)
        {
            input.ConsumeKeys(InputKeys.Enter | InputKeys.Space);
            Focus(first);
        }
    }

    static Vector2 Direction(InputKeys keys) =>
        (keys & InputKeys.Left) != 0 ? new(-1, 0)
        : (keys & InputKeys.Right) != 0 ? new(1, 0)
        : (keys & InputKeys.Up) != 0 ? new(0, -1)
        : new(0, 1);

    /// <summary>Every control that can take the focus now, in reading order (rows top to bottom, then left to right).</summary>
    public IReadOnlyList<UiSelectable> Candidates()
    {
        candidates.Clear();
        foreach (var s in ui.Runtime.FindObjectsOfType<UiSelectable>())
            if (s.IsInteractable() && s.GetComponent<UiRect>() != null && Reachable(s)) candidates.Add(s);
        candidates.Sort((a, b) =>
        {
            Vector2 ca = Centre(a), cb = Centre(b);
            // Controls whose centres are within a few pixels of each other's height share a row.
            if (MathF.Abs(ca.Y - cb.Y) > 8) return ca.Y.CompareTo(cb.Y);
            return ca.X.CompareTo(cb.X);
        });
        return candidates;
    }

    UiSelectable? First()
    {
        var list = Candidates();
        return list.Count > 0 ? list[0] : null;
    }

    UiSelectable? Step(UiSelectable from, int by)
    {
        var list = Candidates();
        if (list.Count == 0) return null;
        int i = -1;
        for (int k = 0; k < list.Count; k++) if (list[k] == from) { i = k; break; }
        if (i < 0) return list[0];
        return list[((i + by) % list.Count + list.Count) % list.Count];
    }

    UiSelectable? Nearest(UiSelectable from, Vector2 dir)
    {
        var origin = Centre(from);
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in Candidates())
        {
            if (c == from) continue;
            var d = Centre(c) - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Straight ahead wins over a diagonal neighbour that is a little closer.
            float score = along + across * 2;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    static Vector2 Centre(UiSelectable s) => s.GetComponent<UiRect>()!.ScreenRect.Center;

    /// <summary>A tap on the control's centre would reach it; inside a scroll view, a tap on the view would.</summary>
    bool Reachable(UiSelectable s)
    {
        if (!s.IsActiveAndEnabled || s.GetComponent<UiRect>() is not { } rect) return false;
        var scroll = UiTree.FindUp<UiScrollView>(s.Transform.Parent?.GameObject);
        if (ViewOf(scroll) is { } view)
        {
            var hit = ui.Input.Raycast(view.ScreenRect.Center);
            return hit != null && IsInside(hit.GameObject, scroll!.GameObject);
        }
        var at = ui.Input.Raycast(rect.ScreenRect.Center);
        return at != null && UiTree.FindUp<UiSelectable>(at.GameObject) == s;
    }

    static UiRect? ViewOf(UiScrollView? s) => s == null ? null : s.Viewport ?? s.GetComponent<UiRect>();

    static bool IsInside(GameObject obj, GameObject ancestor)
    {
        for (var t = obj.Transform; t != null; t = t.Parent) if (t.GameObject == ancestor) return true;
        return false;
    }

    void ScrollIntoView(UiSelectable s)
    {
        var scroll = UiTree.FindUp<UiScrollView>(s.Transform.Parent?.GameObject);
        if (scroll?.Content is not { } content || ViewOf(scroll) is not { } view) return;
        var r = s.GetComponent<UiRect>()!.ScreenRect;
        var v = view.ScreenRect;
        UiRect.Resolve(content.GameObject, out var m, out _);
        float unitsPerPixel = 1 / MathF.Max(0.0001f, MathF.Abs(m.M11));
        // Screen y grows downwards, the UI's upwards.
        Vector2 move = Vector2.Zero;
        if (scroll.Vertical)
        {
            if (r.YMax > v.YMax) move.Y = r.YMax - v.YMax;
            else if (r.Y < v.Y) move.Y = r.Y - v.Y;
        }
        if (scroll.Horizontal)
        {
            if (r.XMax > v.XMax) move.X = -(r.XMax - v.XMax);
            else if (r.X < v.X) move.X = v.X - r.X;
        }
        if (move == Vector2.Zero) return;
        scroll.StopMovement();
        content.AnchoredPosition += move * unitsPerPixel;
    }

    /// <summary>Draws the ring round the focused control, over everything else.</summary>
    internal void Draw(IUiPainter painter)
    {
        if (!Visible || Focused is not { } f || f.GetComponent<UiRect>() is not { } rect) return;
        var r = rect.ScreenRect;
        var view = ViewOf(UiTree.FindUp<UiScrollView>(f.Transform.Parent?.GameObject));
        float k = MathF.Max(0.25f, ui.ScreenSize.X / 1080f);
        float gap = RingGap * k, width = MathF.Max(2, RingWidth * k), edge = MathF.Max(1, 2 * k);
        var ring = new UiRectF(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
        // The control's own corners, widened by the gap; a plain rectangle gets small rounded corners.
        float pxPerUnit = rect.Rect.Width > 0 ? r.Width / rect.Rect.Width : 1;
        float radius = (f.GetComponent<UiPanel>() is { } panel ? panel.CornerRadius * pxPerUnit : 12 * k) + gap;
        radius = MathF.Min(radius, MathF.Min(ring.Width, ring.Height) * 0.5f);
        if (view != null) painter.PushClip(view.ScreenRect);
        // A dark band under a white one, so the ring shows on light and dark controls alike.
        var outer = new UiRectF(ring.X - edge, ring.Y - edge, ring.Width + 2 * edge, ring.Height + 2 * edge);
        painter.DrawRing(new UiDrawContext(Matrix3x2.Identity, outer), radius + edge, width + 2 * edge, RingEdgeColor);
        painter.DrawRing(new UiDrawContext(Matrix3x2.Identity, ring), radius, width, RingColor);
        if (view != null) painter.PopClip();
    }
}
