using HeapHustle.Game;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.UI;

namespace HeapHustle.Screens;

/// <summary>The first-run guide: step 1 asks for a stroke, step 2 confirms the rest and completes the tutorial.</summary>
public sealed class UITutorialController : Component
{
    UIManager? manager;
    Action? callback;
    public int Step { get; private set; }
    public UiText? hint;

    public void Init(UIManager manager) => this.manager = manager;

    public void Show(int step, Action? onOk)
    {
        Step = step;
        callback = onOk;
        GameObject.SetActive(true);
        if (hint != null) hint.Text = Localization.LanguageManager.GetText(step == 1 ? "UITutorialStep1" : "UITutorialStep2");
        if (step == 2) OnTapOkButton();
    }

    public void OnTapOkButton()
    {
        SaveData.TutorialCompleted = true;
        SaveDataManager.Save(true);
        Step = 0;
        GameObject.SetActive(false);
        var cb = callback;
        callback = null;
        cb?.Invoke();
    }

    public void ForceHide() { Step = 0; callback = null; GameObject.SetActive(false); }

    protected internal override void Update()
    {
        // A fall during the tutorial run restarts it.
        if (!SaveData.TutorialCompleted && GameManager.GameOverFlag && manager != null && !manager.IsRestarting)
            manager.ForceRestart();
    }
}
