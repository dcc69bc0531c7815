using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scene;

namespace HeapHustle.Ads.Desktop;

/// <summary>Pieces the banner, the full-screen adverts and the consent form share, in the game's one look.</summary>
internal static class AdLook
{
    public static readonly Color Sky = Color.Html("#8FD6F5");
    public static readonly Color Sea = Color.Html("#27BFC4");
    public static readonly Color SeaLight = Color.Html("#6EDBDC");
    public static readonly Color Blue = Scene.Ui.Blue;
    public static readonly Color RedPlayer = Scene.Ui.RedPlayer;
    public static readonly Color Ink = Color.Html("#3A2A00");
    public static readonly Color Night = Color.Html("#062C36");
    public static readonly Color Mist = Color.Html("#BDEAF2");

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 Bottom = new(0.5f, 0);

    /// <summary>The small gold "Ad" tag every advert carries.</summary>
    public static UiPanel Badge(Component parent, Vector2 anchor, Vector2 position, float height)
    {
        // Wide enough for the longest word for "advert" ("Реклама", "Publicidad") at the label's own size.
        var size = new Vector2(height * 2.6f, height);
        var badge = Ui.Panel(parent, "AdBadge", anchor, size, position, Ui.Gold, height * 0.3f, shadow: false);
        badge.RaycastTarget = false;
        var label = Ui.Label(badge, "Text", "", height * 0.62f, Centre, size - new Vector2(14, 0), color: Ink, outline: false);
        Ui.Localized(label, "UIAdLabel");
        return badge;
    }

    /// <summary>A full-rectangle colour block; a raycast target when <paramref name="blocks"/>.</summary>
    public static UiImage Fill(Component parent, string name, Color color, bool blocks = false)
    {
        var r = Ui.Stretch(parent, name);
        var img = r.AddComponent<UiImage>();
        img.Color = color;
        img.RaycastTarget = blocks;
        return img;
    }

    /// <summary>The sea along the bottom edge, full width, with a lighter band of foam on top; it never takes touches.</summary>
    public static UiRect SeaBand(Component parent, float height, float foamHeight)
    {
        var sea = Ui.Rect(parent, "Sea", Bottom, new Vector2(0, height), Vector2.Zero, Bottom);
        sea.AnchorMin = Vector2.Zero; sea.AnchorMax = new Vector2(1, 0);
        var seaFace = sea.AddComponent<UiImage>();
        seaFace.Color = Sea;
        seaFace.RaycastTarget = false;
        var foam = Ui.Rect(sea, "Foam", Top, new Vector2(0, foamHeight), Vector2.Zero, Top);
        foam.AnchorMin = new Vector2(0, 1); foam.AnchorMax = Vector2.One;
        var foamFace = foam.AddComponent<UiImage>();
        foamFace.Color = SeaLight;
        foamFace.RaycastTarget = false;
        return sea;
    }

    /// <summary>A picture that never takes touches, with its size in canvas units.</summary>
    public static UiImage Art(Component parent, string name, string path, Vector2 anchor, Vector2 size, Vector2 position = default, Color? tint = null)
    {
        var img = Ui.Image(parent, name, Sprites.Load(path), anchor, size, position);
        if (tint is { } c) img.Color = c;
        return img;
    }

    /// <summary>Scales a rectangle about its pivot (the press feedback of buttons lives elsewhere).</summary>
    public static void Scale(UiRect rect, float s) => rect.Transform.LocalScale = new Vector3(s, s, 1);

    /// <summary>A 0 … 1 pop with a small overshoot, for panels and badges appearing.</summary>
    public static float Pop(float t) => Easing.Evaluate(Ease.OutBack, t);
}

internal static class LocalizedArguments
{
    /// <summary>Formats <paramref name="value"/> into the label's entry; reloads only when the value changed.</summary>
    public static void SetArgument(this UiText label, int value)
    {
        var l = label.GetComponent<UI.ExLocalizeStringEvent>();
        if (l == null) return;
        if (l.Arguments is { Length: 1 } a && a[0] is int old && old == value) return;
        l.Arguments = new object?[] { value };
        l.RefreshString();
    }
}
