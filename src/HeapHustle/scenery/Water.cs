/*
 * Simulates a water surface as a row of nodes on springs and draws it as one quad between each two
 * neighbours. Start builds nodes, meshes and triggers from the size box; each FixedUpdate then
 * moves the nodes and copies their heights into the meshes. A body entering a segment's trigger
 * reaches Splash through its WaterDetector, which pushes one node and spawns spray. Bodies staying
 * in the big trigger now and then make the dolphin or whale jump, and their fall comes back
 * through Splash too.
 */
using System.Numerics;
using HeapHustle.Game;
using HeapHustle.Online;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Sound;

namespace HeapHustle.Scenery;

/// <summary>The sea surface: a row of damped springs drawn as quads, splashing under falling bodies.</summary>
public sealed class Water : Component
{
    const int split = 2;
    const float springConstant = 0.02f;
    const float damping = 0.04f;
    const float spread = 0.05f;

    public Template<MeshRenderer> watermesh = null!;
    public Template<ParticleSystem> splash = null!;
    public Transform size = null!;
    public Dolphin? dolphin;
    public Whale? whale;
    /// <summary>
    /// The first two arrays hold one entry per segment, the others one per node. There is one node
    /// more than segments, and segment i lies between nodes i and i + 1.
    /// </summary>
    GameObject[] waterObjects = Array.Empty<GameObject>();
    Mesh[] meshes = Array.Empty<Mesh>();
    float[] xpositions = Array.Empty<float>();
    float[] ypositions = Array.Empty<float>();
    float[] velocities = Array.Empty<float>();
    float[] accelerations = Array.Empty<float>();
    float[] leftDeltas = Array.Empty<float>();
    float[] rightDeltas = Array.Empty<float>();
    float baseHeight;
    float baseBottom;
    float lastSEPlayedTime;
    float lastWaterHitTime;
    /// <summary>The sea's colour at the surface and at the bottom of the water box.</summary>
    public Color surfaceColor = Color.Html("#3CC8D8D0");
    public Color deepColor = Color.Html("#0B6E8CF2");

    public int EdgeCount => waterObjects.Length;
    public IReadOnlyList<float> YPositions => ypositions;
    public IReadOnlyList<float> Velocities => velocities;
    public float BaseHeight => baseHeight;

    protected internal override void Start()
    {
        // The box only lends its dimensions and is hidden; a scale of 120 gives a width of 12.
        size.GameObject.SetActive(false);
        SpawnWater(size.LocalScale.X * 0.1f, size.LocalScale.Y * 0.1f);
        var now = Runtime.Current.Time.GameTime;
        // Counting from now keeps the first splash sound back for 0.8 seconds and the first
        // creature roll for 3.
        lastSEPlayedTime = now;
        lastWaterHitTime = now;
        if (dolphin != null) dolphin.onWaterEntry = Splash;
        if (whale != null) whale.onWaterEntry = Splash;
    }

    public void SpawnWater(float width, float height)
    {
        float top = height / 2, bottom = -height / 2, left = -width / 2;
        // This trigger covers the whole water and serves OnTriggerStay; the small ones made per
        // segment below serve WaterDetector.
        var box = AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Offset = Vector2.Zero;
        box.Size = new Vector2(width, height);

        // The width is rounded before it is split: 12.4 becomes 12 and gives 24 segments and 25
        // nodes. It must be above 0.5 to give any segment.
        int edgecount = (int)Math.Round(width, MidpointRounding.ToEven) * split;
        int nodecount = edgecount + 1;
        xpositions = new float[nodecount];
        ypositions = new float[nodecount];
        velocities = new float[nodecount];
        accelerations = new float[nodecount];
        leftDeltas = new float[nodecount];
        rightDeltas = new float[nodecount];
        waterObjects = new GameObject[edgecount];
        meshes = new Mesh[edgecount];
        baseHeight = top;
        baseBottom = bottom;
        for (int i = 0; i < nodecount; i++)
        {
            xpositions[i] = left + width / edgecount * i;
            ypositions[i] = top;
        }
        for (int i = 0; i < edgecount; i++)
        {
            // Corners run top left, top right, bottom left, bottom right, and UpdateMeshes must
            // keep that order for the triangles and colours to fit.
            var mesh = new Mesh
            {
                Vertices = new[]
                {
                    new Vector3(xpositions[i], ypositions[i], 0), new Vector3(xpositions[i + 1], ypositions[i + 1], 0),
                    new Vector3(xpositions[i], bottom, 0), new Vector3(xpositions[i + 1], bottom, 0),
                },
                Uv = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0), new Vector2(1, 0) },
                Triangles = new[] { 0, 1, 3, 3, 2, 0 },
                Colors = new[] { surfaceColor, surfaceColor, deepColor, deepColor },
            };
            meshes[i] = mesh;
            var segment = GameObject.Instantiate(watermesh, Vector3.Zero, 0, Transform);
            segment.Mesh = mesh;
            segment.Transform.LocalPosition = Vector3.Zero;
            segment.GameObject.Layer = Layers.GameMain;
            waterObjects[i] = segment.GameObject;

