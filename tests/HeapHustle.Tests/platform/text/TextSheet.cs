/*
 * Paints rendered labels onto one RGBA image and saves it as a PNG for viewing. TextSheet fills
 * its pixels with the background once, and each Draw call blends a bitmap over what is already
 * there, so later labels cover earlier ones. The test draws the sample sentence of each language
 * and then three mixed labels, moving y down after each. Its assertions cover only the sentences:
 * not empty, and no missing glyphs.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Text;

/// <summary>A contact sheet of label bitmaps on a panel colour, for looking at the text with one's own eyes.</summary>
public sealed class TextSheet(int width, int height, Color background)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = Fill(width, height, background);

    static byte[] Fill(int w, int h, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return px;
    }

    /// <summary>Lays the bitmap over the sheet with its box's top-left at (x, y), straight-alpha "over".</summary>
    public void Draw(TextBitmap bitmap, Vector2 boxTopLeft)
    {
        // Offset is relative to the label's box, so adding the box corner gives the place on the
        // sheet. The cast drops the fraction.
        int ox = (int)(boxTopLeft.X + bitmap.Offset.X), oy = (int)(boxTopLeft.Y + bitmap.Offset.Y);
        for (int y = 0; y < bitmap.Height; y++)
        for (int x = 0; x < bitmap.Width; x++)
        {
            int dx = ox + x, dy = oy + y;
            // Pixels outside the sheet are skipped one by one, so a label may hang over an edge.
            if (dx < 0 || dy < 0 || dx >= Width || dy >= Height) continue;
            int s = (y * bitmap.Width + x) * 4, d = (dy * Width + dx) * 4;
            float a = bitmap.Pixels[s + 3] / 255f;
            // Straight-alpha blend: white with alpha 128 over black gives 255 * 128 / 255 = 128.
            // Only the three colour bytes are written; the sheet keeps its background's alpha.
            for (int c = 0; c < 3; c++) Pixels[d + c] = (byte)MathF.Round(bitmap.Pixels[s + c] * a + Pixels[d + c] * (1 - a));
        }
    }

    public void SavePng(string path) => File.WriteAllBytes(path, PngEncoder.Encode(Width, Height, Pixels));
}

public class TextSheetTests
{
    [Fact]
    public void A_sheet_of_all_twelve_languages_renders()
    {
        using var engine = new TextEngine();
        var style = new TextStyle
        {
            FontSize = 32,
            WrapWidth = 920,
            Alignment = TextAlignment.MiddleLeft,
            Outline = new TextOutline(Color.Html("#0A3A47"), 3),
            Shadow = new TextShadow(new Color(0, 0, 0, 0.45f), new Vector2(3, 4), 1.5f),
        };
        const int rowHeight = 64;
        // With twelve sentences the height is 64 * 18 + 20 = 1172. The six extra rows hold the
        // labels after the loop, which take four, and leave some slack.
        var sheet = new TextSheet(960, rowHeight * (Sentences.All.Length + 6) + 20, Color.Html("#0D5264"));
        float y = 10;
        foreach (var (code, text) in Sentences.All)
        {
            engine.SetLanguage(code);
            // The box has no height here, so the text is aligned to the top; centred in the middle
            // it would reach above y.
            var bitmap = engine.GetBitmap(text, style with { Alignment = TextAlignment.TopLeft }, new Vector2(920, 0));
            Assert.False(bitmap.IsEmpty);
            Assert.False(bitmap.Layout.HasMissingGlyphs);
            sheet.Draw(bitmap, new Vector2(20, y));
            // Moves on by the measured height, so a sentence that wraps to more lines doesn't run
            // into the next one.
            y += bitmap.Layout.Size.Y + 14;
        }
        engine.SetLanguage("en");
        sheet.Draw(engine.GetBitmap("<size=22>Best</size> <color=#14C74F>1,234 m</color> <color=#EB3E4EC0>-5</color> ÄÖÜ gjpqy",
            style, new Vector2(920, rowHeight)), new Vector2(20, y));
        y += rowHeight;
        engine.SetLanguage("ar");
        sheet.Draw(engine.GetBitmap("مرحبا 123 Hello (أهلاً)", style with { Alignment = TextAlignment.MiddleRight }, new Vector2(920, rowHeight)),
            new Vector2(20, y));
        y += rowHeight;
        engine.SetLanguage("ja");
        // Wrapping at 300 gives this label several lines, so its box is two rows high, 128.
        sheet.Draw(engine.GetBitmap("コインを集めて「新しいペン」を買おう。", style with { WrapWidth = 300, FontSize = 26, Alignment = TextAlignment.TopCenter },
            new Vector2(920, rowHeight * 2)), new Vector2(20, y));
        // The file name is fixed, so each run replaces the sheet of the run before.
        sheet.SavePng(Path.Combine(Path.GetTempPath(), "text_sheet.png"));
    }
}
