/*
 * Checks the SVG pictures on disk as XML, without rendering them or starting a runtime. One test
 * takes a fixed list of named files and compares their declared size; the other walks the whole
 * textures folder and rejects content that depends on anything outside the file. Both find the
 * folder through DropShapesTests.TexturesDir().
 */
using System.Globalization;
using System.Xml.Linq;

namespace HeapHustle.Tests.Scene;

public class TextureAssetsTests
{
    /// <summary>
    /// XName equality includes the namespace, so a root element named svg without this namespace
    /// fails the name check.
    /// </summary>
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    // Every picture the game loads by name outside the drops, with its size in SVG units.
    [Theory]
    [InlineData("Pens/pen_thumb_00.svg", 256, 256)]
    [InlineData("Pens/pen_thumb_01.svg", 256, 256)]
    [InlineData("Pens/pen_thumb_02.svg", 256, 256)]
    [InlineData("Pens/pen_thumb_03.svg", 256, 256)]
    [InlineData("Pens/pen_thumb_04.svg", 256, 256)]
    [InlineData("Pens/pen_thumb_05.svg", 256, 256)]
    [InlineData("Pens/pen_thumb_06.svg", 256, 256)]
    [InlineData("Pens/pen_thumb_07.svg", 256, 256)]
    [InlineData("Pens/pen_thumb_08.svg", 256, 256)]
    [InlineData("Lines/line_01.svg", 128, 64)]
    [InlineData("Lines/line_02.svg", 128, 64)]
    [InlineData("Lines/line_03.svg", 128, 64)]
    [InlineData("Lines/line_04.svg", 128, 64)]
    [InlineData("Lines/line_05.svg", 128, 64)]
    [InlineData("Lines/line_06.svg", 128, 64)]
    [InlineData("Lines/line_07.svg", 128, 64)]
    [InlineData("Lines/line_08.svg", 128, 64)]
    [InlineData("Coins/coin_field.svg", 60, 60)]
    [InlineData("Coins/coin_img_stack.svg", 256, 256)]
    [InlineData("Scene/island.svg", 560, 300)]
    [InlineData("Effects/sparkle.svg", 64, 64)]
    [InlineData("Effects/dot.svg", 32, 32)]
    [InlineData("Effects/droplet.svg", 32, 48)]
    public void NamedPictureExistsWithItsSize(string file, float width, float height)
    {
        var root = XDocument.Load(Path.Combine(DropShapesTests.TexturesDir(), file)).Root!;
        Assert.Equal(Svg + "svg", root.Name);
        Assert.Equal(width, float.Parse(root.Attribute("width")!.Value, CultureInfo.InvariantCulture));
        Assert.Equal(height, float.Parse(root.Attribute("height")!.Value, CultureInfo.InvariantCulture));
        // The viewBox must start at the origin and match the declared size, so one SVG unit is one
        // unit of width. For 60 by 60 the expected text is exactly "0 0 60 60", spacing included.
        Assert.Equal(FormattableString.Invariant($"0 0 {width} {height}"), root.Attribute("viewBox")!.Value);
    }

    // The pictures must render the same everywhere: nothing loaded from elsewhere, no raster
    // data, no text that would need a font, no filter effects.
    [Fact]
    public void EveryPictureIsSelfContainedVector()
    {
        var files = Directory.GetFiles(DropShapesTests.TexturesDir(), "*.svg", SearchOption.AllDirectories);
        // An empty folder would let the loop below pass without checking anything.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var doc = XDocument.Load(file);
            // Local names ignore prefixes, so a forbidden element is caught under whatever
            // namespace prefix it is written.
            var names = doc.Descendants().Select(e => e.Name.LocalName).ToHashSet();
            Assert.False(names.Overlaps(new[] { "image", "text", "filter", "use", "foreignObject", "style", "script" }),
                $"{file} uses {string.Join(", ", names)}");
            foreach (var a in doc.Descendants().Attributes())
            {
                // Comparing the local name catches both plain href and xlink:href.
                Assert.False(a.Name.LocalName == "href", $"{file}: {a}");
                Assert.DoesNotContain("url(http", a.Value);
                if (a.Value.StartsWith("url(#", StringComparison.Ordinal))
                {
                    // The slice drops the five characters of "url(#" and stops before the first
                    // closing bracket: "url(#sky)" gives [5..8], which is "sky". Some element in
                    // the same document must carry that id.
                    var id = a.Value[5..a.Value.IndexOf(')')];
                    Assert.True(doc.Descendants().Any(e => (string?)e.Attribute("id") == id), $"{file}: {a} points nowhere");
                }
            }
        }
    }
}
