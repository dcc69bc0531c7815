using HeapHustle.Foundation;
using HeapHustle.Platform;
using HeapHustle.Sound;

namespace HeapHustle.UI;

/// <summary>
/// A modal window with a touch guard behind it and two answers. A tap outside, when allowed, counts as the
/// negative answer; the answer runs only once the window and then its guard have finished hiding, and a second
/// tap while it closes cannot change it.
/// </summary>
public abstract class UIGuardedWindow : UIController
{
    public UiAnimator? anim;

    UITouchGuardController? touchGuard;
    Action? positiveCallback;
    Action? negativeCallback;
    Action? tapOutside;

    public UITouchGuardController? TouchGuard => touchGuard;

    protected internal override void Awake()
    {
        anim ??= GetComponent<UiAnimator>();
        BindAnimator(anim);
        tapOutside ??= AnswerNegative;
    }

    /// <summary>From the screen manager's start-up: forgets any answers and takes the guard, force-hidden.</summary>
    public void Init(UITouchGuardController? guard)
    {
        positiveCallback = null;
        negativeCallback = null;
        touchGuard = guard;
        if (guard.Alive()) guard!.ForceHide();
    }

    /// <summary>Shows the window and its guard, holding the two answers.</summary>
    protected void Open(Action? onPositive, Action? onNegative, bool tapOutsideCloses)
    {
        positiveCallback = onPositive;
        negativeCallback = onNegative;
        if (touchGuard.Alive())
        {
            touchGuard!.Show(null);
            // A window shown again in place must not keep the tap-to-close of its previous content.
            touchGuard.RemoveTapScreenListener(tapOutside!);
            if (tapOutsideCloses) touchGuard.AddTapScreenListener(tapOutside!);
        }
        base.Show(null);
        SetAnimatorShow(anim, true);
    }

    protected void AnswerPositive() => Close(positiveCallback);
    protected void AnswerNegative() => Close(negativeCallback);

    /// <summary>Called once as the window starts to close (controls switch off here).</summary>
    protected virtual void OnClosing() { }

    void Close(Action? answer)
    {
        if (state == State.Hide) return;
        UISound.Play(Audio.Click);
        OnClosing();
        positiveCallback = null;
        negativeCallback = null;
        var guard = touchGuard;
        Hide(() =>
        {
            // A guard that is already gone would never report its hide; answer at once then.
            if (guard.Alive() && guard!.GameObject.ActiveInHierarchy) guard.Hide(() => ExDelegate.Call(answer));
            else ExDelegate.Call(answer);
        });
    }

    public override void Hide(Action? onHidden)
    {
        base.Hide(onHidden);
        SetAnimatorShow(anim, false);
    }

    /// <summary>Gone at once, and so are the answers it was holding.</summary>
    public override void ForceHide()
    {
        base.ForceHide();
        positiveCallback = null;
        negativeCallback = null;
        if (touchGuard.Alive() && tapOutside != null) touchGuard!.RemoveTapScreenListener(tapOutside);
    }
}
