using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scenery;

namespace HeapHustle.Scene;

/// <summary>
/// Everything behind the play field: both mode looks, the clouds, the stars of space, the fireworks launcher
/// and the dolphin and whale in the sea. Nothing here has a collider; it is all drawn in the background layer.
/// </summary>
public static class SceneryBuilder
{
    // Drawing order inside the background layer, back to front.
    const int SkyOrder = 0, SunOrder = 2, StarOrder = 3, CloudOrder = 5, BirdOrder = 6, FireworkOrder = 8, CreatureOrder = 10;

    const string Art = "Textures/Scenery/";

    /// <summary>Start places of the clouds: one recycling step of height (0 … 22) filled, a few off to the sides.</summary>
    static readonly (float x, float y, int art, float scale)[] CloudPlaces =
    {
        (-2.2f, 1.6f, 1, 0.8f), (1.1f, 2.2f, 2, 0.85f), (-1.0f, 6.0f, 3, 0.8f), (3.0f, 8.2f, 1, 0.7f),
        (-2.9f, 10.6f, 2, 1.0f), (1.0f, 13.0f, 3, 0.9f), (-1.8f, 15.6f, 1, 0.8f), (2.6f, 18.0f, 2, 0.8f),
        (-0.4f, 20.6f, 3, 0.75f), (5.6f, 6.8f, 2, 0.8f), (-6.4f, 12.0f, 1, 0.9f), (7.0f, 17.2f, 3, 0.8f),
    };

    /// <summary>Firework colours: the shell's ring and its paler heart.</summary>
    static readonly (string ring, string heart)[] FireworkColours =
    {
        ("#FF5A6E", "#FFC2CB"), ("#FFD23F", "#FFF1B0"), ("#4FE08A", "#C8FFD9"),
        ("#4FB6FF", "#C9EBFF"), ("#C77DFF", "#EBD3FF"), ("#FF9B3D", "#FFE0BF"),
    };

    public static void Build(BackgroundManager background)
    {
        var root = background.Transform;

        var single = new GameObject("SinglePlayMode", root);
        SkyBuilder.Build("DaySky", SkyBuilder.Day, single.Transform, SkyOrder);
        Picture("Sun", "sun", single.Transform, new Vector2(2.3f, 4.1f), 0.75f, SunOrder);
        Gulls(single.Transform, Color.White);

        var pvp = new GameObject("PvPMode", root);
        SkyBuilder.Build("SunsetSky", SkyBuilder.Sunset, pvp.Transform, SkyOrder);
        Picture("SettingSun", "sun_set", pvp.Transform, new Vector2(-1.3f, 2.3f), 1.0f, SunOrder);
        Gulls(pvp.Transform, Color.Html("#5A3E70"));

        FarSea(root);

        var stars = new GameObject("AllStars", root);
        BuildStars(stars.Transform);

        var cloudRoot = new GameObject("AllClouds", root);
        var clouds = new List<Cloud>();
        for (int i = 0; i < CloudPlaces.Length; i++)
        {
            var (x, y, art, scale) = CloudPlaces[i];
            var sprite = Picture("Cloud" + i, $"cloud_{art:00}", cloudRoot.Transform, new Vector2(x, y), scale, CloudOrder);
            sprite.Color = Color.White.WithAlpha(0.95f);
            clouds.Add(sprite.GameObject.AddComponent<Cloud>());
        }

        var launcher = new GameObject("Fireworks", root).AddComponent<Fireworks>();
        for (int i = 0; i < FireworkColours.Length; i++) launcher.fireworkPrefabs.Add(FireworkShell(i));

        background.singlePlayMode = single;
        background.pvpMode = pvp;
        background.allClouds = cloudRoot;
        background.allStars = stars;
        background.clouds = clouds.ToArray();
        background.fireworks = launcher;
        background.singleCloudColor = Color.White.WithAlpha(0.95f);
        background.pvpCloudColor = Color.Html("#FFE1D6").WithAlpha(0.92f);
    }

