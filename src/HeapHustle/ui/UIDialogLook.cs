/*
 * Assembles the dialog as a tree of UI objects in code and hands back its controller, wired but
 * inactive. Build makes the panel and message, then calls helpers for the two buttons, the
 * two-player badge and the social button, storing what they return in the controller's fields. The
 * controller later works through those fields to set captions, swap icons, move buttons and toggle
 * the extras, so a part left unassigned here would not respond to it. The colours, sizes and text
 * styles at the top are shared by these builders.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>
/// Builds the in-game dialog in the game's style: a rounded deep-teal panel with a soft shadow, white bold text,
/// a green positive and a grey negative button (icon-only when they have no caption), the two-player badge above
/// the panel and the social button below it.
/// </summary>
public static class UIDialogLook
{
    /// <summary>
    /// Has the same value as Transition.CoverColor but is declared separately, so a change to one
    /// does not carry over to the other. It fills both the dialog and the two-player badge.
    /// </summary>
    public static readonly Color Panel = Color.Html("#0D5264");
    public static readonly Color PanelRim = Color.Html("#09404F");
    public static readonly Color Positive = Color.Html("#14C74F");
    public static readonly Color PositiveRim = Color.Html("#0E9A3C");
    public static readonly Color Negative = Color.Html("#8A9AA0");
    public static readonly Color NegativeRim = Color.Html("#6B7A80");
    public static readonly Color Warning = Color.Html("#EB3E4E");
    public static readonly Color Player1 = Color.Html("#126EDB");
    public static readonly Color Player2 = Color.Html("#F73F48");
    /// <summary>
    /// The badge and the social button copy this with a smaller offset and blur; the colour is the
    /// part they keep.
    /// </summary>
    public static readonly UiShadow SoftShadow = new(new Color(0, 0, 0, 0.35f), new Vector2(0, -12), 28);

    public static readonly Vector2 PanelSize = new(860, 620);
    public static readonly Vector2 ButtonSize = new(320, 130);
    /// <summary>
    /// Distance of each button's centre from the middle in a two-button dialog. With 320-wide
    /// buttons the centres lie 380 apart, which leaves a 60-unit gap.
    /// </summary>
    public const float ButtonSpread = 190;

    public static readonly UiTextStyle MessageStyle = UiTextStyle.Default with
    {
        FontSize = 46, FontWeight = 800, Color = Color.White, BestFit = true, MinFontSize = 22, LineSpacing = 1.1f,
    };

    public static readonly UiTextStyle ButtonStyle = UiTextStyle.Default with
    {
        FontSize = 44, FontWeight = 800, Color = Color.White, BestFit = true, MinFontSize = 20, Wrap = false,
        Shadow = new UiShadow(new Color(0, 0, 0, 0.2f), new Vector2(0, -3)),
    };

    /// <summary>
    /// The dialog under <paramref name="parent"/> (build its touch guard first, under the same parent, so the guard
    /// lies behind), inactive until shown. Pass the guard to <see cref="UIDialogController.Init"/>.
    /// </summary>
    public static UIDialogController Build(Transform parent, string name = "Dialog")
    {
        var rt = Runtime.Current;
        // Paired with EndConstruction in the finally block, so construction is closed even when a
        // step below throws.
        rt.BeginConstruction();
        try
        {
            var go = new GameObject(name, parent);
            go.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), PanelSize, new Vector2(0, 40));
            var panel = go.AddComponent<UiPanel>();
            panel.Color = Panel;
            panel.CornerRadius = 44;
            panel.Outline = new UiOutline(PanelRim, 5);
            panel.Shadow = SoftShadow;

            var message = new GameObject("Message", go.Transform).AddComponent<UiRect>();
            message.Stretch();
            // On a stretched rect this is relative to the parent: 860 - 110 = 750 wide and 620 -
            // 250 = 370 high. The upward shift that follows leaves the larger margin at the
            // bottom, where the buttons sit.
            message.SizeDelta = new Vector2(-110, -250);
            message.AnchoredPosition = new Vector2(0, 70);
            var messageText = message.AddComponent<UiText>();
            messageText.Style = MessageStyle;

            var dialog = go.AddComponent<UIDialogController>();
            dialog.messageText = messageText;
            // A non-zero spread lets the controller place the buttons whenever it opens: positive
            // at +190 and negative at -190 for a question, positive at 0 for a message. Both are
            // built at x = 0.
            dialog.buttonSpread = ButtonSpread;

            var positive = Button(go.Transform, "PositiveButton", Positive, PositiveRim, UIIconShape.Kind.Check, out var pText, out var pIcon);
            positive.onClick.AddListener(dialog.OnTapPositiveButton);
            dialog.positveBtn = positive.GameObject;
            dialog.positiveBtnText = pText;
            dialog.positiveBtnIcon = pIcon;

            var negative = Button(go.Transform, "NegativeButton", Negative, NegativeRim, UIIconShape.Kind.Cross, out var nText, out var nIcon);
            negative.onClick.AddListener(dialog.OnTapNegativeButton);
            dialog.negativeBtn = negative.GameObject;
            dialog.negativeBtnText = nText;
            dialog.negativeBtnIcon = nIcon;

            // Both extras start inactive, and opening the dialog hides them again, so a caller has
            // to switch them on after ShowMessage or ShowConfirm.
            dialog.pvpDesc = PvPBadge(go.Transform);
            dialog.twitter = SocialButton(go.Transform, dialog);

            // The animator goes on the same object as the controller, and its clips use the empty
            // path, so the panel scales and fades as a whole.
            dialog.anim = UIController.AddWindowAnimator(go);
            go.SetActive(false);
            return dialog;
        }
        finally { rt.EndConstruction(); }
    }

    /// <summary>
    /// Creates both a caption and an icon; the controller's SetCaption later shows the icon when
    /// the label is empty and the text otherwise. The click handler is left to the caller.
    /// </summary>
    static UiButton Button(Transform parent, string name, Color fill, Color rim, UIIconShape.Kind icon, out UiText text, out UiImage iconImage)
    {
        var rect = new GameObject(name, parent).AddComponent<UiRect>();
        rect.Place(new Vector2(0.5f, 0), ButtonSize, new Vector2(0, 115));
        var face = rect.AddComponent<UiPanel>();
        face.Color = fill;
        face.CornerRadius = 36;
        face.Outline = new UiOutline(rim, 5);
        face.Shadow = new UiShadow(new Color(0, 0, 0, 0.25f), new Vector2(0, -6), 8);
        var button = rect.AddComponent<UiButton>();
        var label = new GameObject("Text", rect.Transform).AddComponent<UiRect>().Stretch();
        label.SizeDelta = new Vector2(-36, -20);
        text = label.AddComponent<UiText>();
        text.Style = ButtonStyle;
        iconImage = UIIconShape.Create(rect.Transform, icon, 84, Color.White);
        return button;
    }

    /// <summary>A badge above the panel: the two players' colours facing each other.</summary>
    static GameObject PvPBadge(Transform parent)
    {
        var badge = new GameObject("PvPDesc", parent).AddComponent<UiRect>();
        // The pivot is the badge's bottom edge and the anchor the panel's top edge, so -10 tucks
        // 10 units over the panel and leaves 120 of the 130 above it.
        badge.Place(new Vector2(0.5f, 1), new Vector2(360, 130), new Vector2(0, -10), pivot: new Vector2(0.5f, 0));
        var back = badge.AddComponent<UiPanel>();
        back.Color = Panel;
        // Half the height of 130, which rounds the ends into a pill.
        back.CornerRadius = 65;
        back.Outline = new UiOutline(PanelRim, 5);
        back.Shadow = SoftShadow with { Offset = new Vector2(0, -6), Blur = 12 };
        back.RaycastTarget = false;
        // Centres at -95 and 95 with a width of 90 leave 100 units between the discs for the
        // slanted bar.
        Disc(badge.Transform, "Player1", Player1, -95);
        Disc(badge.Transform, "Player2", Player2, 95);
        var bar = new GameObject("Versus", badge.Transform).AddComponent<UiRect>();
        bar.Place(new Vector2(0.5f, 0.5f), new Vector2(70, 14), Vector2.Zero);
        bar.Transform.LocalRotation = 60;
        var barFace = bar.AddComponent<UiPanel>();
        barFace.Color = Color.White;
        barFace.CornerRadius = 7;
        barFace.RaycastTarget = false;
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }

    static void Disc(Transform parent, string name, Color color, float x)
    {
        var r = new GameObject(name, parent).AddComponent<UiRect>();
        r.Place(new Vector2(0.5f, 0.5f), new Vector2(90, 90), new Vector2(x, 0));
        var disc = r.AddComponent<UiPanel>();
        disc.Color = color;
        disc.CornerRadius = 45;
        // The rim is the fill darkened to 78 % per channel with alpha fixed at 1; a red of 247,
        // for example, becomes about 193.
        disc.Outline = new UiOutline(new Color(color.R * 0.78f, color.G * 0.78f, color.B * 0.78f, 1), 5);
        disc.RaycastTarget = false;
    }

    static GameObject SocialButton(Transform parent, UIDialogController dialog)
    {
        var r = new GameObject("Twitter", parent).AddComponent<UiRect>();
        // Inside the panel, beside the close button, so it never hangs over what is under the dialog.
        r.Place(new Vector2(1, 0), new Vector2(120, 120), new Vector2(-115, 115));
        var face = r.AddComponent<UiPanel>();
        face.Color = Player1;
        face.CornerRadius = 60;
        face.Outline = new UiOutline(Color.Html("#0E57AD"), 5);
        face.Shadow = SoftShadow with { Offset = new Vector2(0, -6), Blur = 12 };
        var button = r.AddComponent<UiButton>();
        // The address is read at tap time, not here; if opening it fails, the controller calls
        // onPageFailed.
        button.onClick.AddListener(dialog.OnTapTwitterButton);
        var label = new GameObject("Text", r.Transform).AddComponent<UiRect>().Stretch();
        label.AddComponent<UiText>().Style = ButtonStyle with { FontSize = 64 };
        label.GetComponent<UiText>()!.Text = "@";
        r.GameObject.SetActive(false);
        return r.GameObject;
    }
}
