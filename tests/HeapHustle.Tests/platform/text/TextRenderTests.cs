/*
 * Checks the pixels and the position of rendered labels. Text goes through Layout and then Render,
 * which returns a TextBitmap with four bytes a pixel, red, green, blue and straight alpha, and an
 * Offset that places it relative to the layout box. The helpers read single alpha values to show
 * that no ink touches the edge; the other tests look at colours, placement and empty input.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Text;

public class TextRenderTests : IDisposable
{
    readonly TextEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Rows follow each other without padding, so pixel (x, y) starts at (y * Width + x) * 4 and
    /// its alpha is the fourth byte.
    /// </summary>
    static byte A(TextBitmap b, int x, int y) => b.Pixels[(y * b.Width + x) * 4 + 3];

    /// <summary>
    /// Ink on an outer row or column could mean that an outline or shadow was cut off, so all four
    /// edges must be fully transparent. The bitmap must not be empty, as row 0 and column 0 are
    /// read.
    /// </summary>
    static void AssertClearBorder(TextBitmap b)
    {
        for (int x = 0; x < b.Width; x++) { Assert.Equal(0, A(b, x, 0)); Assert.Equal(0, A(b, x, b.Height - 1)); }
        for (int y = 0; y < b.Height; y++) { Assert.Equal(0, A(b, 0, y)); Assert.Equal(0, A(b, b.Width - 1, y)); }
    }

    [Theory]
    [InlineData("en", "Ship it, quickly! gjpqy ÅÉÎ")]
    [InlineData("ar", "ارسم خطوطًا لتثبيت الكومة!")]
    [InlineData("ja", "線を描いて支えよう！")]
    public void Outline_and_shadow_fit_inside_the_bitmap(string code, string text)
    {
        engine.SetLanguage(code);
        var style = new TextStyle
        {
            FontSize = 48,
            Outline = new TextOutline(Color.Black, 5),
            Shadow = new TextShadow(new Color(0, 0, 0, 0.5f), new Vector2(4, 6), 2),
        };
        // The box is only 40 high for 48-unit text and no wrap width is set, so the bitmap has to
        // be sized by what is drawn and not by the box.
        var bitmap = engine.Render(engine.Layout(text, style, new Vector2(200, 40)));
        Assert.False(bitmap.IsEmpty);
        AssertClearBorder(bitmap);
        Assert.Equal(bitmap.Width * bitmap.Height * 4, bitmap.Pixels.Length);
    }

    [Fact]
    public void Pixels_are_straight_alpha_and_tags_colour_them()
    {
        var style = new TextStyle { FontSize = 40 };
        // Alpha 80 in hex is 128, so red pixels may reach 128; the check below allows 129 for
        // rounding.
        var bitmap = engine.Render(engine.Layout("Il<color=#FF000080>Il</color>", style, Vector2.Zero));
        int white = 0, halfRed = 0;
        for (int i = 0; i < bitmap.Pixels.Length; i += 4)
        {
            byte r = bitmap.Pixels[i], g = bitmap.Pixels[i + 1], b = bitmap.Pixels[i + 2], a = bitmap.Pixels[i + 3];
            if (a == 0) continue;
            // Straight alpha: an anti-aliased edge of white text is still white, just less opaque.
            if (g > 0) { Assert.True(r >= 250 && g >= 250 && b >= 250, $"edge pixel {r},{g},{b},{a}"); white++; }
            else { Assert.True(r >= 250 && b == 0 && a <= 129, $"red pixel {r},{g},{b},{a}"); halfRed++; }
        }
        // Makes sure that both colours were met, since the loop would also pass on a bitmap with
        // nothing in it.
        Assert.True(white > 50 && halfRed > 50);
    }

    [Fact]
    public void The_offset_puts_the_bitmap_where_the_layout_drew_it()
    {
        var style = new TextStyle { FontSize = 30, Alignment = TextAlignment.BottomRight };
        var layout = engine.Layout("Hello", style, new Vector2(400, 100));
        var bitmap = engine.Render(layout);
        var line = layout.Lines[0];
        Assert.InRange(bitmap.Offset.X, line.X - 6, line.X + 4);
        Assert.InRange(bitmap.Offset.X + bitmap.Width, line.X + line.Width - 4, line.X + line.Width + 6);
        // "Hello" has no descenders, so its ink ends close to the baseline and well before the
        // full descent.
        Assert.InRange(bitmap.Offset.Y + bitmap.Height, line.Baseline, line.Baseline + line.Descent + 2);
    }

    [Fact]
    public void Empty_and_blank_text_give_an_empty_bitmap()
    {
        Assert.True(engine.Render(engine.Layout("", new TextStyle(), Vector2.Zero)).IsEmpty);
        Assert.True(engine.Render(engine.Layout("   ", new TextStyle(), Vector2.Zero)).IsEmpty);
        // The tags are removed and nothing is left between them, so this counts as empty text too.
        Assert.True(engine.GetBitmap("<size=20></size>", new TextStyle(), Vector2.Zero).IsEmpty);
    }
}
