using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>
/// A scroll view that settles on whole pages after a drag. A drag that ends near another page goes there; one that
/// ends on its own page still turns it when it was pulled at least <see cref="minScrollWeight"/> of a page.
/// Does nothing at all, not even scroll, until <see cref="Init"/>.
/// </summary>
public class SnapScrollRect : UiScrollView
{
    public enum Type { Horizontal = 0, Vertical = 1 }

    /// <summary>Fraction of a page a drag must cover to turn the page.</summary>
    public float minScrollWeight = 0.3f;
    /// <summary>Seconds the settling takes.</summary>
    public float duration = 0.3f;
    /// <summary>Share of the remaining way covered each frame, over the settle time 0 … 1.</summary>
    public Ease curve = Ease.OutCubic;

    bool isInitialized;
    int hPageNum, vPageNum;
    int hIndex, vIndex;
    Vector2 targetPosition;
    float hPerPage, vPerPage;
    bool dragging, fixPos, instantScroll;
    float startTime;
    Action? onIndexChanged;

    public int HIndex => hIndex;
    public int VIndex => vIndex;
    public int HMaxIndex => hPageNum - 1;
    public int VMaxIndex => vPageNum - 1;
    public bool IsInitialized => isInitialized;
    public Vector2 TargetPosition => targetPosition;

    /// <summary>Pages per direction (a direction snaps only with two or more) and the page-changed callback.</summary>
    public void Init(int h, int v, Action? callback)
    {
        hPageNum = h;
        vPageNum = v;
        hPerPage = h > 1 ? 1f / (h - 1) : 0;
        vPerPage = v > 1 ? 1f / (v - 1) : 0;
        onIndexChanged = callback;
        isInitialized = true;
    }

    float Now => GameObject.Runtime.Time.UnscaledTime;

    bool SnapsH => Horizontal && hPageNum > 1;
    bool SnapsV => Vertical && vPageNum > 1;

    public override void OnBeginDrag(UiPointerEvent e)
    {
        if (!isInitialized) return;
        base.OnBeginDrag(e);
        dragging = true;
    }

    public override void OnDrag(UiPointerEvent e)
    {
        if (!isInitialized) return;
        base.OnDrag(e);
    }

    public override void OnEndDrag(UiPointerEvent e)
    {
        if (!isInitialized) return;
        base.OnEndDrag(e);
        UpdatePages();
        BeginSettle(false);
        dragging = false;
    }

    void UpdatePages()
    {
        bool changed = false;
        if (SnapsH) changed |= UpdatePage(HorizontalNormalizedPosition, hPerPage, hPageNum, ref hIndex);
        if (SnapsV) changed |= UpdatePage(VerticalNormalizedPosition, vPerPage, vPageNum, ref vIndex);
        if (changed) onIndexChanged?.Invoke();
    }

    /// <summary>The page rule for one direction; true when the page changed.</summary>
    internal bool UpdatePage(float normalized, float perPage, int pages, ref int page)
    {
        float inPages = normalized / perPage;
        int r = Math.Clamp((int)MathF.Round(inPages, MidpointRounding.ToEven), 0, pages - 1);
        if (r != page) { page = r; return true; }
        if (MathF.Abs(inPages - page) < minScrollWeight) return false;
        int next = Math.Clamp(page + (inPages >= page ? 1 : -1), 0, pages - 1);
        if (next == page) return false;
        page = next;
        return true;
    }

    Vector2 SnapPosition() => new(
        SnapsH ? hPerPage * hIndex : HorizontalNormalizedPosition,
        SnapsV ? vPerPage * vIndex : VerticalNormalizedPosition);

    void BeginSettle(bool instant)
    {
        instantScroll = instant;
        targetPosition = SnapPosition();
        startTime = Now;
        fixPos = true;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // A drag cut short by hiding the view never reports its end; do not wait for it.
        dragging = false;
    }

    protected internal override void Update()
    {
        base.Update();
        if (!isInitialized || dragging || !fixPos) return;
        float u = duration > 0 ? (Now - startTime) / duration : 1;
        if (u < 1 && !instantScroll)
        {
            float k = Math.Clamp(Easing.Evaluate(curve, u), 0, 1);
            if (Horizontal) HorizontalNormalizedPosition += (targetPosition.X - HorizontalNormalizedPosition) * k;
            if (Vertical) VerticalNormalizedPosition += (targetPosition.Y - VerticalNormalizedPosition) * k;
        }
        else
        {
            if (Horizontal) HorizontalNormalizedPosition = targetPosition.X;
            if (Vertical) VerticalNormalizedPosition = targetPosition.Y;
            fixPos = false;
            instantScroll = false;
        }
    }

    /// <summary>Goes to the given pages (clamped); does not report a page change.</summary>
    public void ScrollTo(int x, int y, bool instant)
    {
        if (!isInitialized) return;
        hIndex = Math.Clamp(x, 0, Math.Max(0, hPageNum - 1));
        vIndex = Math.Clamp(y, 0, Math.Max(0, vPageNum - 1));
        BeginSettle(instant);
    }

    public void MoveToNext(Type type) => Step(type, +1);

    public void MoveToPrev(Type type) => Step(type, -1);

    void Step(Type type, int delta)
    {
        if (!isInitialized) return;
        if (type == Type.Horizontal) ScrollTo(hIndex + delta, vIndex, false);
        else ScrollTo(hIndex, vIndex + delta, false);
    }
}
