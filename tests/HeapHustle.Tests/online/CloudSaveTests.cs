/*
 * Checks cloud save from sign-in to the version files in the cloud folder. A typical test plants
 * versions, opens the local store, starts cloud save and lets the fixture settle, then answers the
 * dialog or saves and inspects the result. SocialServiceManager tracks the pending step in
 * CloudCommand: Load while the first read is unfinished, Save while a write is due, None when
 * idle. Saves reach the cloud only after that first read has been settled. Other tests use
 * CloudFolder directly, with made-up device ids, to check how versions and names are handled.
 */
using HeapHustle.Game;
using HeapHustle.Online;
using HeapHustle.Online.Desktop;
using HeapHustle.Persistence;
using HeapHustle.UI;

namespace HeapHustle.Tests.Online;

public class CloudSaveTests : IDisposable
{
    readonly OnlineFixture f = new();
    public void Dispose() => f.Dispose();

    static readonly TimeSpan TenHours = TimeSpan.FromHours(10);

    /// <summary>
    /// Builds the bytes of a complete save file. The 4242 coins mark the record as the cloud's, so
    /// a test can tell which copy won.
    /// </summary>
    static byte[] CloudRecord(int best, TimeSpan played) =>
        OnlineFixture.SaveFileBytes(d => d with { bestScore = best, totalPlayedTime = played, coin = 4242 });

    /// <summary>
    /// Use it only after a question has opened; before that Current is null and the first member
    /// access throws.
    /// </summary>
    DesktopAlertDialog Dialog => (DesktopAlertDialog)NativeAlertDialog.Current!;

    [Fact]
    public void BothCopiesEmptyReadsTheOlderOneTooThenEverySaveGoesToTheCloudAndComesBack()
    {
        f.OpenStore();
        f.StartCloudSave();
        Assert.True(SocialServiceManager.IsActivated);
        f.Frames(); // sign-in answer: the current-format copy is opened
        Assert.Equal(SocialServiceManager.CloudJob.Load, SocialServiceManager.CloudCommand);
        SaveData.Coin = 99;
        // The job is still Load here, so the save stays local. That is why the cloud folder is
        // found empty below, even after everything has settled.
        SaveDataManager.Save(true); // during the first read: not sent
        f.Settle();
        Assert.True(SocialServiceManager.IsClouldSaveDataChecked);
        Assert.Equal(SocialServiceManager.CloudJob.None, SocialServiceManager.CloudCommand);
        Assert.Null(NativeAlertDialog.Current);
        Assert.Empty(f.CloudFiles());

        SaveData.Coin = 1234;
        SaveDataManager.Save(true);
        Assert.Equal(SocialServiceManager.CloudJob.Save, SocialServiceManager.CloudCommand);
        f.Settle();
        Assert.Equal(SocialServiceManager.CloudJob.None, SocialServiceManager.CloudCommand);

        var file = Assert.Single(f.CloudFiles());
        Assert.StartsWith("PWCSD2.bin.", file);
        var local = File.ReadAllBytes(Path.Combine(f.Dir, GameConst.SaveDataFileName));
        // Opened under a different device id, as a second machine would, to show that versions
        // written elsewhere are found.
        var opened = new CloudFolder(f.CloudDir, false, "00000000000000ff").Open("PWCSD2.bin");
        Assert.Equal(local, opened.Game!.Data);
        // Both times are cut to whole milliseconds before comparing, so a smaller fraction lost in
        // storage does not matter.
        Assert.Equal((long)SaveData.TotalPlayedTime.TotalMilliseconds, (long)opened.Game.Metadata!.TotalTimePlayed.TotalMilliseconds);
        Assert.StartsWith("Saved Game at ", opened.Game.Metadata.Description);
        Assert.Equal(1234, SaveDataManager.Extract(opened.Game.Data).coin);
    }

