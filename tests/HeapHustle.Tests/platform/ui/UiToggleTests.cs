/*
 * Checks toggles alone and in a group by tapping them and logging their change events. Toggle
 * builds a touchable square with a check image as its Graphic, and At gives the screen point for
 * the same horizontal offset, so both must be given the same x. Squares 100 px wide at offsets 200
 * apart do not overlap.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Ui;

public class UiToggleTests
{
    static UiToggle Toggle(UiFixture f, string name, float x, UiToggleGroup? group)
    {
        var r = f.Rect(name, new Vector2(100, 100), new Vector2(x, 0));
        r.AddComponent<UiImage>();
        var check = f.Rect(name + "Check", new Vector2(50, 50), parent: r.GameObject).AddComponent<UiImage>();
        var t = r.AddComponent<UiToggle>();
        t.Graphic = check;
        t.Group = group;
        return t;
    }

    static Vector2 At(float x) => new(540 + x, 960);

    [Fact]
    public void GroupKeepsExactlyOneOn()
    {
        using var f = new UiFixture();
        var group = f.Rect("tabs", Vector2.Zero).AddComponent<UiToggleGroup>();
        var a = Toggle(f, "a", -200, group);
        var b = Toggle(f, "b", 0, group);
        var c = Toggle(f, "c", 200, group);
        var log = new List<string>();
        a.onValueChanged.AddListener(on => log.Add($"a {on}"));
        b.onValueChanged.AddListener(on => log.Add($"b {on}"));
        a.IsOn = true;
        f.Idle();

        f.Tap(At(0));
        Assert.Equal((false, true, false), (a.IsOn, b.IsOn, c.IsOn));
        // The toggle going off reports before the one coming on. The first entry comes from
        // setting IsOn in code, which notifies just as a tap does.
        Assert.Equal(new[] { "a True", "a False", "b True" }, log);
        Assert.False(a.Graphic!.Enabled);
        Assert.True(b.Graphic!.Enabled);

        // Tapping the one that is on does not leave the group empty.
        f.Tap(At(0));
        Assert.True(b.IsOn);
        Assert.Same(b, group.ActiveToggle);

        // Only with this set may a tap on the active toggle leave the group with none on.
        group.AllowSwitchOff = true;
        f.Tap(At(0));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void LooseToggleFlipsAndQuietSetDoesNotNotify()
    {
        using var f = new UiFixture();
        var t = Toggle(f, "t", 0, null);
        int n = 0;
        t.onValueChanged.AddListener(_ => n++);
        f.Tap(At(0));
        f.Tap(At(0));
        t.SetIsOnWithoutNotify(true);
        Assert.True(t.IsOn);
        // Two taps make two notifications, on and off again; the quiet set changes IsOn but leaves
        // the count at 2.
        Assert.Equal(2, n);
        t.Interactable = false;
        f.Tap(At(0));
        Assert.True(t.IsOn);
    }
}
