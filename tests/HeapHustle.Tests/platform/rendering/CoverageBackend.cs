using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Rendering;

/// <summary>
/// A back end that rasterises what it is given as a GPU would without multisampling: one sample at each pixel's
/// centre, the top-left rule on shared edges (so two triangles sharing an edge cover each pixel once), colours
/// interpolated premultiplied and blended premultiplied over what is there, clips as whole-pixel scissors (as the
/// window's back end rounds them). Textures are ignored (white).
/// </summary>
internal sealed class CoverageBackend : IRenderBackend
{
    public readonly int Width, Height;
    /// <summary>Premultiplied RGBA per pixel, row by row.</summary>
    public readonly Vector4[] Pixels;
    public readonly List<(Vector2 min, Vector2 max)> Draws = new();
    readonly float fringe;

    public CoverageBackend(int width, int height, float fringe = 1)
    {
        Width = width; Height = height; this.fringe = fringe;
        Pixels = new Vector4[width * height];
    }

    public bool DrawsPixels => true;
    public float FringeWidth => fringe;
    readonly Stack<(int x0, int y0, int x1, int y1)> clips = new();
    (int x0, int y0, int x1, int y1) Clip => clips.Count > 0 ? clips.Peek() : (0, 0, Width, Height);

    public void BeginFrame(Vector2 screenSize, Color clear) { Array.Clear(Pixels); Draws.Clear(); clips.Clear(); }

    public void PushClip(float x, float y, float width, float height)
    {
        var o = Clip;
        clips.Push((Math.Max(o.x0, (int)MathF.Floor(x)), Math.Max(o.y0, (int)MathF.Floor(y)),
            Math.Min(o.x1, (int)MathF.Ceiling(x + width)), Math.Min(o.y1, (int)MathF.Ceiling(y + height))));
    }

    public void PopClip() { if (clips.Count > 0) clips.Pop(); }
    public void EndFrame() { }

    public Vector4 At(int x, int y) => Pixels[y * Width + x];
    public float Alpha(int x, int y) => At(x, y).W;
    public float TotalAlpha() => Pixels.Sum(p => p.W);

    public void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Sprite? texture, float rasterScale, bool repeat)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = vertices[indices[t]]; var b = vertices[indices[t + 1]]; var c = vertices[indices[t + 2]];
            foreach (var v in new[] { a, b, c }) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); }
            Fill(a, b, c);
        }
        Draws.Add((min, max));
    }

    static float Orient(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    // y grows downward: a top edge is horizontal with the inside below, a left edge goes up the left side.
    static bool TopLeft(Vector2 a, Vector2 b) => (a.Y == b.Y && b.X < a.X) || b.Y < a.Y;

    void Fill(RenderVertex a, RenderVertex b, RenderVertex c)
    {
        float area = Orient(a.Position, b.Position, c.Position);
        if (area == 0) return;
        if (area < 0) { (b, c) = (c, b); area = -area; }
        var pa = a.Position; var pb = b.Position; var pc = c.Position;
        var clip = Clip;
        int x0 = Math.Max(clip.x0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        int x1 = Math.Min(clip.x1 - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        int y0 = Math.Max(clip.y0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        int y1 = Math.Min(clip.y1 - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        // With area > 0 in a y-down frame the triangle winds clockwise on the screen.
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Orient(pb, pc, p), w1 = Orient(pc, pa, p), w2 = Orient(pa, pb, p);
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                if ((w0 == 0 && !TopLeft(pc, pb)) || (w1 == 0 && !TopLeft(pa, pc)) || (w2 == 0 && !TopLeft(pb, pa))) continue;
                var src = (Premultiplied(a.Color) * w0 + Premultiplied(b.Color) * w1 + Premultiplied(c.Color) * w2) / area;
                ref var dst = ref Pixels[y * Width + x];
                dst = src + dst * (1 - src.W);
            }
    }

    static Vector4 Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new Vector4(c.R * a, c.G * a, c.B * a, a);
    }
}
