/*
 * Finds the natural size of an SVG from the width, height and viewBox of its root element, and
 * stops there. Both entry points open a reader with the same settings and pass it to Read;
 * malformed XML or a root without a usable size gives null.
 */
using System.Globalization;
using System.Numerics;
using System.Xml;

namespace HeapHustle.Platform;

/// <summary>Reads only the size of an SVG's root element, without decoding the art.</summary>
internal static class SvgHeader
{
    public static Vector2? ReadSize(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var reader = XmlReader.Create(stream, Settings);
            return Read(reader);
        }
        catch (Exception e) when (e is IOException or XmlException or UnauthorizedAccessException) { return null; }
    }

    public static Vector2? ReadSizeFromText(string svg)
    {
        try
        {
            using var reader = XmlReader.Create(new StringReader(svg), Settings);
            return Read(reader);
        }
        catch (XmlException) { return null; }
    }

    /// <summary>
    /// Many SVG files open with a DOCTYPE, which the default settings reject with an exception;
    /// Ignore skips it, and without a resolver no external resource is fetched.
    /// </summary>
    static readonly XmlReaderSettings Settings = new() { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };

    static Vector2? Read(XmlReader reader)
    {
        if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg") return null;
        var w = Length(reader.GetAttribute("width"));
        var h = Length(reader.GetAttribute("height"));
        Vector2? box = null;
        var vb = reader.GetAttribute("viewBox");
        if (vb != null)
        {
            var parts = vb.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4 && Num(parts[2]) is { } bw && Num(parts[3]) is { } bh && bw > 0 && bh > 0)
                box = new Vector2(bw, bh);
        }
        if (w is > 0 && h is > 0) return new Vector2(w.Value, h.Value);
        if (box is { } b)
        {
            // One given side keeps the box's aspect.
            if (w is > 0) return new Vector2(w.Value, w.Value * b.Y / b.X);
            // A height of 50 with a 200 × 100 viewBox gives a width of 50 * 200 / 100 = 100.
            if (h is > 0) return new Vector2(h.Value * b.X / b.Y, h.Value);
            return b;
        }
        return null;
    }

    static float? Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        // A percentage depends on a container that is not known here, so the side counts as absent
        // and the viewBox decides. Units other than px, as in "10mm", end the same way because Num
        // cannot parse them.
        if (text.EndsWith('%')) return null;
        if (text.EndsWith("px", StringComparison.Ordinal)) text = text[..^2];
        return Num(text);
    }

    static float? Num(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
}
