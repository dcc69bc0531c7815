using System.Collections;
using HeapHustle.Foundation;
using HeapHustle.Game;
using HeapHustle.Localization;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.PlayField;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Screens;

/// <summary>
/// Guides a first-time player through the first stroke of a real run: step 1 asks for a line and goes once the
/// finger drags; step 2 points at the next-drop bubble and completes the tutorial with OK. A fall before that
/// says so and restarts the run.
/// </summary>
public sealed class UITutorialController : UIController
{
    public GameObject[] steps = Array.Empty<GameObject>();
    public UiRect? arrow;
    public UiRect? dropBubble;
    public UIDialogController? dialog;
    public int currentStep;
    Action? onTapButton;
    UIManager? uiManager;

    public void Init(UIManager manager)
    {
        uiManager = manager;
        dialog?.ForceHide();
    }

    public void Show(int stepId, Action? callback)
    {
        if (uiManager == null) return;
        onTapButton = callback;
        currentStep = stepId;
        for (int i = 0; i < steps.Length; i++)
            if (steps[i].Alive()) steps[i].SetActive(i + 1 == stepId);
        base.Show(null);
        if (stepId == 2)
        {
            if (arrow != null && dropBubble != null)
                arrow.AnchoredPosition = arrow.AnchoredPosition with { X = dropBubble.AnchoredPosition.X };
        }
        else if (stepId == 1)
        {
            StartRoutine(CheckingGameOver());
            StartRoutine(WaitForTap());
        }
    }

    public void HideCurrentStep()
    {
        if (currentStep >= 1 && currentStep <= steps.Length && steps[currentStep - 1].Alive()) steps[currentStep - 1].SetActive(false);
    }

    public void Hide() => GameObject.SetActive(false);

    public void OnTapOKButton()
    {
        // Once per showing: a second press (or one on the hidden panel) would go on with the run twice.
        if (uiManager == null || !GameObject.ActiveSelf) return;
        UISound.Play(Audio.Click);
        GameObject.SetActive(false);
        SaveData.TutorialCompleted = true;
        // A save that fails is kept in memory and written at the next save point; the tutorial goes on either way.
        SaveDataManager.Save(true);
        var callback = onTapButton;
        onTapButton = null;
        ExDelegate.Call(callback);
    }

    public IEnumerator WaitForTap()
    {
        while (InputTouch.phase != InputTouch.TouchInfo.Moved) yield return null;
        HideCurrentStep();
    }

    public IEnumerator CheckingGameOver()
    {
        while (true)
        {
            if (GameManager.GameOverFlag)
            {
                dialog?.ShowMessage(LanguageManager.GetText("TutorialFailed"), LanguageManager.GetText("UICommonButtonOK"),
                    () => { if (uiManager != null) uiManager.StartRoutine(Restart()); }, false);
                yield break;
            }
            if (SaveData.TutorialCompleted) yield break;
            yield return null;
        }
    }

    /// <summary>Runs on the manager: the tutorial itself is force-hidden by the restart it asks for.</summary>
    public IEnumerator Restart()
    {
        yield return null;
        onTapButton = null;
        currentStep = 0;
        uiManager?.ForceRestart();
    }
}