    [Fact]
    public void OfSeveralVersionsTheOneWithTheLongestPlayedTimeIsKept()
    {
        f.PutCloudVersion("PWCSD2.bin", [1, 2, 3], TimeSpan.FromHours(2), "00000000000000a1");
        // The longest time is planted second of three, so neither the first nor the last version
        // can win by position.
        f.PutCloudVersion("PWCSD2.bin", [4, 5, 6], TenHours, "00000000000000b2");
        f.PutCloudVersion("PWCSD2.bin", [7, 8, 9], TimeSpan.FromHours(5), "00000000000000c3");
        // Another saved game whose name starts alike, and a sync tool's copy, are not versions of this one.
        File.WriteAllText(Path.Combine(f.CloudDir, "PWCSD2.bin.old.json"), "{}");
        var folder = new CloudFolder(f.CloudDir, false, "00000000000000ff");
        var opened = folder.Open("PWCSD2.bin");
        Assert.Equal(SavedGameRequestStatus.Success, opened.Status);
        Assert.Equal(new byte[] { 4, 5, 6 }, opened.Game!.Data);
        Assert.Equal(TenHours, opened.Game.Metadata!.TotalTimePlayed);

        // A commit on that snapshot replaces all three, so the question is not asked again from an old version.
        folder.Commit(opened.Game, new SavedGameMetadataUpdate("here", TimeSpan.FromHours(1)), [42], DateTime.UtcNow);
        // The committed hour is shorter than the ten it replaces, yet it stands, because the
        // versions found by Open are removed. Only the file with the unrelated name is left beside
        // it.
        Assert.Equal(new[] { "PWCSD2.bin.00000000000000ff.json", "PWCSD2.bin.old.json" }, f.CloudFiles());
        Assert.Equal(new byte[] { 42 }, folder.Open("PWCSD2.bin").Game!.Data);
    }

    [Fact]
    public void TakingTheCloudCopyOverwritesTheLocalRecordAndRestartsOnce()
    {
        // The planted version must exist before cloud save starts, since the first read decides
        // whether a question is asked.
        f.PutCloudVersion("PWCSD2.bin", CloudRecord(777, TenHours), TenHours);
        f.OpenStore();
        int restarts = 0;
        SocialServiceHelper.AddCloudDataOverWrittenListener(() => restarts++);
        f.StartCloudSave();
        f.Settle();
        Assert.True(SocialServiceHelper.IsCloudQuestionOpen);
        Assert.True(Dialog.IsShowing);
        Assert.Equal("UICommonButtonYes", Dialog.positiveText.Text);
        Assert.True(Dialog.negativeButton.GameObject.ActiveSelf);

        Dialog.OnTapPositive();
        // A second tap on the same button must have no effect, otherwise the game would restart
        // twice.
        Dialog.OnTapPositive();
        Assert.Equal(1, restarts);
        Assert.Equal(777, SaveData.BestScore);
        Assert.True(SaveData.TotalPlayedTime >= TenHours);
        Assert.False(SocialServiceHelper.IsCloudQuestionOpen);
        // The local file now holds the cloud record.
        SaveDataManager.Reset();
        // Both the manager and the data in memory are reset, so the values checked next can only
        // come from the file on disk.
        SaveData.Reset();
        f.OpenStore();
        Assert.Equal(777, SaveData.BestScore);
        Assert.Equal(4242, SaveData.Coin);
    }

    [Fact]
    public void KeepingTheLocalRecordWritesItOverTheCloudCopySoTheQuestionDoesNotComeBack()
    {
        f.PutCloudVersion("PWCSD2.bin", CloudRecord(777, TenHours), TenHours);
        f.OpenStore();
        // The local record is marked with 5 coins against the cloud's 4242.
        SaveData.Coin = 5;
        int restarts = 0;
        SocialServiceHelper.AddCloudDataOverWrittenListener(() => restarts++);
        f.StartCloudSave();
        f.Settle();
        Dialog.OnTapNegative();
        // Declining queues a Save at once, without waiting for the next save of the game; the
        // write itself happens while settling.
        Assert.Equal(SocialServiceManager.CloudJob.Save, SocialServiceManager.CloudCommand);
        f.Settle();
        Assert.Equal(0, restarts);
        var opened = new CloudFolder(f.CloudDir, false, "00000000000000ff").Open("PWCSD2.bin").Game!;
        Assert.Equal(5, SaveDataManager.Extract(opened.Data).coin);
        // The planted version is gone and the one file left bears this machine's device id.
        Assert.Equal(new[] { $"PWCSD2.bin.{((DesktopGameServices)SocialServiceManager.Services).Profile.DeviceId}.json" }, f.CloudFiles());
    }

