/*
 * Pins the static master data: the ids each table holds, their order, and sample rows for pens,
 * drops and the coin offer. The tests read the tables directly, with no set-up and no dependence
 * on one another, so a changed price or id shows up here first.
 */
using HeapHustle.Game;
using HeapHustle.Masterdata;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Masterdata;

public class MasterDataTests
{
    [Fact]
    public void TablesHoldTheirIdsInOrder()
    {
        // Compared as sequences, so a gap or a swapped row fails as well as a missing id. Ids
        // start at 1, not 0.
        Assert.Equal(Enumerable.Range(1, 36), MasterData.Pen.Keys);
        Assert.Equal(Enumerable.Range(1, 42), MasterData.Drop.Keys);
        Assert.Equal(new[] { 5 }, MasterData.Coin.Keys);
        Assert.Equal(Enumerable.Range(1, 36), MasterData.ShopPen);
        Assert.Equal(new[] { 5 }, MasterData.ShopCoin);
        // 36 distinct keys over 36 pens means no two pens share one.
        Assert.Equal(36, MasterData.Pen.Values.Select(p => p.Key).Distinct().Count());
    }

    [Fact]
    public void GradientPenShowsItsOwnColoursInTheInterface()
    {
        var pen = MasterData.Pen[17];
        // Channels run from 0 to 1, so byte values are divided by 255: 68 becomes about 0.267.
        var start = new Color(1f, 8 / 255f, 68 / 255f, 1f);
        var end = new Color(1f, 177 / 255f, 153 / 255f, 1f);
        Assert.Equal((start, end), (pen.StartColor, pen.EndColor));
        Assert.Equal((start, end), (pen.StartColorUI, pen.EndColorUI));
        Assert.Equal(300, pen.Cost);
    }

    [Fact]
    public void TexturedPenHasWhiteStrokesAndOneInterfaceColour()
    {
        var pen = MasterData.Pen[30];
        Assert.Equal(Color.White, pen.StartColor);
        Assert.Equal(Color.White, pen.EndColor);
        var brown = Color.Html("#7D3F0F");
        Assert.Equal((brown, brown), (pen.StartColorUI, pen.EndColorUI));
        Assert.Equal((2, 0.6f, 900), (pen.Material, pen.MaterialScale, pen.Cost));
    }

    [Theory]
    [InlineData(1, 0, 100)]
    [InlineData(16, 0, 100)]
    [InlineData(28, 0, 300)]
    [InlineData(29, 1, 900)]
    [InlineData(GameConst.RandomPenId, 8, 900)]
    public void PenGroupsHaveTheirMaterialAndPrice(int id, int material, int cost)
    {
        Assert.Equal((material, cost), (MasterData.Pen[id].Material, MasterData.Pen[id].Cost));
    }

    [Fact]
    public void DropAndCoinRowsAreLookedUpById()
    {
        Assert.Equal(new MasterDataDropStruct("alpaca", 0.18f), MasterData.Drop[35]);
        Assert.Equal(new MasterDataDropStruct("ufo", 0.2f), MasterData.Drop[42]);
        Assert.Equal(new MasterDataCoinStruct("WatchAd", "stack", GameConst.VideoRewardCoin, 0), MasterData.Coin[5]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(37)]
    public void IdOutsideThePenTableIsTheCallersError(int id)
    {
        Assert.False(MasterData.Pen.ContainsKey(id));
        // The indexer throws instead of returning a default row, so code with a doubtful id has to
        // ask ContainsKey first. The ids 0 and 37 lie just outside 1 to 36, as 43 does for the 42
        // drops.
        Assert.Throws<KeyNotFoundException>(() => MasterData.Pen[id]);
        Assert.Throws<KeyNotFoundException>(() => MasterData.Drop[43]);
    }
}
