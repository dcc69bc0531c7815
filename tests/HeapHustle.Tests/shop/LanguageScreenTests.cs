/*
 * Drives the language list inside the whole running game and checks its layout, its labels and
 * what a choice leads to. PlayFieldHarness starts the game, OpenLanguages goes through the
 * settings to the list, and a tap on a button should select the language, write it to the save
 * file and lead back to the settings. Results are read both from memory and from the file on disk.
 * Two theories call the position and label rules directly, without opening the game.
 */
using System.Numerics;
using HeapHustle.Localization;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Shop;
using HeapHustle.Tests.PlayField;
using HeapHustle.UI;
using Xunit;

namespace HeapHustle.Tests.Shop;

public sealed class LanguageScreenTests : IDisposable
{
    // The selected language is process-wide and outlives the harness.
    public void Dispose() => LocalizationService.ResetForTests();

    /// <summary>
    /// Positions here equal positions in list.Buttons, so a code's index finds its button: "de" is
    /// 5 and "ar" is 11.
    /// </summary>
    static readonly string[] FixedOrder = ["en", "ja", "ko", "zh-CN", "zh-TW", "de", "fr", "es", "it", "pt", "ru", "ar"];

    /// <summary>
    /// Two columns, filled row by row: even indices at x = 130, odd ones at -130, and each row 100
    /// lower. Index 11 is in row 5, so y = -230 - 5 × 100 = -730. These are the field values of a
    /// new controller; in the opened list, tested below, the first button stands on the left.
    /// </summary>
    [Theory]
    [InlineData(0, 130, -230)]
    [InlineData(1, -130, -230)]
    [InlineData(2, 130, -330)]
    [InlineData(11, -130, -730)]
    public void WithTheInitialPositionsTwelveButtonsMakeSixRowsTheFirstAtTheRight(int i, float x, float y)
    {
        var fresh = new UILanguageController();
        Assert.Equal(new Vector2(x, y), UILanguageController.ButtonPosition(i, fresh.buttonStartPos, fresh.buttonSpacing));
    }

    /// <summary>
    /// The size tag holds nine tenths of the given size with the fraction dropped: 40 gives 36, and
    /// 33 gives 29.7, written as 29. French and Portuguese come back without a tag. Both Chinese
    /// codes also swap the native name, which carries a region in brackets, for the name of the
    /// script.
    /// </summary>
    [Theory]
    [InlineData("ja", "日本語", 40, "<size=36>日本語</size>")]
    [InlineData("ru", "русский", 33, "<size=29>русский</size>")]
    [InlineData("fr", "français", 40, "français")]
    [InlineData("pt", "português", 40, "português")]
    [InlineData("zh-CN", "中文（中国）", 40, "<size=36>简体中文</size>")]
    [InlineData("zh-TW", "中文（台灣）", 40, "<size=36>繁體中文</size>")]
    public void ButtonNamesFollowTheLabelRuleOfTheirOwnLanguage(string code, string nativeName, int size, string expected) =>
        Assert.Equal(expected, UILanguageButton.ScaleFontSize(code, nativeName, size));

    [Fact]
    public void TheListHoldsTheTwelveLanguagesInOrderEachInItsOwnScriptWithTheCurrentOneMarked()
    {
        using var h = new PlayFieldHarness(launch: null, save: d => d with { language = "de" });
        var list = h.OpenLanguages();
        Assert.Equal(FixedOrder, list.Buttons.Select(b => b.myLocale!.Code));
        // Object names count from 1 while the list counts from 0, so "Button6" is list.Buttons[5].
        Assert.Equal(Enumerable.Range(1, 12).Select(i => "Button" + i), list.Buttons.Select(b => b.Name));
        Assert.All(list.Buttons, b => Assert.Equal(b.myLocale!.Code, b.buttonName!.Style.Language));
        Assert.Equal("Deutsch", list.Buttons[5].buttonName!.Text);
        Assert.Contains("العربية", list.Buttons[11].buttonName!.Text);
        // Comparing the whole filtered list also proves that no second button is selected.
        Assert.Equal(["de"], list.Buttons.Where(b => b.Selected).Select(b => b.myLocale!.Code));
        Assert.True(list.Buttons[5].mark!.ActiveSelf);
        Assert.False(list.Buttons[0].mark!.ActiveSelf);
        // Reading order: the first language on the left of the top row, the second beside it.
        var first = list.Buttons[0].RectTF.ScreenRect.Center;
        var second = list.Buttons[1].RectTF.ScreenRect.Center;
        var third = list.Buttons[2].RectTF.ScreenRect.Center;
        Assert.True(first.X < second.X);
        Assert.Equal(first.Y, second.Y, 2);
        Assert.Equal(first.X, third.X, 2);
    }

