/*
 * Show records the next drop's id, x and angle, places the bubble over that x, dresses the image
 * from the drop's master data row and then activates the object. Hiding only deactivates it, so
 * ForceShow can bring the same bubble back without new values.
 */
using System.Numerics;
using HeapHustle.Masterdata;
using HeapHustle.Platform;
using HeapHustle.Scenery;
using HeapHustle.UI;

namespace HeapHustle.Screens;

/// <summary>The bubble at the top edge that shows the next item, above the x where it will drop.</summary>
public sealed class UIGameNextDropBubble : Component
{
    public UIPositionConverter? layer2;
    public UiRect? bubble;
    public UiImage? dropImg;

    public int DropId { get; private set; }
    public float DropX { get; private set; }
    public float DropAngle { get; private set; }
    public bool Visible => GameObject.ActiveSelf;

    public void Show(int id, float pos, float angle)
    {
        DropId = id; DropX = pos; DropAngle = angle;
        if (bubble != null && layer2 != null)
        {
            var converted = layer2.Convert(new Vector3(pos, 0, 0));
            // Only the converted x is used; y stays 0, so the bubble slides sideways along its
            // anchor line whatever height the conversion returns.
            bubble.AnchoredPosition = new Vector2(converted.X, 0);
        }
        if (dropImg != null && MasterData.Drop.TryGetValue(id, out var row))
        {
            dropImg.Sprite = TextureManager.Instance.GetDropImg(row.Texture);
            // The row's scale applies on all axes, on top of the native size taken from the sprite
            // set above.
            dropImg.Transform.LocalScale = new Vector3(row.Scale, row.Scale, row.Scale);
            dropImg.Transform.LocalRotation = angle;
            dropImg.SetNativeSize();
        }
        GameObject.SetActive(true);
    }

    /// <summary>Back on screen as it was (a continued run).</summary>
    public void ForceShow() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
    public void ForceHide() => GameObject.SetActive(false);
}
