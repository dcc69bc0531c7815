using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>An outline around a text or image: colour and thickness in local units.</summary>
public readonly record struct UiOutline(Color Color, float Width = 2);

/// <summary>A drop shadow: colour, offset in local units (y up, so a negative y falls below) and blur radius.</summary>
public readonly record struct UiShadow(Color Color, Vector2 Offset, float Blur = 0);

/// <summary>One vertex of a UI mesh. Position in local units (y up); UV with (0, 0) at the sprite's top-left.</summary>
public record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>Where a widget draws: its rectangle in local units and the matrix from local units to screen pixels.</summary>
public readonly record struct UiDrawContext(Matrix3x2 ToScreen, UiRectF Rect)
{
    /// <summary>Screen pixels per local unit (the geometric mean of the two axes), for crisp rasterising.</summary>
    public float PixelScale => MathF.Sqrt(MathF.Abs(ToScreen.GetDeterminant()));

    /// <summary>The rectangle's bounding box on the screen.</summary>
    public UiRectF ScreenRect => Rect.Transform(ToScreen);
}

public enum UiImageType { Simple, Sliced, Filled }

public enum UiFillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// How an image is cut and stretched. Fill origin: horizontal 0 = left, 1 = right; vertical 0 = bottom, 1 = top;
/// radial 0 = bottom, 1 = right, 2 = top, 3 = left. Slice borders (left, bottom, right, top) are given both in
/// local units and as fractions of the sprite.
/// </summary>
public readonly record struct UiImageParams(
    UiImageType Type,
    UiFillMethod FillMethod = UiFillMethod.Horizontal,
    float FillAmount = 1,
    int FillOrigin = 0,
    bool FillClockwise = true,
    Vector4 SliceBorder = default,
    Vector4 SliceUv = default,
    bool FillCenter = true)
{
    public static readonly UiImageParams Simple = new(UiImageType.Simple);
}

/// <summary>
/// Rewrites a widget's triangles before drawing (gradients, per-vertex colours). Components implementing it on
/// the same object as an image or a text apply, in component order, while they are enabled.
/// </summary>
public interface IUiMeshEffect
{
    /// <summary><paramref name="triangles"/> holds six vertices per quad; add, remove or change them in place.</summary>
    void ModifyMesh(List<UiVertex> triangles);
}
