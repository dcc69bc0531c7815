using System.Numerics;

namespace HeapHustle.Platform;

public enum ParticleShapeKind { Cone, Circle }

/// <summary>
/// Where particles start and which way they fly. Cone: from a disc of <see cref="Radius"/> at the emitter,
/// within <see cref="Angle"/> degrees either side of the emitter's direction. Circle: from a disc of
/// <see cref="Radius"/>, flying outwards from its centre.
/// </summary>
public readonly record struct ParticleShape(ParticleShapeKind Kind, float Angle, float Radius)
{
    public static ParticleShape Cone(float angle, float radius = 0) => new(ParticleShapeKind.Cone, angle, radius);
    public static ParticleShape Circle(float radius) => new(ParticleShapeKind.Circle, 0, radius);
}

/// <summary>
/// Simple CPU particles in world space. The emitter's direction is its transform's rotation (0 = up).
/// Particles fly, fall with <see cref="Gravity"/>, fade out and shrink over their lifetime.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>Standard gravity; <see cref="Gravity"/> is a multiple of it.</summary>
    public const float StandardGravity = 9.81f;

    public float StartSpeed = 5;
    public float StartLifetime = 1;
    public float StartSize = 0.2f;
    public Color StartColor = Color.White;
    /// <summary>0 … 1: how far speed, lifetime and size may fall below their start values at random.</summary>
    public float Variation = 0.3f;
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate;
    /// <summary>Particles emitted at once when the system starts playing (and at each loop).</summary>
    public int Burst;
    /// <summary>Multiple of standard gravity pulling particles down.</summary>
    public float Gravity;
    public ParticleShape Shape = ParticleShape.Cone(25);
    /// <summary>Particle picture; a round dot when none.</summary>
    public Sprite? Sprite;
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1;
    public bool Loop;
    /// <summary>Starts playing when the object first becomes active.</summary>
    public bool PlayOnAwake = true;
    /// <summary>Size at the end of a particle's life, as a fraction of its start size.</summary>
    public float EndSizeFactor = 0.2f;
    public int MaxParticles = 200;

    struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Lifetime, Size;
    }

    Particle[] particles = new Particle[16];
    int count;
    float time, emitDebt;
    bool playing, burstPending;
    System.Random? random;

    public bool IsPlaying => playing;
    /// <summary>True while playing or while emitted particles are still alive.</summary>
    public bool IsAlive => playing || count > 0;
    public int ParticleCount => count;

    /// <summary>World positions of the live particles (tests, tools).</summary>
    internal IEnumerable<Vector2> Positions()
    {
        for (int i = 0; i < count; i++) yield return particles[i].Position;
    }

    /// <summary>The rotation (degrees, 0 = up) that points an emitter along <paramref name="direction"/>.</summary>
    public static float RotationToward(Vector2 direction) =>
        direction.LengthSquared() < 1e-12f ? 0 : MathF.Atan2(-direction.X, direction.Y) * (180f / MathF.PI);

    protected internal override void Awake()
    {
        // Its own stream, seeded from the game's, so effects never shift the game's random draws.
        random = new System.Random(EffectRandom.Range(0, int.MaxValue));
    }

    protected internal override void Start()
    {
        if (PlayOnAwake && !playing) Play();
    }

    public void Play()
    {
        random ??= new System.Random(EffectRandom.Range(0, int.MaxValue));
        playing = true;
        time = 0;
        emitDebt = 0;
        // The burst leaves on the next update, so settings made right after creating the effect apply to it.
        burstPending = true;
    }

    /// <summary>Stops emitting; particles already out live on.</summary>
    public void Stop() { playing = false; burstPending = false; }

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Clear() { count = 0; }

    protected internal override void Update()
    {
        float dt = Runtime.Current.Time.DeltaTime;
        Advance(dt);
    }

    internal void Advance(float dt)
    {
        if (dt <= 0) return;
        // Age and move.
        var g = new Vector2(0, -Gravity * StandardGravity);
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { particles[i] = particles[--count]; continue; }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
        if (!playing) return;
        if (burstPending) { burstPending = false; Emit(Burst); }
        time += dt;
        if (EmissionRate > 0)
        {
            emitDebt += EmissionRate * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
        }
        if (time >= Duration)
        {
            if (Loop) { time -= Duration; Emit(Burst); }
            else playing = false;
        }
    }

    float Next() => (float)random!.NextDouble();

    void Emit(int n)
    {
        if (n <= 0) return;
        var t = Transform;
        var origin = new Vector2(t.Position.X, t.Position.Y);
        float rot = t.Rotation;
        for (int k = 0; k < n && count < MaxParticles; k++)
        {
            if (count == particles.Length) Array.Resize(ref particles, Math.Min(particles.Length * 2, Math.Max(MaxParticles, 16)));
            Vector2 offset, dir;
            float ang = Next() * MathF.PI * 2, rad = Shape.Radius * MathF.Sqrt(Next());
            var onDisc = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * rad;
            if (Shape.Kind == ParticleShapeKind.Circle)
            {
                offset = onDisc;
                dir = rad > 1e-6f ? Vector2.Normalize(onDisc) : new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            }
            else
            {
                offset = Transform.Rotate(new Vector2(onDisc.X, 0), rot);
                float spread = (Next() * 2 - 1) * Shape.Angle;
                dir = Transform.Rotate(new Vector2(0, 1), rot + spread);
            }
            float vary = Math.Clamp(Variation, 0f, 1f);
            particles[count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * StartSpeed * (1 - vary * Next()),
                Age = 0,
                Lifetime = MathF.Max(1e-3f, StartLifetime * (1 - vary * Next())),
                Size = StartSize * (1 - vary * Next()),
            };
        }
    }

    protected internal override void Render(RenderContext context)
    {
        if (count == 0 || !context.DrawsPixels) return;
        if (Sprite != null) RenderQuads(context);
        else RenderDots(context);
    }

    void RenderQuads(RenderContext context)
    {
        var v = context.Vertices(count * 4);
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            float life = p.Age / p.Lifetime;
            var c = StartColor.WithAlpha(StartColor.A * (1 - life));
            float h = p.Size * (1 + (EndSizeFactor - 1) * life) * 0.5f;
            var s = context.WorldToScreen(p.Position);
            float px = h * context.PixelsPerUnit;
            int b = i * 4;
            v[b] = new RenderVertex(s + new Vector2(-px, px), new Vector2(0, 1), c);
            v[b + 1] = new RenderVertex(s + new Vector2(px, px), new Vector2(1, 1), c);
            v[b + 2] = new RenderVertex(s + new Vector2(px, -px), new Vector2(1, 0), c);
            v[b + 3] = new RenderVertex(s + new Vector2(-px, -px), new Vector2(0, 0), c);
        }
        context.SubmitQuads(count * 4, Sprite);
    }

    const int DotSides = 10;

    void RenderDots(RenderContext context)
    {
        var v = context.Vertices(count * DotSides);
        var idx = context.Indices(count * (DotSides - 2) * 3);
        int o = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            float life = p.Age / p.Lifetime;
            var c = StartColor.WithAlpha(StartColor.A * (1 - life));
            float r = p.Size * (1 + (EndSizeFactor - 1) * life) * 0.5f * context.PixelsPerUnit;
            var s = context.WorldToScreen(p.Position);
            int b = i * DotSides;
            for (int k = 0; k < DotSides; k++)
            {
                var (sin, cos) = MathF.SinCos(MathF.PI * 2 * k / DotSides);
                v[b + k] = new RenderVertex(s + new Vector2(cos, sin) * r, Vector2.Zero, c);
            }
            for (int k = 1; k + 1 < DotSides; k++) { idx[o++] = b; idx[o++] = b + k; idx[o++] = b + k + 1; }
        }
        context.Submit(count * DotSides, idx.Slice(0, o), null);
    }
}
