/*
 * Pins down how ExDelegate.Call invokes optional callbacks with zero to three arguments. A null
 * callback is skipped, and the forms that return a value then give their last argument as the
 * fallback.
 */
using HeapHustle.Foundation;

namespace HeapHustle.Tests.Foundation;

public class ExDelegateTests
{
    [Fact]
    public void UnsetCallbacksAreSkippedAndValueFormsGiveTheFallback()
    {
        // The casts choose the overload, as a bare null has no delegate type to infer from.
        ExDelegate.Call((Action?)null);
        ExDelegate.Call((Action<int>?)null, 1);
        ExDelegate.Call((Action<int, string>?)null, 1, "a");
        ExDelegate.Call((Action<int, string, bool>?)null, 1, "a", true);
        Assert.Equal(7, ExDelegate.Call((Func<int>?)null, 7));
        Assert.Equal("x", ExDelegate.Call((Func<int, string>?)null, 1, "x"));
        Assert.Equal(-1, ExDelegate.Call((Func<int, int, int>?)null, 1, 2, -1));
        Assert.False(ExDelegate.Call((Func<int, int, int, bool>?)null, 1, 2, 3, false));
    }

    [Fact]
    public void SetCallbacksGetTheirArgumentsAndResults()
    {
        var seen = new List<string>();
        ExDelegate.Call(() => seen.Add("0"));
        ExDelegate.Call((int a) => seen.Add($"{a}"), 1);
        ExDelegate.Call((int a, int b) => seen.Add($"{a}{b}"), 1, 2);
        ExDelegate.Call((int a, int b, int c) => seen.Add($"{a}{b}{c}"), 1, 2, 3);
        Assert.Equal(new[] { "0", "1", "12", "123" }, seen);
        // Each fallback here is 0, unlike the expected result, so returning it by mistake would
        // fail.
        Assert.Equal(5, ExDelegate.Call(() => 5, 0));
        Assert.Equal(6, ExDelegate.Call((int a) => a * 2, 3, 0));
        Assert.Equal(7, ExDelegate.Call((int a, int b) => a + b, 3, 4, 0));
        Assert.Equal(9, ExDelegate.Call((int a, int b, int c) => a + b + c, 2, 3, 4, 0));
    }

    [Fact]
    public void MulticastFiresEverySubscriberInOrder()
    {
        var order = new List<int>();
        // Starts as null; the first += makes the delegate and later ones append to its invocation
        // list, which runs in that order.
        Action? listeners = null;
        listeners += () => order.Add(1);
        listeners += () => order.Add(2);
        listeners += () => order.Add(3);
        ExDelegate.Call(listeners);
        Assert.Equal(new[] { 1, 2, 3 }, order);
    }

    /// <summary>
    /// A mutable struct, so a write to a shared instance would show up in the caller's variable.
    /// </summary>
    struct Box { public int Value; }

    [Fact]
    public void ValueArgumentsArePassedAsCopies()
    {
        var box = new Box { Value = 1 };
        ExDelegate.Call((Box b) => { b.Value = 99; }, box);
        Assert.Equal(1, box.Value);
    }
}
