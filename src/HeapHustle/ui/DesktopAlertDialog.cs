/*
 * Builds and runs a modal with one or two answers, registered as NativeAlertDialog.Current. Create
 * assembles the objects once and leaves the window hidden; Show fills in the texts, keeps the two
 * callbacks and reveals it, and the same dialog can be shown again later. A tap ends in Answer,
 * which closes the window and then calls the matching callback, while the back key ends in
 * Dismiss, which calls neither. SetLabel belongs before Show, because a label set while the window
 * is open appears only at the next Show.
 */
using System.Numerics;
using HeapHustle.Foundation;
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>
/// The alert dialog on the desktop: a modal inside the window in the plain style of a system dialog (light grey
/// panel, dark text, flat text buttons on the right), above every other canvas. Escape closes it without an
/// answer, as the system's back does, and takes the key so nothing underneath acts on the same press.
/// </summary>
public sealed class DesktopAlertDialog : Component, INativeAlertDialog
{
    public const int CanvasOrder = 10000;
    public const string DefaultPositive = "OK";
    public const string DefaultNegative = "Cancel";

    static readonly Color NegativeRim = Color.Html("#B82E3C");
    /// <summary>
    /// Distance of each button's centre from the panel's middle when there are two: at 330 wide,
    /// the right one spans 20 to 350 and the left one -350 to -20, a gap of 40.
    /// </summary>
    const float ButtonX = 185;

    public UiText titleText = null!;
    public UiText messageText = null!;
    public UiButton positiveButton = null!;
    public UiButton negativeButton = null!;
    public UiText positiveText = null!;
    public UiText negativeText = null!;
    public GameObject window = null!;

    string positiveLabel = DefaultPositive;
    string negativeLabel = DefaultNegative;
    Action? onPositive;
    Action? onNegative;

    public bool IsShowing => window.Alive() && window.ActiveSelf;

    /// <summary>
    /// The taps are hooked up only if the fields are filled by the time this runs, which is why
    /// Create assigns them before it ends the construction.
    /// </summary>
    protected internal override void Awake()
    {
        NativeAlertDialog.Current = this;
        if (window != null)
        {
            positiveButton.onClick.AddListener(OnTapPositive);
            negativeButton.onClick.AddListener(OnTapNegative);
        }
    }

