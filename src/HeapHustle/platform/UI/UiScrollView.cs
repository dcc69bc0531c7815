/*
 * Scrolls by writing the content's anchored position from the drag handlers, from the inertia and
 * spring in Update, and from the normalized position setters. UpdateBounds measures view and
 * content in the view's units, and CalculateOffset relies on those stored bounds being current.
 * OnBeginDrag records the start that OnDrag works from, while Update measures the velocity that
 * carries on after OnEndDrag. Update also raises onValueChanged, by comparing with the state it
 * stored last.
 */
using System.Numerics;

namespace HeapHustle.Platform;

public enum UiScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: the finger drags <see cref="Content"/> inside <see cref="Viewport"/> (clipped), with inertia
/// that decays by <see cref="DecelerationRate"/> per second after release, and movement clamped to the content's
/// edges (or elastic, springing back). <see cref="NormalizedPosition"/> runs 0 … 1 per axis, 1 at the top for
/// the vertical axis and 0 at the left for the horizontal one.
/// </summary>
public class UiScrollView : Component, IUiDragHandler, IUiRaycastTarget
{
    UiRect? viewport;
    /// <summary>
    /// The two start values stay fixed during a drag; prevPosition is the content position last
    /// stored by UpdatePrevData, used for both velocity and change detection.
    /// </summary>
    Vector2 velocity, pointerStartLocal, contentStartPosition, prevPosition;
    UiRectF viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    bool dragging, havePrev;

    public UiRect? Content { get; set; }

    /// <summary>The clipping rectangle; the scroll view's own rectangle when not set.</summary>
    public UiRect? Viewport
    {
        get => viewport;
        set { viewport = value; EnsureMask(); }
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public UiScrollMovement MovementType { get; set; } = UiScrollMovement.Clamped;
    /// <summary>Seconds-ish of the spring back in elastic mode.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public bool ClipContent { get; set; } = true;
    /// <summary>The view's empty area takes touches, so a drag anywhere in it scrolls.</summary>
    public bool RaycastTarget { get; set; } = true;

    public readonly UiEvent<Vector2> onValueChanged = new();
    public readonly UiEvent<UiPointerEvent> onBeginDrag = new();
    public readonly UiEvent<UiPointerEvent> onEndDrag = new();

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// A destroyed viewport counts as unset. The fallback adds a UiRect when this object has none,
    /// so even reading the bounds can add a component.
    /// </summary>
    UiRect ViewRect => viewport is { IsDestroyed: false } v ? v : GetComponent<UiRect>() ?? AddComponent<UiRect>();

    protected internal override void Awake() => EnsureMask();

    void EnsureMask()
    {
        // Runs on Awake and on each Viewport assignment, so ClipContent must be set before one of
        // these to bring a mask. Viewport may be assigned while GameObject is still null.
        if (!ClipContent || GameObject == null) return;
        var view = ViewRect.GameObject;
        if (view.GetComponent<UiMask>() == null) view.AddComponent<UiMask>();
    }

    protected internal override void OnEnable()
    {
        // Makes the next Update record a fresh baseline instead of reporting changes made while
        // disabled.
        havePrev = false;
        velocity = Vector2.Zero;
    }

    protected internal override void OnDisable()
    {
        // Closes an open drag so listeners still get onEndDrag; with the flag cleared, a later
        // OnEndDrag is ignored.
        if (dragging) { dragging = false; onEndDrag.Invoke(new UiPointerEvent()); }
        velocity = Vector2.Zero;
    }

    // ---- drag ----

    public virtual void OnBeginDrag(UiPointerEvent e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        UpdateBounds();
        if (!ViewRect.ScreenPointToLocal(e.Position, out pointerStartLocal)) return;
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
        onBeginDrag.Invoke(e);
    }

    public virtual void OnDrag(UiPointerEvent e)
    {
        if (!dragging || Content == null) return;
        if (!ViewRect.ScreenPointToLocal(e.Position, out var local)) return;
        UpdateBounds();
        // Worked out from the start of the drag, not the last step: a finger that goes 50 units
        // beyond a clamped edge must come back 50 before the content moves again.
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == UiScrollMovement.Elastic)
        {
            // Position now sits at the edge and the offset points back inside, so subtracting lets
            // the content pass the edge by a reduced amount.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(UiPointerEvent e)
    {
        if (!dragging) return;
        dragging = false;
        onEndDrag.Invoke(e);
    }

    // ---- per frame: inertia, spring back, value changes ----

    protected internal override void Update()
    {
        if (Content == null) return;
        UpdateBounds();
        float dt = GameObject.Runtime.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == UiScrollMovement.Elastic && off != 0)
                {
                    // The target p + off is the edge. Leftover drag velocity feeds the spring,
                    // which works even with Inertia off.
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising to dt makes the decay independent of frame rate: 0.135 at dt 1/60
                    // gives about 0.967, so a velocity of 1000 drops to 967 and moves the content
                    // about 16 units.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { velocity.X = v; position.X = p; } else { velocity.Y = v; position.Y = p; }
            }
            if (MovementType == UiScrollMovement.Clamped)
            {
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
                // Stopped by the edge: no velocity left pushing into it.
                if (offset.X != 0) velocity.X = 0;
                if (offset.Y != 0) velocity.Y = 0;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia && dt > 0)
        {
            // Must come before UpdatePrevData overwrites prevPosition. The blend evens out jitter:
            // at dt 1/60 the velocity goes a sixth of the way to the new value, and from 0.1
            // seconds it takes it whole.
            var newVelocity = (Content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1, dt * 10));
        }
        UpdateBounds();
        if (!havePrev) { UpdatePrevData(); return; }
        if (viewBounds != prevViewBounds || contentBounds != prevContentBounds || Content.AnchoredPosition != prevPosition)
        {
            // Stored before the event, so a listener that moves the content is noticed by the next
            // Update.
            UpdatePrevData();
            onValueChanged.Invoke(NormalizedPosition);
        }
    }

