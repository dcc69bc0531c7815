using Icu;

namespace HeapHustle.Platform;

/// <summary>Line-break opportunities (UAX #14) and bidi levels (UAX #9) from the system's ICU through icu.net.
/// Japanese and Chinese use ICU's strict rules, so no line starts with a closing mark, a small kana or a
/// prolonged-sound mark; Korean keeps words whole and breaks at spaces, as Korean typesetting does.</summary>
internal static class UnicodeText
{
    static readonly object gate = new();
    static bool? available;

    static bool Available
    {
        get
        {
            if (available is { } a) return a;
            lock (gate)
            {
                if (available is { } b) return b;
                try
                {
                    Wrapper.Init();
                    _ = Wrapper.IcuVersion;
                    available = true;
                }
                catch (Exception e)
                {
                    Log.Warning("[Text] ICU is not available (" + e.GetType().Name + "); lines break at spaces only and "
                        + "right-to-left text is not reordered. Install the Debian package libicu.");
                    available = false;
                }
                return available.Value;
            }
        }
    }

    public static bool IsSpace(char c) => c is ' ' or '\t' or '\u3000' or '\u2002' or '\u2003' or '\u2009' or '\u200B';

    static string BreakLocale(TextLanguage language) => language.Code switch
    {
        // Strict, not phrase-based ("lw=phrase"): a phrase wider than the line would need a cut that ignores the
        // rules (measured: a line then began with 、).
        "ja" => "ja@lb=strict",
        "zh-CN" => "zh_CN@lb=strict",
        "zh-TW" => "zh_TW@lb=strict",
        var c => c.Replace('-', '_'),
    };

    /// <summary>breakBefore[i] is true where a line may start at i (never at 0, never inside a line end).</summary>
    public static void FindBreaks(string text, TextLanguage language, bool[] breakBefore)
    {
        if (text.Length == 0) return;
        if (!Available)
        {
            for (int i = 1; i < text.Length; i++) breakBefore[i] = IsSpace(text[i - 1]) && !IsSpace(text[i]);
            return;
        }
        foreach (var b in BreakIterator.GetBoundaries(BreakIterator.UBreakIteratorType.LINE, new Icu.Locale(BreakLocale(language)), text))
        {
            int i = b.Start;
            if (i <= 0 || i >= text.Length || text[i - 1] == '\n') continue;
            // Keep-all for Korean: hangul next to hangul stays together.
            if (language.Code == "ko" && IsHangul(text[i - 1]) && IsHangul(text[i])) continue;
            breakBefore[i] = true;
        }
    }

    static bool IsHangul(char c) => c is (>= '\uAC00' and <= '\uD7A3') or (>= '\u1100' and <= '\u11FF') or (>= '\u3130' and <= '\u318F');

    /// <summary>Embedding levels of one paragraph (no line ends inside). A right-to-left language sets the paragraph's
    /// base direction; otherwise its first strong character does.</summary>
    public static void ResolveLevels(string text, int start, int length, bool rtlLanguage, byte[] levels)
    {
        if (length == 0) return;
        if (!Available)
        {
            for (int i = 0; i < length; i++) levels[start + i] = 0;
            return;
        }
        using var bidi = new BiDi();
        // 0xFE is ICU's "default left to right": the first strong character decides.
        bidi.SetPara(text.Substring(start, length), rtlLanguage ? (byte)1 : (byte)0xFE, null);
        for (int i = 0; i < length; i++) levels[start + i] = bidi.GetLevelAt(i);
    }

    /// <summary>Visual order of items on one line (rule L2): reverse every stretch at or above each odd level, highest first.</summary>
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
        if (minOdd == byte.MaxValue) return order;
        for (int level = max; level >= minOdd; level--)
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
}
