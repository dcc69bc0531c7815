namespace HeapHustle.Platform;

/// <summary>A button: clicks on a release over it after a press that began on it, while interactable.</summary>
public sealed class UiButton : UiSelectable
{
    public readonly UiEvent onClick = new();

    public override void OnPointerClick(UiPointerEvent e)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
