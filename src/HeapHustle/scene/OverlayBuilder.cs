using HeapHustle.Localization;
using HeapHustle.Platform;
using HeapHustle.UI;

namespace HeapHustle.Scene;

/// <summary>
/// The interface of the scene, layer by layer: the play overlays (HUD, ink bar, next-drop bubble, floating
/// scores), the screens (title, tutorial, results), the windows (dialog and its guard), the notice, the start-up
/// and restart cover, and the alert dialog above everything.
/// </summary>
public static class OverlayBuilder
{
    public const int HudOrder = 10, ScreenOrder = 15, WindowOrder = 20, NoticeOrder = 30, CoverOrder = 50;

    public static UIManager Build(UIManager.Screen? launchScreen = null)
    {
        // First, so it takes the back key before anything under it acts on the same press.
        DesktopAlertDialog.Create();

        var hudCanvas = Ui.Canvas("UILayer Hud", HudOrder);
        var layer2 = hudCanvas.AddComponent<UIPositionConverter>();
        var screenCanvas = Ui.Canvas("UILayer Screens", ScreenOrder);
        var windowCanvas = Ui.Canvas("UILayer Windows", WindowOrder);
        var noticeCanvas = Ui.Canvas("UILayer Notice", NoticeOrder);
        var coverCanvas = Ui.Canvas("UILayer Cover", CoverOrder);

        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.launchScreen = launchScreen;

        ui.hud = HudBuilder.Hud(hudCanvas);
        ui.inkBar = HudBuilder.InkBar(hudCanvas);
        ui.dropBubble = HudBuilder.Bubble(hudCanvas, layer2);
        ui.floatingText = HudBuilder.FloatingText(hudCanvas, layer2);

        ui.titleUI = TitleBuilder.Build(screenCanvas);
        ui.resultUI = ResultBuilder.Result(screenCanvas);
        ui.outOfInk = ResultBuilder.OutOfInk(screenCanvas);
        ui.gameClear = ResultBuilder.GameClear(screenCanvas);

        // Settings and the language list, opened from the title.
        ui.settingUI = HeapHustle.Shop.UISettingBuilder.Build(screenCanvas);
        ui.langUI = HeapHustle.Shop.UILanguageBuilder.Build(screenCanvas);

        // Shop: the screen, and its unlock pop-up with the guard behind it on a layer just under the dialogs.
        ui.shopUI = HeapHustle.Shop.ShopBuilder.Build(screenCanvas);
        (ui.shopUnlockUI, ui.windowTouchGuard) = HeapHustle.Shop.ShopBuilder.UnlockWindow(Ui.Canvas("UILayer Shop Window", WindowOrder - 1));

        // The guard lies behind the dialog and takes every tap outside it.
        ui.dialogTouchGuard = UITouchGuardController.Build(windowCanvas.Transform, "DialogTouchGuard");
        ui.dialogUI = UIDialogLook.Build(windowCanvas.Transform);
        ui.tutorial = TutorialBuilder.Tutorial(screenCanvas, ui.dialogUI, ui.dropBubble);
        ui.notice = TutorialBuilder.Notice(noticeCanvas);
        // Rewards earned on a screen (the shop's coin video) float above the screens, not behind them on the HUD.
        ui.screenFloatingText = HudBuilder.FloatingText(noticeCanvas, noticeCanvas.AddComponent<UIPositionConverter>());

        ui.pauseUI = PauseBuilder.Build(ui);

        ui.transition = Transition.Build(coverCanvas.Transform);
        var loading = Ui.Label(ui.transition.GameObject.GetComponentInChildren<UiPanel>()!, "Loading", "", 56,
            new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(800, 100), color: Color.White.WithAlpha(0.85f));
        Ui.Localized(loading, "UILoading");
        ui.transition.loadingLabel = loading;
        return ui;
    }
}