    /// <summary>The dolphin right of the island and the whale left of it, resting just under the surface.</summary>
    public static void AddSeaLife(Water water)
    {
        var sea = water.Transform;

        var dolphinObject = new GameObject("Dolphin", sea);
        // The picture swims to the right; turned nose-up it is ready to leap.
        dolphinObject.Transform.Position = new Vector3(2.9f, StageLayout.SeaLevel - 1.3f, 0);
        dolphinObject.Transform.LocalRotation = 90;
        dolphinObject.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1);
        Sprite(dolphinObject, "dolphin", CreatureOrder);
        var dolphin = dolphinObject.AddComponent<Dolphin>();
        dolphin.waterNode = SurfaceNode(2.9f);

        var whaleObject = new GameObject("Whale", sea);
        // Head towards the island: at the narrowest view its head is what shows beside the cliff.
        whaleObject.Transform.Position = new Vector3(-4.15f, StageLayout.SeaLevel - 0.5f, 0);
        whaleObject.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        Sprite(whaleObject, "whale", CreatureOrder);
        var whale = whaleObject.AddComponent<Whale>();
        whale.waterNode = SurfaceNode(-3.4f);
        whale.spout = Spout(whaleObject.Transform);

        water.dolphin = dolphin;
        water.whale = whale;
    }

    /// <summary>The surface node over world x: the sea has two segments per unit of its width.</summary>
    public static int SurfaceNode(float x)
    {
        var width = StageLayout.WaterWidth;
        var edges = (int)Math.Round(width, MidpointRounding.ToEven) * 2;
        var node = (int)MathF.Round((x + width / 2) * edges / width);
        return Math.Clamp(node, 0, edges);
    }

    /// <summary>
    /// The open sea beyond the water's own box, seen when the camera pulls back over a tall tower. It shades
    /// like the water so the two meet without a seam, and leaves the water's span open so its waves show.
    /// </summary>
    static void FarSea(Transform parent)
    {
        var go = new GameObject("FarSea", parent);
        var r = go.AddComponent<MeshRenderer>();
        r.SortingLayer = SortingLayers.Background;
        r.SortingOrder = SkyOrder + 1;
        r.SmoothEdges = false; // its columns meet edge to edge and its outer edges are far off screen
        float top = StageLayout.SeaLevel, deep = top - StageLayout.WaterDepth, bottom = top - 40;
        float inner = StageLayout.WaterWidth / 2, outer = 40;
        Color surface = Color.Html("#3CC8D8"), dark = Color.Html("#0B6E8C");
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var triangles = new List<int>();
        void Column(float x0, float x1, bool fromSurface)
        {
            int b = vertices.Count;
            if (fromSurface)
            {
                vertices.AddRange(new[] { new Vector3(x0, top, 0), new Vector3(x1, top, 0) });
                colours.AddRange(new[] { surface, surface });
            }
            vertices.AddRange(new[] { new Vector3(x0, deep, 0), new Vector3(x1, deep, 0), new Vector3(x0, bottom, 0), new Vector3(x1, bottom, 0) });
            colours.AddRange(new[] { dark, dark, dark, dark });
            int rows = fromSurface ? 2 : 1;
            for (int k = 0; k < rows; k++)
            {
                int q = b + 2 * k;
                triangles.AddRange(new[] { q, q + 1, q + 3, q + 3, q + 2, q });
            }
        }
        Column(-outer, -inner, true);
        Column(inner, outer, true);
        Column(-inner, inner, false);
        r.Mesh = new Mesh { Name = "FarSea", Vertices = vertices.ToArray(), Colors = colours.ToArray(), Triangles = triangles.ToArray() };
    }

    static SpriteRenderer Picture(string name, string art, Transform parent, Vector2 at, float scale, int order)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        return Sprite(go, art, order);
    }

    static SpriteRenderer Sprite(GameObject go, string art, int order)
    {
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprites.Load(Art + art);
        sprite.SortingLayer = SortingLayers.Background;
        sprite.SortingOrder = order;
        return sprite;
    }

    static void Gulls(Transform parent, Color tint)
    {
        (float x, float y, float scale, float phase)[] flock = { (-1.7f, 3.9f, 0.8f, 0), (-1.0f, 4.4f, 0.6f, 1.9f), (1.3f, 2.4f, 0.5f, 3.7f) };
        for (int i = 0; i < flock.Length; i++)
        {
            var (x, y, scale, phase) = flock[i];
            var gull = Picture("Gull" + i, "gull", parent, new Vector2(x, y), scale, BirdOrder);
            gull.Color = tint;
            var flight = gull.GameObject.AddComponent<GullFlight>();
            flight.phase = phase;
            flight.speed = 0.5f + 0.1f * i;
        }
    }

    /// <summary>Stars from where the sky turns dark up past the goal; faint low down, bright in space.</summary>
    static void BuildStars(Transform parent)
    {
        // A fixed layout, drawn from its own stream so the game's random draws stay as they are.
        var random = new System.Random(2024);
        float Next(float min, float max) => min + (max - min) * (float)random.NextDouble();
        for (int i = 0; i < 170; i++)
        {
            var y = Next(28, 98);
            var x = Next(-6, 6);
            bool sparkle = random.NextDouble() < 0.3;
            var scale = sparkle ? Next(0.5f, 1.0f) : Next(0.6f, 1.3f);
            var sprite = Picture("Star" + i, sparkle ? "star" : "star_dot", parent, new Vector2(x, y), scale, StarOrder);
            var twinkle = sprite.GameObject.AddComponent<StarTwinkle>();
            twinkle.sprite = sprite;
            twinkle.brightness = Math.Clamp((y - 28) / 16, 0.15f, 1f) * Next(0.65f, 1f);
            twinkle.speed = Next(1.2f, 3.4f);
            twinkle.phase = Next(0, MathF.PI * 2);
        }
        Picture("Planet", "planet", parent, new Vector2(2.5f, 45f), 0.85f, StarOrder);
    }

    static Template<FireworkBurst> FireworkShell(int colour) => new("firework_" + colour, () =>
    {
        var (ring, heart) = FireworkColours[colour];
        var go = new GameObject("Firework");
        var burst = go.AddComponent<FireworkBurst>();
        burst.systems.Add(Shell(go, Color.Html(ring), 110, 3.4f, 1.3f, 0.22f, 0.12f, "dot"));
        burst.systems.Add(Shell(go, Color.Html(heart), 50, 1.7f, 1.0f, 0.2f, 0.55f, "dot"));
        burst.systems.Add(Shell(go, Color.Html("#FFFBE6"), 12, 1.0f, 0.7f, 0.42f, 0.4f, "sparkle"));
        return burst;
    });

    static ParticleSystem Shell(GameObject go, Color colour, int count, float speed, float lifetime, float size, float variation, string art)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.Sprite = Sprites.Load("Textures/Effects/" + art);
        p.Loop = false;
        p.PlayOnAwake = false;
        p.Burst = count;
        p.EmissionRate = 0;
        p.Duration = 0.1f;
        p.MaxParticles = count;
        p.StartSpeed = speed;
        p.StartLifetime = lifetime;
        p.StartSize = size;
        p.StartColor = colour;
        p.Variation = variation;
        p.EndSizeFactor = 0.5f;
        p.Gravity = 0.08f;
        p.Shape = ParticleShape.Cone(180);
        p.SortingLayer = SortingLayers.Background;
        p.SortingOrder = FireworkOrder;
        return p;
    }

    static ParticleSystem Spout(Transform whale)
    {
        var go = new GameObject("Spout", whale);
        // Over the blowhole of the picture: (262, 50) in its 340 x 170 units.
        go.Transform.LocalPosition = new Vector3(0.92f, 0.38f, 0);
        var p = go.AddComponent<ParticleSystem>();
        p.Sprite = Sprites.Load("Textures/Effects/droplet");
        p.Loop = false;
        p.PlayOnAwake = false;
        p.Burst = 26;
        p.EmissionRate = 20;
        p.Duration = 0.35f;
        p.StartSpeed = 3.4f;
        p.StartLifetime = 0.8f;
        p.StartSize = 0.16f;
        p.StartColor = Color.Html("#EAF9FF");
        p.Gravity = 0.5f;
        p.Shape = ParticleShape.Cone(14);
        p.SortingLayer = SortingLayers.Background;
        p.SortingOrder = CreatureOrder + 1;
        return p;
    }
}
