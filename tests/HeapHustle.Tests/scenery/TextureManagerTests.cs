/*
 * Checks that TextureManager turns keys into catalogue pictures and gives null for keys without
 * one. The constructor resets the shared manager before each test, and Loaded then runs Init,
 * which has to come before any lookup.
 */
using HeapHustle.Masterdata;
using HeapHustle.Platform;
using HeapHustle.Scenery;
using HeapHustle.Tests.Platform.Core;

namespace HeapHustle.Tests.Scenery;

public class TextureManagerTests : EngineTest
{
    public TextureManagerTests() => TextureManager.ResetForTests();

    TextureManager Loaded()
    {
        var t = TextureManager.Instance;
        // No frame is stepped here, so Init has to finish inside StartRoutine; the first test
        // asserts IsLoaded right afterwards.
        t.StartRoutine(t.Init());
        return t;
    }

    [Fact]
    public void Pictures_come_from_the_catalogue_paths_and_unknown_keys_give_none()
    {
        var t = Loaded();
        Assert.True(t.IsLoaded);
        Assert.Equal("Textures/Pens/pen_thumb_08", t.GetPenThumb(8)!.Path);
        Assert.Equal("Textures/Pens/pen_thumb_00", t.GetPenThumb(0)!.Path);
        Assert.Null(t.GetPenThumb(9));
        Assert.Equal("Textures/Drops/drop_ufo", t.GetDropImg("ufo")!.Path);
        Assert.Null(t.GetDropImg("piano"));
        Assert.Equal("Textures/Coins/coin_img_stack", t.GetCoinImg("stack")!.Path);
        // Ties the drop table to the catalogue: a row whose texture has no picture fails here.
        foreach (var row in MasterData.Drop.Values) Assert.NotNull(t.GetDropImg(row.Texture));
    }

    [Fact]
    public void A_second_init_changes_nothing()
    {
        var t = Loaded();
        var before = t.GetDropImg("rock");
        var second = t.StartRoutine(t.Init());
        Assert.True(second.IsDone);
        Assert.Same(before, t.GetDropImg("rock"));
    }
}
