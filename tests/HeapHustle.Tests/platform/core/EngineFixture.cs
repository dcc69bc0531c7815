using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Core;

/// <summary>A fresh runtime for one test, shut down afterwards.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly Runtime Runtime = new();

    protected void Frames(int n, float dt = 1 / 60f)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(dt, InputSample.None);
    }

    public virtual void Dispose() => Runtime.Shutdown();
}
