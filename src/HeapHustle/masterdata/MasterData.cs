/*
 * Builds the pen, drop and coin tables once, in the static constructor, which runs when a member
 * is first used. Each builder fills a private dictionary and hands out only a read-only wrapper,
 * so the tables stay fixed afterwards. The two shop lists hold ids to look up in the pen and coin
 * tables.
 */
using System.Collections.ObjectModel;
using HeapHustle.Game;

namespace HeapHustle.Masterdata;

/// <summary>The fixed content tables, keyed by 1-based ids (the ids the save record and the shop use).</summary>
public static class MasterData
{
    /// <summary>
    /// The save record refers to pens by these ids, so an existing id has to keep its pen; new pens
    /// take new ids.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, MasterDataPenStruct> Pen;
    public static readonly IReadOnlyDictionary<int, MasterDataDropStruct> Drop;
    /// <summary>
    /// Holds id 5 alone, so indexing with 1 to 4 throws; take the ids from ShopCoin.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, MasterDataCoinStruct> Coin;
    public static readonly IReadOnlyList<int> ShopPen;
    public static readonly IReadOnlyList<int> ShopCoin;

    /// <summary>
    /// Pen has to be built before ShopPen reads its keys. An exception in any builder, such as a
    /// duplicate id, surfaces as a TypeInitializationException, and later uses of the class fail
    /// the same way.
    /// </summary>
    static MasterData()
    {
        Pen = BuildPens();
        Drop = BuildDrops();
        Coin = BuildCoins();
        // Derived from the table, so a pen added to BuildPens is listed here too, in ascending id
        // order.
        ShopPen = Array.AsReadOnly(Pen.Keys.Order().ToArray());
        // Written by hand, unlike ShopPen: a coin added to BuildCoins is not listed until its id
        // is put here, and each id here needs a row there.
        ShopCoin = Array.AsReadOnly(new[] { 5 });
    }

    // Dictionary.Add throws on a duplicate id, which keeps the literal tables honest; the insertion order
    // is the table order that the save record and the sprite catalogue walk.
    static ReadOnlyDictionary<int, MasterDataPenStruct> BuildPens()
    {
        var d = new Dictionary<int, MasterDataPenStruct>();
        // The struct's constructor parses the colour codes, so they are converted once, while the
        // table is built. An empty ui code makes the interface colours copy start and end.
        void P(int id, string key, string start, string end, string ui, int material, float scale, int cost) =>
            d.Add(id, new MasterDataPenStruct(key, start, end, ui, material, scale, cost));

        // Pens 1 to 16 have equal start and end codes, which gives a single-coloured stroke, with
        // material 0 and cost 100.
        P(1, "ColorD01", "#FFF9DE", "#FFF9DE", "", 0, 1f, 100);
        P(2, "ColorD02", "#B0B893", "#B0B893", "", 0, 1f, 100);
        P(3, "ColorD03", "#6F7D5B", "#6F7D5B", "", 0, 1f, 100);
        P(4, "ColorD04", "#2E3D27", "#2E3D27", "", 0, 1f, 100);
        P(5, "ColorS01", "#E1543E", "#E1543E", "", 0, 1f, 100);
        P(6, "ColorS02", "#E98344", "#E98344", "", 0, 1f, 100);
        P(7, "ColorS03", "#F1B641", "#F1B641", "", 0, 1f, 100);
        P(8, "ColorS04", "#F8F162", "#F8F162", "", 0, 1f, 100);
        P(9, "ColorS05", "#7EDF3E", "#7EDF3E", "", 0, 1f, 100);
        P(10, "ColorS06", "#35C23F", "#35C23F", "", 0, 1f, 100);
        P(11, "ColorS07", "#2DE6C4", "#2DE6C4", "", 0, 1f, 100);
        P(12, "ColorS08", "#2BC8EB", "#2BC8EB", "", 0, 1f, 100);
        P(13, "ColorS09", "#467FF0", "#467FF0", "", 0, 1f, 100);
        P(14, "ColorS10", "#784DE3", "#784DE3", "", 0, 1f, 100);
        P(15, "ColorS11", "#F278B9", "#F278B9", "", 0, 1f, 100);
        // Pens 17 to 28 differ in start and end. With no ui code, pen 17 also shows #FF0844 and
        // #FFB199 as its two interface colours.
        P(16, "ColorS12", "#FF408C", "#FF408C", "", 0, 1f, 100);
        P(17, "ColorG01", "#FF0844", "#FFB199", "", 0, 1f, 300);
        P(18, "ColorG02", "#F90E65", "#FEE140", "", 0, 1f, 300);
        P(19, "ColorG03", "#FF5F33", "#FFC63B", "", 0, 1f, 300);
        P(20, "ColorG04", "#F5ED7E", "#C9A746", "", 0, 1f, 300);
        P(21, "ColorG05", "#F9F047", "#0FD850", "", 0, 1f, 300);
        P(22, "ColorG06", "#2AF598", "#009EFD", "", 0, 1f, 300);
        P(23, "ColorG07", "#338CFD", "#27CAFF", "", 0, 1f, 300);
        P(24, "ColorG08", "#330867", "#30CFD0", "", 0, 1f, 300);
        P(25, "ColorG09", "#E4A2E4", "#AFF5FF", "", 0, 1f, 300);
        P(26, "ColorG10", "#9DFFC2", "#9890E3", "", 0, 1f, 300);
        P(27, "ColorG11", "#4CDC6B", "#DD3E54", "", 0, 1f, 300);
        P(28, "ColorG12", "#775747", "#52281D", "", 0, 1f, 300);
        // Pens 29 to 36 use materials 1 to 8, the id less 28. Their stroke colours are all white,
        // so the ui code supplies the one colour the interface shows. The scale counts texture
        // repeats per world unit: at 4, pen 34 repeats every 0.25 units, and at 0.5, pen 35
        // repeats every 2.
        P(29, "ColorE01", "#FFFFFF", "#FFFFFF", "#FFFFFF", 1, 1.5f, 900);
        P(30, "ColorE02", "#FFFFFF", "#FFFFFF", "#7D3F0F", 2, 0.6f, 900);
        P(31, "ColorE03", "#FFFFFF", "#FFFFFF", "#000000", 3, 0.8f, 900);
        P(32, "ColorE04", "#FFFFFF", "#FFFFFF", "#CBD187", 4, 1f, 900);
        P(33, "ColorE05", "#FFFFFF", "#FFFFFF", "#FFE900", 5, 2.6f, 900);
        P(34, "ColorE06", "#FFFFFF", "#FFFFFF", "#74C07E", 6, 4f, 900);
        P(35, "ColorE07", "#FFFFFF", "#FFFFFF", "#FFFFFF", 7, 0.5f, 900);
        P(36, "ColorE08", "#FFFFFF", "#FFFFFF", "#000000", 8, 1f, 900);
        return new ReadOnlyDictionary<int, MasterDataPenStruct>(d);
    }

