/*
 * Lays out a single test screen that shows the toolkit's widgets side by side. Build creates a
 * camera and two canvases, fills the lower one with panels of controls, pictures, language samples
 * and a table, and puts the dialog and its touch guard on the upper one. The windows are created
 * here but set up later: Build stores them in a GalleryScreen, whose Start initializes and hides
 * them. The opener buttons capture the dialog and use it when tapped, by which time that has
 * happened.
 */
using System.Numerics;
using HeapHustle.Masterdata;
using HeapHustle.Platform;
using HeapHustle.UI;

namespace HeapHustle.Scene.Gallery;

/// <summary>
/// One screen showing every widget of the toolkit: buttons and toggles in their looks, panels and images, both
/// dialogs and the native alert, a recycling table of 100 rows and a line in each of the twelve languages.
/// </summary>
public static class GalleryBuilder
{
    /// <summary>A line in each language, written in that language.</summary>
    public static readonly (string code, string text)[] Samples =
    {
        ("en", "Draw lines to hold the pile!"),
        ("ja", "線を描いて山を支えよう！"),
        ("ko", "선을 그려서 더미를 지탱하세요!"),
        ("zh-CN", "画线来撑住这堆东西！"),
        ("zh-TW", "畫線來撐住這堆東西！"),
        ("de", "Zeichne Linien, die den Stapel halten!"),
        ("fr", "Trace des lignes pour tenir la pile !"),
        ("es", "¡Dibuja líneas para sostener la pila!"),
        ("it", "Disegna linee per reggere la pila!"),
        ("pt", "Desenhe linhas para segurar a pilha!"),
        ("ru", "Рисуй линии, чтобы удержать башню!"),
        ("ar", "ارسم خطوطًا لتثبيت الكومة!"),
    };

    public static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Background = Color.Html("#8FD6F5");
        var canvas = Ui.Canvas("UILayer Gallery", 0);
        // Order 20 keeps the guard and dialog above the gallery at order 0, so an open dialog
        // covers the controls and can block them.
        var windows = Ui.Canvas("UILayer Windows", 20);

        Ui.Label(canvas, "Title", "Gallery", 84, new Vector2(0.5f, 1), new Vector2(900, 110), new Vector2(0, -75));

        // Buttons and toggles in every look.
        var controls = Ui.Panel(canvas, "Controls", new Vector2(0.5f, 1), new Vector2(1000, 250), new Vector2(0, -265), Ui.Teal);
        Ui.Button(controls, "Go", "UITitlePlay", new Vector2(0.2f, 0.68f), new Vector2(300, 100), Vector2.Zero, Ui.Green, () => { });
        Ui.Button(controls, "Warn", "UICommonButtonNo", new Vector2(0.5f, 0.68f), new Vector2(260, 100), Vector2.Zero, Ui.Red, () => { });
        var off = Ui.Button(controls, "Disabled", "UITitleShop", new Vector2(0.8f, 0.68f), new Vector2(260, 100), Vector2.Zero, Ui.Gold, () => { });
        // Shows the disabled look; the empty handler is there because Button requires one.
        off.Interactable = false;
        // Toggles 0 and 2 start on and toggle 1 starts off, so both looks are visible at once.
        for (int i = 0; i < 3; i++) Toggle(controls, i, i != 1);

        // Pictures from the catalogue paths: pen thumbnails, the coin reward and a few drops.
        var pictures = Ui.Panel(canvas, "Pictures", new Vector2(0.5f, 1), new Vector2(1000, 230), new Vector2(0, -520), Ui.TealDark);
        // Nine thumbnails, numbered 00 to 08. Anchors run from 0.07 to 0.758 of the panel width,
        // in steps of 0.086.
        for (int m = 0; m <= 8; m++)
        {
            var img = Ui.Image(pictures, "Pen" + m, Sprites.Load($"Textures/Pens/pen_thumb_{m:00}"), new Vector2(0.07f + m * 0.086f, 0.7f), new Vector2(90, 90));
            // Tints the first picture, while the others show their own colours.
            if (m == 0) img.Color = Color.Html("#F278B9");
        }
        Ui.Image(pictures, "CoinStack", Sprites.Load("Textures/Coins/coin_img_stack"), new Vector2(0.08f, 0.28f), new Vector2(100, 100));
        // These are keys into MasterData.Drop, not texture numbers; the row found there names the
        // texture. Keys missing from the table would break the gallery. The ten pictures run from
        // 0.19 to 0.937 of the width, to the right of the coin stack.
        int[] drops = { 7, 11, 20, 23, 25, 30, 35, 39, 41, 42 };
        for (int i = 0; i < drops.Length; i++)
            Ui.Image(pictures, "Drop" + i, Sprites.Load("Textures/Drops/drop_" + MasterData.Drop[drops[i]].Texture), new Vector2(0.19f + i * 0.083f, 0.28f), new Vector2(82, 82));

