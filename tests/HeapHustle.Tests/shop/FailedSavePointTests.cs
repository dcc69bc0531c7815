/*
 * Puts a directory where the save file belongs, so that writing fails, and runs one menu action at
 * a time against it. Do carries out the action for a Point and hands back a check that reads
 * SaveData afresh on each call. The test runs that check twice: right after the failed save, for
 * the effect in memory, and again once the directory is gone and the data has been saved and read
 * back from disk.
 */
using HeapHustle.Ads;
using HeapHustle.Game;
using HeapHustle.Online;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.UI;

namespace HeapHustle.Tests.Shop;

/// <summary>
/// Every save point of the menus with a folder where the save file goes: each one does what the player asked,
/// the notice comes once for the whole streak, and the first save after the folder is gone writes it all.
/// </summary>
public class FailedSavePointTests
{
    /// <summary>
    /// Each value needs a case in Do and a row in the theory. Without the case Do throws, and
    /// without the row the point goes untested.
    /// </summary>
    public enum Point { MusicSwitch, SoundSwitch, VibrationSwitch, BatterySaveSwitch, Language, PenUnlock, PenChoice, CoinReward, CloudKeepLocal, CloudTakeCopy }

    [Theory]
    [InlineData(Point.MusicSwitch)]
    [InlineData(Point.SoundSwitch)]
    [InlineData(Point.VibrationSwitch)]
    [InlineData(Point.BatterySaveSwitch)]
    [InlineData(Point.Language)]
    [InlineData(Point.PenUnlock)]
    [InlineData(Point.PenChoice)]
    [InlineData(Point.CoinReward)]
    [InlineData(Point.CloudKeepLocal)]
    [InlineData(Point.CloudTakeCopy)]
    public void A_save_point_that_cannot_write_still_does_what_was_asked(Point point)
    {
        // Pen 2 is owned, so it can be chosen without buying it, and the coins have to cover the
        // price of pen 7.
        using var s = new ShopHarness(coins: 1000, owned: new[] { 2 });
        var h = s.H;
        var save = Path.Combine(Device.PersistentDataPath, GameConst.SaveDataFileName);
        // The file must go first, since a directory cannot take a name that is in use.
        File.Delete(save);
        Directory.CreateDirectory(save);
        // Taken before the action, as the checks compare against it to see what has changed.
        var before = SaveData.cachedData;

        Func<bool> done = Do(s, point, before);

        Assert.True(done(), $"{point} did not take effect");
        Assert.True(SaveFailures.InStreak);
        Assert.Equal(1, SaveFailures.Count);
        h.Frames(5);
        Assert.True(h.Ui.Notice!.Visible);

        // The folder goes; the next save point writes what the failed one could not.
        Directory.Delete(save);
        Assert.True(SaveDataManager.Save(false));
        var onDisk = SaveDataManager.Extract(File.ReadAllBytes(save));
        // Replaces the data in memory with what the file holds, so the second check cannot pass on
        // values that were never written.
        SaveData.SetData(onDisk);
        Assert.True(done(), $"{point} was not on disk after the next save");
    }

    /// <summary>
    /// Performs the action before it returns; the returned function only looks at the outcome. It
    /// must not capture SaveData values, or the second check would repeat the first answer instead
    /// of judging the reloaded data.
    /// </summary>
    static Func<bool> Do(ShopHarness s, Point point, SaveDataStruct2 before)
    {
        var h = s.H;
        switch (point)
        {
            case Point.MusicSwitch:
            case Point.SoundSwitch:
            case Point.VibrationSwitch:
            case Point.BatterySaveSwitch:
            {
                // The four switches share the way to the settings screen, and its buttons are
                // tapped once that has settled. The inner default can only be BatterySaveSwitch,
                // because the outer cases let no other value in.
                h.Ui.StartRoutine(h.Ui.Transiting(UIManager.Screen.Setting));
                Assert.True(h.Settled(UIManager.Screen.Setting, h.Settings()));
                var settings = h.Settings();
                switch (point)
                {
                    // Each switch is compared with its earlier value rather than with true or
                    // false, so the check holds whichever way it started.
                    case Point.MusicSwitch: settings.OnTapMusicButton(); return () => SaveData.MusicEnabled != before.musicEnabled;
                    case Point.SoundSwitch: settings.OnTapSoundButton(); return () => SaveData.SoundEnabled != before.soundEnabled;
                    case Point.VibrationSwitch: settings.OnTapVibrationButton(); return () => SaveData.Vibration != before.vibration;
                    default: settings.OnTapBatterySaveButton(); return () => SaveData.BatterySave != before.batterySave;
                }
            }
            case Point.Language:
            {
                var list = h.OpenLanguages();
                var german = list.Buttons.First(b => b.myLocale!.Code == "de").myLocale!;
                list.OnTapLanguageButton(german);
                return () => SaveData.Language == "de";
            }
            case Point.PenUnlock:
                s.Tap(s.Slot(7));
                h.Frames(30);
                s.Window.OnTapUnlockButton();
                h.Frames(90);
                // Both halves of the purchase must survive together: the pen is owned and its
                // price from the master table is gone.
                return () => SaveData.Pens[7] && SaveData.Coin == before.coin - HeapHustle.Masterdata.MasterData.Pen[7].Cost;
            case Point.PenChoice:
                s.Tap(s.Slot(2));
                return () => SaveData.CurrentPen == 2;
            case Point.CoinReward:
                s.Shop.ChangeTabToCoin();
                h.Frames(10);
                s.CoinCell.OnVideoEnded(AdManager.Status.Success);
                return () => SaveData.Coin == before.coin + GameConst.VideoRewardCoin;
            case Point.CloudKeepLocal:
            case Point.CloudTakeCopy:
            {
                // Differs from the local data in coins, which tells the two answers apart: 4321
                // after taking the copy, the old balance after keeping the local data.
                var copy = before with { coin = 4321, totalPlayedTime = before.totalPlayedTime + TimeSpan.FromDays(1) };
                SocialServiceHelper.OnDataOnfilict(copy);
                var alert = (DesktopAlertDialog)NativeAlertDialog.Current!;
                if (point == Point.CloudTakeCopy) { alert.OnTapPositive(); return () => SaveData.Coin == 4321; }
                alert.OnTapNegative();
                // The balance was already right before the answer, so the closed question is what
                // shows that the refusal took effect.
                return () => SaveData.Coin == before.coin && !SocialServiceHelper.IsCloudQuestionOpen;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(point));
    }
}
