using HeapHustle.Platform;
using HeapHustle.Scene;
using HeapHustle.Scenery;

namespace HeapHustle.Tests.Scenery;

/// <summary>A fresh runtime per test, with helpers to build scenery objects and run frames.</summary>
public abstract class SceneryTest : IDisposable
{
    protected readonly Runtime Runtime;

    protected SceneryTest()
    {
        GameRandom.Seed(5);
        TestStatics.Reset();
        Runtime = new Runtime();
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(1 / 60f, InputSample.None);
    }

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    protected bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Frames(1);
        return condition();
    }

    /// <summary>The game's own scenery, built as the stage builds it.</summary>
    protected BackgroundManager BuildScenery()
    {
        Runtime.BeginConstruction();
        var background = new GameObject("Background").AddComponent<BackgroundManager>();
        SceneryBuilder.Build(background);
        Runtime.EndConstruction();
        return background;
    }

    /// <summary>Objects are built inside a construction scope so fields set after AddComponent count at start.</summary>
    protected T Build<T>(Func<T> build)
    {
        Runtime.BeginConstruction();
        var result = build();
        Runtime.EndConstruction();
        return result;
    }

    public virtual void Dispose()
    {
        Runtime.Shutdown();
        TestStatics.Reset();
    }
}
