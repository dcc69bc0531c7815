/*
 * Checks where the cloud folder setting points and that the automatic player can get past the
 * cloud question. The path tests write a settings file into a temporary save folder and read
 * GameServicesSettings.CloudFolder back. The last test runs the whole game in a harness and opens
 * the question by calling its handler directly.
 */
using HeapHustle.Game;
using HeapHustle.Online;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Tests.PlayField;
using HeapHustle.UI;

namespace HeapHustle.Tests.Online;

public class CloudFolderFaultTests
{
    [Theory]
    [InlineData("", "cloud")]
    [InlineData("sync/heap", "sync/heap")]
    [InlineData("../shared", "../shared")]
    public void A_relative_cloud_folder_is_taken_from_the_data_folder_not_the_working_directory(string configured, string expected)
    {
        using var folder = new HeapHustle.Tests.Persistence.SaveTestFolder();
        // The first case leaves the key out altogether, so it expects the default folder "cloud".
        folder.WriteSettings(configured == "" ? "{}" : $"{{\"cloudFolder\": \"{configured}\"}}");
        var before = Environment.CurrentDirectory;
        // The working directory belongs to the whole process, so it is put back in the finally
        // block; otherwise later tests would resolve relative paths from the temporary folder.
        Environment.CurrentDirectory = Path.GetTempPath();
        try
        {
            Assert.Equal(Path.GetFullPath(Path.Combine(folder.Path, expected)), Path.GetFullPath(GameServicesSettings.CloudFolder));
        }
        finally { Environment.CurrentDirectory = before; }
    }

    [Fact]
    public void An_absolute_cloud_folder_stays_as_it_is()
    {
        using var folder = new HeapHustle.Tests.Persistence.SaveTestFolder();
        folder.WriteSettings("{\"cloudFolder\": \"/srv/sync\"}");
        Assert.Equal("/srv/sync", GameServicesSettings.CloudFolder);
    }

    [Fact]
    public void The_built_in_player_answers_the_cloud_question_by_keeping_the_local_game()
    {
        using var h = new PlayFieldHarness(launch: null, settings: """{ "adLoadDelay": 0, "adForceLoadFailure": true }""");
        var player = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        player.gameManager = h.Game;
        int coins = SaveData.Coin;
        // The with expression makes a changed copy, so the local record keeps its own coins for
        // the comparison below.
        var longer = SaveData.cachedData with { coin = 999999, totalPlayedTime = TimeSpan.FromDays(30) };

        SocialServiceHelper.OnDataOnfilict(longer);
        Assert.True(SocialServiceHelper.IsCloudQuestionOpen);
        // The player acts during frames, so the question is still open until these have run.
        h.Frames(3);

        Assert.False(SocialServiceHelper.IsCloudQuestionOpen);
        Assert.False(NativeAlertDialog.IsShowing);
        Assert.Equal(coins, SaveData.Coin);
        // And it goes on playing.
        Assert.True(h.RunUntil(() => h.Game.State == GameManager.GameState.Playing, 600));
    }
}
