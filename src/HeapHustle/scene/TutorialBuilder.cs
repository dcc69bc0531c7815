/*
 * Builds the two-step tutorial overlay and the notice panel. Tutorial makes one stretched group
 * per step and passes both to UITutorialController, together with the dialog and the drop bubble
 * that were built elsewhere. Notice makes a separate panel whose label and group are handed to
 * UINotice. Captions start out empty and are filled through their localization keys, or, for the
 * notice, through the label reference. Looping hints use Ui.PingPong, so they run without help
 * from the controller.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Screens;
using HeapHustle.UI;

namespace HeapHustle.Scene;

/// <summary>The tutorial's two steps and the short notice at the bottom of the screen.</summary>
public static class TutorialBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1);

    /// <summary>
    /// The dialog and bubble must exist before this call: the method stores the dialog and reads
    /// the bubble's inner object straight away.
    /// </summary>
    public static UITutorialController Tutorial(Canvas canvas, UIDialogController dialog, UIGameNextDropBubble bubble)
    {
        var root = Ui.Stretch(canvas, "Tutorial");
        // Created ahead of the widgets because the OK button in step 2 binds to a method of this
        // instance.
        var t = root.AddComponent<UITutorialController>();

        // Step 1: draw a line. The hint lets touches through to the field.
        var step1 = Ui.Stretch(root, "Step1");
        var hint1 = Ui.Panel(step1, "Hint", Centre, new Vector2(960, 470), new Vector2(0, 330), Ui.Teal.WithAlpha(0.94f), 40);
        hint1.RaycastTarget = false;
        Ui.Localized(Ui.Label(hint1, "Text", "", 44, Top, new Vector2(900, 250), new Vector2(0, -140)), "UITutorialStep1");
        var ink = Ui.Label(hint1, "Ink", "", 36, new Vector2(0.5f, 0), new Vector2(900, 150), new Vector2(0, 95), color: Ui.Gold);
        Ui.Localized(ink, "UITutorialInk");
        // The finger moves inside this fixed rectangle. Its centre swings 220 units to either
        // side, and with half its width of 60 it reaches 280, inside the rectangle's half width of
        // 300.
        var path = Ui.Rect(step1, "Swipe", Centre, new Vector2(600, 160), new Vector2(0, -60));
        var finger = Ui.Image(path, "Finger", Sprites.Load("Textures/UI/finger"), Centre, new Vector2(120, 150));
        finger.Shadow = new UiShadow(new Color(0, 0, 0, 0.25f), new Vector2(0, -6));
        // Two mirrored tracks of one second each. The end of one is the start of the other, so the
        // finger does not jump when the direction changes.
        Ui.PingPong(finger.GameObject,
            UiTrack.Position("", new Vector2(-220, 0), new Vector2(220, 0), 1.0f, ease: Ease.OutSine),
            UiTrack.Position("", new Vector2(220, 0), new Vector2(-220, 0), 1.0f, ease: Ease.OutSine));

        // Step 2: look at the bubble, then OK.
        var step2 = Ui.Stretch(root, "Step2");
        // An outer holder with the picture inside it: the bounce moves the picture, and the
        // controller gets the holder. Moving the holder therefore does not clash with the
        // animation, which writes positions relative to it.
        var arrow = Ui.Rect(step2, "Arrow", Top, new Vector2(110, 140), new Vector2(0, -610));
        var arrowIcon = Ui.Image(arrow, "Icon", Sprites.Load("Textures/UI/arrow_up"), Centre, new Vector2(110, 140));
        arrowIcon.Color = Ui.Gold;
        arrowIcon.Outline = new UiOutline(Color.Html("#B8860B"), 4);
        Ui.PingPong(arrowIcon.GameObject,
            UiTrack.Position("", new Vector2(0, -20), new Vector2(0, 16), 0.45f, ease: Ease.OutSine),
            UiTrack.Position("", new Vector2(0, 16), new Vector2(0, -20), 0.45f, ease: Ease.OutSine));
        var hint2 = Ui.Panel(step2, "Hint", Centre, new Vector2(920, 400), new Vector2(0, 60), Ui.Teal.WithAlpha(0.96f), 40);
        Ui.Localized(Ui.Label(hint2, "Text", "", 50, Top, new Vector2(860, 210), new Vector2(0, -125)), "UITutorialStep2");
        Ui.Button(hint2, "OKButton", "UICommonButtonOK", new Vector2(0.5f, 0), new Vector2(340, 120), new Vector2(0, 90), Ui.Green, t.OnTapOKButton);

        // The array order is the step order, with index 0 for drawing a line and index 1 for the
        // bubble.
        t.steps = new[] { step1.GameObject, step2.GameObject };
        t.arrow = arrow;
        t.dropBubble = bubble.bubble;
        t.dialog = dialog;
        return t;
    }

    /// <summary>
    /// Touches pass through the notice: the panel ignores raycasts itself, and the group turns them
    /// off for its children too, so a message over the field does not interrupt drawing.
    /// </summary>
    public static UINotice Notice(Canvas canvas)
    {
        // Tall enough for the four lines of a share notice in any language.
        var panel = Ui.Panel(canvas, "Notice", new Vector2(0.5f, 0), new Vector2(940, 240), new Vector2(0, 340), Ui.TealDark.WithAlpha(0.95f), 40);
        panel.RaycastTarget = false;
        var n = panel.AddComponent<UINotice>();
        n.label = Ui.Label(panel, "Text", "", 42, Centre, new Vector2(880, 220));
        // One group covers the panel and its text, which lets UINotice treat them as a unit, for
        // instance when fading.
        n.group = panel.AddComponent<UiGroup>();
        n.group.BlocksRaycasts = false;
        return n;
    }
}