    [Fact]
    public void ACloudCopyWithNoMorePlayTimeAsksNothing()
    {
        var cloud = CloudRecord(777, TenHours);
        f.PutCloudVersion("PWCSD2.bin", cloud, TenHours);
        f.OpenStore();
        // Makes the played times equal, using the value as it reads back from the record. A tie
        // asks nothing, even though the cloud's best score is 777: played time decides, not score.
        SaveData.cachedData.totalPlayedTime = SaveDataManager.Extract(cloud).totalPlayedTime;
        f.StartCloudSave();
        f.Settle();
        Assert.Null(NativeAlertDialog.Current);
        Assert.True(SocialServiceManager.IsClouldSaveDataChecked);
    }

    [Fact]
    public void AnOlderFormatCloudCopyIsAskedAboutWhenTheCurrentOneIsEmpty()
    {
        // The record is written in the older layout and stored under the older name only. The
        // current name has no version, so the load goes on to this one.
        var legacy = Persistence.SaveFiles.Seal(Persistence.LegacyRecordWriter.Write(Persistence.SaveFiles.Legacy() with { bestScore = 55, totalPlayedTime = TenHours }));
        f.PutCloudVersion("PWCSD.bin", legacy, TenHours);
        f.OpenStore();
        int restarts = 0;
        SocialServiceHelper.AddCloudDataOverWrittenListener(() => restarts++);
        f.StartCloudSave();
        f.Settle();
        Dialog.OnTapPositive();
        Assert.Equal((1, 55), (restarts, SaveData.BestScore));
    }

    [Fact]
    public void AQuestionLeftUnansweredKeepsEverySaveOffTheCloud()
    {
        f.PutCloudVersion("PWCSD2.bin", CloudRecord(777, TenHours), TenHours);
        f.OpenStore();
        f.StartCloudSave();
        f.Settle();
        // Dismissing gives neither answer. The save that follows must not overwrite the cloud
        // copy, because the player has not chosen yet, so 777 is still there.
        Dialog.Dismiss();
        SaveDataManager.Save(true);
        f.Settle();
        var opened = new CloudFolder(f.CloudDir, false, "00000000000000ff").Open("PWCSD2.bin").Game!;
        Assert.Equal(777, SaveDataManager.Extract(opened.Data).bestScore);
    }

    [Fact]
    public void ACorruptCloudCopyAsksNothingStopsCloudSaveAndLeavesItAlone()
    {
        var bytes = CloudRecord(777, TenHours);
        // XOR with a non-zero value is certain to change the byte. It is done before the version
        // is stored, so the version file itself is sound and only the record inside fails to open.
        bytes[^3] ^= 0x5A; // inside the cipher: it no longer decrypts to a record
        f.PutCloudVersion("PWCSD2.bin", bytes, TenHours);
        f.OpenStore();
        f.StartCloudSave();
        f.Settle();
        Assert.Null(NativeAlertDialog.Current);
        // The job stays at Load and the check is never marked as done, which is what keeps the
        // next save away from the cloud copy.
        Assert.Equal(SocialServiceManager.CloudJob.Load, SocialServiceManager.CloudCommand);
        Assert.False(SocialServiceManager.IsClouldSaveDataChecked);
        Assert.Contains(f.Logged, l => l.message.StartsWith("[SocialServiceManager] The cloud copy cannot be read"));

        SaveDataManager.Save(true);
        f.Settle();
        Assert.Equal(bytes, new CloudFolder(f.CloudDir, false, "00000000000000ff").Open("PWCSD2.bin").Game!.Data);
        // Only the cloud side stops; the local save is still written.
        Assert.True(File.Exists(Path.Combine(f.Dir, GameConst.SaveDataFileName)));
    }