        // A line in every language, each with its own fonts.
        var languages = Ui.Panel(canvas, "Languages", new Vector2(0, 0), new Vector2(560, 1000), new Vector2(300, 640), Ui.Teal);
        // Rows are 81 apart and 76 high. The twelfth is centred at -50 - 11 × 81 = -941 and ends
        // at -979, just inside the panel's 1000; a thirteenth language would need a taller panel
        // or a smaller step.
        for (int i = 0; i < Samples.Length; i++)
        {
            var label = Ui.Label(languages, Samples[i].code, Samples[i].text, 34, new Vector2(0.5f, 1), new Vector2(520, 76), new Vector2(0, -50 - i * 81));
            // The language is set per label, so the samples do not depend on the selected language
            // and each can use fonts that have its characters.
            label.Style = label.Style with { Language = Samples[i].code, Outline = null };
        }

        // The recycling table of 100 rows.
        var table = GalleryTable.Build(canvas, new Vector2(1, 0), new Vector2(420, 1000), new Vector2(-240, 640), 100);

        // Both dialogs and the native alert, opened from buttons.
        var guard = UITouchGuardController.Build(windows.Transform, "DialogTouchGuard");
        var dialog = UIDialogLook.Build(windows.Transform);
        var alert = DesktopAlertDialog.Create();
        var openers = Ui.Panel(canvas, "Dialogs", new Vector2(0.5f, 0), new Vector2(1000, 120), new Vector2(0, 70), Ui.TealDark, 40, false);
        Ui.Button(openers, "Message", "UICommonButtonOK", new Vector2(0.18f, 0.5f), new Vector2(280, 90), Vector2.Zero, Ui.Green,
            () => dialog.ShowMessage("Stage clear!\nYour tower reached the goal!", "", null, true));
        Ui.Button(openers, "Confirm", "UICommonButtonYes", new Vector2(0.5f, 0.5f), new Vector2(280, 90), Vector2.Zero, Ui.Gold,
            () => dialog.ShowConfirm("Keep building from here?\nUse 30 coins!", "", "", () => { }, () => { }, true));
        // Goes through the static entry point rather than the local alert. GalleryScreen.Start
        // makes that alert the current one, so this button depends on Start having run.
        Ui.Button(openers, "Alert", "UICommonButtonNo", new Vector2(0.82f, 0.5f), new Vector2(280, 90), Vector2.Zero, Ui.Red,
            () => NativeAlertDialog.Show("Do you want to quit the game?", NativeDialogType.OKCancel, () => { }, () => { }));
        // GalleryScreen.Start reads these four fields, so they must be filled before it runs.
        var gallery = canvas.AddComponent<GalleryScreen>();
        gallery.dialog = dialog;
        gallery.guard = guard;
        gallery.alert = alert;
        gallery.table = table;
    }

    /// <summary>
    /// Builds a switch from a track panel and a round knob, placed at 0.2, 0.5 and 0.8 of the
    /// parent's width for i from 0 to 2.
    /// </summary>
    static void Toggle(Component parent, int i, bool on)
    {
        var r = Ui.Rect(parent, "Toggle" + i, new Vector2(0.2f + i * 0.3f, 0.25f), new Vector2(150, 70));
        var track = r.AddComponent<UiPanel>();
        track.CornerRadius = 35;
        var knob = Ui.Panel(r, "Knob", new Vector2(0.5f, 0.5f), new Vector2(58, 58), Vector2.Zero, Color.White, 29, false);
        var toggle = r.AddComponent<UiToggle>();
        toggle.TargetGraphic = track;
        toggle.Graphic = knob;
        // Draws both parts of the state. The knob moves 38 from the centre; with its radius of 29
        // it reaches 67 of the track's half width of 75, leaving a margin of 8.
        void Look(bool value)
        {
            track.Color = value ? Ui.Green : Color.Html("#5D7A82");
            knob.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(value ? 38 : -38, 0);
        }
        toggle.onValueChanged.AddListener(Look);
        // Setting the state without notifying does not call the listener, so Look is called by
        // hand to paint the first state. Without that call the track and knob would not match a
        // toggle that has not been touched.
        toggle.SetIsOnWithoutNotify(on);
        Look(on);
    }
}
