/*
 * Checks two text constants that must fit together with others: the share hashtag and the store
 * link.
 */
using HeapHustle.Game;

namespace HeapHustle.Tests.Game;

public class GameConstTests
{
    [Fact]
    public void ShareTextHasExactlyOneBlankBeforeTheHashTag()
    {
        // The format has no blank before {1}, since the hashtag brings its own.
        var text = string.Format("I stacked {0}m!{1}", 12, GameConst.TwitterHashTag);
        Assert.EndsWith("m! #HeapHustle", text);
        Assert.DoesNotContain("  ", text);
    }

    [Fact]
    public void StoreLinkNamesTheApplication()
    {
        Assert.Equal("market://details?id=" + GameConst.ApplicationId, GameConst.androidStoreURL);
        Assert.NotEmpty(GameConst.ApplicationId);
    }
}
