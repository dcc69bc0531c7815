using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>An orthographic camera: size is half the visible height in world units, centred on its transform.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 5;
    public Color Background = new(0.55f, 0.82f, 0.97f, 1);

    /// <summary>The first enabled camera, the one the play field is seen through.</summary>
    public static Camera? Main => Runtime.Current.FindObjectOfType<Camera>();

    Vector2 Screen => Runtime.Current.ScreenSize;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => OrthographicSize * 2f / Screen.Y;

    public float HalfWidth => OrthographicSize * Screen.X / Screen.Y;

    /// <summary>Screen pixels (top-left origin) to world (z = 0).</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var s = Screen;
        var p = Transform.Position;
        var u = UnitsPerPixel;
        return new Vector3(p.X + (screen.X - s.X / 2f) * u, p.Y - (screen.Y - s.Y / 2f) * u, 0);
    }

    /// <summary>World to screen pixels (top-left origin).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var s = Screen;
        var p = Transform.Position;
        var u = UnitsPerPixel;
        return new Vector2(s.X / 2f + (world.X - p.X) / u, s.Y / 2f - (world.Y - p.Y) / u);
    }
}
