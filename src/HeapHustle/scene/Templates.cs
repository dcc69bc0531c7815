/*
 * Builds the objects of the play field. Drop, Stroke, Coin, WaterSegment and Splash return a
 * Template wrapping a factory delegate, so their objects come into being when the delegate runs,
 * while DrawingEffect creates its object at once. The factories share the sorting layers: within
 * the Field layer, strokes draw at order 5, coins at 10 and water at 50. Visuals and physics parts
 * go on first, then the game script that is returned or given references to them.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.PlayField;

namespace HeapHustle.Scene;

/// <summary>The object templates of the play field: drops, strokes, coins, water segments and effects.</summary>
public static class Templates
{
    /// <summary>
    /// The shape is looked up outside the delegate, once per template, and the closure keeps it.
    /// The texture name is at once the key into DropShapes, the tail of the sprite path and part of
    /// the object name, so renaming one means renaming the others.
    /// </summary>
    public static Template<DropObject> Drop(string texture)
    {
        var shape = DropShapes.ByTexture[texture];
        return new Template<DropObject>("drop_" + texture, () =>
        {
            var go = new GameObject("drop_" + texture) { Layer = Layers.GameMain };
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprites.Load("Textures/Drops/drop_" + texture);
            sprite.SortingLayer = SortingLayers.Field;
            var body = go.AddComponent<Rigidbody2D>();
            // With automatic mass, weight follows from collider area and density, so the density
            // set below makes a large drop heavier than a small one of the same material.
            body.UseAutoMass = true;
            var collider = go.AddComponent<PolygonCollider2D>();
            collider.Density = shape.Density;
            collider.Friction = shape.Friction;
            collider.Restitution = shape.Restitution;
            // The path count is set before the paths are filled, so that SetPath has a slot for
            // each index. A drop made of several parts becomes one collider with one path per
            // part.
            collider.PathCount = shape.Parts.Length;
            for (int i = 0; i < shape.Parts.Length; i++) collider.SetPath(i, shape.Parts[i]);
            // The script is added after the sprite, body and collider, so they are already on the
            // object when it arrives.
            return go.AddComponent<DropObject>();
        });
    }

    /// <summary>
    /// A new stroke starts as a bare line: the mesh is disabled and the body is outside the
    /// simulation, so it neither falls nor collides yet. DrawnObject receives references to the
    /// four parts it needs to change that state.
    /// </summary>
    public static Template<DrawnObject> Stroke() => new("stroke", () =>
    {
        var go = new GameObject("stroke") { Layer = Layers.GameMain };
        var line = go.AddComponent<LineRenderer>();
        line.Width = StageLayout.StrokeWidth;
        line.CapVertices = 6;
        line.CornerVertices = 4;
        // World-space points mean the line stays where it was drawn, whatever the position of its
        // own object.
        line.UseWorldSpace = true;
        line.SortingLayer = SortingLayers.Field;
        line.SortingOrder = 5;
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.SortingLayer = SortingLayers.Field;
        mesh.SortingOrder = 5;
        mesh.Enabled = false;
        var body = go.AddComponent<Rigidbody2D>();
        body.Simulated = false;
        var collider = go.AddComponent<PolygonCollider2D>();
        collider.Density = 1.0f;
        collider.Friction = 0.7f;
        var drawn = go.AddComponent<DrawnObject>();
        drawn.LineRenderer = line;
        drawn.Collider = collider;
        drawn.Rigidbody = body;
        drawn.MeshRenderer = mesh;
        return drawn;
    });

    /// <summary>Plain (0) and the eight textured line materials.</summary>
    public static IEnumerable<LineMaterial> LineMaterials()
    {
        yield return new LineMaterial();
        // The two-digit format turns 1 into line_01. Position in the sequence equals the material
        // number, with the plain one at 0, so the order matters to code that indexes it. As an
        // iterator, it makes new materials on each enumeration.
        for (int i = 1; i <= 8; i++)
            yield return new LineMaterial { Texture = Sprites.Load($"Textures/Lines/line_{i:00}") };
    }

    /// <summary>
    /// Loops at 30 particles a second with a life of 0.45 s, so about 13 or 14 are alive at once
    /// (30 × 0.45 = 13.5). It does not start by itself; the caller has to play it.
    /// </summary>
    public static ParticleSystem DrawingEffect(Transform parent)
    {
        var go = new GameObject("DrawingEffect", parent);
        var p = go.AddComponent<ParticleSystem>();
        p.Sprite = Sprites.Load("Textures/Effects/sparkle");
        p.Loop = true;
        p.EmissionRate = 30;
        p.StartSpeed = 0.8f;
        p.StartLifetime = 0.45f;
        p.StartSize = 0.18f;
        p.StartColor = new Color(1, 1, 1, 0.9f);
        p.Shape = ParticleShape.Cone(180);
        p.PlayOnAwake = false;
        p.SortingLayer = SortingLayers.Effects;
        return p;
    }

    public static Template<Coin> Coin() => new("coin", () =>
    {
        var go = new GameObject("coin") { Tag = "Coin", Layer = Layers.Coin };
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprites.Load("Textures/Coins/coin_field");
        sprite.SortingLayer = SortingLayers.Field;
        sprite.SortingOrder = 10;
        var collider = go.AddComponent<CircleCollider2D>();
        // A trigger reports overlap without pushing back, so drops and strokes pass through a coin
        // instead of resting on it.
        collider.IsTrigger = true;
        collider.Radius = 0.3f;
        var sparkle = go.AddComponent<ParticleSystem>();
        sparkle.Sprite = Sprites.Load("Textures/Effects/sparkle");
        sparkle.Loop = false;
        // With a rate of zero and no loop, the burst is the whole effect: 14 particles per play.
        // At 2.2 units a second for 0.7 s they travel about 1.5 units.
        sparkle.Burst = 14;
        sparkle.EmissionRate = 0;
        sparkle.StartSpeed = 2.2f;
        sparkle.StartLifetime = 0.7f;
        sparkle.StartSize = 0.22f;
        sparkle.StartColor = Color.Html("#FFE27A");
        sparkle.Shape = ParticleShape.Cone(180);
        sparkle.PlayOnAwake = false;
        sparkle.SortingLayer = SortingLayers.Effects;
        var spin = go.AddComponent<CoinSpin>();
        var coin = go.AddComponent<Coin>();
        coin.sprite = sprite;
        coin.pSystem = sparkle;
        coin.anim = spin;
        return coin;
    });

    public static Template<MeshRenderer> WaterSegment() => new("water", () =>
    {
        var go = new GameObject("WaterSegment");
        var r = go.AddComponent<MeshRenderer>();
        // In front of the field and a little clear, so the island's foot and anything sunk show under the surface.
        r.SortingLayer = SortingLayers.Field;
        r.SortingOrder = 50;
        r.SmoothEdges = false; // the segments meet edge to edge
        return r;
    });

    /// <summary>
    /// A one-shot burst like the coin's, but with gravity and a narrower cone. Start speed and
    /// lifetime are not set here, so they keep the component's defaults unless the user of the
    /// template sets them.
    /// </summary>
    public static Template<ParticleSystem> Splash() => new("splash", () =>
    {
        var go = new GameObject("Splash") { Tag = "WaterSplash" };
        var p = go.AddComponent<ParticleSystem>();
        p.Sprite = Sprites.Load("Textures/Effects/droplet");
        p.Loop = false;
        p.Burst = 24;
        p.EmissionRate = 0;
        p.StartSize = 0.22f;
        p.StartColor = Color.Html("#DFF7FF");
        p.Gravity = 9.81f;
        p.Shape = ParticleShape.Cone(25);
        p.PlayOnAwake = false;
        p.SortingLayer = SortingLayers.Effects;
        return p;
    });
}
