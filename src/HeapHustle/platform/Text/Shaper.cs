using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace HeapHustle.Platform;

/// <summary>Glyphs of one shaped item in font units, in visual order (HarfBuzz reverses right-to-left items).</summary>
internal sealed class ShapedItem
{
    public required ushort[] Glyphs;
    public required int[] Clusters;     // index in the plain text
    public required int[] Advances;     // font units
    public required int[] OffsetsX;
    public required int[] OffsetsY;     // up
}

/// <summary>Runs HarfBuzz over one item of the text, with the whole text as context so joins at item edges are right.</summary>
internal sealed class Shaper : IDisposable
{
    readonly Buffer buffer = new();
    readonly Dictionary<string, Language> languages = new();

    public ShapedItem Shape(FontFace face, string text, int start, int length, bool rtl, string languageTag)
    {
        buffer.ClearContents();
        buffer.AddUtf16(text, start, length);
        buffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        if (!languages.TryGetValue(languageTag, out var lang)) languages[languageTag] = lang = new Language(languageTag);
        buffer.Language = lang;
        buffer.GuessSegmentProperties();
        face.Shape(buffer);

        var infos = buffer.GetGlyphInfoSpan();
        var pos = buffer.GetGlyphPositionSpan();
        int n = infos.Length;
        var item = new ShapedItem
        {
            Glyphs = new ushort[n], Clusters = new int[n], Advances = new int[n], OffsetsX = new int[n], OffsetsY = new int[n],
        };
        for (int i = 0; i < n; i++)
        {
            item.Glyphs[i] = (ushort)infos[i].Codepoint;
            item.Clusters[i] = (int)infos[i].Cluster;
            item.Advances[i] = pos[i].XAdvance;
            item.OffsetsX[i] = pos[i].XOffset;
            item.OffsetsY[i] = pos[i].YOffset;
        }
        return item;
    }

    public void Dispose()
    {
        buffer.Dispose();
        foreach (var l in languages.Values) l.Dispose();
    }
}
