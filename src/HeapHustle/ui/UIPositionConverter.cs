using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>
/// On an overlay canvas: turns a point of the play field into a point of this canvas (set it as the anchored
/// position of a child anchored at the canvas centre), and a screen pixel into reference-resolution units.
/// </summary>
public sealed class UIPositionConverter : Component
{
    /// <summary>The camera the canvas is seen through; overlay canvases have none.</summary>
    public Camera? uiCamera;
    UiRect canvasRect = null!;
    Canvas canvasScaler = null!;

    protected internal override void Awake()
    {
        canvasRect = GetComponent<UiRect>() ?? AddComponent<UiRect>();
        canvasScaler = GetComponent<Canvas>() ?? throw new InvalidOperationException($"\"{Name}\" needs a canvas");
    }

    /// <summary>World point → screen through the main camera → local point of this canvas's rectangle.</summary>
    public Vector2 Convert(Vector3 pos)
    {
        var camera = Camera.Main;
        if (camera == null) return Vector2.Zero;
        var screen = camera.WorldToScreen(pos);
        return canvasRect.ScreenPointToLocal(screen, out var local) ? local : Vector2.Zero;
    }

    /// <summary>Screen pixels scaled to the canvas's reference resolution, axis by axis.</summary>
    public Vector2 ConvertMousePos(Vector2 pos)
    {
        var screen = GameObject.Runtime.ScreenSize;
        var reference = canvasScaler.ReferenceResolution;
        return new Vector2(pos.X / screen.X * reference.X, pos.Y / screen.Y * reference.Y);
    }
}
