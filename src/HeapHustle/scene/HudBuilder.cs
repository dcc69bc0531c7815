/*
 * Assembles the play overlays in code, one method for each, on the canvas the caller passes in.
 * Each public method creates a root, adds the controller component, builds the child elements and
 * stores in the controller those it will need, then returns it. The bubble and the floating scores
 * also receive a UIPositionConverter from the caller. Nothing here updates the overlays
 * afterwards; that is left to the returned controllers.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Screens;
using HeapHustle.UI;

namespace HeapHustle.Scene;

/// <summary>The overlays of play: score and coins, the ink bar, the next-drop bubble and the floating scores.</summary>
public static class HudBuilder
{
    /// <summary>
    /// Anchors as fractions of the parent, with (0, 0) at the bottom left, so offsets from Top need
    /// a negative y to move down into the canvas.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1), TopLeft = new(0, 1), Centre = new(0.5f, 0.5f);

    /// <summary>How much larger than their table scale the items show in the bubble.</summary>
    public const float BubbleItemScale = 2.2f;

    public static UIHudController Hud(Canvas canvas)
    {
        var root = Ui.Stretch(canvas, "Hud");
        var coin = Ui.Panel(root, "CoinPill", TopLeft, new Vector2(300, 100), new Vector2(190, -110), Ui.Teal, 50);
        var icon = Ui.Image(coin, "Icon", Sprites.Load("Textures/Coins/coin_field"), new Vector2(0, 0.5f), new Vector2(76, 76), new Vector2(56, 0));
        icon.Shadow = new UiShadow(new Color(0, 0, 0, 0.2f), new Vector2(0, -3));
        var coinText = Ui.Label(coin, "Count", "0", 56, Centre, new Vector2(190, 80), new Vector2(36, 0), UiTextAlign.MiddleRight);
        var score = Ui.Label(root, "Score", "", 84, Top, new Vector2(620, 120), new Vector2(60, -110));
        // The style is replaced by a copy with a shadow, which keeps the size and alignment that
        // Ui.Label set.
        score.Style = score.Style with { Shadow = new UiShadow(new Color(0, 0, 0, 0.22f), new Vector2(0, -5)) };
        var anim = UIHudController.AddFlipAnimator(root.GameObject, "Score");
        var hud = root.AddComponent<UIHudController>();
        hud.anim = anim;
        hud.scoreText = score;
        hud.coinText = coinText;
        return hud;
    }

    /// <summary>
    /// Lays out a row 820 wide: the pen badge at the left, the bar in the middle and the count at
    /// the right. The bar's pieces are centred 12 left of the middle, so the rim spans x = 103 to
    /// 693, clear of the badge that ends at 96.
    /// </summary>
    public static UIGameInkBar InkBar(Canvas canvas)
    {
        var root = Ui.Rect(canvas, "InkBar", Top, new Vector2(820, 100), new Vector2(0, -235));
        var bar = root.AddComponent<UIGameInkBar>();
        var plain = Sprites.Load("Textures/UI/ink_bar");

        var penBack = Ui.Panel(root, "PenBadge", new Vector2(0, 0.5f), new Vector2(96, 96), new Vector2(48, 0), Ui.Teal, 48);
        bar.icon = Ui.Image(penBack, "Pen", Sprites.Load("Textures/UI/icon_pen"), Centre, new Vector2(70, 70));

        // The rim is 14 larger than the track both ways, which leaves a border of 7 around it.
        // Both share a centre, so move or resize them together.
        var rim = Ui.Image(root, "Rim", plain, new Vector2(0.5f, 0.5f), new Vector2(590, 58), new Vector2(-12, 0));
        rim.PreserveAspect = false;
        var track = Ui.Image(root, "Track", plain, new Vector2(0.5f, 0.5f), new Vector2(576, 44), new Vector2(-12, 0));
        track.PreserveAspect = false;
        track.Color = Ui.TealDark.WithAlpha(0.85f);
        // Has the same size and offset as the track, so a full bar covers it exactly. Filled
        // horizontally, the image can show a part of the ink without its rectangle changing.
        var fillRect = Ui.Rect(root, "Fill", new Vector2(0.5f, 0.5f), new Vector2(576, 44), new Vector2(-12, 0));
        var fill = fillRect.AddComponent<UiImage>();
        fill.Sprite = plain;
        fill.Type = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.RaycastTarget = false;
        bar.bar = fill;

        var rimGradient = rim.AddComponent<InkGradient>();
        var fillGradient = fillRect.AddComponent<InkGradient>();
        fillGradient.span = fillRect;
        // Both gradients start disabled, so rim and fill first show the plain sprite in their own
        // colours.
        rimGradient.Enabled = fillGradient.Enabled = false;
        // Index 0 is the rim and index 1 the fill in both arrays; keep them in step so that an
        // image and its gradient share an index.
        bar.images = new[] { rim, fill };
        bar.gradients = new[] { rimGradient, fillGradient };

        // Slot 0 holds the plain bar and slots 1 to 8 the numbered textures, so the index is the
        // number in the file name: slot 3 loads ink_bar_03.
        var materials = new IUiSprite?[9];
        materials[0] = plain;
        for (int i = 1; i <= 8; i++) materials[i] = Sprites.Load($"Textures/UI/ink_bar_{i:00}");
        bar.materials = materials;

        bar.count = Ui.Label(root, "Count", "×99", 56, new Vector2(1, 0.5f), new Vector2(130, 90), new Vector2(-62, 0), UiTextAlign.MiddleLeft);
        bar.count.Style = bar.count.Style with { Outline = new UiOutline(Ui.TealDark, 6) };
        return bar;
    }

    public static UIGameNextDropBubble Bubble(Canvas canvas, UIPositionConverter layer2)
    {
        var root = Ui.Stretch(canvas, "NextDropBubble");
        var b = root.AddComponent<UIGameNextDropBubble>();
        b.layer2 = layer2;
        // The row is centred on the canvas, so a canvas x is the bubble's x.
        var row = Ui.Rect(root, "Row", Top, Vector2.Zero, new Vector2(0, -410));
        var bubble = Ui.Rect(row, "Bubble", Centre, new Vector2(190, 190));
        var tail = Ui.Panel(bubble, "Tail", Centre, new Vector2(56, 56), new Vector2(0, -88), Color.White.WithAlpha(0.92f), 10, shadow: false);
        // Turned by 45°, the 56-wide square becomes a diamond reaching about 40 from its centre.
        // Its tip is then near y = -128, about 33 below the round face of radius 95.
        tail.Transform.LocalRotation = 45;
        tail.Outline = new UiOutline(Color.Html("#8ACFE0"), 6);
        var face = Ui.Panel(bubble, "Face", Centre, new Vector2(190, 190), Vector2.Zero, Color.White.WithAlpha(0.92f), 95);
        face.Outline = new UiOutline(Color.Html("#8ACFE0"), 6);
        face.RaycastTarget = tail.RaycastTarget = false;
        var holder = Ui.Rect(face, "Holder", Centre, Vector2.Zero);
        // The scale sits on the holder, so the picture inside keeps its table size: 60 units show
        // as 132, within the face's 190.
        holder.Transform.LocalScale = new Vector3(BubbleItemScale, BubbleItemScale, 1);
        b.dropImg = Ui.Image(holder, "Drop", null, Centre, new Vector2(60, 60));
        b.bubble = bubble;
        var caption = Ui.Label(bubble, "Caption", "", 38, new Vector2(0.5f, 1), new Vector2(220, 56), new Vector2(0, 26));
        Ui.Localized(caption, "UIHudNext");
        return b;
    }

    public static UIFloatingTextController FloatingText(Canvas canvas, UIPositionConverter layer2)
    {
        var root = Ui.Stretch(canvas, "FloatingText");
        var f = root.AddComponent<UIFloatingTextController>();
        f.layer2 = layer2;
        // Takes BuildText as a delegate, not a finished object, so the template can make the text
        // by calling it.
        f.floatingTextPrefab = new Template<UIFloatingText>("FloatingText", BuildText);
        f.defaultTextColor = Color.White;
        f.defaultOutlineColor = Ui.Teal;
        f.coinTextColor = Color.Html("#FFD23F");
        f.coinOutlineColor = Color.Html("#8A5A00");
        return f;
    }

    static UIFloatingText BuildText()
    {
        var go = new GameObject("FloatingText");
        // Placed before the coin icon is made, because Ui.Image below needs this rectangle as its
        // parent. The pivot at the bottom centre makes the position given to the text its lower
        // edge, with the label extending upwards.
        go.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(420, 110), Vector2.Zero, pivot: new Vector2(0.5f, 0));
        var t = go.AddComponent<UIFloatingText>();
        var label = go.AddComponent<UiText>();
        label.Style = UiTextStyle.Default with
        {
            FontSize = 76, FontWeight = 900, Color = Color.White, Wrap = false,
            Outline = new UiOutline(Ui.Teal, 6), Shadow = new UiShadow(new Color(0, 0, 0, 0.25f), new Vector2(0, -5)),
        };
        t.textField = label;
        t.icon = Ui.Image(go.GetComponent<UiRect>()!, "Coin", Sprites.Load("Textures/Coins/coin_field"), new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(60, 0));
        return t;
    }
}
