/*
 * Checks helpers that turn one set of measures into another: a safe area into anchors, world
 * points and pixels into canvas units, a toggle state into a tab's size, and a locale into label
 * text. The layout tests build a UiFixture of a chosen size, since the expected numbers follow
 * from it. The label test instead uses the LocalizationTest base, with its own string table.
 * Several checks depend on whether a change arrives at once or after a frame, so the place of the
 * Idle calls matters.
 */
using System.Numerics;
using HeapHustle.Localization;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Tests.Localization;
using HeapHustle.Tests.Platform.Ui;
using HeapHustle.UI;

namespace HeapHustle.Tests.UI;

public class SafeAreaCanvasTests
{
    [Fact]
    public void ThePanelFollowsTheSafeAreaFromTheNextFrameAndAnUnchangedOneTouchesNothing()
    {
        using var f = new UiFixture(1000, 2000);
        var ui = UiSystem.For(f.Runtime);
        ui.SafeArea = new UiRectF(0, 100, 1000, 1800); // a notch at the top, a bar at the bottom
        var panel = f.Rect("safe", Vector2.Zero).Stretch();
        var safe = panel.AddComponent<SafeAreaCanvas>();
        // The anchors are fractions of the screen: 100 / 2000 = 0.05 below and 1900 / 2000 = 0.95
        // above. They are right as soon as the component is added, before a frame has run.
        Assert.Equal(new Vector2(0, 0.05f), panel.AnchorMin);
        Assert.Equal(new Vector2(1, 0.95f), panel.AnchorMax);

        // The odd value is a marker: if the component wrote its anchors again, it would go back to
        // (0, 0.05).
        panel.AnchorMin = new Vector2(0.2f, 0.2f); // nobody re-anchors an unchanged area
        f.Idle(2);
        Assert.Equal(new Vector2(0.2f, 0.2f), panel.AnchorMin);

        ui.SafeArea = new UiRectF(80, 0, 840, 2000); // turned on its side
        // Assigning the area changes nothing by itself; the frame below applies it, giving 80 /
        // 1000 = 0.08 and 920 / 1000 = 0.92 across the full height.
        Assert.Equal(new Vector2(0.2f, 0.2f), panel.AnchorMin);
        f.Idle();
        Assert.Equal(new Vector2(0.08f, 0), panel.AnchorMin);
        Assert.Equal(new Vector2(0.92f, 1), panel.AnchorMax);
        Assert.Equal(new UiRectF(80, 0, 840, 2000), safe.LastSafeArea);
    }
}

public class UIPositionConverterTests
{
    [Theory]
    [InlineData(0f, 3f, 0f, 0f)]       // the camera's centre is the canvas centre
    [InlineData(1f, 3f, 192f, 0f)]     // 10 world units of height over 1920 canvas units
    [InlineData(-2f, 5.5f, -384f, 480f)]
    public void AWorldPointLandsOnTheCanvasWhereTheCameraShowsIt(float x, float y, float cx, float cy)
    {
        using var f = new UiFixture(720, 1280); // canvas scaled by 2/3
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // The orthographic size is half the height, so 10 world units span 1920 canvas units, 192
        // for each. With the camera at y = 3, the point (-2, 5.5) gives -2 * 192 = -384 and 2.5 *
        // 192 = 480.
        camera.OrthographicSize = 5;
        camera.Transform.Position = new Vector3(0, 3, 0);
        var converter = f.Canvas.AddComponent<UIPositionConverter>();
        var local = converter.Convert(new Vector3(x, y, 0));
        Assert.Equal(cx, local.X, 2);
        Assert.Equal(cy, local.Y, 2);

        // Placed there, a child's centre is drawn over the world point.
        var marker = f.Rect("marker", new Vector2(10, 10), local);
        var onScreen = marker.ScreenRect.Center;
        // The camera's own projection is a second route to the same pixel, so this also checks the
        // canvas scale, which the local numbers alone do not show.
        var expected = camera.WorldToScreen(new Vector3(x, y, 0));
        Assert.Equal(expected.X, onScreen.X, 2);
        Assert.Equal(expected.Y, onScreen.Y, 2);
    }

