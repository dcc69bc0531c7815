using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>
/// The game's standard show and hide clips, so every screen moves the same way: windows pop in (fade and a small
/// overshooting scale) and shrink away, screens slide up into place and fade, overlays only fade. Clips are named
/// "Show" and "Hide", the names whose end <see cref="UIController"/> listens for.
/// </summary>
public static class UIClips
{
    public const float WindowShowTime = 0.28f;
    public const float WindowHideTime = 0.16f;
    public const float ScreenShowTime = 0.32f;
    public const float ScreenHideTime = 0.2f;
    public const float FadeTime = 0.16f;

    /// <summary>A window (dialog, pop-up): fades in while growing from 85 % with a slight overshoot.</summary>
    public static UiClip WindowShow(string path = "") => new UiClip(UIController.ShowClip)
        .Add(UiTrack.Scale(path, 0.85f, 1f, WindowShowTime, ease: Ease.OutBack))
        .Add(UiTrack.Alpha(path, 0f, 1f, WindowShowTime * 0.6f, ease: Ease.OutQuad));

    /// <summary>A window going away: a quick shrink to 90 % while it fades out.</summary>
    public static UiClip WindowHide(string path = "") => new UiClip(UIController.HideClip)
        .Add(UiTrack.Scale(path, 1f, 0.9f, WindowHideTime, ease: Ease.InCubic))
        .Add(UiTrack.Alpha(path, 1f, 0f, WindowHideTime, ease: Ease.Linear));

    /// <summary>A full screen: rises by <paramref name="slide"/> units into <paramref name="rest"/> and fades in.</summary>
    public static UiClip ScreenShow(Vector2 rest, float slide = 120, string path = "") => new UiClip(UIController.ShowClip)
        .Add(UiTrack.Position(path, rest - new Vector2(0, slide), rest, ScreenShowTime, ease: Ease.OutCubic))
        .Add(UiTrack.Alpha(path, 0f, 1f, ScreenShowTime * 0.7f, ease: Ease.OutSine));

    /// <summary>A full screen leaving: sinks by half the slide while it fades out.</summary>
    public static UiClip ScreenHide(Vector2 rest, float slide = 120, string path = "") => new UiClip(UIController.HideClip)
        .Add(UiTrack.Position(path, rest, rest - new Vector2(0, slide * 0.5f), ScreenHideTime, ease: Ease.InCubic))
        .Add(UiTrack.Alpha(path, 1f, 0f, ScreenHideTime, ease: Ease.Linear));

    public static UiClip FadeShow(string path = "", float time = FadeTime) => new UiClip(UIController.ShowClip)
        .Add(UiTrack.Alpha(path, 0f, 1f, time, ease: Ease.OutSine));

    public static UiClip FadeHide(string path = "", float time = FadeTime) => new UiClip(UIController.HideClip)
        .Add(UiTrack.Alpha(path, 1f, 0f, time, ease: Ease.Linear));

    /// <summary>Adds an animator with the usual "Show" graph playing the two clips.</summary>
    public static UiAnimator AddShowHide(GameObject target, UiClip show, UiClip hide)
    {
        var anim = target.GetComponent<UiAnimator>() ?? target.AddComponent<UiAnimator>();
        anim.ShowHide(show, hide);
        return anim;
    }
}