    static ReadOnlyDictionary<int, MasterDataDropStruct> BuildDrops()
    {
        var d = new Dictionary<int, MasterDataDropStruct>();
        // The texture is only the end of the picture's path: "rock" stands for
        // "Textures/Drops/drop_rock", so renaming a picture means changing its row.
        void D(int id, string texture, float scale) => d.Add(id, new MasterDataDropStruct(texture, scale));

        // The ids run from 1 to 42 without a gap. The scale is set per picture, from 0.12 for the
        // police car to 0.45 for items such as the apple.
        D(1, "rock", 0.3f);
        D(2, "lumber", 0.3f);
        D(3, "crate", 0.3f);
        D(4, "pillar", 0.18f);
        D(5, "window", 0.3f);
        D(6, "potted_plant", 0.3f);
        D(7, "color_corn", 0.3f);
        D(8, "helmet", 0.45f);
        D(9, "cabinet", 0.24f);
        D(10, "microwave", 0.3f);
        D(11, "apple", 0.45f);
        D(12, "clay_pot", 0.33f);
        D(13, "paint_can", 0.35f);
        D(14, "chair", 0.3f);
        D(15, "monitor", 0.23f);
        D(16, "hamburger", 0.45f);
        D(17, "football", 0.35f);
        D(18, "tetromino", 0.25f);
        D(19, "sofa", 0.19f);
        D(20, "washer", 0.24f);
        D(21, "barbell", 0.19f);
        D(22, "cactus", 0.25f);
        D(23, "monocycle", 0.3f);
        D(24, "fox", 0.2f);
        D(25, "carry_bag", 0.24f);
        D(26, "sushi", 0.45f);
        D(27, "guitar", 0.19f);
        D(28, "scooter", 0.18f);
        D(29, "bear", 0.2f);
        D(30, "rain", 0.45f);
        D(31, "glass_slipper", 0.45f);
        D(32, "bowling_pin", 0.3f);
        D(33, "trumpet", 0.21f);
        D(34, "police_car", 0.12f);
        D(35, "alpaca", 0.18f);
        D(36, "snow", 0.45f);
        D(37, "diamond", 0.45f);
        D(38, "star", 0.3f);
        D(39, "thunder", 0.3f);
        D(40, "astronaut", 0.22f);
        D(41, "rocket", 0.16f);
        D(42, "ufo", 0.2f);
        return new ReadOnlyDictionary<int, MasterDataDropStruct>(d);
    }

    static ReadOnlyDictionary<int, MasterDataCoinStruct> BuildCoins()
    {
        // The collection initializer also calls Add, so a duplicate id throws here as well. The
        // amount comes from GameConst, and the rate of 0 means no bonus is shown.
        var d = new Dictionary<int, MasterDataCoinStruct>
        {
            // The shop's reward for watching one rewarded video.
            { 5, new MasterDataCoinStruct("WatchAd", "stack", GameConst.VideoRewardCoin, 0) },
        };
        return new ReadOnlyDictionary<int, MasterDataCoinStruct>(d);
    }
}
