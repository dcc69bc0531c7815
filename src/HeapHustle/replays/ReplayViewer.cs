/*
 * Shows the progress of a replay and hit-tests its buttons; it keeps no playback state itself. The
 * builder fills the public fields, and Refresh and At skip those left null. The driver calls
 * Refresh with the current counts after running frames, and At when a touch begins, then acts on
 * the returned Control.
 */
using System.Globalization;
using System.Numerics;
using HeapHustle.Localization;
using HeapHustle.Platform;
using HeapHustle.Scene;

namespace HeapHustle.Replays;

/// <summary>What the viewer's bar shows, and which of its buttons a point of the screen is on.</summary>
public sealed class ReplayViewer : Component
{
    /// <summary>
    /// At casts a button's index plus one to this enum, so the speed members must keep values 1 to
    /// 3 in button order.
    /// </summary>
    public enum Control { None, Speed1, Speed2, Speed4, End }

    public UiText? title, time, status;
    public UiPanel? fill, endButton;
    public GameObject? statusPanel;
    public readonly UiPanel?[] speedButtons = new UiPanel?[3];
    public float trackWidth = 640;

    public void Refresh(int frame, int frames, int speed, bool ended, int? mismatchFrame)
    {
        if (time != null) time.Text = $"{Clock(frame)} / {Clock(frames)}";
        if (fill != null)
        {
            var r = fill.GetComponent<UiRect>()!;
            // No frames gives zero width instead of a division by zero; frame 300 of 1200 gives
            // 640 × 0.25 = 160.
            r.SizeDelta = r.SizeDelta with { X = frames <= 0 ? 0 : trackWidth * Math.Clamp(frame / (float)frames, 0, 1) };
        }
        int[] values = { 1, 2, 4 };
        for (int i = 0; i < 3; i++)
            if (speedButtons[i] is { } b) b.Color = values[i] == speed && !ended ? Ui.Green : Ui.Grey;
        // A mismatch outranks the ended message, so it stays visible after the replay finishes.
        string? line = mismatchFrame is { } f ? LanguageManager.GetText("UIReplayMismatch", f) : ended ? LanguageManager.GetText("UIReplayEnded") : null;
        if (statusPanel != null && statusPanel.ActiveSelf != (line != null)) statusPanel.SetActive(line != null);
        if (status != null && line != null && status.Text != line)
        {
            status.Text = line;
            status.Style = status.Style with { Color = mismatchFrame != null ? Ui.Gold : Color.White };
        }
    }

    /// <summary>The button under a point of the screen (pixels from the top-left).</summary>
    public Control At(Vector2 screen)
    {
        for (int i = 0; i < 3; i++)
            if (speedButtons[i] is { } b && Contains(b, screen)) return (Control)(i + 1);
        return endButton != null && Contains(endButton, screen) ? Control.End : Control.None;
    }

    static bool Contains(Component c, Vector2 p) => c.GetComponent<UiRect>() is { } r && r.ScreenRect.Contains(p);

    static string Clock(int frames)
    {
        // Counts 60 frames to a second and drops the remainder: 4530 frames are 75 s, shown as
        // 1:15.
        int s = frames / 60;
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
