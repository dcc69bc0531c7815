using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>Laid-out text: lines of shaped runs, positioned in the box (pixels, origin at the box's top-left, y down).
/// Made by <see cref="TextEngine.Layout"/>, drawn by <see cref="TextEngine.Render"/>.</summary>
public sealed class TextLayout
{
    internal TextLayout(string text, string plainText, TextStyle style, Vector2 box, string language, float fontSize,
        Vector2 origin, Vector2 size, IReadOnlyList<TextLine> lines, bool hasMissingGlyphs)
    {
        Text = text;
        PlainText = plainText;
        Style = style;
        Box = box;
        Language = language;
        FontSize = fontSize;
        Origin = origin;
        Size = size;
        Lines = lines;
        HasMissingGlyphs = hasMissingGlyphs;
    }

    /// <summary>The text as given, tags included.</summary>
    public string Text { get; }

    /// <summary>The text that is shown: tags removed, line ends as '\n'. Run and cluster indices point into it.</summary>
    public string PlainText { get; }

    public TextStyle Style { get; }
    public Vector2 Box { get; }

    /// <summary>Locale code whose faces were used.</summary>
    public string Language { get; }

    /// <summary>The base size actually used: the style's, or the one best-fit chose.</summary>
    public float FontSize { get; }

    /// <summary>Top-left of the text block in the box.</summary>
    public Vector2 Origin { get; }

    /// <summary>Width of the widest line and height of all lines, in pixels.</summary>
    public Vector2 Size { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    public IEnumerable<TextRun> Runs => Lines.SelectMany(l => l.Runs);

    /// <summary>Some character had no installed font and is drawn as the fallback box.</summary>
    public bool HasMissingGlyphs { get; }

    /// <summary>A line ends inside a word: the word was wider than the line at the smallest size allowed.</summary>
    public bool CutsWord { get; init; }

    /// <summary>Fits the box (a zero box side is unbounded).</summary>
    public bool Fits => (Box.X <= 0 || Size.X <= Box.X + 0.5f) && (Box.Y <= 0 || Size.Y <= Box.Y + 0.5f);
}

/// <summary>One line; its runs are in visual order, left to right.</summary>
public sealed class TextLine
{
    internal TextLine(int start, int length, float x, float baseline, float width, float ascent, float descent,
        IReadOnlyList<TextRun> runs)
    {
        Start = start; Length = length; X = x; Baseline = baseline; Width = width; Ascent = ascent; Descent = descent; Runs = runs;
    }

    /// <summary>Range of <see cref="TextLayout.PlainText"/> on this line (trailing spaces included).</summary>
    public int Start { get; }
    public int Length { get; }
    public float X { get; }
    public float Baseline { get; }
    public float Width { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public IReadOnlyList<TextRun> Runs { get; }
}

/// <summary>Glyphs of one face, size, colour and direction.</summary>
public sealed class TextRun
{
    internal TextRun(int start, int length, string text, float fontSize, Color color, bool isRightToLeft, float x, float width,
        ushort[] glyphIds, int[] clusters, Vector2[] positions, FontFace face)
    {
        Start = start; Length = length; Text = text; FontSize = fontSize; Color = color; IsRightToLeft = isRightToLeft;
        X = x; Width = width; GlyphIds = glyphIds; GlyphClusters = clusters; GlyphPositions = positions; Face = face;
    }

    /// <summary>Range of <see cref="TextLayout.PlainText"/> this run draws.</summary>
    public int Start { get; }
    public int Length { get; }
    public string Text { get; }
    public float FontSize { get; }
    public Color Color { get; }
    public bool IsRightToLeft { get; }
    public string FontFamily => Face.Family;
    /// <summary>Left edge and advance width in the box.</summary>
    public float X { get; }
    public float Width { get; }
    /// <summary>Glyph ids in visual order; 0 is the font's fallback box (.notdef).</summary>
    public IReadOnlyList<ushort> GlyphIds { get; }
    /// <summary>Index in <see cref="TextLayout.PlainText"/> of the first character each glyph draws.</summary>
    public IReadOnlyList<int> GlyphClusters { get; }
    /// <summary>Pen position of each glyph on its baseline, in the box.</summary>
    public IReadOnlyList<Vector2> GlyphPositions { get; }

    internal FontFace Face { get; }
    internal ushort[] Glyphs => (ushort[])GlyphIds;
    internal Vector2[] Positions => (Vector2[])GlyphPositions;
}
