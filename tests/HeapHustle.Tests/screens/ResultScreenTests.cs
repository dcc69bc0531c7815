/*
 * Checks what follows a fall: the offer to continue, the rating question, the interstitial on
 * retry and the sharing of a result. ResultScreenTests plays runs through the harness with advert
 * behaviour set by AdSettings, and RunAndRetry carries one harness from title to title so that the
 * retry counter builds up. ShareTests swaps the static pictures folder and screenshot writer for
 * its own, then looks at the files, the clipboard and the notice. Saved data, adverts, alerts and
 * the clipboard are reached through statics, so the order of steps within a test matters.
 */
using System.Numerics;
using HeapHustle.Ads;
using HeapHustle.Ads.Desktop;
using HeapHustle.Localization;
using HeapHustle.Persistence;
using HeapHustle.Tests.PlayField;
using HeapHustle.UI;
using Xunit;

namespace HeapHustle.Tests.Screens;

public sealed class ResultScreenTests
{
    /// <summary>Adverts load at once and can be closed at once; a failing network loads none.</summary>
    static string AdSettings(bool videoAvailable) => videoAvailable
        ? """{ "adLoadDelay": 0, "adInterstitialCloseDelay": 0, "adRewardSeconds": 0 }"""
        : """{ "adLoadDelay": 0, "adForceLoadFailure": true }""";

    /// <summary>
    /// The cast holds as long as the harness runs on the desktop house network; tests need that
    /// type to reach the open advert.
    /// </summary>
    static HouseAdNetwork Network => (HouseAdNetwork)AdManager.Network;

    [Theory]
    [InlineData(true, 30, "ResultContinue", true, true)]
    [InlineData(true, 29, "ResultContinueNoCoin", false, true)]
    [InlineData(false, 30, "ResultContinueNoAd", true, false)]
    [InlineData(false, 29, null, false, false)]
    public void ContinueOfferFollowsVideoAndCoins(bool video, int coins, string? key, bool coinButton, bool videoButton)
    {
        using var h = new PlayFieldHarness(launch: null, settings: AdSettings(video), save: d => d with { coin = coins });
        h.Ui.Title.OnTapPlayButton();
        Assert.True(h.RunUntil(() => h.Game.State == HeapHustle.Game.GameManager.GameState.Playing, 120));
        Assert.True(h.FallIntoSea());
        // Holds in all four cases: a first fall may be continued even when the player can pay in
        // neither way. What then stays hidden is the dialog.
        Assert.True(h.Ui.Result.continuable);
        var dialog = h.Ui.Result.continueDialog!;
        // Gives the dialog time to open, and in the null case gives it the same time to open
        // wrongly.
        h.Frames(30);
        if (key == null)
        {
            Assert.False(dialog.GameObject.ActiveSelf);
            return;
        }
        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.Equal(LanguageManager.GetText(key, 30), dialog.message!.Text);
        Assert.Equal(coinButton, dialog.coinButton!.ActiveSelf);
        Assert.Equal(videoButton, dialog.watchAdButton!.ActiveSelf);
    }

