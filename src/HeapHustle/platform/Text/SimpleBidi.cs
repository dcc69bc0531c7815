namespace HeapHustle.Platform;

/// <summary>A small bidi resolver: strong characters decide each stretch's direction, numbers read left to right
/// (also inside Arabic), neutrals between two stretches of one direction take it, other neutrals take the
/// paragraph's. No explicit embeddings or isolates — game texts don't carry them.</summary>
internal static class SimpleBidi
{
    enum Kind : byte { L, R, AL, EN, AN, CS, ET, NSM, N }

    /// <summary>Embedding level per UTF-16 unit of <paramref name="text"/>[start, start+length): 0/2 left to right, 1 right to left.</summary>
    public static void ResolveLevels(string text, int start, int length, bool rtlParagraph, byte[] levels)
    {
        var kinds = new Kind[length];
        for (int i = 0; i < length; i++)
        {
            char c = text[start + i];
            if (char.IsLowSurrogate(c) && i > 0) { kinds[i] = kinds[i - 1]; continue; }
            int cp = char.IsHighSurrogate(c) && i + 1 < length ? char.ConvertToUtf32(c, text[start + i + 1]) : c;
            kinds[i] = Classify(cp);
        }

        // NSM: a mark takes the kind of what it sits on.
        for (int i = 0; i < length; i++)
            if (kinds[i] == Kind.NSM) kinds[i] = i == 0 ? Kind.N : kinds[i - 1];

        // A single separator between two European numbers, and currency/percent signs touching one, are numbers.
        for (int i = 1; i + 1 < length; i++)
            if (kinds[i] == Kind.CS && kinds[i - 1] == Kind.EN && kinds[i + 1] == Kind.EN) kinds[i] = Kind.EN;
        for (int i = 0; i < length; i++)
        {
            if (kinds[i] != Kind.ET) continue;
            int j = i;
            while (j < length && kinds[j] == Kind.ET) j++;
            bool touches = (i > 0 && kinds[i - 1] == Kind.EN) || (j < length && kinds[j] == Kind.EN);
            for (int k = i; k < j; k++) kinds[k] = touches ? Kind.EN : Kind.N;
            i = j - 1;
        }

        // European digits after Arabic letters are Arabic numbers; after Latin letters they are Latin.
        Kind lastStrong = rtlParagraph ? Kind.R : Kind.L;
        for (int i = 0; i < length; i++)
        {
            switch (kinds[i])
            {
                case Kind.L: case Kind.R: case Kind.AL: lastStrong = kinds[i]; break;
                case Kind.EN:
                    if (lastStrong == Kind.AL) kinds[i] = Kind.AN;
                    else if (lastStrong == Kind.L) kinds[i] = Kind.L;
                    break;
                case Kind.CS: kinds[i] = Kind.N; break;
            }
        }
        for (int i = 0; i < length; i++) if (kinds[i] == Kind.AL) kinds[i] = Kind.R;

        // Neutrals: numbers count as right-to-left for their neighbours.
        bool Rtl(Kind k) => k is Kind.R or Kind.EN or Kind.AN;
        for (int i = 0; i < length; i++)
        {
            if (kinds[i] != Kind.N) continue;
            int j = i;
            while (j < length && kinds[j] == Kind.N) j++;
            bool before = i > 0 ? Rtl(kinds[i - 1]) : rtlParagraph;
            bool after = j < length ? Rtl(kinds[j]) : rtlParagraph;
            var resolved = before == after ? (before ? Kind.R : Kind.L) : (rtlParagraph ? Kind.R : Kind.L);
            for (int k = i; k < j; k++) kinds[k] = resolved;
            i = j - 1;
        }

        for (int i = 0; i < length; i++)
        {
            levels[start + i] = (rtlParagraph, kinds[i]) switch
            {
                (false, Kind.L) => 0,
                (false, Kind.R) => 1,
                (false, _) => 2,
                (true, Kind.R) => 1,
                (true, _) => 2,
            };
        }
    }

    /// <summary>The paragraph's direction from its first strong character; none found, the language decides.</summary>
    public static bool IsRightToLeftParagraph(string text, int start, int length, bool fallbackRtl)
    {
        for (int i = 0; i < length; i++)
        {
            char c = text[start + i];
            int cp = char.IsHighSurrogate(c) && i + 1 < length ? char.ConvertToUtf32(c, text[start + i + 1]) : c;
            var k = Classify(cp);
            if (k == Kind.L) return false;
            if (k is Kind.R or Kind.AL) return true;
        }
        return fallbackRtl;
    }

    /// <summary>Visual order of items on one line: reverse every stretch at or above each odd level, highest first.</summary>
    public static int[] VisualOrder(IReadOnlyList<byte> itemLevels)
    {
        int n = itemLevels.Count;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        if (n == 0) return order;
        byte max = 0, minOdd = byte.MaxValue;
        foreach (var l in itemLevels)
        {
            if (l > max) max = l;
            if ((l & 1) == 1 && l < minOdd) minOdd = l;
        }
        if (minOdd == byte.MaxValue) minOdd = max % 2 == 1 ? max : (byte)(max + 1);
        for (int level = max; level >= minOdd && level > 0; level--)
        {
            int i = 0;
            while (i < n)
            {
                if (itemLevels[order[i]] < level) { i++; continue; }
                int j = i;
                while (j < n && itemLevels[order[j]] >= level) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        }
        return order;
    }

    static Kind Classify(int cp)
    {
        if (cp is >= '0' and <= '9') return Kind.EN;
        if (cp is >= 0x06F0 and <= 0x06F9) return Kind.EN;
        if (cp is (>= 0x0660 and <= 0x0669) or 0x066B or 0x066C) return Kind.AN;
        if (cp is '.' or ',' or ':' or '/' or 0x00A0) return Kind.CS;
        if (cp is '%' or '$' or '#' or '+' or '-' or 0x00B0 or 0x20AC or 0x00A3 or 0x00A5 or 0x066A) return Kind.ET;
        var script = UnicodeScripts.Of(cp);
        var cat = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp);
        if (cat is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark)
            return Kind.NSM;
        if (script == TextScript.Arabic)
            return char.IsLetter((char)Math.Min(cp, 0xFFFF)) || cp >= 0xFB50 ? Kind.AL : Kind.N;
        if (script == TextScript.Hebrew) return Kind.R;
        if (cp < 0x10000 ? char.IsLetter((char)cp) : char.IsLetter(char.ConvertFromUtf32(cp), 0)) return Kind.L;
        if (UnicodeScripts.IsCjk(script) && cat == System.Globalization.UnicodeCategory.OtherLetter) return Kind.L;
        return Kind.N;
    }
}