            // The segment's trigger sits over its own stretch of surface.
            var trigger = segment.AddComponent<BoxCollider2D>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector2(width / edgecount, 1);
            trigger.Offset = new Vector2((xpositions[i] + xpositions[i + 1]) / 2, top);
            var detector = segment.AddComponent<WaterDetector>();
            detector.WaterManager = this;
            detector.Index = i;
        }
    }

    protected internal override void FixedUpdate()
    {
        int n = xpositions.Length;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            // The spring pulls towards the rest height and damping works against the motion. The
            // height moves by the old velocity first: a node at rest 1 above the base stays there
            // this step and leaves with velocity -0.02. No elapsed time enters, so the fixed step
            // rate sets the speed of the waves.
            var force = springConstant * (ypositions[i] - baseHeight) + velocities[i] * damping;
            accelerations[i] = -force;
            ypositions[i] += velocities[i];
            velocities[i] += accelerations[i];
        }
        Array.Clear(leftDeltas);
        Array.Clear(rightDeltas);
        // Each pass carries a wave further along the row. Heights change only in the second inner
        // loop, so all differences of a pass come from the same heights, whatever the node order.
        for (int j = 0; j < 8; j++)
        {
            for (int i = 0; i < n; i++)
            {
                if (i > 0)
                {
                    // A node 1 above its left neighbour gives 0.05, which lifts that neighbour's
                    // velocity now and its height below. The neighbour's own right difference is
                    // -0.05 and draws this node down by as much.
                    leftDeltas[i] = spread * (ypositions[i] - ypositions[i - 1]);
                    velocities[i - 1] += leftDeltas[i];
                }
                if (i < n - 1)
                {
                    rightDeltas[i] = spread * (ypositions[i] - ypositions[i + 1]);
                    velocities[i + 1] += rightDeltas[i];
                }
            }
            for (int i = 0; i < n; i++)
            {
                if (i > 0) ypositions[i - 1] += leftDeltas[i];
                if (i < n - 1) ypositions[i + 1] += rightDeltas[i];
            }
        }
        UpdateMeshes();
    }

    public void UpdateMeshes()
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            // Nothing is assigned back, so this relies on Vertices handing out the mesh's own
            // array.
            var v = meshes[i].Vertices;
            v[0] = new Vector3(xpositions[i], ypositions[i], 0);
            v[1] = new Vector3(xpositions[i + 1], ypositions[i + 1], 0);
            v[2] = new Vector3(xpositions[i], baseBottom, 0);
            v[3] = new Vector3(xpositions[i + 1], baseBottom, 0);
        }
    }

    public void Splash(int index, float velocity)
    {
        if (index < 0 || index >= velocities.Length) return;
        // At the limit the whole splash is dropped: no push on the surface, no spray and no sound.
        if (Runtime.Current.CountWithTag("WaterSplash") >= GameConst.MaxSplashCount) return;
        velocities[index] += velocity;
        // Harder hits spray faster and longer: velocity -4 gives a lifetime of 1.21 seconds and a
        // start speed of 13, and the effect is destroyed after 1.51.
        var lifetime = 0.93f + MathF.Abs(velocity) * 0.07f;
        var p = Transform.LocalPosition + new Vector3(xpositions[index], ypositions[index] - 0.25f, -1);
        int mid = xpositions.Length / 2;
        // The spray aims at a point 8 above the rest height at the middle node, so it leans
        // inwards from either side. Straight up is angle 0; a direction of 8 left and 8 up gives
        // 45.
        var dir = new Vector3(xpositions[mid] - p.X, baseHeight + 8 - p.Y, 5 - p.Z);
        // Seen from the front, only the in-plane part of the look direction turns the effect.
        var angle = MathF.Atan2(-dir.X, dir.Y) * 180f / MathF.PI;
        var effect = GameObject.Instantiate(splash, p, angle);
        effect.StartSpeed = 9 + 2 * MathF.Sqrt(MathF.Abs(velocity));
        effect.StartLifetime = lifetime;
        effect.Play();
        GameObject.Destroy(effect.GameObject, lifetime + 0.3f);
        var now = Runtime.Current.Time.GameTime;
        // Splashes in quick succession still show their spray, but share one sound.
        if (now - lastSEPlayedTime > 0.8f)
        {
            AudioManager.Instance.PlaySE(Audio.WaterSplash1);
            lastSEPlayedTime = now;
        }
    }

    protected internal override void OnTriggerStay(Collider2D other)
    {
        if (!SaveData.TutorialCompleted) return;
        var now = Runtime.Current.Time.GameTime;
        // At most one roll is made in 3 seconds, however many bodies touch the water. A roll that
        // misses restarts the wait as well, and each creature has one chance in 100.
        if (now - lastWaterHitTime < 3.0f) return;
        int roll = EffectRandom.Range(0, 100);
        if (roll == 0)
        {
            dolphin?.Jump();
            SocialServiceHelper.UpdateAchievement(SocialServiceHelper.Achievement.Dolphin);
        }
        else if (roll == 1)
        {
            whale?.Jump();
            SocialServiceHelper.UpdateAchievement(SocialServiceHelper.Achievement.Whale);
        }
        lastWaterHitTime = now;
    }
}

/// <summary>One surface segment's trigger: tells the water which node a body hit.</summary>
public sealed class WaterDetector : Component
{
    int index;
    Water? waterManager;

    public int Index { set => index = value; }
    public Water WaterManager { set => waterManager = value; }

    protected internal override void OnTriggerEnter(Collider2D other)
    {
        var body = other.AttachedRigidbody;
        if (body == null) return;
        // A falling body has a negative velocity and so pushes the surface down: mass 20 at -8
        // gives -4. The index names the node at the segment's left end.
        waterManager?.Splash(index, body.Velocity.Y * body.Mass / 40f);
    }
}
