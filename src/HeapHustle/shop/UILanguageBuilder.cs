using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scene;
using HeapHustle.UI;

namespace HeapHustle.Shop;

/// <summary>
/// Lays out the language list: the same teal panel as the settings, its heading and close button, and the
/// button template the screen fills two to a row (the language in use turns green with a check mark).
/// </summary>
public static class UILanguageBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1);

    public static readonly Vector2 PanelSize = new(900, 1180);
    public static readonly Vector2 ButtonSize = new(390, 130);
    // First row under the heading; a positive x puts the first language on the left, so the list reads in order
    // (mirrored in Arabic, where it starts on the right). The controller's own defaults, (−130, −230) with rows
    // 100 apart, would overlap these 390 x 130 buttons on the 1080 x 1920 canvas (centres 260 apart, rows 100
    // apart), so the screen sets its own.
    public static readonly Vector3 StartPos = new(210, -265, 0);
    public static readonly Vector3 Spacing = new(0, 152, 0);

    public static UILanguageController Build(Canvas canvas)
    {
        var root = Ui.Stretch(canvas, "Language");
        var l = root.AddComponent<UILanguageController>();
        var panel = Ui.Panel(root, "Panel", Centre, PanelSize, new Vector2(0, -30), Ui.Teal, 48);
        Ui.Localized(Ui.Label(panel, "Title", "", 90, Top, new Vector2(620, 130), new Vector2(0, -100)), "UILanguageTitle");
        UISettingBuilder.CloseButton(panel, l.OnTapCloseButton);

        var list = Ui.Stretch(panel, "Buttons");
        l.buttonParent = list.Transform;
        l.buttonPrefab = ButtonTemplate();
        l.buttonStartPos = StartPos;
        l.buttonSpacing = Spacing;
        l.anim = UIController.AddScreenAnimator(root.GameObject);
        return l;
    }

    /// <summary>A pill anchored to the top of the list, its name centred and a check mark at the right for the language in use.</summary>
    public static Template<UILanguageButton> ButtonTemplate() => new("LanguageButton", () =>
    {
        var go = new GameObject("LanguageButton");
        go.AddComponent<UiRect>().Place(Top, ButtonSize, Vector2.Zero);
        var face = go.AddComponent<UiPanel>();
        face.Color = UILanguageButton.Normal;
        face.CornerRadius = ButtonSize.Y / 2;
        face.Shadow = new UiShadow(new Color(0, 0, 0, 0.22f), new Vector2(0, -6), 8);
        var button = go.AddComponent<UiButton>();
        button.TargetGraphic = face;

        var name = Ui.Label(face, "Name", "", 52, Centre, new Vector2(ButtonSize.X - 100, ButtonSize.Y - 20));
        name.Style = name.Style with { MinFontSize = 24, Wrap = false, Outline = new UiOutline(new Color(0.03f, 0.2f, 0.25f, 0.55f), 4) };

        var mark = UIIconShape.Create(face.Transform, UIIconShape.Kind.Check, 64, Color.White, "Check");
        mark.Rect.Place(new Vector2(1, 0.5f), new Vector2(60, 60), new Vector2(-42, 0));
        mark.GameObject.SetActive(false);

        var b = go.AddComponent<UILanguageButton>();
        b.button = button;
        b.buttonName = name;
        b.face = face;
        b.mark = mark.GameObject;
        b.SetSelected(false);
        return b;
    });
}
