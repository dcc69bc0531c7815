using HeapHustle.Platform;

namespace HeapHustle.Screens;

/// <summary>The bubble at the top of the screen that shows the next drop and where it will fall.</summary>
public sealed class UIGameNextDropBubble : Component
{
    public int DropId { get; private set; }
    public float DropX { get; private set; }
    public float DropAngle { get; private set; }
    public bool Visible { get; private set; }

    public void Show(int id, float x, float angle) { DropId = id; DropX = x; DropAngle = angle; Visible = true; }
    public void ForceShow() => Visible = DropId > 0;
    public void Hide() => Visible = false;
    public void ForceHide() => Visible = false;
}
