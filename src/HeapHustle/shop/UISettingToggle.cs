using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Shop;

/// <summary>
/// Draws one settings switch: the on or off picture, and the "On"/"Off" word in the free half of the track
/// (beside the knob), in the selected language.
/// </summary>
public sealed class UISettingToggle : Component
{
    public UiImage? targetImg;
    public IUiSprite? spriteOn;
    public IUiSprite? spriteOff;
    /// <summary>The state word; its rectangle moves to the side the knob is not on.</summary>
    public UiText? stateText;
    /// <summary>Horizontal offset of the state word from the track's centre when the switch is on (mirrored when off).</summary>
    public float stateTextOffset = -44;

    public const string OnKey = "UISettingsOn", OffKey = "UISettingsOff";

    /// <summary>What the switch shows now.</summary>
    public bool IsOn { get; private set; }

    public void ToggleButton(bool enable)
    {
        IsOn = enable;
        if (targetImg != null) targetImg.Sprite = enable ? spriteOn : spriteOff;
        if (stateText == null) return;
        if (stateText.GetComponent<UiRect>() is { } r) r.AnchoredPosition = new Vector2(enable ? stateTextOffset : -stateTextOffset, r.AnchoredPosition.Y);
        if (stateText.GetComponent<LocalizeStringEvent>() is { } binding)
        {
            binding.EntryKey = enable ? OnKey : OffKey;
            binding.RefreshString();
        }
    }
}