    /// <summary>
    /// Unregisters only itself, so destroying an older dialog leaves a newer one registered.
    /// </summary>
    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(NativeAlertDialog.Current, this)) NativeAlertDialog.Current = null;
    }

    /// <summary>
    /// A null negative keeps the label from before, and both labels last over later calls of Show.
    /// </summary>
    public void SetLabel(string positive, string? negative = null)
    {
        positiveLabel = positive;
        if (negative != null) negativeLabel = negative;
    }

    /// <summary>
    /// Showing again while open replaces message and callbacks; the earlier callbacks are then
    /// never called. A null or empty title hides the title label.
    /// </summary>
    public void Show(string message, string? title, NativeDialogType type, Action? onPositive, Action? onNegative)
    {
        this.onPositive = onPositive;
        this.onNegative = onNegative;
        titleText.Text = title ?? "";
        titleText.GameObject.SetActive(!string.IsNullOrEmpty(title));
        messageText.Text = message;
        positiveText.Text = positiveLabel;
        negativeText.Text = negativeLabel;
        negativeButton.GameObject.SetActive(type == NativeDialogType.OKCancel);
        // One answer sits in the middle; with two, yes on the right and no on the left.
        var p = positiveButton.GetComponent<UiRect>()!;
        p.AnchoredPosition = p.AnchoredPosition with { X = type == NativeDialogType.OKCancel ? ButtonX : 0 };
        window.SetActive(true);
    }

    public void Dismiss()
    {
        onPositive = onNegative = null;
        window.SetActive(false);
    }

    public void OnTapPositive() => Answer(true);
    public void OnTapNegative() => Answer(false);

    /// <summary>
    /// The check on IsShowing lets one opening give one answer: a second tap after closing does
    /// nothing.
    /// </summary>
    void Answer(bool positive)
    {
        if (!IsShowing) return;
        var callback = positive ? onPositive : onNegative;
        // Dropped before the call, so a callback that asks again gets a fresh dialog.
        onPositive = onNegative = null;
        // Hidden before the callback as well; hiding afterwards would close a dialog the callback
        // had just opened.
        window.SetActive(false);
        ExDelegate.Call(callback);
    }

    protected internal override void Update()
    {
        var input = GameObject.Runtime.Input;
        if (!IsShowing || !input.BackPressed) return;
        input.ConsumeBack();
        Dismiss();
    }

    /// <summary>Creates the dialog on its own top canvas, hidden, kept across scene loads, and registers it.</summary>
    public static DesktopAlertDialog Create(string name = "AlertDialog")
    {
        var rt = Runtime.Current;
        // Paired with EndConstruction in the finally block, so a failure while building still ends
        // the construction.
        rt.BeginConstruction();
        try
        {
            var root = new GameObject(name);
            var canvas = root.AddComponent<Canvas>();
            canvas.SortingOrder = CanvasOrder;
            root.DontDestroyOnLoad();

            var window = new GameObject("Window", root.Transform);
            window.AddComponent<UiRect>().Stretch();
            // The scrim takes every touch: the dialog is modal.
            window.AddComponent<UiImage>().Color = new Color(0.01f, 0.08f, 0.1f, 0.55f);

            // The game's own window: a deep-teal panel, white bold text, a green yes and a red no.
            var panel = new GameObject("Panel", window.Transform).AddComponent<UiRect>();
            panel.Place(new Vector2(0.5f, 0.5f), new Vector2(880, 540), Vector2.Zero);
            var face = panel.AddComponent<UiPanel>();
            face.Color = UIDialogLook.Panel;
            face.CornerRadius = 44;
            face.Outline = new UiOutline(UIDialogLook.PanelRim, 5);
            face.Shadow = UIDialogLook.SoftShadow;

            var title = Label(panel.Transform, "Title", new Vector2(0, 1), new Vector2(-96, 80), new Vector2(0, -70), 48, 900, UiTextAlign.MiddleCenter);
            var message = Label(panel.Transform, "Message", new Vector2(0, 1), new Vector2(-96, 200), new Vector2(0, -170), 46, 800, UiTextAlign.MiddleCenter);
            message.Style = UIDialogLook.MessageStyle;
            // Replaces the top-edge anchors set by Label with the whole panel: 880 - 96 = 784 wide
            // and 540 - 250 = 290 high, shifted up by 70 to leave room for the buttons.
            var rect = message.GetComponent<UiRect>()!;
            rect.AnchorMin = new Vector2(0, 0); rect.AnchorMax = new Vector2(1, 1);
            rect.SizeDelta = new Vector2(-96, -250); rect.AnchoredPosition = new Vector2(0, 70);

            var positive = PillButton(panel.Transform, "PositiveButton", ButtonX, UIDialogLook.Positive, UIDialogLook.PositiveRim, out var pText);
            var negative = PillButton(panel.Transform, "NegativeButton", -ButtonX, UIDialogLook.Warning, NegativeRim, out var nText);

            var dialog = root.AddComponent<DesktopAlertDialog>();
            dialog.window = window;
            dialog.titleText = title;
            dialog.messageText = message;
            dialog.positiveButton = positive;
            dialog.negativeButton = negative;
            dialog.positiveText = pText;
            dialog.negativeText = nText;
            // Only the window is switched off, not the root, so the component on the root stays
            // active to be shown again.
            window.SetActive(false);
            return dialog;
        }
        finally { rt.EndConstruction(); }
    }

    /// <summary>
    /// The label spans its parent's width, so only the anchor's Y counts and the width in size is
    /// added to the parent's: -96 in a panel of 880 gives 784.
    /// </summary>
    static UiText Label(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, float fontSize, int weight, UiTextAlign align)
    {
        var r = new GameObject(name, parent).AddComponent<UiRect>();
        r.AnchorMin = new Vector2(0, anchor.Y); r.AnchorMax = new Vector2(1, anchor.Y);
        r.SizeDelta = size; r.AnchoredPosition = pos;
        var t = r.AddComponent<UiText>();
        t.Style = UiTextStyle.Default with { FontSize = fontSize, FontWeight = weight, Color = Color.White, Alignment = align, Wrap = false };
        return t;
    }

    static UiButton PillButton(Transform parent, string name, float x, Color fill, Color rim, out UiText text)
    {
        var r = new GameObject(name, parent).AddComponent<UiRect>();
        r.Place(new Vector2(0.5f, 0), new Vector2(330, 124), new Vector2(x, 100));
        var face = r.AddComponent<UiPanel>();
        face.Color = fill;
        // Half the height of 124, which makes the ends fully round; change the two together.
        face.CornerRadius = 62;
        face.Outline = new UiOutline(rim, 5);
        face.Shadow = new UiShadow(new Color(0, 0, 0, 0.25f), new Vector2(0, -6), 8);
        var button = r.AddComponent<UiButton>();
        button.TargetGraphic = face;
        var label = new GameObject("Text", r.Transform).AddComponent<UiRect>().Stretch();
        // Insets the text within the button: 294 by 104 out of 330 by 124.
        label.SizeDelta = new Vector2(-36, -20);
        text = label.AddComponent<UiText>();
        text.Style = UIDialogLook.ButtonStyle;
        return button;
    }
}
