using System.Globalization;
using System.Text;

namespace HeapHustle.Platform;

/// <summary>A stretch of the plain text with one size and colour. Size is null where no size tag applies.</summary>
internal readonly record struct StyledSpan(int Start, int Length, float? Size, Color Color);

/// <summary>Reads the label tags &lt;size=N&gt;, &lt;/size&gt;, &lt;color=#RRGGBB[AA]&gt;, &lt;/color&gt;. Tags nest;
/// anything else in angle brackets, a closing tag with nothing open, or a malformed value is shown as written;
/// tags left open run to the end.</summary>
internal static class RichText
{
    public static (string Plain, List<StyledSpan> Spans) Parse(string text, Color baseColor, bool enabled)
    {
        var spans = new List<StyledSpan>();
        if (!enabled || text.IndexOf('<') < 0)
        {
            if (text.Length > 0) spans.Add(new StyledSpan(0, text.Length, null, baseColor));
            return (text, spans);
        }

        var plain = new StringBuilder(text.Length);
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        int spanStart = 0;

        void Flush()
        {
            if (plain.Length > spanStart)
                spans.Add(new StyledSpan(spanStart, plain.Length - spanStart,
                    sizes.Count > 0 ? sizes.Peek() : null, colors.Count > 0 ? colors.Peek() : baseColor));
            spanStart = plain.Length;
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApply(tag, sizes, colors, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            plain.Append(ch);
            i++;
        }
        Flush();
        return (plain.ToString(), spans);
    }

    static bool TryApply(ReadOnlySpan<char> tag, Stack<float> sizes, Stack<Color> colors, Action flush)
    {
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count == 0) return false;
            flush();
            sizes.Pop();
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            flush();
            colors.Pop();
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[5..]);
            if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size)
                || !float.IsFinite(size) || size <= 0) return false;
            flush();
            sizes.Push(Math.Min(size, TextLimits.MaxFontSize));
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!Color.TryParseHtml(Unquote(tag[6..]).ToString(), out var color)) return false;
            flush();
            colors.Push(color);
            return true;
        }
        return false;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}

internal static class TextLimits
{
    /// <summary>No label is drawn larger; keeps a stray tag from asking for a gigapixel bitmap.</summary>
    public const float MaxFontSize = 1024;

    /// <summary>Widest or tallest bitmap the renderer makes; text beyond it is cut.</summary>
    public const int MaxBitmapSide = 8192;
}
