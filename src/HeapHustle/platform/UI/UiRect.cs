using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// A layout rectangle relative to the parent's rectangle, in canvas units with y up. The anchors pick a point or
/// an area of the parent (0 … 1 of its size); the size is that area plus <see cref="SizeDelta"/>; the pivot sits
/// at the anchor reference point plus <see cref="AnchoredPosition"/>. Scale and rotation come from the object's
/// <see cref="Transform"/> (LocalScale, LocalRotation about the pivot); its LocalPosition is not used, position a
/// UI object with <see cref="AnchoredPosition"/>.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);
    /// <summary>Extra scale about the pivot used for press feedback, kept apart from the transform so tweens of scale are untouched.</summary>
    internal float feedbackScale = 1;

    /// <summary>Stretches over the whole parent (anchors 0 … 1, no size delta, centred).</summary>
    public UiRect Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors at one point of the parent with a fixed size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor; SizeDelta = size; AnchoredPosition = anchoredPosition;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Right-to-left interface: every rectangle is laid out mirrored left to right (anchors, pivot,
    /// position, rotation), so rows, icons and switches sit where a right-to-left reader expects them.</summary>
    public static bool MirrorHorizontal { get; set; }

    /// <summary>This rectangle within the parent's rectangle: the matrix to the parent's space and the own rectangle.</summary>
    public void Layout(in UiRectF parent, out Matrix3x2 toParent, out UiRectF rect)
    {
        var anchorMin = AnchorMin; var anchorMax = AnchorMax; var pivot = Pivot; var position = AnchoredPosition;
        var t = Transform;
        float rotation = t.LocalRotation;
        if (MirrorHorizontal)
        {
            anchorMin.X = 1 - AnchorMax.X; anchorMax.X = 1 - AnchorMin.X;
            pivot.X = 1 - Pivot.X; position.X = -AnchoredPosition.X;
            rotation = -rotation;
        }
        var pmin = parent.Min; var psize = parent.Size;
        var aMin = pmin + anchorMin * psize;
        var aMax = pmin + anchorMax * psize;
        var size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * pivot + position;
        rect = new UiRectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var sx = t.LocalScale.X * feedbackScale;
        var sy = t.LocalScale.Y * feedbackScale;
        var m = Matrix3x2.CreateScale(sx, sy);
        if (rotation != 0) m *= Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f));
        m.M31 += pivotPos.X; m.M32 += pivotPos.Y;
        toParent = m;
    }

    /// <summary>The own rectangle in local units (relative to the pivot, unscaled).</summary>
    public UiRectF Rect { get { Resolve(GameObject, out _, out var r); return r; } }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Matrix from this rectangle's local units to screen pixels (top-left origin, y down).</summary>
    public Matrix3x2 LocalToScreen { get { Resolve(GameObject, out var m, out _); return m; } }

    /// <summary>The rectangle's bounding box on the screen, in pixels.</summary>
    public UiRectF ScreenRect { get { Resolve(GameObject, out var m, out var r); return r.Transform(m); } }

    /// <summary>The rectangle's bounding box in its root canvas's units (origin at the canvas centre, y up).</summary>
    public UiRectF CanvasRect
    {
        get
        {
            Resolve(GameObject, out var m, out var r);
            var canvas = RootCanvas;
            if (canvas == null) return r.Transform(m);
            canvas.RootLayout(out var cm, out _);
            Matrix3x2.Invert(cm, out var inv);
            return r.Transform(m * inv);
        }
    }

    /// <summary>The outermost canvas above (or on) this object.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c && !c.IsDestroyed) found = c;
            return found;
        }
    }

    /// <summary>A screen point (pixels) as a point of this rectangle's local space; false when the transform is degenerate.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) keeping the anchors, as the parent is now.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect();
        var psize = axis == 0 ? parent.Width : parent.Height;
        var span = axis == 0 ? AnchorMax.X - AnchorMin.X : AnchorMax.Y - AnchorMin.Y;
        if (axis == 0) SizeDelta.X = size - span * psize; else SizeDelta.Y = size - span * psize;
    }

    UiRectF ParentRect()
    {
        var p = Transform.Parent;
        if (p == null || GetComponent<Canvas>() is { IsDestroyed: false, IsRoot: true }) return ScreenRoot(GameObject.Runtime, out _);
        Resolve(p.GameObject, out _, out var r);
        return r;
    }

    /// <summary>
    /// Lays out <paramref name="obj"/> through its ancestors: the matrix from its local units to screen pixels and
    /// its rectangle. Objects without a <see cref="UiRect"/> take their parent's placement; a tree without a canvas
    /// is laid out on the bare screen at one unit per pixel.
    /// </summary>
    public static void Resolve(GameObject obj, out Matrix3x2 toScreen, out UiRectF rect)
    {
        if (obj.GetComponent<Canvas>() is { IsDestroyed: false } canvas && canvas.IsRoot)
        {
            canvas.RootLayout(out toScreen, out rect);
            return;
        }
        var parent = obj.Transform.Parent;
        Matrix3x2 pm; UiRectF pr;
        if (parent == null) pr = ScreenRoot(obj.Runtime, out pm);
        else Resolve(parent.GameObject, out pm, out pr);
        var ui = obj.GetComponent<UiRect>();
        if (ui == null) { toScreen = pm; rect = pr; return; }
        ui.Layout(pr, out var local, out rect);
        toScreen = local * pm;
    }

    static UiRectF ScreenRoot(Runtime runtime, out Matrix3x2 toScreen)
    {
        var s = runtime.ScreenSize;
        toScreen = new Matrix3x2(1, 0, 0, -1, s.X * 0.5f, s.Y * 0.5f);
        return new UiRectF(-s.X * 0.5f, -s.Y * 0.5f, s.X, s.Y);
    }
}
