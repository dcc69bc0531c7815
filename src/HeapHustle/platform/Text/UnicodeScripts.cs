/*
 * Sorts code points into writing systems, so that text can be split by the font it needs. Of
 * searches a table of ranges first and asks .NET for the Unicode category only when no range
 * matches. The remaining methods work on its result: they group scripts into CJK or neutral ones
 * and give the package and display name for a script. The table is only read, so calls don't
 * depend on one another.
 */
using System.Globalization;

namespace HeapHustle.Platform;

/// <summary>The writing systems the font choice and the warnings care about.</summary>
internal enum TextScript
{
    Common,     // spaces, digits, punctuation, symbols: take the neighbours' font
    Inherited,  // combining marks, joiners: always stay with the previous character
    Latin, Greek, Cyrillic, Armenian, Georgian, Hebrew, Arabic, Thai, Devanagari,
    Han, Hiragana, Katakana, Hangul, Bopomofo,
    CjkSymbols, // CJK punctuation and full-width forms: Common, but best drawn by the CJK face
    Emoji,
    Other,
}

/// <summary>
/// Both ends of a range are inclusive, and new entries must keep the order, since Of finds them by
/// binary search. A range wins over the category of the characters in it: the Arabic comma U+060C
/// is Arabic, not Common. Gaps matter as well: the multiplication sign U+00D7 is left out between
/// two Latin ranges and so ends up as Common.
/// </summary>
internal static class UnicodeScripts
{
    // Sorted, non-overlapping; everything not listed is classified by its Unicode category.
    static readonly (int Start, int End, TextScript Script)[] Ranges =
    [
        (0x0041, 0x005A, TextScript.Latin), (0x0061, 0x007A, TextScript.Latin),
        (0x00AA, 0x00AA, TextScript.Latin), (0x00BA, 0x00BA, TextScript.Latin),
        (0x00C0, 0x00D6, TextScript.Latin), (0x00D8, 0x00F6, TextScript.Latin), (0x00F8, 0x024F, TextScript.Latin),
        (0x0250, 0x02AF, TextScript.Latin),
        (0x0300, 0x036F, TextScript.Inherited),
        (0x0370, 0x03FF, TextScript.Greek),
        (0x0400, 0x052F, TextScript.Cyrillic),
        (0x0530, 0x058F, TextScript.Armenian),
        (0x0590, 0x05FF, TextScript.Hebrew),
        (0x0600, 0x06FF, TextScript.Arabic), (0x0750, 0x077F, TextScript.Arabic), (0x0870, 0x08FF, TextScript.Arabic),
        (0x0900, 0x097F, TextScript.Devanagari),
        (0x0E00, 0x0E7F, TextScript.Thai),
        (0x10A0, 0x10FF, TextScript.Georgian),
        (0x1100, 0x11FF, TextScript.Hangul),
        (0x1AB0, 0x1AFF, TextScript.Inherited), (0x1DC0, 0x1DFF, TextScript.Inherited),
        (0x1E00, 0x1EFF, TextScript.Latin),
        (0x1F00, 0x1FFF, TextScript.Greek),
        (0x200C, 0x200D, TextScript.Inherited),
        (0x20D0, 0x20FF, TextScript.Inherited),
        (0x2600, 0x27BF, TextScript.Emoji),
        (0x2C00, 0x2C5F, TextScript.Other),
        (0x2C60, 0x2C7F, TextScript.Latin),
        (0x2D00, 0x2D2F, TextScript.Georgian),
        (0x2DE0, 0x2DFF, TextScript.Cyrillic),
        (0x2E80, 0x2FDF, TextScript.Han),
        (0x3000, 0x3004, TextScript.CjkSymbols), (0x3005, 0x3007, TextScript.Han), (0x3008, 0x303F, TextScript.CjkSymbols),
        (0x3040, 0x309F, TextScript.Hiragana),
        (0x30A0, 0x30FF, TextScript.Katakana),
        (0x3100, 0x312F, TextScript.Bopomofo),
        (0x3130, 0x318F, TextScript.Hangul),
        (0x31A0, 0x31BF, TextScript.Bopomofo),
        (0x31F0, 0x31FF, TextScript.Katakana),
        (0x3200, 0x33FF, TextScript.CjkSymbols),
        (0x3400, 0x4DBF, TextScript.Han),
        (0x4E00, 0x9FFF, TextScript.Han),
        (0xA640, 0xA69F, TextScript.Cyrillic),
        (0xA720, 0xA7FF, TextScript.Latin),
        (0xA960, 0xA97F, TextScript.Hangul),
        (0xAC00, 0xD7FF, TextScript.Hangul),
        (0xF900, 0xFAFF, TextScript.Han),
        (0xFB00, 0xFB06, TextScript.Latin),
        (0xFB1D, 0xFB4F, TextScript.Hebrew),
        (0xFB50, 0xFDFF, TextScript.Arabic),
        (0xFE00, 0xFE0F, TextScript.Inherited),
        (0xFE20, 0xFE2F, TextScript.Inherited),
        (0xFE30, 0xFE4F, TextScript.CjkSymbols),
        (0xFE70, 0xFEFF, TextScript.Arabic),
        (0xFF01, 0xFF20, TextScript.CjkSymbols), (0xFF21, 0xFF3A, TextScript.Latin), (0xFF3B, 0xFF40, TextScript.CjkSymbols),
        (0xFF41, 0xFF5A, TextScript.Latin), (0xFF5B, 0xFF65, TextScript.CjkSymbols), (0xFF66, 0xFF9F, TextScript.Katakana),
        (0xFFA0, 0xFFDC, TextScript.Hangul), (0xFFE0, 0xFFEE, TextScript.CjkSymbols),
        (0x1F000, 0x1FAFF, TextScript.Emoji),
        (0x20000, 0x3FFFF, TextScript.Han),
        (0xE0100, 0xE01EF, TextScript.Inherited),
    ];

