using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// Turns an image rectangle and its cut (simple, nine-slice, horizontal/vertical/radial fill) into triangles,
/// six vertices per quad. Used by images with mesh effects and by painters that draw fills as meshes.
/// </summary>
public static class UiMeshBuilder
{
    public static void Build(UiRectF r, in UiImageParams p, Color color, List<UiVertex> into)
    {
        switch (p.Type)
        {
            case UiImageType.Sliced: Sliced(r, p, color, into); break;
            case UiImageType.Filled: Filled(r, p, color, into); break;
            default: Quad(into, color, r.X, r.Y, r.XMax, r.YMax, 0, 1, 1, 0); break;
        }
    }

    /// <summary>Adds a quad from (x0, y0) to (x1, y1) with the UVs of its left, bottom, right and top edges.</summary>
    public static void Quad(List<UiVertex> into, Color c, float x0, float y0, float x1, float y1, float u0, float vBottom, float u1, float vTop)
    {
        var bl = new UiVertex(new(x0, y0), new(u0, vBottom), c);
        var tl = new UiVertex(new(x0, y1), new(u0, vTop), c);
        var tr = new UiVertex(new(x1, y1), new(u1, vTop), c);
        var br = new UiVertex(new(x1, y0), new(u1, vBottom), c);
        into.Add(bl); into.Add(tl); into.Add(tr);
        into.Add(tr); into.Add(br); into.Add(bl);
    }

    /// <summary>Adds an untextured quad of four corners in order, as the triangles (a, b, c) and (a, c, d).</summary>
    public static void Quad(List<UiVertex> into, Color c, Vector2 a, Vector2 b, Vector2 cc, Vector2 d)
    {
        into.Add(new UiVertex(a, Vector2.Zero, c)); into.Add(new UiVertex(b, Vector2.Zero, c)); into.Add(new UiVertex(cc, Vector2.Zero, c));
        into.Add(new UiVertex(a, Vector2.Zero, c)); into.Add(new UiVertex(cc, Vector2.Zero, c)); into.Add(new UiVertex(d, Vector2.Zero, c));
    }

    static void Sliced(UiRectF r, in UiImageParams p, Color c, List<UiVertex> into)
    {
        var b = p.SliceBorder; // left, bottom, right, top
        // Borders wider than the rectangle shrink together so the corners never overlap.
        float sx = b.X + b.Z > r.Width && b.X + b.Z > 0 ? r.Width / (b.X + b.Z) : 1;
        float sy = b.Y + b.W > r.Height && b.Y + b.W > 0 ? r.Height / (b.Y + b.W) : 1;
        Span<float> xs = stackalloc float[] { r.X, r.X + b.X * sx, r.XMax - b.Z * sx, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b.Y * sy, r.YMax - b.W * sy, r.YMax };
        var uv = p.SliceUv;
        Span<float> us = stackalloc float[] { 0, uv.X, 1 - uv.Z, 1 };
        Span<float> vs = stackalloc float[] { 1, 1 - uv.Y, uv.W, 0 };
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            if (i == 1 && j == 1 && !p.FillCenter) continue;
            if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
            Quad(into, c, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
        }
    }

    static void Filled(UiRectF r, in UiImageParams p, Color c, List<UiVertex> into)
    {
        var f = Math.Clamp(p.FillAmount, 0, 1);
        if (f <= 0) return;
        switch (p.FillMethod)
        {
            case UiFillMethod.Horizontal:
                if (p.FillOrigin == 1) Quad(into, c, r.XMax - r.Width * f, r.Y, r.XMax, r.YMax, 1 - f, 1, 1, 0);
                else Quad(into, c, r.X, r.Y, r.X + r.Width * f, r.YMax, 0, 1, f, 0);
                break;
            case UiFillMethod.Vertical:
                if (p.FillOrigin == 1) Quad(into, c, r.X, r.YMax - r.Height * f, r.XMax, r.YMax, 0, f, 1, 0);
                else Quad(into, c, r.X, r.Y, r.XMax, r.Y + r.Height * f, 0, 1, 1, 1 - f);
                break;
            default:
                Radial(r, p, f, c, into);
                break;
        }
    }

    /// <summary>
    /// A radial fill in four quadrant quads, worked out on the unit square so the sweep stays even on
    /// non-square images; a partly filled quadrant ends where the sweep ray meets the edge.
    /// </summary>
    static void Radial(UiRectF r, in UiImageParams p, float f, Color c, List<UiVertex> into)
    {
        float origin = (p.FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sign = p.FillClockwise ? -1 : 1;
        float sweep = f * 360f;
        for (int q = 0; q < 4; q++)
        {
            float s = Math.Clamp(sweep - q * 90f, 0, 90f);
            if (s <= 0) break;
            var m = Dir(origin + sign * q * 90f);
            var n = Dir(origin + sign * (q + 1) * 90f);
            var k = m + n;
            Vector2 a, b;
            if (s >= 90f) { a = k; b = n; }
            else if (s <= 45f) { a = b = m + (k - m) * MathF.Tan(s * MathF.PI / 180f); }
            else { a = k; b = n + (k - n) * MathF.Tan((90f - s) * MathF.PI / 180f); }
            var cv = V(r, Vector2.Zero, c); var mv = V(r, m, c); var av = V(r, a, c); var bv = V(r, b, c);
            into.Add(cv); into.Add(mv); into.Add(av);
            into.Add(av); into.Add(bv); into.Add(cv);
        }

        static Vector2 Dir(float deg)
        {
            var (sin, cos) = MathF.SinCos(deg * MathF.PI / 180f);
            return new Vector2(MathF.Round(cos), MathF.Round(sin));
        }
    }

    static UiVertex V(UiRectF r, Vector2 n, Color c)
    {
        var u = (n.X + 1) * 0.5f; var v = (n.Y + 1) * 0.5f;
        return new UiVertex(new(r.X + r.Width * u, r.Y + r.Height * v), new(u, 1 - v), c);
    }
}
