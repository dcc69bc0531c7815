using System.Collections;
using System.Globalization;
using HeapHustle.Ads;
using HeapHustle.Game;
using HeapHustle.Localization;
using HeapHustle.Online;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Screens;

/// <summary>
/// The result screen after a run: score and best (rainbow on a new record) or the two-player verdict, the
/// continue offer, retry (with an interstitial every few retries), share and rate.
/// </summary>
public sealed class UIResultController : UISelectableController
{
    /// <summary>A new record at least this high asks once for a rating.</summary>
    public const int RateRequestScore = 176;
    public const string ShowContentEvent = "ShowContent";
    public const string ShowContinueDialogEvent = "ShowContinueDialog";

    public UiAnimator? anim;
    public GameObject? scores;
    public UiAnimator[] scoreAnims = Array.Empty<UiAnimator>();
    public UiText? currentScore;
    public UiText? bestScore;
    public UiText? pvpResult;
    /// <summary>The "New record!" badge of the score block.</summary>
    public GameObject? newRecordBadge;
    public UIResultContinueDialog? continueDialog;

    public bool newRecord;
    public bool continuable;
    public bool pvpMode;
    public int pvpWinner;
    public int retryCount;
    public bool watchedAd;
    UIManager? uiManager;
    Action<string, string>? clipEvent;
    Action? rateCheck;

    /// <summary>The maker's web page handed out with a shared result (a setting).</summary>
    /// <summary>The link shared with a result; a setting, none by default.</summary>
    public static string MakerPageURL => Settings.GetString("makerPageURL", "");

    public bool Visible => GameObject.ActiveSelf;

    protected internal override void Awake()
    {
        base.Awake();
        if (anim != null)
        {
            clipEvent ??= OnClipEvent;
            anim.OnClipEvent -= clipEvent;
            anim.OnClipEvent += clipEvent;
        }
    }

    void OnClipEvent(string clip, string name)
    {
        if (name == ShowContentEvent) ShowContent();
        else if (name == ShowContinueDialogEvent) ShowContinueDialog();
    }

    public void Init(UIManager manager)
    {
        uiManager = manager;
        continueDialog?.Init(manager);
    }

    public void SetNewRecord(bool enable) => newRecord = enable;
    public void SetContinuable(bool enable) => continuable = enable;
    public void SetPvPMode(int winner, bool enable) { pvpWinner = winner; pvpMode = enable; }
    public void WatchedAd() => watchedAd = true;

    public void ResetVars()
    {
        newRecord = false;
        continuable = false;
        pvpMode = false;
        pvpWinner = 0;
        watchedAd = false;
    }

    /// <summary>The verdict of a two-player run and its colour.</summary>
    public static (string text, Color color) Verdict(int winner) => winner switch
    {
        1 => (LanguageManager.GetText("UIPvPBlueWins"), ColorManager.pvpResultColor1),
        2 => (LanguageManager.GetText("UIPvPRedWins"), ColorManager.pvpResultColor2),
        _ => (LanguageManager.GetText("UIPvPDraw"), ColorManager.commonText),
    };

    public override void Show(Action? onShowed)
    {
        rateCheck ??= CheckRateRequest;
        base.Show(onShowed + rateCheck);
        if (pvpMode)
        {
            if (pvpResult != null) (pvpResult.Text, pvpResult.Color) = Verdict(pvpWinner);
            UISound.Play(pvpWinner is 1 or 2 ? Audio.PvPWin : Audio.OutOfInk);
        }
        else
        {
            if (currentScore != null) currentScore.Text = SaveData.CurrentScore.ToString(CultureInfo.InvariantCulture);
            if (bestScore != null) bestScore.Text = SaveData.BestScore.ToString(CultureInfo.InvariantCulture);
            AnalyticsService.GameOver(SaveData.CurrentScore, SaveData.Coin);
        }
        scores?.SetActive(false);
        pvpResult?.GameObject.SetActive(false);
        continueDialog?.ForceHide();
        SetAnimatorShow(anim, true);
    }

    /// <summary>From the show animation: the score block or the verdict appears.</summary>
    public void ShowContent()
    {
        if (pvpMode)
        {
            pvpResult?.GameObject.SetActive(true);
            return;
        }
        scores?.SetActive(true);
        newRecordBadge?.SetActive(newRecord);
        foreach (var a in scoreAnims)
            if (a.Alive() && a.GameObject.ActiveInHierarchy) a.SetBool("Rainbow", newRecord);
    }

    /// <summary>From the show animation, after the content.</summary>
    public void ShowContinueDialog()
    {
        if (continuable) continueDialog?.Show(null);
    }

    public override void Hide(Action? onHidden)
    {
        base.Hide(onHidden);
        scores?.SetActive(false);
        if (continueDialog != null && continueDialog.IsShown) continueDialog.Hide(null);
        SetAnimatorShow(anim, false);
    }

