using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>
/// A screen whose controls are off while it is hidden or hiding: a second tap on a button of a screen that is
/// already going away does nothing. Controls come back only with the next <see cref="Show"/>.
/// Subclasses set their animator's "Show" after calling these.
/// </summary>
public class UISelectableController : UIController
{
    /// <summary>The screen's interactive controls (buttons, toggles).</summary>
    public UiSelectable[] selectables = Array.Empty<UiSelectable>();

    public override void Show(Action? onShowed)
    {
        base.Show(onShowed);
        Enable();
    }

    public override void Hide(Action? onHidden)
    {
        state = State.Hide;
        onUIHidden = onHidden;
        Disable();
    }

    public override void ForceHide()
    {
        base.ForceHide();
        Disable();
    }

    public void Enable() => SetInteractable(true);

    public void Disable() => SetInteractable(false);

    void SetInteractable(bool on)
    {
        foreach (var s in selectables)
            if (s.Alive()) s.Interactable = on;
    }

    /// <summary>Collects every button and toggle below this screen into <see cref="selectables"/>.</summary>
    public void CollectSelectables()
    {
        var found = new List<UiSelectable>();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        selectables = found.ToArray();
    }
}
