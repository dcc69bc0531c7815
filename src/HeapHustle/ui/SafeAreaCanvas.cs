using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>
/// Keeps a full-screen panel inside the screen's safe area (clear of notches and system bars), following changes
/// from one frame to the next. The panel's anchors become the safe area as fractions of the screen.
/// </summary>
public sealed class SafeAreaCanvas : Component
{
    UiRect panel = null!;
    UiRectF lastSafeArea = new(0, 0, 0, 0);

    public UiRectF LastSafeArea => lastSafeArea;

    protected internal override void Awake()
    {
        panel = GetComponent<UiRect>() ?? AddComponent<UiRect>();
        UpdateSafeArea();
    }

    protected internal override void Update() => UpdateSafeArea();

    public void UpdateSafeArea()
    {
        var ui = UiSystem.For(GameObject.Runtime);
        var safe = ui.SafeArea;
        if (safe == lastSafeArea) return;
        lastSafeArea = safe;
        var screen = ui.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        panel.AnchorMin = new Vector2(safe.X / screen.X, safe.Y / screen.Y);
        panel.AnchorMax = new Vector2((safe.X + safe.Width) / screen.X, (safe.Y + safe.Height) / screen.Y);
    }
}
