/*
 * Draws the settings icons and the two switch pictures from SVG text held in the code. Each
 * property builds its sprite on first read, keeps it in a static field and returns that same
 * sprite from then on, so the switch rows share one on and one off picture. Icon wraps a body of
 * shapes in a white 128 x 128 drawing, while Switch makes both switch states from one template,
 * differing in colours and knob position.
 */
using HeapHustle.Platform;

namespace HeapHustle.Shop;

/// <summary>
/// The settings and language screens' own vector art: the switch in its two states and the white row icons,
/// drawn here so the screens need no files beside the code. Built once and shared.
/// </summary>
public static class UISettingArt
{
    /// <summary>
    /// Kept as hex text because the values go straight into SVG attributes.
    /// UILanguageButton.Current holds its own copy of the same green.
    /// </summary>
    public const string GreenHex = "#14C74F", GreenRimHex = "#0E9A3C";
    public const string OffHex = "#5B7C86", OffRimHex = "#456068";

    static Sprite? switchOn, switchOff, music, sound, vibration, battery, globe, heart, fullscreen;

    /// <summary>A pill track, green with the knob at the right.</summary>
    public static Sprite SwitchOn => switchOn ??= Sprite.FromSvgText("settings_switch_on", Switch(GreenHex, GreenRimHex, knobX: 156));

    /// <summary>The same track in a muted grey with the knob at the left.</summary>
    public static Sprite SwitchOff => switchOff ??= Sprite.FromSvgText("settings_switch_off", Switch(OffHex, OffRimHex, knobX: 64));

    /// <summary>
    /// Before the tilt, each note head ends level with its stem's right edge: 40 + 17 = 48 + 9 =
    /// 57, and 88 + 17 = 96 + 9 = 105.
    /// </summary>
    public static Sprite Music => music ??= Icon("settings_icon_music",
        """
        <ellipse cx="40" cy="94" rx="17" ry="13" transform="rotate(-20 40 94)"/>
        <ellipse cx="88" cy="84" rx="17" ry="13" transform="rotate(-20 88 84)"/>
        <rect x="48" y="32" width="9" height="62"/>
        <rect x="96" y="20" width="9" height="64"/>
        <path d="M48,30 L105,17 L105,35 L48,48 Z"/>
        """);

    public static Sprite Sound => sound ??= Icon("settings_icon_sound",
        """
        <path d="M16,48 L40,48 L68,24 L68,104 L40,80 L16,80 Z" stroke="#FFFFFF" stroke-width="6" stroke-linejoin="round"/>
        <path d="M84,46 A26,26 0 0 1 84,82" fill="none" stroke="#FFFFFF" stroke-width="10" stroke-linecap="round"/>
        <path d="M98,30 A46,46 0 0 1 98,98" fill="none" stroke="#FFFFFF" stroke-width="10" stroke-linecap="round"/>
        """);

    public static Sprite Vibration => vibration ??= Icon("settings_icon_vibration",
        """
        <rect x="42" y="16" width="44" height="96" rx="11" fill="none" stroke="#FFFFFF" stroke-width="9"/>
        <rect x="56" y="94" width="16" height="6" rx="3"/>
        <path d="M26,40 L14,52 L26,64 L14,76 L26,88" fill="none" stroke="#FFFFFF" stroke-width="8" stroke-linecap="round" stroke-linejoin="round"/>
        <path d="M102,40 L114,52 L102,64 L114,76 L102,88" fill="none" stroke="#FFFFFF" stroke-width="8" stroke-linecap="round" stroke-linejoin="round"/>
        """);

    /// <summary>
    /// The outline has to stay unfilled, or the white charge block and bolt inside would vanish
    /// into it. Its 9-wide stroke reaches x = 108.5 and so joins the terminal that starts at 106.
    /// </summary>
    public static Sprite Battery => battery ??= Icon("settings_icon_battery",
        """
        <rect x="12" y="36" width="92" height="56" rx="12" fill="none" stroke="#FFFFFF" stroke-width="9"/>
        <rect x="106" y="52" width="12" height="24" rx="4"/>
        <rect x="26" y="50" width="26" height="28" rx="5"/>
        <path d="M70,44 L58,66 L68,66 L62,86 L80,60 L70,60 L76,44 Z"/>
        """);

    /// <summary>Four corner brackets pointing outwards: the window filling the screen.</summary>
    public static Sprite Fullscreen => fullscreen ??= Icon("settings_icon_fullscreen",
        """
        <path d="M18,48 V18 H48 M80,18 H110 V48 M110,80 V110 H80 M48,110 H18 V80" fill="none" stroke="#FFFFFF" stroke-width="11" stroke-linecap="round" stroke-linejoin="round"/>
        <rect x="40" y="40" width="48" height="48" rx="8" fill="none" stroke="#FFFFFF" stroke-width="7"/>
        """);

    public static Sprite Globe => globe ??= Icon("settings_icon_globe",
        """
        <circle cx="64" cy="64" r="46" fill="none" stroke="#FFFFFF" stroke-width="8"/>
        <ellipse cx="64" cy="64" rx="20" ry="46" fill="none" stroke="#FFFFFF" stroke-width="7"/>
        <path d="M18,64 H110 M28,40 H100 M28,88 H100" fill="none" stroke="#FFFFFF" stroke-width="6"/>
        """);

    public static Sprite Heart => heart ??= Icon("settings_icon_heart",
        """
        <path d="M64,110 C30,86 12,68 12,46 C12,29 25,17 41,17 C51,17 59,23 64,31 C69,23 77,17 87,17 C103,17 116,29 116,46 C116,68 98,86 64,110 Z"/>
        """);

    /// <summary>
    /// The knob centres 156 and 64 lie 46 either side of the middle, 110, so the two states mirror
    /// each other. At 156 the knob covers 116 to 196, leaving the left half free for the state
    /// word.
    /// </summary>
    static string Switch(string fill, string rim, int knobX) => $"""
        <svg xmlns="http://www.w3.org/2000/svg" width="220" height="120" viewBox="0 0 220 120">
          <rect x="6" y="8" width="208" height="104" rx="52" fill="{fill}" stroke="{rim}" stroke-width="6"/>
          <circle cx="{knobX}" cy="64" r="40" fill="#000000" fill-opacity="0.18"/>
          <circle cx="{knobX}" cy="60" r="40" fill="#FFFFFF" stroke="#E2ECEF" stroke-width="3"/>
        </svg>
        """;

    /// <summary>
    /// Shapes inherit the group's white fill, so a line or arc in the body must set its fill to
    /// none, or it is painted as a solid area. Body coordinates run from 0 to 128.
    /// </summary>
    static Sprite Icon(string name, string body) => Sprite.FromSvgText(name,
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"128\" height=\"128\" viewBox=\"0 0 128 128\"><g fill=\"#FFFFFF\">"
        + body + "</g></svg>");
}