    [Theory]
    [InlineData("ja", "設定")]
    [InlineData("ar", "الإعدادات")]
    public void ChoosingALanguageSelectsSavesAndReturnsToTheSettingsInThatLanguage(string code, string settingsTitle)
    {
        using var h = new PlayFieldHarness(launch: null);
        var list = h.OpenLanguages();
        h.TapButton(list.Buttons[Array.IndexOf(FixedOrder, code)].button!);

        Assert.Equal(code, LocalizationService.SelectedLocale.Code);
        Assert.Equal(code, SaveData.Language);
        // The selection, the record in memory and the file are separate states; this one fails if
        // the choice was never written.
        Assert.Equal(code, SettingsTestKit.OnDisk().language);
        Assert.True(h.Settled(UIManager.Screen.Setting, h.Settings()));
        Assert.False(list.GameObject.ActiveSelf);
        h.Frames(2);
        Assert.Equal(settingsTitle, LanguageManager.GetText("UISettingsTitle"));
        var heading = h.Settings().GetComponentsInChildrenNamed("Title");
        // Labels in the languages drawn with a fallback font are set 10 % smaller.
        Assert.Equal(HeapHustle.Foundation.Utility.ScaleFontSize(settingsTitle, (int)heading.FontSize, 0.9f), heading.Text);
        // Guards the comparison above, which would also pass if the scaling rule returned the
        // plain text for both sides.
        Assert.StartsWith("<size=", heading.Text);
        Assert.Contains(LocalizationService.SelectedLocale.NativeName, h.Settings().languageName!.Text);
    }

    [Fact]
    public void ChoosingTheLanguageInUseStillSavesAndReturns()
    {
        using var h = new PlayFieldHarness(launch: null, save: d => d with { language = "en" });
        var list = h.OpenLanguages();
        var stamp = File.GetLastWriteTimeUtc(SaveFile);
        // Moving the file time back an hour makes a rewrite visible without relying on the clock's
        // resolution: a save brings it to the present, well past the half-hour mark checked below,
        // while a skipped save leaves it an hour old.
        File.SetLastWriteTimeUtc(SaveFile, stamp.AddHours(-1));
        list.OnTapLanguageButton(list.Buttons[0].myLocale!);
        Assert.True(File.GetLastWriteTimeUtc(SaveFile) > stamp.AddMinutes(-30));
        Assert.Equal("en", LocalizationService.SelectedLocale.Code);
        Assert.True(h.Settled(UIManager.Screen.Setting, h.Settings()));
        Assert.Equal("Settings", LanguageManager.GetText("UISettingsTitle"));
    }

    /// <summary>
    /// A property rather than a field, so the folder is asked from Device at each use and not fixed
    /// when the class is first loaded.
    /// </summary>
    static string SaveFile => Path.Combine(Device.PersistentDataPath, HeapHustle.Game.GameConst.SaveDataFileName);

    [Fact]
    public void CloseAndBackKeyReturnToTheSettingsNotTheTitle()
    {
        using var h = new PlayFieldHarness(launch: null);
        var list = h.OpenLanguages();
        var before = SaveData.Language;
        h.TapButton(list.Button("CloseButton"));
        Assert.True(h.Settled(UIManager.Screen.Setting, h.Settings()));
        Assert.Equal(before, SaveData.Language);

        // The second half repeats the way out with the back key, on the same list object opened
        // again. One press leads to the settings with the title still hidden, and only the next
        // one reaches the title.
        h.Settings().OnTapLanguageButton();
        Assert.True(h.Settled(UIManager.Screen.Language, list));
        h.Back();
        Assert.True(h.Settled(UIManager.Screen.Setting, h.Settings()));
        Assert.False(h.Ui.Title.GameObject.ActiveSelf);
        h.Back();
        Assert.True(h.Settled(UIManager.Screen.Title, h.Ui.Title));
    }
}