    [Fact]
    public void AScreenPixelScalesToTheReferenceResolution()
    {
        using var f = new UiFixture(720, 1280);
        var converter = f.Canvas.AddComponent<UIPositionConverter>();
        // The factor is 1080 / 720 = 1.5, so 360 becomes 540 and 640 becomes 960.
        Assert.Equal(new Vector2(540, 960), converter.ConvertMousePos(new Vector2(360, 640)));
        Assert.Equal(new Vector2(1080, 0), converter.ConvertMousePos(new Vector2(720, 0)));
    }
}

public class UIStretchTabTests
{
    [Fact]
    public void ATabThatIsOnBeforeItsScreenExistsStartsStretched()
    {
        using var f = new UiFixture();
        f.Runtime.BeginConstruction();
        var tab = f.Rect("tab", new Vector2(200, 120));
        var toggle = tab.AddComponent<UiToggle>();
        // The toggle is on before UIStretchTab is added, so the tab cannot learn of it from a
        // later change and has to read the state when it starts.
        toggle.IsOn = true;
        var image = tab.AddComponent<UiImage>();
        var stretch = tab.AddComponent<UIStretchTab>();
        stretch.rectTransform = tab;
        stretch.colorImgs = new UiGraphic[] { image };
        f.Runtime.EndConstruction();

        // The height grows from 120 to 150 while on and returns to 120 when off; the width keeps
        // its 200.
        Assert.Equal(150, tab.SizeDelta.Y);
        Assert.Equal(stretch.stretchColor, image.Color);
        toggle.IsOn = false;
        Assert.Equal(120, tab.SizeDelta.Y);
        Assert.Equal(200, tab.SizeDelta.X);
        Assert.Equal(stretch.normalColor, image.Color);
    }
}

public class ExLocalizeStringEventTests : LocalizationTest
{
    /// <summary>
    /// Field initializers run before the base constructor, so this holds the language from before
    /// the test setup, and Dispose can put it back.
    /// </summary>
    readonly string? language = SaveData.Language;

    public ExLocalizeStringEventTests() =>
        LocalizationService.TableSource = new ScriptedTableSource()
            .Serve("en", ("UISettingTitle", "Settings"))
            .Serve("ja", ("UISettingTitle", "設定"));

    public override void Dispose()
    {
        SaveData.Language = language;
        base.Dispose();
    }

    [Theory]
    [InlineData("en", 40f, "Settings")]
    [InlineData("ja", 40f, "<size=36>設定</size>")]
    [InlineData("ja", 33.5f, "<size=29>設定</size>")]
    public void TheLabelGetsTheTextShrunkForFallbackFontLanguages(string code, float fontSize, string expected)
    {
        SaveData.Language = code;
        LocalizationService.SelectedLocale = L(code);
        var go = new GameObject("title");
        // The object stays inactive until the font size, key and handler are set, so the first
        // update already finds them.
        go.SetActive(false);
        var label = go.AddComponent<UiText>();
        label.FontSize = fontSize;
        var binding = go.AddComponent<ExLocalizeStringEvent>();
        binding.EntryKey = "UISettingTitle";
        var delivered = new List<string>();
        binding.OnUpdateString += delivered.Add;
        go.SetActive(true);
        Frames(3);
        // Both Japanese rows fit a size four lower with the fraction dropped: 40 gives 36, and
        // 33.5 gives 29.5 and then 29. English text arrives without a size tag.
        Assert.Equal(expected, label.Text);
        // The handler gets the finished text, tag included, and gets it a single time over the
        // three frames.
        Assert.Equal(new[] { expected }, delivered);
        // Nothing here assigns targetText, so the binding has to find the label on its own object.
        Assert.Same(label, binding.targetText);
    }
}
