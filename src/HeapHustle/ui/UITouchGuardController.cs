using HeapHustle.Foundation;
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>
/// A full-screen dimmed layer shown behind a modal window: it blocks every touch on what lies behind and turns a
/// tap on it into the "tap outside" listeners, each of which fires at most once.
/// </summary>
public sealed class UITouchGuardController : UIController
{
    public static readonly Color DimColor = new(0, 0, 0, 0.45f);

    public UiAnimator? anim;
    Action? onTapScreen;
    Action? tapHandler;

    /// <summary>The number of tap listeners waiting (for tests and diagnostics).</summary>
    public int TapListenerCount => onTapScreen?.GetInvocationList().Length ?? 0;

    protected internal override void Awake()
    {
        anim ??= GetComponent<UiAnimator>();
        BindAnimator(anim);
        if (GetComponent<UiButton>() is { } button)
        {
            tapHandler ??= OnTapScreen;
            button.onClick.RemoveListener(tapHandler);
            button.onClick.AddListener(tapHandler);
        }
    }

    public override void Show(Action? onShowed)
    {
        base.Show(onShowed);
        SetAnimatorShow(anim, true);
    }

    /// <summary>
    /// Hiding ends the modal session: listeners still waiting are dropped, so a window closed by one of its buttons
    /// cannot be "closed" again by a tap during the fade, nor by a tap behind a later window that asked for none.
    /// </summary>
    public override void Hide(Action? onHidden)
    {
        base.Hide(onHidden);
        onTapScreen = null;
        SetAnimatorShow(anim, false);
    }

    public override void ForceHide()
    {
        base.ForceHide();
        onTapScreen = null;
    }

    public override void onHideAnimationEnd() => base.onHideAnimationEnd();

    /// <summary>Adds a listener for the next tap; listeners accumulate until a tap or a hide.</summary>
    public void AddTapScreenListener(Action callback) => onTapScreen += callback;

    /// <summary>Takes a listener back (a window re-opened without tap-to-close).</summary>
    public void RemoveTapScreenListener(Action callback) => onTapScreen -= callback;

    /// <summary>The guard's full-screen button: every listener fires once, then the list is empty.</summary>
    public void OnTapScreen()
    {
        var listeners = onTapScreen;
        onTapScreen = null;
        ExDelegate.Call(listeners);
    }

    /// <summary>Builds a guard over the whole of <paramref name="parent"/>: a dim raycast-target image with a silent button.</summary>
    public static UITouchGuardController Build(Transform parent, string name = "TouchGuard")
    {
        var rt = Runtime.Current;
        rt.BeginConstruction();
        try
        {
            var go = new GameObject(name, parent);
            go.AddComponent<UiRect>().Stretch();
            var image = go.AddComponent<UiImage>();
            image.Color = DimColor;
            var button = go.AddComponent<UiButton>();
            // No press look: the guard is a backdrop, not a control.
            button.PressScale = 1;
            button.Colors = new UiColorBlock(Color.White, Color.White, Color.White, Color.White, 0);
            var anim = AddGuardAnimator(go);
            var guard = go.AddComponent<UITouchGuardController>();
            guard.anim = anim;
            return guard;
        }
        finally { rt.EndConstruction(); }
    }

    /// <summary>The guard only fades.</summary>
    public static UiAnimator AddGuardAnimator(GameObject target) =>
        UIClips.AddShowHide(target, UIClips.FadeShow(), UIClips.FadeHide());
}
