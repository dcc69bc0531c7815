/*
 * Checks the player colours and the parsing of hex colour codes, with ColorManager.Init run before
 * each case because the colours are static fields it fills.
 */
using HeapHustle.Game;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Game;

public class ColorManagerTests
{
    public ColorManagerTests() => ColorManager.Init();

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void OnlyPlayerOneIsBlue(int playerId, bool blue)
    {
        var expected = blue ? ColorManager.pvpModeLineColor1 : ColorManager.pvpModeLineColor2;
        Assert.Equal(expected, ColorManager.GetPvPColor(playerId));
        // Were the two colours equal, the check above would pass for any player id.
        Assert.NotEqual(ColorManager.pvpModeLineColor1, ColorManager.pvpModeLineColor2);
    }

    [Fact]
    public void SixDigitCodesAreOpaqueAndEightDigitCodesCarryAlpha()
    {
        Assert.Equal(new Color(0x12 / 255f, 0x6E / 255f, 0xDB / 255f, 1f), ColorManager.pvpModeLineColor1);
        Assert.Equal(0x99 / 255f, ColorManager.commonWhiteUIDisabled.A);
        // 0x99 is 153, and 153 / 255 = 0.6; this compares to five decimals because the float
        // division need not be exact.
        Assert.Equal(0.6f, ColorManager.commonWhiteUIDisabled.A, 5);
        Assert.Equal(new Color(0x0D / 255f, 0x52 / 255f, 0x64 / 255f, 1f), ColorManager.shopUICoinBgEnabled);
        Assert.Equal(ColorManager.shopUICoinBgDisabled, ColorManager.shopUICoinButtonDisabled);
    }
}
