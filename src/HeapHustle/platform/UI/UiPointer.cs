using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>The pointer as the UI sees it this frame; one instance is reused.</summary>
public sealed class UiPointerEvent
{
    /// <summary>Screen pixels, top-left origin.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The graphic (or other raycast target) under the pointer, if any.</summary>
    public Component? Hit { get; internal set; }
}

/// <summary>Receives enter/exit, press, release and click of the pointer; the nearest one above the touched graphic gets them.</summary>
public interface IUiPointerHandler
{
    void OnPointerEnter(UiPointerEvent e);
    void OnPointerExit(UiPointerEvent e);
    void OnPointerDown(UiPointerEvent e);
    /// <summary>The press ended: released, cancelled, or taken over by a drag.</summary>
    void OnPointerUp(UiPointerEvent e);
    /// <summary>Released over the same handler the press began on, without a drag taking over.</summary>
    void OnPointerClick(UiPointerEvent e);
}

/// <summary>Receives a drag once the finger has moved past the drag threshold.</summary>
public interface IUiDragHandler
{
    void OnBeginDrag(UiPointerEvent e);
    void OnDrag(UiPointerEvent e);
    void OnEndDrag(UiPointerEvent e);
}
