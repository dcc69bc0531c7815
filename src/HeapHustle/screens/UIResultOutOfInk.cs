/*
 * Shows a pop-up that removes itself: Show starts a scale tween, its completion starts
 * WaitAndHide, and that deactivates the object after about a second in all.
 */
using System.Collections;
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Screens;

/// <summary>The short "out of ink" pop-up: springs up, holds for a moment, goes.</summary>
public sealed class UIResultOutOfInk : UIController
{
    public bool Visible => GameObject.ActiveSelf;

    public void Show()
    {
        GameObject.SetActive(true);
        var rect = GetComponent<UiRect>() ?? AddComponent<UiRect>();
        Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        rect.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            // Hide may have run during the 0.3 s tween, so the timer starts just if the pop-up is
            // still active.
            if (GameObject.ActiveInHierarchy) StartRoutine(WaitAndHide());
        });
        UISound.Play(Audio.OutOfInk);
    }

    public void Hide() => GameObject.SetActive(false);

    public IEnumerator WaitAndHide()
    {
        yield return new WaitForSeconds(0.7f);
        GameObject.SetActive(false);
    }
}
