using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// How a stroke is filled: a tint and an optional tileable texture. The texture runs along the line;
/// <see cref="TextureScale"/>.X is how many times it repeats over the whole line.
/// </summary>
public sealed class LineMaterial
{
    public string Name = "Line";
    public Sprite? Texture;
    public Vector2 TextureScale = Vector2.One;
    public Vector2 TextureOffset = Vector2.Zero;
    public Color Color = Color.White;

    public LineMaterial() { }
    public LineMaterial(string name, Sprite? texture = null) { Name = name; Texture = texture; }

    /// <summary>An independent copy, so one stroke's texture scale never changes another's.</summary>
    public LineMaterial Clone() => new()
    {
        Name = Name, Texture = Texture, TextureScale = TextureScale, TextureOffset = TextureOffset, Color = Color,
    };
}
