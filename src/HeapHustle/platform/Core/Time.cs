namespace HeapHustle.Platform;

/// <summary>Frame time: scaled delta and game time, time scale, frame count and the fixed physics step.</summary>
public sealed class TimeState
{
    public const float FixedDeltaTime = 0.02f;
    /// <summary>At most this much scaled time is turned into physics steps in one frame.</summary>
    public const float MaxStepTimePerFrame = 0.333f;

    float timeScale = 1;
    double accumulator;
    internal bool inFixedStep;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Scaled seconds of this frame; the fixed step inside a physics-step hook.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime * (timeScale > 0 ? 1 : 0) : FrameDelta;
    public float FrameDelta { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the runtime began.</summary>
    public float GameTime { get; private set; }
    /// <summary>The same in double precision: waits compare against it, so when a wait ends does not depend on how
    /// long the program has run (a float game time rounds differently after an hour than after a minute).</summary>
    public double GameTimeExact { get; private set; }
    public float UnscaledTime { get; private set; }
    /// <summary>Number of the frame in progress; 1 in the first frame.</summary>
    public int FrameCount { get; private set; }
    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void BeginFrame(float unscaled)
    {
        FrameCount++;
        if (unscaled < 0) unscaled = 0;
        UnscaledDeltaTime = unscaled;
        FrameDelta = unscaled * timeScale;
        GameTimeExact += FrameDelta;
        GameTime = (float)GameTimeExact;
        UnscaledTime += unscaled;
    }

    /// <summary>A paused frame: counted, but no game time passes.</summary>
    internal void BeginPausedFrame(float unscaled)
    {
        FrameCount++;
        if (unscaled < 0) unscaled = 0;
        UnscaledDeltaTime = unscaled;
        FrameDelta = 0;
        UnscaledTime += unscaled;
    }

    /// <summary>Adds this frame's scaled time and returns how many fixed steps are due.</summary>
    internal int ConsumeFixedSteps()
    {
        if (timeScale <= 0) return 0;
        accumulator += Math.Min(FrameDelta, MaxStepTimePerFrame);
        // A small tolerance keeps 1/60 s frames from drifting into a missed step by rounding error.
        int steps = (int)((accumulator + 1e-6) / FixedDeltaTime);
        accumulator -= steps * (double)FixedDeltaTime;
        if (accumulator < 0) accumulator = 0;
        return steps;
    }

    /// <summary>Scaled time not yet turned into physics steps; a run's replay starts from the recorded value.</summary>
    public double PhysicsAccumulator
    {
        get => accumulator;
        set => accumulator = Math.Clamp(value, 0, FixedDeltaTime);
    }

    internal void EndFrame() { }
}
