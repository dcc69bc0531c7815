using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// Routes the first touch to the UI once per frame, before the per-frame hooks: the topmost raycast target under
/// the finger (higher canvas first, later siblings and children over earlier ones) gets the press, the nearest
/// drag handler above it takes over once the finger has moved past <see cref="DragThreshold"/>, and the release
/// clicks when it lands on the handler the press began on. Hover follows the pointer while nothing is pressed.
/// </summary>
public sealed class UiInput
{
    /// <summary>Screen pixels the finger must travel before a drag takes over from a press.</summary>
    public const float DragThreshold = 10;

    readonly UiSystem ui;
    readonly UiPointerEvent e = new();
    IUiPointerHandler? over, press;
    IUiDragHandler? drag;
    bool pressActive, dragging, pressOnUi, blocked;
    Vector2 lastPosition;
    bool hasPointer;

    internal UiInput(UiSystem ui) => this.ui = ui;

    /// <summary>True when the pointer is over a UI raycast target this frame.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>True while the current touch belongs to the UI (it began over a raycast target), up to and including its release frame.</summary>
    public bool TouchBlocked => blocked;

    /// <summary>The raycast target under the pointer this frame.</summary>
    public Component? Hovered => e.Hit;

    /// <summary>The current runtime's pointer is over the UI.</summary>
    public static bool IsPointerOverUi => UiSystem.Current?.Input.PointerOverUi ?? false;

    /// <summary>The current runtime's touch began on the UI; the play field ignores it.</summary>
    public static bool Blocked => UiSystem.Current?.Input.TouchBlocked ?? false;

    internal void Route()
    {
        var input = ui.Runtime.Input;
        bool touching = input.TouchCount > 0;
        var phase = input.Phase;
        var pos = touching ? input.Position : input.PointerPosition;
        if (touching || pos != lastPosition) hasPointer = true;
        if (!pressActive) blocked = false;

        e.Delta = pos - lastPosition;
        e.Position = pos;
        lastPosition = pos;
        e.Hit = hasPointer ? Raycast(pos) : null;
        PointerOverUi = e.Hit != null;

        bool releasing = pressActive && (!touching || phase is TouchPhase.Ended or TouchPhase.Canceled);
        bool beginning = touching && phase == TouchPhase.Began;

        // Enter and exit follow the pointer, except while a drag has the finger.
        UpdateOver(dragging ? null : UiTree.FindUp<IUiPointerHandler>(e.Hit?.GameObject));

        if (beginning)
        {
            if (pressActive) Release(cancel: true);
            pressActive = true;
            dragging = false;
            e.Dragging = false;
            e.PressPosition = pos;
            pressOnUi = blocked = e.Hit != null;
            press = UiTree.FindUp<IUiPointerHandler>(e.Hit?.GameObject);
            drag = UiTree.FindUp<IUiDragHandler>(e.Hit?.GameObject);
            press?.OnPointerDown(e);
        }
        else if (releasing)
        {
            Release(cancel: touching && phase == TouchPhase.Canceled);
        }
        else if (pressActive && touching)
        {
            if (!dragging && drag != null && Alive(drag) && Vector2.Distance(pos, e.PressPosition) > DragThreshold)
            {
                dragging = true;
                e.Dragging = true;
                if (press != null && press != drag)
                {
                    // The drag takes the finger: the pressed button lets go without a click.
                    if (Alive(press)) press.OnPointerUp(e);
                    press = null;
                }
                UpdateOver(null);
                drag.OnBeginDrag(e);
            }
            if (dragging && drag != null && Alive(drag)) drag.OnDrag(e);
        }
    }

    void Release(bool cancel)
    {
        if (dragging)
        {
            if (drag != null && Alive(drag)) drag.OnEndDrag(e);
        }
        else if (press != null && Alive(press))
        {
            press.OnPointerUp(e);
            if (!cancel && press == UiTree.FindUp<IUiPointerHandler>(e.Hit?.GameObject)) press.OnPointerClick(e);
        }
        pressActive = false;
        dragging = false;
        e.Dragging = false;
        press = null;
        drag = null;
        // Blocked stays set through the release frame so the play field also ignores the lift.
        blocked = pressOnUi;
        pressOnUi = false;
    }

    void UpdateOver(IUiPointerHandler? now)
    {
        if (over == now) return;
        if (over != null && Alive(over)) over.OnPointerExit(e);
        over = now;
        over?.OnPointerEnter(e);
    }

    static bool Alive(object handler) => handler is not Component c || c.IsActiveAndEnabled;

    /// <summary>The topmost raycast target at a screen point, or null.</summary>
    public Component? Raycast(Vector2 screen)
    {
        var canvases = ui.SortedCanvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            canvas.RootLayout(out var m, out var r);
            var hit = RaycastNode(canvas.GameObject, m, r, screen);
            if (hit != null) return hit;
        }
        return null;
    }

    static Component? RaycastNode(GameObject obj, in Matrix3x2 toScreen, in UiRectF rect, Vector2 screen)
    {
        UiTree.Scan(obj, out _, out var group, out var mask);
        if (group != null && !group.BlocksRaycasts) return null;
        bool haveLocal = Matrix3x2.Invert(toScreen, out var inv);
        var local = haveLocal ? Vector2.Transform(screen, inv) : default;
        var children = obj.Transform.Children;
        if (children.Count > 0 && (!mask || (haveLocal && rect.Contains(local))))
        {
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i].GameObject;
                if (!child.ActiveInHierarchy) continue;
                UiTree.Scan(child, out var childRect, out _, out _);
                UiTree.Place(childRect, toScreen, rect, out var cm, out var cr);
                var hit = RaycastNode(child, cm, cr, screen);
                if (hit != null) return hit;
            }
        }
        if (!haveLocal || !rect.Contains(local)) return null;
        var comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is IUiRaycastTarget { RaycastTarget: true } && comps[i].IsActiveAndEnabled) return comps[i];
        return null;
    }
}

/// <summary>The screen as the UI sees it: its size and the safe area (pixels, origin bottom-left).</summary>
public static class UiScreen
{
    public static Vector2 Size => Runtime.Current.ScreenSize;

    public static UiRectF SafeArea
    {
        get => UiSystem.For(Runtime.Current).SafeArea;
        set => UiSystem.For(Runtime.Current).SafeArea = value;
    }
}
