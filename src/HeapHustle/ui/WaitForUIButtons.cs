using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>
/// A routine wait that ends when the player presses one of the given buttons. The first press wins: the
/// listeners come off at once, so later presses of the other buttons do nothing until <see cref="Reset"/>.
/// </summary>
public sealed class WaitForUIButtons : CustomWait, IDisposable
{
    readonly List<(UiButton button, Action listener)> m_Buttons = new();
    Action<UiButton>? m_Callback;

    /// <summary>The button pressed since the last reset, or null.</summary>
    public UiButton? PressedButton { get; private set; }

    public WaitForUIButtons(Action<UiButton>? callback, params UiButton?[] buttons)
    {
        m_Callback = callback;
        foreach (var b in buttons)
        {
            if (!b.Alive()) continue;
            var button = b!;
            m_Buttons.Add((button, () => OnButtonPressed(button)));
        }
        Reset();
    }

    public WaitForUIButtons(params UiButton?[] buttons) : this(null, buttons) { }

    public override bool KeepWaiting => PressedButton == null;

    /// <summary>Waits again: no button pressed, every listener installed.</summary>
    public WaitForUIButtons Reset()
    {
        RemoveListeners();
        PressedButton = null;
        foreach (var (button, listener) in m_Buttons)
            if (button.Alive()) button.onClick.AddListener(listener);
        return this;
    }

    void OnButtonPressed(UiButton button)
    {
        PressedButton = button;
        RemoveListeners();
        m_Callback?.Invoke(button);
    }

    public WaitForUIButtons ReplaceCallback(Action<UiButton>? callback)
    {
        m_Callback = callback;
        return this;
    }

    void RemoveListeners()
    {
        foreach (var (button, listener) in m_Buttons)
            if (button.Alive()) button.onClick.RemoveListener(listener);
    }

    public void Dispose()
    {
        RemoveListeners();
        m_Callback = null;
        m_Buttons.Clear();
    }
}
