/*
 * Lays out styled text in two stages that share one Prepared record. Prepare runs once per build
 * and leaves per-character advances, item indexes and legal breaks at nominal size. Build then
 * searches for a size factor through Measure, which only multiplies those numbers, and Place
 * breaks the lines again with the chosen factor to emit lines and glyph runs. Positions are UTF-16
 * indexes into the plain text left after tag parsing, so spans, items, clusters and arrays line up
 * without conversion.
 */
using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>Turns text and a style into a <see cref="TextLayout"/>: tags → spans, a face per character, bidi levels,
/// items shaped once in font units, then line breaking and placement at the chosen size (best fit retries only
/// this last, cheap step).</summary>
internal sealed class LayoutBuilder
{
    readonly FontResolver fonts;
    readonly Shaper shaper;

    public LayoutBuilder(FontResolver fonts, Shaper shaper)
    {
        this.fonts = fonts;
        this.shaper = shaper;
    }

    /// <summary>A maximal stretch of one span, one face and one bidi level.</summary>
    sealed class Item
    {
        public int Start, End;
        public int Span;
        public byte Level;
        public required FontFace Face;
        public float Size;            // nominal pixels, before best fit
        public required ShapedItem Shaped;
        /// <summary>
        /// In the Unicode bidi algorithm odd levels run right to left and even ones left to right.
        /// </summary>
        public bool Rtl => (Level & 1) == 1;
    }

    /// <summary>
    /// Holds nothing that depends on the fit factor, so one instance serves every size tried. Code
    /// that reads Advance or an item's Size must multiply by the factor itself.
    /// </summary>
    sealed class Prepared
    {
        public required string Plain;
        public required List<StyledSpan> Spans;
        public required List<Item> Items;
        public required int[] ItemOf;         // item index per UTF-16 unit, -1 for line ends
        public required float[] Advance;      // nominal pixels per UTF-16 unit (the cluster's advance sits on its first unit)
        public required bool[] ClusterStart;
        /// <summary>
        /// One entry longer than the text, so the position just past the last character can be
        /// looked up too.
        /// </summary>
        public required bool[] BreakBefore;
        public required List<(int Start, int End)> Paragraphs;
        public required FontFace BaseFace;
        public float BaseSize;
        public bool Missing;
    }

    public TextLayout Build(string text, TextStyle style, Vector2 box, TextLanguage language)
    {
        style = Sane(style);
        // The pair must be replaced first; otherwise "\r\n" would turn into two line ends and add
        // an empty line.
        var normalized = text.Contains('\r') ? text.Replace("\r\n", "\n").Replace('\r', '\n') : text;
        float baseSize = Math.Clamp(style.FontSize, 0.5f, TextLimits.MaxFontSize);
        var p = Prepare(normalized, style, baseSize, language);

        // The factor multiplies every size, including those set by tags, so the proportions
        // between spans survive fitting. The cut flag tells Place whether a word may be split.
        float fit = 1;
        bool cut = true;
        if (style.BestFit is { } bf)
        {
            float min = float.IsFinite(bf.MinSize) ? bf.MinSize : baseSize, max = float.IsFinite(bf.MaxSize) ? bf.MaxSize : baseSize;
            // Rounding inward keeps whole sizes inside the range: 10.2 to 14.9 searches 11 to 14.
            // A range holding no whole number, such as 12.2 to 12.8, gives 13 and 12, and the line
            // after next raises the upper end to 13.
            int lo = (int)MathF.Ceiling(Math.Clamp(Math.Min(min, max), 1, TextLimits.MaxFontSize));
            int hi = (int)MathF.Floor(Math.Clamp(Math.Max(min, max), 1, TextLimits.MaxFontSize));
            if (hi < lo) hi = lo;
            // Shrink rather than cut a word ("UNENTSCHIEDEN" over two lines): the largest size whose lines break only
            // where the line-breaking rules allow; only if none down to the smallest does, the largest that fits with
            // a word cut.
            int best = Largest(lo, hi, size => FitsWhole(p, style, size / baseSize, box));
            cut = best < 0;
            if (cut) best = Largest(lo, hi, size => FitsCut(p, style, size / baseSize, box));
            // When even the cut search finds nothing, best is -1 and the smallest size is used, so
            // the text overflows the box instead of vanishing.
            fit = Math.Max(best, lo) / baseSize;
        }
        else if (style.FitFloor is > 0 and < 1 && (box.X > 0 || box.Y > 0) && !FitsWhole(p, style, 1, box))
        {
            // Shrink before breaking a word: the largest whole size down to the floor whose lines, broken only where
            // the line-breaking rules allow, fit the box.
            int hi = Math.Max(1, (int)MathF.Floor(baseSize) - 1), lo = Math.Max(1, (int)MathF.Ceiling(baseSize * style.FitFloor));
            int best = Largest(lo, hi, size => FitsWhole(p, style, size / baseSize, box));
            // With a base size of 20 and a floor of 0.5 the search covers 10 to 19, since 20
            // itself has just failed. If none of them fits whole, the text is drawn at 10 and
            // words may be cut.
            cut = best < 0;
            fit = (cut ? lo : best) / baseSize;
        }
        // A size found fitting whole is placed whole: a word within the box's half-pixel slack but past the wrap
        // width by a hair stays on its line.
        else if (style.FitFloor is > 0 and < 1 && (box.X > 0 || box.Y > 0)) cut = false;
        return Place(text, p, style, box, language, fit, cut);
    }

