using HeapHustle.Platform;

namespace HeapHustle.Ads.Desktop;

/// <summary>
/// Timers of the desktop ad and consent backends, advanced by a scene object's per-frame hook in unscaled
/// seconds: the stand-ins for the phone services run on the frame loop, need no threads, and keep going
/// whatever the game does with its time scale.
/// </summary>
internal sealed class FrameClock
{
    readonly string hostName;
    readonly List<(double due, Action action)> timers = new();
    readonly List<(double due, Action action)> due = new();
    ClockTicker? host;

    public FrameClock(string hostName) => this.hostName = hostName;

    /// <summary>Unscaled seconds this clock has run.</summary>
    public double Now { get; private set; }

    /// <summary>Runs every frame after the clock has moved, before the timers that fell due.</summary>
    public event Action<float>? Ticked;

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> have passed; 0 means the next frame.</summary>
    public void After(float seconds, Action action)
    {
        EnsureHost();
        timers.Add((Now + Math.Max(0, seconds), action));
    }

    /// <summary>Makes sure a live host drives this clock in the current runtime.</summary>
    public void EnsureHost()
    {
        if (host.Alive() && host!.GameObject.Runtime == Runtime.Current) return;
        var go = new GameObject(hostName);
        go.DontDestroyOnLoad();
        host = go.AddComponent<ClockTicker>();
        host.Clock = this;
    }

    internal void Advance(float seconds)
    {
        Now += seconds;
        Ticked?.Invoke(seconds);
        // Only timers due now run; those they schedule wait for a later frame.
        due.Clear();
        for (int i = 0; i < timers.Count; i++)
            if (timers[i].due <= Now + 1e-6) due.Add(timers[i]);
        if (due.Count == 0) return;
        timers.RemoveAll(t => t.due <= Now + 1e-6);
        foreach (var (_, action) in due.OrderBy(t => t.due).ToArray())
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, hostName); }
        }
    }
}

/// <summary>The per-frame hook that drives a <see cref="FrameClock"/>.</summary>
internal sealed class ClockTicker : Component
{
    internal FrameClock? Clock;

    protected internal override void Update()
    {
        if (Clock == null) return;
        Clock.Advance(GameObject.Runtime.Time.UnscaledDeltaTime);
    }
}
