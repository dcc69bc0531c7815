/*
 * Clears the static state that outlives a run, so that a run started later in the same process
 * does not inherit subscribers, pause, language or save values. Reset is one flat sequence in
 * which each owner puts back its own fields, so a static that a run can change belongs in its
 * owner's reset.
 */
using HeapHustle.Localization;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.PlayField;
using HeapHustle.Scenery;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Game;

/// <summary>Puts the game's process-wide state back as a fresh program start has it (replay checks, tests).</summary>
public static class GameStatics
{
    public static void Reset()
    {
        GameManager.ResetStatics();
        SaveDataManager.Reset();
        SaveDataManager.Suspended = false;
        Online.SocialServiceHelper.CurrentRun = null;
        Ads.Desktop.ConsentFormView.preview = false;
        SaveData.Reset();
        DrawLineManager.ClearListeners();
        DropManager.ClearListeners();
        AudioManager.ResetForTests();
        TextureManager.ResetForTests();
        LanguageManager.ResetForTests();
        LanguageManager.ResetStateForTests();
        Online.UGSManager.ResetForTests();
        Online.SocialServiceManager.ResetForTests();
        Ads.AdManager.ResetForTests();
        Ads.UmpManager.ResetForTests();
        Replays.ReplaySession.Reset();
        Settings.Reload();
        GameAudio.InstallLoader();
        Application.ResetForRun(headless: true);
        Clipboard.ResetForTests();
        ScreenCapture.Reset();
        NativeAlertDialog.Current = null;
        // Clears the Changed subscribers without raising the event, so whoever follows pauses has
        // to subscribe again afterwards.
        GamePause.Reset();
        Display.Install(null, false, new System.Numerics.Vector2(720, 1280));
    }
}
