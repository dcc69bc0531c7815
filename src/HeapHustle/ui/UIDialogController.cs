using HeapHustle.Foundation;
using HeapHustle.Platform;
using HeapHustle.Sound;

namespace HeapHustle.UI;

/// <summary>
/// The game's own message and question dialog: one button (a message) or two (a confirm), a touch guard behind
/// it, and optionally closing by a tap outside, which counts as the negative button. The caller's callback runs
/// only once the dialog and then its guard have finished hiding.
/// </summary>
public sealed class UIDialogController : UIGuardedWindow
{
    public UiText? messageText;
    public UiText? positiveBtnText;
    public UiText? negativeBtnText;
    /// <summary>Icons shown on a button that has no caption.</summary>
    public UiGraphic? positiveBtnIcon;
    public UiGraphic? negativeBtnIcon;
    /// <summary>Extra panel explaining two-player play.</summary>
    public GameObject? pvpDesc;
    /// <summary>Extra button opening the maker's page (shown with the credits).</summary>
    public GameObject? twitter;
    public GameObject? positveBtn;
    public GameObject? negativeBtn;
    /// <summary>Horizontal offset of each button from the centre when both show; 0 leaves the layout alone.</summary>
    public float buttonSpread;

    /// <summary>The maker's page on the social network; a setting. None is configured by default, and then the
    /// credits show no button for it.</summary>
    public static string SocialPageURL => Settings.GetString("socialPageURL", "");

    /// <summary>A web address is configured for the maker's page.</summary>
    public static bool HasSocialPage => UrlOpener.IsWebAddress(SocialPageURL);

    /// <summary>Told when a page could not be opened (the screen manager shows a short notice).</summary>
    public Action? onPageFailed;

    UiRect? cachedRectTransform;
    public UiRect RectTF => cachedRectTransform.Alive() ? cachedRectTransform! : cachedRectTransform = GetComponent<UiRect>() ?? AddComponent<UiRect>();

    /// <summary>A one-button dialog. An empty label shows the button's icon instead of a caption.</summary>
    public void ShowMessage(string message, string pBtnLabel, Action? pDelegate, bool screenTapClose) =>
        Open(message, pBtnLabel, null, pDelegate, null, screenTapClose, confirm: false);

    /// <summary>A two-button question; a tap outside (when allowed) answers with the negative button.</summary>
    public void ShowConfirm(string message, string pBtnLabel, string nBtnLabel, Action? pDelegate, Action? nDelegate, bool screenTapClose) =>
        Open(message, pBtnLabel, nBtnLabel, pDelegate, nDelegate, screenTapClose, confirm: true);

    void Open(string message, string pBtnLabel, string? nBtnLabel, Action? pDelegate, Action? nDelegate, bool screenTapClose, bool confirm)
    {
        if (messageText != null) messageText.Text = message;

        SetCaption(positiveBtnText, positiveBtnIcon, pBtnLabel);
        if (confirm) SetCaption(negativeBtnText, negativeBtnIcon, nBtnLabel ?? "");

        PvPDesc(false);
        TwitterButton(false);
        SetActive(positveBtn, true);
        SetActive(negativeBtn, confirm);
        ArrangeButtons(confirm);

        Open(pDelegate, confirm ? nDelegate : null, screenTapClose);
    }

    static void SetCaption(UiText? caption, UiGraphic? icon, string label)
    {
        bool useIcon = label.Length == 0;
        if (caption != null) caption.Text = useIcon ? "" : label;
        if (icon != null)
        {
            icon.Enabled = useIcon;
            icon.GameObject.SetActive(useIcon);
        }
    }

    void ArrangeButtons(bool two)
    {
        if (buttonSpread == 0) return;
        if (positveBtn?.GetComponent<UiRect>() is { } p) p.AnchoredPosition = p.AnchoredPosition with { X = two ? buttonSpread : 0 };
        if (negativeBtn?.GetComponent<UiRect>() is { } n) n.AnchoredPosition = n.AnchoredPosition with { X = -buttonSpread };
    }

    static void SetActive(GameObject? obj, bool on)
    {
        if (obj.Alive()) obj!.SetActive(on);
    }

    /// <summary>Not a way to open the dialog; it needs its content.</summary>
    public override void Show(Action? onShowed) => Log.Warning("Don't call this. use ShowMessage or ShowConfirm");

    public void OnTapPositiveButton() => AnswerPositive();

    public void OnTapNegativeButton() => AnswerNegative();

    public void OnTapTwitterButton()
    {
        UISound.Play(Audio.Click);
        if (!UrlOpener.Open(SocialPageURL)) ExDelegate.Call(onPageFailed);
    }

    public void PvPDesc(bool visible) => SetActive(pvpDesc, visible);

    /// <summary>The two-player explanation shown under the current message.</summary>
    public void ShowPvPDescription() => PvPDesc(true);

    public void TwitterButton(bool visible) => SetActive(twitter, visible);
}
