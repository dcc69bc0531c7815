using HeapHustle.Game;
using HeapHustle.Platform;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Screens;

/// <summary>
/// Pauses a run when the window loses the focus, on P or the back key, or on the HUD's pause button, and shows
/// the pause overlay (Resume, Title) while paused; Escape or P on the overlay resumes. Menus never pause, but
/// the sound is muted while the window is in the background, unless the setting <c>muteWhenUnfocused</c> is off.
/// </summary>
public sealed class UIPauseController : Component
{
    public const string MuteSetting = "muteWhenUnfocused";

    public UIManager uiManager = null!;
    /// <summary>The overlay shown while paused.</summary>
    public GameObject overlay = null!;
    /// <summary>The HUD's pause button, shown during a run.</summary>
    public GameObject? pauseButton;
    bool wasFocused = true;
    bool muteWhenUnfocused = true;

    /// <summary>A run is on screen: the play field takes strokes.</summary>
    public bool InRun => uiManager.Alive() && uiManager.State is UIManager.Screen.GamePlaySingle or UIManager.Screen.GamePlayPvP
        && uiManager.gameManager.Initialized && !uiManager.transition.GameObject.ActiveSelf;

    protected internal override void Awake()
    {
        muteWhenUnfocused = Settings.GetBool(MuteSetting, true);
        GameObject.Runtime.PausedUpdate += WhilePaused;
        Replays.ReplaySession.SetPaused = GamePause.Set;
    }

    protected internal override void OnDestroy()
    {
        if (GameObject.Runtime.PausedUpdate != null) GameObject.Runtime.PausedUpdate -= WhilePaused;
    }

    protected internal override void Update()
    {
        var input = GameObject.Runtime.Input;
        Mute(input);
        bool inRun = InRun;
        // A pause asked for after the run ended (its recording gone) is dropped.
        if (GamePause.IsRequested && !GamePause.IsPaused && !inRun) GamePause.Set(false);
        bool paused = GamePause.IsRequested || GamePause.IsPaused;
        // Paused earlier in this frame (the back key, the button): the overlay stays for the paused frames.
        if (pauseButton != null && pauseButton.ActiveSelf != (inRun && !paused)) pauseButton.SetActive(inRun && !paused);
        if (overlay.ActiveSelf != paused) overlay.SetActive(paused);
        if (paused) return;
        bool lostFocus = wasFocused && !input.Focused;
        wasFocused = input.Focused;
        if (!inRun) return;
        if (input.KeyPressed(InputKeys.P) || lostFocus)
        {
            input.ConsumeKeys(InputKeys.P);
            Pause();
        }
    }

    void WhilePaused(Runtime runtime)
    {
        var input = runtime.Input;
        Mute(input);
        wasFocused = input.Focused;
        // Resumed, or a resume on its way to the next frame: the overlay stays away.
        if (!GamePause.IsPaused || !GamePause.IsRequested) return;
        if (input.BackPressed || input.KeyPressed(InputKeys.P))
        {
            input.ConsumeBack();
            input.ConsumeKeys(InputKeys.P);
            OnTapResumeButton();
            return;
        }
        if (!overlay.ActiveSelf) overlay.SetActive(true);
        if (pauseButton != null && pauseButton.ActiveSelf) pauseButton.SetActive(false);
    }

    void Mute(InputState input) => AudioDevice.Current.SetMuted(muteWhenUnfocused && !input.Focused);

    /// <summary>Pauses the run and shows the overlay in this very frame.</summary>
    public void Pause()
    {
        if (GamePause.IsRequested || !InRun) return;
        GamePause.Pause();
        overlay.SetActive(true);
        pauseButton?.SetActive(false);
    }

    public void OnTapPauseButton()
    {
        UISound.Play(Audio.Click);
        Pause();
    }

    public void OnTapResumeButton()
    {
        GamePause.Resume();
        overlay.SetActive(false);
        UISound.Play(Audio.Click);
    }

    /// <summary>Gives the run up: the field is covered and reset, and the title opens.</summary>
    public void OnTapTitleButton()
    {
        GamePause.Resume();
        overlay.SetActive(false);
        UISound.Play(Audio.Click);
        uiManager.ForceRestart();
    }
}