    /// <summary>
    /// The cases are text that is not JSON, a checksum too short to be a SHA-256 digest, and a file
    /// whose inner name differs from the one in its file name.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"format":1,"name":"PWCSD2.bin","description":"","playedTimeMs":1,"modifiedUtc":"2024-01-01T00:00:00Z","length":3,"sha256":"00","data":"AQID"}""")]
    [InlineData("""{"format":1,"name":"PWCSD.bin","description":"","playedTimeMs":1,"modifiedUtc":"2024-01-01T00:00:00Z","length":0,"sha256":"","data":""}""")]
    public void AnUnreadableVersionIsSkippedWithOneLineAndTheOthersDecide(string content)
    {
        Directory.CreateDirectory(f.CloudDir);
        var other = new CloudFolder(f.CloudDir, false, "00000000000000bb");
        // Commits with no earlier snapshot: null metadata, no data and nothing to replace.
        Assert.Equal(SavedGameRequestStatus.Success,
            other.Commit(new SavedGame("PWCSD2.bin", null, [], []), new SavedGameMetadataUpdate("there", TimeSpan.FromHours(2)), [7, 8, 9], DateTime.UtcNow).Status);
        File.WriteAllText(Path.Combine(f.CloudDir, "PWCSD2.bin.00000000000000aa.json"), content);
        // A FIFO in place of a version must not block the open either.
        var fifo = Path.Combine(f.CloudDir, "PWCSD2.bin.00000000000000cc.json");
        Tests.Foundation.FileTraps.MakeFifo(fifo);

        var opened = new CloudFolder(f.CloudDir, false, "00000000000000ff").Open("PWCSD2.bin");

        Assert.Equal(SavedGameRequestStatus.Success, opened.Status);
        Assert.Equal(new byte[] { 7, 8, 9 }, opened.Game!.Data);
        // Only the readable version is listed for replacement, so the skipped ones are not part of
        // what a commit supersedes.
        Assert.Single(opened.Game.Replaces);
        // One line for the broken file and one for the FIFO.
        Assert.Equal(2, f.Logged.Count(l => l.message.StartsWith("[CloudFolder] Skipping")));
        Assert.True(File.Exists(Path.Combine(f.CloudDir, "PWCSD2.bin.00000000000000aa.json")));
    }

    [Fact]
    public void AMissingConfiguredFolderFailsAndIsNotCreated()
    {
        var missing = Path.Combine(f.Dir, "not-mounted", "sync");
        f.UseSettings($$"""{ "cloudFolder": "{{missing}}" }""");
        f.OpenStore();
        f.StartCloudSave();
        f.Settle();
        // The read failed, so the job remains Load. The folder is not created, because a missing
        // path may just be a drive that is not mounted, and writing there would go unnoticed by
        // any sync.
        Assert.Equal(SocialServiceManager.CloudJob.Load, SocialServiceManager.CloudCommand);
        Assert.False(Directory.Exists(missing));
        Assert.Contains(f.Logged, l => l.message.Contains("does not exist"));
    }

    [Fact]
    public void AWriteThatFailsKeepsTheSaveJobPendingAndTheLocalSaveWhole()
    {
        f.OpenStore();
        f.StartCloudSave();
        f.Settle();
        // The place of this machine's version is taken by a folder: the write cannot land.
        var device = ((DesktopGameServices)SocialServiceManager.Services).Profile.DeviceId;
        // A directory at the exact path of this machine's version makes the write fail while the
        // rest of the folder stays usable.
        Directory.CreateDirectory(Path.Combine(f.CloudDir, $"PWCSD2.bin.{device}.json"));
        SaveData.Coin = 321;
        SaveDataManager.Save(true);
        f.Settle();
        Assert.Equal(SocialServiceManager.CloudJob.Save, SocialServiceManager.CloudCommand);
        Assert.Contains(f.Logged, l => l.message.Contains("cannot be written"));
        SaveDataManager.Reset();
        SaveData.Reset();
        f.OpenStore();
        // After both resets the value comes from disk, so the local save does not depend on the
        // cloud write succeeding.
        Assert.Equal(321, SaveData.Coin);
    }

