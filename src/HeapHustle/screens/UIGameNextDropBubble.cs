using System.Numerics;
using HeapHustle.Masterdata;
using HeapHustle.Platform;
using HeapHustle.Scenery;

namespace HeapHustle.Screens;

/// <summary>The bubble at the top of the screen that shows the next drop, above the x where it will fall.</summary>
public sealed class UIGameNextDropBubble : Component
{
    public UiRect? bubble;
    public UiImage? picture;
    public Canvas? canvas;
    public int DropId { get; private set; }
    public float DropX { get; private set; }
    public float DropAngle { get; private set; }
    public bool Visible => GameObject.ActiveSelf;

    public void Show(int id, float x, float angle)
    {
        DropId = id; DropX = x; DropAngle = angle;
        if (picture != null && MasterData.Drop.TryGetValue(id, out var row))
        {
            picture.Sprite = TextureManager.Instance.GetDropImg(row.Texture);
            picture.Transform.LocalRotation = angle;
            var s = row.Scale / 0.3f;
            picture.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
        }
        GameObject.SetActive(true);
        Track();
    }

    public void ForceShow() { if (DropId > 0) { GameObject.SetActive(true); Track(); } }
    public void Hide() => GameObject.SetActive(false);
    public void ForceHide() => GameObject.SetActive(false);

    protected internal override void LateFrame() => Track();

    /// <summary>Keeps the bubble over the drop's x as the camera moves and zooms.</summary>
    void Track()
    {
        if (bubble == null || canvas == null || Camera.Main is not { } camera) return;
        var screen = camera.WorldToScreen(new Vector3(DropX, 0, 0));
        var local = canvas.ScreenToCanvas(screen);
        bubble.AnchoredPosition = bubble.AnchoredPosition with { X = local.X };
    }
}
