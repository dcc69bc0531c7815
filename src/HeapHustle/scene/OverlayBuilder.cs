using System.Numerics;
using HeapHustle.Localization;
using HeapHustle.Platform;
using HeapHustle.Screens;
using HeapHustle.UI;

namespace HeapHustle.Scene;

/// <summary>The in-game overlays: HUD, ink bar, next-drop bubble, floating scores, tutorial hint, dialog and results.</summary>
public static class OverlayBuilder
{
    static readonly Vector2 Top = new(0.5f, 1), TopLeft = new(0, 1), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0);

    public static UIManager Build(UIManager.Screen launchScreen)
    {
        var hudCanvas = Ui.Canvas("UILayer Hud", 10);
        var windowCanvas = Ui.Canvas("UILayer Windows", 20);
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.launchScreen = launchScreen;

        ui.hud = Hud(hudCanvas);
        ui.inkBar = InkBar(hudCanvas);
        ui.dropBubble = Bubble(hudCanvas);
        ui.floatingText = FloatingText(hudCanvas);
        ui.tutorial = Tutorial(hudCanvas);
        ui.outOfInk = Banner<UIResultOutOfInk>(windowCanvas, "OutOfInk", "UIOutOfInkTitle", Ui.Red);
        ui.gameClear = GameClear(windowCanvas);
        ui.resultUI = Result(windowCanvas, ui);
        // The guard lies behind the dialog and takes every tap outside it.
        ui.dialogTouchGuard = UITouchGuardController.Build(windowCanvas.Transform, "DialogTouchGuard");
        ui.dialogUI = UIDialogLook.Build(windowCanvas.Transform);
        return ui;
    }

    static UIHudController Hud(Canvas canvas)
    {
        var root = Ui.Stretch(canvas, "Hud");
        var hud = root.AddComponent<UIHudController>();
        var coin = Ui.Panel(root, "CoinPill", TopLeft, new Vector2(300, 100), new Vector2(190, -110), Ui.Teal, 50);
        Ui.Image(coin, "Icon", Sprites.Load("Textures/Coins/coin_field"), new Vector2(0, 0.5f), new Vector2(76, 76), new Vector2(56, 0));
        hud.coinText = Ui.Label(coin, "Count", "0", 56, new Vector2(0.5f, 0.5f), new Vector2(190, 80), new Vector2(36, 0), UiTextAlign.MiddleRight);
        hud.scoreText = Ui.Label(root, "Score", "", 84, Top, new Vector2(640, 120), new Vector2(0, -110));
        return hud;
    }

    static UIGameInkBar InkBar(Canvas canvas)
    {
        var root = Ui.Rect(canvas, "InkBar", Top, new Vector2(760, 90), new Vector2(0, -235));
        var bar = root.AddComponent<UIGameInkBar>();
        var frame = Ui.Panel(root, "Frame", new Vector2(0.42f, 0.5f), new Vector2(620, 64), Vector2.Zero, Ui.TealDark, 32);
        var fill = Ui.Rect(frame, "Fill", Centre, new Vector2(596, 42));
        var image = fill.AddComponent<UiImage>();
        image.Type = UiImageType.Filled;
        image.FillMethod = UiFillMethod.Horizontal;
        image.RaycastTarget = false;
        var gradient = fill.AddComponent<InkGradient>();
        gradient.span = fill;
        bar.bar = image;
        bar.gradient = gradient;
        var sprites = new List<IUiSprite?> { null };
        for (int i = 1; i <= 8; i++) sprites.Add(Sprites.Load($"Textures/Lines/line_{i:00}"));
        bar.materialSprites = sprites;
        bar.lifeText = Ui.Label(root, "Strokes", "×99", 54, new Vector2(1, 0.5f), new Vector2(150, 80), new Vector2(-70, 0), UiTextAlign.MiddleLeft);
        return bar;
    }

    static UIGameNextDropBubble Bubble(Canvas canvas)
    {
        var root = Ui.Stretch(canvas, "NextDropBubble");
        var b = root.AddComponent<UIGameNextDropBubble>();
        b.canvas = canvas;
        var bubble = Ui.Panel(root, "Bubble", Top, new Vector2(190, 190), new Vector2(0, -400), new Color(1, 1, 1, 0.85f), 95);
        bubble.Outline = new UiOutline(Color.Html("#8ACFE0"), 6);
        b.bubble = bubble.GetComponent<UiRect>();
        b.picture = Ui.Image(bubble, "Drop", null, Centre, new Vector2(130, 130));
        Ui.Localized(Ui.Label(bubble, "Caption", "", 40, Bottom, new Vector2(200, 60), new Vector2(0, -30)), "UIHudNext");
        return b;
    }

    static UIFloatingTextController FloatingText(Canvas canvas)
    {
        var root = Ui.Stretch(canvas, "FloatingText");
        var f = root.AddComponent<UIFloatingTextController>();
        f.canvas = canvas;
        f.makeText = () => Ui.Label(root, "Float", "", 72, Centre, new Vector2(300, 100), color: Ui.Gold);
        return f;
    }

    static UITutorialController Tutorial(Canvas canvas)
    {
        var root = Ui.Stretch(canvas, "Tutorial");
        var t = root.AddComponent<UITutorialController>();
        var panel = Ui.Panel(root, "Hint", Centre, new Vector2(900, 230), new Vector2(0, 260), Ui.Teal.WithAlpha(0.92f));
        panel.RaycastTarget = false;
        t.hint = Ui.Label(panel, "Text", "", 50, Centre, new Vector2(840, 200));
        return t;
    }

    static T Banner<T>(Canvas canvas, string name, string key, Color color) where T : Component, new()
    {
        var panel = Ui.Panel(canvas, name, Centre, new Vector2(820, 220), new Vector2(0, 200), color, 48);
        panel.RaycastTarget = false;
        Ui.Localized(Ui.Label(panel, "Title", "", 96, Centre, new Vector2(760, 180)), key);
        return panel.AddComponent<T>();
    }

    static UIResultGameClear GameClear(Canvas canvas)
    {
        var panel = Ui.Panel(canvas, "GameClear", Centre, new Vector2(880, 420), new Vector2(0, 200), Ui.Green, 48);
        panel.RaycastTarget = false;
        Ui.Localized(Ui.Label(panel, "Title", "", 100, Top, new Vector2(820, 150), new Vector2(0, -100)), "UIGameClearTitle");
        var c = panel.AddComponent<UIResultGameClear>();
        c.bonusText = Ui.Label(panel, "Bonus", "", 70, Bottom, new Vector2(820, 200), new Vector2(0, 130), color: Ui.Gold);
        return c;
    }

    static UIResultController Result(Canvas canvas, UIManager manager)
    {
        var root = Ui.Stretch(canvas, "Result");
        var r = root.AddComponent<UIResultController>();
        r.manager = manager;
        var panel = Ui.Panel(root, "Panel", Centre, new Vector2(880, 860), new Vector2(0, 40), Ui.Teal);
        Ui.Localized(Ui.Label(panel, "Title", "", 96, Top, new Vector2(800, 140), new Vector2(0, -100)), "UIResultTitle");
        r.scoreText = Ui.Label(panel, "Score", "", 80, Top, new Vector2(800, 120), new Vector2(0, -250));
        r.bestText = Ui.Label(panel, "Best", "", 60, Top, new Vector2(800, 100), new Vector2(0, -360));
        r.recordText = Ui.Localized(Ui.Label(panel, "NewRecord", "", 64, Top, new Vector2(800, 90), new Vector2(0, -460), color: Ui.Gold), "UIResultNewRecord");
        r.verdictText = Ui.Label(panel, "Verdict", "", 110, Top, new Vector2(800, 200), new Vector2(0, -300));
        r.continueButton = Ui.Button(panel, "Continue", "UIResultContinueCoin", Bottom, new Vector2(560, 120), new Vector2(0, 270), Ui.Gold, r.OnTapContinueButton);
        Ui.Button(panel, "Retry", "UIResultRetry", Bottom, new Vector2(560, 130), new Vector2(0, 115), Ui.Green, r.OnTapRetryButton);
        return r;
    }

}