    /// <summary>
    /// Expects a whole code point, so surrogate pairs must be joined first: a lone half matches no
    /// range and comes out as Common. Values outside 0 to 0x10FFFF make the category lookup throw.
    /// </summary>
    public static TextScript Of(int cp)
    {
        int lo = 0, hi = Ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var r = Ranges[mid];
            // The middle entry is dropped along with its half, so the search shrinks at every step
            // and ends with lo above hi when cp lies in a gap.
            if (cp < r.Start) hi = mid - 1;
            else if (cp > r.End) lo = mid + 1;
            else return r.Script;
        }
        // The digit 7 becomes Common and borrows a neighbour's font, while a Tamil letter becomes
        // Other and needs a font of its own. Non-spacing marks stay with the character before
        // them, but spacing marks count as Other, like letters. Private-use and unassigned code
        // points are also Other, so they are not treated as neutral.
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format => TextScript.Inherited,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned => TextScript.Other,
            _ => TextScript.Common,
        };
    }

    /// <summary>
    /// CjkSymbols counts as CJK here and is not neutral in IsNeutral, so such punctuation asks for
    /// the CJK face instead of borrowing its neighbour's. DebianPackage tests this first, which
    /// gives all these scripts the same package.
    /// </summary>
    public static bool IsCjk(TextScript s) =>
        s is TextScript.Han or TextScript.Hiragana or TextScript.Katakana or TextScript.Hangul or TextScript.Bopomofo
            or TextScript.CjkSymbols;

    /// <summary>True for characters that borrow the font of their neighbours.</summary>
    public static bool IsNeutral(TextScript s) => s is TextScript.Common or TextScript.Inherited;

    /// <summary>The Debian package whose fonts cover the script.</summary>
    public static string DebianPackage(TextScript s) => s switch
    {
        _ when IsCjk(s) => "fonts-noto-cjk",
        TextScript.Emoji => "fonts-noto-color-emoji",
        _ => "fonts-noto-core",
    };

    /// <summary>
    /// Scripts without an arm of their own show their enum name, so renaming such a member also
    /// changes the text shown.
    /// </summary>
    public static string Name(TextScript s) => s switch
    {
        TextScript.CjkSymbols => "CJK symbols",
        TextScript.Common => "Common",
        TextScript.Inherited => "Combining marks",
        TextScript.Other => "Other",
        _ => s.ToString(),
    };
}
