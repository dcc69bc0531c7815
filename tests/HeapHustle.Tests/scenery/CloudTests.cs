using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scenery;

namespace HeapHustle.Tests.Scenery;

public class CloudTests : SceneryTest
{
    Cloud CloudAt(float x, float y) => Build(() =>
    {
        var go = new GameObject("Cloud");
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        return go.AddComponent<Cloud>();
    });

    [Theory]
    [InlineData(30, 45, 30)]     // up a step would reach 52, past the ceiling of space
    [InlineData(10, 0, 10)]      // down a step would go below the sea
    [InlineData(5, 17, 27)]      // camera 12 above: one step up
    [InlineData(5, 40, 27)]      // far above: still one step per call
    [InlineData(27, 5, 5)]       // camera back down: one step down
    [InlineData(20, 31, 20)]     // exactly half a step is not more than half a step
    [InlineData(22, 33.5f, 44)]  // just under the ceiling is fine
    [InlineData(22.4f, 34, 44.4f)]
    [InlineData(22.5f, 34, 22.5f)] // 44.5 itself is not allowed
    [InlineData(22.5f, 11, 0.5f)]
    [InlineData(22, 10, 22)]     // 22 − 22 = 0 is not above 0
    public void UpdateHeight_steps_a_cloud_by_the_height_range_within_the_sky(float y, float camera, float expected)
    {
        var cloud = CloudAt(0, y);
        cloud.UpdateHeight(camera);
        Assert.Equal(expected, cloud.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_cloud_drifts_a_fixed_step_per_frame_and_wraps_around_its_band()
    {
        var cloud = CloudAt(8.9993f, 3);
        Frames(1);
        Assert.Equal(8.9998f, cloud.Transform.LocalPosition.X, 4);
        Frames(1);
        Assert.Equal(9.0003f - 18, cloud.Transform.LocalPosition.X, 4);
        Assert.Equal(3, cloud.Transform.LocalPosition.Y);

        Runtime.Time.TimeScale = 0.25f;
        var x = cloud.Transform.LocalPosition.X;
        Frames(10);
        Assert.Equal(x + 10 * 0.0005f, cloud.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void ResetAll_puts_the_cloud_back_where_it_was_first_shown()
    {
        var cloud = CloudAt(-2, 4);
        Frames(30);
        cloud.UpdateHeight(20);
        Assert.NotEqual(new Vector3(-2, 4, 0), cloud.Transform.LocalPosition);

        cloud.ResetAll();
        Assert.Equal(new Vector3(-2, 4, 0), cloud.Transform.LocalPosition);
    }
}
