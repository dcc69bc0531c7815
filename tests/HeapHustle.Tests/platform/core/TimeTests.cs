using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Core;

public class TimeTests : EngineTest
{
    sealed class StepCounter : Component
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void FixedUpdate() { Steps++; SeenDelta = Runtime.Current.Time.DeltaTime; }
    }

    [Theory]
    [InlineData(1 / 60f, 60, 1f, 50)]   // one second of 60 Hz frames is 50 steps of 0.02 s
    [InlineData(1 / 30f, 30, 1f, 50)]
    [InlineData(1 / 60f, 60, 0.5f, 25)]
    [InlineData(1f, 1, 1f, 16)]         // a long frame steps at most 0.333 s
    public void Fixed_steps_follow_scaled_time(float dt, int frames, float scale, int expectedSteps)
    {
        var c = new GameObject("c").AddComponent<StepCounter>();
        Frames(1, 0); // first-active hooks run in the first frame
        Runtime.Time.TimeScale = scale;
        Frames(frames, dt);
        Assert.Equal(expectedSteps, c.Steps);
        Assert.Equal(TimeState.FixedDeltaTime, c.SeenDelta);
    }
}
