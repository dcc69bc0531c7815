using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Shop;

/// <summary>
/// Paints an image's vertices with a gradient in place of its tint. <see cref="Axis.Vertical"/> runs the colours
/// left to right, <see cref="Axis.Horizontal"/> top to bottom. Quads that straddle a key inside the gradient are
/// cut there first, so a many-key gradient keeps its keys; the two-key gradients of the shop never need a cut.
/// </summary>
public sealed class GradientImage : Component, IUiMeshEffect
{
    public enum Axis { Vertical = 0, Horizontal = 1 }

    public ShopGradient gradient = new();
    public Axis axis = Axis.Vertical;
    readonly List<UiVertex> vertexList = new();
    Vector2 minMax;
    int axisIndex;

    public void SetGradient(Color color1, Color color2) => gradient = ShopGradient.TwoColors(color1, color2);

    public void SetGradient(ShopGradient newGradient) => gradient = newGradient;

    public void ModifyMesh(List<UiVertex> triangles)
    {
        vertexList.Clear();
        vertexList.AddRange(triangles);
        if (vertexList.Count > 0)
        {
            axisIndex = (int)axis;
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var v in vertexList) { var c = Coord(v); lo = MathF.Min(lo, c); hi = MathF.Max(hi, c); }
            minMax = new Vector2(lo, hi);
        }
        foreach (var k in gradient.ColorKeys) CutAt(k.Time);
        foreach (var k in gradient.AlphaKeys) CutAt(k.Time);

        float low = axis == Axis.Vertical ? minMax.X : minMax.Y;
        float high = axis == Axis.Vertical ? minMax.Y : minMax.X;
        for (int i = 0; i < vertexList.Count; i++)
        {
            var v = vertexList[i];
            float f = high == low ? 0 : Math.Clamp((Coord(v) - low) / (high - low), 0, 1);
            vertexList[i] = v with { Color = gradient.Evaluate(f) };
        }
        triangles.Clear();
        triangles.AddRange(vertexList);
    }

    float Coord(in UiVertex v) => axisIndex == 0 ? v.Position.X : v.Position.Y;

    float Fraction(float coord)
    {
        float span = minMax.Y - minMax.X;
        return span == 0 ? 0 : (coord - minMax.X) / span;
    }

    /// <summary>Splits every quad lying across gradient time <paramref name="t"/> into the part before and after it.</summary>
    void CutAt(float t)
    {
        int quads = vertexList.Count / 6;
        for (int q = 0; q < quads; q++)
        {
            int start = q * 6;
            float lo = float.MaxValue, hi = float.MinValue;
            for (int i = start; i < start + 6; i++) { var c = Coord(vertexList[i]); lo = MathF.Min(lo, c); hi = MathF.Max(hi, c); }
            if (!(Fraction(lo) < t && Fraction(hi) > t)) continue;
            float cut = minMax.X + (minMax.Y - minMax.X) * t;
            // The uv at the cut, read off the quad's own edge vertices along the axis.
            float uvLo = 0, uvHi = 0;
            for (int i = start; i < start + 6; i++)
            {
                var v = vertexList[i];
                if (Coord(v) == lo) uvLo = UvAlong(v);
                if (Coord(v) == hi) uvHi = UvAlong(v);
            }
            float uvCut = uvLo + (uvHi - uvLo) * (cut - lo) / (hi - lo);
            for (int i = start; i < start + 6; i++)
            {
                var v = vertexList[i];
                if (Coord(v) > cut) vertexList[i] = Moved(v, cut, uvCut); // this quad keeps the low side
                vertexList.Add(Coord(v) < cut ? Moved(v, cut, uvCut) : v); // the copy takes the high side
            }
        }
    }

    float UvAlong(in UiVertex v) => axisIndex == 0 ? v.Uv.X : v.Uv.Y;

    UiVertex Moved(in UiVertex v, float coord, float uv) => axisIndex == 0
        ? v with { Position = v.Position with { X = coord }, Uv = v.Uv with { X = uv } }
        : v with { Position = v.Position with { Y = coord }, Uv = v.Uv with { Y = uv } };
}
