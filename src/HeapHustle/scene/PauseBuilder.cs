using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Screens;
using HeapHustle.UI;

namespace HeapHustle.Scene;

/// <summary>
/// The pause of a run: a round pause button in the HUD's top-right corner, and the overlay over everything
/// but the cover and the alert — the field dimmed, a teal panel with its heading, Resume and Title.
/// </summary>
public static class PauseBuilder
{
    /// <summary>The button sits just over the HUD, under every window; the overlay over everything but the cover.</summary>
    public const int ButtonOrder = OverlayBuilder.HudOrder + 1, OverlayOrder = 40;
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopRight = new(1, 1);

    public static UIPauseController Build(UIManager ui)
    {
        var canvas = Ui.Canvas("UILayer Pause", OverlayOrder);
        var controller = new GameObject("PauseController").AddComponent<UIPauseController>();
        controller.uiManager = ui;

        // On a layer of its own, since the HUD lets every touch through to the field.
        var face = Ui.Panel(Ui.Canvas("UILayer Pause Button", ButtonOrder), "PauseButton", TopRight, new Vector2(112, 112), new Vector2(-95, -110), Ui.Teal, 56);
        var button = face.AddComponent<UiButton>();
        button.TargetGraphic = face;
        button.onClick.AddListener(controller.OnTapPauseButton);
        foreach (float x in new[] { -16f, 16f })
        {
            var bar = Ui.Panel(face, "Bar", Centre, new Vector2(20, 52), new Vector2(x, 0), Color.White, 5, shadow: false);
            bar.Outline = null;
            bar.RaycastTarget = false;
        }
        // Both are built active, so their labels take their texts at the start; the controller's first
        // frame puts them away. An object first switched on in a paused frame would not start until the run goes on.
        controller.pauseButton = face.GameObject;

        var root = Ui.Stretch(canvas, "PauseOverlay");
        var dim = root.AddComponent<UiImage>();
        dim.Color = new Color(0, 0, 0, 0.5f);
        dim.RaycastTarget = true;
        var panel = Ui.Panel(root, "Panel", Centre, new Vector2(760, 640), Vector2.Zero, Ui.Teal, 48);
        Ui.Localized(Ui.Label(panel, "Title", "", 96, new Vector2(0.5f, 1), new Vector2(660, 140), new Vector2(0, -120)), "UIPauseTitle");
        Ui.Button(panel, "ResumeButton", "UIPauseResume", Centre, new Vector2(560, 140), new Vector2(0, -20), Ui.Green, controller.OnTapResumeButton);
        Ui.Button(panel, "TitleButton", "UIPauseToTitle", Centre, new Vector2(560, 120), new Vector2(0, -200), Ui.Blue, controller.OnTapTitleButton);
        controller.overlay = root.GameObject;
        return controller;
    }
}
