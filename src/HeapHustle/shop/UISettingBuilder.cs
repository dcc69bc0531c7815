/*
 * Builds the settings screen's object tree and wires it to a UISettingController. Build adds the
 * controller first, since the rows take its methods as tap handlers and fill its toggle fields,
 * then places the heading, rows, language button and credits button down the panel by fixed
 * offsets. Row makes one switch line and IconButton one pill; CloseButton also serves the language
 * list. The switches and the language name get their real values later, from the controller's Init
 * and Show.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scene;
using HeapHustle.UI;

namespace HeapHustle.Shop;

/// <summary>
/// Lays out the settings screen: a rounded teal panel with its heading and close button, five switch rows
/// (tap anywhere on a row; the last is the window's fullscreen), the language button showing the language in use, and the credits button.
/// </summary>
public static class UISettingBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Left = new(0, 0.5f), Right = new(1, 0.5f);

    public static readonly Vector2 PanelSize = new(900, 1420);
    public static readonly Vector2 RowSize = new(800, 150);
    /// <summary>
    /// Measured from the panel's top edge to a row's centre, with down as negative. Row 4 lands at
    /// -255 - 170 x 4 = -935, and 150-tall rows at this step leave a gap of 20.
    /// </summary>
    public const float FirstRowY = -255, RowStep = 170;
    public static readonly Color RowColor = Color.Html("#0A4858");
    public static readonly Color NoteColor = Color.Html("#BFE6EE");

    public static UISettingController Build(Canvas canvas)
    {
        var root = Ui.Stretch(canvas, "Setting");
        var s = root.AddComponent<UISettingController>();
        var panel = Ui.Panel(root, "Panel", Centre, PanelSize, new Vector2(0, -30), Ui.Teal, 48);
        Ui.Localized(Ui.Label(panel, "Title", "", 90, Top, new Vector2(620, 130), new Vector2(0, -100)), "UISettingsTitle");
        var close = CloseButton(panel, s.OnTapCloseButton);

        var music = Row(panel, "Music", 0, "UISettingsMusic", null, UISettingArt.Music, Color.Html("#E8559A"), s.OnTapMusicButton, out s.musicButton);
        var sound = Row(panel, "Sound", 1, "UISettingsSound", null, UISettingArt.Sound, Ui.Blue, s.OnTapSoundButton, out s.soundButton);
        // A desktop has no vibrator: the switch is kept (the choice travels with the save) and says so.
        var vibration = Row(panel, "Vibration", 2, "UISettingsVibration", "UISettingsVibrationNone", UISettingArt.Vibration, Color.Html("#F08A24"), s.OnTapVibrationButton, out s.vibrationButton);
        var battery = Row(panel, "BatterySave", 3, "UISettingsBatterySave", "UISettingsBatterySaveNote", UISettingArt.Battery, Color.Html("#1FA88F"), s.OnTapBatterySaveButton, out s.batterySaveButton);
        var fullscreen = Row(panel, "Fullscreen", 4, "UISettingsFullscreen", "UISettingsFullscreenNote", UISettingArt.Fullscreen, Color.Html("#3D7BD9"), s.OnTapFullscreenButton, out s.fullscreenButton);
        // One size for the five captions, and one for the three notes, whatever a language needs for its longest.
        panel.AddComponent<UiUniformTextSize>().labels = Labels("Label", music, sound, vibration, battery, fullscreen);
        // Music and Sound pass no note key and so have no Note child; listing them here would make
        // Labels throw.
        panel.AddComponent<UiUniformTextSize>().labels = Labels("Note", vibration, battery, fullscreen);

        // A sixth row would sit at -1105. The language button is 140 tall, 10 less than a row, so
        // raising it by 5 to -1100 keeps the same gap of 20 above it.
        float y = FirstRowY - RowStep * 5 + 5;
        var language = IconButton(panel, "LanguageButton", "UISettingsLanguage", UISettingArt.Globe, new Vector2(RowSize.X, 140), new Vector2(0, y), Ui.Blue, s.OnTapLanguageButton);
        // Child 0 is the caption, as IconButton adds its icon after it. It is narrowed and moved
        // left to make room for the tag, which covers 480 to 780 of the button's 800.
        var caption = language.Transform.Children[0].GameObject.GetComponent<UiRect>()!;
        caption.SizeDelta = new Vector2(300, 120);
        caption.AnchoredPosition = new Vector2(-110, 0);
        caption.GetComponent<UiText>()!.Alignment = UiTextAlign.MiddleLeft;
        var tag = Ui.Panel(language, "Current", Right, new Vector2(300, 100), new Vector2(-170, 0), Ui.Darker(Ui.Blue, 0.8f), 50, shadow: false);
        tag.RaycastTarget = false;
        s.languageName = Ui.Label(tag, "Name", "", 46, Centre, new Vector2(270, 84));
        s.languageName.Style = s.languageName.Style with { Outline = new UiOutline(Ui.Darker(Ui.Blue), 4), MinFontSize = 20 };

        var credits = IconButton(panel, "CreditsButton", "UISettingsCredits", UISettingArt.Heart, new Vector2(RowSize.X, 120), new Vector2(0, y - 165), Color.Html("#9B59D0"), s.OnTapCreditsButton);

        s.anim = UIController.AddScreenAnimator(root.GameObject);
        // A new row has to be added here as well as to the caption list above.
        s.selectables = new UiSelectable[] { close, music, sound, vibration, battery, fullscreen, language, credits };
        return s;
    }

    /// <summary>
    /// Looks through each row's direct children by object name, so renaming a label in Row breaks
    /// it: First throws when no child matches.
    /// </summary>
    static UiText[] Labels(string name, params UiButton[] rows) =>
        rows.Select(r => r.Transform.Children.Select(c => c.GameObject).First(g => g.Name == name).GetComponent<UiText>()!).ToArray();

    /// <summary>A round close button in the panel's top-right corner, with a cross drawn in white.</summary>
    public static UiButton CloseButton(Component panel, Action onClick)
    {
        var face = Ui.Panel(panel, "CloseButton", new Vector2(1, 1), new Vector2(110, 110), new Vector2(-85, -95), Ui.Red, 55);
        face.Shadow = new UiShadow(new Color(0, 0, 0, 0.25f), new Vector2(0, -5), 8);
        var button = face.AddComponent<UiButton>();
        button.TargetGraphic = face;
        button.onClick.AddListener(onClick);
        UIIconShape.Create(face.Transform, UIIconShape.Kind.Cross, 70, Color.White);
        return button;
    }

    /// <summary>
    /// Lays out one switch row at slot index and hands its toggle back through the out parameter
    /// for Build to store in a controller field. The tap handler is on the row itself; the switch
    /// only displays. With a null noteKey there is no Note child, and the caption is taller and
    /// centred.
    /// </summary>
    static UiButton Row(Component panel, string name, int index, string labelKey, string? noteKey, IUiSprite icon, Color iconColor,
        Action onTap, out UISettingToggle toggle)
    {
        var row = Ui.Panel(panel, name, Top, RowSize, new Vector2(0, FirstRowY - RowStep * index), RowColor, 40, shadow: false);
        row.Outline = new UiOutline(Ui.TealDark, 4);
        var button = row.AddComponent<UiButton>();
        button.TargetGraphic = row;
        button.PressScale = 0.98f;
        button.onClick.AddListener(onTap);

        var disc = Ui.Panel(row, "IconDisc", Left, new Vector2(104, 104), new Vector2(80, 0), iconColor, 52, shadow: false);
        disc.RaycastTarget = false;
        Ui.Image(disc, "Icon", icon, Centre, new Vector2(64, 64));

        // The caption sits higher when a note line goes under it.
        // Caption and note boxes do not touch: scripts with tall lines (Arabic, Thai-like marks) stay apart.
        float captionY = noteKey == null ? 0 : 30;
        // The box spans 155 to 545 across the row, short of the switch, which begins at 570. With
        // a note below, it reaches down to 30 - 42 = -12 and the note up to -41 + 25 = -16, a gap
        // of 4.
        var caption = Ui.Label(row, "Label", "", 52, Left, new Vector2(390, noteKey == null ? 110 : 84), new Vector2(350, captionY), UiTextAlign.MiddleLeft);
        caption.Style = caption.Style with { MinFontSize = 28, Wrap = false };
        Ui.Localized(caption, labelKey);
        if (noteKey != null)
        {
            var note = Ui.Label(row, "Note", "", 30, Left, new Vector2(390, 50), new Vector2(350, -41), UiTextAlign.MiddleLeft, NoteColor, outline: false);
            note.Style = note.Style with { FontWeight = 700, MinFontSize = 18, Wrap = false };
            Ui.Localized(note, noteKey);
        }

        // 200 x 109 keeps the proportions of the 220 x 120 drawing. This picture, the word's
        // offset of 44 and its Off key together show the off state until the controller first
        // calls ToggleButton.
        var track = Ui.Image(row, "Switch", UISettingArt.SwitchOff, Right, new Vector2(200, 109), new Vector2(-130, 0));
        track.MirrorsWithLayout = true;
        var state = Ui.Label(track, "State", "", 32, Centre, new Vector2(88, 60), new Vector2(44, 2), outline: false);
        state.Style = state.Style with { MinFontSize = 16, Wrap = false, FontWeight = 900, Shadow = new UiShadow(new Color(0, 0, 0, 0.22f), new Vector2(0, -2)) };
        Ui.Localized(state, UISettingToggle.OffKey);

        toggle = track.AddComponent<UISettingToggle>();
        toggle.targetImg = track;
        toggle.spriteOn = UISettingArt.SwitchOn;
        toggle.spriteOff = UISettingArt.SwitchOff;
        toggle.stateText = state;
        // ToggleButton uses -44 for on and negates it for off, so the 88-wide word box covers -88
        // to 0 or 0 to 88, the side away from the knob.
        toggle.stateTextOffset = -44;
        return button;
    }

    /// <summary>A pill button with one of this screen's icons on the left and a localized caption.</summary>
    public static UiButton IconButton(Component parent, string name, string labelKey, IUiSprite icon, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        var button = Ui.Button(parent, name, labelKey, Top, size, position, color, onClick);
        // Has to come before the icon is added: the caption is found as the last child, and
        // afterwards that would be the icon.
        var label = button.Transform.Children[^1].GameObject.GetComponent<UiRect>()!;
        float iconSize = size.Y * 0.56f;
        label.SizeDelta = new Vector2(size.X - iconSize - 90, size.Y - 10);
        label.AnchoredPosition = new Vector2(iconSize * 0.5f + 14, 0);
        var img = Ui.Image(button, "Icon", icon, Left, new Vector2(iconSize, iconSize), new Vector2(size.Y * 0.5f + 14, 0));
        img.Shadow = new UiShadow(new Color(0, 0, 0, 0.18f), new Vector2(0, -3));
        return button;
    }
}