    [Fact]
    public void ContinueForCoinsResumesTheRunOnceAndSaves()
    {
        using var h = new PlayFieldHarness(launch: null, settings: AdSettings(false));
        h.Ui.Title.OnTapPlayButton();
        h.RunUntil(() => h.Game.State == HeapHustle.Game.GameManager.GameState.Playing, 120);
        Assert.True(h.FallIntoSea());
        h.Frames(30);
        // Read after the fall, so coins gained during the run do not upset the sum; the price is
        // compared as a difference of 30.
        int coins = SaveData.Coin;
        h.Ui.Result.continueDialog!.OnTapSpendCoinButton();
        Assert.True(h.RunUntil(() => h.Game.State == HeapHustle.Game.GameManager.GameState.Playing, 120));
        Assert.Equal(coins - 30, SaveData.Coin);
        Assert.Equal(1, SaveData.ContinueCount);
        // The screen is a run again, so the back key pauses rather than asking to quit.
        Assert.Equal(UIManager.Screen.GamePlaySingle, h.Ui.State);
        Assert.True(h.Ui.InkBar.Visible);
        Assert.True(h.Ui.DropBubble.Visible);

        // The same run falls a second time. Having been continued once, it is no longer
        // continuable and the dialog stays closed.
        Assert.True(h.FallIntoSea());
        h.Frames(30);
        Assert.False(h.Ui.Result.continuable);
        Assert.False(h.Ui.Result.continueDialog.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(176, true)]
    [InlineData(175, false)]
    public void ANewRecordFrom176AsksForARatingOnce(int score, bool asks)
    {
        using var h = new PlayFieldHarness();
        var result = h.Ui.Result;
        SaveData.CurrentScore = score;
        result.SetNewRecord(true);
        result.CheckRateRequest();
        Assert.Equal(asks, NativeAlertDialog.IsShowing);
        Assert.Equal(asks, SaveData.RateRequested);
        // Closes any open question, so the next IsShowing speaks for the next call alone.
        NativeAlertDialog.Dismiss();

        SaveData.CurrentScore = score + 500;
        result.CheckRateRequest();
        // Expects the opposite of the first call. From 176 the score is now 676, but the question
        // has been asked; from 175 it is 675, and this is the first time it is due.
        Assert.Equal(!asks, NativeAlertDialog.IsShowing);
        NativeAlertDialog.Dismiss();

        result.SetNewRecord(false);
        // Clearing the flag leaves the missing record as the one thing that can hold the question
        // back. The rate button below asks regardless of it.
        SaveData.RateRequested = false;
        result.CheckRateRequest();
        Assert.False(NativeAlertDialog.IsShowing);
        result.OnTapRateButton();
        Assert.True(NativeAlertDialog.IsShowing);
    }

    /// <summary>One run from the title to the result, then retry; true when the retry brought an interstitial.</summary>
    static bool RunAndRetry(PlayFieldHarness h, bool continueByVideo = false)
    {
        h.Ui.Title.OnTapPlayButton();
        Assert.True(h.RunUntil(() => h.Game.State == HeapHustle.Game.GameManager.GameState.Playing, 120));
        Assert.True(h.FallIntoSea());
        if (continueByVideo)
        {
            // The offer can be open before its video has loaded, so both are awaited before the
            // button is tapped.
            Assert.True(h.RunUntil(() => AdManager.IsRewardedAdReady() && h.Ui.Result.continueDialog!.IsShown, 120));
            h.Ui.Result.continueDialog!.OnTapWatchAdButton();
            var video = Network.Presentation!;
            // Skipping the countdown before closing makes the video count as watched, which
            // resumes the run. The second fall then leads to the result without another offer.
            video.SkipCountdown();
            video.Close();
            Assert.True(h.RunUntil(() => h.Game.State == HeapHustle.Game.GameManager.GameState.Playing, 120));
            Assert.True(h.Ui.Result.watchedAd);
            Assert.True(h.FallIntoSea());
        }
        // The outcome is not asserted, so the helper also goes on when no interstitial becomes
        // ready within the 60 frames.
        h.RunUntil(() => AdManager.IsInterstitialAdReady(), 60);
        h.Ui.Result.OnTapRetryButton();
        h.Frame();
        bool advert = Network.Presentation is { IsOpen: true };
        if (advert)
        {
            // The advert comes before the screen change: the transition must not start until the
            // advert is closed.
            Assert.False(h.Ui.transition.GameObject.ActiveSelf);
            Network.Presentation!.Close();
        }
        // Ends on a settled title, which the next call needs because it begins by tapping play
        // there.
        Assert.True(h.RunUntil(() => h.Ui.State == UIManager.Screen.Title && h.Ui.Title.IsShown && !h.Ui.transition.GameObject.ActiveSelf, 300));
        return advert;
    }

    [Fact]
    public void EveryFifthRetryShowsAnInterstitial()
    {
        using var h = new PlayFieldHarness(launch: null, settings: AdSettings(true));
        // ToArray plays the six rounds in order on one harness. The counter climbs to 5, the
        // advert sets it back to 0, and the sixth retry leaves it at 1.
        var adverts = Enumerable.Range(0, 6).Select(_ => RunAndRetry(h)).ToArray();
        Assert.Equal(new[] { false, false, false, false, true, false }, adverts);
        Assert.Equal(1, h.Ui.Result.retryCount);
    }

    [Fact]
    public void ARunContinuedByVideoSkipsTheInterstitialOnce()
    {
        // Without coins the video is the one way to continue, as the fifth round does.
        using var h = new PlayFieldHarness(launch: null, settings: AdSettings(true), save: d => d with { coin = 0 });
        for (int i = 0; i < 4; i++) Assert.False(RunAndRetry(h));
        Assert.False(RunAndRetry(h, continueByVideo: true));
        // The fifth retry was due but skipped, and the count stays at 5 instead of being reset.
        // The advert is therefore only put off: the next retry, without a video, shows it and
        // resets the count.
        Assert.Equal(5, h.Ui.Result.retryCount);
        Assert.True(RunAndRetry(h));
        Assert.Equal(0, h.Ui.Result.retryCount);
    }

    [Fact]
    public void NoAdsRetriesNeverCountOrShowAdverts()
    {
        using var h = new PlayFieldHarness(launch: null, settings: AdSettings(true), save: d => d with { noAds = true });
        for (int i = 0; i < 5; i++) Assert.False(RunAndRetry(h));
        Assert.Equal(0, h.Ui.Result.retryCount);
    }
}

public sealed class ShareTests
{
    [Theory]
    [InlineData(true, "SystemShareNewRecordFormat")]
    [InlineData(false, "SystemShareScoreFormat")]
    public void ShareCopiesTheTextWithTheHashtagOnceThePictureIsWritten(bool newRecord, string key)
    {
        using var h = new PlayFieldHarness();
        // A fresh name for each run keeps leftovers of another test from being counted. The
        // override is static, so the finally block has to clear it even when an assertion fails.
        var pictures = Path.Combine(Path.GetTempPath(), "hh-pictures-" + Guid.NewGuid().ToString("N"));
        HeapHustle.Platform.PicturesFolder.Override = pictures;
        try
        {
            var written = new List<string>();
            // Stands in for the real screenshot: writes one byte, notes the path and reports
            // success, so the share can go on to the clipboard.
            HeapHustle.Platform.ScreenCapture.Writer = path => { File.WriteAllBytes(path, new byte[] { 1 }); written.Add(path); return true; };
            SaveData.BestScore = 120;
            SaveData.CurrentScore = 80;
            h.Ui.Result.SetNewRecord(newRecord);
            h.Ui.Result.GameObject.SetActive(true);
            h.Ui.Result.OnTapShareButton();
            h.Frame();
            // The tap and the frame before it leave a capture pending, ServePending has the writer
            // carry it out, and the two frames after it let the share finish. Checked any earlier,
            // the clipboard would not have its text yet.
            HeapHustle.Platform.ScreenCapture.ServePending();
            h.Frames(2);
            var path = Assert.Single(written);
            Assert.Equal(Path.Combine(pictures, "Heap Hustle"), Path.GetDirectoryName(path));
            // The time is written with dots because Windows does not allow colons in file names.
            Assert.Matches(@"^Heap Hustle \d{4}-\d{2}-\d{2} \d{2}\.\d{2}\.\d{2}\.png$", Path.GetFileName(path));
            var text = HeapHustle.Platform.Clipboard.LastText!;
            // Best score and current score are both handed to either format, so 120 and 80 must
            // keep this order.
            Assert.StartsWith(LanguageManager.GetText(key, 120, 80, HeapHustle.Game.GameConst.TwitterHashTag), text);
            Assert.Contains("#HeapHustle", text);
            // The run's replay lies beside the picture.
            var replay = Path.ChangeExtension(path, HeapHustle.Replays.ReplayFiles.Extension);
            // Reading the file back proves that it is a whole replay, not just a file with the
            // right name.
            Assert.Equal("single", HeapHustle.Replays.ReplayFormat.Read(File.ReadAllBytes(replay)).Mode);
            // The notice names the folder in words, never the raw path.
            var notice = h.Ui.Notice!.LastText;
            Assert.Contains("Heap Hustle", notice);
            Assert.DoesNotContain(pictures, notice);
            Assert.DoesNotContain("/", notice);
        }
        finally
        {
            HeapHustle.Platform.PicturesFolder.Override = null;
            if (Directory.Exists(pictures)) Directory.Delete(pictures, true);
        }
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_made_shares_nothing_and_says_so()
    {
        using var h = new PlayFieldHarness();
        // A file where the folder should be.
        var blocker = Path.Combine(Path.GetTempPath(), "hh-pictures-file-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(blocker, new byte[] { 1 });
        // A directory cannot be created where a file already has the name, so making the pictures
        // folder fails.
        HeapHustle.Platform.PicturesFolder.Override = blocker;
        try
        {
            // This writer would succeed, which leaves the folder as the cause of the failure.
            HeapHustle.Platform.ScreenCapture.Writer = path => { File.WriteAllBytes(path, new byte[] { 1 }); return true; };
            h.Ui.Result.GameObject.SetActive(true);
            h.Ui.Result.OnTapShareButton();
            h.Frames(3);
            Assert.Null(HeapHustle.Platform.Clipboard.LastText);
            Assert.Equal(LanguageManager.GetText("UIShareFailed"), h.Ui.Notice!.LastText);
        }
        finally
        {
            HeapHustle.Platform.PicturesFolder.Override = null;
            File.Delete(blocker);
        }
    }

    [Fact]
    public void WithoutAPictureNothingIsShared()
    {
        using var h = new PlayFieldHarness();
        h.Ui.Result.GameObject.SetActive(true);
        // No writer is set and no pending capture is served here, so the share gets no picture.
        // Within three frames it must give up with the notice and leave the clipboard alone.
        h.Ui.Result.OnTapShareButton();
        h.Frames(3);
        Assert.Null(HeapHustle.Platform.Clipboard.LastText);
        Assert.Equal(LanguageManager.GetText("UIShareFailed"), h.Ui.Notice!.LastText);
    }
}
