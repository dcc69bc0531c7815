namespace HeapHustle.Platform;

/// <summary>Where a line may end: after spaces, and between CJK characters except before closing punctuation
/// or small kana and after opening brackets (the Japanese and Chinese rules that keep 。 off a line start).
/// Hangul breaks at spaces, like Korean typesetting does.</summary>
internal static class LineBreaks
{
    const string NoBreakBefore =
        "、。，．・：；？！ー－～〜」』）】〕〉》〙〗｝］’”‥…々ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ゛゜ゝゞヽヾ" +
        "!?.,;:)]}%」»›";
    const string NoBreakAfter = "「『（【〔〈《〘〖｛［‘“([{«‹";

    public static bool IsSpace(char c) => c is ' ' or '\t' or '\u3000' or '\u2002' or '\u2003' or '\u2009' or '\u200B';

    /// <summary>breakBefore[i] is true where a line may start at i (never at 0).</summary>
    public static void Find(string text, bool[] breakBefore)
    {
        for (int i = 1; i < text.Length; i++)
        {
            char prev = text[i - 1], cur = text[i];
            bool allowed;
            if (char.IsLowSurrogate(cur) || cur == '\n' || prev == '\n') allowed = false;
            else if (IsSpace(cur)) allowed = false;                 // spaces hang at the end of the line
            else if (IsSpace(prev)) allowed = true;
            else
            {
                int cp = char.IsHighSurrogate(cur) && i + 1 < text.Length ? char.ConvertToUtf32(cur, text[i + 1]) : cur;
                int pcp = char.IsLowSurrogate(prev) && i >= 2 ? char.ConvertToUtf32(text[i - 2], prev) : prev;
                var s = UnicodeScripts.Of(cp);
                var ps = UnicodeScripts.Of(pcp);
                if (s == TextScript.Inherited) allowed = false;
                else if (NoBreakBefore.Contains(cur) || NoBreakAfter.Contains(prev)) allowed = false;
                else allowed = IsIdeographic(s) || IsIdeographic(ps) || (prev == '-' && char.IsLetter(cur) && i >= 2 && char.IsLetter(text[i - 2]));
            }
            breakBefore[i] = allowed;
        }
    }

    static bool IsIdeographic(TextScript s) =>
        s is TextScript.Han or TextScript.Hiragana or TextScript.Katakana or TextScript.Bopomofo or TextScript.CjkSymbols
            or TextScript.Emoji;
}
