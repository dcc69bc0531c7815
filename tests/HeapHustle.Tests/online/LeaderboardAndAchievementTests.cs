using System.Numerics;
using HeapHustle.Online;
using HeapHustle.Online.Desktop;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Online;

public class LeaderboardAndAchievementTests : IDisposable
{
    readonly OnlineFixture f = new();
    public void Dispose() => f.Dispose();

    void SignedIn()
    {
        f.OpenStore();
        f.StartCloudSave();
        f.Settle();
        Assert.True(SocialServiceManager.IsSignIn);
    }

    static LocalProfile Reloaded() => LocalProfile.Load(Device.PersistentDataPath);

    [Fact]
    public void TheLeaderboardKeepsTheBestAndAScoreBeforeSignInIsNotSent()
    {
        SocialServiceHelper.UpdateLeaderboard(SocialServiceHelper.Leaderboard.Normal, 999);
        SignedIn();
        SocialServiceHelper.UpdateLeaderboard(SocialServiceHelper.Leaderboard.Normal, 50);
        SocialServiceHelper.UpdateLeaderboard(SocialServiceHelper.Leaderboard.Normal, 120);
        SocialServiceHelper.UpdateLeaderboard(SocialServiceHelper.Leaderboard.Normal, 80);
        SocialServiceHelper.UpdateLeaderboard(SocialServiceHelper.Leaderboard.Normal, 120);
        var profile = Reloaded();
        Assert.Equal(120, profile.BestScore("leaderboard_score"));
        Assert.Equal(new long[] { 120, 80, 50 }, profile.Scores("leaderboard_score").Select(e => e.Score));
    }

    [Fact]
    public void A_continued_run_fills_one_row_with_its_final_score()
    {
        SignedIn();
        SocialServiceHelper.BeginRun();
        SocialServiceHelper.UpdateLeaderboard(SocialServiceHelper.Leaderboard.Normal, 80);   // the fall
        SocialServiceHelper.UpdateLeaderboard(SocialServiceHelper.Leaderboard.Normal, 130);  // after the continue
        SocialServiceHelper.BeginRun();
        SocialServiceHelper.UpdateLeaderboard(SocialServiceHelper.Leaderboard.Normal, 140);
        SocialServiceHelper.UpdateLeaderboard(SocialServiceHelper.Leaderboard.Normal, 140);  // the title's ranking button
        Assert.Equal(new long[] { 140, 130 }, Reloaded().Scores("leaderboard_score").Select(e => e.Score));
    }

    [Fact]
    public void TheBoardHoldsOnlyTheBestTen()
    {
        SignedIn();
        for (int s = 1; s <= 15; s++) SocialServiceManager.UpdateLeaderboard("leaderboard_score", s * 10);
        SocialServiceManager.UpdateLeaderboard("leaderboard_score", 5);
        var scores = Reloaded().Scores("leaderboard_score").Select(e => e.Score).ToArray();
        Assert.Equal(Enumerable.Range(6, 10).Reverse().Select(s => (long)s * 10), scores);
    }

    [Fact]
    public void AnAchievementUnlocksOnceShowsOneNoticeAndStaysUnlocked()
    {
        SignedIn();
        SocialServiceHelper.UpdateAchievement(SocialServiceHelper.Achievement.Artist);
        var toast = AchievementToast.Current;
        Assert.NotNull(toast);
        Assert.Equal("achievement_artist", toast!.Showing);
        for (int i = 0; i < 150; i++) SocialServiceHelper.UpdateAchievement(SocialServiceHelper.Achievement.Artist);
        f.Frames((int)((AchievementToast.FadeSeconds * 2 + AchievementToast.HoldSeconds) * 60) + 5);
        Assert.Null(toast.Showing);
        Assert.Contains(f.Logged, l => l.message.Contains("Achievement unlocked: achievement_artist"));
        Assert.Single(f.Logged, l => l.message.Contains("Achievement unlocked"));

        var state = Reloaded().Achievement("achievement_artist");
        Assert.True(state.Unlocked);
        Assert.Equal(100, state.Progress);
        Assert.False(Reloaded().Achievement("achievement_whale_watcher").Unlocked);
    }

    [Fact]
    public void IdsComeFromTheSettings()
    {
        f.UseSettings("""{ "leaderboardNormal": "board-7", "achievementSpace": "space-1" }""");
        SignedIn();
        SocialServiceHelper.UpdateLeaderboard(SocialServiceHelper.Leaderboard.Normal, 3);
        SocialServiceHelper.UpdateAchievement(SocialServiceHelper.Achievement.Space);
        Assert.Equal(3, Reloaded().BestScore("board-7"));
        Assert.True(Reloaded().Achievement("space-1").Unlocked);
        Assert.Equal(SocialServiceHelper.Achievement.Space, SocialServiceHelper.AchievementOf("space-1"));
    }

    [Fact]
    public void AnUnreadableProfileIsKeptAsideAndANewOneStarts()
    {
        File.WriteAllText(Path.Combine(f.Dir, LocalProfile.FileName), "{ broken");
        var profile = Reloaded();
        Assert.Null(profile.BestScore("leaderboard_score"));
        Assert.Single(Directory.GetFiles(f.Dir, "profile.json.unreadable-*"));
        Assert.True(CloudFolder.IsValidDeviceId(profile.DeviceId));
        Assert.Equal(profile.DeviceId, Reloaded().DeviceId);
    }

    [Fact]
    public void TheRankingButtonSignsInFirstThenOpensThePanelWhichEscapeCloses()
    {
        f.OpenStore();
        SocialServiceHelper.ShowLeaderboard(); // not initialised yet: nothing to activate
        f.StartCloudSave();
        SocialServiceHelper.ShowLeaderboard(); // sign-in still on its way
        Assert.Null(LeaderboardPanel.Current);
        f.Settle();
        SocialServiceHelper.UpdateLeaderboard(SocialServiceHelper.Leaderboard.Normal, 4321);
        SocialServiceHelper.ShowLeaderboard();
        var panel = LeaderboardPanel.Current!;
        Assert.True(LeaderboardPanel.IsOpen);
        Assert.Equal("leaderboard_score", panel.LeaderboardId);
        Assert.Equal("4321", panel.scoreRows[0].score.Text);
        Assert.False(panel.scoreRows[1].row.ActiveSelf);
        Assert.False(panel.emptyText.GameObject.ActiveSelf);

        // Achievements show their picture and how far the player is.
        int artist = (int)SocialServiceHelper.Achievement.Artist;
        Assert.Equal($"{HeapHustle.Persistence.SaveData.PenList.Count} / 6", panel.achievementRows[artist].state.Text);
        Assert.All(panel.achievementLooks, l => Assert.NotNull(l.icon.Sprite));
        Assert.Equal(HeapHustle.Persistence.SaveData.PenList.Count / 6f, panel.achievementLooks[artist].bar.FillAmount, 3);
        SocialServiceHelper.UpdateAchievement(SocialServiceHelper.Achievement.Whale);
        SocialServiceHelper.ShowLeaderboard();
        Assert.Equal("\u2713", panel.achievementRows[(int)SocialServiceHelper.Achievement.Whale].state.Text);
        Assert.Equal(1f, panel.achievementLooks[(int)SocialServiceHelper.Achievement.Whale].bar.FillAmount);

        f.Runtime.Frame(1 / 60f, InputSample.None with { BackPressed = true });
        Assert.False(LeaderboardPanel.IsOpen);
        Assert.False(f.Runtime.Input.BackPressed);
    }
}
