using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>The in-game message and confirm dialog.</summary>
public sealed class UIDialogController : Component
{
    public string? Message { get; private set; }
    public bool Visible => GameObject.ActiveSelf;
    public UiText? messageText;
    public bool PvPDescriptionShown { get; private set; }
    Action? callback;

    public void Init() { }

    public void ShowMessage(string text, string buttonLabel, Action? onOk, bool closeByTap)
    {
        Message = text;
        callback = onOk;
        if (messageText != null) messageText.Text = text;
        GameObject.SetActive(true);
    }

    public void ShowPvPDescription() => PvPDescriptionShown = true;

    public void Close()
    {
        GameObject.SetActive(false);
        PvPDescriptionShown = false;
        var cb = callback;
        callback = null;
        cb?.Invoke();
    }

    public void ForceHide() { GameObject.SetActive(false); callback = null; PvPDescriptionShown = false; }
}
