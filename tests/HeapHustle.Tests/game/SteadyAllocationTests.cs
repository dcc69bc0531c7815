using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Tests.PlayField;
using HeapHustle.UI;
using Xunit;

namespace HeapHustle.Tests.Game;

/// <summary>
/// A screen at rest allocates nothing: the idle title, the result screen once its count-up is over and a settled
/// pile between strokes, headless with the draw pass through the null back end, as the headless host runs it.
/// Counted by the runtime's own frame statistics over its 600-frame window.
/// </summary>
public class SteadyAllocationTests
{
    public enum Rest { Title, Result, SettledPile }

    const string Recorder = "the replay recorder allocates while a run is recorded: its lists grow, and every 60th frame's checksum lists the bodies";

    [Theory]
    [InlineData(Rest.Title)]
    [InlineData(Rest.Result)]
    [InlineData(Rest.SettledPile)]
    public void A_screen_at_rest_allocates_nothing(Rest rest)
    {
        using var h = new PlayFieldHarness(rest == Rest.Title ? null : UIManager.Screen.GamePlaySingle);
        new SceneRenderer(new NullBackend()).Attach(h.Runtime);
        switch (rest)
        {
            case Rest.Title:
                Assert.Equal(UIManager.Screen.Title, h.Ui.State);
                break;
            case Rest.Result:
                Assert.True(h.FallIntoSea());
                break;
            case Rest.SettledPile:
                // A flat stroke on the island; the item it earns lands on it, and the pile waits for the next stroke.
                var gm = h.Game;
                var y = gm.startPoint.Position.Y + 0.6f;
                h.Stroke(new Vector2(-1.6f, y), new Vector2(1.6f, y));
                Assert.True(h.RunUntil(() => !gm.dlManager.IsChecking, 400));
                Assert.True(h.RunUntil(() => gm.dropManager.DroppedObjects.Count == 1 && gm.dropManager.DroppedObjects[0].IsLanded, 600));
                Assert.True(h.RunUntil(() => gm.dlManager.Enable, 120));
                Assert.Equal(UIManager.Screen.GamePlaySingle, h.Ui.State);
                break;
        }
        h.Frames(120); // the first second of a screen may load and rasterise
        h.Frames(FrameStats.Window);

        var stats = h.Runtime.Stats;
        Assert.Equal(FrameStats.Window, stats.FramesKept);
        Assert.Equal(0, stats.BytesAllocated);
        Assert.Equal(0, stats.Gen0Collections);
    }
}
