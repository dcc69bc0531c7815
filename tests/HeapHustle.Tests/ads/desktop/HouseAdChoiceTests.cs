/*
 * Checks how HouseAdNetwork.PickCreative chooses, with the consent answer and the play record
 * supplied as delegates: with consent the choice is fixed by play, without it the choice varies
 * and play is left unread.
 */
using HeapHustle.Ads.Desktop;

namespace HeapHustle.Tests.Ads.Desktop;

/// <summary>The stored consent answer decides how the house advert is chosen.</summary>
public class HouseAdChoiceTests
{
    [Theory]
    [InlineData(1, 0, HouseAdCreative.PenShop)]
    [InlineData(8, 20, HouseAdCreative.SkyHigh)]
    [InlineData(8, 400, HouseAdCreative.TwoPlayer)]
    public void With_consent_the_advert_is_for_what_the_player_tried_least(int pens, int best, HouseAdCreative expected)
    {
        var network = new HouseAdNetwork(new Random(3)) { PersonalizedAllowed = () => true, Play = () => (pens, best) };
        // Twenty equal picks show that chance plays no part once consent is given.
        for (int i = 0; i < 20; i++) Assert.Equal(expected, network.PickCreative());
    }

    [Fact]
    public void Without_consent_the_play_is_not_read_and_every_advert_comes_up()
    {
        bool read = false;
        var network = new HouseAdNetwork(new Random(3)) { PersonalizedAllowed = () => false, Play = () => { read = true; return (1, 0); } };
        // The seed is fixed, so the sixty picks do not vary between runs and the coverage check
        // below cannot fail by bad luck.
        var seen = Enumerable.Range(0, 60).Select(_ => network.PickCreative()).ToHashSet();
        Assert.False(read);
        Assert.Equal(Enum.GetValues<HouseAdCreative>().Length, seen.Count);
    }
}