    bool FitsWhole(Prepared p, TextStyle style, float fit, Vector2 box)
    {
        // Without emergency breaks an overlong word stays on its line and widens the result: a 120
        // pixel word in a box 100 wide measures 120, exceeds 100.5 and rejects the size. A box
        // side of zero or less sets no limit.
        var (w, h) = Measure(p, style, fit, emergency: false);
        return (box.X <= 0 || w <= box.X + 0.5f) && (box.Y <= 0 || h <= box.Y + 0.5f);
    }

    bool FitsCut(Prepared p, TextStyle style, float fit, Vector2 box)
    {
        // Here words may be cut at the wrap width, so a long word adds lines, and it is often the
        // height that rejects a size.
        var (w, h) = Measure(p, style, fit);
        return (box.X <= 0 || w <= box.X + 0.5f) && (box.Y <= 0 || h <= box.Y + 0.5f);
    }

    static bool IsParagraphStart(Prepared p, int i)
    {
        foreach (var (start, _) in p.Paragraphs) if (start == i) return true;
        return false;
    }

    /// <summary>The largest whole size in [lo, hi] that fits (fitting is monotone in the size), or -1.</summary>
    static int Largest(int lo, int hi, Func<int, bool> fits)
    {
        // For 10 to 20 where 13 is the largest that fits: 15 fails, 12 fits, 13 fits, 14 fails,
        // and 13 is returned. The answer is right only while a size that fits implies that the
        // smaller ones fit.
        int best = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (fits(mid)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    /// <summary>Non-finite or negative numbers in a style fall back to harmless values rather than poisoning the layout.</summary>
    static TextStyle Sane(TextStyle s)
    {
        static bool Ok(float v) => float.IsFinite(v) && v > 0;
        // A wrap width of zero is valid and means no wrapping, so it passes here, while a zero
        // font size or line spacing is replaced below.
        if (Ok(s.FontSize) && (s.WrapWidth == 0 || Ok(s.WrapWidth)) && Ok(s.LineSpacing)) return s;
        return s with
        {
            FontSize = Ok(s.FontSize) ? s.FontSize : 32,
            WrapWidth = Ok(s.WrapWidth) ? s.WrapWidth : 0,
            LineSpacing = Ok(s.LineSpacing) ? s.LineSpacing : 1,
        };
    }

    static float TagScale(TextStyle style) => float.IsFinite(style.TagScale) && style.TagScale > 0 ? style.TagScale : 1;

    Prepared Prepare(string text, TextStyle style, float baseSize, TextLanguage language)
    {
        var (plain, spans) = RichText.Parse(text, style.Color, style.RichText);
        int n = plain.Length;
        int weight = Math.Clamp(style.Weight, 100, 1000);
        // Chosen once for the whole text, so its Han characters do not switch between regional
        // faces from word to word.
        string region = CjkRegion(plain, language);
        var baseFace = fonts.FallbackFace(weight, style.FontFamily);

        // A face for every character: scripts first, then neutrals borrow from their neighbours.
        var faces = new FontFace?[n];
        var scripts = new TextScript[n];
        bool missing = false;
        for (int i = 0; i < n; i++)
        {
            // The second half of a surrogate pair has no script of its own; the next pass gives it
            // the face of the first half.
            if (char.IsLowSurrogate(plain[i]) && i > 0) { scripts[i] = TextScript.Inherited; continue; }
            int cp = CodePointAt(plain, i);
            var s = UnicodeScripts.Of(cp);
            scripts[i] = s;
            if (plain[i] == '\n' || UnicodeScripts.IsNeutral(s)) continue;
            var face = fonts.Resolve(cp, s, region, weight, style.FontFamily);
            if (face == null)
            {
                fonts.ReportMissing(cp, s);
                missing = true;
                face = baseFace;
            }
            faces[i] = face;
        }
        // Going left to right means the previous character's face is already settled. The order of
        // choices matters: a combining mark stays with its base so both are shaped together, and a
        // space or punctuation mark continues the face before it if that covers it, which avoids
        // needless splits into items.
        for (int i = 0; i < n; i++)
        {
            if (faces[i] != null || plain[i] == '\n') continue;
            if (char.IsLowSurrogate(plain[i]) && i > 0) { faces[i] = faces[i - 1]; continue; }
            int cp = CodePointAt(plain, i);
            FontFace? prev = i > 0 ? faces[i - 1] : null;
            if (scripts[i] == TextScript.Inherited && prev != null) { faces[i] = prev; continue; }
            if (prev != null && prev.Covers(cp)) { faces[i] = prev; continue; }
            FontFace? next = null;
            // Later neutrals have no face yet, so this finds the next character with a script of
            // its own on the same line. An opening bracket at the start of an Arabic line gets the
            // Arabic face this way, if that face covers it.
            for (int j = i + 1; j < n && plain[j] != '\n'; j++)
                if (faces[j] != null) { next = faces[j]; break; }
            if (next != null && next.Covers(cp)) { faces[i] = next; continue; }
            var face = fonts.Resolve(cp, scripts[i], region, weight, style.FontFamily);
            if (face == null)
            {
                // Controls and invisible marks render nothing anyway; only visible characters count as missing.
                if (!char.IsControl((char)Math.Min(cp, 0xFFFF)) && !UnicodeText.IsSpace(plain[i]))
                {
                    fonts.ReportMissing(cp, scripts[i]);
                    missing = true;
                }
                // Each character other than a line end must leave this loop with a face, because
                // the items below are built without a null check.
                face = prev ?? next ?? baseFace;
            }
            faces[i] = face;
        }

        // Paragraphs, their direction and the level of each character.
        var levels = new byte[n];
        var paragraphs = new List<(int, int)>();
        // The bound includes n so that an empty text still yields one paragraph and a final line
        // end yields an empty last one: "a\n" gives (0, 1) and (2, 2).
        for (int start = 0; start <= n;)
        {
            int end = plain.IndexOf('\n', start);
            if (end < 0) end = n;
            UnicodeText.ResolveLevels(plain, start, end - start, language.IsRightToLeft, levels);
            paragraphs.Add((start, end));
            start = end + 1;
            if (end == n) break;
        }

        // Span index per character.
        var spanOf = new int[n];
        for (int s = 0; s < spans.Count; s++)
            for (int i = spans[s].Start; i < spans[s].Start + spans[s].Length; i++) spanOf[i] = s;

        // Items.
        var items = new List<Item>();
        var itemOf = new int[n];
        Array.Fill(itemOf, -1);
        foreach (var (ps, pe) in paragraphs)
        {
            int i = ps;
            while (i < pe)
            {
                // An item is shaped in one call with one face and one direction, so a change of
                // either ends it. A change of span does too, since size and color belong to the
                // span.
                int j = i + 1;
                while (j < pe && faces[j] == faces[i] && levels[j] == levels[i] && spanOf[j] == spanOf[i]) j++;
                var face = faces[i]!;
                bool rtl = (levels[i] & 1) == 1;
                var item = new Item
                {
                    Start = i, End = j, Span = spanOf[i], Level = levels[i], Face = face,
                    Size = Math.Clamp(spans.Count > 0 && spans[spanOf[i]].Size is { } tag ? tag * TagScale(style) : baseSize, 0.5f, TextLimits.MaxFontSize),
                    Shaped = shaper.Shape(face, plain, i, j - i, rtl, language.Tag),
                };
                // The count is the index this item is about to get, so the loop must run before
                // the item is added.
                for (int k = i; k < j; k++) itemOf[k] = items.Count;
                items.Add(item);
                i = j;
            }
        }

        // Advances per character and cluster starts.
        var advance = new float[n];
        var clusterStart = new bool[n];
        foreach (var item in items)
        {
            // Converts font units to pixels: an advance of 600 in a face with 1000 units per em at
            // size 20 is 12 pixels.
            float scale = item.Size / item.Face.UnitsPerEm;
            var sh = item.Shaped;
            for (int g = 0; g < sh.Glyphs.Length; g++)
            {
                int c = sh.Clusters[g];
                if (c < item.Start || c >= item.End) continue;
                // Several glyphs can share a cluster, so their advances are summed on its first
                // unit. In the opposite case, an "fi" ligature, the "i" keeps an advance of 0 and
                // is no cluster start.
                advance[c] += sh.Advances[g] * scale;
                clusterStart[c] = true;
                // Glyph 0 is the font's box for an unknown character, so a visible character
                // shaped to it marks the layout as missing glyphs even if a face was found for it.
                if (sh.Glyphs[g] == 0 && !UnicodeText.IsSpace(plain[c]) && !char.IsControl(plain[c])) missing = true;
            }
        }

        var breakBefore = new bool[n + 1];
        UnicodeText.FindBreaks(plain, language, breakBefore);

        return new Prepared
        {
            Plain = plain, Spans = spans, Items = items, ItemOf = itemOf, Advance = advance, ClusterStart = clusterStart,
            BreakBefore = breakBefore, Paragraphs = paragraphs, BaseFace = baseFace, BaseSize = baseSize, Missing = missing,
        };
    }

    /// <summary>Line ranges at a size factor: [start, end) with end before the line's trailing spaces trimmed.</summary>
    List<(int Start, int End)> BreakLines(Prepared p, float wrap, float fit, bool emergency = true)
    {
        var lines = new List<(int, int)>();
        foreach (var (ps, pe) in p.Paragraphs)
        {
            int lineStart = ps, lastBreak = -1;
            float width = 0;
            for (int i = ps; i < pe; i++)
            {
                if (i > lineStart && p.BreakBefore[i]) lastBreak = i;
                float w = p.Advance[i] * fit;
                // Spaces never start a new line; they hang past the edge and are trimmed later.
                // The first character of a line is accepted at any width, so each line holds at
                // least one and the loop moves on. The small tolerance absorbs rounding in the
                // sum.
                if (wrap > 0 && w > 0 && !UnicodeText.IsSpace(p.Plain[i]) && i > lineStart && width + w > wrap + 0.01f)
                {
                    // With "aaa bbb" at 10 pixels a character and a wrap of 50, the second b would
                    // reach 60, so the line ends at the last legal break, 4. Without a legal break
                    // or emergency breaks the line simply grows too wide.
                    int at = lastBreak > lineStart ? lastBreak : emergency ? EmergencyBreak(p, lineStart, i) : lineStart;
                    if (at > lineStart)
                    {
                        lines.Add((lineStart, at));
                        lineStart = at;
                        lastBreak = -1;
                        width = 0;
                        // Characters between the break and i already belong to the new line, so
                        // their width is added again; in that example the new line starts with 10
                        // for the first b.
                        for (int k = at; k < i; k++) width += p.Advance[k] * fit;
                    }
                }
                width += w;
            }
            // Added even when the range is empty, so a blank paragraph still takes up a line.
            lines.Add((lineStart, pe));
        }
        return lines;
    }

    /// <summary>A word wider than the line is cut at the last cluster that still fits.</summary>
    static int EmergencyBreak(Prepared p, int lineStart, int i)
    {
        // Starts at the character that overflowed and walks back to a cluster start, so neither a
        // ligature nor a surrogate pair is split. If the whole line is one cluster, the line start
        // comes back and the caller does not break.
        for (int k = i; k > lineStart; k--)
            if (p.ClusterStart[k] && !char.IsLowSurrogate(p.Plain[k])) return k;
        return lineStart;
    }

    int TrimEnd(Prepared p, int start, int end)
    {
        while (end > start && UnicodeText.IsSpace(p.Plain[end - 1])) end--;
        return end;
    }

    (float Width, float Height) Measure(Prepared p, TextStyle style, float fit, bool emergency = true)
    {
        // Must break lines and add up heights just as Place does, or a size accepted here would
        // not fit once placed.
        var lines = BreakLines(p, style.WrapWidth, fit, emergency);
        float w = 0, h = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            var (s, e) = lines[l];
            e = TrimEnd(p, s, e);
            float lw = 0;
            for (int i = s; i < e; i++) lw += p.Advance[i] * fit;
            w = Math.Max(w, lw);
            var (asc, desc) = LineMetrics(p, s, e, fit);
            h += l < lines.Count - 1 ? (asc + desc) * style.LineSpacing : asc + desc;
        }
        return (w, h);
    }

    (float Ascent, float Descent) LineMetrics(Prepared p, int s, int e, float fit)
    {
        float asc = 0, desc = 0;
        int lastItem = -1;
        for (int i = s; i < e; i++)
        {
            int it = p.ItemOf[i];
            // Characters of one item share their metrics, so only the first of each stretch is
            // looked at; the line becomes as tall as its tallest item.
            if (it < 0 || it == lastItem) continue;
            lastItem = it;
            var item = p.Items[it];
            asc = Math.Max(asc, item.Face.Ascent * item.Size * fit);
            desc = Math.Max(desc, item.Face.Descent * item.Size * fit);
        }
        if (asc == 0 && desc == 0)
        {
            // An empty line is as tall as a line of the base size.
            asc = p.BaseFace.Ascent * p.BaseSize * fit;
            desc = p.BaseFace.Descent * p.BaseSize * fit;
        }
        return (asc, desc);
    }

    TextLayout Place(string source, Prepared p, TextStyle style, Vector2 box, TextLanguage language, float fit, bool cut)
    {
        var ranges = BreakLines(p, style.WrapWidth, fit, cut);
        var metrics = new List<(int S, int E, float Width, float Asc, float Desc)>();
        float blockW = 0, blockH = 0;
        for (int l = 0; l < ranges.Count; l++)
        {
            var (s, e) = ranges[l];
            int te = TrimEnd(p, s, e);
            float lw = 0;
            for (int i = s; i < te; i++) lw += p.Advance[i] * fit;
            var (asc, desc) = LineMetrics(p, s, te, fit);
            metrics.Add((s, e, lw, asc, desc));
            blockW = Math.Max(blockW, lw);
            blockH += l < ranges.Count - 1 ? (asc + desc) * style.LineSpacing : asc + desc;
        }

        // Without a box side the block's own extent stands in, so a centered line is centered
        // against the widest line.
        float boxW = box.X > 0 ? box.X : blockW;
        float boxH = box.Y > 0 ? box.Y : blockH;
        float top = style.Alignment.Vertical switch
        {
            VerticalAlignment.Top => 0,
            VerticalAlignment.Middle => (boxH - blockH) / 2,
            _ => boxH - blockH,
        };
        float blockX = style.Alignment.Horizontal switch
        {
            HorizontalAlignment.Left => 0,
            HorizontalAlignment.Center => (boxW - blockW) / 2,
            _ => boxW - blockW,
        };

        var lines = new List<TextLine>(metrics.Count);
        float y = top;
        for (int l = 0; l < metrics.Count; l++)
        {
            var (s, e, lw, asc, desc) = metrics[l];
            // The baseline snaps to a whole pixel, but y keeps its fraction, so rounding errors do
            // not add up from line to line.
            float baseline = MathF.Round(y + asc);
            float x = style.Alignment.Horizontal switch
            {
                HorizontalAlignment.Left => 0,
                HorizontalAlignment.Center => (boxW - lw) / 2,
                _ => boxW - lw,
            };
            // The line's range keeps its trailing spaces, so the text's positions stay accounted
            // for, while its width and runs leave them out.
            lines.Add(new TextLine(s, e - s, x, baseline, lw, asc, desc, BuildRuns(p, s, TrimEnd(p, s, e), x, baseline, fit)));
            y += (asc + desc) * style.LineSpacing;
        }

        bool cutWord = false;
        for (int l = 1; l < ranges.Count; l++)
        {
            int start = ranges[l].Start;
            // A line that starts neither at a legal break nor at a paragraph start can only come
            // from an emergency break.
            if (start < p.BreakBefore.Length && !p.BreakBefore[start] && !IsParagraphStart(p, start)) cutWord = true;
        }
        return new TextLayout(source, p.Plain, style, box, language.Code, p.BaseSize * fit,
            new Vector2(blockX, top), new Vector2(blockW, blockH), lines, p.Missing) { CutsWord = cutWord };
    }

    List<TextRun> BuildRuns(Prepared p, int s, int e, float x, float baseline, float fit)
    {
        // Pieces of items on this line, in logical order, then put in visual order.
        var pieces = new List<(Item Item, int Start, int End)>();
        for (int i = s; i < e;)
        {
            int it = p.ItemOf[i];
            if (it < 0) { i++; continue; }
            var item = p.Items[it];
            // An item may continue on the next line, so the piece is clipped to this one; the
            // item's glyphs are picked out by cluster below rather than shaped again.
            int end = Math.Min(item.End, e);
            pieces.Add((item, i, end));
            i = end;
        }
        // Reordering happens per line, after breaking, because the visual order depends on which
        // pieces share the line.
        var order = UnicodeText.VisualOrder(pieces.Select(q => q.Item.Level).ToList());

        var runs = new List<TextRun>(pieces.Count);
        float pen = x;
        foreach (int idx in order)
        {
            var (item, ps, pe) = pieces[idx];
            var sh = item.Shaped;
            float size = item.Size * fit;
            float scale = size / item.Face.UnitsPerEm;
            int count = 0;
            // Counted first so the three arrays get their exact length. The test must match the
            // one in the filling loop, or the index k would run past the end or leave empty
            // entries.
            for (int g = 0; g < sh.Glyphs.Length; g++)
                if (sh.Clusters[g] >= ps && sh.Clusters[g] < pe) count++;
            var glyphs = new ushort[count];
            var clusters = new int[count];
            var positions = new Vector2[count];
            float runX = pen;
            int k = 0;
            for (int g = 0; g < sh.Glyphs.Length; g++)
            {
                int c = sh.Clusters[g];
                if (c < ps || c >= pe) continue;
                glyphs[k] = sh.Glyphs[g];
                clusters[k] = c;
                // Font offsets point up while y grows downward here, so the vertical offset is
                // subtracted. The pen carries on from run to run, which places each run right
                // after the one before it.
                positions[k] = new Vector2(pen + sh.OffsetsX[g] * scale, baseline - sh.OffsetsY[g] * scale);
                pen += sh.Advances[g] * scale;
                k++;
            }
            var span = p.Spans[item.Span];
            runs.Add(new TextRun(ps, pe - ps, p.Plain.Substring(ps, pe - ps), size, span.Color, item.Rtl, runX, pen - runX,
                glyphs, clusters, positions, item.Face));
        }
        return runs;
    }

    /// <summary>Which regional face Han characters get: the language's, else what the text's kana or hangul say.</summary>
    static string CjkRegion(string plain, TextLanguage language)
    {
        if (language.IsCjk) return language.CjkRegion;
        // The first kana or hangul decides, and Han characters are passed over because they do not
        // tell the regions apart.
        foreach (char c in plain)
        {
            var s = UnicodeScripts.Of(c);
            if (s is TextScript.Hiragana or TextScript.Katakana) return "JP";
            if (s == TextScript.Hangul) return "KR";
        }
        return language.CjkRegion;
    }

    /// <summary>
    /// A surrogate without its partner is returned as its own value, so broken text does not throw
    /// here.
    /// </summary>
    static int CodePointAt(string s, int i) =>
        char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];
}
