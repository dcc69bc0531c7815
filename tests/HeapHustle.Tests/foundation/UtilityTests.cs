/*
 * Checks which languages the font covers and how ScaleFontSize wraps text for those it does not.
 * Both read the static SaveData.Language, so each case sets it and Dispose puts the earlier value
 * back.
 */
using HeapHustle.Foundation;
using HeapHustle.Persistence;

namespace HeapHustle.Tests.Foundation;

public class UtilityTests : IDisposable
{
    readonly string? before = SaveData.Language;
    public void Dispose() => SaveData.Language = before;

    [Theory]
    [InlineData("en", true)]
    [InlineData("de", true)]
    [InlineData("pt", true)]
    [InlineData("", true)]
    [InlineData("xx", true)]
    [InlineData("JA", true)]
    [InlineData("ja", false)]
    [InlineData("zh-CN", false)]
    [InlineData("zh-TW", false)]
    [InlineData("ko", false)]
    [InlineData("ru", false)]
    [InlineData("ar", false)]
    public void FontCoversEveryLanguageButSix(string language, bool supported)
    {
        SaveData.Language = language;
        Assert.Equal(supported, Utility.LanguageIsFontSupported);
    }

    /// <summary>
    /// The scaled size is cut, not rounded: 33 * 0.9 = 29.7 gives 29. A covered language gets its
    /// text back without a size tag.
    /// </summary>
    [Theory]
    [InlineData("ja", 40, 0.9f, "<size=36>Hi</size>")]
    [InlineData("ja", 33, 0.9f, "<size=29>Hi</size>")]
    [InlineData("ru", 30, 0.8f, "<size=24>Hi</size>")]
    [InlineData("en", 40, 0.9f, "Hi")]
    public void ScaleFontSizeShrinksOnlyUncoveredLanguages(string language, int size, float scale, string expected)
    {
        SaveData.Language = language;
        Assert.Equal(expected, Utility.ScaleFontSize("Hi", size, scale));
    }
}
