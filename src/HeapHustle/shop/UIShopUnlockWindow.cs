using System.Globalization;
using HeapHustle.Foundation;
using HeapHustle.Game;
using HeapHustle.Localization;
using HeapHustle.Masterdata;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Shop;

/// <summary>
/// The pop-up that asks whether to unlock a pen: the pen's picture, name and price (red when the coins do not
/// reach it). Unlock or cancel answers once the window and then its guard have finished hiding.
/// </summary>
public sealed class UIShopUnlockWindow : UIController
{
    public const float LabelScale = 0.9f;

    public UiAnimator? anim;
    public UiText? message;
    public UiText? itemName;
    public UiText? price;
    public GameObject? pen;
    public UiImage? penThumb;
    public GradientImage? penThumbGradient;
    public UiButton? unlockButton;
    public UiButton? closeButton;

    UITouchGuardController? touchGuard;
    Action? positiveCallback;
    Action? negativeCallback;
    Action? tapOutside;

    public UITouchGuardController? TouchGuard => touchGuard;
    /// <summary>The pen the window was last opened for.</summary>
    public int PenId { get; private set; }

    protected internal override void Awake()
    {
        anim ??= GetComponent<UiAnimator>();
        BindAnimator(anim);
        tapOutside ??= OnTapCloseButton;
    }

    public void Init(UITouchGuardController? guard)
    {
        positiveCallback = null;
        negativeCallback = null;
        touchGuard = guard;
        if (guard.Alive()) guard!.ForceHide();
    }

    public void ConfirmUnlockPen(int id, Action? pDelegate, Action? nDelegate)
    {
        if (!MasterData.Pen.TryGetValue(id, out var data)) return;
        PenId = id;
        positiveCallback = pDelegate;
        negativeCallback = nDelegate;
        if (message != null) message.Text = Utility.ScaleFontSize(LanguageManager.GetText("ShopUnlockPenConfirm"), (int)message.FontSize, LabelScale);
        if (itemName != null) itemName.Text = Utility.ScaleFontSize(LanguageManager.GetText(data.Key), (int)itemName.FontSize, LabelScale);
        if (price != null)
        {
            price.Text = FormatPrice(data.Cost);
            price.Color = SaveData.Coin < data.Cost ? ColorManager.commonNotAvailable : ColorManager.commonText;
        }
        PenLook.Apply(data, penThumb, penThumbGradient);
        pen?.SetActive(true);
        if (unlockButton != null) unlockButton.Interactable = true;
        if (closeButton != null) closeButton.Interactable = true;
        if (touchGuard.Alive())
        {
            touchGuard!.Show(null);
            touchGuard.RemoveTapScreenListener(tapOutside!);
            touchGuard.AddTapScreenListener(tapOutside!);
        }
        base.Show(null);
        SetAnimatorShow(anim, true);
    }

    /// <summary>A price with thousands separators: 1000 shows as "1,000".</summary>
    public static string FormatPrice(int cost) => cost.ToString("#,0", CultureInfo.InvariantCulture);

    public void OnTapUnlockButton() => Close(positiveCallback);

    public void OnTapCloseButton() => Close(negativeCallback);

    void Close(Action? answer)
    {
        // Already closing: a second tap (a button, outside, the back key) must not change the answer.
        if (state == State.Hide) return;
        UISound.Play(Audio.Click);
        if (unlockButton != null) unlockButton.Interactable = false;
        if (closeButton != null) closeButton.Interactable = false;
        positiveCallback = null;
        negativeCallback = null;
        var guard = touchGuard;
        Hide(() =>
        {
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
