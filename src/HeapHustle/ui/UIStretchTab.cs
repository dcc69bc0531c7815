/*
 * Keeps a tab's height and tint in step with the toggle on the same object: Awake applies the
 * current state, then subscribes OnValueChanged for later changes.
 */
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>A tab on a toggle that grows and takes its selected colour while on.</summary>
public sealed class UIStretchTab : Component
{
    public float normalHeight = 120;
    public float stretchHeight = 150;
    /// <summary>
    /// The selected colour at 60% opacity (hex 99 is 153 of 255).
    /// </summary>
    public Color normalColor = Color.Html("#0D526499");
    public Color stretchColor = Color.Html("#0D5264");
    /// <summary>The rectangle to resize; may be absent.</summary>
    public UiRect? rectTransform;
    public UiGraphic[] colorImgs = Array.Empty<UiGraphic>();

    Action<bool>? listener;

    protected internal override void Awake()
    {
        var toggle = GetComponent<UiToggle>();
        if (toggle == null) { Log.Warning($"[UIStretchTab] \"{Name}\" has no toggle"); return; }
        // Subscribing alone would leave the starting state undrawn until the first change.
        OnValueChanged(toggle.IsOn);
        listener ??= OnValueChanged;
        toggle.onValueChanged.AddListener(listener);
    }

    public void OnValueChanged(bool on)
    {
        // Axis 1 is vertical, so the width stays as it is.
        if (rectTransform.Alive()) rectTransform!.SetSizeWithCurrentAnchors(1, on ? stretchHeight : normalHeight);
        var color = on ? stretchColor : normalColor;
        foreach (var img in colorImgs)
            if (img.Alive()) img.Color = color;
    }
}
