/*
 * Holds the palette and the factory methods from which the screens are built. Rect and Stretch
 * create a child object with a UiRect, and Panel, Label and Image add one graphic to such a
 * rectangle. Button and RoundButton combine those graphics with a click handler, and IconButton
 * reworks the result of Button. Positions are offsets from an anchor point given as a fraction of
 * the parent, with y pointing up, so a negative y under a top anchor goes down into the screen.
 * The methods keep no state; the shared values are read-only.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Scene;

/// <summary>Builds widget trees in the game's one look: deep teal panels, white bold text, green and red accents.</summary>
public static class Ui
{
    // One palette: the colours the dialogs already define are taken from there.
    public static readonly Color Teal = UI.UIDialogLook.Panel;
    public static readonly Color TealDark = Color.Html("#083845");
    public static readonly Color Green = UI.UIDialogLook.Positive;
    public static readonly Color Red = UI.UIDialogLook.Warning;
    public static readonly Color Gold = Color.Html("#FFC83D");
    public static readonly Color Blue = UI.UIDialogLook.Player1;
    public static readonly Color RedPlayer = UI.UIDialogLook.Player2;
    public static readonly Color Grey = UI.UIDialogLook.Negative;
    public static readonly UiShadow SoftShadow = new(new Color(0, 0, 0, 0.28f), new Vector2(0, -8), 14);
    public static readonly UiOutline TextOutline = new(new Color(0.03f, 0.2f, 0.25f, 0.9f), 5);

    /// <summary>
    /// The order decides which canvas lies on top: one with order 20 draws over one with order 0.
    /// The canvas object also gets a stretched rectangle, which its children need as a parent to be
    /// anchored in.
    /// </summary>
    public static Canvas Canvas(string name, int order)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        go.AddComponent<UiRect>().Stretch();
        return canvas;
    }

    /// <summary>A child rectangle anchored at <paramref name="anchor"/> (0 … 1, y up) of its parent.</summary>
    /// <summary>A soft band behind a table row, on every other row, so long lists read easily.</summary>
    public static void RowBand(UiRect row, int index)
    {
        // Rows 0, 2 and 4 get a band, while 1 and 3 return here without a component.
        if (index % 2 != 0) return;
        var band = row.AddComponent<UiPanel>();
        band.Color = TealDark with { A = 0.5f };
        band.CornerRadius = 14;
        band.RaycastTarget = false;
    }

    /// <summary>
    /// Common base of the fixed-size widgets. A null pivot is passed on to Place, which then
    /// settles it.
    /// </summary>
    public static UiRect Rect(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent.Transform);
        return go.AddComponent<UiRect>().Place(anchor, size, position, pivot);
    }

    public static UiRect Stretch(Component parent, string name)
    {
        var go = new GameObject(name, parent.Transform);
        return go.AddComponent<UiRect>().Stretch();
    }

    /// <summary>
    /// The border is derived from the fill by Darker, so a panel needs one colour to look
    /// consistent. Pass shadow as false for parts lying inside another panel, such as a knob or
    /// swatch.
    /// </summary>
    public static UiPanel Panel(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color, float radius = 36, bool shadow = true)
    {
        var r = Rect(parent, name, anchor, size, position);
        var p = r.AddComponent<UiPanel>();
        p.Color = color;
        p.CornerRadius = radius;
        p.Outline = new UiOutline(Darker(color), 5);
        if (shadow) p.Shadow = SoftShadow;
        return p;
    }

    /// <summary>
    /// The box is the room for the text and size is its upper limit. Best fit may shrink a long
    /// translation down to half of it, so a label of 44 ends up between 22 and 44. A null colour
    /// means white.
    /// </summary>
    public static UiText Label(Component parent, string name, string text, float size, Vector2 anchor, Vector2 box, Vector2 position = default,
        UiTextAlign align = UiTextAlign.MiddleCenter, Color? color = null, bool outline = true)
    {
        var r = Rect(parent, name, anchor, box, position);
        var t = r.AddComponent<UiText>();
        t.Style = UiTextStyle.Default with
        {
            FontSize = size,
            Alignment = align,
            Color = color ?? Color.White,
            FontWeight = 800,
            BestFit = true,
            MinFontSize = size * 0.5f,
            Outline = outline ? TextOutline : null,
        };
        t.Text = text;
        return t;
    }

    /// <summary>A label whose text is the table entry <paramref name="key"/> in the selected language.</summary>
    public static UiText Localized(UiText label, string key)
    {
        // The component carries the key and supplies the text, so callers pass an empty string to
        // Label and leave the wording to the table.
        label.AddComponent<UI.ExLocalizeStringEvent>().EntryKey = key;
        return label;
    }

    /// <summary>
    /// A radius of half the height gives the pill shape. Caption size also follows the height: 180
    /// gives 75.6, shrinking to 37.8 at the least. The caption must stay the last child added here,
    /// because IconButton finds it by that position.
    /// </summary>
    public static UiButton Button(Component parent, string name, string labelKey, Vector2 anchor, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        var panel = Panel(parent, name, anchor, size, position, color, size.Y / 2);
        var button = panel.AddComponent<UiButton>();
        // The button tints or changes this graphic to show its state, and the panel is also what
        // receives the touch.
        button.TargetGraphic = panel;
        button.onClick.AddListener(onClick);
        var text = Label(panel, "Label", "", size.Y * 0.42f, new Vector2(0.5f, 0.5f), size - new Vector2(40, 10));
        // Swaps the standard teal outline for a darker shade of the button's own colour; the other
        // style values are kept by the copy.
        text.Style = text.Style with { Outline = new UiOutline(Darker(color), 4) };
        Localized(text, labelKey);
        return button;
    }

    /// <summary>A pill button with an icon on the left and a localized caption.</summary>
    public static UiButton IconButton(Component parent, string name, string labelKey, string icon, Vector2 anchor, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        var button = Button(parent, name, labelKey, anchor, size, position, color, onClick);
        // Button adds the caption last, so the last child is the label. This has to run before the
        // icon is added below, which then takes the last place.
        var label = button.Transform.Children[^1].GameObject.GetComponent<UiRect>()!;
        float iconSize = size.Y * 0.56f;
        // Makes room for the icon. For a 600 × 180 button the icon is 100.8 wide and centred 104
        // from the left edge, so it ends at 154.4. The caption becomes 409.2 wide, is shifted 64.4
        // to the right and starts at 159.8, just clear of the icon.
        label.SizeDelta = new Vector2(size.X - iconSize - 90, size.Y - 10);
        label.AnchoredPosition = new Vector2(iconSize * 0.5f + 14, 0);
        var img = Image(button, "Icon", Sprites.Load("Textures/UI/" + icon), new Vector2(0, 0.5f), new Vector2(iconSize, iconSize), new Vector2(size.Y * 0.5f + 14, 0));
        img.Shadow = new UiShadow(new Color(0, 0, 0, 0.18f), new Vector2(0, -3));
        return button;
    }

    /// <summary>A round button with an icon and a small caption under it.</summary>
    public static UiButton RoundButton(Component parent, string name, string? labelKey, string icon, Vector2 anchor, float diameter, Vector2 position, Color color, Action onClick)
    {
        // A square with a radius of half its side is a circle.
        var panel = Panel(parent, name, anchor, new Vector2(diameter, diameter), position, color, diameter / 2);
        var button = panel.AddComponent<UiButton>();
        button.TargetGraphic = panel;
        button.onClick.AddListener(onClick);
        var img = Image(panel, "Icon", Sprites.Load("Textures/UI/" + icon), new Vector2(0.5f, 0.5f), new Vector2(diameter * 0.56f, diameter * 0.56f));
        img.Shadow = new UiShadow(new Color(0, 0, 0, 0.18f), new Vector2(0, -3));
        // Without a key the button has no caption. With one, the caption hangs below the bottom
        // edge and is 120 wider than the circle, so longer words fit.
        if (labelKey != null)
            Localized(Label(panel, "Label", "", 40, new Vector2(0.5f, 0), new Vector2(diameter + 120, 60), new Vector2(0, -42)), labelKey);
        return button;
    }

    /// <summary>
    /// Pictures keep their proportions within the given size and ignore touches, so an icon does
    /// not take the tap meant for the button under it.
    /// </summary>
    public static UiImage Image(Component parent, string name, IUiSprite? sprite, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var r = Rect(parent, name, anchor, size, position);
        var img = r.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>An idle animation that plays <paramref name="there"/> and <paramref name="back"/> in turn while the object is active.</summary>
    public static UiAnimator PingPong(GameObject target, UiTrack there, UiTrack back)
    {
        // Start moves to There because Play is set to true from the outset. After that, There and
        // Back name each other as next, so the loop needs no further conditions.
        return target.AddComponent<UiAnimator>()
            .AddBool("Play", true)
            .AddState("Start")
            .AddState("There", new UiClip("There").Add(there), next: "Back")
            .AddState("Back", new UiClip("Back").Add(back), next: "There")
            .AddTransition("Start", "There", UiCondition.IsTrue("Play"));
    }

    /// <summary>
    /// Multiplies the colour channels and leaves alpha alone, so a translucent panel keeps an
    /// equally translucent border. With the default factor a channel of 0.5 becomes 0.36.
    /// </summary>
    public static Color Darker(Color c, float k = 0.72f) => new(c.R * k, c.G * k, c.B * k, c.A);
}