    void UpdatePrevData()
    {
        prevPosition = Content!.AnchoredPosition;
        prevViewBounds = viewBounds;
        prevContentBounds = contentBounds;
        havePrev = true;
    }

    // ---- normalized position ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    float GetNormalized(int axis)
    {
        if (Content == null) return 0;
        UpdateBounds();
        float cMin = axis == 0 ? contentBounds.X : contentBounds.Y, vMin = axis == 0 ? viewBounds.X : viewBounds.Y;
        float cSize = axis == 0 ? contentBounds.Width : contentBounds.Height, vSize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        // UpdateBounds widens small content to the view's size, so content that fits ends here and
        // the division below never sees zero.
        if (cSize <= vSize) return vMin > cMin ? 1 : 0;
        return (vMin - cMin) / (cSize - vSize);
    }

    void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        float cMin = axis == 0 ? contentBounds.X : contentBounds.Y, vMin = axis == 0 ? viewBounds.X : viewBounds.Y;
        float hidden = (axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height);
        // Inverse of GetNormalized: a view from -200 to 200, content 1000 high and value 0.5 put
        // the content's lower edge at -200 - 0.5 * 600 = -500. The value is not clamped.
        float wantedMin = vMin - value * hidden;
        var pos = Content.AnchoredPosition;
        float delta = wantedMin - cMin;
        if (MathF.Abs(delta) > 0.001f)
        {
            if (axis == 0) pos.X += delta; else pos.Y += delta;
            Content.AnchoredPosition = pos;
        }
        if (axis == 0) velocity.X = 0; else velocity.Y = 0;
        UpdateBounds();
    }

    // ---- bounds ----

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's local units.</summary>
    public UiRectF ViewBounds { get { UpdateBounds(); return viewBounds; } }
    public UiRectF ContentBounds { get { UpdateBounds(); return contentBounds; } }

    void UpdateBounds()
    {
        UiRect.Resolve(ViewRect.GameObject, out var vm, out viewBounds);
        if (Content == null) { contentBounds = default; return; }
        UiRect.Resolve(Content.GameObject, out var cm, out var cr);
        if (!Matrix3x2.Invert(vm, out var inv)) { contentBounds = default; return; }
        var b = cr.Transform(cm * inv);
        // Content smaller than the view sits where its pivot puts it, so it cannot be dragged about.
        var pivot = Content.Pivot;
        float x = b.X, y = b.Y, w = b.Width, h = b.Height;
        float excessX = viewBounds.Width - w, excessY = viewBounds.Height - h;
        // Content 300 wide in a 400 view with pivot 0.5 has x moved left by 50 and its width set
        // to 400, so it counts as exactly filling the view.
        if (excessX > 0) { x -= excessX * pivot.X; w = viewBounds.Width; }
        if (excessY > 0) { y -= excessY * pivot.Y; h = viewBounds.Height; }
        contentBounds = new UiRectF(x, y, w, h);
    }

    /// <summary>
    /// Returns the correction to add to a move of delta so the content still covers the view; zero
    /// for unrestricted movement or a switched-off axis. Content starting at -150 in a view
    /// starting at -200 gives -50. Gaps up to 0.001 are ignored as rounding.
    /// </summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == UiScrollMovement.Unrestricted) return offset;
        if (Horizontal)
        {
            float min = contentBounds.X + delta.X, max = contentBounds.XMax + delta.X;
            float minOffset = viewBounds.X - min, maxOffset = viewBounds.XMax - max;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            float min = contentBounds.Y + delta.Y, max = contentBounds.YMax + delta.Y;
            float minOffset = viewBounds.Y - min, maxOffset = viewBounds.YMax - max;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    void SetContentAnchoredPosition(Vector2 position)
    {
        var current = Content!.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) { Content.AnchoredPosition = position; UpdateBounds(); }
    }

    /// <summary>
    /// Grows ever more slowly and stays below viewSize: 100 units past the edge of a 400 view give
    /// (1 - 1 / 1.1375) * 400, about 48. The sign follows the offset.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// One step of a critically damped spring, with a fraction approximating the exponential decay;
    /// the caller keeps velocity between frames. From 100 towards 0 at rest, smoothTime 0.1 and dt
    /// 1/60 give omega 20, exp about 0.717 and output about 95.6.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // The comparisons agree once the output has passed the target, which is then held with
        // zero velocity. The division needs dt above zero, which Update checks before calling.
        if (target - current > 0 == output > target) { output = target; velocity = (output - target) / dt; }
        return output;
    }
}
