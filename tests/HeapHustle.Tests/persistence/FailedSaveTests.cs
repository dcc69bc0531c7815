/*
 * Runs the whole game on a data folder that stops accepting saves, once per kind of fault. Start
 * prepares the folder and gives Break to the harness as a hook, so the first files reach a working
 * disk and later saves fail. Heal undoes the same fault, so a test can check what the next save
 * writes. The mounted flag tells Dispose how to clean up, and streaks counts how often a run of
 * failures begins.
 */
using System.Numerics;
using HeapHustle.Game;
using HeapHustle.Localization;
using HeapHustle.Persistence;
using HeapHustle.Tests.Foundation;
using HeapHustle.Tests.PlayField;
using HeapHustle.UI;
using static HeapHustle.Game.GameManager;

namespace HeapHustle.Tests.Persistence;

/// <summary>
/// Saves that fail for real (a read-only mount, a full disk, a folder where the file goes) never stop play: the
/// result shows, retry and continue work, the tutorial goes on, the player is told once, and what was earned is
/// written at the first save point after the disk is back.
/// </summary>
public sealed class FailedSaveTests : IDisposable
{
    public enum Fault { ReadOnlyMount, FullDisk, FolderAtTheSaveFile }

    const string NoAds = """{ "adLoadDelay": 0, "adForceLoadFailure": true, "gameServices": false }""";
    readonly string folder = Path.Combine(Path.GetTempPath(), "hh-failing-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// True only after a successful tmpfs mount; the folder must then be unmounted, not just
    /// deleted.
    /// </summary>
    bool mounted;
    int streaks;

    public void Dispose()
    {
        // The catch also covers a folder that was never created, because
        // DirectoryNotFoundException is an IOException.
        if (mounted) FileTraps.Unmount(folder);
        else try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Prepares the folder for the fault; null, or why this machine cannot make it.</summary>
    string? Prepare(Fault fault)
    {
        if (fault == Fault.FolderAtTheSaveFile) { Directory.CreateDirectory(folder); return null; }
        // The other two faults need a file system of their own, so that filling it or making it
        // read-only touches nothing else on the machine.
        var why = FileTraps.TryMountTmpfs(folder, 512);
        mounted = why == null;
        return why;
    }

    void Break(Fault fault)
    {
        var save = Path.Combine(folder, GameConst.SaveDataFileName);
        switch (fault)
        {
            case Fault.ReadOnlyMount: Assert.Null(FileTraps.TryRemountReadOnly(folder)); break;
            case Fault.FullDisk: FileTraps.Fill(folder); break;
            // A directory now holds the save file's name, so no file can be put there until Heal
            // removes it.
            case Fault.FolderAtTheSaveFile: File.Delete(save); Directory.CreateDirectory(save); break;
        }
        SaveFailures.StreakStarted += () => streaks++;
    }

    void Heal(Fault fault)
    {
        switch (fault)
        {
            case Fault.ReadOnlyMount: SpecialFilesRemount(); break;
            // The name has to match the file Fill leaves: File.Delete is silent about a missing
            // file, and the disk would stay full.
            case Fault.FullDisk: File.Delete(Path.Combine(folder, "filler")); break;
            // Not recursive, so this throws if anything was written inside the folder.
            case Fault.FolderAtTheSaveFile: Directory.Delete(Path.Combine(folder, GameConst.SaveDataFileName)); break;
        }
    }

    /// <summary>
    /// Waits for the mount command to end, so the next save cannot race it. A non-zero exit code
    /// fails the test here instead of showing up later as a puzzling failed save.
    /// </summary>
    void SpecialFilesRemount()
    {
        var info = new System.Diagnostics.ProcessStartInfo("mount") { ArgumentList = { "-o", "remount,rw", folder } };
        using var p = System.Diagnostics.Process.Start(info)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>The whole game on the folder, broken as <paramref name="fault"/> says once its files are written.</summary>
    PlayFieldHarness Start(Fault fault, bool tutorialDone = true)
    {
        var why = Prepare(fault);
        Skip.If(why != null, why);
        return new PlayFieldHarness(launch: null, tutorialDone: tutorialDone, settings: NoAds, dataFolder: folder, beforeStart: _ => Break(fault));
    }

    /// <summary>
    /// Reads the file and not SaveData, which holds the earnings in memory even when no save
    /// succeeds.
    /// </summary>
    SaveDataStruct2 OnDisk() => SaveDataManager.Extract(File.ReadAllBytes(Path.Combine(folder, GameConst.SaveDataFileName)));

    [SkippableTheory]
    [InlineData(Fault.ReadOnlyMount)]
    [InlineData(Fault.FullDisk)]
    [InlineData(Fault.FolderAtTheSaveFile)]
    public void Game_over_shows_the_result_retry_plays_on_and_the_coins_are_saved_once_the_disk_is_back(Fault fault)
    {
        using var h = Start(fault);
        h.Ui.Title.OnTapPlayButton();
        Assert.True(h.RunUntil(() => h.Game.State == GameState.Playing, 120));
        for (int i = 0; i < 7; i++) h.Game.OnCoinGained();

        Assert.True(h.FallIntoSea());
        // 100 coins at the start plus 7 pickups: the failed save must not roll back the record in
        // memory.
        Assert.Equal(107, SaveData.Coin);
        Assert.True(SaveFailures.InStreak);
        Assert.Equal(1, streaks);
        Assert.True(h.Ui.Notice!.Visible);
        Assert.Equal(LanguageManager.GetText("SystemSaveFailed"), h.Ui.Notice.LastText);
        // Hidden by hand, so the check after the second game over can only see a new notice.
        h.Ui.Notice.ForceHide();

        // Retry and a second failed game over: play goes on, and the player is not told again.
        h.Ui.Result.OnTapRetryButton();
        Assert.True(h.RunUntil(() => h.Ui.State == UIManager.Screen.Title && h.Ui.Title.IsShown && !h.Ui.transition.GameObject.ActiveSelf, 300));
        h.Ui.Title.OnTapPlayButton();
        Assert.True(h.RunUntil(() => h.Game.State == GameState.Playing, 120));
        h.Game.OnCoinGained();
        Assert.True(h.FallIntoSea());
        Assert.Equal(1, streaks);
        Assert.False(h.Ui.Notice.Visible);
        // Both game overs failed to save, yet streaks stayed at 1 because no save succeeded
        // between them.
        Assert.True(SaveFailures.Count >= 2);

        // The disk comes back: the next save point writes everything earned.
        Heal(fault);
        h.Ui.Result.OnTapRetryButton();
        Assert.True(h.RunUntil(() => h.Ui.State == UIManager.Screen.Title && h.Ui.Title.IsShown && !h.Ui.transition.GameObject.ActiveSelf, 300));
        h.Ui.Title.OnTapPlayButton();
        Assert.True(h.RunUntil(() => h.Game.State == GameState.Playing, 120));
        Assert.True(h.FallIntoSea());
        Assert.False(SaveFailures.InStreak);
        // This last round earns nothing: 107 from the first and 1 from the second make 108, so
        // coins from both failed saves reach the disk.
        Assert.Equal(108, OnDisk().coin);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [SkippableTheory]
    [InlineData(Fault.ReadOnlyMount)]
    [InlineData(Fault.FullDisk)]
    [InlineData(Fault.FolderAtTheSaveFile)]
    public void A_paid_continue_is_delivered_when_its_save_fails(Fault fault)
    {
        using var h = Start(fault);
        h.Ui.Title.OnTapPlayButton();
        Assert.True(h.RunUntil(() => h.Game.State == GameState.Playing, 120));
        Assert.True(h.FallIntoSea());
        h.Frames(30);
        h.Ui.Result.continueDialog!.OnTapSpendCoinButton();
        Assert.True(h.RunUntil(() => h.Game.State == GameState.Playing, 120));
        // The continue costs 30 of the 100 coins. The price, the count and the return to play must
        // go together, or a failed save would take the coins and give nothing.
        Assert.Equal(70, SaveData.Coin);
        Assert.Equal(1, SaveData.ContinueCount);
        Assert.True(h.Game.dlManager.Enable);
        Assert.True(h.Ui.InkBar.Visible);
    }

    [SkippableTheory]
    [InlineData(Fault.ReadOnlyMount)]
    [InlineData(Fault.FullDisk)]
    [InlineData(Fault.FolderAtTheSaveFile)]
    public void The_tutorial_goes_on_after_its_ok_when_the_save_fails(Fault fault)
    {
        using var h = Start(fault, tutorialDone: false);
        // With the tutorial still to do, the game opens in play and no tap on the title is needed.
        Assert.Equal(UIManager.Screen.GamePlaySingle, h.Ui.State);
        h.Stroke(new Vector2(-1.5f, -1.4f), new Vector2(1.5f, -1.4f));
        Assert.True(h.RunUntil(() => h.Ui.Tutorial.currentStep == 2, 400));
        h.Ui.Tutorial.OnTapOKButton();
        Assert.True(SaveData.TutorialCompleted);
        // The flag is set in memory although its save failed. The two waits below show that
        // control got past that save: an object drops, then dlManager is enabled.
        Assert.True(SaveFailures.InStreak);
        Assert.True(h.RunUntil(() => h.Runtime.FindObjectsOfType<HeapHustle.PlayField.DropObject>().Any(), 120));
        Assert.True(h.RunUntil(() => h.Game.dlManager.Enable, 900));
    }
}
