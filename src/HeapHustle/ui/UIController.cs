using HeapHustle.Foundation;
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>
/// Base of every screen and window: a shown/hidden state and the two animation-ended callbacks. Showing and
/// hiding only flip the animator's "Show" bool (in the subclasses); the clips named "Show" and "Hide" of the
/// animator on the same object report their end, which calls <see cref="onShowAnimationEnd"/> and
/// <see cref="onHideAnimationEnd"/>. An interrupted clip reports nothing, so each end arrives once per animation.
/// </summary>
public class UIController : Component
{
    public enum State { Hide = 0, Show = 1 }

    /// <summary>Names of the clips whose end the base listens for.</summary>
    public const string ShowClip = "Show";
    public const string HideClip = "Hide";

    protected State state;
    protected Action? onUIShowed;
    protected Action? onUIHidden;

    UiAnimator? boundAnimator;
    Action<string>? clipEndHandler;

    public State CurrentState => state;
    public bool IsShown => state == State.Show;

    /// <summary>The animator whose clip ends drive the callbacks: the one on this object unless another was bound.</summary>
    protected UiAnimator? ClipAnimator
    {
        get
        {
            if (!boundAnimator.Alive()) BindAnimator(GetComponent<UiAnimator>());
            return boundAnimator;
        }
    }

    protected internal override void Awake() => _ = ClipAnimator;

    protected internal override void OnDestroy() => BindAnimator(null);

    /// <summary>Listens to the clip ends of <paramref name="animator"/> instead of the one found on this object.</summary>
    protected void BindAnimator(UiAnimator? animator)
    {
        if (ReferenceEquals(animator, boundAnimator)) return;
        if (boundAnimator != null && clipEndHandler != null) boundAnimator.OnClipEnd -= clipEndHandler;
        boundAnimator = animator;
        if (animator == null) return;
        clipEndHandler ??= OnClipEnded;
        animator.OnClipEnd += clipEndHandler;
    }

    void OnClipEnded(string clip)
    {
        if (clip == ShowClip) onShowAnimationEnd();
        else if (clip == HideClip) onHideAnimationEnd();
    }

    /// <summary>Sets the bound animator's "Show" bool. Without an animator the animation ends at once.</summary>
    protected void SetAnimatorShow(UiAnimator? animator, bool show)
    {
        animator ??= ClipAnimator;
        if (animator != null) { animator.SetBool("Show", show); return; }
        if (show) onShowAnimationEnd(); else onHideAnimationEnd();
    }

    public virtual void Show(Action? onShowed)
    {
        state = State.Show;
        onUIShowed = onShowed;
        _ = ClipAnimator;
        GameObject.SetActive(true);
    }

    /// <summary>Stores the callback; the object stays active until the hide animation has ended.</summary>
    public virtual void Hide(Action? onHidden)
    {
        onUIHidden = onHidden;
        state = State.Hide;
    }

    /// <summary>Hidden at once: no animation, and no callback now or later.</summary>
    public virtual void ForceHide()
    {
        state = State.Hide;
        // Deactivating cuts any clip short; dropping the callbacks makes sure a stale one can never fire.
        onUIShowed = null;
        onUIHidden = null;
        GameObject.SetActive(false);
    }

    /// <summary>Gives a window (dialog, pop-up) the standard pop-in and shrink-away clips.</summary>
    public static UiAnimator AddWindowAnimator(GameObject target) =>
        UIClips.AddShowHide(target, UIClips.WindowShow(), UIClips.WindowHide());

    /// <summary>Gives a full screen the standard slide-and-fade clips around its current anchored position.</summary>
    public static UiAnimator AddScreenAnimator(GameObject target)
    {
        var rest = target.GetComponent<UiRect>()?.AnchoredPosition ?? System.Numerics.Vector2.Zero;
        return UIClips.AddShowHide(target, UIClips.ScreenShow(rest), UIClips.ScreenHide(rest));
    }

    public virtual void onShowAnimationEnd() => ExDelegate.Call(onUIShowed);

    public virtual void onHideAnimationEnd()
    {
        GameObject.SetActive(false);
        ExDelegate.Call(onUIHidden);
    }
}