    [Fact]
    public void WithoutAGameServicesBackendNothingIsActivatedOrWritten()
    {
        f.UseSettings("""{ "gameServices": false }""");
        f.OpenStore();
        f.StartCloudSave();
        f.Settle();
        // Initialization still counts as done without a backend, but activation and sign-in stay
        // off. The calls below must then pass without throwing and without creating a profile
        // file.
        Assert.True(SocialServiceManager.IsInisialized);
        Assert.False(SocialServiceManager.IsActivated);
        Assert.False(SocialServiceManager.IsSignIn);
        SaveDataManager.Save(true);
        SocialServiceHelper.UpdateAchievement(SocialServiceHelper.Achievement.Whale);
        SocialServiceHelper.ShowLeaderboard();
        f.Settle();
        Assert.Empty(f.CloudFiles());
        Assert.False(File.Exists(Path.Combine(f.Dir, LocalProfile.FileName)));
        Assert.Equal("", SocialServiceHelper.GetLeaderboardID(SocialServiceHelper.Leaderboard.Normal));
    }

    [Fact]
    public void AFailedSignInLeavesEverythingOffUntilTheRankingButtonTriesAgain()
    {
        f.UseSettings("""{ "gameServicesForceSignInFailure": true }""");
        f.OpenStore();
        f.StartCloudSave();
        f.Settle();
        // Activation and sign-in are separate states: the backend is present, but no player is
        // signed in, so saves stay local.
        Assert.True(SocialServiceManager.IsActivated);
        Assert.False(SocialServiceManager.IsSignIn);
        SaveDataManager.Save(true);
        f.Settle();
        Assert.Empty(f.CloudFiles());

        f.UseSettings("{}");
        SocialServiceHelper.ShowLeaderboard();
        // Checked before any frame runs: this press starts a new sign-in and opens no panel yet.
        Assert.Null(LeaderboardPanel.Current);
        f.Settle();
        Assert.True(SocialServiceManager.IsSignIn);
        // The late sign-in also carries out the cloud check that the failed one had skipped.
        Assert.True(SocialServiceManager.IsClouldSaveDataChecked);
    }

    [Theory]
    [InlineData("../escape.bin")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/PWCSD2.bin")]
    [InlineData("sub\\PWCSD2.bin")]
    [InlineData(".hidden")]
    [InlineData("a..b")]
    [InlineData("")]
    [InlineData("name with space")]
    public void NamesThatCouldLeaveTheCloudFolderAreRefused(string name)
    {
        // Covers parent steps, absolute paths, both kinds of separator, a leading dot, double dots
        // and spaces. Open and Commit must each refuse the name, as either can be reached without
        // the other.
        Assert.False(CloudFolder.IsValidName(name));
        var folder = new CloudFolder(f.CloudDir, true, "00000000000000ff");
        Assert.Equal(SavedGameRequestStatus.BadInputError, folder.Open(name).Status);
        Assert.Equal(SavedGameRequestStatus.BadInputError,
            folder.Commit(new SavedGame(name, null, [], []), new SavedGameMetadataUpdate("x", TimeSpan.Zero), [1], DateTime.UtcNow).Status);
        // Looks beside the data folder, where "../escape.bin" could have landed.
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(f.Dir)!, "escape.bin*"));

        // The zero-length case passes "x/y" instead, another name with a separator. A refused name
        // leaves the manager uninitialized.
        SocialServiceManager.Init(name.Length == 0 ? "x/y" : name, GameConst.CloudDataFileNameLegacy, SocialServiceHelper.OnDataOnfilict, SocialServiceHelper.OnDataOnfilictLegacy);
        Assert.False(SocialServiceManager.IsInisialized);
    }

    [Theory]
    [InlineData("PWCSD2.bin")]
    [InlineData("PWCSD.bin")]
    [InlineData("slot_1-a.dat")]
    public void TheGameNamesAreValid(string name) => Assert.True(CloudFolder.IsValidName(name));
}
