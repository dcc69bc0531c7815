using System.Globalization;
using HeapHustle.Platform;

namespace HeapHustle.Shop;

/// <summary>One button of the language list: the language's own name in its own script; tapping it picks the language.</summary>
public sealed class UILanguageButton : Component
{
    public UiButton? button;
    public UiText? buttonName;
    public Locale? myLocale;
    public UILanguageController? langUI;
    /// <summary>The face recoloured to mark the language in use, and the check mark shown on it.</summary>
    public UiPanel? face;
    public GameObject? mark;

    public static readonly Color Normal = Color.Html("#126EDB");
    public static readonly Color Current = Color.Html("#14C74F");

    UiRect? cachedRectTransform;
    Action? click;

    public UiRect RectTF => cachedRectTransform.Alive() ? cachedRectTransform! : cachedRectTransform = GetComponent<UiRect>() ?? AddComponent<UiRect>();

    public bool Selected { get; private set; }

    public void Set(UILanguageController controller, Locale locale)
    {
        myLocale = locale;
        langUI = controller;
        click ??= () =>
        {
            if (langUI != null && myLocale != null) langUI.OnTapLanguageButton(myLocale);
        };
        button?.onClick.RemoveListener(click);
        button?.onClick.AddListener(click);
        if (buttonName == null) return;
        // The name is drawn with its own language's fonts, whatever language the game is in.
        buttonName.Style = buttonName.Style with { Language = locale.Code };
        buttonName.Text = ScaleFontSize(locale.Code, locale.NativeName, (int)buttonName.FontSize);
    }

    public void SetSelected(bool selected)
    {
        Selected = selected;
        if (face != null)
        {
            face.Color = selected ? Current : Normal;
            face.Outline = new UiOutline(Darker(face.Color), 5);
        }
        mark?.SetActive(selected);
    }

    static Color Darker(Color c) => new(c.R * 0.72f, c.G * 0.72f, c.B * 0.72f, c.A);

    // Scripts the game's own font draws at full size.
    static readonly string[] fullSizeCodes = { "en", "fr", "de", "it", "es", "pt" };

    /// <summary>
    /// The button's name: the fixed script names for the two Chinese codes, and a size tag of floor(size × scale)
    /// around the name for the languages drawn with a fallback font.
    /// </summary>
    public static string ScaleFontSize(string code, string text, int size, float scale = 0.9f)
    {
        var name = code switch
        {
            "zh-CN" => "简体中文",
            "zh-TW" => "繁體中文",
            _ => text,
        };
        if (Array.IndexOf(fullSizeCodes, code) >= 0) return name;
        float scaled = size * scale;
        return "<size=" + ((int)MathF.Floor(scaled)).ToString(CultureInfo.InvariantCulture) + ">" + name + "</size>";
    }
}
