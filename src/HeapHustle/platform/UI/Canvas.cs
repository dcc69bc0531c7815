using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// Root of a UI tree. Lays its children out on a virtual screen of <see cref="ReferenceResolution"/> units scaled
/// to the real screen, blending between matching the width and the height as a canvas scaler does. Canvases with a
/// higher <see cref="SortingOrder"/> draw on top and take touches first. A canvas under another canvas is laid out
/// and drawn as an ordinary rectangle of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1080, 1920);
    /// <summary>0 matches the width, 1 the height; 0.5 blends the two in log space.</summary>
    public float MatchWidthOrHeight = 0.5f;
    int sortingOrder;
    internal int registration;
    UiSystem? system;

    public int SortingOrder
    {
        get => sortingOrder;
        set { if (sortingOrder == value) return; sortingOrder = value; system?.MarkSortDirty(); }
    }

    protected internal override void Awake()
    {
        if (GetComponent<UiRect>() == null) AddComponent<UiRect>();
        system = UiSystem.For(GameObject.Runtime);
        system.Register(this);
    }

    protected internal override void OnDestroy() => system?.Unregister(this);

    /// <summary>Canvas units to screen pixels.</summary>
    public float ScaleFactor => ComputeScaleFactor(GameObject.Runtime.ScreenSize, ReferenceResolution, MatchWidthOrHeight);

    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1;
        var logW = MathF.Log2(screen.X / reference.X);
        var logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2, logW + (logH - logW) * Math.Clamp(match, 0, 1));
    }

    /// <summary>The canvas size in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size => GameObject.Runtime.ScreenSize / ScaleFactor;

    /// <summary>True when no ancestor is a canvas: this canvas owns its tree's layout and sorting.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() is { } c && !c.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>
    /// The root rectangle (centred on the canvas origin, y up) and the matrix from canvas units to screen
    /// pixels (origin top-left, y down).
    /// </summary>
    public void RootLayout(out Matrix3x2 toScreen, out UiRectF rect)
    {
        var screen = GameObject.Runtime.ScreenSize;
        var s = ScaleFactor;
        var size = screen / s;
        rect = new UiRectF(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        toScreen = new Matrix3x2(s, 0, 0, -s, screen.X * 0.5f, screen.Y * 0.5f);
    }

    /// <summary>Screen pixels to canvas units (origin at the canvas centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        RootLayout(out var m, out _);
        Matrix3x2.Invert(m, out var inv);
        return Vector2.Transform(screen, inv);
    }
}
