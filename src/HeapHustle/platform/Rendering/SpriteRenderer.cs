using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>Draws a sprite centred on its object's world position, turned and scaled with it.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    /// <summary>Tint, multiplied into the art.</summary>
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;
    /// <summary>World size to draw at instead of the sprite's own size.</summary>
    public Vector2? Size;

    /// <summary>The world size drawn before the object's scale.</summary>
    public Vector2 DrawSize => Size ?? Sprite?.WorldSize ?? Vector2.Zero;

    protected internal override void Render(RenderContext context)
    {
        if (Sprite == null || Color.A <= 0 || !context.DrawsPixels) return;
        var t = Transform;
        var scale = t.LossyScale;
        var half = DrawSize * 0.5f * new Vector2(scale.X, scale.Y);
        if (half.X == 0 || half.Y == 0) return;
        var pos = t.Position;
        var c = new Vector2(pos.X, pos.Y);
        float u0 = FlipX ? 1 : 0, u1 = 1 - u0;
        float v0 = FlipY ? 0 : 1, v1 = 1 - v0; // v grows downwards in the image
        var v = context.Vertices(4);
        float rot = t.Rotation;
        v[0] = new RenderVertex(context.WorldToScreen(c + Transform.Rotate(new Vector2(-half.X, -half.Y), rot)), new Vector2(u0, v0), Color);
        v[1] = new RenderVertex(context.WorldToScreen(c + Transform.Rotate(new Vector2(half.X, -half.Y), rot)), new Vector2(u1, v0), Color);
        v[2] = new RenderVertex(context.WorldToScreen(c + Transform.Rotate(new Vector2(half.X, half.Y), rot)), new Vector2(u1, v1), Color);
        v[3] = new RenderVertex(context.WorldToScreen(c + Transform.Rotate(new Vector2(-half.X, half.Y), rot)), new Vector2(u0, v1), Color);
        context.SubmitQuads(4, Sprite);
    }
}