    public void CheckRateRequest()
    {
        if (newRecord && SaveData.CurrentScore >= RateRequestScore && !SaveData.RateRequested)
        {
            SaveData.RateRequested = true;
            RatingRequest();
        }
    }

    public void RatingRequest()
    {
        NativeAlertDialog.SetLabel(LanguageManager.GetText("UICommonButtonYes"), LanguageManager.GetText("UICommonButtonNo"));
        NativeAlertDialog.Show(LanguageManager.GetText("SystemRatingRequestMessage"), NativeDialogType.OKCancel, OpenStorePage);
    }

    /// <summary>The store link is the phone's; the desktop opens the same listing on the web.</summary>
    public static string StorePageForDesktop(string storeUrl)
    {
        const string market = "market://details?id=";
        return storeUrl.StartsWith(market, StringComparison.Ordinal)
            ? "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(storeUrl[market.Length..])
            : storeUrl;
    }

    static void OpenStorePage() => UrlOpener.Open(StorePageForDesktop(GameConst.androidStoreURL));

    public void OnTapRateButton()
    {
        UISound.Play(Audio.Click);
        RatingRequest();
    }

    public void OnTapShareButton()
    {
        UISound.Play(Audio.Click);
        StartRoutine(ShareResult());
        AnalyticsService.ShareScore();
    }

    public IEnumerator ShareResult()
    {
        yield return WaitForEndOfFrame.Instance;
        var key = newRecord ? "SystemShareNewRecordFormat" : "SystemShareScoreFormat";
        var message = LanguageManager.GetText(key, SaveData.BestScore, SaveData.CurrentScore, GameConst.TwitterHashTag);
        // A new name each time (the date and time), so an older picture is never shared by mistake and none is lost.
        var path = SharePicture.NewPath(DateTime.Now);
        try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[UIResultController] {e.Message}");
            uiManager?.Notice?.Show(LanguageManager.GetText("UIShareFailed"), 4f);
            yield break;
        }
        bool? written = null;
        ScreenCapture.CaptureScreenshot(path, ok => written = ok);
        // The window serves a capture after the next drawn frame; without one it answers at once.
        for (int i = 0; i < 30 && written == null; i++) yield return null;
        if (written != true || !File.Exists(path))
        {
            Log.Info("[UIResultController] No screenshot exists, so nothing is shared");
            uiManager?.Notice?.Show(LanguageManager.GetText("UIShareFailed"), 4f);
            yield break;
        }
        Share(message, MakerPageURL, path);
    }

    /// <summary>The run's replay beside the share picture, under the picture's name; null when there is none or it cannot be written.</summary>
    static string? ShareReplay(string imagePath)
    {
        if (Replays.ReplaySession.CurrentOrLast() is not { } replay) return null;
        var path = Path.ChangeExtension(imagePath, Replays.ReplayFiles.Extension);
        try
        {
            Replays.ReplayFiles.WriteAtomic(path, Replays.ReplayFormat.Write(replay));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[UIResultController] the replay could not be written beside the picture: {e.Message}");
            return null;
        }
    }

    /// <summary>The desktop's share sheet: the text and link go to the clipboard, and a notice says which folder has the picture.</summary>
    void Share(string message, string link, string imagePath)
    {
        Clipboard.SetText(UrlOpener.IsWebAddress(link) ? message + "\n" + link : message);
        Log.Info($"[UIResultController] Shared: {message} ({imagePath})");
        var text = LanguageManager.GetText("UIShareCopied", SharePicture.FolderName);
        // The replay lies beside the picture; the notice names the folder, never a path.
        if (ShareReplay(imagePath) != null) text += "\n" + LanguageManager.GetText("UIShareReplaySaved");
        uiManager?.Notice?.Show(text, 4f);
    }

    /// <summary>Plays the run just ended in the replay viewer; the result screen stays as it is.</summary>
    public void OnTapWatchReplayButton()
    {
        if (uiManager == null) return;
        UISound.Play(Audio.Click);
        void Notice(string text) => uiManager?.Notice?.Show(text);
        if (Replays.ReplaySession.CurrentOrLast() is { } replay) Replays.ReplayLauncher.Watch(replay, Notice);
        else Notice(LanguageManager.GetText("UIReplayNone"));
    }

    public void OnTapRetryButton()
    {
        if (uiManager == null) return;
        Replays.ReplaySession.EndRun(Replays.ReplayEnd.Retry);
        UISound.Play(Audio.Click);
        Disable();
        bool advert = false;
        if (!SaveData.NoAds)
        {
            retryCount += 1;
            advert = retryCount >= GameConst.InterstitialInterval && !watchedAd;
        }
        var manager = uiManager;
        // An ad manager that never started would never call back; the retry must still happen.
        if (!advert || !AdManager.initialized) manager.ShowTransition();
        else
        {
            retryCount = 0;
            AdManager.ShowInterstitialAd(_ => manager.ShowTransition());
        }
        ResetVars();
    }
}
