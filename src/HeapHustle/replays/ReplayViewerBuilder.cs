/*
 * Builds the replay bar and its status panel on one canvas and hands the parts to a ReplayViewer
 * component on that canvas. The builder only lays things out: the viewer later changes the fill's
 * width, the button colours and the texts, and finds the pressed button from the panels stored
 * here. Positions are offsets from the anchor given to each element, with y pointing up.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scene;

namespace HeapHustle.Replays;

/// <summary>
/// The replay viewer's bar along the bottom of the game area: the title, the time, a progress line and the
/// 1×, 2×, 4× and End buttons. Touches fall through it: the replayed game gets the recorded ones, the window's
/// mouse is read by the viewer itself.
/// </summary>
public static class ReplayViewerBuilder
{
    public const int Order = 200;

    public static ReplayViewer Build()
    {
        var canvas = Ui.Canvas("ReplayViewer", Order);
        var group = canvas.AddComponent<UiGroup>();
        group.BlocksRaycasts = false;
        var viewer = canvas.AddComponent<ReplayViewer>();

        var bar = Ui.Panel(canvas, "Bar", new Vector2(0.5f, 0), new Vector2(690, 156), new Vector2(0, 96), Ui.Teal with { A = 0.94f }, 34);
        viewer.title = Ui.Localized(Ui.Label(bar, "Title", "", 34, new Vector2(0, 1), new Vector2(300, 48), new Vector2(180, -34), UiTextAlign.MiddleLeft), "UIReplayTitle");
        viewer.time = Ui.Label(bar, "Time", "", 30, new Vector2(1, 1), new Vector2(260, 48), new Vector2(-160, -34), UiTextAlign.MiddleRight);
        var track = Ui.Panel(bar, "Track", new Vector2(0.5f, 1), new Vector2(640, 14), new Vector2(0, -70), Ui.TealDark, 7, shadow: false);
        track.Outline = null;
        viewer.fill = Ui.Panel(track, "Fill", new Vector2(0, 0.5f), new Vector2(0, 14), Vector2.Zero, Ui.Gold, 7, shadow: false);
        viewer.fill.Outline = null;
        // With the pivot on the left edge, a wider fill grows rightwards from the start of the
        // track instead of from its middle.
        viewer.fill.GetComponent<UiRect>()!.Pivot = new Vector2(0, 0.5f);
        // Must equal the width of the track panel above, or a full fill would stop short of its
        // end or run past it.
        viewer.trackWidth = 640;

        string[] speeds = { "1×", "2×", "4×" };
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at x = -236, -88 and 60; the step of 148 leaves a gap of 20 between
            // buttons 128 wide.
            var b = Ui.Panel(bar, "Speed" + speeds[i], new Vector2(0.5f, 1), new Vector2(128, 58), new Vector2(-236 + i * 148, -118), Ui.Grey, 29, shadow: false);
            Ui.Label(b, "Label", speeds[i], 30, new Vector2(0.5f, 0.5f), new Vector2(110, 50));
            // The slot decides the speed: the viewer pairs indices 0, 1, 2 with speeds 1, 2, 4, so
            // keep the order of the labels.
            viewer.speedButtons[i] = b;
        }
        viewer.endButton = Ui.Panel(bar, "End", new Vector2(0.5f, 1), new Vector2(196, 58), new Vector2(220, -118), Ui.Blue, 29, shadow: false);
        Ui.Localized(Ui.Label(viewer.endButton, "Label", "", 30, new Vector2(0.5f, 0.5f), new Vector2(176, 50)), "UIReplaySkip");

        var statusPanel = Ui.Panel(canvas, "Status", new Vector2(0.5f, 0), new Vector2(690, 84), new Vector2(0, 226), Ui.Teal with { A = 0.94f }, 30);
        viewer.status = Ui.Label(statusPanel, "Label", "", 28, new Vector2(0.5f, 0.5f), new Vector2(650, 70));
        viewer.statusPanel = statusPanel.GameObject;
        // Starts hidden; Refresh activates it once there is a mismatch or ended line to show.
        statusPanel.GameObject.SetActive(false);
        return viewer;
    }
}
