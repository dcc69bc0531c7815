using HeapHustle.Platform;

namespace HeapHustle.Scenery;

/// <summary>The sky and its decorations, following the camera and switching with the game mode.</summary>
public sealed class BackgroundManager : Component
{
    public enum Mode { Single, PvP }

    public Mode CurrentMode { get; private set; } = Mode.Single;
    public bool CloudsVisible { get; private set; } = true;
    public bool StarsVisible { get; private set; } = true;
    public float CameraY { get; private set; }
    /// <summary>The sky gradient object that follows the camera.</summary>
    public Transform? sky;

    public void SetPvPMode() => CurrentMode = Mode.PvP;
    public void SetSinglePlayMode() => CurrentMode = Mode.Single;
    public void ResetAll() { CurrentMode = Mode.Single; CloudsVisible = true; StarsVisible = true; }
    public void HideClouds() => CloudsVisible = false;
    public void HideStarts() => StarsVisible = false;
    public void UpdatePosition(float y) => CameraY = y;
}
