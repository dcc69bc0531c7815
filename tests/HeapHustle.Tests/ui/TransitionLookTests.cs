/*
 * Checks two details of how screens look while they change: how finely a rounded corner is
 * divided, and that the loading label stays hidden under the consent form. The first is pure
 * arithmetic; the second runs the game until the form opens, then accepts it.
 */
using HeapHustle.Ads;
using HeapHustle.Ads.Desktop;
using HeapHustle.Platform;
using HeapHustle.Tests.PlayField;

namespace HeapHustle.Tests.UI;

public class TransitionLookTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(40)]
    [InlineData(650)]   // the iris at 540 x 960
    [InlineData(1300)]  // the iris at 1080 x 1920
    public void A_rounded_corner_stays_within_a_quarter_pixel_of_its_arc(float radiusPx)
    {
        int n = BackendUiPainter.CornerSegmentsFor(radiusPx);
        // A quarter circle in n pieces gives each an angle of 90 / n degrees, and the chord misses
        // the arc by r * (1 - cos(half of that)). With 6 pieces at radius 4, the half angle is 7.5
        // degrees and the gap about 0.03 px.
        float sagitta = radiusPx * (1 - MathF.Cos(MathF.PI / 2 / n / 2));
        Assert.True(sagitta <= 0.26f || n == 96, $"{n} segments leave {sagitta:0.00} px at radius {radiusPx}");
        Assert.InRange(n, 6, 96);
    }

    [Fact]
    public void Loading_does_not_show_through_the_consent_form()
    {
        using var h = new PlayFieldHarness(launch: null, settings: """{ "consentForceRequired": true, "adLoadDelay": 0 }""", wait: false);
        Assert.True(h.RunUntil(() => UmpManager.Consent is DesktopConsentService { IsFormShowing: true }, 600), "the form should open");
        h.Frame();
        var label = h.Ui.transition.loadingLabel!;
        Assert.False(label.GameObject.ActiveInHierarchy && h.Ui.transition.GameObject.ActiveInHierarchy);
        ((DesktopConsentService)UmpManager.Consent).Accept();
        // Either outcome will do after consent: the cover has already gone, or its label is now
        // allowed to show.
        Assert.True(h.RunUntil(() => !h.Ui.transition.GameObject.ActiveSelf || label.GameObject.ActiveSelf, 600));
    }
}
